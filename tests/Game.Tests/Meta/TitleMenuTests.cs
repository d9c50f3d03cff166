/*
 * Plays the title menu in a running game and checks its timing in scene time. The test puts
 * GameStateMainMenu up, then polls the animator frame by frame while event handlers collect
 * animation events and state pushes. The first push seen ends the polling, and the collected lists
 * are then checked for order and delays.
 */
using System.Collections.Generic;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Meta;

[Collection(GamePacksCollection.Name)]
public sealed class TitleMenuTests
{
    private readonly GamePacks m_packs;

    public TitleMenuTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void TheIntroStartsHalfASecondAfterEnteringTheOutroASecondAfterTheIntroEndsThenTheSlotPlayTakesOver()
    {
        using GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        StateMachine machine = run.Manager.stateMachine!;
        FrameTime time = run.Host.Scene.Time;
        // Taken just before the menu is entered, as the zero point for the intro's half second.
        double entered = time.Time;
        machine.SetState(new GameStateMainMenu());
        var menu = (GameStateMainMenu)run.Manager.StatesTopFirst[0];
        ScreenMainMenu screen = menu.screen!;
        Animator animator = screen.animator!;
        Assert.Equal(run.Manager.localizationManager!.Localize("TITLE_PART_1"), screen.SceneObject.Transform.Find("Content/Title/TitlePart1")!.SceneObject.GetComponent<Text>()!.Value);

        var started = new List<(string clip, double at)>();
        var events = new List<(string name, double at)>();
        var pushed = new List<string>();
        screen.OnAnimationEvent += name => events.Add((name, time.Time));
        // Subscribed after SetState, so entering the menu cannot itself count as the push that
        // ends the polling below.
        machine.OnStatePushedEvent += state => pushed.Add(state.GetType().Name);
        string? playing = null;
        run.Host.RunUntil(
            () =>
            {
                string? now = animator.IsPlaying ? animator.CurrentClip?.ClipName : null;
                // Records a clip only when it differs from the one seen on the previous poll. A
                // poll with nothing playing resets playing to null, so a clip that starts again
                // after a gap would be listed twice and fail the check on started.
                if (now is not null && now != playing)
                {
                    started.Add((now, time.Time));
                }

                playing = now;
                return pushed.Count > 0;
            },
            10f);

        float frame = run.Host.Options.FixedDeltaTime;
        Assert.Equal(new[] { GameManager.TITLE_INTRO, GameManager.TITLE_OUTRO }, started.ConvertAll(s => s.clip));
        // A delay can end only on a frame, so the start may come up to one frame late; the 1e-6
        // absorbs rounding.
        Assert.InRange(started[0].at - entered, 0.5 - 1e-6, 0.5 + frame + 1e-6);
        Assert.Equal(GameManager.INTRO_COMPLETE_EVENT, events[0].name);
        Assert.InRange(started[1].at - events[0].at, 1.0 - 1e-6, 1.0 + frame + 1e-6);
        Assert.Equal(GameManager.OUTRO_COMPLETE_EVENT, events[^1].name);

        // The slot play becomes the only state and the bootup state goes on top of it, then steps away.
        Assert.Equal(new[] { nameof(GameStateSlots), nameof(GameStateBootup) }, pushed);
        run.Host.Step();
        Assert.Collection(run.Manager.StatesTopFirst, state => Assert.IsType<GameStateSlots>(state));
        Assert.DoesNotContain(OpenScreens.Find(run.Host.Scene), s => s is ScreenMainMenu);
    }
}

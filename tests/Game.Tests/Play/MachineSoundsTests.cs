/*
 * Checks that the reel sounds line up with the reels at normal and quick speed, by comparing how
 * long each clip has played with where its reel is in its motion.
 */
using System.Linq;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class MachineSoundsTests
{
    private readonly GamePacks m_packs;

    public MachineSoundsTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(GameStateSlots.QUICK_SPIN_SPEED)]
    public void A_stop_sounds_as_the_reel_lands_and_the_riser_ends_as_the_waiting_reel_stops(float speed)
    {
        using var play = new SlotPlay(m_packs);
        play.Machine.presentationSpeed = speed;
        AudioController clips = play.Manager.audioController!;
        AudioManager audio = play.Manager.audioManager!;

        // A new save's first spin is the jackpot: reel 2 spins on once reel 1 stops.
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.Host.RunUntil(() => play.Machine.reels[0].state == Reel.State.Idle, 5f);
        // Single also fails if the stop clip is missing or playing twice at this moment.
        AudioComponent stop = audio.GetPlaying(AudioChannel.SFX).Single(a => a.Source.Clip == clips.sfxReelStop);
        // A sound begun only at rest would have played for about 0 s. It must lead by more than
        // 0.05 s at speed 1, and the margin shrinks as the speed grows.
        Assert.True(stop.PlayedTime > 0.05f / speed, $"the stop sounded {stop.PlayedTime} s before the reel came to rest");

        play.Host.RunUntil(() => play.Machine.reels[2].isAnticipating, 5f);
        AudioComponent riser = audio.GetPlaying(AudioChannel.SFX).Single(a => a.Source.Clip == clips.sfxAnticipation);
        // Time played plus time left must make up the whole clip: a 2 s riser heard for 0.5 s
        // needs 1.5 s until reel 2 stops. The length is not divided by speed, so the quick spin
        // must meet the same sum, within a thirtieth of a second.
        Assert.Equal(clips.sfxAnticipation!.Length, riser.PlayedTime + play.Machine.GetSecondsToStop(2), 1f / 30f);
    }
}

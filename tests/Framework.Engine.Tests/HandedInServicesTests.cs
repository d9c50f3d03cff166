/*
 * Checks that modules handed a scene, service or tween engine use it and not the one of the active
 * host. Each test builds the given target first and the active host after it, then looks for the
 * effect on the first and for its absence on the second. Without that second host, a module that
 * ignored its argument could still pass.
 */
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

/// <summary>Modules given their scene or service work there, whichever scene is active on the thread.</summary>
[Collection(FrameworkLoggerCollection.Name)]
public sealed class HandedInServicesTests
{
    private const string c_mixerJson = """
        {"groups": {"Master": {"Music": {}, "SFX": {}}},
         "parameters": {"Master Volume": {"group": "Master"}, "Music Volume": {"group": "Music"}, "SFX Volume": {"group": "SFX"}}}
        """;

    [Fact]
    public void The_audio_manager_puts_its_players_in_the_scene_it_is_given()
    {
        var given = new HeadlessHost();
        var active = new HeadlessHost();

        var manager = new AudioManager(AudioMixer.Parse("mixer", c_mixerJson), 2, given.Scene);

        Assert.Same(given.Scene, manager.Root.Scene);
        Assert.Empty(active.Scene.Roots);
    }

    [Fact]
    public void The_notifications_manager_sends_on_the_service_it_is_given()
    {
        var given = new RecordingNotifications();
        var active = new HeadlessHost();

        // Constructing the manager is enough to register its channel, so the result is not kept.
        _ = new NotificationsManagerAndroid(null, given);

        Assert.Equal(new[] { NotificationsManagerAndroid.c_channelID }, given.Channels);
        Assert.Empty(((RecordingNotifications)active.Platform.Notifications).Channels);
    }

    [Fact]
    public void A_tween_wrapper_runs_on_the_engine_it_is_given()
    {
        var given = new HeadlessHost();
        var active = new HeadlessHost();
        float value = 0f;

        ((ITween)new Tween(given.Scene.Tweens)).FloatTo(0f, 1f, 0.1f, v => value = v, Ease.Linear);
        // The active host runs first and for longer than the tween's 0.1 s; a tween on the wrong
        // engine would already have finished here.
        active.RunFor(0.5f);
        Assert.Equal(0f, value);
        given.RunFor(0.5f);

        Assert.Equal(1f, value);
    }
}

/*
 * Checks the review prompt, the required-update check and the boot step built on that check. The
 * managers run against a headless host with a chosen version and platform, which records opened
 * addresses in a list. StandInRemoteConfig supplies the remote minimum versions and completes a
 * fetch only when a test says so, so fetching and reacting to the result can be checked
 * separately.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.AppReview;

public sealed class AppReviewTests
{
    private const string c_appId = "com.korvel.slots";

    private static HeadlessHost Host(string version, RuntimePlatform platform = RuntimePlatform.LinuxDesktop) =>
        new(new HostOptions { Platform = new PlatformOptions { AppVersion = version, Platform = platform, AppIdentifier = c_appId } });

    /// <summary>
    /// Versions compare part by part, and Version treats a missing part as lower than zero. So
    /// 1.4.0 is higher than 1.4 and asks again, while the reverse does not. With no recorded
    /// version the player may be asked.
    /// </summary>
    [Theory]
    [InlineData(null, "1.4.2", true)]
    [InlineData("1.4.2", "1.4.2", false)]
    [InlineData("1.4.2", "1.4.3", true)]
    [InlineData("1.4.2", "1.5", true)]
    [InlineData("1.4.2", "1.4.1", false)]
    [InlineData("1.4", "1.4.0", true)]
    [InlineData("1.4.0", "1.4", false)]
    [InlineData("1.9.9", "2.0", true)]
    public void ThePlayerIsAskedAgainOnlyOnAHigherVersion(string? promptedOn, string appVersion, bool canPrompt)
    {
        HeadlessHost host = Host(appVersion);
        var data = new AppReviewUserData { lastPromptedVersion = promptedOn is null ? null : Version.Parse(promptedOn) };

        Assert.Equal(canPrompt, new AppReviewManager(data, platform: host.Platform).CanPromptRating());
    }

    /// <summary>
    /// Desktop platforms open the configured address, or nothing when it is null. Android and
    /// iPhone build theirs from the app identifier and ignore the configured one.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxDesktop, "https://example.test/store", "https://example.test/store")]
    [InlineData(RuntimePlatform.WindowsDesktop, null, null)]
    [InlineData(RuntimePlatform.Android, "https://ignored.test", "market://details?id=com.korvel.slots/")]
    [InlineData(RuntimePlatform.IPhone, null, "itms-apps:itunes.apple.com/app/com.korvel.slots")]
    public void AgreeingRecordsTheVersionAndOpensThePlatformsReviewPage(RuntimePlatform platform, string? reviewUrl, string? opened)
    {
        HeadlessHost host = Host("1.4.2", platform);
        var data = new AppReviewUserData();
        var manager = new AppReviewManager(data, reviewUrl, host.Platform);

        manager.PromptRating();

        // The version is recorded even on the row where no page can be opened, so the player is
        // not asked again on this version.
        Assert.Equal(new Version(1, 4, 2), data.lastPromptedVersion);
        Assert.False(manager.CanPromptRating());
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, host.Platform.OpenedUrls);

        // After a reset the same app version may prompt again.
        manager.ResetRating();
        Assert.True(manager.CanPromptRating());
    }

    [Fact]
    public void AnAppVersionThatDoesNotParseFailsNamingIt()
    {
        HeadlessHost host = Host("1.x");

        // The version is parsed in the constructor, so the failure comes before any prompt and its
        // message quotes the text.
        var error = Assert.Throws<FormatException>(() => new AppReviewManager(new AppReviewUserData(), platform: host.Platform));
        Assert.Contains("'1.x'", error.Message, StringComparison.Ordinal);
    }
}

/// <summary>A remote configuration that answers from a dictionary and completes fetches when told to.</summary>
internal sealed class StandInRemoteConfig : IRemoteConfigDataManager
{
    /// <summary>
    /// Starts with an empty delegate, so CompleteFetch can raise the event with no subscriber.
    /// </summary>
    public event Action<Dictionary<string, object?>> OnFetchDataCompleteEvent = delegate { };

    public Dictionary<string, object?> Values { get; } = new();

    public List<TimeSpan> Fetches { get; } = new();

    /// <summary>
    /// The initial empty delegate is in the invocation list too, so one is taken off to count real
    /// subscribers only.
    /// </summary>
    public int Subscribers => OnFetchDataCompleteEvent.GetInvocationList().Length - 1;

    public void SetDefaultValues(Dictionary<string, object?> defaultValues) => throw new NotSupportedException();

    public void AddDefaultValue(string key, object? value, bool set) => throw new NotSupportedException();

    /// <summary>
    /// Only records the request; the event is not raised until CompleteFetch is called.
    /// </summary>
    public void FetchData(TimeSpan cacheExpiration) => Fetches.Add(cacheExpiration);

    /// <summary>
    /// An absent key reads as null, the same as a key stored with null.
    /// </summary>
    public object? GetValue(string key) => Values.TryGetValue(key, out object? value) ? value : null;

    public void CompleteFetch() => OnFetchDataCompleteEvent(Values);
}

public sealed class AppUpdateTests
{
    private static HeadlessHost Host(string version, RuntimePlatform platform) =>
        new(new HostOptions { Platform = new PlatformOptions { AppVersion = version, Platform = platform, AppIdentifier = "com.korvel.slots" } });

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9.9. A minimum equal to or below the app
    /// version requires nothing, nor does one that is empty or not a version. Each platform reads
    /// its own key: the iOS minimum of 9.0 has no effect on Android.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "googleRequiredVersion", "2.0", "1.9.9", true)]
    [InlineData(RuntimePlatform.IPhone, "iOSRequiredVersion", "1.9.9", "1.9.9", false)]
    [InlineData(RuntimePlatform.IPhone, "iOSRequiredVersion", "1.9", "1.9.9", false)]
    [InlineData(RuntimePlatform.LinuxDesktop, "RequiredVersion", "1.10", "1.9.9", true)]
    [InlineData(RuntimePlatform.Android, "iOSRequiredVersion", "9.0", "1.0", false)]
    [InlineData(RuntimePlatform.Android, "googleRequiredVersion", "", "1.0", false)]
    [InlineData(RuntimePlatform.Android, "googleRequiredVersion", "soon", "1.0", false)]
    public void AnUpdateIsRequiredWhenThePlatformsRemoteMinimumIsAboveTheApp(
        RuntimePlatform platform, string key, string required, string appVersion, bool expected)
    {
        HeadlessHost host = Host(appVersion, platform);
        host.Log.Output = null;
        var remote = new StandInRemoteConfig { Values = { [key] = required } };
        using var manager = new AppUpdateManager(remote, host.Platform, host.Scene.Time);

        Assert.Equal(expected, manager.IsUpdateRequired());
    }

    [Fact]
    public void EachCompletedFetchChecksAndDisposingStopsListening()
    {
        HeadlessHost host = Host("1.0", RuntimePlatform.Android);
        var remote = new StandInRemoteConfig();
        var manager = new AppUpdateManager(remote, host.Platform, host.Scene.Time);
        int raised = 0;
        manager.OnUpdateRequiredEvent += () => raised++;

        // The first fetch completes without a minimum and raises nothing; the second finds 1.1
        // above 1.0. Checking after both proves that only the second one counted.
        remote.CompleteFetch();
        remote.Values["googleRequiredVersion"] = "1.1";
        remote.CompleteFetch();
        Assert.Equal(1, raised);

        // The manager has to unsubscribe, or the remote configuration would keep it alive and go
        // on calling it.
        manager.Dispose();
        Assert.Equal(0, remote.Subscribers);
    }

    [Fact]
    public void UpdateFetchesFirstAtThreeHundredSecondsAndThenAtMostThatOften()
    {
        HeadlessHost host = Host("1.0", RuntimePlatform.Android);
        var remote = new StandInRemoteConfig();
        using var manager = new AppUpdateManager(remote, host.Platform, host.Scene.Time);
        var fetchedAt = new List<double>();

        for (int second = 1; second <= 700; second++)
        {
            // The host's clock has to advance before the manager is updated, so that a fetch is
            // noted at the second in which it was made.
            host.Step(1f);
            int before = remote.Fetches.Count;
            manager.Update(1f);
            // The list grows only if this very Update made a fetch. Over 700 seconds that happens
            // at 300 and 600; the next would be due at 900.
            if (remote.Fetches.Count > before)
            {
                fetchedAt.Add(host.Scene.Time.RealtimeSinceStartup);
            }
        }

        Assert.Equal(new[] { 300.0, 600.0 }, fetchedAt);
        // The cache lifetime passed along equals the five minutes between fetches.
        Assert.All(remote.Fetches, span => Assert.Equal(TimeSpan.FromMinutes(5), span));
    }

    /// <summary>
    /// The desktop row has no store page, so updating there opens nothing and does not throw.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.korvel.slots/")]
    [InlineData(RuntimePlatform.IPhone, "itms-apps:itunes.apple.com/app/com.korvel.slots")]
    [InlineData(RuntimePlatform.LinuxDesktop, null)]
    public void UpdatingOpensThePlatformsStorePage(RuntimePlatform platform, string? opened)
    {
        HeadlessHost host = Host("1.0", platform);
        using var manager = new AppUpdateManager(new StandInRemoteConfig(), host.Platform, host.Scene.Time);

        manager.UpdateApp();

        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, host.Platform.OpenedUrls);
    }

    /// <summary>
    /// No minimum and an equal one both let the boot continue. With 1.2 above 1.0.0 the step calls
    /// the callback once and never completes, which holds the boot sequence at this step.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1.0.0", true)]
    [InlineData("1.2", false)]
    public void TheBootStepHoldsWhileAnUpdateIsRequired(string? required, bool completes)
    {
        HeadlessHost host = Host("1.0.0", RuntimePlatform.Android);
        var remote = new StandInRemoteConfig { Values = { ["googleRequiredVersion"] = required } };
        using var manager = new AppUpdateManager(remote, host.Platform, host.Scene.Time);
        int callbacks = 0;
        var errors = new List<string?>();
        var step = new BootupStepCheckAppUpdate(manager, () => callbacks++);
        step.OnCompleteEvent += (_, error) => errors.Add(error);

        step.Start();

        // The two outcomes exclude each other: either one completion and no callback, or one
        // callback and no completion.
        Assert.Equal(completes ? new[] { string.Empty } : Array.Empty<string?>(), errors);
        Assert.Equal(completes ? 0 : 1, callbacks);
    }
}

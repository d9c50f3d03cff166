/*
 * Runs the likes and followers modules through the same scenarios. Build wires a module to a
 * recording View and to a Server that keeps its callbacks, so the test decides when and how a
 * request ends. Query loads the starting state, a click then changes the display at once, and the
 * stored callback either confirms the change or takes it back. The class joins the logger
 * collection because one test replaces the process-wide logger.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

[Collection(LoggerCollection.Name)]
public class ModuleLikesTests
{
    /// <summary>
    /// Implements both interfaces with one set of members, so either module can use it. Status and
    /// count go into the same list, which also records their order.
    /// </summary>
    private sealed class View : ModuleLikesUI, ModuleFollowersUI
    {
        public Action? click;
        public readonly List<string> shown = new List<string>();

        public void RegisterButtonClickedCallback(Action callback) => click = callback;

        public void UnregisterButtonClickedCallback() => click = null;

        public void RefreshStatus(bool isOn) => shown.Add(isOn ? "on" : "off");

        public void RefreshCount(string count) => shown.Add(count);
    }

    private sealed class Server
    {
        public Action? pendingDone;
        public Action<string>? pendingError;
        public int calls;

        /// <summary>
        /// Only stores the callbacks, which leaves the request running until the test invokes one
        /// of them.
        /// </summary>
        public void Start(Action done, Action<string> error)
        {
            calls++;
            pendingDone = done;
            pendingError = error;
        }
    }

    private sealed class Logger : ILogger
    {
        public readonly List<string> warnings = new List<string>();

        public void Log(string message)
        {
        }

        public void LogWarning(string message) => warnings.Add(message);

        public void LogException(string message)
        {
        }

        public void LogError(string message)
        {
        }
    }

    public static TheoryData<string> Kinds => new TheoryData<string> { "likes", "followers" };

    /// <summary>
    /// The two queries answer immediately with "off" and 5, while both user actions go to the same
    /// Server.Start.
    /// </summary>
    private static ModuleToggleCount Build(string kind, View view, Server server) => kind == "likes"
        ? new ModuleLikes(view, count => count.ToString(System.Globalization.CultureInfo.InvariantCulture), (done, _) => done(false),
            (done, _) => done(5), server.Start, server.Start)
        : new ModuleFollowers(view, count => count.ToString(System.Globalization.CultureInfo.InvariantCulture), (done, _) => done(false),
            (done, _) => done(5), server.Start, server.Start);

    /// <summary>
    /// The query methods have different names in the two classes, so the type decides which are
    /// called.
    /// </summary>
    private static void Query(ModuleToggleCount module)
    {
        if (module is ModuleLikes likes)
        {
            likes.QueryIsLiked();
            likes.QueryLikesCount();
        }
        else
        {
            ((ModuleFollowers)module).QueryIsFollowing();
            ((ModuleFollowers)module).QueryFollowersCount();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATapShowsAtOnceAndASecondTapWhileItRunsIsIgnored(string kind)
    {
        View view = new View();
        Server server = new Server();
        using ModuleToggleCount module = Build(kind, view, server);
        Query(module);
        view.click!();
        view.click!();
        Assert.Equal(1, server.calls);
        // "off" and "5" come from the queries, "on" and "6" from the first click; the second adds
        // nothing.
        Assert.Equal(new[] { "off", "5", "on", "6" }, view.shown);
        server.pendingDone!();
        Assert.False(module.isProcessingUserAction);
        // The using declaration disposes the module again at the end of the test, so Dispose has
        // to bear a second call.
        module.Dispose();
        Assert.Null(view.click);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARefusalPutsTheDisplayBackAndLogsAWarning(string kind)
    {
        View view = new View();
        Server server = new Server();
        using ModuleToggleCount module = Build(kind, view, server);
        Query(module);
        view.click!();
        ILogger previous = Debug.logger;
        Logger logger = new Logger();
        Debug.SetLogger(logger);
        try
        {
            server.pendingError!("permission denied");
        }
        finally
        {
            Debug.SetLogger(previous);
        }
        // The refusal appends the earlier status and count to what was already shown.
        Assert.Equal(new[] { "off", "5", "on", "6", "off", "5" }, view.shown);
        Assert.Equal(5, module.count);
        Assert.Contains("permission denied", logger.warnings);
        Assert.False(module.isProcessingUserAction);
    }
}

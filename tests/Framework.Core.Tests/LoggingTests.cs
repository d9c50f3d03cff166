/*
 * Checks the path of a log message from the static Debug facade to the installed logger, the
 * console output, the state stack listing and the text of a log record. Capture installs a
 * recording logger, runs an action and returns the recorded lines. The logger and Console.Out are
 * shared by the whole process, so both are put back in a finally block.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

/// <summary>The logger and the console are process-wide, so every test that replaces them runs in this one collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoggerCollection
{
    /// <summary>
    /// xUnit matches collections by this string, so test classes that swap the logger must refer to
    /// this constant to be kept from running in parallel.
    /// </summary>
    public const string Name = "Process-wide logger";
}

[Collection(LoggerCollection.Name)]
public class LoggingTests
{
    /// <summary>
    /// Prefixes each line with the method that received it, so a message sent to the wrong level
    /// shows up.
    /// </summary>
    private sealed class CapturingLogger : ILogger
    {
        public readonly List<string> lines = new List<string>();

        public void Log(string message) => lines.Add("Log " + message);

        public void LogWarning(string message) => lines.Add("Warning " + message);

        public void LogException(string message) => lines.Add("Exception " + message);

        public void LogError(string message) => lines.Add("Error " + message);
    }

    private static List<string> Capture(Action action)
    {
        ILogger previous = Debug.logger;
        CapturingLogger logger = new CapturingLogger();
        Debug.SetLogger(logger);
        try
        {
            action();
        }
        finally
        {
            // Restored even when the action throws; otherwise later tests would log into this
            // list.
            Debug.SetLogger(previous);
        }
        return logger.lines;
    }

    [Fact]
    public void TheFacadeRoutesEachLevelToTheInstalledLogger()
    {
        List<string> lines = Capture(() =>
        {
            Debug.Log("a");
            Debug.LogWarning("b");
            Debug.LogError("c");
            Debug.LogException("d");
        });

        Assert.Equal(new[] { "Log a", "Warning b", "Error c", "Exception d" }, lines);
    }

    [Fact]
    public void TheConsoleLoggerWritesEveryLevelAsOneLine()
    {
        TextWriter previous = Console.Out;
        // Without a fixed NewLine the expected text would differ on Windows, where the default is
        // \r\n.
        StringWriter output = new StringWriter { NewLine = "\n" };
        Console.SetOut(output);
        try
        {
            LoggerConsole logger = new LoggerConsole();
            logger.Log("a");
            logger.LogWarning("b");
            logger.LogException("c");
            logger.LogError("d");
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal("a\nb\nc\nd\n", output.ToString());
    }

    /// <summary>
    /// The states do nothing; their two distinct types only make the order of the stack visible.
    /// </summary>
    private sealed class PlayState : State
    {
        protected override void InternalEnter() { }

        protected override void InternalFocus(bool isFocused) { }

        protected override void InternalExit() { }
    }

    private sealed class StoreState : State
    {
        protected override void InternalEnter() { }

        protected override void InternalFocus(bool isFocused) { }

        protected override void InternalExit() { }
    }

    [Fact]
    public void TheStateStackIsLoggedTopFirstOneFullNamePerLine()
    {
        StateMachine machine = new StateMachine();
        machine.PushState(new PlayState());
        machine.PushState(new StoreState());

        // The pushes happen before capturing, so the list holds only what PrintStateStack logs.
        List<string> lines = Capture(machine.PrintStateStack);

        // The whole stack is one message, with a line break after the last name too. Nested types
        // have a plus sign in their full name, as in LoggingTests+StoreState.
        Assert.Equal(new[] { $"Log {typeof(StoreState).FullName}\n{typeof(PlayState).FullName}\n" }, lines);
    }

    [Theory]
    [InlineData(LogType.Log, "[Log] spin\nat A")]
    [InlineData(LogType.Warning, "[Warning] spin\nat A")]
    [InlineData(LogType.Exception, "[Exception] spin\nat A")]
    [InlineData(LogType.Error, "[Error] spin\nat A")]
    public void LogRecordsPrintTheirTypeMessageAndStackTrace(LogType type, string expected)
    {
        ILog log = new Log(type, "spin", "at A");

        Assert.Equal(expected, log.ToString());
    }
}

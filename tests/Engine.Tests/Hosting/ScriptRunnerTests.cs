/*
 * Checks that a ScriptRunner carries out a text script against its host, prints the state as JSON
 * and reports failures with the script's line. FakeHost records waits, clicks and keys instead of
 * performing them, but owns a real headless scene, in which a CoinReporter supplies known state.
 * Make joins these with a StringWriter, so a test can compare the calls, the printed text and the
 * ScriptException.
 */
using System.Collections.Generic;
using System.IO;
using System.Text.Json.Nodes;
using Engine;
using Xunit;

namespace Engine.Tests.Hosting;

public sealed class ScriptRunnerTests
{
    private sealed class FakeHost : IScriptHost
    {
        public FakeHost()
        {
            Host = new HeadlessHost();
        }

        public HeadlessHost Host { get; }

        public Engine.Scene Scene => Host.Scene;

        public List<string> Calls { get; } = new();

        /// <summary>
        /// No time passes in the scene here; the call is just noted, so long waits cost a test
        /// nothing.
        /// </summary>
        public void Wait(float seconds) => Calls.Add($"wait {seconds}");

        public void Click(string nameOrPath)
        {
            // This one name stands for a click that fails. The runner has to turn the host's
            // exception into a ScriptException that keeps the message and adds the line.
            if (nameOrPath == "Missing")
            {
                throw new System.InvalidOperationException("no clickable button 'Missing'");
            }

            Calls.Add("click " + nameOrPath);
        }

        public void PressKey(Key key) => Calls.Add("key " + key);

        /// <summary>
        /// Throws a different exception type from Click, so the rows below show that the runner
        /// converts both.
        /// </summary>
        public void Screenshot(string name) => throw new System.NotSupportedException("screenshots need the window");

        public IReadOnlyList<string> ClickableButtons() => new[] { "Canvas/Spin" };
    }

    /// <summary>
    /// Supplies one nested object, one array and one plain string, so that expect paths can be
    /// tried by member name and by index.
    /// </summary>
    private sealed class CoinReporter : Component, IStateReporter
    {
        public void ReportState(JsonObject state)
        {
            state["inventory"] = new JsonObject { ["Coins"] = 100 };
            state["states"] = new JsonArray("GameStateSlots");
            state["lastResult"] = "Jackpot";
        }
    }

    private static (FakeHost Host, StringWriter Output, ScriptRunner Runner) Make()
    {
        var host = new FakeHost();
        // The reporter is placed in the host's own scene, and its values reach the printed state
        // without being handed to the runner.
        new SceneObject("GameManager", host.Scene).AddComponent<CoinReporter>();
        var output = new StringWriter();
        return (host, output, new ScriptRunner(host, output));
    }

    [Fact]
    public void RunsCommandsInOrderAndPrintsState()
    {
        (FakeHost host, StringWriter output, ScriptRunner runner) = Make();

        // The comment and the blank line are skipped. "back" is accepted as a name for Escape,
        // "states.0" indexes an array, and a quoted value compares equal to the bare string. The
        // buttons entry comes from the host's ClickableButtons, not from the reporter.
        runner.Run("# a comment\nclick Spin\n\nwait 1.5\nkey back\nstate\nexpect inventory.Coins 100\nexpect states.0 GameStateSlots\nexpect lastResult \"Jackpot\"\nexpect buttons.0 Canvas/Spin\n");

        Assert.Equal(new[] { "click Spin", "wait 1.5", "key Escape" }, host.Calls);
        // The whole output must parse as one JSON document, so the other commands may not print
        // anything beside it.
        JsonNode state = JsonNode.Parse(output.ToString())!;
        Assert.Null(state["bet"]);
        Assert.Equal(100, (int)state["inventory"]!["Coins"]!);
    }

    /// <summary>
    /// The flag is true when an expect finds a wrong or missing value, and false when the script or
    /// the host fails, as with an expect that has no state before it. Line numbers count from 1.
    /// NaN and 1e9 are valid floating-point text, so they need the range check, not just a
    /// successful parse.
    /// </summary>
    [Theory]
    [InlineData("state\nexpect inventory.Coins 90", "script:2: expect inventory.Coins: expected 90, got 100", true)]
    [InlineData("state\nexpect inventory.Gems 1", "script:2: expect inventory.Gems: the state has no such member", true)]
    [InlineData("expect bet 1", "script:1: 'expect' needs a 'state' line before it", false)]
    [InlineData("click Spin\nspin now", "script:2: unknown command 'spin'", false)]
    [InlineData("wait soon", "script:1: 'wait' needs a number of seconds from 0 to 3600, not 'soon'", false)]
    [InlineData("wait NaN", "script:1: 'wait' needs a number of seconds from 0 to 3600, not 'NaN'", false)]
    [InlineData("wait 1e9", "script:1: 'wait' needs a number of seconds from 0 to 3600, not '1e9'", false)]
    [InlineData("wait -1", "script:1: 'wait' needs a number of seconds from 0 to 3600, not '-1'", false)]
    [InlineData("scroll down", "script:1: 'scroll' needs a non-zero number of wheel steps, not 'down'", false)]
    [InlineData("key Hyper", "script:1: unknown key 'Hyper'", false)]
    [InlineData("click Missing", "script:1: no clickable button 'Missing'", false)]
    [InlineData("screenshot a.png", "script:1: screenshots need the window", false)]
    public void FailuresNameTheLineAndTheDifference(string script, string message, bool isExpectation)
    {
        (FakeHost host, _, ScriptRunner runner) = Make();

        ScriptException error = Assert.Throws<ScriptException>(() => runner.Run(script));

        // The start of the message is compared, which leaves room for further detail after it.
        Assert.StartsWith(message, error.Message);
        Assert.Equal(isExpectation, error.IsExpectationFailure);
        if (script.Contains("spin now"))
        {
            // The whole script is checked before its first line runs.
            Assert.Empty(host.Calls);
        }
    }

    [Fact]
    public void AScriptFileLongerThanTheLimitIsRefusedWithoutReadingItAll()
    {
        (FakeHost host, _, ScriptRunner runner) = Make();

        // An endless source: reading it whole would never end.
        ScriptException error = Assert.Throws<ScriptException>(() => runner.RunFile("/dev/zero"));

        // The device reports no useful length and sends no line breaks, so the limit has to be
        // applied to the bytes as they are read. The message begins with the path, since no script
        // line is involved yet.
        Assert.Equal("/dev/zero: the script is longer than 1024 KiB", error.Message);
        Assert.Empty(host.Calls);
    }
}

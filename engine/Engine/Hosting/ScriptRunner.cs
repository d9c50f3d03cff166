using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.Json;
using System;
using Engine.Assets;

namespace Engine.Hosting;

/// <summary>What the script mode drives: the headless host or the window.</summary>
public interface IScriptHost
{
    Scene Scene { get; }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (at once headless, in real time in a window).</summary>
    void Wait(float seconds);

    /// <summary>Clicks a button by name or path through the hit test; throws when none is clickable.</summary>
    void Click(string nameOrPath);

    void PressKey(Key key);

    /// <summary>Turns the wheel by <paramref name="steps"/> at the canvas's centre (positive shows what lies above); the next frame takes it.</summary>
    void Scroll(float steps) =>
        Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Scroll, new Vector2(Scene.ReferenceWidth / 2f, Scene.ReferenceHeight / 2f), steps));

    /// <summary>Saves the canvas as a PNG named <paramref name="name"/>; throws where there is no window.</summary>
    void Screenshot(string name);

    /// <summary>The paths of the buttons a click can reach now.</summary>
    IReadOnlyList<string> ClickableButtons();
}

/// <summary>Adds members to the JSON object that the script's <c>state</c> prints.</summary>
/// <remarks>Components of the scene that implement it are asked in tree order, on the main thread, between frames.</remarks>
public interface IStateReporter
{
    void ReportState(JsonObject state);
}

/// <summary>A script failed: a malformed line, a click with nothing to click, or an expectation that did not hold.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message, bool isExpectationFailure = false)
        : base(message)
    {
        IsExpectationFailure = isExpectationFailure;
    }

    public ScriptException()
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>True when an <c>expect</c> line disagreed with the game (exit code 1); else the script is at fault (exit code 2).</summary>
    public bool IsExpectationFailure { get; }
}

/// <summary>
/// Runs a line-based script against a host: <c>click NAME</c>, <c>wait SECONDS</c>, <c>key NAME</c>,
/// <c>scroll STEPS</c>, <c>screenshot NAME</c>, <c>state</c> and <c>expect PATH VALUE</c>. Blank lines and lines starting with
/// '#' are skipped. Every line is checked before the first one runs.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IScriptHost m_host;
    private readonly TextWriter m_output;
    private JsonObject? m_lastState;

    public ScriptRunner(IScriptHost host, TextWriter output)
    {
        m_host = host ?? throw new ArgumentNullException(nameof(host));
        m_output = output ?? throw new ArgumentNullException(nameof(output));
    }

    private enum CommandKind
    {
        Click,
        Wait,
        Key,
        Scroll,
        Screenshot,
        State,
        Expect,
    }

    private readonly record struct Command(int Line, CommandKind Kind, string Argument, string Value, float Seconds, Key Key);

    /// <summary>The longest wait a line may ask for, in seconds: no run lasts longer.</summary>
    public const float MaxWaitSeconds = 3600f;

    /// <summary>The largest script file read, in bytes; a longer one (or an endless one, such as a device) is refused.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>Runs the script in <paramref name="path"/>; errors name the file and the line.</summary>
    public void RunFile(string path)
    {
        Run(ReadScript(path), path);
    }

    private static string ReadScript(string path)
    {
        try
        {
            using FileStream stream = File.OpenRead(path);
            var buffer = new byte[MaxScriptBytes + 1];
            int length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }

            if (length > MaxScriptBytes)
            {
                throw new ScriptException($"{path}: the script is longer than {MaxScriptBytes / 1024} KiB");
            }

            return AssetLoadContext.DecodeText(buffer.AsSpan(0, length));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot read the script: {exception.Message}");
        }
    }

    /// <summary>Checks every line of a script's text without running any; the first bad line is a <see cref="ScriptException"/>.</summary>
    public static void Check(string script, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(script);
        Parse(script, source);
    }

    /// <summary>Runs a script's text; <paramref name="source"/> names it in errors.</summary>
    public void Run(string script, string source = "script")
    {
        List<Command> commands = Parse(script, source);
        foreach (Command command in commands)
        {
            try
            {
                Execute(command, source);
            }
            catch (ScriptException)
            {
                throw;
            }
            catch (Exception exception) when (exception is InvalidOperationException or NotSupportedException or IOException)
            {
                throw new ScriptException($"{source}:{command.Line}: {exception.Message}", exception);
            }
        }
    }

    private static List<Command> Parse(string script, string source)
    {
        var commands = new List<Command>();
        string[] lines = script.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int number = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string verb = space < 0 ? line : line[..space];
            string rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
            commands.Add(verb switch
            {
                "click" => new Command(number, CommandKind.Click, Require(rest, "a button name", source, number), string.Empty, 0f, Key.None),
                "wait" => new Command(number, CommandKind.Wait, rest, string.Empty, ParseSeconds(rest, source, number), Key.None),
                "key" => new Command(number, CommandKind.Key, rest, string.Empty, 0f, ParseKey(rest, source, number)),
                "scroll" => new Command(number, CommandKind.Scroll, rest, string.Empty, ParseSteps(rest, source, number), Key.None),
                "screenshot" => new Command(number, CommandKind.Screenshot, Require(rest, "a file name", source, number), string.Empty, 0f, Key.None),
                "state" => rest.Length == 0 ? new Command(number, CommandKind.State, string.Empty, string.Empty, 0f, Key.None)
                    : throw new ScriptException($"{source}:{number}: 'state' takes no argument"),
                "expect" => ParseExpect(rest, source, number),
                _ => throw new ScriptException($"{source}:{number}: unknown command '{verb}' (known: click, wait, key, scroll, screenshot, state, expect)"),
            });
        }

        return commands;
    }

    private static string Require(string argument, string what, string source, int line) =>
        argument.Length > 0 ? argument : throw new ScriptException($"{source}:{line}: expected {what}");

    private static float ParseSeconds(string text, string source, int line)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !(seconds >= 0f && seconds <= MaxWaitSeconds))
        {
            throw new ScriptException($"{source}:{line}: 'wait' needs a number of seconds from 0 to {MaxWaitSeconds}, not '{text}'");
        }

        return seconds;
    }

    // The wheel's steps ride in the seconds slot: a finite number, negative to show what lies below.
    private static float ParseSteps(string text, string source, int line)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float steps) || !float.IsFinite(steps) || steps == 0f)
        {
            throw new ScriptException($"{source}:{line}: 'scroll' needs a non-zero number of wheel steps, not '{text}'");
        }

        return steps;
    }

    private static Key ParseKey(string text, string source, int line)
    {
        if (string.Equals(text, "back", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Escape;
        }

        if (Enum.TryParse(text, ignoreCase: true, out Key key) && key != Key.None && Enum.IsDefined(key))
        {
            return key;
        }

        throw new ScriptException($"{source}:{line}: unknown key '{text}' (known: {string.Join(", ", Enum.GetNames<Key>()[1..])}, Back)");
    }

    private static Command ParseExpect(string rest, string source, int line)
    {
        int space = rest.IndexOf(' ', StringComparison.Ordinal);
        if (space <= 0)
        {
            throw new ScriptException($"{source}:{line}: 'expect' needs a path and a value, such as 'expect inventory.Coins 100'");
        }

        return new Command(line, CommandKind.Expect, rest[..space], rest[(space + 1)..].Trim(), 0f, Key.None);
    }

    private void Execute(Command command, string source)
    {
        switch (command.Kind)
        {
            case CommandKind.Click:
                m_host.Click(command.Argument);
                break;
            case CommandKind.Wait:
                m_host.Wait(command.Seconds);
                break;
            case CommandKind.Key:
                m_host.PressKey(command.Key);
                break;
            case CommandKind.Scroll:
                m_host.Scroll(command.Seconds);
                break;
            case CommandKind.Screenshot:
                m_host.Screenshot(command.Argument);
                break;
            case CommandKind.State:
                m_lastState = CollectState();
                m_output.WriteLine(m_lastState.ToJsonString());
                break;
            case CommandKind.Expect:
                Expect(command, source);
                break;
        }
    }

    /// <summary>The state object: the members tools rely on, filled by the scene's reporters, and the clickable buttons.</summary>
    public JsonObject CollectState()
    {
        var state = new JsonObject
        {
            ["states"] = new JsonArray(),
            ["screens"] = new JsonArray(),
            ["inventory"] = new JsonObject(),
            ["bet"] = null,
            ["machine"] = null,
            ["lastResult"] = null,
        };

        var reporters = new List<IStateReporter>();
        foreach (Transform root in m_host.Scene.Roots)
        {
            root.SceneObject.GetComponentsInChildren(reporters);
        }

        foreach (IStateReporter reporter in reporters)
        {
            reporter.ReportState(state);
        }

        var buttons = new JsonArray();
        foreach (string path in m_host.ClickableButtons())
        {
            buttons.Add(path);
        }

        state["buttons"] = buttons;
        return state;
    }

    private void Expect(Command command, string source)
    {
        if (m_lastState is null)
        {
            throw new ScriptException($"{source}:{command.Line}: 'expect' needs a 'state' line before it");
        }

        JsonNode? actual = Resolve(m_lastState, command.Argument, out bool found);
        if (!found)
        {
            throw new ScriptException($"{source}:{command.Line}: expect {command.Argument}: the state has no such member", isExpectationFailure: true);
        }

        JsonNode? expected = ParseValue(command.Value);
        if (!JsonEquals(expected, actual))
        {
            string actualText = actual?.ToJsonString() ?? "null";
            string expectedText = expected?.ToJsonString() ?? "null";
            throw new ScriptException($"{source}:{command.Line}: expect {command.Argument}: expected {expectedText}, got {actualText}", isExpectationFailure: true);
        }
    }

    /// <summary>Follows a dotted path ("inventory.Coins", "states.0") into the state.</summary>
    public static JsonNode? Resolve(JsonNode root, string path, out bool found)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        JsonNode? node = root;
        foreach (string part in path.Split('.'))
        {
            switch (node)
            {
                case JsonObject obj when obj.TryGetPropertyValue(part, out JsonNode? child):
                    node = child;
                    continue;
                case JsonArray array when int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < array.Count:
                    node = array[index];
                    continue;
                default:
                    found = false;
                    return null;
            }
        }

        found = true;
        return node;
    }

    private static JsonNode? ParseValue(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            // A bare word such as Jackpot or GameStateSlots stands for that text.
            return JsonValue.Create(text);
        }
    }

    private static bool JsonEquals(JsonNode? expected, JsonNode? actual)
    {
        if (expected is null || actual is null)
        {
            return expected is null && actual is null;
        }

        if (expected is JsonValue ev && actual is JsonValue av)
        {
            JsonValueKind ek = ev.GetValueKind();
            JsonValueKind ak = av.GetValueKind();
            if (ek == JsonValueKind.Number && ak == JsonValueKind.Number)
            {
                return decimal.Parse(ev.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture)
                    == decimal.Parse(av.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);
            }
        }

        return JsonNode.DeepEquals(expected, actual);
    }
}

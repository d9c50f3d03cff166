using System;
using System.Diagnostics;
using System.IO;

namespace Engine;

/// <summary>The kinds of message the engine's log takes.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every message the app logs: its text, its stack trace and its kind.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogKind kind);

/// <summary>The engine's log: messages go to a text writer (standard error by default) and to subscribers.</summary>
/// <remarks>Raised on the thread that logs; the game logs on the main thread only.</remarks>
public sealed class EngineLog
{
    private LogMessageHandler? m_messageLogged;

    /// <summary>Where messages are echoed as lines; null echoes nothing.</summary>
    public TextWriter? Output { get; set; } = Console.Error;

    /// <summary>Lowest kind echoed to <see cref="Output"/>: by default plain messages are echoed too.</summary>
    public bool EchoPlainMessages { get; set; } = true;

    public event LogMessageHandler MessageLogged
    {
        add => m_messageLogged += value;
        remove => m_messageLogged -= value;
    }

    public void Log(string message) => Write(message, string.Empty, LogKind.Log);

    public void LogWarning(string message) => Write(message, string.Empty, LogKind.Warning);

    public void LogError(string message) => Write(message, CaptureStackTrace(), LogKind.Error);

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogKind.Exception);
    }

    /// <summary>An exception record whose message is the given text.</summary>
    public void LogException(string message) => Write(message, CaptureStackTrace(), LogKind.Exception);

    public void Write(string condition, string stackTrace, LogKind kind)
    {
        if (Output is not null && (kind != LogKind.Log || EchoPlainMessages))
        {
            string prefix = kind switch
            {
                LogKind.Error => "error: ",
                LogKind.Assert => "assert: ",
                LogKind.Warning => "warning: ",
                LogKind.Exception => "exception: ",
                _ => string.Empty,
            };
            Output.WriteLine(prefix + condition);
        }

        m_messageLogged?.Invoke(condition, stackTrace, kind);
    }

    private static string CaptureStackTrace() => new StackTrace(2, false).ToString();
}

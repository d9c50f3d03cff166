using System;

namespace Korvel.Framework;

/// <summary>Writes every message, whatever its level, as one line to standard output.</summary>
public class LoggerConsole : ILogger
{
    public void Log(string message) => Console.Out.WriteLine(message);

    public void LogWarning(string message) => Console.Out.WriteLine(message);

    public void LogException(string message) => Console.Out.WriteLine(message);

    public void LogError(string message) => Console.Out.WriteLine(message);
}

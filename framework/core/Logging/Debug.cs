using System;

namespace Korvel.Framework;

/// <summary>
/// The framework's logging facade: every message goes to the installed <see cref="ILogger"/>, a
/// <see cref="LoggerConsole"/> until another is installed.
/// </summary>
public static class Debug
{
    private static volatile ILogger s_logger = new LoggerConsole();

    /// <summary>The logger that receives messages now.</summary>
    public static ILogger logger => s_logger;

    public static void SetLogger(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        s_logger = logger;
    }

    public static void Log(string message) => s_logger.Log(message);

    public static void LogWarning(string message) => s_logger.LogWarning(message);

    public static void LogError(string message) => s_logger.LogError(message);

    public static void LogException(string message) => s_logger.LogException(message);
}

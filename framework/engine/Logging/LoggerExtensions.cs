using Engine;

namespace Korvel.Framework;

/// <summary>Maps the engine's kinds of log message to the framework's log types.</summary>
public static class LoggerExtensions
{
    public static LogType ToLogType(this LogKind kind) => kind switch
    {
        LogKind.Error => LogType.Error,
        LogKind.Assert => LogType.Log,
        LogKind.Warning => LogType.Warning,
        LogKind.Log => LogType.Log,
        LogKind.Exception => LogType.Exception,
        _ => LogType.Log,
    };
}

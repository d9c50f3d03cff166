namespace Korvel.Framework;

/// <summary>A read-only log record.</summary>
public interface ILog
{
    LogType type { get; }

    /// <summary>The message.</summary>
    string condition { get; }

    string stackTrace { get; }
}

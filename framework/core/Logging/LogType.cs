namespace Korvel.Framework;

/// <summary>The level of a log record.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Exception = 2,
    Error = 3,
}

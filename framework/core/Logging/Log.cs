using System.Globalization;

namespace Korvel.Framework;

/// <summary>One log record, as the on-screen log keeps it.</summary>
public class Log : ILog
{
    public Log(LogType type, string condition, string stackTrace)
    {
        this.type = type;
        this.condition = condition;
        this.stackTrace = stackTrace;
    }

    public LogType type { get; }

    public string condition { get; }

    public string stackTrace { get; }

    /// <summary>"[Type] condition", a line break, then the stack trace.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}] {1}\n{2}", type, condition, stackTrace);
}

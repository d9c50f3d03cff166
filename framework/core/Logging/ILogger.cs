namespace Korvel.Framework;

/// <summary>Where the logging facade sends messages, one operation per level.</summary>
public interface ILogger
{
    void Log(string message);

    void LogWarning(string message);

    void LogException(string message);

    void LogError(string message);
}

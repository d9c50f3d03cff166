using Engine;

namespace Korvel.Framework;

/// <summary>The logging facade's logger that writes to the engine's log, level for level.</summary>
public sealed class LoggerEngine : ILogger
{
    private readonly EngineLog m_log;

    /// <summary>Writes to <paramref name="log"/>, or to the active scene's log when none is given.</summary>
    public LoggerEngine(EngineLog? log = null)
    {
        // A logger made with no arguments writes to the active scene's log (the game passes its own).
        m_log = log ?? Scene.Active.Log;
    }

    public void Log(string message) => m_log.Log(message);

    public void LogWarning(string message) => m_log.LogWarning(message);

    /// <summary>An exception record whose message is the text.</summary>
    public void LogException(string message) => m_log.LogException(message);

    public void LogError(string message) => m_log.LogError(message);
}

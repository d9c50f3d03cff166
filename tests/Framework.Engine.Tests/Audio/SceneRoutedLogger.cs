using Engine;
using Korvel.Framework;

namespace Framework.Engine.Tests.Audio;

/// <summary>Sends the framework's log to the log of the scene active on the calling thread, so parallel tests each hear their own.</summary>
internal sealed class SceneRoutedLogger : ILogger
{
    private static readonly SceneRoutedLogger s_instance = new();

    public static void Install() => Korvel.Framework.Debug.SetLogger(s_instance);

    public void Log(string message) => Scene.ActiveOrNull?.Log.Log(message);

    public void LogWarning(string message) => Scene.ActiveOrNull?.Log.LogWarning(message);

    public void LogError(string message) => Scene.ActiveOrNull?.Log.LogError(message);

    public void LogException(string message) => Scene.ActiveOrNull?.Log.LogException(message);
}

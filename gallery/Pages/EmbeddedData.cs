using System;
using System.IO;
using System.Threading;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// What the online pages share: a folder of their own for the embedded SQLite files, the callback queue the
/// back ends post their answers to, and the count of calls still waiting for one.
/// </summary>
/// <remarks>
/// Each visit gets a new folder under the gallery's data folder, removed when the page closes, so a page starts
/// from an empty database every time. <see cref="Pump"/> runs once per frame; while a call is in flight it waits a
/// few milliseconds for its answer, so that a scripted visit, whose frames take no real time, sees the answers
/// in the frames it runs.
/// </remarks>
internal sealed class EmbeddedData : IDisposable
{
    private const int c_waitMilliseconds = 20;

    private int m_inFlight;

    public EmbeddedData(Scene scene, string pageName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Folder = Path.Combine(scene.Platform.Folders.PersistentDataPath, "gallery", pageName + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Where the page's SQLite files go.</summary>
    public string Folder { get; }

    public ServerCallbackQueue Queue { get; } = new();

    /// <summary>Calls made and not answered yet.</summary>
    public int InFlight => m_inFlight;

    /// <summary>Counts a call about to be made; its answer must go through <see cref="Answered"/>.</summary>
    public void Started() => m_inFlight++;

    public void Answered() => m_inFlight = Math.Max(0, m_inFlight - 1);

    /// <summary>Runs the answers that arrived, waiting a little for one while calls are in flight.</summary>
    public void Pump()
    {
        if (m_inFlight > 0 && Queue.pendingCount == 0)
        {
            SpinWait.SpinUntil(() => Queue.pendingCount > 0, c_waitMilliseconds);
        }

        Queue.Update();
    }

    /// <summary>Removes the page's folder; answers still on their way are dropped with the queue.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException exception)
        {
            Korvel.Framework.Debug.LogWarning("gallery: could not remove " + Folder + ": " + exception.Message);
        }
        catch (UnauthorizedAccessException exception)
        {
            Korvel.Framework.Debug.LogWarning("gallery: could not remove " + Folder + ": " + exception.Message);
        }
    }
}

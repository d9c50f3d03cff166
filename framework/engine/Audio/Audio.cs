using System;
using System.Collections;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>A clip to play, given directly or loaded from a file.</summary>
/// <remarks>Loads run as routines on the shared <see cref="CoroutineExecutor"/>; callbacks come on the main thread.</remarks>
public sealed class Audio
{
    private AudioClip? m_clip;

#pragma warning disable IDE1006 // The framework's lower-case property name.
    public AudioClip? clip => m_clip;
#pragma warning restore IDE1006

    public void Load(AudioClip clip) => m_clip = clip;

    /// <summary>Loads the file at <paramref name="filePath"/>; <paramref name="completeCallback"/> gets true once the clip is set.</summary>
    public void Load(string filePath, Action<bool> completeCallback)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        ArgumentNullException.ThrowIfNull(completeCallback);
        CoroutineExecutor.StartCoroutine(LoadFile(filePath, null, completeCallback));
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="tempFilePath"/>, loads it and deletes the file before the callback.</summary>
    public void Load(byte[] data, string tempFilePath, Action<bool> completeCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(tempFilePath);
        ArgumentNullException.ThrowIfNull(completeCallback);
        if (File.Exists(tempFilePath))
        {
            completeCallback(false);
            return;
        }

        string? folder = Path.GetDirectoryName(tempFilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(tempFilePath, data);
        CoroutineExecutor.StartCoroutine(LoadFile(tempFilePath, tempFilePath, completeCallback));
    }

    private IEnumerator LoadFile(string filePath, string? deleteAfter, Action<bool> completeCallback)
    {
        // A clip made with no arguments runs its load on the active scene's shared executor: that scene's device decides.
        if (Scene.Active.Platform.Device.Platform == RuntimePlatform.WindowsDesktop)
        {
            filePath = filePath.Replace(".mp3", ".wav", StringComparison.Ordinal);
        }

        if (!File.Exists(filePath))
        {
            completeCallback(false);
            yield break;
        }

        AudioClip? loaded = null;
        using (WebRequest request = WebRequest.Get("file://" + Path.GetFullPath(filePath)))
        {
            request.Send();
            yield return request;
            if (request.Result == WebRequestResult.Success)
            {
                try
                {
                    loaded = AudioClip.FromEncoded(Path.GetFileNameWithoutExtension(filePath), request.Data);
                }
                catch (InvalidDataException exception)
                {
                    Debug.LogWarning($"Couldn't decode the audio file '{filePath}': {exception.Message}");
                }
            }
        }

        if (deleteAfter is not null)
        {
            File.Delete(deleteAfter);
        }

        if (loaded is null)
        {
            completeCallback(false);
            yield break;
        }

        m_clip = loaded;
        completeCallback(true);
    }
}

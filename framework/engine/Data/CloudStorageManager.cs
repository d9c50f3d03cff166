using System;

namespace Korvel.Framework;

/// <summary>The two operations a user data store needs from a cloud storage module; the game uses none.</summary>
public abstract class CloudStorageManager
{
    /// <summary>Downloads the bytes at <paramref name="path"/>; exactly one of the completion or error callbacks runs.</summary>
    public abstract void Download(string path, Action<byte[]> onComplete, Action<string> onError, Action<float>? onProgress);

    /// <summary>Uploads <paramref name="data"/> to <paramref name="path"/>; exactly one of the completion or error callbacks runs.</summary>
    public abstract void Upload(string path, byte[] data, Action onComplete, Action<string> onError, Action<float>? onProgress);
}

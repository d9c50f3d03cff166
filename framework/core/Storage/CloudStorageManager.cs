using System;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>The operations of cloud storage that the transfer and content modules use.</summary>
public interface ICloudStorageManager
{
    /// <summary>Writes the bytes at the path; exactly one of the completion or error callbacks runs.</summary>
    void Upload(string path, byte[] data, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback);

    /// <summary>Reads the bytes at the path; a missing object gives the error <see cref="CloudStorageManager.c_errorObjectNotFound"/>.</summary>
    void Download(string path, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback);

    /// <summary>Removes the object at the path; a missing one is no error.</summary>
    void Delete(string path, Action completeCallback, Action<string> errorCallback);
}

#pragma warning disable IDE1006 // The storage back end keeps its established name without the I prefix.

/// <summary>An exchangeable cloud storage back end with the operations of <see cref="ICloudStorageManager"/>.</summary>
public abstract class CloudStorageStrategy : ICloudStorageManager
#pragma warning restore IDE1006
{
    public abstract void Upload(string path, byte[] data, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback);

    public abstract void Download(string path, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback);

    public abstract void Delete(string path, Action completeCallback, Action<string> errorCallback);
}

/// <summary>
/// Cloud storage over an <see cref="IObjectStore"/>: the store works on pool threads, and every callback waits in the
/// queue until the owner's next <see cref="ServerCallbackQueue.Update"/>, so it runs on the game's thread. A path that
/// is not a storage name (rooted, with "..") is refused with an error, and the store never sees it.
/// </summary>
public sealed class ObjectStoreStrategy : CloudStorageStrategy
{
    private readonly IObjectStore m_store;
    private readonly ServerCallbackQueue m_callbacks;

    public ObjectStoreStrategy(IObjectStore store, ServerCallbackQueue callbacks)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(callbacks);
        m_store = store;
        m_callbacks = callbacks;
    }

    public IObjectStore store => m_store;

    public override void Upload(string path, byte[] data, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(data);
        Run(path, async key =>
        {
            await m_store.PutAsync(key, data).ConfigureAwait(false);
            return true;
        }, _ =>
        {
            updateCallback?.Invoke(1f);
            completeCallback();
        }, errorCallback);
    }

    public override void Download(string path, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        Run(path, key => m_store.GetAsync(key), bytes =>
        {
            updateCallback?.Invoke(1f);
            completeCallback(bytes);
        }, errorCallback);

    public override void Delete(string path, Action completeCallback, Action<string> errorCallback) =>
        Run(path, async key =>
        {
            await m_store.DeleteAsync(key).ConfigureAwait(false);
            return true;
        }, _ => completeCallback(), errorCallback);

    private void Run<T>(string path, Func<string, Task<T>> operation, Action<T> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (!StorageKey.IsValid(path))
        {
            m_callbacks.Post(() => errorCallback($"\"{path}\" is not a storage name"));
            return;
        }

        _ = RunAsync(path, operation, completeCallback, errorCallback);
    }

    private async Task RunAsync<T>(string path, Func<string, Task<T>> operation, Action<T> completeCallback, Action<string> errorCallback)
    {
        try
        {
            T result = await Task.Run(() => operation(path)).ConfigureAwait(false);
            m_callbacks.Post(() => completeCallback(result));
        }
        catch (ObjectNotFoundException)
        {
            m_callbacks.Post(() => errorCallback(CloudStorageManager.c_errorObjectNotFound));
        }
#pragma warning disable CA1031 // Every failure of the store reaches the caller's error callback as its text.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            string message = exception.Message;
            m_callbacks.Post(() => errorCallback(message));
        }
    }
}

/// <summary>The front to cloud storage: every call goes unchanged to the back end.</summary>
public class CloudStorageManager : ICloudStorageManager
{
    /// <summary>The error text of a download whose object does not exist.</summary>
    public const string c_errorObjectNotFound = "object not found";

    private readonly CloudStorageStrategy m_strategy;

    public CloudStorageManager(CloudStorageStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        m_strategy = strategy;
    }

    public virtual void Upload(string path, byte[] data, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_strategy.Upload(path, data, completeCallback, errorCallback, updateCallback);

    public virtual void Download(string path, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_strategy.Download(path, completeCallback, errorCallback, updateCallback);

    public virtual void Delete(string path, Action completeCallback, Action<string> errorCallback) =>
        m_strategy.Delete(path, completeCallback, errorCallback);
}

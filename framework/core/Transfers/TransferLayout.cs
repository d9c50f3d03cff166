using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Where a published file set lies in storage: every file's bytes as an object named by their MD5 under
/// root/objects/, every manifest likewise under root/manifests/, so a publisher never writes over a name a reader
/// may be fetching, and the manifest pointer alone says which set is current.
/// </summary>
public static class TransferLayout
{
    /// <summary>The error code of every transfer failure.</summary>
    public const int c_errorCode = 400;

    public static string ObjectPath(string root, string hash) => StorageKey.Combine(root, "objects/" + CheckHash(hash));

    public static string ManifestPath(string root, string hash) => StorageKey.Combine(root, "manifests/" + CheckHash(hash));

    /// <summary>True when the text is an MD5 in the manifests' form: 32 upper-case hexadecimal digits.</summary>
    public static bool IsHash(string? hash)
    {
        if (hash is null || hash.Length != 32)
        {
            return false;
        }
        foreach (char c in hash)
        {
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'F'))
            {
                return false;
            }
        }
        return true;
    }

    private static string CheckHash(string hash) =>
        IsHash(hash) ? hash : throw new ArgumentException($"\"{hash}\" is not an MD5 of 32 upper-case hexadecimal digits", nameof(hash));

    public static Error Failure(string message) => new Error(c_errorCode, message);

    /// <summary>
    /// Fetches the manifest the pointer names and checks it: its bytes must have that hash, be a map of relative
    /// paths inside the set, and give each an MD5; anything else goes to the error callback and nothing is used.
    /// </summary>
    public static void DownloadManifest(ICloudStorageManager storage, string root, string hash, Action<FileManifestData> completeCallback,
        Action<string> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (!IsHash(hash))
        {
            errorCallback($"the manifest pointer holds \"{hash}\", not a manifest's hash");
            return;
        }
        storage.Download(ManifestPath(root, hash), bytes =>
        {
            if (bytes.ComputeMD5HashString() != hash)
            {
                errorCallback($"the published manifest {hash} arrived damaged");
                return;
            }
            FileManifestData manifest;
            try
            {
                manifest = FileManifestData.FromBytes(bytes);
            }
            catch (Exception exception) when (exception is System.Text.Json.JsonException or FormatException or InvalidCastException)
            {
                errorCallback($"the published manifest {hash} is not a manifest: {exception.Message}");
                return;
            }
            if (manifest.FindUnsafePath() is { } unsafePath)
            {
                errorCallback($"the published manifest lists \"{unsafePath}\", which is not a relative path inside the folder");
                return;
            }
            foreach (KeyValuePair<string, string> entry in manifest.GetHashes())
            {
                if (!IsHash(entry.Value))
                {
                    errorCallback($"the published manifest gives \"{entry.Key}\" the hash \"{entry.Value}\"");
                    return;
                }
            }
            completeCallback(manifest);
        }, errorCallback, updateCallback);
    }
}

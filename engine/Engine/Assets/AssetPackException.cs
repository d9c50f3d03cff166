using System;

namespace Engine.Assets;

/// <summary>An asset pack file that is missing, unreadable or not a valid archive.</summary>
public sealed class AssetPackException : Exception
{
    public AssetPackException(string path, string fault, Exception? inner = null)
        : base($"Asset pack '{path}': {fault}", inner)
    {
        PackPath = path;
    }

    public AssetPackException()
    {
        PackPath = string.Empty;
    }

    public AssetPackException(string message)
        : base(message)
    {
        PackPath = string.Empty;
    }

    public AssetPackException(string message, Exception innerException)
        : base(message, innerException)
    {
        PackPath = string.Empty;
    }

    /// <summary>The file the pack was opened from.</summary>
    public string PackPath { get; }
}

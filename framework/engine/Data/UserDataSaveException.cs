using System;
using System.IO;

namespace Korvel.Framework;

/// <summary>A save that could not be written; the stored files still hold the previous save.</summary>
public sealed class UserDataSaveException : IOException
{
    public UserDataSaveException(string folder, string reason, Exception innerException)
        : base(folder + ": " + reason, innerException)
    {
        this.folder = folder;
        this.reason = reason;
    }

    /// <summary>The folder the save goes to.</summary>
    public string folder { get; }

    /// <summary>Why writing failed, in words a player can act on ("the disk is full").</summary>
    public string reason { get; }
}

using System;

namespace Korvel.Framework;

/// <summary>A save that could not be read; the message names the file and the fault.</summary>
public sealed class UserDataException : Exception
{
    public UserDataException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }

    /// <summary>A save whose stored files exist but none of them opens: no key opens them, or they are damaged.</summary>
    /// <param name="folder">The folder that holds the files, as the player is told.</param>
    public UserDataException(string message, string folder)
        : base(message)
    {
        this.folder = folder;
    }

    /// <summary>
    /// The folder of the stored files when none of them could be opened, so that they can be kept aside for a new
    /// game; null when the fault is of another kind (the key storage could not be asked, say).
    /// </summary>
    public string? folder { get; }
}

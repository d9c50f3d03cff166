using System;

namespace Korvel.Framework;

/// <summary>A save that could not be read; the message names the file and the fault.</summary>
public sealed class UserDataException : Exception
{
    public UserDataException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}

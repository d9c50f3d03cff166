using System;

namespace Korvel.Framework;

/// <summary>A configuration file that could not be read; the message names the file and the fault.</summary>
public sealed class ConfigDataException : Exception
{
    public ConfigDataException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}

using System;

namespace Korvel.Framework;

/// <summary>A refusal or failure of a database back end; its message is the text the error callback receives.</summary>
public class ServerDatabaseException : Exception
{
    public ServerDatabaseException()
    {
    }

    public ServerDatabaseException(string message)
        : base(message)
    {
    }

    public ServerDatabaseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

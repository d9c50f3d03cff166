using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Tmds.DBus.Protocol;

namespace Engine.Desktop;

/// <summary>
/// Talks to the desktop's notification server (org.freedesktop.Notifications) on a session bus from a
/// background task: shows notifications and closes the shown ones. What it has to report waits in a
/// queue for the main thread, which drains it through <see cref="TryTakeMessage"/>.
/// </summary>
internal sealed class NotificationBus : IDisposable
{
    private const string c_service = "org.freedesktop.Notifications";
    private const string c_path = "/org/freedesktop/Notifications";

    private static readonly MessageValueReader<uint> s_readId = (message, _) => message.GetBodyReader().ReadUInt32();

    private readonly string m_address;
    private readonly string m_appName;
    private readonly Channel<LocalNotification?> m_commands = Channel.CreateUnbounded<LocalNotification?>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<(LogKind Kind, string Text)> m_messages = new();
    private readonly List<uint> m_shownIds = new();
    private volatile bool m_isBroken;

    public NotificationBus(string address, string appName)
    {
        m_address = address;
        m_appName = appName;
        // An unexpected fault of the sender reaches the main thread's log instead of vanishing with the task.
        _ = Task.Run(RunAsync).ContinueWith(
            task => Break(LogKind.Exception, $"Desktop notifications stopped: {task.Exception?.GetBaseException()}"),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    /// <summary>True once the bus could not be reached or was lost; nothing is sent after that.</summary>
    public bool IsBroken => m_isBroken;

    /// <summary>Queues a notification to show now.</summary>
    public void Show(LocalNotification notification) => m_commands.Writer.TryWrite(notification);

    /// <summary>Queues the closing of every notification this app showed.</summary>
    public void CloseShown() => m_commands.Writer.TryWrite(null);

    /// <summary>Takes the next message for the log; false when none waits.</summary>
    public bool TryTakeMessage(out LogKind kind, out string text)
    {
        if (m_messages.TryDequeue(out (LogKind Kind, string Text) message))
        {
            kind = message.Kind;
            text = message.Text;
            return true;
        }

        kind = LogKind.Log;
        text = string.Empty;
        return false;
    }

    /// <summary>Takes no more commands; those already queued are still sent, then the connection closes.</summary>
    public void Dispose() => m_commands.Writer.TryComplete();

    private async Task RunAsync()
    {
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(m_address);
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception exception) when (IsBusFault(exception))
        {
            Break(LogKind.Warning, $"The session bus at '{m_address}' cannot be reached ({exception.Message}); desktop notifications are off.");
            connection?.Dispose();
            return;
        }

        try
        {
            await foreach (LocalNotification? command in m_commands.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                try
                {
                    if (command is null)
                    {
                        await CloseShownAsync(connection).ConfigureAwait(false);
                    }
                    else
                    {
                        m_shownIds.Add(await NotifyAsync(connection, command).ConfigureAwait(false));
                    }
                }
                catch (DBusErrorReplyException exception)
                {
                    // The bus is fine but the server refused or is missing: report this one and go on.
                    m_messages.Enqueue((LogKind.Warning, $"The desktop's notification service did not take \"{command?.Title ?? "close"}\": {exception.ErrorName} {exception.ErrorMessage}"));
                }
            }
        }
        catch (Exception exception) when (IsBusFault(exception))
        {
            Break(LogKind.Warning, $"The session bus at '{m_address}' was lost ({exception.Message}); desktop notifications are off.");
        }
        finally
        {
            connection.Dispose();
        }
    }

    private Task<uint> NotifyAsync(DBusConnection connection, LocalNotification notification)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(c_service, c_path, c_service, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(m_appName);
        writer.WriteUInt32(0); // replaces no earlier notification
        writer.WriteString(string.Empty); // the server's default icon
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>()); // no actions
        ArrayStart hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1); // the server decides how long it stays
        return connection.CallMethodAsync(writer.CreateMessage(), s_readId, null);
    }

    private async Task CloseShownAsync(DBusConnection connection)
    {
        foreach (uint id in m_shownIds)
        {
            try
            {
                await connection.CallMethodAsync(CloseMessage(connection, id)).ConfigureAwait(false);
            }
            catch (DBusErrorReplyException)
            {
                // Already gone (the player dismissed it or it expired): nothing to close.
            }
        }

        m_shownIds.Clear();
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(c_service, c_path, c_service, "CloseNotification", "u", MessageFlags.None);
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private void Break(LogKind kind, string message)
    {
        m_isBroken = true;
        m_messages.Enqueue((kind, message));
    }

    private static bool IsBusFault(Exception exception) =>
        exception is DBusExceptionBase or IOException or SocketException or ArgumentException or NotSupportedException or ObjectDisposedException;
}

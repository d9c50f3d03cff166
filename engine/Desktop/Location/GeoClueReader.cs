/*
 * Runs one background task per start that talks to GeoClue over its own D-Bus connection and puts
 * results in the queue the caller passed in. The order matters: the client's properties are set
 * and the signal subscription is in place before the client is started. Each signal carries only
 * an object path, which goes through a channel to a loop that fetches the location's properties
 * and queues them as news. Cancelling completes the channel, so the loop drains and the client is
 * told to stop. A listed failure is queued once as news with a reason, unless the run was already
 * cancelled.
 */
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
/// Reads positions from GeoClue over D-Bus: it gets a client from the manager, tells it the desktop id, the accuracy
/// and the distance between updates, starts it, and reads each location the client reports.
/// </summary>
internal static class GeoClueReader
{
    public const string Service = "org.freedesktop.GeoClue2";
    public const string ManagerPath = "/org/freedesktop/GeoClue2/Manager";
    private const string c_managerInterface = "org.freedesktop.GeoClue2.Manager";
    private const string c_clientInterface = "org.freedesktop.GeoClue2.Client";
    private const string c_locationInterface = "org.freedesktop.GeoClue2.Location";
    private const string c_properties = "org.freedesktop.DBus.Properties";

    // GeoClue's accuracy levels: city, street, exact.
    private const uint c_levelCity = 4;
    private const uint c_levelStreet = 6;
    private const uint c_levelExact = 8;

    /// <summary>GeoClue's mark for an altitude it does not know: the lowest double.</summary>
    private const double c_unknownAltitude = -1.7976931348623157e308;

    private static readonly MessageValueReader<string> s_readPath = (message, _) => message.GetBodyReader().ReadObjectPathAsString();
    private static readonly MessageValueReader<string> s_readString = (message, _) => message.GetBodyReader().ReadString();

    // The new location's path, or empty for a signal that does not come from the GeoClue that owns the name.
    private static readonly MessageValueReader<string> s_readNewLocation = (message, owner) =>
    {
        // D-Bus stamps signals with the sender's unique name, such as ":1.42", not the well-known
        // service name, so the owner looked up at the start of the run is what is compared.
        if (message.SenderAsString != (string?)owner)
        {
            return string.Empty;
        }

        // The signal body holds the old path and then the new one. The reader only moves forward,
        // so the old path must be read to reach the new one.
        Reader reader = message.GetBodyReader();
        reader.ReadObjectPathAsString();
        return reader.ReadObjectPathAsString();
    };

    private static readonly MessageValueReader<Dictionary<string, VariantValue>> s_readProperties =
        (message, _) => message.GetBodyReader().ReadDictionaryOfStringToVariantValue();

    /// <summary>
    /// The task is not awaited, so results and listed failures reach the caller only through the
    /// queue. The token is kept from Task.Run so that RunAsync alone decides how a cancelled run
    /// ends.
    /// </summary>
    public static void Start(string address, string desktopId, float accuracyInMeters, float distanceInMeters, ConcurrentQueue<LocationNews> news, CancellationToken cancel) =>
        _ = Task.Run(() => RunAsync(address, desktopId, accuracyInMeters, distanceInMeters, news, cancel), CancellationToken.None);

    /// <summary>The accuracy level to ask for a wanted accuracy in metres.</summary>
    public static uint AccuracyLevel(float accuracyInMeters) =>
        accuracyInMeters <= 0f || accuracyInMeters < 100f ? c_levelExact
        : accuracyInMeters < 5000f ? c_levelStreet
        : c_levelCity;

    /// <summary>
    /// The token is not passed to the setup calls: a cancel during setup takes effect once the
    /// channel's completion is registered, where an already cancelled token runs the callback at
    /// once.
    /// </summary>
    private static async Task RunAsync(string address, string desktopId, float accuracyInMeters, float distanceInMeters, ConcurrentQueue<LocationNews> news, CancellationToken cancel)
    {
        DBusConnection? connection = null;
        try
        {
            connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            string owner = await connection.CallMethodAsync(GetNameOwner(connection), s_readString, null).ConfigureAwait(false);
            string client = await connection.CallMethodAsync(Call(connection, ManagerPath, c_managerInterface, "GetClient", null), s_readPath, null).ConfigureAwait(false);
            await SetAsync(connection, client, "DesktopId", desktopId, 0).ConfigureAwait(false);
            // A null text makes SetAsync send the number. For example, 50 m asks for level 8, 100
            // m for 6 and 5000 m for 4.
            await SetAsync(connection, client, "RequestedAccuracyLevel", null, AccuracyLevel(accuracyInMeters)).ConfigureAwait(false);
            // The property is unsigned: a negative distance becomes 0 and a fraction is cut, so
            // 12.7 is sent as 12.
            await SetAsync(connection, client, "DistanceThreshold", null, (uint)Math.Max(0f, distanceInMeters)).ConfigureAwait(false);

            // The signal handler is synchronous and cannot await the property call, so it only
            // queues paths here for the loop below.
            var locations = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
            var rule = new MatchRule { Type = MessageType.Signal, Path = client, Interface = c_clientInterface, Member = "LocationUpdated" };
            using IDisposable watch = await connection.AddMatchAsync(
                rule,
                s_readNewLocation,
                notification =>
                {
                    // Drops notifications without a value and the empty path that
                    // s_readNewLocation returns for a foreign sender.
                    if (notification.HasValue && notification.Value.Length != 0)
                    {
                        locations.Writer.TryWrite(notification.Value);
                    }
                },
                false,
                ObserverFlags.None,
                owner).ConfigureAwait(false);
            // Started only after the match is added, or the first location could be signalled
            // before anyone listens.
            await connection.CallMethodAsync(Call(connection, client, c_clientInterface, "Start", null)).ConfigureAwait(false);
            using CancellationTokenRegistration stop = cancel.Register(() => locations.Writer.TryComplete());
            // Ends by channel completion, not by token: a cancellation exception would skip the
            // Stop message below and is not among the caught types.
            await foreach (string path in locations.Reader.ReadAllAsync(CancellationToken.None).ConfigureAwait(false))
            {
                Dictionary<string, VariantValue> values = await connection.CallMethodAsync(GetAll(connection, path), s_readProperties, null).ConfigureAwait(false);
                // Checked after the await because the cancel may arrive during the call. Paths
                // still queued at that point are fetched but not reported.
                if (!cancel.IsCancellationRequested)
                {
                    news.Enqueue(ToNews(values));
                }
            }

            // Stopped by the game: tell GeoClue it may stop looking.
            connection.TrySendMessage(Call(connection, client, c_clientInterface, "Stop", null));
        }
        catch (Exception exception) when (exception is DBusExceptionBase or IOException or SocketException or ArgumentException or NotSupportedException or ObjectDisposedException or InvalidOperationException)
        {
            if (!cancel.IsCancellationRequested)
            {
                string reason = exception is DBusErrorReplyException reply ? $"{reply.ErrorName}: {reply.ErrorMessage}" : exception.Message;
                // DesktopLocationService.Poll counts one source as lost for each failure, so a run
                // must queue at most one.
                news.Enqueue(new LocationNews(default, double.NaN, FromGpsd: false, $"GeoClue at '{address}' gives no position ({reason})."));
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>
    /// A property that is missing or not a double becomes NaN, as does an altitude at GeoClue's
    /// unknown mark or a negative heading. Poll keeps its previous heading when it gets NaN.
    /// </summary>
    private static LocationNews ToNews(Dictionary<string, VariantValue> values)
    {
        double Get(string name) => values.TryGetValue(name, out VariantValue value) && value.Type == VariantValueType.Double ? value.GetDouble() : double.NaN;
        double altitude = Get("Altitude");
        double heading = Get("Heading");
        return new LocationNews(
            new LocationReading(Get("Latitude"), Get("Longitude"), altitude <= c_unknownAltitude ? double.NaN : altitude, Get("Accuracy")),
            heading < 0 ? double.NaN : heading,
            FromGpsd: false,
            Failure: null);
    }

    /// <summary>
    /// Builds a call without arguments: only the header is written, so the signature must be null.
    /// </summary>
    private static MessageBuffer Call(DBusConnection connection, string path, string interfaceName, string member, string? signature)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, interfaceName, member, signature, MessageFlags.None);
        return writer.CreateMessage();
    }

    /// <summary>Sets a client property to <paramref name="text"/>, or to <paramref name="number"/> when the text is null.</summary>
    private static Task SetAsync(DBusConnection connection, string path, string property, string? text, uint number)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // "ssv" fixes the order of the writes below: interface, property, then the value as a
        // variant.
        writer.WriteMethodCallHeader(Service, path, c_properties, "Set", "ssv", MessageFlags.None);
        writer.WriteString(c_clientInterface);
        writer.WriteString(property);
        if (text is not null)
        {
            writer.WriteVariantString(text);
        }
        else
        {
            writer.WriteVariantUInt32(number);
        }

        return connection.CallMethodAsync(writer.CreateMessage());
    }

    private static MessageBuffer GetNameOwner(DBusConnection connection)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        // Addressed to the bus itself rather than to GeoClue, which is why Call, with its fixed
        // destination, does not serve here.
        writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s", MessageFlags.None);
        writer.WriteString(Service);
        return writer.CreateMessage();
    }

    private static MessageBuffer GetAll(DBusConnection connection, string path)
    {
        using MessageWriter writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, c_properties, "GetAll", "s", MessageFlags.None);
        writer.WriteString(c_locationInterface);
        return writer.CreateMessage();
    }
}

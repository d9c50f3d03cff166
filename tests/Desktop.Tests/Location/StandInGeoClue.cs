/*
 * Plays the GeoClue service on a test's bus, so the location service can be checked without a real
 * one. StartAsync connects, registers the object as handler and claims the well-known name. After
 * that the caller drives everything: it asks the manager for a client, sets properties, calls
 * Start, receives a signal with the location's path and reads that object's properties. What the
 * caller sets is kept in ClientProperties for the test to inspect.
 */
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading.Tasks;
using Tmds.DBus.Protocol;

namespace Desktop.Tests.Location;

/// <summary>
/// Owns org.freedesktop.GeoClue2 on a bus and answers as GeoClue does: a manager that hands out one client, whose
/// properties can be set and which, once started, reports one location.
/// </summary>
internal sealed class StandInGeoClue : IPathMethodHandler, System.IDisposable
{
    /// <summary>
    /// There is one client and one location, so fixed paths are enough. They also serve as case
    /// labels in the handler, which needs constants.
    /// </summary>
    private const string c_client = "/org/freedesktop/GeoClue2/Client/1";
    private const string c_location = "/org/freedesktop/GeoClue2/Location/1";
    private readonly DBusConnection m_connection;

    private StandInGeoClue(DBusConnection connection, double latitude, double longitude, double altitude, double heading)
    {
        m_connection = connection;
        // The keys are the D-Bus property names sent by GetAll. Accuracy and speed are fixed; the
        // rest comes from the test.
        Location = new Dictionary<string, double>
        {
            ["Latitude"] = latitude,
            ["Longitude"] = longitude,
            ["Altitude"] = altitude,
            ["Accuracy"] = 25.0,
            ["Heading"] = heading,
            ["Speed"] = 0.0,
        };
    }

    public string Path => "/org/freedesktop/GeoClue2";

    /// <summary>
    /// Manager, client and location all lie below Path, so this one handler receives the calls for
    /// all three.
    /// </summary>
    public bool HandlesChildPaths => true;

    public Dictionary<string, double> Location { get; }

    /// <summary>Client properties as set, by name, as text.</summary>
    public ConcurrentDictionary<string, string> ClientProperties { get; } = new();

    public static async Task<StandInGeoClue> StartAsync(string address, double latitude, double longitude, double altitude, double heading)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new StandInGeoClue(connection, latitude, longitude, altitude, heading);
        // The handler is added before the name is requested, so whoever sees the name on the bus
        // already gets answers.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.GeoClue2", RequestNameOptions.Default);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        Reader reader = request.GetBodyReader();
        // Path, interface and member must all match; any other combination gets the unknown method
        // error.
        switch ((request.PathAsString, request.InterfaceAsString, request.MemberAsString))
        {
            case ("/org/freedesktop/GeoClue2/Manager", "org.freedesktop.GeoClue2.Manager", "GetClient"):
                using (MessageWriter writer = context.CreateReplyWriter("o"))
                {
                    writer.WriteObjectPath(c_client);
                    context.Reply(writer.CreateMessage());
                }

                break;
            case (c_client, "org.freedesktop.DBus.Properties", "Set"):
                // The arguments of Set are interface, property and value. The interface is not
                // needed but must be read to reach the next one.
                reader.ReadString();
                string name = reader.ReadString();
                VariantValue set = reader.ReadVariantValue();
                // Strings are kept as they are, and any other value is read as a uint32, so 50 is
                // stored as "50".
                ClientProperties[name] = set.Type == VariantValueType.String ? set.GetString() : set.GetUInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
                ReplyEmpty(context);
                break;
            case (c_client, "org.freedesktop.GeoClue2.Client", "Start"):
                ReplyEmpty(context);
                // The signal follows the reply, so the caller's Start completes first. It carries
                // the old and the new location path, and "/" stands for no earlier location.
                using (MessageWriter signal = m_connection.GetMessageWriter())
                {
                    signal.WriteSignalHeader(null, c_client, "org.freedesktop.GeoClue2.Client", "LocationUpdated", "oo");
                    signal.WriteObjectPath("/");
                    signal.WriteObjectPath(c_location);
                    m_connection.TrySendMessage(signal.CreateMessage());
                }

                break;
            case (c_client, "org.freedesktop.GeoClue2.Client", "Stop"):
                ReplyEmpty(context);
                break;
            case (c_location, "org.freedesktop.DBus.Properties", "GetAll"):
                using (MessageWriter writer = context.CreateReplyWriter("a{sv}"))
                {
                    // The returned start marker is handed back at the end, so the writer can fill
                    // in the length of the finished dictionary.
                    ArrayStart entries = writer.WriteDictionaryStart();
                    foreach ((string key, double value) in Location)
                    {
                        writer.WriteDictionaryEntryStart();
                        writer.WriteString(key);
                        writer.WriteVariantDouble(value);
                    }

                    writer.WriteDictionaryEnd(entries);
                    context.Reply(writer.CreateMessage());
                }

                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }

        // Replies were already sent synchronously, so a completed task is returned.
        return default;
    }

    /// <summary>
    /// Closing the connection also makes the bus release the service name.
    /// </summary>
    public void Dispose() => m_connection.Dispose();

    private static void ReplyEmpty(MethodContext context)
    {
        // D-Bus callers can flag that they want no reply, and then none is sent.
        if (!context.NoReplyExpected)
        {
            using MessageWriter writer = context.CreateReplyWriter(null);
            context.Reply(writer.CreateMessage());
        }
    }
}

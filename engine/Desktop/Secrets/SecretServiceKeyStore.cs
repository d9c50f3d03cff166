/*
 * Stores text keys as items of the freedesktop Secret Service, reached through D-Bus. Connect
 * opens the bus, a session and the default collection, and only then builds the store, which
 * reuses those paths for each later call. The public methods start an async method and block on it
 * in Wait, which applies the time-out and turns bus errors into SecretServiceException. CallAsync
 * sends each request, with one callback writing the arguments and another reading the reply in the
 * exact order of their D-Bus types. Where storing or unlocking would need a prompt to the user,
 * the code fails instead of showing it.
 */
using System;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Tmds.DBus.Protocol;

namespace Engine.Desktop;

/// <summary>
/// Keys kept by the desktop's secret service over the session bus, one item per key name in the default
/// collection, found by the app's attributes.
/// </summary>
/// <remarks>
/// Main thread. The key store's contract is synchronous, so each call waits for its bus reply, at most the
/// time-out given at connection; the service is asked only when the save is loaded or written.
/// </remarks>
public sealed class SecretServiceKeyStore : ISecureKeyStore, IDisposable
{
    private const string c_service = "org.freedesktop.secrets";
    private const string c_servicePath = "/org/freedesktop/secrets";
    private const string c_serviceInterface = "org.freedesktop.Secret.Service";
    private const string c_collectionInterface = "org.freedesktop.Secret.Collection";
    private const string c_itemInterface = "org.freedesktop.Secret.Item";
    /// <summary>
    /// The service answers with the path "/" where there is no object: no prompt needed or, from
    /// ReadAlias, no such collection.
    /// </summary>
    private const string c_noPrompt = "/";
    /// <summary>
    /// Both attribute names are saved with each item and searched for later; changing either would
    /// leave stored keys unfindable.
    /// </summary>
    private const string c_applicationAttribute = "application";
    private const string c_nameAttribute = "name";

    private readonly DBusConnection m_connection;
    /// <summary>
    /// Object path of the open session, which must accompany each secret read or written.
    /// </summary>
    private readonly string m_session;
    private readonly string m_collection;
    private readonly string m_application;
    private readonly TimeSpan m_timeout;

    /// <summary>
    /// Private, so that a store exists only with a session and an unlocked collection; it takes
    /// over the connection.
    /// </summary>
    private SecretServiceKeyStore(DBusConnection connection, string session, string collection, string application, TimeSpan timeout)
    {
        m_connection = connection;
        m_session = session;
        m_collection = collection;
        m_application = application;
        m_timeout = timeout;
    }

    /// <summary>
    /// Connects to the bus at <paramref name="busAddress"/> (the session bus when null), opens a plain session and
    /// finds the default collection, unlocking it when that needs no prompt; all within <paramref name="timeout"/>.
    /// </summary>
    /// <exception cref="SecretServiceException">No bus, no service, no default collection, a locked one, or no answer in time.</exception>
    public static SecretServiceKeyStore Connect(string application, TimeSpan timeout, string? busAddress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(application);
        string? address = busAddress ?? DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            throw new SecretServiceException("no session bus address is set");
        }

        // Until the store is returned nobody else owns the connection, so any failure disposes it
        // here and goes on to the caller unchanged.
        var connection = new DBusConnection(address);
        try
        {
            (string session, string collection) = Wait(ConnectAsync(connection), timeout, "connecting");
            return new SecretServiceKeyStore(connection, session, collection, application, timeout);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Null when no item matches the name; a service that fails or is too slow throws instead.
    /// </summary>
    public string? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Wait(GetAsync(name), m_timeout, "reading a key");
    }

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        // SetAsync and DeleteAsync return a bool with no meaning of its own, only so that they fit
        // Wait's Task<T>.
        Wait(SetAsync(name, value), m_timeout, "storing a key");
    }

    public void Delete(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Wait(DeleteAsync(name), m_timeout, "deleting a key");
    }

    public void Dispose() => m_connection.Dispose();

    private static async Task<(string Session, string Collection)> ConnectAsync(DBusConnection connection)
    {
        await connection.ConnectAsync().ConfigureAwait(false);
        // "plain" asks for a session without encryption, so secrets cross the bus as their own
        // bytes.
        string session = await CallAsync(connection, c_servicePath, c_serviceInterface, "OpenSession", "sv",
            static (ref MessageWriter writer, object? _) =>
            {
                writer.WriteString("plain");
                writer.WriteVariantString(string.Empty);
            },
            static (Message message, object? _) =>
            {
                Reader reader = message.GetBodyReader();
                // Reply values come in sequence: the variant must be read, though unused, to reach
                // the session path behind it.
                reader.ReadVariantValue();
                return reader.ReadObjectPathAsString();
            }, null).ConfigureAwait(false);

        string collection = await CallAsync(connection, c_servicePath, c_serviceInterface, "ReadAlias", "s",
            static (ref MessageWriter writer, object? _) => writer.WriteString("default"),
            static (Message message, object? _) => message.GetBodyReader().ReadObjectPathAsString(), null).ConfigureAwait(false);
        if (collection == c_noPrompt)
        {
            throw new SecretServiceException("the secret service has no default collection");
        }

        // Unlock is called without first asking whether the collection is locked; a path other
        // than "/" in the reply is what reveals that the user is needed.
        await UnlockAsync(connection, new[] { collection }).ConfigureAwait(false);
        return (session, collection);
    }

    /// <summary>
    /// The paths travel as the state argument, because the static callbacks cannot capture them.
    /// </summary>
    private static async Task UnlockAsync(DBusConnection connection, string[] objects)
    {
        string prompt = await CallAsync(connection, c_servicePath, c_serviceInterface, "Unlock", "ao",
            static (ref MessageWriter writer, object? state) => writer.WriteArray(ToPaths((string[])state!)),
            static (Message message, object? _) =>
            {
                Reader reader = message.GetBodyReader();
                // The list of objects unlocked at once is skipped; the prompt path after it
                // decides.
                reader.ReadArrayOfObjectPath();
                return reader.ReadObjectPathAsString();
            }, objects).ConfigureAwait(false);
        if (prompt != c_noPrompt)
        {
            throw new SecretServiceException("the secret service's default collection is locked and unlocking it needs the user");
        }
    }

    /// <summary>
    /// Finds the items whose attributes carry this application and name. Locked matches are
    /// unlocked and appended: two unlocked and one locked give three paths, the locked one last. If
    /// unlocking needs a prompt, the whole search throws, even when unlocked matches exist.
    /// </summary>
    private async Task<string[]> SearchAsync(string name)
    {
        (string[] unlocked, string[] locked) = await CallAsync(m_connection, c_servicePath, c_serviceInterface, "SearchItems", "a{ss}",
            static (ref MessageWriter writer, object? state) => WriteAttributes(ref writer, ((SecretServiceKeyStore, string))state!),
            static (Message message, object? _) =>
            {
                Reader reader = message.GetBodyReader();
                // The reply lists the unlocked items first and the locked ones second, and the
                // tuple's parts are read in that order.
                return (ToStrings(reader.ReadArrayOfObjectPath()), ToStrings(reader.ReadArrayOfObjectPath()));
            }, (this, name)).ConfigureAwait(false);
        if (locked.Length == 0)
        {
            return unlocked;
        }

        await UnlockAsync(m_connection, locked).ConfigureAwait(false);
        string[] all = new string[unlocked.Length + locked.Length];
        unlocked.CopyTo(all, 0);
        locked.CopyTo(all, unlocked.Length);
        return all;
    }

    private async Task<string?> GetAsync(string name)
    {
        string[] items = await SearchAsync(name).ConfigureAwait(false);
        if (items.Length == 0)
        {
            return null;
        }

        // The first match is used, and unlocked items stand first in the array.
        byte[] secret = await CallAsync(m_connection, items[0], c_itemInterface, "GetSecret", "o",
            static (ref MessageWriter writer, object? state) => writer.WriteObjectPath((string)state!),
            static (Message message, object? _) =>
            {
                Reader reader = message.GetBodyReader();
                // The secret is a structure of session, parameters, value and content type. The
                // first two are read only to move the reader on to the value.
                reader.AlignStruct();
                reader.ReadObjectPath();
                reader.ReadArrayOfByte();
                return reader.ReadArrayOfByte();
            }, m_session).ConfigureAwait(false);
        return Encoding.UTF8.GetString(secret);
    }

    private async Task<bool> SetAsync(string name, string value)
    {
        // The signature names three arguments: the item's properties, the secret structure and the
        // replace flag. The writes below must follow it exactly in type and order.
        string prompt = await CallAsync(m_connection, m_collection, c_collectionInterface, "CreateItem", "a{sv}(oayays)b",
            static (ref MessageWriter writer, object? state) =>
            {
                (SecretServiceKeyStore store, string name, string value) = ((SecretServiceKeyStore, string, string))state!;
                ArrayStart properties = writer.WriteDictionaryStart();
                writer.WriteDictionaryEntryStart();
                writer.WriteString(c_itemInterface + ".Label");
                writer.WriteVariantString(store.m_application + ": " + name);
                writer.WriteDictionaryEntryStart();
                writer.WriteString(c_itemInterface + ".Attributes");
                // The same two pairs that WriteAttributes sends when searching; if they differed,
                // Get would not find what Set stored.
                var attributes = new Dict<string, string>
                {
                    { c_applicationAttribute, store.m_application },
                    { c_nameAttribute, name },
                };
                writer.WriteVariant(attributes);
                writer.WriteDictionaryEnd(properties);
                writer.WriteStructureStart();
                writer.WriteObjectPath(store.m_session);
                // The plain session has no cipher parameters, so this array is empty and the value
                // follows as UTF-8, which GetAsync decodes.
                writer.WriteArray(Array.Empty<byte>());
                writer.WriteArray(Encoding.UTF8.GetBytes(value));
                writer.WriteString("text/plain");
                // Replace is on: an item with the same attributes is overwritten, which keeps one
                // item per name.
                writer.WriteBool(true);
            },
            static (Message message, object? _) =>
            {
                Reader reader = message.GetBodyReader();
                // The new item's path is not needed; the prompt path after it tells whether the
                // item was really stored.
                reader.ReadObjectPath();
                return reader.ReadObjectPathAsString();
            }, (this, name, value)).ConfigureAwait(false);
        if (prompt != c_noPrompt)
        {
            throw new SecretServiceException("storing a key needs the user's confirmation");
        }

        return true;
    }

    private async Task<bool> DeleteAsync(string name)
    {
        // Deletes each match, one call at a time, and does nothing when there is none. The search
        // runs once, before the first deletion, and the time-out covers the whole sequence.
        foreach (string item in await SearchAsync(name).ConfigureAwait(false))
        {
            await CallAsync(m_connection, item, c_itemInterface, "Delete", null,
                static (ref MessageWriter writer, object? _) => { },
                static (Message message, object? _) => message.GetBodyReader().ReadObjectPathAsString(), null).ConfigureAwait(false);
        }

        return true;
    }

    /// <summary>
    /// Writes the a{ss} argument of SearchItems.
    /// </summary>
    private static void WriteAttributes(ref MessageWriter writer, (SecretServiceKeyStore Store, string Name) state)
    {
        ArrayStart start = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(c_applicationAttribute);
        writer.WriteString(state.Store.m_application);
        writer.WriteDictionaryEntryStart();
        writer.WriteString(c_nameAttribute);
        writer.WriteString(state.Name);
        writer.WriteDictionaryEnd(start);
    }

    /// <summary>
    /// A delegate type of its own, since Action cannot take the writer by reference.
    /// </summary>
    private delegate void BodyWriter(ref MessageWriter writer, object? state);

    /// <summary>
    /// Builds one method call and returns the pending reply, with the same state going to the body
    /// writer and the reader. The signature must match what the body writes; null means no
    /// arguments. It is not async because the writer is a ref struct, which cannot live across an
    /// await.
    /// </summary>
    private static Task<T> CallAsync<T>(DBusConnection connection, string path, string @interface, string member, string? signature, BodyWriter body, MessageValueReader<T> reader, object? state)
    {
        MessageWriter writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(c_service, path, @interface, member, signature, MessageFlags.None);
            body(ref writer, state);
            return connection.CallMethodAsync(writer.CreateMessage(), reader, state);
        }
        finally
        {
            // Runs as soon as the call has been handed over, not when the reply comes.
            writer.Dispose();
        }
    }

    private static ObjectPath[] ToPaths(string[] paths)
    {
        var result = new ObjectPath[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            result[i] = new ObjectPath(paths[i]);
        }

        return result;
    }

    private static string[] ToStrings(ObjectPath[] paths)
    {
        var result = new string[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            result[i] = paths[i].ToString();
        }

        return result;
    }

    /// <summary>
    /// Blocks the calling thread, which is why the async methods use ConfigureAwait(false): a
    /// continuation posted back to this thread would wait for it forever. A SecretServiceException
    /// thrown inside the task passes through unchanged.
    /// </summary>
    private static T Wait<T>(Task<T> task, TimeSpan timeout, string doing)
    {
        try
        {
            // WaitAsync only stops the waiting: a request that timed out may still be carried out
            // by the service. GetResult throws the original exception rather than an
            // AggregateException, so the catches below can match by type.
            return task.WaitAsync(timeout).GetAwaiter().GetResult();
        }
        catch (TimeoutException exception)
        {
            throw new SecretServiceException($"the secret service did not answer within {timeout.TotalMilliseconds:0} ms while {doing}", exception);
        }
        catch (DBusErrorReplyException exception)
        {
            // Only the D-Bus error name enters the message; the full reply stays in the inner
            // exception.
            throw new SecretServiceException($"the secret service refused {doing}: {exception.ErrorName}", exception);
        }
        catch (DBusConnectFailedException exception)
        {
            throw new SecretServiceException("the session bus could not be reached: " + exception.Message, exception);
        }
        catch (DBusConnectionClosedException exception)
        {
            throw new SecretServiceException($"the session bus closed while {doing}", exception);
        }
    }
}

/// <summary>The desktop's secret service could not be used; the message says why (never a key).</summary>
/// <remarks>An I/O fault, so that stores reading keys report it like an unreadable file.</remarks>
public sealed class SecretServiceException : IOException
{
    public SecretServiceException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}

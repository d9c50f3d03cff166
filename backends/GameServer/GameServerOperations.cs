using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Framework;

namespace Korvel.Backends.GameServer;

/// <summary>
/// The game server's own operations for a signed-in session (likes, follows, user names): each is a POST to
/// the operation's route, and its callback is posted to the queue that the game pumps once per frame.
/// </summary>
public sealed class GameServerOperations : IServerOperations
{
    private readonly GameServerDocumentStore m_session;
    private readonly ServerCallbackQueue m_callbacks;

    public GameServerOperations(GameServerDocumentStore session, ServerCallbackQueue callbacks)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(callbacks);
        m_session = session;
        m_callbacks = callbacks;
    }

    public void Run(string operation, IDictionary<string, object?> arguments, Action<IDictionary<string, object?>> completeCallback,
        Action<string> errorCallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        Dictionary<string, object?> body = new Dictionary<string, object?>(arguments);
        _ = Task.Run(async () =>
        {
            Action deliver;
            try
            {
                IDictionary<string, object?> answer = await m_session.CallAsync(operation, body).ConfigureAwait(false);
                deliver = () => completeCallback(answer);
            }
            catch (ServerDatabaseException exception)
            {
                string message = exception.Message;
                deliver = () => errorCallback(message);
            }
            m_callbacks.Post(deliver);
        });
    }
}

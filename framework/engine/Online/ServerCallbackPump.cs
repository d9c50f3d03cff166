using Engine;

namespace Korvel.Framework;

/// <summary>
/// Delivers a database back end's callbacks on the main thread: every frame it runs what has arrived in its
/// <see cref="ServerCallbackQueue"/>, as the engine's web requests are taken in once per frame.
/// </summary>
public sealed class ServerCallbackPump : Component
{
    private ServerCallbackQueue? m_queue;

    /// <summary>The queue that the back ends post to; set it before the first frame.</summary>
    public ServerCallbackQueue? queue
    {
        get => m_queue;
        set => m_queue = value;
    }

    protected override void OnUpdate(float deltaTime) => m_queue?.Update();
}

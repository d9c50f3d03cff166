using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// F1 shows and hides the on-screen log, so a player can read out what went wrong. The log's screen is made
/// on first use; until then the messages are kept here and handed to it then, so it lists the whole run.
/// </summary>
/// <remarks>Sits on the game manager's object and uses its screen manager; main thread only.</remarks>
public sealed class DebugLogToggle : Component
{
    public const Key TOGGLE_KEY = Key.F1;
    private const int c_keptMessages = 1000;

    [NonSerialized]
    private KeptMessage[]? m_kept;
    [NonSerialized]
    private int m_keptStart;
    [NonSerialized]
    private int m_keptCount;
    [NonSerialized]
    private LogMessageHandler? m_onMessageLogged;
    [NonSerialized]
    private ScreenDebugLogger? m_screen;
    [NonSerialized]
    private LoggerComponent? m_logger;

    /// <summary>The log's screen once made, or null.</summary>
    public ScreenDebugLogger? screen => m_screen;

    /// <summary>Whether the log is on screen.</summary>
    public bool isShown => m_screen is { IsDestroyed: false } screen && screen.SceneObject.ActiveSelf;

    /// <summary>Shows the log, making its screen first if needed, or hides it.</summary>
    public void Toggle()
    {
        if (isShown)
        {
            if (m_logger is { isOpen: true })
            {
                m_logger.OnButtonClicked();
            }

            m_screen!.Display(false);
            return;
        }

        if (m_screen is null || m_screen.IsDestroyed)
        {
            if (!CreateScreen())
            {
                return;
            }
        }

        m_screen!.Display(true);
        if (m_logger is { isOpen: false })
        {
            m_logger.OnButtonClicked();
        }
    }

    protected override void OnCreate()
    {
        m_kept = new KeptMessage[c_keptMessages];
        m_onMessageLogged = Keep;
        Scene.Log.MessageLogged += m_onMessageLogged;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (Scene.Input.GetKeyDown(TOGGLE_KEY))
        {
            Toggle();
        }
    }

    protected override void OnDestroy() => StopKeeping();

    private bool CreateScreen()
    {
        ScreenManager? screenManager = GetComponent<GameManager>()?.screenManager;
        if (screenManager is null)
        {
            Scene.Log.Log("The on-screen log opens once the screens are loaded.");
            return false;
        }

        m_screen = screenManager.CreateScreen<ScreenDebugLogger>();
        m_logger = m_screen.GetComponentInChildren<LoggerComponent>(includeInactive: true)
            ?? throw new InvalidOperationException($"The screen template {nameof(ScreenDebugLogger)} has no {nameof(LoggerComponent)}.");

        // The screen's logger hears every message from now on; it gets the earlier ones oldest first.
        StopKeeping();
        for (int i = 0; i < m_keptCount; i++)
        {
            KeptMessage message = m_kept![(m_keptStart + i) % c_keptMessages];
            m_logger.OnLogMessageReceived(message.condition, message.stackTrace, message.kind);
        }

        m_kept = null;
        m_keptCount = 0;
        return true;
    }

    private void Keep(string condition, string stackTrace, LogKind kind)
    {
        if (m_kept is null)
        {
            return;
        }

        int at = (m_keptStart + m_keptCount) % c_keptMessages;
        m_kept[at] = new KeptMessage(condition, stackTrace, kind);
        if (m_keptCount < c_keptMessages)
        {
            m_keptCount++;
        }
        else
        {
            m_keptStart = (m_keptStart + 1) % c_keptMessages;
        }
    }

    private void StopKeeping()
    {
        if (m_onMessageLogged is not null && SceneObject.Scene is { } scene)
        {
            scene.Log.MessageLogged -= m_onMessageLogged;
            m_onMessageLogged = null;
        }
    }

    private readonly record struct KeptMessage(string condition, string stackTrace, LogKind kind);
}

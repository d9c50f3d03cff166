using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The on-screen log: lists every message the app logs, newest first and at most <see cref="c_maxLogs"/>,
/// with a badge counting the messages that arrived since the log was last opened.
/// </summary>
/// <remarks>Messages arrive on the main thread, through the engine log's message event.</remarks>
public sealed class LoggerComponent : Component
{
    public const int c_maxLogs = 1000;

    private SceneObject? m_logContainer;
    private Transform? m_messagesContainer;
    private UILogMessageItem? m_prefab;
    private SceneObject? m_notificationIcon;
    private Text? m_textNotificationCount;
    private Button? m_toggleButton;
    private Key m_toggleKey = Key.None;
    private int m_numUnreadNotifications;
    private bool m_isOpen;

    [System.NonSerialized]
    private LogMessageHandler? m_onLogMessageReceived;
    [System.NonSerialized]
    private EngineLog? m_subscribedLog;
    [System.NonSerialized]
    private readonly Queue<Log> m_pending = new();
    [System.NonSerialized]
    private bool m_isAdding;

    public bool isOpen => m_isOpen;

    public int numUnreadNotifications => m_numUnreadNotifications;

    /// <summary>Where the items go, newest first.</summary>
    public Transform? messagesContainer => m_messagesContainer;

    /// <summary>Closes an open log, opens a closed one (clearing the unread count).</summary>
    public void OnButtonClicked()
    {
        if (m_isOpen)
        {
            CloseLog();
        }
        else
        {
            OpenLog();
        }

        m_isOpen = !m_isOpen;
    }

    public void OpenLog()
    {
        m_numUnreadNotifications = 0;
        RefreshNotificationIcon();
        m_logContainer?.SetActive(true);
    }

    public void CloseLog() => m_logContainer?.SetActive(false);

    /// <summary>Adds an item for <paramref name="log"/> at the top of the list.</summary>
    public void AddLog(ILog log)
    {
        System.ArgumentNullException.ThrowIfNull(log);
        UILogMessageItem prefab = m_prefab
            ?? throw new System.InvalidOperationException($"LoggerComponent on '{SceneObject.Name}' has no item template.");
        Transform container = m_messagesContainer
            ?? throw new System.InvalidOperationException($"LoggerComponent on '{SceneObject.Name}' has no messages container.");
        UILogMessageItem item = SceneObject.Instantiate(prefab, container, worldPositionStays: false);
        item.SceneObject.SetActive(true);
        item.Transform.SetAsFirstSibling();
        item.Init(log);
    }

    /// <summary>Drops the oldest item when the list holds more than <see cref="c_maxLogs"/>.</summary>
    public void CheckMaxLogs()
    {
        if (m_messagesContainer is null || m_messagesContainer.ChildCount <= c_maxLogs)
        {
            return;
        }

        // Destruction waits for the frame's end; detach now so the count is right for the next message.
        SceneObject oldest = m_messagesContainer.GetChild(m_messagesContainer.ChildCount - 1).SceneObject;
        oldest.Transform.SetParent(null, false);
        SceneObject.Destroy(oldest);
    }

    /// <summary>Shows the badge exactly while there are unread messages, with their count.</summary>
    public void RefreshNotificationIcon()
    {
        m_notificationIcon?.SetActive(m_numUnreadNotifications > 0);
        if (m_textNotificationCount is not null)
        {
            m_textNotificationCount.Value = m_numUnreadNotifications.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnLogMessageReceived(string condition, string stackTrace, LogKind logType)
    {
        m_pending.Enqueue(new Log(logType.ToLogType(), condition, stackTrace));

        // A message logged while an item is being added waits for it, so the list keeps its order.
        if (m_isAdding)
        {
            return;
        }

        m_isAdding = true;
        try
        {
            while (m_pending.Count > 0)
            {
                AddLog(m_pending.Dequeue());
                CheckMaxLogs();
                m_numUnreadNotifications++;
                RefreshNotificationIcon();
            }
        }
        finally
        {
            m_isAdding = false;
        }
    }

    protected override void OnCreate()
    {
        // Fail here rather than inside the log event, where the throw would land in whatever code logged.
        if (m_prefab is null || m_messagesContainer is null)
        {
            throw new System.InvalidOperationException(
                $"LoggerComponent on '{Transform.GetPath()}' needs its item template and its messages container.");
        }

        m_toggleButton?.AddListener(OnButtonClicked);
        m_logContainer?.SetActive(m_isOpen);
        RefreshNotificationIcon();
        m_onLogMessageReceived = OnLogMessageReceived;
        m_subscribedLog = Scene.Log;
        m_subscribedLog.MessageLogged += m_onLogMessageReceived;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (m_toggleKey != Key.None && Scene.Input.GetKeyDown(m_toggleKey))
        {
            OnButtonClicked();
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribedLog is not null && m_onLogMessageReceived is not null)
        {
            m_subscribedLog.MessageLogged -= m_onLogMessageReceived;
        }

        m_subscribedLog = null;
    }
}

using System;
using Engine;

namespace Korvel.Framework;

/// <summary>One line of the on-screen log: a bar in the type's colour, the message, and a stack trace shown on click.</summary>
public sealed class UILogMessageItem : Component
{
    /// <summary>The most vertices a text mesh holds; each character takes four.</summary>
    public const int MESH_VERTICE_MAX = 65000;

    /// <summary>The longest stack trace shown whole: four vertices a character, less the three of the ellipsis.</summary>
    public const int c_maxStackTraceLength = (MESH_VERTICE_MAX / 4) - 3;

    private const string c_ellipsis = "...";

    public static readonly Color COLOR_LOG = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color COLOR_WARNING = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color COLOR_EXCEPTION = new(1f, 165f / 255f, 0f, 1f);
    public static readonly Color COLOR_ERROR = new(1f, 0f, 0f, 1f);

    private Image? m_imageLogType;
    private Text? m_textCondition;
    private Text? m_textStackTrace;
    private Button? m_button;
    private bool m_isDisplayingStackTrace;

    public bool isDisplayingStackTrace => m_isDisplayingStackTrace;

    public string condition => m_textCondition?.Value ?? string.Empty;

    public string stackTrace => m_textStackTrace?.Value ?? string.Empty;

    /// <summary>The colour bar's colour.</summary>
    public Color logTypeColor => m_imageLogType?.Color ?? Color.Clear;

    public void Init(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (m_textCondition is not null)
        {
            m_textCondition.Value = log.condition;
        }

        PopulateStackTrace(log.stackTrace);
        RefreshLogTypeColor(log.type);
    }

    /// <summary>Shows or hides the stack trace, which starts hidden.</summary>
    public void OnButtonClicked()
    {
        m_isDisplayingStackTrace = !m_isDisplayingStackTrace;
        m_textStackTrace?.SceneObject.SetActive(m_isDisplayingStackTrace);
    }

    /// <summary>Sets the stack trace, cut to its first <see cref="c_maxStackTraceLength"/> characters and "..." when longer.</summary>
    public void PopulateStackTrace(string stackTrace)
    {
        if (m_textStackTrace is null)
        {
            return;
        }

        m_textStackTrace.Value = stackTrace.Length > c_maxStackTraceLength
            ? string.Concat(stackTrace.AsSpan(0, c_maxStackTraceLength), c_ellipsis)
            : stackTrace;
    }

    public void RefreshLogTypeColor(LogType logType)
    {
        if (m_imageLogType is null)
        {
            return;
        }

        m_imageLogType.Color = logType switch
        {
            LogType.Warning => COLOR_WARNING,
            LogType.Exception => COLOR_EXCEPTION,
            LogType.Error => COLOR_ERROR,
            _ => COLOR_LOG,
        };
    }

    protected override void OnCreate()
    {
        m_button?.AddListener(OnButtonClicked);
        m_textStackTrace?.SceneObject.SetActive(m_isDisplayingStackTrace);
    }
}

using System;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>A local notification to show at a local wall-clock time; immutable.</summary>
public sealed class Notification
{
    private const string c_textFormat = "[Notification]\nid:{0}\ntitle:{1}\nbody:{2}\nticks:{3}\nsubTitle:{4}\ncategoryID:{5}\nthreadID:{6}\ndate:{7}\n";

    private readonly string m_id;
    private readonly string m_title;
    private readonly string m_body;
    private readonly long m_ticks;
    private readonly string m_subTitle;
    private readonly string m_categoryID;
    private readonly string m_threadID;

    /// <param name="id">The caller's identifier, for the log.</param>
    /// <param name="ticks">When to show it: date ticks of the device's local wall-clock time.</param>
    public Notification(string id, string title, string body, long ticks, string subTitle, string categoryID, string threadID)
    {
        m_id = id ?? string.Empty;
        m_title = title ?? string.Empty;
        m_body = body ?? string.Empty;
        ArgumentOutOfRangeException.ThrowIfNegative(ticks);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(ticks, DateTime.MaxValue.Ticks);
        m_ticks = ticks;
        m_subTitle = subTitle ?? string.Empty;
        m_categoryID = categoryID ?? string.Empty;
        m_threadID = threadID ?? string.Empty;
    }

    public string id => m_id;

    public string title => m_title;

    public string body => m_body;

    public long ticks => m_ticks;

    public string subTitle => m_subTitle;

    public string categoryID => m_categoryID;

    public string threadID => m_threadID;

    /// <summary>The local date and time the ticks stand for.</summary>
    public DateTime date => new(m_ticks, DateTimeKind.Local);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, c_textFormat, m_id, m_title, m_body, m_ticks, m_subTitle, m_categoryID, m_threadID, date);
}

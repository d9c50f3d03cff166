namespace Korvel.Framework;

/// <summary>A stopwatch read as a start and a stop reading, in seconds of some clock the subclass chooses.</summary>
public abstract class Timer
{
    protected float m_startTime;
    protected float m_stopTime;

    public float startTime => m_startTime;

    public float stopTime => m_stopTime;

    public abstract void Start();

    public abstract void Stop();
}

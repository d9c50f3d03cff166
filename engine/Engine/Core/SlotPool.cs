using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Reusable slots addressed by index: a returned slot's index is handed out again before the pool grows, so a
/// system that starts and ends work every frame (tweens, scheduled steps) allocates only while it reaches its peak.
/// </summary>
/// <remarks>The slot keeps its fields when returned; whoever rents it resets them.</remarks>
internal sealed class SlotPool<T>
    where T : class, new()
{
    private readonly List<T> m_slots = new();
    private readonly List<int> m_free = new();

    /// <summary>Slots made so far, in use or not.</summary>
    public int Count => m_slots.Count;

    public T this[int index] => m_slots[index];

    /// <summary>The index of a slot not in use: a returned one, or a new one.</summary>
    public int Rent()
    {
        if (m_free.Count > 0)
        {
            int index = m_free[^1];
            m_free.RemoveAt(m_free.Count - 1);
            return index;
        }

        m_slots.Add(new T());
        return m_slots.Count - 1;
    }

    /// <summary>Hands the slot at <paramref name="index"/> back for a later <see cref="Rent"/>.</summary>
    public void Return(int index) => m_free.Add(index);
}

using System;
using System.Collections.Generic;

namespace Korvel.Framework.TouchInput;

/// <summary>Hands every change of a touch to its listeners.</summary>
public interface IInputManager
{
    void AddTouchListener(Action<ITouch> callback);

    void RemoveTouchListener(Action<ITouch> callback);

    /// <summary>Reads the platform's touches of this frame; called once per frame by the owner.</summary>
    void Update(float deltaTime);
}

/// <summary>The touches known by finger id, and the listeners that hear of their changes; the platform readers derive from it.</summary>
public abstract class InputManager : IInputManager
{
    private readonly Dictionary<int, ITouch> m_fingerIDTouchDict = new();
    private Action<ITouch>? m_touchEventListener;

    public void AddTouchListener(Action<ITouch> callback) => m_touchEventListener += callback;

    public void RemoveTouchListener(Action<ITouch> callback) => m_touchEventListener -= callback;

    public abstract void Update(float deltaTime);

    /// <summary>Hands the touch to every listener.</summary>
    public void InvokeTouch(ITouch touch) => m_touchEventListener?.Invoke(touch);

    /// <summary>Cancels every known touch, hands each to the listeners, and forgets them all.</summary>
    public void ClearTouches()
    {
        foreach (ITouch touch in m_fingerIDTouchDict.Values)
        {
            touch.Cancel();
            InvokeTouch(touch);
        }

        m_fingerIDTouchDict.Clear();
    }

    /// <summary>A new touch of <paramref name="fingerId"/> at <paramref name="position"/>, stored and handed on.</summary>
    protected void Begin(int fingerId, System.Numerics.Vector2 position)
    {
        var touch = new Touch(fingerId, position);
        m_fingerIDTouchDict[fingerId] = touch;
        InvokeTouch(touch);
    }

    /// <summary>Updates the finger's touch and hands it on; false when the finger has no touch.</summary>
    protected bool Move(int fingerId, float deltaTime, System.Numerics.Vector2 position)
    {
        if (!m_fingerIDTouchDict.TryGetValue(fingerId, out ITouch? touch))
        {
            return false;
        }

        touch.Update(deltaTime, position);
        InvokeTouch(touch);
        return true;
    }

    /// <summary>Updates the finger's touch, ends or cancels it, hands it on and forgets it.</summary>
    protected void Finish(int fingerId, float deltaTime, System.Numerics.Vector2 position, bool cancelled)
    {
        if (!m_fingerIDTouchDict.Remove(fingerId, out ITouch? touch))
        {
            return;
        }

        touch.Update(deltaTime, position);
        if (cancelled)
        {
            touch.Cancel();
        }
        else
        {
            touch.End();
        }

        InvokeTouch(touch);
    }

    protected bool HasTouch(int fingerId) => m_fingerIDTouchDict.ContainsKey(fingerId);
}

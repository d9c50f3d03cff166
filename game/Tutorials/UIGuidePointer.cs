using System;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A guide's pointer: hops from where its template placed it toward the control it points at, again and again.</summary>
public sealed class UIGuidePointer : Component
{
    // How far and which way a hop goes (toward the control), and how long one takes.
    private Vector2 m_hop = new(0f, -18f);
    private float m_period = 0.8f;
    [NonSerialized]
    private Vector2 m_restPosition;
    [NonSerialized]
    private float m_time;

    protected override void OnCreate() => m_restPosition = Transform.AnchoredPosition;

    protected override void OnEnable() => m_time = 0f;

    protected override void OnUpdate(float deltaTime)
    {
        m_time = (m_time + deltaTime) % m_period;
        float reach = MathF.Sin(m_time / m_period * MathF.PI);
        Transform.AnchoredPosition = m_restPosition + (m_hop * reach);
    }

    protected override void OnDisable() => Transform.AnchoredPosition = m_restPosition;
}

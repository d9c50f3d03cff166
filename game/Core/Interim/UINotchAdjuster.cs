/*
 * Adds fixed offsets to an element's position and size on tall displays, once at creation or at
 * start, depending on m_applyOnAwake.
 */
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>Moves and shrinks an element on displays at least twice as tall as wide.</summary>
public sealed class UINotchAdjuster : Component
{
    private Vector3 m_positionOffset = new(0f, -50f, 0f);
    private Vector2 m_sizeOffset = new(0f, -100f);
    private bool m_applyOnAwake = true;

    public void TryApply()
    {
        DeviceInfo device = Scene.Platform.Device;
        // The width check prevents a division by zero. 1080 by 2160 gives 2 and applies; 1080 by
        // 1920 stays below 2.
        if (device.DisplayWidth > 0 && device.DisplayHeight / device.DisplayWidth >= 2)
        {
            Apply();
        }
    }

    public void Apply()
    {
        // Offsets add to the current values, so a second call shifts the element again.
        Transform.SizeDelta += m_sizeOffset;
        Transform.LocalPosition += m_positionOffset;
    }

    protected override void OnCreate()
    {
        if (m_applyOnAwake)
        {
            TryApply();
        }
    }

    protected override void OnStart()
    {
        if (!m_applyOnAwake)
        {
            TryApply();
        }
    }
}

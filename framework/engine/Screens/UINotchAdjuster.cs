using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>Moves and shrinks an element on displays at least twice as tall as wide, to clear a notch.</summary>
public sealed class UINotchAdjuster : Component
{
    private Vector3 m_positionOffset = new(0f, -50f, 0f);
    private Vector2 m_sizeOffset = new(0f, -100f);
    private bool m_applyOnAwake = true;

    /// <summary>Applies when the display's height divided by its width, as whole numbers, is 2 or more.</summary>
    public void TryApply()
    {
        DeviceInfo device = Scene.Platform.Device;
        if (device.DisplayWidth > 0 && device.DisplayHeight / device.DisplayWidth >= 2)
        {
            Apply();
        }
    }

    /// <summary>Adds the size offset to the element's size and the position offset to its local position.</summary>
    public void Apply()
    {
        // NOTE: every engine transform is a rectangle, so the size always changes.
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

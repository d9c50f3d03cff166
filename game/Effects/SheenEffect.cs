using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Sheens sliding right across a rect at one rect width a second, re-entering from the left after a pause.</summary>
public sealed class SheenEffect : Component
{
    private Transform? m_root;
    private List<Image> m_sheens = new();

    /// <summary>The pause between passes, in root widths (so in seconds).</summary>
    private float m_delay;

    protected override void OnUpdate(float deltaTime)
    {
        if (m_root is null)
        {
            return;
        }

        float rootWidth = m_root.Rect.Width;
        for (int i = 0; i < m_sheens.Count; i++)
        {
            Transform sheen = m_sheens[i].Transform;
            float width = sheen.Rect.Width;
            Vector3 position = sheen.LocalPosition;
            float x = position.X + (rootWidth * deltaTime);
            if (x > (rootWidth / 2f) + (width / 2f))
            {
                x -= rootWidth + width + (rootWidth * m_delay);
            }

            sheen.LocalPosition = new Vector3(x, position.Y, position.Z);
        }
    }
}

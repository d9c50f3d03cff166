using Engine;

namespace Game;

/// <summary>
/// Shows a sliced image's fill fraction as its width from the left, so a rounded bar keeps round ends at every
/// fraction (a filled image would stretch them). The image stays sliced; its fill amount is only read.
/// </summary>
public sealed class UISlicedFill : Component
{
    private Image? m_image;
    private float m_shown = -1f;

    protected override void OnCreate() => Apply();

    protected override void OnLateUpdate(float deltaTime) => Apply();

    private void Apply()
    {
        if (m_image is null)
        {
            return;
        }

        float fraction = System.Math.Clamp(m_image.FillAmount, 0f, 1f);
        if (fraction == m_shown)
        {
            return;
        }

        m_shown = fraction;
        Transform.AnchorMin = new System.Numerics.Vector2(0f, Transform.AnchorMin.Y);
        Transform.AnchorMax = new System.Numerics.Vector2(fraction, Transform.AnchorMax.Y);
        m_image.Enabled = fraction > 0f;
    }
}

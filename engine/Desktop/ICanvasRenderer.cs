using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws a scene's frame. Called once per frame with the canvas render texture as the target, in
/// render-texture pixels (y down, see <see cref="CanvasSpace"/>) and the default alpha blending.
/// </summary>
public interface ICanvasRenderer
{
    void Draw(Scene scene);
}

/// <summary>The renderer until content is drawn: clears the canvas to one colour.</summary>
public sealed class ClearCanvasRenderer : ICanvasRenderer
{
    /// <summary>The dark blue-grey the canvas shows where nothing is drawn.</summary>
    public static readonly Engine.Color DefaultColor = new(0.08f, 0.09f, 0.12f, 1f);

    private readonly Raylib_cs.Color m_color;

    public ClearCanvasRenderer()
        : this(DefaultColor)
    {
    }

    public ClearCanvasRenderer(Engine.Color color)
    {
        m_color = RaylibColors.From(color);
    }

    public void Draw(Scene scene) => Raylib.ClearBackground(m_color);
}

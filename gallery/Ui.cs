using System;
using System.Numerics;
using Engine;

namespace Gallery;

/// <summary>
/// Builds the plain pieces of a page in code: panels, labels, buttons and bars, placed by their top-left
/// corner in their parent's rectangle (x to the right, y downwards), so a page reads like a layout sketch.
/// </summary>
public sealed class Ui
{
    public static readonly Color Background = Hex("#121829");
    public static readonly Color Panel = Hex("#1E2844");
    public static readonly Color PanelLight = Hex("#2A3760");
    public static readonly Color Accent = Hex("#FFC93A");
    public static readonly Color TextColor = Hex("#FFF4BF");
    public static readonly Color Muted = Hex("#A9B4D6");
    public static readonly Color ButtonColor = Hex("#3559B5");
    public static readonly Color Good = Hex("#5BD17A");
    public static readonly Color Bad = Hex("#F0626B");

    public Ui(Font text, Font display)
    {
        TextFont = text ?? throw new ArgumentNullException(nameof(text));
        DisplayFont = display ?? throw new ArgumentNullException(nameof(display));
    }

    /// <summary>The font of labels and buttons.</summary>
    public Font TextFont { get; }

    /// <summary>The font of titles.</summary>
    public Font DisplayFont { get; }

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out Color color) ? color : throw new ArgumentException($"not a colour: '{hex}'", nameof(hex));

    /// <summary>Places <paramref name="transform"/> with its top-left corner at (x, y) of its parent, w wide and h high.</summary>
    public static void Place(Transform transform, float x, float y, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.AnchorMin = new Vector2(0f, 1f);
        transform.AnchorMax = new Vector2(0f, 1f);
        transform.Pivot = new Vector2(0f, 1f);
        transform.SizeDelta = new Vector2(w, h);
        transform.AnchoredPosition = new Vector2(x, -y);
    }

    /// <summary>Makes <paramref name="transform"/> fill its parent.</summary>
    public static void Fill(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.One;
        transform.Pivot = new Vector2(0.5f, 0.5f);
        transform.SizeDelta = Vector2.Zero;
        transform.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The lowest and highest corner of <paramref name="transform"/>'s rectangle in canvas units (y up), where pointers are.</summary>
    public static (Vector2 Min, Vector2 Max) CanvasBounds(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Span<Vector2> corners = stackalloc Vector2[4];
        transform.GetWorldCorners(corners);
        return (Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])),
            Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])));
    }

    /// <summary>An empty object placed in <paramref name="parent"/>.</summary>
    public static Transform Node(Transform parent, string name, float x, float y, float w, float h)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = new SceneObject(name, parent.SceneObject.Scene);
        sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        Place(sceneObject.Transform, x, y, w, h);
        return sceneObject.Transform;
    }

    /// <summary>A plain coloured rectangle that does not take clicks.</summary>
    public static Image Rect(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        Image image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public Text Label(Transform parent, string name, string text, float x, float y, float w, float h,
        int size = 40, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        Text label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Text>();
        label.Font = TextFont;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? TextColor;
        label.RaycastTarget = false;
        label.Value = text;
        return label;
    }

    /// <summary>A title in the display font.</summary>
    public Text Title(Transform parent, string name, string text, float x, float y, float w, float h, int size = 64)
    {
        Text title = Label(parent, name, text, x, y, w, h, size, TextAnchor.MiddleLeft, Accent);
        title.Font = DisplayFont;
        return title;
    }

    /// <summary>A button named <paramref name="name"/> (the name a script clicks) showing <paramref name="caption"/> (none when empty).</summary>
    public Button Button(Transform parent, string name, string caption, float x, float y, float w, float h, Action onClick,
        int size = 40, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        Image image = Node(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        Button button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AddListener(onClick);
        if (caption.Length > 0)
        {
            Text label = Label(image.Transform, "Caption", caption, 0f, 0f, w, h, size, TextAnchor.MiddleCenter, Color.White);
            Fill(label.Transform);
        }

        return button;
    }

    /// <summary>A horizontal bar whose filled share is <see cref="Image.FillAmount"/> of the returned image.</summary>
    public static Image Bar(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        Rect(parent, name + "Track", x, y, w, h, Ui.Panel);
        Image fill = Rect(parent, name, x, y, w, h, color);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}

namespace Engine.UI;

/// <summary>
/// A control the pointer presses: interactable or not, with tint colours (normal, highlighted, pressed,
/// disabled) multiplied into its target graphic. A press and release on it clicks it.
/// </summary>
public abstract class Selectable : Component
{
    private bool m_interactable = true;
    private Graphic? m_targetGraphic;
    private Color m_normalColor = Color.White;
    private Color m_highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    private Color m_pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    private Color m_disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private Graphic? m_tintedGraphic;

    public bool Interactable
    {
        get => m_interactable;
        set
        {
            m_interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the control's state by its tint.</summary>
    public Graphic? TargetGraphic
    {
        get => m_targetGraphic;
        set
        {
            if (m_tintedGraphic is not null)
            {
                m_tintedGraphic.TintMultiplier = Color.White;
                m_tintedGraphic = null;
            }

            m_targetGraphic = value;
            ApplyTint();
        }
    }

    public Color NormalColor { get => m_normalColor; set { m_normalColor = value; ApplyTint(); } }

    public Color HighlightedColor { get => m_highlightedColor; set { m_highlightedColor = value; ApplyTint(); } }

    public Color PressedColor { get => m_pressedColor; set { m_pressedColor = value; ApplyTint(); } }

    public Color DisabledColor { get => m_disabledColor; set { m_disabledColor = value; ApplyTint(); } }

    /// <summary>True while the pointer that went down on this control is held.</summary>
    public bool IsPressed { get; private set; }

    public bool IsHighlighted { get; private set; }

    /// <summary>Interactable itself, live, and under no canvas group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!m_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            CanvasGroup? group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled && !group.Interactable)
            {
                return false;
            }
        }

        return true;
    }

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        ApplyTint();
    }

    internal void SetHighlighted(bool highlighted)
    {
        IsHighlighted = highlighted;
        ApplyTint();
    }

    /// <summary>Called by the pointer dispatcher when a press and release both land on this control.</summary>
    internal void Click()
    {
        if (IsInteractable())
        {
            OnClicked();
        }
    }

    protected abstract void OnClicked();

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHighlighted = false;
        ApplyTint();
    }

    // Canvas groups can change interactability without telling the control; the late update catches it.
    protected override void OnLateUpdate(float deltaTime) => ApplyTint();

    private void ApplyTint()
    {
        Graphic? graphic = m_targetGraphic;
        if (graphic is null)
        {
            return;
        }

        m_tintedGraphic = graphic;
        Color tint = !IsInteractable() ? m_disabledColor
            : IsPressed ? m_pressedColor
            : IsHighlighted ? m_highlightedColor
            : m_normalColor;
        if (graphic.TintMultiplier != tint)
        {
            graphic.TintMultiplier = tint;
        }
    }
}

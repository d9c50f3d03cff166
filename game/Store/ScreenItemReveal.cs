using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The reveal of a purchase. A chest's: the closed chest over god rays and a glow until "OK" opens it, then the
/// open chest with the item, what it is in words and sparkles. A pack bought as it stands shows no chest: the item
/// itself, large, over the rays, at once.
/// </summary>
/// <remarks>
/// The effects sit on canvases and renderers of their own; <see cref="Init"/> lifts them by the screen's
/// sorting order so they stay layered above the screen wherever the screen stack puts it.
/// </remarks>
public sealed class ScreenItemReveal : Screen
{
    private Image? m_imageChestClosed;
    private Image? m_imageChestOpen;
    private Image? m_imageIcon;
    private Image? m_imageHalo;
    private Text? m_textAmount;
    private Text? m_textDetail;
    private Canvas? m_canvas;
    private GodRayEffect? m_godRays;
    private ParticleRenderer? m_sparkles;
    private Canvas? m_canvasItemContainer;
    // The hint, the title and the button, above every effect so the button stays reachable.
    private Canvas? m_canvasForeground;
    private SceneObject? m_closedOnly;
    private SceneObject? m_openOnly;
    private LocalizedTextComponent? m_buttonLabel;
    private string m_openLabelKey = "OPEN";
    private string m_okLabelKey = "OK";
    private string m_collectLabelKey = "COLLECT";
    private Vector2 m_itemWithoutChestPosition = new(0f, -60f);
    private Vector2 m_itemWithoutChestSize = new(440f, 440f);

    [NonSerialized]
    private bool m_isOpen;

    public bool isOpen => m_isOpen;

    public Sprite? icon => m_imageIcon?.Sprite;

    /// <summary>What was won, in words.</summary>
    public string itemText => m_textAmount?.Value ?? string.Empty;

    /// <summary>The second line (a symbol's level progress); empty for none.</summary>
    public string detailText => m_textDetail?.Value ?? string.Empty;

    public void Init(Sprite? icon, string item, string detail)
    {
        if (m_imageIcon is not null)
        {
            m_imageIcon.Sprite = icon;
        }

        if (m_textAmount is not null)
        {
            m_textAmount.Value = item ?? string.Empty;
        }

        if (m_textDetail is not null)
        {
            m_textDetail.Value = detail ?? string.Empty;
            m_textDetail.SceneObject.SetActive(m_textDetail.Value.Length > 0);
        }

        int layer = Require(m_canvas, "m_canvas").SortingOrder;
        Require(m_godRays, "m_godRays").Init(layer);
        Require(m_sparkles, "m_sparkles").SortingOrder += layer;
        Require(m_canvasItemContainer, "m_canvasItemContainer").SortingOrder += layer;
        if (m_canvasForeground is not null)
        {
            m_canvasForeground.SortingOrder += layer;
        }
    }

    /// <summary>Shows <paramref name="closed"/> and <paramref name="open"/> as the chest; a null one keeps the screen's own.</summary>
    public void SetChest(Sprite? closed, Sprite? open)
    {
        if (closed is not null && m_imageChestClosed is not null)
        {
            m_imageChestClosed.Sprite = closed;
        }

        if (open is not null && m_imageChestOpen is not null)
        {
            m_imageChestOpen.Sprite = open;
        }
    }

    /// <summary>Shows the item at once where the chest would stand, larger, with no chest and "Collect" on the button.</summary>
    public void ShowWithoutChest()
    {
        Open();
        m_imageChestOpen?.SceneObject.SetActive(false);
        if (m_imageIcon is not null)
        {
            m_imageIcon.Transform.AnchoredPosition = m_itemWithoutChestPosition;
            m_imageIcon.Transform.SizeDelta = m_itemWithoutChestSize;
        }

        if (m_imageHalo is not null)
        {
            m_imageHalo.Transform.AnchoredPosition = m_itemWithoutChestPosition;
            m_imageHalo.Transform.SizeDelta = m_itemWithoutChestSize * 1.5f;
        }

        m_buttonLabel?.UpdateText(m_collectLabelKey);
    }

    /// <summary>Swaps the closed chest for the open one and shows the item with its sparkles.</summary>
    public void Open()
    {
        m_isOpen = true;
        m_imageChestClosed?.SceneObject.SetActive(false);
        m_imageChestOpen?.SceneObject.SetActive(true);
        m_canvasItemContainer?.SceneObject.SetActive(true);
        m_closedOnly?.SetActive(false);
        m_openOnly?.SetActive(true);
        m_buttonLabel?.UpdateText(m_okLabelKey);
        if (m_sparkles?.ParticleSystem is { } sparkles)
        {
            sparkles.SceneObject.SetActive(true);
            sparkles.Play();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Require(m_canvas, "m_canvas").RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        m_imageChestClosed?.SceneObject.SetActive(true);
        m_imageChestOpen?.SceneObject.SetActive(false);
        m_canvasItemContainer?.SceneObject.SetActive(false);
        m_closedOnly?.SetActive(true);
        m_openOnly?.SetActive(false);
        m_buttonLabel?.UpdateText(m_openLabelKey);
    }

    private T Require<T>(T? reference, string field) where T : class =>
        reference ?? throw new InvalidOperationException($"ScreenItemReveal on '{Name}' has no {field}; set it in its template.");
}

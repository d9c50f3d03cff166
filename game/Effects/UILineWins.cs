using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// What a paying line says while it flashes: its amount on the line, between its first and last winning cells, in the
/// counters' digit face on a pill; and the win box counting from the lines before to the total with this one.
/// </summary>
/// <remarks>
/// Presentation only: the machine has already credited and counted every line; this shows them arriving. Main thread;
/// the label's and the count's delegates are made once, so a spin's lines allocate nothing.
/// </remarks>
public sealed class UILineWins : Component
{
    private const float c_popDuration = 0.18f;
    private const float c_popFrom = 0.4f;

    // The label's share of the line's flash it stays up, so two labels never show at once.
    private const float c_shownShare = 0.92f;

    private Transform? m_label;
    private Text? m_textAmount;

    // The label's own layer, above the drawn lines; its template order counts from the screen's.
    private Canvas? m_canvas;

    [NonSerialized]
    private TweenHandle m_pop;
    [NonSerialized]
    private Action<float>? m_scaleLabel;
    [NonSerialized]
    private CountUp? m_winBoxCount;
    [NonSerialized]
    private Text? m_winBox;
    [NonSerialized]
    private float m_shownLeft;

    /// <summary>Whether a line's amount shows now.</summary>
    public bool isShown => m_label is not null && m_label.SceneObject.ActiveSelf;

    /// <summary>The amount shown on the line, or empty.</summary>
    public string amountText => isShown ? m_textAmount?.Value ?? string.Empty : string.Empty;

    /// <summary>Where the label stands, in world units (the middle of the line's run).</summary>
    public Vector3 labelPosition => m_label?.Position ?? Vector3.Zero;

    /// <summary>
    /// Shows <paramref name="amount"/> on the run of <paramref name="count"/> cells of <paramref name="payLine"/> for
    /// most of <paramref name="duration"/> seconds (the line's flash), and counts <paramref name="winBox"/> from
    /// <paramref name="totalBefore"/> to <paramref name="totalBefore"/> + <paramref name="amount"/> meanwhile.
    /// </summary>
    public void Show(PayLine payLine, int count, IReadOnlyList<ReelVisual> reels, long amount, long totalBefore, Text? winBox, float duration)
    {
        ArgumentNullException.ThrowIfNull(payLine);
        ArgumentNullException.ThrowIfNull(reels);
        Transform label = m_label ?? throw Missing("m_label");
        int last = Math.Clamp(count, 1, reels.Count) - 1;
        Vector3 first = reels[0].GetDisplayedSymbolPosition(payLine.line[0]);
        Vector3 end = reels[last].GetDisplayedSymbolPosition(payLine.line[last]);
        label.Position = (first + end) * 0.5f;
        (m_textAmount ?? throw Missing("m_textAmount")).SetNumber(amount);
        label.SceneObject.SetActive(true);
        label.LocalScale = new Vector3(c_popFrom, c_popFrom, 1f);
        m_pop.Kill();
        m_pop = Tweens.Float(c_popFrom, 1f, MathF.Min(c_popDuration, duration * 0.5f), m_scaleLabel ??= ScaleLabel, Easing.OutBack);
        m_shownLeft = duration * c_shownShare;

        if (winBox is not null)
        {
            if (!ReferenceEquals(winBox, m_winBox))
            {
                m_winBox = winBox;
                m_winBoxCount = new CountUp(Tweens, value => m_winBox!.SetNumber(value));
            }

            m_winBoxCount!.Start(totalBefore, totalBefore + amount, duration * c_shownShare, Ease.OutQuad, null);
        }
    }

    /// <summary>Draws the label above the screen whose canvas has <paramref name="screenOrder"/>; called once, as the screen enters.</summary>
    public void LiftAbove(int screenOrder)
    {
        if (m_canvas is not null)
        {
            m_canvas.SortingOrder += screenOrder;
        }
    }

    /// <summary>Takes the label down and stops a running count where it stands, as when a new spin clears the win box.</summary>
    public void Hide()
    {
        m_pop.Kill();
        m_winBoxCount?.Stop();
        m_shownLeft = 0f;
        m_label?.SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_label?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (m_shownLeft <= 0f)
        {
            return;
        }

        m_shownLeft -= deltaTime;
        if (m_shownLeft <= 0f)
        {
            m_label?.SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        m_pop.Kill();
        m_winBoxCount?.Stop();
    }

    private void ScaleLabel(float scale)
    {
        if (m_label is not null)
        {
            m_label.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private TweenEngine Tweens => (SceneObject.Scene ?? throw new InvalidOperationException($"UILineWins on '{Name}' is in no scene.")).Tweens;

    private InvalidOperationException Missing(string field) =>
        new($"UILineWins on '{Name}' has no {field}; set it in its template.");
}

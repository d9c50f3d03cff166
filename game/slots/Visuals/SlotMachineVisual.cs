using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Game.Slots;

/// <summary>
/// The machine's view as far as the play state needs it: bet and payout texts, and flashes and fade-ins that
/// end after their durations. The drawn reels and lines replace this view.
/// </summary>
public sealed class SlotMachineVisual : Component, ISlotMachineView
{
    private Text? m_textBet;
    private Text? m_textPayout;
    [NonSerialized]
    private readonly List<IReelView> m_reelVisuals = new();
    [NonSerialized]
    private float m_timeLeft;
    [NonSerialized]
    private int m_callbackIndex = -1;

    public event Action OnFlashPayLineCompleteEvent = delegate { };

    public event Action OnFadeInPayLinesCompleteEvent = delegate { };

    public void Init(Configuration configuration, List<Sprite?> symbolSprites, int numPayLines)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        m_reelVisuals.Clear();
        for (int i = 0; i < configuration.numReels; i++)
        {
            m_reelVisuals.Add(new StillReel());
        }
    }

    public IReadOnlyList<IReelView> GetReelVisuals() => m_reelVisuals;

    public void RefreshBet(int bet) => SetNumber(m_textBet, bet);

    public void RefreshPayout(int payout) => SetNumber(m_textPayout, payout);

    public void ClearPayLines() => m_callbackIndex = -1;

    public void UpdatePaying(float deltaTime)
    {
        if (m_callbackIndex < 0)
        {
            return;
        }

        m_timeLeft -= deltaTime;
        if (m_timeLeft > 0f)
        {
            return;
        }

        int callback = m_callbackIndex;
        m_callbackIndex = -1;
        if (callback == 0)
        {
            OnFlashPayLineCompleteEvent();
        }
        else
        {
            OnFadeInPayLinesCompleteEvent();
        }
    }

    public void FlashPayLine(PayLine payLine, float duration)
    {
        m_timeLeft = duration;
        m_callbackIndex = 0;
    }

    public void FadeInPayLines(List<PayLine> payLines, float duration)
    {
        m_timeLeft = duration;
        m_callbackIndex = 1;
    }

    private static void SetNumber(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private sealed class StillReel : IReelView
    {
        public void LoadSymbols(int[] strip)
        {
        }

        public void UpdateReel(float position)
        {
        }
    }
}

using System;
using System.Collections.Generic;

namespace Game.Slots;

/// <summary>
/// The machine's model: holds the bet, spins the reels, reads the grid when the last reel stops, classifies the
/// result and pays the lines one after another while the view flashes them.
/// </summary>
/// <remarks>
/// Main thread only; the play state forwards each frame's update. Events of one spin: <see cref="OnSlotResultEvent"/>,
/// then, when lines pay, the flashes, the fade-in and <see cref="OnPayoutCompleteEvent"/>; <see cref="OnSpinCompleteEvent"/> last.
/// </remarks>
public sealed class SlotMachine : IDisposable
{
    public enum State
    {
        Idle = 0,
        Spinning = 1,
        Paying = 2,
    }

    public enum SpinResult
    {
        Success = 0,
        FailedNotReady = 1,
        FailedInsufficientCredits = 2,
    }

    public enum SlotResult
    {
        Lose = 0,
        Win = 1,
        BigWin = 2,
        Jackpot = 3,
    }

    private readonly Configuration m_configuration;
    private PayTable m_payTable;
    private readonly ISlotMachineView m_visual;
    private State m_state;
    private readonly List<Reel> m_reels = new();
    private int m_bet;
    private List<PayLineMatch>? m_matches;

    // Buffers of the spin path, made once so spins allocate nothing.
    private readonly List<PayLineMatch> m_matchesBuffer = new();
    private readonly List<PayLine> m_fadeInLines = new();
    private readonly int[,] m_grid;
    private readonly int[] m_column;
    private int[] m_strip = Array.Empty<int>();
    private int m_matchIndex;
    private int m_payout;
    private SlotResult m_spinResult;
    private int m_spinPayout;
    private float m_presentationSpeed = 1f;
    private readonly bool[] m_anticipating;
    private readonly bool[,] m_promisingCells;
    private readonly OutcomeGenerator m_outcomeGenerator;
    private readonly IRandomSource m_random;
    private bool m_disposed;

    public SlotMachine(Configuration configuration, PayTable payTable, OutcomeGenerator outcomeGenerator, ISlotMachineView visual, int initialBet)
        : this(configuration, payTable, outcomeGenerator, visual, initialBet, EngineRandomSource.FromActiveScene())
    {
    }

    public SlotMachine(Configuration configuration, PayTable payTable, OutcomeGenerator outcomeGenerator, ISlotMachineView visual, int initialBet, IRandomSource random)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_payTable = payTable ?? throw new ArgumentNullException(nameof(payTable));
        m_outcomeGenerator = outcomeGenerator ?? throw new ArgumentNullException(nameof(outcomeGenerator));
        m_visual = visual ?? throw new ArgumentNullException(nameof(visual));
        m_random = random ?? throw new ArgumentNullException(nameof(random));
        m_state = State.Idle;
        m_grid = new int[configuration.numReels, configuration.numDisplayedRows];
        m_column = new int[configuration.numDisplayedRows];
        m_anticipating = new bool[configuration.numReels];
        m_promisingCells = new bool[configuration.numReels, configuration.numDisplayedRows];

        m_visual.OnFlashPayLineCompleteEvent += OnFlashPayLineComplete;
        m_visual.OnFadeInPayLinesCompleteEvent += OnFadeInPayLinesComplete;

        IReadOnlyList<IReelView> reelViews = m_visual.GetReelVisuals();
        if (reelViews.Count < configuration.numReels)
        {
            throw new ArgumentException($"the view has {reelViews.Count} reel views for {configuration.numReels} reels", nameof(visual));
        }

        for (int i = 0; i < configuration.numReels; i++)
        {
            var reel = new Reel(configuration, reelViews[i]);
            var column = new int[configuration.numDisplayedRows];
            for (int row = 0; row < column.Length; row++)
            {
                column[row] = m_random.Range(0, configuration.numSymbols);
            }

            reel.Load(GenerateSymbols(configuration.numDisplayedRows + configuration.numBufferRows + configuration.spinCount, column));
            m_reels.Add(reel);
        }

        m_bet = initialBet;
        m_visual.RefreshBet(m_bet);
        m_visual.RefreshPayout(0);
    }

    /// <summary>Total coins of the spin, raised when the final fade-in ends.</summary>
    public event Action<int>? OnPayoutCompleteEvent;

    /// <summary>The spin's class, raised once per spin before any payout.</summary>
    public event Action<SlotResult>? OnSlotResultEvent;

    /// <summary>The last event of every spin.</summary>
    public event Action? OnSpinCompleteEvent;

    /// <summary>Raised as the reels start to spin.</summary>
    public event Action? OnReelsStartedEvent;

    /// <summary>Raised with a reel's index (0 the leftmost) as that reel stops.</summary>
    public event Action<int>? OnReelStoppedEvent;

    /// <summary>
    /// Raised with a reel's index as that reel starts to spin on in anticipation, when the reel before it stops; it
    /// then stops <see cref="Anticipation.c_extraSymbols"/> symbols later than it would have.
    /// </summary>
    public event Action<int>? OnReelAnticipationEvent;

    /// <summary>Raised with the line's index in the spin's matches as each paying line starts to flash.</summary>
    public event Action<int>? OnPayLineFlashedEvent;

    /// <summary>
    /// How fast the presentation runs: 1 as configured; above 1 the reels turn and the lines flash that many times
    /// faster. Outcomes, payouts and the order of events are the same at every speed.
    /// </summary>
    public float presentationSpeed
    {
        get => m_presentationSpeed;
        set => m_presentationSpeed = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The presentation's speed must be above 0.");
    }

    /// <summary>
    /// Whether reels spin on while the stopped ones could still make the jackpot or five of a kind (see
    /// <see cref="Anticipation"/>); on by default. Outcomes, payouts and the order of events are the same either way.
    /// </summary>
    public bool isAnticipationEnabled { get; set; } = true;

    /// <summary>Seconds until reel <paramref name="reel"/> stops at the present speed of the presentation; 0 when it is idle.</summary>
    public float GetSecondsToStop(int reel) => m_reels[reel].remainingSymbols / (m_configuration.reelSpeed * m_presentationSpeed);

    public State state => m_state;

    /// <summary>The paying lines of the spin being paid, in the order they flash; null outside the payout.</summary>
    public IReadOnlyList<PayLineMatch>? payingMatches => m_matches;

    /// <summary>The class of the spin accepted last, known from its outcome as soon as it is accepted.</summary>
    public SlotResult spinResult => m_spinResult;

    /// <summary>The line payout of the spin accepted last, known as soon as it is accepted; the reels then show it arriving.</summary>
    public int spinPayout => m_spinPayout;

    public int bet => m_bet;

    public IReadOnlyList<Reel> reels => m_reels;

    public PayTable payTable => m_payTable;

    public void RefreshPayTable(PayTable payTable) => m_payTable = payTable ?? throw new ArgumentNullException(nameof(payTable));

    public bool TryIncreaseBet()
    {
        if (m_state != State.Idle || m_bet > m_configuration.maxBet - m_configuration.betIncrement)
        {
            return false;
        }

        ChangeBet(m_configuration.betIncrement);
        return true;
    }

    public bool TryDecreaseBet()
    {
        if (m_state != State.Idle || m_bet < m_configuration.minBet + m_configuration.betIncrement)
        {
            return false;
        }

        ChangeBet(-m_configuration.betIncrement);
        return true;
    }

    /// <summary>Adds <paramref name="bet"/> (possibly negative) to the current bet and shows it.</summary>
    public void ChangeBet(int bet)
    {
        m_bet += bet;
        m_visual.RefreshBet(m_bet);
    }

    /// <summary>Spins when idle and the credits cover the bet; <paramref name="bet"/> always gets the current bet.</summary>
    public SpinResult TrySpin(int credits, out int bet)
    {
        bet = m_bet;
        if (m_state != State.Idle)
        {
            return SpinResult.FailedNotReady;
        }

        if (credits < m_bet)
        {
            return SpinResult.FailedInsufficientCredits;
        }

        Spin();
        return SpinResult.Success;
    }

    public void Spin()
    {
        m_state = State.Spinning;
        m_visual.ClearPayLines();
        m_visual.RefreshPayout(0);
        int[][] outcome = m_outcomeGenerator.GetOutcome();
        Foresee(outcome);
        if (isAnticipationEnabled)
        {
            Anticipation.FindReels(m_grid, m_payTable.payLines, m_anticipating);
        }
        else
        {
            Array.Clear(m_anticipating);
        }

        // An anticipating reel stops that much later than the one before it, and so does every reel after it.
        int extra = 0;
        for (int i = 0; i < m_reels.Count; i++)
        {
            extra += m_anticipating[i] ? Anticipation.c_extraSymbols : 0;
            m_reels[i].Load(GenerateSymbols(m_configuration.spinCount + (i * m_configuration.spinOffset) + extra, outcome[i], ref m_strip));
            m_reels[i].Spin();
        }

        OnReelsStartedEvent?.Invoke();
    }

    // The grid the reels stop on is the outcome, so what the spin pays is known before they move.
    private void Foresee(int[][] outcome)
    {
        for (int reel = 0; reel < m_configuration.numReels; reel++)
        {
            for (int row = 0; row < m_configuration.numDisplayedRows; row++)
            {
                m_grid[reel, row] = outcome[reel][row];
            }
        }

        m_payTable.FindMatches(m_grid, m_configuration, m_matchesBuffer);
        m_spinResult = Classify(m_matchesBuffer.Count, m_payTable.payLines.Count, m_grid);
        m_spinPayout = 0;
        for (int i = 0; i < m_matchesBuffer.Count; i++)
        {
            m_spinPayout += m_bet * m_payTable.GetPayout(m_matchesBuffer[i]);
        }

        m_matchesBuffer.Clear();
    }

    public void Update(float deltaTime)
    {
        deltaTime *= m_presentationSpeed;
        switch (m_state)
        {
            case State.Paying:
                m_visual.UpdatePaying(deltaTime);
                break;
            case State.Spinning:
                int idle = 0;
                for (int i = 0; i < m_reels.Count; i++)
                {
                    bool wasSpinning = m_reels[i].state == Reel.State.Spinning;
                    m_reels[i].Update(deltaTime);
                    if (m_reels[i].state == Reel.State.Idle)
                    {
                        idle++;
                        if (wasSpinning)
                        {
                            OnReelStoppedEvent?.Invoke(i);
                            StartAnticipation(i + 1);
                        }
                    }
                }

                if (idle == m_reels.Count)
                {
                    HandleSpinComplete();
                }

                break;
        }
    }

    // The reel after one that stopped spins on in anticipation when the spin lets it, and the stopped cells that
    // promise the big result draw the eye.
    private void StartAnticipation(int reel)
    {
        if (reel < m_reels.Count && m_anticipating[reel] && m_reels[reel].state == Reel.State.Spinning)
        {
            m_reels[reel].SetAnticipating(true);
            Anticipation.MarkPromisingCells(m_grid, reel, m_payTable.payLines, m_promisingCells);
            for (int stopped = 0; stopped < reel; stopped++)
            {
                for (int row = 0; row < m_configuration.numDisplayedRows; row++)
                {
                    if (m_promisingCells[stopped, row])
                    {
                        m_reels[stopped].HighlightCell(row);
                    }
                }
            }

            OnReelAnticipationEvent?.Invoke(reel);
        }
    }

    public void HandleSpinComplete()
    {
        m_state = State.Idle;
        FillSymbols(m_grid);
        CheckPayout(m_grid);
    }

    /// <summary>What the reels show, [reel, row].</summary>
    public int[,] GetSymbols()
    {
        var grid = new int[m_configuration.numReels, m_configuration.numDisplayedRows];
        FillSymbols(grid);
        return grid;
    }

    private void FillSymbols(int[,] grid)
    {
        int[] column = m_column;
        for (int reel = 0; reel < m_reels.Count; reel++)
        {
            m_reels[reel].CopyDisplayedSymbols(column);
            for (int row = 0; row < column.Length; row++)
            {
                grid[reel, row] = column[row];
            }
        }
    }

    public void CheckPayout(int[,] symbols)
    {
        m_payTable.FindMatches(symbols, m_configuration, m_matchesBuffer);
        m_matches = m_matchesBuffer;
        SlotResult result = Classify(m_matches.Count, m_payTable.payLines.Count, symbols);
        OnSlotResultEvent?.Invoke(result);
        if (m_matches.Count > 0)
        {
            m_state = State.Paying;
            PayoutNextLine();
        }
        else
        {
            PrepareForNextSpin();
            OnSpinCompleteEvent?.Invoke();
        }
    }

    /// <summary>Every line paying is a jackpot when one symbol fills the grid, else a big win; any match is a win.</summary>
    public static SlotResult Classify(int numMatches, int numPayLines, int[,] symbols)
    {
        if (numMatches == numPayLines)
        {
            return IsJackpot(symbols) ? SlotResult.Jackpot : SlotResult.BigWin;
        }

        return numMatches > 0 ? SlotResult.Win : SlotResult.Lose;
    }

    /// <summary>The same for a flat grid.</summary>
    public static SlotResult Classify(int numMatches, int numPayLines, ReadOnlySpan<int> cells)
    {
        if (numMatches == numPayLines)
        {
            return cells.IndexOfAnyExcept(cells[0]) < 0 ? SlotResult.Jackpot : SlotResult.BigWin;
        }

        return numMatches > 0 ? SlotResult.Win : SlotResult.Lose;
    }

    /// <summary>True when every cell holds the same symbol.</summary>
    public static bool IsJackpot(int[,] symbols)
    {
        ArgumentNullException.ThrowIfNull(symbols);
        int first = symbols[0, 0];
        foreach (int symbol in symbols)
        {
            if (symbol != first)
            {
                return false;
            }
        }

        return true;
    }

    public void Payout()
    {
        m_state = State.Paying;
        PayoutNextLine();
    }

    public void PayoutNextLine()
    {
        List<PayLineMatch> matches = m_matches ?? throw new InvalidOperationException("no spin is being paid");
        PayLineMatch match = matches[m_matchIndex];
        m_payout += m_bet * m_payTable.GetPayout(match);
        m_visual.FlashPayLine(match.payLine, GetFlashDuration(matches.Count));
        m_visual.RefreshPayout(m_payout);
        OnPayLineFlashedEvent?.Invoke(m_matchIndex);
    }

    /// <summary>Seconds each of <paramref name="numMatches"/> paying lines flashes.</summary>
    public float GetFlashDuration(int numMatches) =>
        MathF.Min(m_configuration.payLinesFlashPreferredDuration, m_configuration.payLinesFlashMaxDuration / numMatches);

    public void FadeInPayLines()
    {
        List<PayLineMatch> matches = m_matches ?? throw new InvalidOperationException("no spin is being paid");
        List<PayLine> lines = m_fadeInLines;
        lines.Clear();
        for (int i = 0; i < matches.Count; i++)
        {
            lines.Add(matches[i].payLine);
        }

        m_visual.FadeInPayLines(lines, m_configuration.payLinesFlashPreferredDuration);
    }

    public void PrepareForNextSpin()
    {
        m_state = State.Idle;
        m_matches = null;
        m_matchIndex = 0;
        m_payout = 0;
    }

    public void OnFlashPayLineComplete()
    {
        m_matchIndex++;
        if (m_matches is not null && m_matchIndex < m_matches.Count)
        {
            PayoutNextLine();
        }
        else
        {
            FadeInPayLines();
        }
    }

    public void OnFadeInPayLinesComplete()
    {
        OnPayoutCompleteEvent?.Invoke(m_payout);
        PrepareForNextSpin();
        OnSpinCompleteEvent?.Invoke();
    }

    /// <summary>
    /// <paramref name="count"/> random symbols, with the outcome column placed just before the last buffer symbols,
    /// so a reel that stops at its strip's end shows the column.
    /// </summary>
    public int[] GenerateSymbols(int count, int[] outcomeSymbols)
    {
        int[] result = new int[count];
        GenerateSymbols(count, outcomeSymbols, ref result);
        return result;
    }

    // Into the buffer, grown when too short; the span is valid until the next call.
    private ReadOnlySpan<int> GenerateSymbols(int count, int[] outcomeSymbols, ref int[] buffer)
    {
        ArgumentNullException.ThrowIfNull(outcomeSymbols);
        if (buffer.Length < count)
        {
            buffer = new int[count];
        }

        Span<int> result = buffer.AsSpan(0, count);
        int k = m_configuration.numBufferRows / 2;
        int start = count - k - outcomeSymbols.Length;
        for (int i = 0; i < count; i++)
        {
            int drawn = m_random.Range(0, m_configuration.numSymbols);
            result[i] = i >= start && i < count - k ? outcomeSymbols[i - start] : drawn;
        }

        return result;
    }

    /// <summary>Unsubscribes from the view.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        m_disposed = true;
        m_visual.OnFlashPayLineCompleteEvent -= OnFlashPayLineComplete;
        m_visual.OnFadeInPayLinesCompleteEvent -= OnFadeInPayLinesComplete;
    }
}

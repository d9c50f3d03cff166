using System;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Slots;
using Game.Tests.Slots.Visuals;

namespace Benchmarks;

/// <summary>
/// Frames of the shipped machine view driven by the real machine: while the five reels spin, and while the
/// fifty pay lines of a full grid flash one after another. Figures are per frame; steady frames allocate nothing.
/// </summary>
/// <remarks>
/// A spin's own start and stop (new strips, the grid read, the matches) and the final fade-in are outside the
/// measured frames. <see cref="Symbol"/> picks the full grid's symbol: the rarest one's running payout passes
/// 65,535 coins, past which the payout text is a new string at each line.
/// </remarks>
[MemoryDiagnoser]
public class ReelBenchmarks
{
    private const float c_frame = 1f / 60f;

    // The last reel stops on the hundredth frame of a spin; the fifty flashes of 0.1 s take 300 frames.
    private const int c_spinFrames = 99;
    private const int c_flashFrames = 299;

    private HeadlessHost m_host = null!;
    private SlotMachine m_machine = null!;
    private SlotMachineVisual m_visual = null!;
    private int[,] m_fullGrid = new int[0, 0];

    [Params(0, 4)]
    public int Symbol { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The shipped configuration's pay table and symbols, as a new save plays them.
        var configuration = new Configuration();
        MachineViewRig rig = ShippedMachine.Rig(seed: 5);
        m_host = rig.Host;
        m_machine = rig.Machine;
        m_visual = rig.Visual;

        m_fullGrid = new int[configuration.numReels, configuration.numDisplayedRows];
        for (int reel = 0; reel < configuration.numReels; reel++)
        {
            for (int row = 0; row < configuration.numDisplayedRows; row++)
            {
                m_fullGrid[reel, row] = Symbol;
            }
        }

        // Two whole spins and a whole payout warm every list, cache and pool before measuring.
        for (int i = 0; i < 2; i++)
        {
            StartSpin();
            FinishPath();
        }

        StartFlashing();
        FinishPath();
    }

    [IterationSetup(Target = nameof(SpinningFrame))]
    public void StartSpin()
    {
        FinishPath();
        if (m_machine.TrySpin(int.MaxValue, out _) != SlotMachine.SpinResult.Success)
        {
            throw new InvalidOperationException("the machine refused the spin");
        }
    }

    [IterationSetup(Target = nameof(FlashingFrame))]
    public void StartFlashing()
    {
        FinishPath();
        m_visual.ClearPayLines();
        m_machine.CheckPayout(m_fullGrid);
    }

    [Benchmark(OperationsPerInvoke = c_spinFrames)]
    [InvocationCount(1)]
    public void SpinningFrame()
    {
        for (int i = 0; i < c_spinFrames; i++)
        {
            m_host.Step(c_frame);
        }
    }

    [Benchmark(OperationsPerInvoke = c_flashFrames)]
    [InvocationCount(1)]
    public void FlashingFrame()
    {
        for (int i = 0; i < c_flashFrames; i++)
        {
            m_host.Step(c_frame);
        }
    }

    /// <summary>Runs frames until the machine rests, so the next measurement starts from a whole spin.</summary>
    private void FinishPath()
    {
        for (int i = 0; i < 2000 && m_machine.state != SlotMachine.State.Idle; i++)
        {
            m_host.Step(c_frame);
        }
    }
}

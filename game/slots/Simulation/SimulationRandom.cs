using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Slots.Simulation;

/// <summary>
/// A small, fast, seedable generator (a SplitMix64 stream) for one simulator thread; not for security.
/// Small ranges take eight random bits at a time, with rejection, so every draw stays exactly uniform.
/// </summary>
/// <remarks>
/// Its state changes with every draw, so it keeps a cache line of its own: other threads' objects, which a collection
/// may move next to it, never share the line and slow each other's draws.
/// </remarks>
public sealed class SimulationRandom : IRandomSource
{
    private const uint c_smallRange = 16;
    private const int c_cacheLine = 64;

    // (256 - r) % r for r = 0 to 16: 8-bit values below it are rejected so [0, r) stays uniform.
    private static readonly byte[] s_smallThresholds = BuildThresholds();

    private State m_s;

    /// <summary>The stream is chosen by <paramref name="seed"/> and <paramref name="stream"/> (a thread's index), so threads differ.</summary>
    public SimulationRandom(ulong seed, ulong stream = 0)
    {
        Reseed(seed, stream);
    }

    /// <summary>Starts the stream of <paramref name="seed"/> and <paramref name="stream"/> over, as a new generator would.</summary>
    public void Reseed(ulong seed, ulong stream)
    {
        ulong x = seed ^ (stream * 0xD1B54A32D192ED03UL);
        m_s.state = Mix(x) ^ Mix(x + 0x632BE59BD9B4E019UL);
        m_s.bits = 0;
        m_s.bytesLeft = 0;
    }

    public ulong NextULong()
    {
        m_s.state += 0x9E3779B97F4A7C15UL;
        return Mix(m_s.state);
    }

    /// <summary>Uniform in [min, max) without bias; min when the range is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        uint range = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(range <= c_smallRange ? SmallRange(range) : LargeRange(range));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint SmallRange(uint range)
    {
        uint threshold = s_smallThresholds[range];
        while (true)
        {
            if (m_s.bytesLeft == 0)
            {
                m_s.bits = NextULong();
                m_s.bytesLeft = 8;
            }

            uint m = (uint)(m_s.bits & 0xFF) * range;
            m_s.bits >>= 8;
            m_s.bytesLeft--;
            if ((m & 0xFF) >= threshold)
            {
                return m >> 8;
            }
        }
    }

    /// <summary>Uniform in [0, bound) without bias, for bounds up to the largest 64-bit number; 0 when bound is 0.</summary>
    public ulong Below(ulong bound)
    {
        ulong high = Math.BigMul(NextULong(), bound, out ulong low);
        if (low < bound)
        {
            ulong threshold = (0 - bound) % bound;
            while (low < threshold)
            {
                high = Math.BigMul(NextULong(), bound, out low);
            }
        }

        return high;
    }

    /// <summary>
    /// Puts <paramref name="items"/> in a random order, every order equally likely: each position from the last down
    /// swaps with a random one at or before it, two positions drawn from each random word.
    /// </summary>
    public void Shuffle(Span<int> items)
    {
        int i = items.Length - 1;
        for (; i > 1; i -= 2)
        {
            ulong word = NextULong();
            int j = (int)Below32((uint)word, (uint)(i + 1));
            (items[i], items[j]) = (items[j], items[i]);
            j = (int)Below32((uint)(word >> 32), (uint)i);
            (items[i - 1], items[j]) = (items[j], items[i - 1]);
        }

        if (i == 1)
        {
            int j = Range(0, 2);
            (items[1], items[j]) = (items[j], items[1]);
        }
    }

    // Uniform in [0, range) from 32 random bits, drawing more only when these land in the few that would bias it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Below32(uint bits, uint range)
    {
        ulong m = (ulong)bits * range;
        if ((uint)m < range)
        {
            uint threshold = (0u - range) % range;
            while ((uint)m < threshold)
            {
                m = (NextULong() >> 32) * range;
            }
        }

        return (uint)(m >> 32);
    }

    private uint LargeRange(uint range) => Below32((uint)(NextULong() >> 32), range);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static byte[] BuildThresholds()
    {
        var thresholds = new byte[c_smallRange + 1];
        for (uint r = 1; r <= c_smallRange; r++)
        {
            thresholds[r] = (byte)((256 - r) % r);
        }

        return thresholds;
    }

    /// <summary>A struct view of the generator, so generic callers call it directly instead of through the interface.</summary>
    public readonly struct Direct : IRandomSource
    {
        private readonly SimulationRandom m_source;

        public Direct(SimulationRandom source)
        {
            m_source = source;
        }

        public int Range(int minInclusive, int maxExclusive) => m_source.Range(minInclusive, maxExclusive);
    }

    // The changing state, a cache line clear of anything else on either side.
    [StructLayout(LayoutKind.Explicit, Size = (3 * c_cacheLine) - 16)]
    private struct State
    {
        [FieldOffset(c_cacheLine - 16)]
        public ulong state;

        [FieldOffset(c_cacheLine - 8)]
        public ulong bits;

        [FieldOffset(c_cacheLine)]
        public int bytesLeft;
    }
}

/*
 * Turns a TrueType or OpenType file into a dictionary from codepoint to advance width, so text can
 * be measured without going back to the file. For serves a font from a weak cache and on a miss
 * calls Read, which wraps ReadCore. ReadCore locates the four tables, picks one character map,
 * collects codepoint-to-glyph pairs from it and then joins them with the horizontal metrics; the
 * glyph numbers are dropped afterwards. Offsets from the file are followed without checks of their
 * own: a read outside the span throws, and Read turns that into a FormatException naming the font.
 */
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>
/// The few numbers text layout needs from a TrueType file: units per em, vertical metrics and the
/// advance width of each codepoint (tables head, hhea, hmtx and cmap formats 4 and 12).
/// </summary>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry does not keep its font alive and
    /// goes when the font is collected.
    /// </summary>
    private static readonly ConditionalWeakTable<Font, TrueTypeMetrics> s_cache = new();

    /// <summary>
    /// Holds the codepoints that map to a nonzero glyph; absence is what marks a codepoint as
    /// missing.
    /// </summary>
    private readonly Dictionary<int, ushort> m_advanceByCodepoint;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        m_advanceByCodepoint = advances;
    }

    /// <summary>
    /// Font units divided by this and multiplied by the font size give the scaled length: 1024
    /// units at 2048 per em and size 20 make 10. ReadCore rejects zero, so the division is defined.
    /// </summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The number of codepoints the character map covers.</summary>
    public int CodepointCount => m_advanceByCodepoint.Count;

    /// <summary>
    /// Tells a missing codepoint from one whose advance really is zero, which GetAdvance alone
    /// cannot.
    /// </summary>
    public bool HasGlyph(int codepoint) => m_advanceByCodepoint.ContainsKey(codepoint);

    /// <summary>The advance width in font units; zero for a codepoint the font lacks.</summary>
    public int GetAdvance(int codepoint) => m_advanceByCodepoint.TryGetValue(codepoint, out ushort advance) ? advance : 0;

    /// <summary>The metrics of <paramref name="font"/>, read once per font.</summary>
    public static TrueTypeMetrics For(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (s_cache.TryGetValue(font, out TrueTypeMetrics? metrics))
        {
            return metrics;
        }

        metrics = Read(font.Data, font.Name);
        // AddOrUpdate rather than Add: if two threads miss together, both parse the font and the
        // later result replaces the earlier one instead of throwing.
        s_cache.AddOrUpdate(font, metrics);
        return metrics;
    }

    /// <summary>Reads a TrueType or OpenType file; a fault names <paramref name="sourceName"/> and what is wrong.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> data, string sourceName)
    {
        try
        {
            return ReadCore(data, sourceName);
        }
        catch (IndexOutOfRangeException exception)
        {
            // Span indexing raises this when an offset or count in the file points past the data.
            // The FormatExceptions thrown by ReadCore itself pass through with their more precise
            // messages.
            throw new FormatException($"Font '{sourceName}' is truncated or malformed.", exception);
        }
        catch (ArgumentOutOfRangeException exception)
        {
            throw new FormatException($"Font '{sourceName}' is truncated or malformed.", exception);
        }
    }

    private static TrueTypeMetrics ReadCore(ReadOnlySpan<byte> data, string sourceName)
    {
        // The file header takes 12 bytes, and the table records that FindTable walks start right
        // after it.
        if (data.Length < 12)
        {
            throw new FormatException($"Font '{sourceName}' is too short to be a TrueType file.");
        }

        int head = FindTable(data, "head", sourceName);
        int hhea = FindTable(data, "hhea", sourceName);
        int hmtx = FindTable(data, "hmtx", sourceName);
        int cmap = FindTable(data, "cmap", sourceName);

        int unitsPerEm = U16(data, head + 18);
        int ascender = I16(data, hhea + 4);
        int descender = I16(data, hhea + 6);
        int lineGap = I16(data, hhea + 8);
        int metricCount = U16(data, hhea + 34);
        // A metricCount of zero would also make the last-advance lookup below read four bytes
        // before the hmtx table.
        if (unitsPerEm == 0 || metricCount == 0)
        {
            throw new FormatException($"Font '{sourceName}' has no units per em or no horizontal metrics.");
        }

        int subtable = ChooseCmapSubtable(data, cmap, sourceName);
        var glyphs = new Dictionary<int, ushort>();
        int format = U16(data, subtable);
        // Ranges may overlap, so their lengths are outside data too: more mappings than Unicode has codepoints
        // is a damaged map, refused before it keeps the reader busy for minutes.
        int budget = c_maxMappings;
        // ChooseCmapSubtable returns a subtable of format 4 or 12 or throws, so the else branch
        // can take format 12 for granted.
        if (format == 4)
        {
            ReadFormat4(data, subtable, glyphs, ref budget);
        }
        else
        {
            ReadFormat12(data, subtable, glyphs, ref budget);
        }

        // The readers stop after the range that takes the budget below zero, leaving a partial
        // map; this check keeps it from being used. Mappings that total exactly 0x110000 leave
        // zero and pass.
        if (budget < 0)
        {
            throw new FormatException($"Font '{sourceName}' has a character map whose ranges cover more than all of Unicode.");
        }

        // hmtx: one (advance, bearing) pair per glyph up to metricCount; later glyphs repeat the last advance.
        ushort lastAdvance = (ushort)U16(data, hmtx + ((metricCount - 1) * 4));
        var advances = new Dictionary<int, ushort>(glyphs.Count);
        foreach (KeyValuePair<int, ushort> pair in glyphs)
        {
            int glyph = pair.Value;
            // With a metricCount of 3, glyph 2 reads its own pair and glyph 5 takes the advance of
            // glyph 2.
            advances[pair.Key] = glyph < metricCount ? (ushort)U16(data, hmtx + (glyph * 4)) : lastAdvance;
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances);
    }

    /// <summary>
    /// Scans the 16-byte table records for a four-letter tag and returns the table's offset from
    /// the start of the file, stored 8 bytes into the record.
    /// </summary>
    private static int FindTable(ReadOnlySpan<byte> data, string tag, string sourceName)
    {
        int count = U16(data, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (i * 16);
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                return (int)U32(data, record + 8);
            }
        }

        throw new FormatException($"Font '{sourceName}' has no '{tag}' table.");
    }

    /// <summary>
    /// Returns the position in the file of the best subtable. Record offsets count from the start
    /// of the cmap table, hence the added base. Rank 0 can never beat the initial bestRank, and
    /// between equal ranks the first record wins.
    /// </summary>
    private static int ChooseCmapSubtable(ReadOnlySpan<byte> data, int cmap, string sourceName)
    {
        int count = U16(data, cmap + 2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(data, record);
            int encoding = U16(data, record + 2);
            int offset = cmap + (int)U32(data, record + 4);
            int format = U16(data, offset);

            // Prefer the full-range map (format 12) over the basic plane (format 4); Unicode platforms only.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }

        return best >= 0 ? best : throw new FormatException($"Font '{sourceName}' has no Unicode character map of format 4 or 12.");
    }

    private const int c_maxMappings = 0x110000;

    /// <summary>
    /// Walks four parallel arrays of 16-bit values, one entry per segment: end codes, start codes,
    /// deltas and range offsets. Where segments overlap, the later one overwrites the earlier one's
    /// mappings.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> data, int table, Dictionary<int, ushort> glyphs, ref int budget)
    {
        // The file stores twice the segment count.
        int segments = U16(data, table + 6) / 2;
        int endCodes = table + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        int startCodes = endCodes + (segments * 2) + 2;
        int deltas = startCodes + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments && budget >= 0; s++)
        {
            int end = U16(data, endCodes + (s * 2));
            int start = U16(data, startCodes + (s * 2));
            // Charged before the segment is read; an inverted segment, with its end below its
            // start, costs nothing and maps nothing.
            budget -= Math.Max(0, end - start + 1);
            int delta = I16(data, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(data, rangeOffsetAt);
            // 0xFFFF closes the segment list and is not a character, so it is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // Glyph numbers wrap at 65536: codepoint 65 with delta -29 gives glyph 36, and
                    // codepoint 5 with delta -10 gives 65531.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own entry in the array, not from the
                    // table start, so the address builds on rangeOffsetAt.
                    glyph = U16(data, rangeOffsetAt + rangeOffset + ((c - start) * 2));
                    // Zero means no glyph and must stay zero; adding the delta would turn a
                    // missing character into some unrelated glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    glyphs[c] = (ushort)glyph;
                }
            }
        }
    }

    /// <summary>
    /// Reads 12-byte groups of first codepoint, last codepoint and first glyph; glyph numbers rise
    /// by one with each codepoint in the group.
    /// </summary>
    private static void ReadFormat12(ReadOnlySpan<byte> data, int table, Dictionary<int, ushort> glyphs, ref int budget)
    {
        uint groups = U32(data, table + 12);
        for (uint g = 0; g < groups && budget >= 0; g++)
        {
            int group = table + 16 + (int)(g * 12);
            uint start = U32(data, group);
            uint end = U32(data, group + 4);
            // Clamped as the loop below is, so a group is charged for the codepoints it can visit
            // and not for the end it claims.
            long last = Math.Min(end, 0x10FFFFu);
            budget -= start > last ? 0 : (int)Math.Min(c_maxMappings + 1L, last - start + 1);
            uint glyph = U32(data, group + 8);
            // The second bound also ends the loop when end is 0xFFFFFFFF, where c would wrap to
            // zero and the first test would never fail.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                uint id = glyph + (c - start);
                // Glyph 0 means missing, and larger ids than a ushort holds are skipped rather
                // than cut down to a wrong glyph.
                if (id != 0 && id <= ushort.MaxValue)
                {
                    glyphs[(int)c] = (ushort)id;
                }
            }
        }
    }

    /// <summary>
    /// TrueType numbers are big-endian, whatever the machine's own byte order.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int offset) => (data[offset] << 8) | data[offset + 1];

    /// <summary>
    /// The cast to short restores the sign: 0xFF38 becomes -200, as descenders and deltas need.
    /// </summary>
    private static int I16(ReadOnlySpan<byte> data, int offset) => (short)U16(data, offset);

    private static uint U32(ReadOnlySpan<byte> data, int offset) =>
        ((uint)data[offset] << 24) | ((uint)data[offset + 1] << 16) | ((uint)data[offset + 2] << 8) | data[offset + 3];
}

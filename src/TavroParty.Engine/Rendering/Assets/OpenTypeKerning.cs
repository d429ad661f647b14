/*
 * Walks a font's glyph positioning table from its feature list to its lookups and gathers
 * horizontal pair kerning for a chosen set of glyphs. ReadPairs collects the lookups named by
 * "kern" features and passes their pair adjustment subtables to ReadPairSubtable, which finds
 * values through the coverage and class helpers. Two collections carry state between those calls:
 * one sums values across lookups, the other marks pairs already settled within one lookup. Stored
 * offsets are relative to their enclosing structure, so a base is added before each read, and a
 * read past the end throws.
 */
using System.Buffers.Binary;

namespace TavroParty.Engine.Rendering;

/// <summary>
/// Reads pair kerning from a font's glyph positioning table (pair adjustment lookups of the "kern" feature),
/// for fonts that carry no legacy kerning table. Only the first glyph's horizontal advance is read; that is
/// what a left-to-right line of Latin text needs.
/// </summary>
internal static class OpenTypeKerning
{
    private const int PairAdjustment = 2;
    private const int Extension = 9;

    /// <summary>Kerning in font units for every ordered pair of <paramref name="glyphs"/> that has one.</summary>
    public static Dictionary<(ushort Left, ushort Right), int> ReadPairs(byte[] gpos, IReadOnlyCollection<ushort> glyphs)
    {
        var result = new Dictionary<(ushort, ushort), int>();
        var t = new ReadOnlySpan<byte>(gpos);
        // The list offsets end at byte 10, so anything shorter, including a null array (an empty
        // span), yields no pairs.
        if (t.Length < 10) return result;
        int featureList = U16(t, 6);
        int lookupList = U16(t, 8);

        // Several "kern" features may name the same lookup; the set keeps its values from being
        // added twice and visits lookups in list order.
        var lookupIndices = new SortedSet<int>();
        int featureCount = U16(t, featureList);
        for (int i = 0; i < featureCount; i++)
        {
            int record = featureList + 2 + i * 6;
            if (t[record] != 'k' || t[record + 1] != 'e' || t[record + 2] != 'r' || t[record + 3] != 'n') continue;
            int feature = featureList + U16(t, record + 4);
            int count = U16(t, feature + 2);
            for (int j = 0; j < count; j++) lookupIndices.Add(U16(t, feature + 4 + j * 2));
        }

        int lookupCount = U16(t, lookupList);
        foreach (int index in lookupIndices)
        {
            if (index >= lookupCount) continue;
            int lookup = lookupList + U16(t, lookupList + 2 + index * 2);
            int type = U16(t, lookup);
            int subtableCount = U16(t, lookup + 4);
            // Created anew per lookup, so a pair settled here can still gain value from a later
            // lookup.
            var applied = new HashSet<(ushort, ushort)>();
            for (int s = 0; s < subtableCount; s++)
            {
                int subtable = lookup + U16(t, lookup + 6 + s * 2);
                int subtableType = type;
                if (type == Extension)
                {
                    // An extension subtable holds the real type and a 32-bit offset counted from
                    // its own start, so the type must be read before the position moves.
                    subtableType = U16(t, subtable + 2);
                    subtable += (int)BinaryPrimitives.ReadUInt32BigEndian(t.Slice(subtable + 4));
                }
                if (subtableType != PairAdjustment) continue;
                ReadPairSubtable(t, subtable, glyphs, applied, result);
            }
        }
        return result;
    }

    private static void ReadPairSubtable(ReadOnlySpan<byte> t, int sub, IReadOnlyCollection<ushort> glyphs,
        HashSet<(ushort, ushort)> applied, Dictionary<(ushort, ushort), int> result)
    {
        int format = U16(t, sub);
        int coverage = sub + U16(t, sub + 2);
        int valueFormat1 = U16(t, sub + 4);
        int valueFormat2 = U16(t, sub + 6);
        int size1 = ValueRecordSize(valueFormat1);
        int size2 = ValueRecordSize(valueFormat2);
        int advanceOffset = XAdvanceOffset(valueFormat1);

        foreach (ushort left in glyphs)
        {
            int coverageIndex = CoverageIndex(t, coverage, left);
            if (coverageIndex < 0) continue;

            if (format == 1)
            {
                int pairSet = sub + U16(t, sub + 10 + coverageIndex * 2);
                int pairCount = U16(t, pairSet);
                // Both value records count towards the stride although only the first is read:
                // formats 0x4 and 0 give 2 + 2 + 0 = 4 bytes.
                int recordSize = 2 + size1 + size2;
                for (int p = 0; p < pairCount; p++)
                {
                    int record = pairSet + 2 + p * recordSize;
                    ushort right = (ushort)U16(t, record);
                    if (!Contains(glyphs, right)) continue;
                    // Within one lookup the first subtable that matches a pair wins.
                    if (!applied.Add((left, right))) continue;
                    // The pair is already claimed here, so a subtable without an advance still
                    // blocks later ones in this lookup.
                    if (advanceOffset < 0) continue;
                    Add(result, left, right, I16(t, record + 2 + advanceOffset));
                }
            }
            else if (format == 2)
            {
                int classDef1 = sub + U16(t, sub + 8);
                int classDef2 = sub + U16(t, sub + 10);
                int class2Count = U16(t, sub + 14);
                int class1 = GlyphClass(t, classDef1, left);
                int recordSize = size1 + size2;
                foreach (ushort right in glyphs)
                {
                    // Claims the pair before its class is known, so a covered left glyph is
                    // settled against all requested right glyphs, even where the value is zero.
                    if (!applied.Add((left, right))) continue;
                    if (advanceOffset < 0) continue;
                    int class2 = GlyphClass(t, classDef2, right);
                    if (class2 >= class2Count) continue;
                    // Rows are first classes, columns second classes: class1 2, class2 3, five
                    // columns and 2-byte records give (2 * 5 + 3) * 2 = 26 bytes past the 16-byte
                    // header.
                    int record = sub + 16 + (class1 * class2Count + class2) * recordSize;
                    Add(result, left, right, I16(t, record + advanceOffset));
                }
            }
        }
    }

    private static bool Contains(IReadOnlyCollection<ushort> glyphs, ushort glyph) =>
        glyphs is ISet<ushort> set ? set.Contains(glyph) : glyphs.Contains(glyph);

    /// <summary>
    /// Zero values add no entry, though values from different lookups that cancel out leave a zero
    /// behind.
    /// </summary>
    private static void Add(Dictionary<(ushort, ushort), int> result, ushort left, ushort right, int value)
    {
        if (value == 0) return;
        result.TryGetValue((left, right), out int existing);
        result[(left, right)] = existing + value;
    }

    /// <summary>
    /// Each set bit in the low byte stands for one 2-byte field, so 0x5 takes 4 bytes.
    /// </summary>
    private static int ValueRecordSize(int valueFormat) => 2 * System.Numerics.BitOperations.PopCount((uint)valueFormat & 0xFF);

    /// <summary>Byte offset of the horizontal advance within a value record, or -1 when it is absent.</summary>
    private static int XAdvanceOffset(int valueFormat)
    {
        // Fields are stored in bit order, so only the two lower bits can precede the advance: 0x5
        // gives offset 2, 0x4 gives 0.
        if ((valueFormat & 0x4) == 0) return -1;
        return 2 * System.Numerics.BitOperations.PopCount((uint)valueFormat & 0x3);
    }

    private static int CoverageIndex(ReadOnlySpan<byte> t, int coverage, ushort glyph)
    {
        int format = U16(t, coverage);
        int count = U16(t, coverage + 2);
        if (format == 1)
        {
            // The binary search relies on glyph ids being stored in ascending order.
            int lo = 0, hi = count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = U16(t, coverage + 4 + mid * 2);
                if (g == glyph) return mid;
                if (g < glyph) lo = mid + 1; else hi = mid - 1;
            }
        }
        else if (format == 2)
        {
            for (int i = 0; i < count; i++)
            {
                int range = coverage + 4 + i * 6;
                int start = U16(t, range), end = U16(t, range + 2);
                // Indices run on through a range: start 40 with first index 10 puts glyph 42 at
                // 12.
                if (glyph >= start && glyph <= end) return U16(t, range + 4) + glyph - start;
            }
        }
        return -1;
    }

    private static int GlyphClass(ReadOnlySpan<byte> t, int classDef, ushort glyph)
    {
        int format = U16(t, classDef);
        if (format == 1)
        {
            int start = U16(t, classDef + 2);
            int count = U16(t, classDef + 4);
            int i = glyph - start;
            return i >= 0 && i < count ? U16(t, classDef + 6 + i * 2) : 0;
        }
        if (format == 2)
        {
            int count = U16(t, classDef + 2);
            for (int i = 0; i < count; i++)
            {
                int range = classDef + 4 + i * 6;
                if (glyph >= U16(t, range) && glyph <= U16(t, range + 2)) return U16(t, range + 4);
            }
        }
        // Unlisted glyphs belong to class 0, a real matrix row or column, so they can still have
        // kerning.
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> t, int offset) => BinaryPrimitives.ReadUInt16BigEndian(t.Slice(offset));

    /// <summary>
    /// Signed, because kerning that tightens a pair is negative: 0xFFCE reads as -50.
    /// </summary>
    private static int I16(ReadOnlySpan<byte> t, int offset) => BinaryPrimitives.ReadInt16BigEndian(t.Slice(offset));
}

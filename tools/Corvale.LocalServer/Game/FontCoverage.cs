/*
 * Turns raw font bytes into a sorted list of code point ranges that can be searched quickly. Of
 * runs each face through Read, which finds the character map and hands its Unicode subtables to
 * the format 4 or format 12 reader; both append to one shared list, in no promised order and
 * possibly with duplicates. Of then sorts and merges that list, and the constructor keeps the
 * result, on which Count and Covers depend.
 */
using System.Buffers.Binary;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The characters the game's fonts can draw: the code points each TrueType or OpenType face maps to a glyph, read
/// from its character map (the Unicode subtables of format 4 and 12; nothing else of the font is read).
/// </summary>
public sealed class FontCoverage
{
    // Sorted, non-overlapping inclusive ranges of covered code points.
    private readonly List<(int First, int Last)> _ranges;

    private FontCoverage(List<(int, int)> ranges) => _ranges = ranges;

    /// <summary>The union of what the faces cover; faces that cannot be read add nothing (their reason in <paramref name="errors"/>).</summary>
    public static FontCoverage Of(IEnumerable<byte[]> faces, List<string>? errors = null)
    {
        var points = new List<(int First, int Last)>();
        foreach (var face in faces)
        {
            // The try sits inside the loop so that one unreadable face does not stop the faces
            // after it.
            try
            {
                Read(face, points);
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
            {
                errors?.Add("a font's character map is not readable: " + e.Message);
            }
        }

        var ranges = new List<(int, int)>();
        // Sorting by start lets the merge compare each range with the last one kept and no other.
        foreach (var (first, last) in points.OrderBy(r => r.First))
        {
            // The minus 1 also joins ranges that merely touch: 65-70 and 71-80 become 65-80.
            if (ranges.Count > 0 && ranges[^1].Item2 >= first - 1)
            {
                // A range may lie inside the previous one, so the larger end wins: 65-90 followed
                // by 70-75 stays 65-90.
                ranges[^1] = (ranges[^1].Item1, Math.Max(ranges[^1].Item2, last));
            }
            else
            {
                ranges.Add((first, last));
            }
        }

        return new FontCoverage(ranges);
    }

    /// <summary>How many code points the faces draw.</summary>
    public int Count => _ranges.Sum(r => r.Last - r.First + 1);

    /// <summary>
    /// Binary search, valid because the ranges are sorted and disjoint; with no ranges hi starts at
    /// -1 and the answer is false.
    /// </summary>
    public bool Covers(int codePoint)
    {
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (first, last) = _ranges[mid];
            if (codePoint < first)
            {
                hi = mid - 1;
            }
            else if (codePoint > last)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    private static void Read(ReadOnlySpan<byte> font, List<(int First, int Last)> points)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow the 12-byte header; the table's offset from the
            // start of the font is at byte 8 of a record.
            int record = 12 + i * 16;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("no cmap table");
        }

        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + i * 8);
            int encoding = U16(font, cmap + 6 + i * 8);
            // Subtable offsets count from the start of the cmap table, not of the font.
            int at = cmap + (int)U32(font, cmap + 8 + i * 8);
            // Unicode subtables only: platform 0, or Windows' BMP (1) and full (10) encodings.
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
            {
                continue;
            }

            switch (U16(font, at))
            {
                case 4:
                    ReadFormat4(font, at, points);
                    break;
                case 12:
                    ReadFormat12(font, at, points);
                    break;
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, List<(int First, int Last)> points)
    {
        // The field holds twice the segment count.
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14;
        // The extra 2 skips a padding word after the end codes: with 3 segments, ends begin at 14,
        // starts at 22, deltas at 28 and offsets at 34.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int offsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2);
            int start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeOffset = U16(font, offsets + s * 2);
            // 0xFFFF is left out, as it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range offset counts bytes from its own place in the offsets array. The
                // mask wraps the sum to 16 bits: character 65 with delta -29 gives glyph 36.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, offsets + s * 2 + rangeOffset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                {
                    points.Add((c, c));
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int at, List<(int First, int Last)> points)
    {
        long groups = U32(font, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)g * 12;
            long first = U32(font, record);
            // Capped at the highest Unicode code point, so the casts to int below fit.
            long last = Math.Min(U32(font, record + 4), 0x10FFFF);
            // A group starting at glyph 0 maps its first character to the missing glyph.
            if (U32(font, record + 8) == 0)
            {
                first++;
            }

            // Drops a group left empty by the step above, such as 32-32 starting at glyph 0, which
            // becomes 33-32.
            if (first <= last)
            {
                points.Add(((int)first, (int)last));
            }
        }
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException outside the font, which Of catches and reports.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}

/*
 * Parses the raw bytes of a font file into a list of inclusive codepoint ranges, which Covers then
 * searches. Read finds the cmap table, picks one Unicode subtable in it, and takes its ranges
 * either directly (format 12) or through ReadFormat4. Numbers in the file are big-endian, and
 * offsets are relative to the table or subtable they belong to. A missing map throws
 * InvalidDataException, and data cut short makes the span slicing throw
 * ArgumentOutOfRangeException; FontSet catches both and skips the font.
 */
using System.Buffers.Binary;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// Which codepoints a TrueType font has a glyph for, read from its character map. Raylib draws
/// a missing glyph as a box and has no fallback of its own, so we choose the font per codepoint.
/// </summary>
internal sealed class FontCoverage
{
    private readonly List<(uint Start, uint End)> _ranges = [];

    private FontCoverage()
    {
    }

    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        var coverage = new FontCoverage();
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each: the tag comes first
            // and the table's offset from the file start is at byte 8.
            var record = font.Slice(12 + (i * 16), 16);
            if (record[0] == 'c' && record[1] == 'm' && record[2] == 'a' && record[3] == 'p')
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("the font has no character map");
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var r = font.Slice(cmap + 4 + (i * 8), 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(r[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
            // Platforms 0 and 3 are Unicode and Windows. Format 12 reaches beyond U+FFFF, so it
            // replaces a format 4 already found and is never replaced by one.
            if ((platform == 0 || platform == 3) && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                best = offset;
                bestFormat = format;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }

        if (bestFormat == 12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(font[(best + 12)..]);
            for (var g = 0; g < groups; g++)
            {
                // Each 12-byte group holds first codepoint, last codepoint and first glyph; only
                // the first two are needed here.
                var group = font.Slice(best + 16 + (g * 12), 12);
                coverage._ranges.Add((BinaryPrimitives.ReadUInt32BigEndian(group), BinaryPrimitives.ReadUInt32BigEndian(group[4..])));
            }
        }
        else
        {
            ReadFormat4(font, best, coverage._ranges);
        }

        return coverage;
    }

    public bool Covers(int codepoint)
    {
        // A negative codepoint turns into a huge unsigned value instead of passing as a small one.
        var c = (uint)codepoint;
        foreach (var (start, end) in _ranges)
        {
            if (c >= start && c <= end)
            {
                return true;
            }
        }

        return false;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, List<(uint, uint)> ranges)
    {
        // The file stores twice the segment count. Four parallel arrays of 16-bit values follow,
        // with two bytes of padding after the end codes, hence the extra 2 below.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font[(at + 6)..]) / 2;
        var ends = at + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font[(ends + (s * 2))..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(font[(starts + (s * 2))..]);
            var delta = BinaryPrimitives.ReadUInt16BigEndian(font[(deltas + (s * 2))..]);
            var rangeOffsetAt = rangeOffsets + (s * 2);
            var rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(font[rangeOffsetAt..]);
            // The map closes with a segment at 0xFFFF that stands for no character.
            if (start == 0xFFFF)
            {
                continue;
            }

            // Keep the runs of codepoints that map to a real glyph (not glyph 0).
            var runStart = -1;
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta wraps at 16 bits, which is how it expresses subtraction: codepoint
                    // 65 with delta 65507 gives 65572, masked to glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own entry, not from the
                    // table start, and leads to one 16-bit glyph per codepoint.
                    var glyphAt = rangeOffsetAt + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font[glyphAt..]);
                    // A stored 0 means missing and must stay 0; adding the delta would make it
                    // look like a real glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0 && runStart < 0)
                {
                    runStart = c;
                }
                else if (glyph == 0 && runStart >= 0)
                {
                    // The run ended one codepoint earlier: for 0x20 to 0x24 with 0x22 missing,
                    // this adds 0x20 to 0x21, and 0x23 to 0x24 is added after the loop.
                    ranges.Add(((uint)runStart, (uint)(c - 1)));
                    runStart = -1;
                }

                // c is a ushort, so incrementing it past 0xFFFF would wrap to 0 and the loop would
                // not end.
                if (c == 0xFFFF)
                {
                    break;
                }
            }

            if (runStart >= 0)
            {
                ranges.Add(((uint)runStart, end));
            }
        }
    }
}

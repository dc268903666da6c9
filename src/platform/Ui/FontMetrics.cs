using System.Buffers.Binary;

namespace Trickbox.Platform;

/// <summary>
/// The advance widths of the game's font, read from its TrueType file without any window or
/// renderer, so the engine can tell how wide a text will be drawn: a text field uses it to stop
/// taking characters once the text would run out of the field. Widths are in pixels at font
/// size 1, on the renderer's scale (the size is the height from the font's ascender to its
/// descender). Kerning is left out: it only ever narrows this font's text a little.
/// </summary>
public sealed class FontMetrics
{
    private readonly byte[] _data;
    private readonly ushort[] _advances;
    private readonly float _scale;
    private readonly int _cmap;
    private readonly bool _format12;
    private readonly Dictionary<int, float> _known = new();

    private FontMetrics(byte[] data, ushort[] advances, float scale, int cmap, bool format12)
    {
        _data = data;
        _advances = advances;
        _scale = scale;
        _cmap = cmap;
        _format12 = format12;
    }

    /// <summary>Reads a font file; null (with the reason in the log) if it is missing or not a font this can read.</summary>
    public static FontMetrics? Load(string path, GameLog? log)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            log?.Warn($"the font {path} could not be measured ({e.Message}); text fields count characters instead");
            return null;
        }
    }

    public static FontMetrics Parse(byte[] data)
    {
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = checked((int)U32(data, rec + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("it lacks a head, hhea, hmtx or cmap table");

        int ascent = (short)U16(data, hhea + 4), descent = (short)U16(data, hhea + 6);
        if (ascent - descent <= 0) throw new FormatException("its ascender and descender make no height");
        int count = U16(data, hhea + 34);
        if (count == 0) throw new FormatException("it has no horizontal metrics");
        var advances = new ushort[count];
        for (int i = 0; i < count; i++) advances[i] = U16(data, hmtx + i * 4);

        // The Unicode character map: the full one (format 12) if there is one, else the basic one (format 4).
        int best = -1;
        bool full = false;
        int subtables = U16(data, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int at = cmap + checked((int)U32(data, rec + 4));
            int format = U16(data, at);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12 && !full) { best = at; full = true; }
            else if (format == 4 && best < 0) best = at;
        }
        if (best < 0) throw new FormatException("it has no Unicode character map");
        // The map's own tables must lie in the file, so a lookup while the player types never reads past its end.
        long mapEnd = full ? best + 16 + 12L * U32(data, best + 12) : best + 16 + 8L * (U16(data, best + 6) / 2);
        if (mapEnd > data.Length) throw new FormatException("its character map runs past the end of the file");
        return new FontMetrics(data, advances, 1f / (ascent - descent), best, full);
    }

    /// <summary>Whether the font draws this character.</summary>
    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>The width a character advances the pen, at font size 1 (a missing one counts as the font's missing-glyph box).</summary>
    public float Advance(int codepoint)
    {
        if (_known.TryGetValue(codepoint, out var w)) return w;
        int g = Glyph(codepoint);
        w = _advances[Math.Min(g, _advances.Length - 1)] * _scale;
        _known[codepoint] = w;
        return w;
    }

    /// <summary>The width of a one-line text at font size 1.</summary>
    public float Width(ReadOnlySpan<char> text)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp);
        }
        return w;
    }

    private int Glyph(int cp)
    {
        var d = _data;
        if (_format12)
        {
            long groups = U32(d, _cmap + 12);
            for (long i = 0; i < groups; i++)
            {
                int g = checked((int)(_cmap + 16 + i * 12));
                long start = U32(d, g), end = U32(d, g + 4);
                if (cp >= start && cp <= end) return (int)(U32(d, g + 8) + (cp - start));
            }
            return 0;
        }
        if (cp > 0xFFFF) return 0;
        int segs = U16(d, _cmap + 6) / 2;
        int ends = _cmap + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            if (cp > U16(d, ends + i * 2)) continue;
            int start = U16(d, starts + i * 2);
            if (cp < start) return 0;
            int delta = (short)U16(d, deltas + i * 2);
            int range = U16(d, ranges + i * 2);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int at = ranges + i * 2 + range + (cp - start) * 2;
            if (at + 2 > d.Length) return 0;
            int g = U16(d, at);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}

using System.Buffers.Binary;

namespace Orv.Engine.Window;

/// <summary>
/// Vertical metrics of a TrueType/OpenType font, read from its 'head' and 'hhea' tables, in font units.
/// Raylib sizes a font so that ascender minus descender spans the requested pixel size; these numbers turn that
/// size into the baseline position and line distance the UI lays text out with.
/// </summary>
public readonly record struct TrueTypeMetrics(int UnitsPerEm, int Ascender, int Descender, int LineGap)
{
    /// <summary>Ascent above the baseline as a fraction of the raylib pixel size.</summary>
    public float AscentFactor => Ascender / (float)(Ascender - Descender);

    /// <summary>Baseline-to-baseline distance as a fraction of the raylib pixel size.</summary>
    public float LineHeightFactor => (Ascender - Descender + LineGap) / (float)(Ascender - Descender);

    public static TrueTypeMetrics Read(string path) => Parse(File.ReadAllBytes(path));

    /// <exception cref="InvalidDataException">The data is not a font with head and hhea tables.</exception>
    public static TrueTypeMetrics Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("Font data is too short.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == 0x74746366) // 'ttcf': use the first font of a collection
        {
            if (font.Length < 16) throw new InvalidDataException("Font collection header is truncated.");
            var offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]));
            if (offset < 0 || offset > font.Length - 12) throw new InvalidDataException("Font collection offset is out of range.");
            return ParseAt(font, offset);
        }
        return ParseAt(font, 0);
    }

    private static TrueTypeMetrics ParseAt(ReadOnlySpan<byte> font, int start)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(font[start..]);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, 'OTTO', 'true'
            throw new InvalidDataException("Not a TrueType or OpenType font.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        ReadOnlySpan<byte> head = default, hhea = default;
        for (var i = 0; i < tables; i++)
        {
            var record = start + 12 + 16 * i;
            if (record + 16 > font.Length) throw new InvalidDataException("Font table directory is truncated.");
            var name = BinaryPrimitives.ReadUInt32BigEndian(font[record..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]);
            if (offset > (uint)font.Length || length > (uint)font.Length - offset) throw new InvalidDataException("Font table is out of range.");
            var table = font.Slice((int)offset, (int)length);
            if (name == 0x68656164) head = table;       // 'head'
            else if (name == 0x68686561) hhea = table;  // 'hhea'
        }
        if (head.Length < 20 || hhea.Length < 10) throw new InvalidDataException("Font lacks its head or hhea table.");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        if (unitsPerEm == 0 || ascender - descender <= 0) throw new InvalidDataException("Font has invalid vertical metrics.");
        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap);
    }
}

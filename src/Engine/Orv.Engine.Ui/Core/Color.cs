/*
 * Holds a colour as four floats and converts it to and from vectors, bytes and hex text. Hex text
 * is parsed into bytes and passes through FromBytes, while ToHex goes through ToBytes. Only the
 * byte conversion clamps; constructors and arithmetic keep values outside 0..1 as they are.
 */
using System.Globalization;
using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>An RGBA colour with float channels in 0..1 (straight alpha).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Magenta => new(1, 0, 1, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Multiplies channel by channel, alpha included, so white leaves the other colour unchanged
    /// and two half-transparent colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate beyond a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Channels as bytes, rounded and clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounding rather than truncating lets a byte survive the trip through FromBytes and back.
    /// Clamping before the cast stops 1.2 (306) from wrapping around to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Stays the result of every failed parse: all channels zero.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        Span<byte> b = stackalloc byte[4];
        // Alpha is opaque unless the text supplies a fourth channel.
        b[3] = 255;
        switch (text.Length)
        {
            case 3:
            case 4:
                for (var i = 0; i < text.Length; i++)
                {
                    var n = HexDigit(text[i]);
                    if (n < 0) return false;
                    // Multiplying by 17 doubles the digit, so "A" becomes 170, the same as "AA",
                    // and "F" reaches the full 255.
                    b[i] = (byte)(n * 17);
                }
                break;
            case 6:
            case 8:
                for (var i = 0; i < text.Length / 2; i++)
                {
                    var hi = HexDigit(text[2 * i]);
                    var lo = HexDigit(text[2 * i + 1]);
                    if (hi < 0 || lo < 0) return false;
                    b[i] = (byte)(hi * 16 + lo);
                }
                break;
            default:
                return false;
        }
        color = FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }

    /// <summary>
    /// Returns -1 for a non-hex character, which the parser checks before combining digits.
    /// </summary>
    internal static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Writes eight digits after the '#', alpha included even when opaque, so red gives
    /// "#FF0000FF".
    /// </summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}

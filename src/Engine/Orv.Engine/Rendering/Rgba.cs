/*
 * Holds a colour as four bytes in an immutable value, so tinting and blending return a new colour.
 * Float input and blends are rounded and clamped to 0..255 before the byte cast; the product stays
 * in integers, where White leaves the other colour unchanged.
 */
using System.Globalization;

namespace Orv.Engine.Rendering;

/// <summary>An 8-bit-per-channel colour (straight alpha), as vertex colours and material tints use it.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba White => new(255, 255, 255);
    public static Rgba Black => new(0, 0, 0);
    public static Rgba Grey => new(128, 128, 128);
    public static Rgba Red => new(230, 41, 55);
    public static Rgba Green => new(0, 180, 60);
    public static Rgba Blue => new(0, 121, 241);
    public static Rgba Yellow => new(253, 249, 0);
    public static Rgba Orange => new(255, 161, 0);
    public static Rgba SkyBlue => new(102, 191, 255);

    /// <summary>From float channels in 0..1, clamped and rounded.</summary>
    public static Rgba FromFloats(float r, float g, float b, float a = 1f) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and FromFloats rounds the result back to the same
    /// byte.
    /// </summary>
    public float RFloat => R / 255f;
    public float GFloat => G / 255f;
    public float BFloat => B / 255f;
    public float AFloat => A / 255f;

    /// <summary>Channel-wise product (tinting).</summary>
    public static Rgba operator *(Rgba x, Rgba y) =>
        new((byte)((x.R * y.R + 127) / 255), (byte)((x.G * y.G + 127) / 255), (byte)((x.B * y.B + 127) / 255), (byte)((x.A * y.A + 127) / 255));

    /// <summary>Channel-wise blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));

        // The difference is taken as an int, so falling channels work: 200 to 100 at t = 0.25
        // gives 175.
        static byte Mix(byte x, byte y, float t) => (byte)Math.Clamp((int)MathF.Round(x + (y - x) * t), 0, 255);
    }

    /// <summary>
    /// Clamping precedes the cast because a byte would wrap: 1.5 becomes 382, then 255 rather than
    /// 126.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Alpha comes last and is written even when opaque: Orange gives #FFA100FF.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
}

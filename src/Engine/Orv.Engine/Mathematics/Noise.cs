namespace Orv.Engine;

/// <summary>Smooth gradient noise (Perlin's improved noise, 2D), deterministic for a point.</summary>
public static class Noise
{
    private static readonly byte[] Permutation = BuildPermutation();

    private static byte[] BuildPermutation()
    {
        // A fixed shuffle of 0..255 (a small linear congruential walk), doubled to avoid wrapping.
        var p = new byte[512];
        var values = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        uint state = 0x2545F491u;
        for (var i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            var j = (int)(state % (uint)(i + 1));
            (values[i], values[j]) = (values[j], values[i]);
        }
        for (var i = 0; i < 512; i++) p[i] = values[i & 255];
        return p;
    }

    /// <summary>Noise at (x, y), from 0 to 1 (0.5 at whole-number points), smooth in both coordinates.</summary>
    public static float Perlin(float x, float y)
    {
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var p = Permutation;
        var aa = p[p[xi] + yi];
        var ab = p[p[xi] + yi + 1];
        var ba = p[p[xi + 1] + yi];
        var bb = p[p[xi + 1] + yi + 1];
        var x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        var x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        // The 2D gradients reach about ±0.71 at most: scale to ±0.5 around the middle.
        return Math.Clamp(0.5f + Lerp(x1, x2, v) * 0.70710678f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}

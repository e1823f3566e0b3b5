using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>A rectangle of a viewport in pixels, half-open ([X0, X1) × [Y0, Y1)), rows counted from the bottom as GL does.</summary>
internal readonly record struct ScreenRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Overlaps(in ScreenRect other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public ScreenRect Intersect(in ScreenRect other) =>
        new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
}

/// <summary>A piece of a surface's screen area and the point lights (bit i: light i) that reach it there.</summary>
internal readonly record struct LightRun(ScreenRect Rect, uint Mask);

/// <summary>
/// Splits a large surface lit by several point lights into pieces of the screen, each shaded with only the lights
/// that reach it there. A software rasteriser pays for every light of a draw at every pixel it covers, so a street
/// lit by eight lamps shades eight lights at each of its pixels although two reach any one of them; drawn in pieces
/// (each clipped to its rectangle) it shades only those.
/// </summary>
internal static class LightTiles
{
    /// <summary>The viewport is cut into this many columns and rows of tiles.</summary>
    public const int Columns = 8;
    public const int Rows = 5;
    public const int MaxRuns = Columns * Rows;

    /// <summary>
    /// Fills <paramref name="runs"/> with the pieces of <paramref name="area"/> (clipped to the viewport of
    /// <paramref name="width"/> × <paramref name="height"/>): in each tile row, runs of neighbouring tiles reached by
    /// the same lights, where light i reaches the rectangle <paramref name="lights"/>[i] if its bit is in
    /// <paramref name="mask"/>. Returns the number of runs (at most <see cref="MaxRuns"/>).
    /// </summary>
    public static int Split(int width, int height, ScreenRect area, ReadOnlySpan<ScreenRect> lights, uint mask, Span<LightRun> runs)
    {
        area = area.Intersect(new ScreenRect(0, 0, width, height));
        if (area.IsEmpty) return 0;
        var count = 0;
        for (var row = 0; row < Rows; row++)
        {
            var y0 = Math.Max(height * row / Rows, area.Y0);
            var y1 = Math.Min(height * (row + 1) / Rows, area.Y1);
            if (y1 <= y0) continue;
            var runStart = -1;
            var runMask = 0u;
            for (var column = 0; column < Columns; column++)
            {
                var x0 = Math.Max(width * column / Columns, area.X0);
                var x1 = Math.Min(width * (column + 1) / Columns, area.X1);
                if (x1 <= x0) continue;
                var tile = new ScreenRect(x0, y0, x1, y1);
                var tileMask = 0u;
                for (var i = 0; i < lights.Length; i++)
                    if ((mask & (1u << i)) != 0 && lights[i].Overlaps(tile)) tileMask |= 1u << i;
                if (runStart >= 0 && tileMask == runMask) continue;
                if (runStart >= 0) runs[count++] = new LightRun(new ScreenRect(runStart, y0, x0, y1), runMask);
                runStart = x0;
                runMask = tileMask;
            }
            if (runStart >= 0) runs[count++] = new LightRun(new ScreenRect(runStart, y0, Math.Min(width, area.X1), y1), runMask);
        }
        return count;
    }

    /// <summary>
    /// The viewport rectangle that holds <paramref name="box"/> seen through <paramref name="viewProjection"/> (row
    /// vectors), one pixel wider on each side; the whole viewport when part of the box lies behind the eye.
    /// </summary>
    public static ScreenRect Project(in MeshBounds box, in Matrix4x4 viewProjection, int width, int height)
    {
        var whole = new ScreenRect(0, 0, width, height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            if (clip.W <= 1e-3f) return whole;
            var x = clip.X / clip.W;
            var y = clip.Y / clip.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // Clip space to pixels, clamped well inside int range before the conversion.
        static int Pixel(float ndc, int size) => (int)MathF.Floor(Math.Clamp((ndc * 0.5f + 0.5f) * size, -1f, size + 1f));
        return new ScreenRect(Pixel(minX, width) - 1, Pixel(minY, height) - 1, Pixel(maxX, width) + 2, Pixel(maxY, height) + 2).Intersect(whole);
    }

    /// <summary>Where a point light of <paramref name="range"/> at <paramref name="position"/> can reach inside
    /// <paramref name="box"/>: their overlap (false when there is none).</summary>
    public static bool Reach(in MeshBounds box, Vector3 position, float range, out MeshBounds reach)
    {
        var r = new Vector3(range);
        var min = Vector3.Max(box.Min, position - r);
        var max = Vector3.Min(box.Max, position + r);
        reach = new MeshBounds(min, max);
        return min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z;
    }
}

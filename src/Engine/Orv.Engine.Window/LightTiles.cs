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
    /// <paramref name="mask"/>; a run right under one of the same columns and lights in the row before joins it.
    /// Returns the number of runs (at most <see cref="MaxRuns"/>).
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
                if (runStart >= 0) Add(runs, ref count, new LightRun(new ScreenRect(runStart, y0, x0, y1), runMask));
                runStart = x0;
                runMask = tileMask;
            }
            if (runStart >= 0) Add(runs, ref count, new LightRun(new ScreenRect(runStart, y0, Math.Min(width, area.X1), y1), runMask));
        }
        return count;
    }

    /// <summary>
    /// What each piece past the first must save, in point-light slots times pixels, to pay for its draw: a fixed part
    /// and a part for each triangle it sends again. The game's thread sets up every draw and runs the vertex stage and
    /// binning of every triangle sent, while the pixels are shaded on the driver's other threads, so a piece costs the
    /// frame more than the light it leaves out of a few tiles.
    /// </summary>
    public const long PieceCost = 65_536;
    public const long PieceTriangleCost = 8_192;

    /// <summary>Whether a surface of <paramref name="triangles"/> lit by <paramref name="mask"/> is better drawn in
    /// <paramref name="runs"/>: their variants must leave out more point-light slots, times their pixels, than their
    /// extra draws cost (a surface whose pieces all take as many slots as it gains nothing).</summary>
    public static bool WorthPieces(ReadOnlySpan<LightRun> runs, uint mask, long triangles)
    {
        if (runs.Length <= 1) return false;
        var whole = Slots(mask);
        var saved = 0L;
        foreach (var run in runs) saved += (long)run.Rect.Width * run.Rect.Height * (whole - Slots(run.Mask));
        return saved >= (PieceCost + PieceTriangleCost * triangles) * (runs.Length - 1);

        static int Slots(uint lights) => LitShader.PointsShaded(BitOperations.PopCount(lights));
    }

    /// <summary>Adds a row's run, or grows the run that ends right above it with the same columns and lights.</summary>
    private static void Add(Span<LightRun> runs, ref int count, LightRun run)
    {
        var r = run.Rect;
        for (var i = 0; i < count; i++)
        {
            var above = runs[i].Rect;
            if (runs[i].Mask != run.Mask || above.X0 != r.X0 || above.X1 != r.X1 || above.Y1 != r.Y0) continue;
            runs[i] = runs[i] with { Rect = above with { Y1 = r.Y1 } };
            return;
        }
        runs[count++] = run;
    }

    /// <summary>
    /// The viewport rectangle that holds the part of <paramref name="box"/> in front of the near plane, seen through
    /// <paramref name="viewProjection"/> (row vectors), one pixel wider on each side; empty when none of it is in
    /// front of the near plane or all of it lies beyond one edge of the view.
    /// </summary>
    public static ScreenRect Project(in MeshBounds box, in Matrix4x4 viewProjection, int width, int height)
    {
        Span<Vector4> clip = stackalloc Vector4[8];
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            clip[corner] = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var any = false;
        for (var corner = 0; corner < 8; corner++)
        {
            var c = clip[corner];
            if (InFront(c)) Include(c);
            // Where the box's edges from this corner cross the near plane (each edge once: towards the larger corner).
            for (var axis = 1; axis < 8; axis <<= 1)
            {
                if ((corner & axis) != 0) continue;
                var d = clip[corner | axis];
                var dc = c.Z + c.W;
                var dd = d.Z + d.W;
                if (dc >= 0f == dd >= 0f) continue;
                var crossing = Vector4.Lerp(c, d, dc / (dc - dd));
                // On the plane by construction; rounding must not drop it.
                crossing.Z = -crossing.W;
                Include(crossing);
            }
        }
        if (!any || maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return default;
        // Clip space to pixels, clamped well inside int range before the conversion.
        static int Pixel(float ndc, int size) => (int)MathF.Floor(Math.Clamp((ndc * 0.5f + 0.5f) * size, -1f, size + 1f));
        return new ScreenRect(Pixel(minX, width) - 1, Pixel(minY, height) - 1, Pixel(maxX, width) + 2, Pixel(maxY, height) + 2)
            .Intersect(new ScreenRect(0, 0, width, height));

        // GL's near plane: z = -w. In front of it w is at least the near distance (perspective) or 1 (orthographic).
        static bool InFront(Vector4 c) => c.Z + c.W >= 0f && c.W > 0f;

        void Include(Vector4 c)
        {
            if (c.W <= 0f) return;
            var x = c.X / c.W;
            var y = c.Y / c.W;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            any = true;
        }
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

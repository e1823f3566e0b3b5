/*
 * Derives edges, centre and hit tests on demand from a stored corner and size, which are kept as
 * given, without reordering or clamping.
 */
using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static RectF Zero => default;
    public static RectF UnitUv => new(0, 0, 1, 1);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// Also true for a negative size, which FromMinMax yields when min exceeds max on an axis.
    /// </summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive on the minimum edges, exclusive on the maximum ones.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    /// <summary>
    /// Strict comparisons mean rectangles that only share an edge do not overlap: x spans 0..10 and
    /// 10..20 fail at 10 &lt; 10.
    /// </summary>
    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        // Disjoint inputs clamp to zero size: x spans 0..10 and 15..20 give x0 = 15, x1 = 10,
        // width 0, so Contains rejects every point.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => FormattableString.Invariant($"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})");
}

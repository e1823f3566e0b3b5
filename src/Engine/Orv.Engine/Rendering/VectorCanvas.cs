using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// An anti-aliased vector painter on the CPU: filled paths (any number of closed contours, non-zero winding), circles,
/// rings, arcs, rounded rectangles and thick lines, composited over what is already drawn (straight alpha), read out
/// as a <see cref="TextureData"/>. Pixel coordinates with the origin at the top-left and y downwards; pixel (x, y)
/// covers [x, x+1) × [y, y+1). Coverage is exact across a row and sampled on <see cref="SubRows"/> lines per row.
/// </summary>
public sealed class VectorCanvas
{
    public const int SubRows = 8;
    private const float Tau = MathF.PI * 2f;

    private readonly float[] _r, _g, _b, _a;
    private readonly float[] _coverage;
    private readonly List<(float X, int Winding)> _crossings = new();

    public VectorCanvas(int width, int height)
    {
        if (width < 1 || width > TextureData.MaxSize || height < 1 || height > TextureData.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas is 1 to {TextureData.MaxSize} pixels a side, got {width} x {height}.");
        Width = width;
        Height = height;
        _r = new float[width * height];
        _g = new float[width * height];
        _b = new float[width * height];
        _a = new float[width * height];
        _coverage = new float[width];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The alpha of pixel (x, y), 0 to 1.</summary>
    public float AlphaAt(int x, int y) => _a[y * Width + x];

    public Rgba this[int x, int y]
    {
        get
        {
            var i = y * Width + x;
            var a = _a[i];
            if (a <= 0f) return new Rgba(0, 0, 0, 0);
            return new Rgba(Byte(_r[i] / a), Byte(_g[i] / a), Byte(_b[i] / a), Byte(a));
        }
    }

    /// <summary>Fills the region enclosed by the closed contours (non-zero winding: a contour running the other way cuts a hole).</summary>
    public void FillPath(IReadOnlyList<Vector2[]> contours, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(contours);
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var c in contours)
        foreach (var p in c)
        {
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
        }
        if (minY > maxY) return;
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX));
        if (x0 > x1) return;
        const float weight = 1f / SubRows;
        for (var py = y0; py <= y1; py++)
        {
            Array.Clear(_coverage, x0, x1 - x0 + 1);
            var any = false;
            for (var s = 0; s < SubRows; s++)
            {
                var sy = py + (s + 0.5f) * weight;
                _crossings.Clear();
                foreach (var c in contours)
                {
                    for (var i = 0; i < c.Length; i++)
                    {
                        var a = c[i];
                        var b = c[(i + 1) % c.Length];
                        if (a.Y == b.Y) continue;
                        var up = a.Y < b.Y;
                        var top = up ? a : b;
                        var bottom = up ? b : a;
                        if (sy < top.Y || sy >= bottom.Y) continue;
                        var x = top.X + (sy - top.Y) / (bottom.Y - top.Y) * (bottom.X - top.X);
                        _crossings.Add((x, up ? 1 : -1));
                    }
                }
                if (_crossings.Count < 2) continue;
                _crossings.Sort((l, r) => l.X.CompareTo(r.X));
                var winding = 0;
                for (var i = 0; i < _crossings.Count - 1; i++)
                {
                    winding += _crossings[i].Winding;
                    if (winding == 0) continue;
                    AddSpan(_crossings[i].X, _crossings[i + 1].X, weight, x0, x1);
                    any = true;
                }
            }
            if (!any) continue;
            for (var px = x0; px <= x1; px++)
            {
                var cov = MathF.Min(1f, _coverage[px]);
                if (cov > 0f) Blend(py * Width + px, color, cov);
            }
        }
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Rgba color) => FillPath([points.ToArray()], color);

    public void FillCircle(Vector2 center, float radius, Rgba color) => FillPath([Circle(center, radius)], color);

    /// <summary>A ring between two radii.</summary>
    public void FillRing(Vector2 center, float outerRadius, float innerRadius, Rgba color)
    {
        var inner = Circle(center, innerRadius);
        Array.Reverse(inner);
        FillPath([Circle(center, outerRadius), inner], color);
    }

    /// <summary>A band of <paramref name="thickness"/> along the circle of <paramref name="radius"/> from one angle to another
    /// (degrees, 0 to the right, growing clockwise on screen), with square ends.</summary>
    public void StrokeArc(Vector2 center, float radius, float thickness, float startDegrees, float endDegrees, Rgba color)
    {
        var steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(endDegrees - startDegrees) / 6f));
        var outer = radius + thickness / 2f;
        var inner = radius - thickness / 2f;
        var points = new Vector2[(steps + 1) * 2];
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startDegrees + (endDegrees - startDegrees) * i / steps) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            points[i] = center + dir * outer;
            points[points.Length - 1 - i] = center + dir * inner;
        }
        FillPath([points], color);
    }

    /// <summary>A filled circular sector (a pie slice) from one angle to another, as <see cref="StrokeArc"/> measures them.</summary>
    public void FillSector(Vector2 center, float radius, float startDegrees, float endDegrees, Rgba color)
    {
        var steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(endDegrees - startDegrees) / 6f));
        var points = new Vector2[steps + 2];
        points[0] = center;
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startDegrees + (endDegrees - startDegrees) * i / steps) * MathF.PI / 180f;
            points[i + 1] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        FillPath([points], color);
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Rgba color) =>
        FillPath([RoundedRect(x, y, width, height, radius)], color);

    /// <summary>A rounded frame: the rounded rectangle less its inset by <paramref name="thickness"/>.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Rgba color)
    {
        var inner = RoundedRect(x + thickness, y + thickness, width - 2f * thickness, height - 2f * thickness, MathF.Max(0f, radius - thickness));
        Array.Reverse(inner);
        FillPath([RoundedRect(x, y, width, height, radius), inner], color);
    }

    /// <summary>A straight band of <paramref name="thickness"/> between two points, with round ends.</summary>
    public void StrokeLine(Vector2 from, Vector2 to, float thickness, Rgba color) => StrokePolyline([from, to], thickness, color);

    /// <summary>Bands of <paramref name="thickness"/> along the open line through the points, with round joins and ends.</summary>
    public void StrokePolyline(ReadOnlySpan<Vector2> points, float thickness, Rgba color)
    {
        var contours = new List<Vector2[]>();
        var half = thickness / 2f;
        for (var i = 0; i < points.Length; i++)
        {
            contours.Add(Circle(points[i], half));
            if (i == 0) continue;
            var a = points[i - 1];
            var b = points[i];
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
            contours.Add([a + n, b + n, b - n, a - n]);
        }
        // Every piece runs the same way, so where they overlap the winding only grows: the union is filled once.
        foreach (var c in contours) if (SignedArea(c) < 0f) Array.Reverse(c);
        FillPath(contours, color);
    }

    public TextureData ToTexture(string name, TextureFilterMode filter = TextureFilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Repeat)
    {
        var pixels = new Rgba[Width * Height];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            pixels[y * Width + x] = this[x, y];
        return new TextureData(Width, Height, pixels, name, filter, wrap);
    }

    /// <summary>The corners of a regular polygon or star: <paramref name="points"/> tips at <paramref name="outerRadius"/>,
    /// with corners at <paramref name="innerRadius"/> between them (equal radii give a plain polygon); the first tip points up.</summary>
    public static Vector2[] Star(Vector2 center, int points, float outerRadius, float innerRadius)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return corners;
    }

    public static Vector2[] Circle(Vector2 center, float radius)
    {
        var steps = Math.Clamp((int)MathF.Ceiling(radius * 1.5f), 16, 128);
        var points = new Vector2[steps];
        for (var i = 0; i < steps; i++)
        {
            var angle = i * Tau / steps;
            points[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    public static Vector2[] RoundedRect(float x, float y, float width, float height, float radius)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        if (radius <= 0f) return [new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)];
        const int perCorner = 8;
        var points = new List<Vector2>(perCorner * 4 + 4);
        void Corner(float cx, float cy, float startDegrees)
        {
            for (var i = 0; i <= perCorner; i++)
            {
                var angle = (startDegrees + 90f * i / perCorner) * MathF.PI / 180f;
                points.Add(new Vector2(cx + MathF.Cos(angle) * radius, cy + MathF.Sin(angle) * radius));
            }
        }
        Corner(x + width - radius, y + radius, -90f);
        Corner(x + width - radius, y + height - radius, 0f);
        Corner(x + radius, y + height - radius, 90f);
        Corner(x + radius, y + radius, 180f);
        return points.ToArray();
    }

    private static float SignedArea(Vector2[] c)
    {
        var area = 0f;
        for (var i = 0; i < c.Length; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % c.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    private void AddSpan(float from, float to, float weight, int x0, int x1)
    {
        from = MathF.Max(from, x0);
        to = MathF.Min(to, x1 + 1);
        if (to <= from) return;
        var first = (int)MathF.Floor(from);
        var last = (int)MathF.Floor(to);
        if (first == last)
        {
            _coverage[first] += (to - from) * weight;
            return;
        }
        _coverage[first] += (first + 1 - from) * weight;
        for (var x = first + 1; x < last; x++) _coverage[x] += weight;
        if (last <= x1) _coverage[last] += (to - last) * weight;
    }

    // Premultiplied "over": the stored channels are colour times alpha.
    private void Blend(int i, Rgba color, float coverage)
    {
        var a = color.A / 255f * coverage;
        var keep = 1f - a;
        _r[i] = color.R / 255f * a + _r[i] * keep;
        _g[i] = color.G / 255f * a + _g[i] * keep;
        _b[i] = color.B / 255f * a + _b[i] * keep;
        _a[i] = a + _a[i] * keep;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

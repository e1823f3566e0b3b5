using System.Numerics;
using Raylib_cs;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// Radial fills (cool-down wipes): the part of a rectangle swept by a ray turning about a pivot, drawn as a fan.
/// Pivot and start edge by method and origin: 90° from a corner (0 bottom-left, 1 top-left, 2 top-right,
/// 3 bottom-right), 180° from an edge's middle (0 bottom, 1 left, 2 top, 3 right), 360° from the centre
/// (0 bottom, 1 right, 2 top, 3 left).
/// </summary>
internal static class RadialFill
{
    /// <summary>Polygon of the filled part in the rectangle's unit square (x right, y down), pivot first; empty when nothing is filled.</summary>
    public static int Polygon(UiFillMethod method, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return 0;
        amount = MathF.Min(amount, 1f);
        origin &= 3;
        var (pivot, cwStart, range) = method switch
        {
            UiFillMethod.Radial90 => (origin switch
            {
                0 => new Vector2(0, 1), 1 => new Vector2(0, 0), 2 => new Vector2(1, 0), _ => new Vector2(1, 1),
            }, origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f }, 90f),
            UiFillMethod.Radial180 => (origin switch
            {
                0 => new Vector2(0.5f, 1), 1 => new Vector2(0, 0.5f), 2 => new Vector2(0.5f, 0), _ => new Vector2(1, 0.5f),
            }, origin switch { 0 => 180f, 1 => -90f, 2 => 0f, _ => 90f }, 180f),
            _ => (new Vector2(0.5f, 0.5f), origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f }, 360f),
        };

        // Screen angles grow clockwise because y points down.
        var sweep = range * amount;
        var start = clockwise ? cwStart : cwStart + range;
        var sign = clockwise ? 1f : -1f;

        var n = 0;
        points[n++] = pivot;
        points[n++] = Boundary(pivot, start);
        // The boundary between two corners is a straight edge, so the corners inside the sweep make the polygon exact.
        Span<float> cornerOffsets = stackalloc float[4];
        var corners = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(1, 0), new(1, 1), new(0, 1)])
        {
            var d = corner - pivot;
            if (d.LengthSquared() < 1e-12f) continue;
            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var offset = Normalize((angle - start) * sign);
            if (offset > 1e-3f && offset < sweep - 1e-3f) cornerOffsets[corners++] = offset;
        }
        cornerOffsets[..corners].Sort();
        foreach (var offset in cornerOffsets[..corners]) points[n++] = Boundary(pivot, start + sign * offset);
        points[n++] = Boundary(pivot, start + sign * sweep);
        return n;
    }

    public static void Draw(in UiDrawCommand cmd, SpriteSource sprite, bool hasTexture, Color tint)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        var count = Polygon(cmd.Fill, cmd.FillOrigin, cmd.FillClockwise, cmd.FillAmount, poly);
        if (count < 3) return;
        var r = cmd.Rect;
        var uv = cmd.Uv;

        Rlgl.PushMatrix();
        Rlgl.Translatef(r.X, r.Y, 0);
        if (cmd.Rotation != 0) Rlgl.Rotatef(cmd.Rotation, 0, 0, 1);
        Rlgl.SetTexture(hasTexture ? sprite.Texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < count; i++)
        {
            var a = poly[0];
            var b = poly[i];
            var c = poly[i + 1];
            // Raylib's 2D front faces wind counter-clockwise as seen on screen.
            if (Cross(b - a, c - a) > 0) (b, c) = (c, b);
            Vertex(a);
            Vertex(b);
            Vertex(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();

        void Vertex(Vector2 p)
        {
            if (hasTexture)
            {
                var f = sprite.Frame;
                var t = sprite.Texture;
                Rlgl.TexCoord2f((f.X + (uv.X + p.X * uv.Width) * f.Width) / t.Width, (f.Y + (uv.Y + p.Y * uv.Height) * f.Height) / t.Height);
            }
            Rlgl.Vertex2f(p.X * r.Width, p.Y * r.Height);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from <paramref name="pivot"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 pivot, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        var t = float.PositiveInfinity;
        if (c > 1e-6f) t = MathF.Min(t, (1 - pivot.X) / c);
        else if (c < -1e-6f) t = MathF.Min(t, -pivot.X / c);
        if (s > 1e-6f) t = MathF.Min(t, (1 - pivot.Y) / s);
        else if (s < -1e-6f) t = MathF.Min(t, -pivot.Y / s);
        if (!float.IsFinite(t)) t = 0;
        var p = pivot + new Vector2(c, s) * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}

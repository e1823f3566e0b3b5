using System.Numerics;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Ui;

/// <summary>
/// Paints a set of particle sprites (flying coins, sparkles) in this element's local space, each a square of
/// <see cref="Size"/> around its point, in the frame's UI draw list. An emitter hands it the live particles each frame
/// (<see cref="SetWorldPoints"/> or <see cref="SetLocalPoints"/>); it draws nothing by itself.
/// </summary>
public sealed class UiParticles : Graphic
{
    private readonly List<Vector2> _points = [];

    public UiParticles() => RaycastTarget = false;

    /// <summary>The particle's sprite; none paints plain squares in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Side of each particle in local units.</summary>
    public float Size { get; set; } = 32f;

    public int Count => _points.Count;

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Replaces the particles with points in this element's local space.</summary>
    public void SetLocalPoints(IEnumerable<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points.Clear();
        _points.AddRange(points);
    }

    /// <summary>Replaces the particles with points in world space (the emitter's and its target's space).</summary>
    public void SetWorldPoints(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points.Clear();
        foreach (var p in points)
        {
            var local = Transform.InverseTransformPoint(p);
            _points.Add(new Vector2(local.X, local.Y));
        }
    }

    public void Clear() => _points.Clear();

    internal override void Paint(UiPainter painter, in UiQuadMapper quad, float alpha)
    {
        if (_points.Count == 0 || !(Size > 0)) return;
        var key = Sprite?.TextureKey;
        var color = PaintColor.WithAlpha(PaintColor.A * alpha);
        var half = Size * 0.5f;
        foreach (var p in _points)
        {
            ref var c = ref painter.Quad(key is null ? UiDrawKind.Rect : UiDrawKind.Sprite, new RectF(p.X - half, p.Y - half, Size, Size), quad, color);
            c.SpriteKey = key;
            c.Uv = painter.Uv(Sprite?.Uv ?? RectF.UnitUv);
        }
    }
}

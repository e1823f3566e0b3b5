using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Ui;

/// <summary>
/// Paints a screen-space <see cref="ParticleSystem"/> (<see cref="ParticleSystem.ScreenSpace"/>: its particles'
/// positions and sizes are screen pixels, y down) in this element's canvas, so the effect sits over the scene with the
/// HUD: each live particle a square of its size in its colour, in the frame's UI draw list.
/// </summary>
public sealed class ScreenParticles : Graphic
{
    public ScreenParticles() => RaycastTarget = false;

    /// <summary>The effect painted; one that is not screen-space is not painted here.</summary>
    public ParticleSystem? Source { get; set; }

    /// <summary>The particle's sprite; none paints plain squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How many particles the last UI pass painted.</summary>
    public int PaintedCount { get; private set; }

    internal override void Paint(UiPainter painter, in UiQuadMapper quad, float alpha)
    {
        PaintedCount = 0;
        var source = Source;
        if (source is null || source.IsDestroyed || !source.ScreenSpace || source.ParticleCount == 0) return;
        var key = Sprite?.TextureKey;
        var uv = painter.Uv(Sprite?.Uv ?? RectF.UnitUv);
        var tint = PaintColor;
        foreach (ref readonly var p in source.Particles)
        {
            var size = source.SizeOf(p);
            var rgba = source.ColorOf(p);
            if (!(size > 0) || rgba.A == 0) continue;
            var at = source.WorldPositionOf(p);
            var screen = new Vector2(at.X, at.Y);
            if (!Ui.ScreenToLocal(RectTransform, screen, out var centre) || !Ui.ScreenToLocal(RectTransform, screen + new Vector2(size, 0f), out var edge)) continue;
            var side = Vector2.Distance(centre, edge);
            var color = Color.FromBytes(rgba.R, rgba.G, rgba.B, rgba.A) * tint;
            ref var c = ref painter.Quad(key is null ? UiDrawKind.Rect : UiDrawKind.Sprite,
                new RectF(centre.X - side * 0.5f, centre.Y - side * 0.5f, side, side), quad, color.WithAlpha(color.A * alpha));
            c.SpriteKey = key;
            c.Uv = uv;
            PaintedCount++;
        }
    }
}

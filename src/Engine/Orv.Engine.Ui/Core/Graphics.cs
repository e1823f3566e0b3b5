using System.Numerics;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Ui;

/// <summary>A visible UI element: it paints into the frame's draw list and can be a hit target.</summary>
public abstract class Graphic : UiComponent
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => _color.A; set => _color = _color.WithAlpha(value); }

    /// <summary>A second colour multiplied in at paint time (controls tint their graphic by state with it).</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour painted: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    internal Color PaintColor => Color * Tint;

    /// <summary>Takes part in hit tests (pointer events and raycasts).</summary>
    public bool RaycastTarget { get; set; } = true;

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Graphic = this;
        else if (rect.Graphic == this) rect.Graphic = null;
    }

    /// <summary>Writes the element's commands. <paramref name="quad"/> maps the element's local space to the screen.</summary>
    internal abstract void Paint(UiPainter painter, in UiQuadMapper quad, float alpha);

    /// <summary>Natural size for layout (sprite or text size); negative when none.</summary>
    internal virtual Vector2 PreferredSize => new(-1, -1);

    internal virtual float PreferredWidth() => PreferredSize.X;
    internal virtual float PreferredHeight() => PreferredSize.Y;
}

public enum ImageType
{
    Simple,
    /// <summary>9-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Partly drawn by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>Shows a sprite (or a plain coloured rectangle without one), stretched, sliced or filled.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Catalogue key of a texture to show when no sprite object is at hand (resolved by the host).</summary>
    public string? SpriteKey { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public UiFillMethod FillMethod { get; set; } = UiFillMethod.Horizontal;
    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public byte FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    /// <summary>Resizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        RectTransform.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    internal override Vector2 PreferredSize => Sprite is null ? new(-1, -1) : new(Sprite.Width, Sprite.Height);

    internal override void Paint(UiPainter painter, in UiQuadMapper quad, float alpha)
    {
        var rect = RectTransform.Rect;
        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } sp)
        {
            var aspect = sp.Width / sp.Height;
            var w = rect.Width;
            var h = rect.Height;
            if (w / h > aspect) { var nw = h * aspect; rect = new RectF(rect.X + (w - nw) / 2, rect.Y, nw, h); }
            else { var nh = w / aspect; rect = new RectF(rect.X, rect.Y + (h - nh) / 2, w, nh); }
        }
        var key = Sprite?.TextureKey ?? SpriteKey;
        ref var c = ref painter.Quad(key is null ? UiDrawKind.Rect : UiDrawKind.Sprite, rect, quad, PaintColor.WithAlpha(PaintColor.A * alpha));
        c.SpriteKey = key;
        c.Uv = painter.Uv(Sprite?.Uv ?? RectF.UnitUv);
        if (Type == ImageType.Sliced && Sprite is { HasBorder: true })
        {
            c.Border = Sprite.Border;
            c.BorderScale = quad.Scale;
        }
        if (Type == ImageType.Filled)
        {
            c.Fill = FillMethod == UiFillMethod.None ? UiFillMethod.Horizontal : FillMethod;
            c.FillAmount = _fill;
            c.FillOrigin = FillOrigin;
            c.FillClockwise = FillClockwise;
        }
    }
}

/// <summary>Shows a texture by catalogue key through a free UV rectangle (scrolling or flipped pictures).</summary>
public sealed class RawImage : Graphic
{
    public string? TextureKey { get; set; }
    public RectF UvRect { get; set; } = RectF.UnitUv;

    internal override void Paint(UiPainter painter, in UiQuadMapper quad, float alpha)
    {
        ref var c = ref painter.Quad(TextureKey is null ? UiDrawKind.Rect : UiDrawKind.Sprite, RectTransform.Rect, quad, PaintColor.WithAlpha(PaintColor.A * alpha));
        c.SpriteKey = TextureKey;
        c.Uv = painter.Uv(UvRect);
    }
}

/// <summary>Clips everything below to this element's rectangle; its own graphic shows unless told otherwise.</summary>
public sealed class Mask : UiComponent, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;
    public bool IsClipping => Enabled;

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Clipper = this;
        else if (rect.Clipper == this) rect.Clipper = null;
    }
}

/// <summary>Clips everything below to this element's rectangle (no graphic needed).</summary>
public sealed class RectMask : UiComponent, IClipper
{
    public bool IsClipping => Enabled;

    private protected override void Register(RectTransform rect, bool add)
    {
        if (add) rect.Clipper = this;
        else if (rect.Clipper == this) rect.Clipper = null;
    }
}

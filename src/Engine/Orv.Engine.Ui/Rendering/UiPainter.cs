using System.Numerics;

namespace Orv.Engine.Ui.Rendering;

/// <summary>Maps a canvas root's local space (y up) to screen pixels (y down).</summary>
internal readonly struct CanvasProjector
{
    public readonly bool Perspective;
    public readonly Matrix3x2 Affine;
    public readonly Matrix4x4 CanvasToClip;
    public readonly float ScreenWidth, ScreenHeight;

    public CanvasProjector(Matrix3x2 affine)
    {
        Perspective = false;
        Affine = affine;
        CanvasToClip = default;
        ScreenWidth = ScreenHeight = 0;
    }

    public CanvasProjector(Matrix4x4 canvasToClip, float w, float h)
    {
        Perspective = true;
        Affine = default;
        CanvasToClip = canvasToClip;
        ScreenWidth = w;
        ScreenHeight = h;
    }

    public bool Project(Vector2 p, out Vector2 screen)
    {
        if (!Perspective)
        {
            screen = Vector2.Transform(p, Affine);
            return true;
        }
        return ClipToScreen(Vector4.Transform(new Vector4(p.X, p.Y, 0, 1), CanvasToClip), ScreenWidth, ScreenHeight, out screen);
    }

    /// <summary>Clip-space point → screen pixels (y down); false for a point at or behind the camera.</summary>
    public static bool ClipToScreen(Vector4 clip, float screenWidth, float screenHeight, out Vector2 screen)
    {
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX * 0.5f + 0.5f) * screenWidth, (1f - (ndcY * 0.5f + 0.5f)) * screenHeight);
        return true;
    }
}

/// <summary>Maps an element's local space to the screen.</summary>
public readonly struct UiQuadMapper
{
    internal readonly Matrix3x2 LocalToCanvas;
    internal readonly CanvasProjector Projector;

    internal UiQuadMapper(Matrix3x2 localToCanvas, CanvasProjector projector)
    {
        LocalToCanvas = localToCanvas;
        Projector = projector;
        Scale = 1f;
        var o = Map(Vector2.Zero, out var a);
        var u = Map(Vector2.UnitX, out var b);
        var v = Map(Vector2.UnitY, out var c);
        Scale = o && u && v ? MathF.Sqrt(MathF.Abs(Cross(b - a, c - a))) : 0f;
    }

    /// <summary>Screen pixels per local unit (geometric mean of both axes).</summary>
    public float Scale { get; }

    public bool Map(Vector2 local, out Vector2 screen) => Projector.Project(Vector2.Transform(local, LocalToCanvas), out screen);

    internal static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}

/// <summary>Writes draw commands for one canvas entry with the current clip.</summary>
public sealed class UiPainter
{
    private UiDrawList _list = null!;
    private UiDrawCommand _scratch;
    internal bool Clipped;
    internal RectF Clip;
    internal RectF Screen;
    internal bool LastCulled;
    internal bool LastFlipped;

    /// <summary>A UV rectangle as it must be written for the last quad (mirrored quads flip it).</summary>
    public RectF Uv(RectF uv) => LastFlipped ? new RectF(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height) : uv;

    internal void Begin(UiDrawList list, float w, float h)
    {
        _list = list;
        Screen = new RectF(0, 0, w, h);
    }

    internal UiDrawList List => _list;

    /// <summary>Maps a local rectangle to a screen quad and adds a command for it (or a throw-away one when it is
    /// off screen or clipped away entirely).</summary>
    public ref UiDrawCommand Quad(UiDrawKind kind, RectF local, in UiQuadMapper m, Color color)
    {
        LastCulled = true;
        if (local.Width <= 0 || local.Height <= 0 || color.A <= 0f) return ref Discard();
        if (!m.Map(new Vector2(local.XMin, local.YMax), out var tl)
            || !m.Map(new Vector2(local.XMax, local.YMax), out var tr)
            || !m.Map(new Vector2(local.XMin, local.YMin), out var bl))
            return ref Discard();
        var flip = UiQuadMapper.Cross(tr - tl, bl - tl) < 0;
        // A mirrored quad is drawn as its unmirrored twin with the texture flipped across: the top edge runs the
        // other way, and the lower-left corner moves with it to the far end of the lower edge (so a quad mirrored
        // top to bottom keeps its size, drawn turned half round).
        if (flip)
        {
            var along = tr - tl;
            (tl, tr) = (tr, tl);
            bl += along;
        }
        var br = tr + (bl - tl);
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(bl, br));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(bl, br));
        var bounds = RectF.FromMinMax(min, max);
        if (!bounds.Overlaps(Screen) || (Clipped && !bounds.Overlaps(Clip))) return ref Discard();
        var across = tr - tl;
        ref var c = ref _list.Add(kind);
        c.Rect = new RectF(tl.X, tl.Y, across.Length(), (bl - tl).Length());
        c.Rotation = MathF.Abs(across.Y) < 1e-4f ? (across.X >= 0 ? 0f : 180f) : MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        c.Color = color;
        LastFlipped = flip;
        c.Uv = Uv(RectF.UnitUv);
        c.Clipped = Clipped;
        c.Clip = Clip;
        LastCulled = false;
        return ref c;
    }

    /// <summary>Screen-space axis-aligned bounds of a local rectangle.</summary>
    internal static bool Bounds(RectF local, in UiQuadMapper m, out RectF bounds)
    {
        bounds = default;
        if (!m.Map(new Vector2(local.XMin, local.YMin), out var a) || !m.Map(new Vector2(local.XMax, local.YMin), out var b)
            || !m.Map(new Vector2(local.XMax, local.YMax), out var c) || !m.Map(new Vector2(local.XMin, local.YMax), out var d))
            return false;
        bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        return true;
    }

    private ref UiDrawCommand Discard()
    {
        _scratch = default;
        return ref _scratch;
    }
}

using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui.Events;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;

namespace Orv.Engine.Ui;

/// <summary>One element found under a screen point, front-most first.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, Vector2 LocalPoint, int Depth)
{
    public SceneObject SceneObject => Graphic.SceneObject;
    public RectTransform RectTransform => Graphic.RectTransform;
}

/// <summary>
/// The UI of one world. Each frame, in the world's before-UI phase, it sizes the screen canvases, runs layout,
/// builds <see cref="DrawList"/> (paint order) and the hit list, and then lets <see cref="Events"/> turn the
/// frame's pointer input into pointer events. The host sets <see cref="Measurer"/> and the screen size and, after
/// the frame step, paints <see cref="DrawList"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _entries = new();
    private readonly List<UiDrawList> _listPool = new();
    private readonly List<List<HitItem>> _hitPool = new();
    private readonly LayoutPass _layout = new();
    private readonly UiPainter _painter = new();
    private int _serial;
    private int _frameSerial;
    private ITextMeasurer _measurer = null!;
    private long _builtFrame = -1;

    private struct Entry
    {
        public Canvas Canvas;
        public int Group;
        public int Order;
        public int Serial;
        /// <summary>Squared distance from the camera (world canvases); farther ones paint first.</summary>
        public float Distance;
        public CanvasProjector Projector;
        public Matrix3x2 ToCanvas;
        public RectF ParentRect;
        public bool Clipped;
        public RectF Clip;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool IsRoot;
        public UiDrawList List;
        public List<HitItem> Hits;
        public int Depth;
    }

    internal struct HitItem
    {
        public Graphic Graphic;
        public Matrix3x2 ToCanvas;
        public bool Clipped;
        public RectF Clip;
        public RectF Rect;
    }

    private UiSystem(World world)
    {
        _world = world;
        Styles = new TextStyleSheet();
        Parser = new RichTextParser(Styles);
        Events = new UiEventSystem(this, world);
        // The host finds the frame's draw list and supplies its font metrics through the world's services.
        world.Services.Set(DrawList);
        ReadHost();
        world.Systems.Add(new FrameSystem(this), Orv.Engine.Systems.WorldPhase.BeforeUi, Orv.Engine.Systems.SystemOrder.Ui);
    }

    /// <summary>Takes the host's measurer (a service of the world) and screen size (the app info) unless set here.</summary>
    private void ReadHost()
    {
        if (_measurerSet is null) _measurer = _world.Services.Find<ITextMeasurer>() ?? _fallbackMeasurer;
        if (!_screenOverride)
        {
            var app = _world.AppInfo;
            if (app.ScreenWidth > 0 && app.ScreenHeight > 0)
            {
                ScreenWidth = app.ScreenWidth;
                ScreenHeight = app.ScreenHeight;
            }
        }
    }

    private readonly ITextMeasurer _fallbackMeasurer = new FixedAdvanceTextMeasurer();
    private ITextMeasurer? _measurerSet;
    private bool _screenOverride;

    /// <summary>The UI of a world (created on first use).</summary>
    public static UiSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<UiSystem>(out var ui) ? ui : Create(world);
    }

    // Apart from Of, which panels call every frame: the factory's closure over the world is made only on first use.
    private static UiSystem Create(World world) => world.Services.GetOrAdd(() => new UiSystem(world));

    public World World => _world;

    /// <summary>Font metrics: set here, or the <see cref="ITextMeasurer"/> service of the world (the window host
    /// registers one), or a fixed-advance measurer.</summary>
    public ITextMeasurer Measurer
    {
        get => _measurer;
        set
        {
            _measurerSet = value;
            _measurer = value ?? _world.Services.Find<ITextMeasurer>() ?? _fallbackMeasurer;
        }
    }

    /// <summary>The named text styles every label uses.</summary>
    public TextStyleSheet Styles { get; }

    public RichTextParser Parser { get; }

    /// <summary>Translates label keys; labels show the key itself while none is set.</summary>
    public ITextTranslator? Translator { get; set; }

    /// <summary>Scaling of the root screen canvases that carry no <see cref="CanvasScaler"/>; null keeps them at their own scale factor.</summary>
    public CanvasScaling? DefaultScaling { get; set; }

    /// <summary>Pictures built in code that sprites name by key.</summary>
    public UiTextures Textures { get; } = new();

    /// <summary>Finds pictures of inline text icons; without it the host gets the asset name and frame.</summary>
    public IInlineSpriteResolver? InlineSprites { get; set; }

    public float ScreenWidth { get; private set; } = 1920;
    public float ScreenHeight { get; private set; } = 1080;

    /// <summary>Fixes the screen size (otherwise it follows the world's app info every frame).</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0) || !(height > 0) || !float.IsFinite(width) || !float.IsFinite(height)) return;
        _screenOverride = true;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>The paint operations of the last UI pass.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>
    /// Whether the UI pass paints <see cref="DrawList"/> (on unless told). A host that never draws the world (an
    /// unattended headless run) turns it off: layout, hit tests and events are the same, the draw list stays empty.
    /// </summary>
    public bool PaintsDrawList { get; set; } = true;

    public UiEventSystem Events { get; }

    /// <summary>Canvases currently enabled (roots and nested ones).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSerial = ++_serial;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Lays out the sub-tree at once (sizes and positions readable right after the call).</summary>
    public void RebuildLayout(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        SizeCanvases();
        _layout.Run(root, force: true);
    }

    /// <summary>Runs the UI pass now (normally the world's frame does it).</summary>
    public void Frame()
    {
        ReadHost();
        SizeCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _layout.Run(c.RectTransform, force: false);
        }
        Build();
        Events.Process();
    }

    private void SizeCanvases()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.RenderMode == CanvasRenderMode.WorldSpace || !c.IsRootCanvas) continue;
            var scaler = c.SceneObject.GetComponent<CanvasScaler>();
            var scale = scaler is { Enabled: true } ? scaler.ComputeScale(ScreenWidth, ScreenHeight)
                : DefaultScaling is { } scaling ? scaling.ComputeScale(ScreenWidth, ScreenHeight)
                : (c.ScaleFactor > 0 ? c.ScaleFactor : 1f);
            c.AppliedScale = scale;
            var rt = c.RectTransform;
            var size = new Vector2(ScreenWidth / scale, ScreenHeight / scale);
            if (rt.AnchorMin != new Vector2(0.5f)) rt.AnchorMin = new Vector2(0.5f);
            if (rt.AnchorMax != new Vector2(0.5f)) rt.AnchorMax = new Vector2(0.5f);
            if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            PlaceScreenCanvas(c.Transform, scale);
        }
    }

    /// <summary>
    /// Puts a screen canvas's transform where the screen is in world terms: its centre at (width/2, height/2, 0) and
    /// one canvas unit = <paramref name="scale"/> world units. World positions of all screen UI are then screen pixels
    /// measured from the bottom-left, shared by every screen canvas (an icon can fly from one canvas to another).
    /// </summary>
    private void PlaceScreenCanvas(Transform t, float scale)
    {
        var pos = new Vector3(ScreenWidth * 0.5f, ScreenHeight * 0.5f, 0);
        if (Vector3.DistanceSquared(t.Position, pos) > 1e-6f) t.Position = pos;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X != 0 ? scale / parentScale.X : scale,
            parentScale.Y != 0 ? scale / parentScale.Y : scale,
            parentScale.Z != 0 ? 1f / parentScale.Z : 1f);
        if (Vector3.DistanceSquared(t.LocalScale, local) > 1e-10f) t.LocalScale = local;
    }

    // ---- building ----

    private void Build()
    {
        foreach (var e in _entries)
        {
            e.List.Clear();
            e.Hits.Clear();
        }
        var pooledLists = _entries.Count;
        for (var i = 0; i < pooledLists; i++)
        {
            _listPool.Add(_entries[i].List);
            _hitPool.Add(_entries[i].Hits);
        }
        _entries.Clear();
        _frameSerial = 0;

        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var rt = c.RectTransform;
            _entries.Add(new Entry
            {
                Canvas = c,
                Group = GroupOf(c),
                Order = c.SortingOrder,
                Serial = c.EnableSerial * 1024,
                Distance = c.RenderMode == CanvasRenderMode.WorldSpace && CameraOf(c) is { } cam
                    ? Vector3.DistanceSquared(cam.Position, c.Transform.Position) : 0f,
                Projector = ProjectorFor(c),
                ToCanvas = Matrix3x2.Identity,
                Alpha = 1f,
                Interactable = true,
                Blocks = true,
                IsRoot = true,
                List = RentList(),
                Hits = RentHits(),
            });
        }

        // Entries found while painting are appended and painted in turn.
        for (var i = 0; i < _entries.Count; i++) PaintEntry(i);

        // Stable insertion sort by (group, order, serial).
        for (var i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && Compare(_entries[j], e) > 0)
            {
                _entries[j + 1] = _entries[j];
                j--;
            }
            _entries[j + 1] = e;
        }

        DrawList.Clear();
        DrawList.Frame = _world.Time.FrameCount;
        DrawList.ScreenWidth = ScreenWidth;
        DrawList.ScreenHeight = ScreenHeight;
        var depth = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            DrawList.AppendFrom(_entries[i].List);
            var e = _entries[i];
            e.Depth = depth;
            depth += e.Hits.Count;
            _entries[i] = e;
        }
        _builtFrame = _world.Time.FrameCount;
    }

    private static int Compare(in Entry a, in Entry b)
    {
        if (a.Group != b.Group) return a.Group.CompareTo(b.Group);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Serial.CompareTo(b.Serial);
    }

    private static int GroupOf(Canvas c) => c.RootCanvas.RenderMode switch
    {
        CanvasRenderMode.WorldSpace => 0,
        CanvasRenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    private UiDrawList RentList()
    {
        if (_listPool.Count == 0) return new UiDrawList();
        var l = _listPool[^1];
        _listPool.RemoveAt(_listPool.Count - 1);
        return l;
    }

    private List<HitItem> RentHits()
    {
        if (_hitPool.Count == 0) return new List<HitItem>();
        var l = _hitPool[^1];
        _hitPool.RemoveAt(_hitPool.Count - 1);
        return l;
    }

    private CanvasProjector ProjectorFor(Canvas c)
    {
        if (c.RenderMode != CanvasRenderMode.WorldSpace)
        {
            var s = c.AppliedScale;
            // canvas units (y up, origin at the centre) → pixels (y down, origin top-left)
            return new CanvasProjector(new Matrix3x2(s, 0, 0, -s, ScreenWidth * 0.5f, ScreenHeight * 0.5f));
        }
        var cam = CameraOf(c);
        var world = CanvasToWorldMatrix(c, cam);
        if (cam is not null)
            return new CanvasProjector(world * cam.GetViewProjection(ScreenWidth, ScreenHeight), ScreenWidth, ScreenHeight);
        // No camera: the world plane is taken as screen pixels (x right, y up from the bottom-left).
        var flat = new Matrix3x2(world.M11, -world.M12, world.M21, -world.M22, world.M41, ScreenHeight - world.M42);
        return new CanvasProjector(flat);
    }

    /// <summary>Canvas-root local space → world of a world canvas (turned to the camera when it faces it).</summary>
    private static Matrix4x4 CanvasToWorldMatrix(Canvas c, IUiCamera? cam)
    {
        var t = c.Transform;
        if (cam is null || !c.FaceCamera) return t.LocalToWorldMatrix;
        return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>
    /// The world's main rendering camera (<see cref="RenderRegistry.MainCamera"/>) as a UI camera; null while the
    /// world has none. World canvases without a <see cref="Canvas.WorldCamera"/> of their own project through it.
    /// </summary>
    public IUiCamera? MainCamera
    {
        get
        {
            var camera = RenderRegistry.Of(_world).MainCamera;
            if (camera is null) return null;
            if (_mainCameraView?.Camera != camera) _mainCameraView = new CameraUiView(camera);
            return _mainCameraView;
        }
    }

    private CameraUiView? _mainCameraView;

    /// <summary>The camera a canvas projects through: its own, else the main camera.</summary>
    public IUiCamera? CameraOf(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return canvas.RootCanvas.WorldCamera ?? MainCamera;
    }

    private void PaintEntry(int index)
    {
        var e = _entries[index];
        var rt = e.Canvas.RectTransform;
        _painter.Begin(e.List, ScreenWidth, ScreenHeight);
        var ctx = new Ctx
        {
            Entry = index,
            Projector = e.Projector,
            Clipped = e.Clipped,
            Clip = e.Clip,
            Alpha = e.Alpha,
            Interactable = e.Interactable,
            Blocks = e.Blocks,
        };
        if (e.IsRoot)
        {
            VisitNode(rt, Matrix3x2.Identity, rt.RectFor(Vector2.Zero), ctx, isEntryRoot: true);
        }
        else
        {
            VisitNode(rt, e.ToCanvas, e.ParentRect, ctx, isEntryRoot: true, parentRectKnown: true);
        }
    }

    private struct Ctx
    {
        public int Entry;
        public CanvasProjector Projector;
        public bool Clipped;
        public RectF Clip;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
    }

    private void VisitNode(RectTransform rt, Matrix3x2 parentToCanvas, RectF parentRect, Ctx ctx, bool isEntryRoot, bool parentRectKnown = false)
    {
        var entry = _entries[ctx.Entry];
        var canvas = entry.Canvas;
        RectF rect;
        Matrix3x2 toCanvas;
        if (isEntryRoot && entry.IsRoot)
        {
            rect = rt.Rect;
            toCanvas = Matrix3x2.Identity;
        }
        else
        {
            rt.RefreshFor(parentRect);
            rect = rt.RectFor(parentRect.Size);
            toCanvas = LocalMatrix(rt.Transform) * parentToCanvas;
        }

        // A nested canvas that sorts on its own becomes an entry of its own.
        if (!isEntryRoot && rt.OwnCanvas is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
        {
            _entries.Add(new Entry
            {
                Canvas = nested,
                Group = entry.Group,
                Order = nested.SortingOrder,
                Serial = entry.Serial + (++_frameSerial),
                Distance = entry.Distance,
                Projector = ctx.Projector,
                ToCanvas = parentToCanvas,
                ParentRect = parentRect,
                Clipped = ctx.Clipped,
                Clip = ctx.Clip,
                Alpha = ctx.Alpha,
                Interactable = ctx.Interactable,
                Blocks = ctx.Blocks,
                List = RentList(),
                Hits = RentHits(),
            });
            return;
        }

        if (rt.Group is { IsActiveAndEnabled: true } g)
        {
            if (g.IgnoreParentGroups)
            {
                ctx.Alpha = g.Alpha;
                ctx.Interactable = g.Interactable;
                ctx.Blocks = g.BlocksRaycasts;
            }
            else
            {
                ctx.Alpha *= g.Alpha;
                ctx.Interactable &= g.Interactable;
                ctx.Blocks &= g.BlocksRaycasts;
            }
        }

        var mapper = new UiQuadMapper(toCanvas, ctx.Projector);
        rt.LastCanvas = canvas;
        rt.ToCanvas = toCanvas;
        rt.LastProjector = ctx.Projector;
        rt.ToScreenFrame = _world.Time.FrameCount;
        rt.LastAlpha = ctx.Alpha;
        rt.LastInteractable = ctx.Interactable;
        rt.LastBlocks = ctx.Blocks;
        rt.LastClipped = ctx.Clipped;
        rt.LastClip = ctx.Clip;

        var graphic = rt.Graphic;
        if (graphic is { IsActiveAndEnabled: true })
        {
            var hide = rt.Clipper is Mask { IsActiveAndEnabled: true, ShowMaskGraphic: false };
            _painter.Clipped = ctx.Clipped;
            _painter.Clip = ctx.Clip;
            if (!hide && ctx.Alpha > 0f && PaintsDrawList) graphic.Paint(_painter, mapper, ctx.Alpha);
            if (graphic.RaycastTarget && ctx.Blocks)
            {
                entry.Hits.Add(new HitItem
                {
                    Graphic = graphic,
                    ToCanvas = toCanvas,
                    Clipped = ctx.Clipped,
                    Clip = ctx.Clip,
                    Rect = rect,
                });
            }
        }

        if (rt.Clipper is { IsClipping: true } && UiPainter.Bounds(rect, mapper, out var bounds))
        {
            ctx.Clip = ctx.Clipped ? ctx.Clip.Intersect(bounds) : bounds;
            ctx.Clipped = true;
        }

        var t = rt.Transform;
        var n = t.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            var crt = child.SceneObject.GetComponent<RectTransform>();
            if (crt is null) continue;
            VisitNode(crt, toCanvas, rect, ctx, isEntryRoot: false);
        }
    }

    /// <summary>Local pose of a UI element as a 2D affine matrix (rotation about any axis flattened onto the plane).</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity) return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        var ax = Vector3.Transform(new Vector3(s.X, 0, 0), q);
        var ay = Vector3.Transform(new Vector3(0, s.Y, 0), q);
        return new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, p.X, p.Y);
    }

    // ---- hit testing and conversions ----

    /// <summary>
    /// Every element under a screen point (pixels, y down) that takes hits, front-most first: enabled graphics with
    /// <see cref="Graphic.RaycastTarget"/>, inside their masks, under no canvas group that stops blocking.
    /// Uses the geometry of the last UI pass.
    /// </summary>
    public void RaycastAll(Vector2 screen, List<UiRaycastHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var ei = _entries.Count - 1; ei >= 0; ei--)
        {
            var e = _entries[ei];
            if (e.Hits.Count == 0) continue;
            if (!Unproject(e.Projector, e.Canvas, screen, out var canvasPoint)) continue;
            for (var hi = e.Hits.Count - 1; hi >= 0; hi--)
            {
                var h = e.Hits[hi];
                if (h.Clipped && !h.Clip.Contains(screen)) continue;
                if (!h.Graphic.IsActiveAndEnabled || h.Graphic.SceneObject.IsDestroying) continue;
                if (!Matrix3x2.Invert(h.ToCanvas, out var inv)) continue;
                var local = Vector2.Transform(canvasPoint, inv);
                if (!h.Rect.Contains(local)) continue;
                if (h.Graphic is IHitFilter f && !f.IsHit(local)) continue;
                results.Add(new UiRaycastHit(h.Graphic, e.Canvas, local, e.Depth + hi));
            }
        }
    }

    /// <summary>Screen point → the canvas root's local space.</summary>
    public bool ScreenToCanvas(Canvas canvas, Vector2 screen, out Vector2 canvasPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.RootCanvas;
        if (root.RenderMode != CanvasRenderMode.WorldSpace) SizeCanvases();
        return Unproject(ProjectorFor(root), root, screen, out canvasPoint);
    }

    public bool CanvasToScreen(Canvas canvas, Vector2 canvasPoint, out Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.RootCanvas;
        return ProjectorFor(root).Project(canvasPoint, out screen);
    }

    /// <summary>
    /// Screen pixel (y down) → the world point on a canvas's plane under it. Screen canvases give screen pixels from
    /// the bottom-left (the world positions of screen UI); world canvases the point where the camera's ray through
    /// the pixel meets their plane. False when the ray misses the plane.
    /// </summary>
    public bool ScreenToWorld(Canvas canvas, Vector2 screen, out Vector3 world)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        world = default;
        var root = canvas.RootCanvas;
        if (!ScreenToCanvas(root, screen, out var cp)) return false;
        var toWorld = root.RenderMode == CanvasRenderMode.WorldSpace
            ? CanvasToWorldMatrix(root, CameraOf(root))
            : root.Transform.LocalToWorldMatrix;
        world = Vector3.Transform(new Vector3(cp, 0f), toWorld);
        return true;
    }

    /// <summary>Screen point → a point in an element's own space (as of the last UI pass).</summary>
    public bool ScreenToLocal(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        ArgumentNullException.ThrowIfNull(rect);
        local = default;
        var canvas = rect.LastCanvas ?? rect.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null) return false;
        if (rect.ToScreenFrame < 0) return false;
        if (!Unproject(rect.LastProjector, canvas, screen, out var cp)) return false;
        if (!Matrix3x2.Invert(rect.ToCanvas, out var inv)) return false;
        local = Vector2.Transform(cp, inv);
        return true;
    }

    /// <summary>A point in an element's own space → screen (as of the last UI pass).</summary>
    public bool LocalToScreen(RectTransform rect, Vector2 local, out Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(rect);
        screen = default;
        if (rect.ToScreenFrame < 0) return false;
        return rect.LastProjector.Project(Vector2.Transform(local, rect.ToCanvas), out screen);
    }

    /// <summary>Whether a screen point lies in an element's rectangle.</summary>
    public bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) =>
        ScreenToLocal(rect, screen, out var local) && rect.Rect.Contains(local);

    /// <summary>World position → screen pixels with a camera (no camera: the point's x and y as pixels from the
    /// bottom-left). False when the point is behind the camera.</summary>
    public bool WorldToScreen(IUiCamera? camera, Vector3 world, out Vector2 screen)
    {
        if (camera is null)
        {
            screen = new Vector2(world.X, ScreenHeight - world.Y);
            return true;
        }
        var clip = Vector4.Transform(new Vector4(world, 1), camera.GetViewProjection(ScreenWidth, ScreenHeight));
        return CanvasProjector.ClipToScreen(clip, ScreenWidth, ScreenHeight, out screen);
    }

    private bool Unproject(in CanvasProjector p, Canvas canvas, Vector2 screen, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        if (!p.Perspective)
        {
            if (!Matrix3x2.Invert(p.Affine, out var inv)) return false;
            canvasPoint = Vector2.Transform(screen, inv);
            return true;
        }
        if (!Matrix4x4.Invert(p.CanvasToClip, out var invClip)) return false;
        var ndc = new Vector2(screen.X / ScreenWidth * 2f - 1f, 1f - screen.Y / ScreenHeight * 2f);
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), invClip);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), invClip);
        if (MathF.Abs(near.W) < 1e-8f || MathF.Abs(far.W) < 1e-8f) return false;
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-8f) return false;
        var t = -a.Z / dz;
        var hit = a + (b - a) * t;
        canvasPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>The frame the last pass ran in (−1 before the first).</summary>
    public long BuiltFrame => _builtFrame;

    /// <summary>Runs the UI pass in the world's before-UI phase.</summary>
    private sealed class FrameSystem(UiSystem ui) : Orv.Engine.Systems.IWorldSystem
    {
        public void Run(World world, Orv.Engine.Systems.WorldPhase phase) => ui.Frame();
    }
}

/// <summary>A graphic that takes hits only on part of its rectangle (round buttons, alpha tests).</summary>
public interface IHitFilter
{
    bool IsHit(Vector2 localPoint);
}

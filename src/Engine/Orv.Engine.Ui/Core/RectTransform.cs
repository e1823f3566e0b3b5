using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent's rectangle that the
/// element's edges follow), a pivot (the fraction of its own rectangle that sits at its position), an anchored
/// position (from the anchor reference point to the pivot) and a size delta (what the element adds to the anchored
/// span). Units are canvas units, x to the right, y upwards.
/// <para>The scene object's <see cref="Transform"/> keeps rotation and scale and carries the position: the anchored
/// position and the transform's local position stay in step (moving the transform moves the element, and a parent
/// that resizes keeps the anchored position).</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _lastLocal;
    private bool _hasLastLocal;

    // Sibling UI components register here so the UI pass needs no component lookups.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Canvas? OwnCanvas;
    internal IClipper? Clipper;
    internal LayoutGroup? Layout;
    internal ILayoutSource? LayoutSource;
    internal LayoutElement? LayoutElement;
    internal ContentSizeFitter? Fitter;
    internal AspectFitter? Aspect;

    /// <summary>Matrix from this element's local space to its canvas root's space, as of the last UI pass.</summary>
    internal Matrix3x2 ToCanvas;
    internal Rendering.CanvasProjector LastProjector;
    internal long ToScreenFrame = -1;
    internal Canvas? LastCanvas;
    /// <summary>Clip rectangle in screen pixels that applied at the last UI pass.</summary>
    internal RectF LastClip;
    internal bool LastClipped;
    internal float LastAlpha = 1f;
    internal bool LastInteractable = true;
    internal bool LastBlocks = true;
    internal List<RectTransform>? LayoutChildren;
    private Vector4 _placed = new(float.NaN);

    internal bool IsPlaced(int axis, float inset, float size) =>
        axis == 0 ? _placed.X == inset && _placed.Y == size : _placed.Z == inset && _placed.W == size;

    internal void MarkPlaced(int axis, float inset, float size)
    {
        if (axis == 0) { _placed.X = inset; _placed.Y = size; }
        else { _placed.Z = inset; _placed.W = size; }
    }

    internal void ForgetPlacement() => _placed = new Vector4(float.NaN);

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Write(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Write(); } }
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; Write(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { _anchoredPosition = value; Write(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Sync(); _sizeDelta = value; Write(); }
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in local space (its pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Write();
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Write();
        }
    }

    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _parentTransform))
            {
                _parentTransform = parent;
                _parentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            else if (_parentRect is null && parent is not null)
            {
                _parentRect = parent.SceneObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var ps = ParentSize();
        if (axis == 0) _sizeDelta.X = size - ps.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - ps.Y * (_anchorMax.Y - _anchorMin.Y);
        Write();
    }

    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>Fills the parent: anchors (0,0)-(1,1), no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Write();
    }

    /// <summary>Places the element with its position and size as seen from the parent's lower-left corner
    /// (layout groups use this).</summary>
    public void SetInsetAndSize(int axis, float inset, float size)
    {
        Sync();
        if (axis == 0) { _anchorMin.X = 0; _anchorMax.X = 0; _sizeDelta.X = size; _anchoredPosition.X = inset + size * _pivot.X; }
        else { _anchorMin.Y = 1; _anchorMax.Y = 1; _sizeDelta.Y = size; _anchoredPosition.Y = -(inset + size * (1 - _pivot.Y)); }
        Write();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners needed.", nameof(corners));
        var r = Rect;
        corners[0] = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>This element's rectangle as seen in another element's local space (axis-aligned bounds).</summary>
    public RectF GetBoundsIn(RectTransform space)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = space.Transform.InverseTransformPoint(c[i]);
            var v = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>Whether a local point lies in the rectangle.</summary>
    public bool ContainsLocal(Vector2 local) => Rect.Contains(local);

    // ---- position bookkeeping ----

    internal Vector2 ParentSize()
    {
        var p = ParentRect;
        if (p is not null) return p.Size;
        return Vector2.Zero;
    }

    /// <summary>Point of the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var p = ParentRect;
        if (p is null) return Vector2.Zero;
        var pr = p.Rect;
        var aMin = new Vector2(pr.X + pr.Width * _anchorMin.X, pr.Y + pr.Height * _anchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * _anchorMax.X, pr.Y + pr.Height * _anchorMax.Y);
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Takes over a local position set from outside (a tween or code moving the transform).</summary>
    private void Sync()
    {
        var local = Transform.LocalPosition;
        if (_hasLastLocal && local == _lastLocal) return;
        if (_hasLastLocal)
        {
            var r = AnchorReference();
            _anchoredPosition = new Vector2(local.X - r.X, local.Y - r.Y);
        }
        _lastLocal = local;
        _hasLastLocal = true;
    }

    private void Write()
    {
        var r = AnchorReference();
        var local = Transform.LocalPosition;
        var next = new Vector3(r.X + _anchoredPosition.X, r.Y + _anchoredPosition.Y, local.Z);
        if (next != local) Transform.LocalPosition = next;
        _lastLocal = next;
        _hasLastLocal = true;
    }

    /// <summary>Size and local rectangle for a known parent size (the UI pass walks top-down).</summary>
    internal RectF RectFor(Vector2 parentSize)
    {
        var s = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
    }

    /// <summary>Keeps the local position in step with the anchored position for a known parent rectangle:
    /// takes over an outside move, or follows a parent that resized.</summary>
    internal void RefreshFor(RectF parentRect)
    {
        var aMin = new Vector2(parentRect.X + parentRect.Width * _anchorMin.X, parentRect.Y + parentRect.Height * _anchorMin.Y);
        var aMax = new Vector2(parentRect.X + parentRect.Width * _anchorMax.X, parentRect.Y + parentRect.Height * _anchorMax.Y);
        var r = aMin + (aMax - aMin) * _pivot;
        var local = Transform.LocalPosition;
        if (_hasLastLocal && local != _lastLocal) _anchoredPosition = new Vector2(local.X - r.X, local.Y - r.Y);
        var next = new Vector3(r.X + _anchoredPosition.X, r.Y + _anchoredPosition.Y, local.Z);
        if (next != local) Transform.LocalPosition = next;
        _lastLocal = next;
        _hasLastLocal = true;
    }

    /// <summary>
    /// An element shown again is laid out again by its group: while it was away (an object back from a pool, a row
    /// hidden and shown) it may have been moved, and the group's target for it may be the one it had before.
    /// </summary>
    protected override void OnEnable() => ForgetPlacement();

    protected override void Awake()
    {
        // The first position the element has is its anchored position, unless it was placed through its anchored
        // position already and not moved since: an element built asleep (inactive) under a parent whose size has
        // changed by the time it wakes keeps where its anchors put it.
        var local = Transform.LocalPosition;
        if (_hasLastLocal && local == _lastLocal) return;
        var r = AnchorReference();
        _anchoredPosition = new Vector2(local.X - r.X, local.Y - r.Y);
        _lastLocal = local;
        _hasLastLocal = true;
    }
}

/*
 * Walks a tree of rectangles twice, settling x for the whole tree and then y. At each rectangle
 * Visit applies the fitter, then in the y walk the aspect ratio, then the group's Arrange, and
 * only afterwards goes down to the children, which therefore already have the size their parent
 * gave them. Groups call back into Children for their members, Sizes for a child's wishes and
 * Place to write the result. Sizes and LayoutGroup.Measure call each other through nested groups,
 * so a parent can learn the size of content below it before that content is visited.
 */
using System.Numerics;

namespace Orv.Engine.Ui;

/// <summary>
/// Runs layout over a sub-tree, top-down: fitters size their element from its content, aspect fitters keep their
/// ratio, groups place their children. A group writes a child's position or size only when its target for that
/// child changed since it last placed it, so a tween moving a laid-out child is not undone every frame.
/// </summary>
internal sealed class LayoutPass
{
    /// <summary>
    /// Set for the length of one Run; while true, Place writes even when the target equals the
    /// remembered one.
    /// </summary>
    private bool _force;

    public void Run(RectTransform root, bool force)
    {
        _force = force;
        // Widths first over the whole tree, then heights (heights of wrapped text depend on widths).
        Visit(root, 0);
        Visit(root, 1);
        _force = false;
    }

    private void Visit(RectTransform rt, int axis)
    {
        // The fitter comes first so that the group below arranges its children inside the fitted
        // size.
        if (rt.Fitter is { IsActiveAndEnabled: true } fitter) Fit(rt, fitter, axis);
        // Left to the y walk because deriving a height needs the settled width.
        if (axis == 1 && rt.Aspect is { IsActiveAndEnabled: true } aspect) KeepAspect(rt, aspect);
        if (rt.Layout is { IsActiveAndEnabled: true } group)
        {
            // Must come before Arrange, which compares its targets with the remembered placements.
            // Doing it in the x walk alone is enough, since the flag is cleared there for the
            // whole run.
            if (axis == 0 && group.ConsumeDirty()) ForgetPlacements(rt);
            group.Arrange(this, axis);
        }
        var t = rt.Transform;
        var n = t.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            // An inactive child is skipped with all that lies below it, and so is a child without
            // a RectTransform, even if rectangles sit deeper down.
            if (!child.SceneObject.ActiveSelf) continue;
            var crt = child.SceneObject.GetComponent<RectTransform>();
            if (crt is not null) Visit(crt, axis);
        }
    }

    private void ForgetPlacements(RectTransform rt)
    {
        var t = rt.Transform;
        // Covers inactive and ignored children too, so an old placement does not linger on one
        // that joins the layout later.
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<RectTransform>() is { } c) c.ForgetPlacement();
    }

    /// <summary>The children a group lays out: active, with a rectangle, not ignoring layout; sibling order.</summary>
    public List<RectTransform> Children(RectTransform parent)
    {
        // The list belongs to the parent and is refilled on each call, so a result is valid only
        // until Children runs again for the same parent. Measuring a nested group inside a loop
        // over it is fine, as that fills the nested group's own list.
        var list = parent.LayoutChildren ??= new List<RectTransform>();
        list.Clear();
        var t = parent.Transform;
        var n = t.ChildCount;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            var crt = child.SceneObject.GetComponent<RectTransform>();
            if (crt is null) continue;
            if (crt.LayoutElement is { IsActiveAndEnabled: true, IgnoreLayout: true }) continue;
            list.Add(crt);
        }
        return list;
    }

    /// <summary>Minimum, preferred and flexible size of an element along an axis.</summary>
    public (float Min, float Preferred, float Flexible) Sizes(RectTransform rt, int axis)
    {
        // One source supplies the base sizes: an active group first, then a layout source, then an
        // active graphic. With none of them the element measures 0.
        float min = 0, pref = 0, flex = 0;
        if (rt.Layout is { IsActiveAndEnabled: true } group)
        {
            (min, pref, flex) = group.Measure(this, axis);
        }
        else if (rt.LayoutSource is { } src)
        {
            var (m, p, f) = src.GetLayoutSize(axis);
            // Turns the negative "no opinion" values into 0 so that they can't reduce a group's
            // totals.
            min = MathF.Max(0, m); pref = MathF.Max(0, p); flex = MathF.Max(0, f);
        }
        else if (rt.Graphic is { IsActiveAndEnabled: true } g)
        {
            var ps = axis == 0 ? g.PreferredWidth() : g.PreferredHeight();
            // A graphic contributes only a preferred size; its minimum stays 0, so a group short
            // of room may shrink it to nothing unless a LayoutElement sets a minimum.
            if (ps >= 0) pref = ps;
        }
        if (rt.LayoutElement is { IsActiveAndEnabled: true } le)
        {
            var lm = axis == 0 ? le.MinWidth : le.MinHeight;
            var lp = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            var lf = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
            if (lm >= 0) min = lm;
            if (lp >= 0) pref = lp;
            if (lf >= 0) flex = lf;
        }
        // Preferred is never reported below minimum: 80 and 50 come back as 80 and 80. The linear
        // groups rely on this when they interpolate from one to the other.
        return (min, MathF.Max(min, pref), flex);
    }

    /// <summary>Places a child along an axis: inset from the parent's left (x) or top (y) edge, and size.</summary>
    public void Place(RectTransform child, int axis, float inset, float size, bool controlSize)
    {
        // The size passed in is only the slot here; using the child's current size means the child
        // is moved but not resized, and a change of its own size counts as a new target.
        if (!controlSize)
        {
            var s = child.Size;
            size = axis == 0 ? s.X : s.Y;
        }
        // Compares with the last target, not with where the child is now.
        if (!_force && child.IsPlaced(axis, inset, size)) return;
        child.SetInsetAndSize(axis, inset, size);
        child.MarkPlaced(axis, inset, size);
    }

    private void Fit(RectTransform rt, ContentSizeFitter f, int axis)
    {
        {
            var mode = axis == 0 ? f.HorizontalFit : f.VerticalFit;
            if (mode == FitMode.Unconstrained) return;
            // Measures the element itself, including the overrides of its own LayoutElement;
            // flexibility has no meaning without a parent sharing out room.
            var (min, pref, _) = Sizes(rt, axis);
            var target = mode == FitMode.MinSize ? min : pref;
            var cur = axis == 0 ? rt.Size.X : rt.Size.Y;
            // Writes only when the difference exceeds the tolerance, so a fitted element is not
            // touched again in each pass.
            if (MathF.Abs(cur - target) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, target);
        }
    }

    private static void KeepAspect(RectTransform rt, AspectFitter a)
    {
        if (a.AspectRatio <= 0 || !float.IsFinite(a.AspectRatio)) return;
        var size = rt.Size;
        switch (a.Mode)
        {
            case AspectMode.WidthControlsHeight:
                // A width of 200 at ratio 2 gives a height of 100; the other mode multiplies
                // instead.
                SetIfChanged(rt, 1, size.X / a.AspectRatio, size.Y);
                break;
            case AspectMode.HeightControlsWidth:
                SetIfChanged(rt, 0, size.Y * a.AspectRatio, size.X);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                {
                    var parent = rt.ParentRect;
                    if (parent is null) return;
                    var ps = parent.Size;
                    // A parent without area has no usable ratio, and the division below would not
                    // give a finite one.
                    if (ps.X <= 0 || ps.Y <= 0) return;
                    // True when the parent is narrower than the wanted ratio, so width is the
                    // limiting side. A 400 by 200 parent with ratio 1 limits by height and gives
                    // 200 by 200; enveloping flips the choice and gives 400 by 400, covering the
                    // parent.
                    var fitWidth = ps.X / ps.Y < a.AspectRatio;
                    if (a.Mode == AspectMode.EnvelopeParent) fitWidth = !fitWidth;
                    var target = fitWidth ? new Vector2(ps.X, ps.X / a.AspectRatio) : new Vector2(ps.Y * a.AspectRatio, ps.Y);
                    // Both anchors go to the parent's centre so that SizeDelta is the full size
                    // rather than an offset from a stretched parent size. Each value is compared
                    // first to avoid needless writes.
                    if (rt.AnchorMin != new Vector2(0.5f) || rt.AnchorMax != new Vector2(0.5f))
                    {
                        rt.AnchorMin = new Vector2(0.5f);
                        rt.AnchorMax = new Vector2(0.5f);
                    }
                    if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
                    // The distance is squared, so this ignores differences up to 0.001.
                    if (Vector2.DistanceSquared(rt.SizeDelta, target) > 1e-6f) rt.SizeDelta = target;
                    break;
                }
        }
    }

    private static void SetIfChanged(RectTransform rt, int axis, float target, float current)
    {
        if (MathF.Abs(target - current) > 1e-4f) rt.SetSizeWithCurrentAnchors(axis, target);
    }
}

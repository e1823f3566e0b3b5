using System.Numerics;

namespace Orv.Hints.Runtime;

/// <summary>The kinds of hint panels.</summary>
public enum TooltipType
{
    HINT = 0,
    HERO = 1,
    HERO_SKILL = 2,
    SIMPLE_REWARD_ITEM = 3,
    LINE = 4,
}

/// <summary>The edge of a panel's body that carries the arrow.</summary>
public enum TooltipSide
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>One candidate position of a panel's body.</summary>
public readonly record struct TooltipPlacement(TooltipSide Side, Vector2 Center, float Clearance, float Deficit);

/// <summary>Bounds in canvas-local units, x to the right and y upwards.</summary>
public readonly record struct CanvasBounds(float Left, float Right, float Bottom, float Top)
{
    public float HalfWidth => (Right - Left) / 2f;
    public float HalfHeight => (Top - Bottom) / 2f;
    public Vector2 Center => new((Left + Right) / 2f, (Bottom + Top) / 2f);
}

/// <summary>
/// Chooses the side of a hint panel: the side that leaves the required gap between the pointed-at spot and
/// the body, or comes closest to it, keeping the body inside the padded canvas.
/// </summary>
public static class TooltipLayout
{
    private const float Epsilon = 0.01f;

    /// <summary>The gap the arrow needs between the pointed-at spot and the body edge.</summary>
    public static float RequiredGap(float arrowHeight, float tipClearance, float arrowInset) =>
        MathF.Max(arrowHeight, tipClearance + MathF.Max(0f, arrowHeight - arrowInset));

    /// <summary>
    /// Clamps into [lo, hi]; when the range is empty (lo &gt; hi), a value below lo gives lo and any other value hi.
    /// </summary>
    public static float Clamp(float v, float lo, float hi)
    {
        if (v < lo) return lo;
        if (v > hi) return hi;
        return v;
    }

    public static IReadOnlyList<TooltipPlacement> Candidates(Vector2 call, CanvasBounds body, float need,
        float canvasXMin, float canvasYMin, float canvasWidth, float canvasHeight, float padding)
    {
        var halfW = body.HalfWidth;
        var halfH = body.HalfHeight;
        var minX = canvasXMin + padding;
        var maxX = canvasXMin + canvasWidth - padding;
        var minY = canvasYMin + padding;
        var maxY = canvasYMin + canvasHeight - padding;
        var cx = Clamp(call.X, minX + halfW, maxX - halfW);
        var cy = Clamp(call.Y, minY + halfH, maxY - halfH);

        var bottomEdge = Clamp(call.Y + need, minY, maxY - 2 * halfH);
        var topEdge = Clamp(call.Y - need, minY + 2 * halfH, maxY);
        var leftEdge = Clamp(call.X + need, minX, maxX - 2 * halfW);
        var rightEdge = Clamp(call.X - need, minX + 2 * halfW, maxX);

        return
        [
            Make(TooltipSide.Bottom, new Vector2(cx, bottomEdge + halfH), bottomEdge - call.Y, need),
            Make(TooltipSide.Top, new Vector2(cx, topEdge - halfH), call.Y - topEdge, need),
            Make(TooltipSide.Left, new Vector2(leftEdge + halfW, cy), leftEdge - call.X, need),
            Make(TooltipSide.Right, new Vector2(rightEdge - halfW, cy), call.X - rightEdge, need),
        ];
    }

    private static TooltipPlacement Make(TooltipSide side, Vector2 center, float clearance, float need) =>
        new(side, center, clearance, MathF.Max(0f, need - clearance));

    /// <summary>The smaller deficit wins; on equal deficits <paramref name="a"/> wins only with a larger clearance.</summary>
    public static TooltipPlacement Better(TooltipPlacement a, TooltipPlacement b)
    {
        if (MathF.Abs(a.Deficit - b.Deficit) > Epsilon)
            return a.Deficit < b.Deficit ? a : b;
        if (MathF.Abs(a.Clearance - b.Clearance) > Epsilon && a.Clearance > b.Clearance)
            return a;
        return b;
    }

    /// <summary>Bottom beats Top on ties, the winner beats Left, and that beats Right.</summary>
    public static TooltipPlacement Choose(Vector2 call, CanvasBounds body, float need,
        float canvasXMin, float canvasYMin, float canvasWidth, float canvasHeight, float padding)
    {
        var c = Candidates(call, body, need, canvasXMin, canvasYMin, canvasWidth, canvasHeight, padding);
        var bottom = c[0];
        var top = c[1];
        var left = c[2];
        var right = c[3];
        return Better(right, Better(left, Better(top, bottom)));
    }

    /// <summary>
    /// The spot of <paramref name="source"/> that a body on <paramref name="side"/> points at: the middle of the
    /// source's edge that faces the body (a body above the source points at its top edge, one to its right at its
    /// right edge), so that the body stands clear of the source and its arrow touches it.
    /// </summary>
    public static Vector2 Anchor(TooltipSide side, CanvasBounds source) => side switch
    {
        TooltipSide.Bottom => new Vector2(source.Center.X, source.Top),
        TooltipSide.Top => new Vector2(source.Center.X, source.Bottom),
        TooltipSide.Left => new Vector2(source.Right, source.Center.Y),
        _ => new Vector2(source.Left, source.Center.Y),
    };

    /// <summary>
    /// The placement of a body pointing at the rectangle <paramref name="source"/>: each side points at the source's
    /// facing edge (<see cref="Anchor"/>). The first side of <paramref name="order"/> that leaves the required gap wins;
    /// when none does, the one that comes closest, earlier sides winning ties. Without an order the sides compete as
    /// in the point form of <c>Choose</c>. A side whose body would cover one of <paramref name="keepOut"/> (a window's
    /// title) falls short by as much as it covers, so a side that leaves them in view wins over it.
    /// </summary>
    public static TooltipPlacement Choose(CanvasBounds source, CanvasBounds body, float need,
        float canvasXMin, float canvasYMin, float canvasWidth, float canvasHeight, float padding, IReadOnlyList<TooltipSide>? order = null,
        IReadOnlyList<CanvasBounds>? keepOut = null)
    {
        var room = new CanvasBounds(canvasXMin + padding, canvasXMin + canvasWidth - padding, canvasYMin + padding, canvasYMin + canvasHeight - padding);
        TooltipPlacement For(TooltipSide side)
        {
            var anchor = Anchor(side, source);
            var placed = Candidates(anchor, body, need, canvasXMin, canvasYMin, canvasWidth, canvasHeight, padding)[Index(side)];
            var covered = Covered(At(placed.Center, body), keepOut);
            if (covered <= 0f)
                return placed;
            if (SlideClear(side, placed.Center, anchor, body, need, room, keepOut) is { } clear)
                return placed with { Center = clear };
            return placed with { Deficit = placed.Deficit + covered };
        }
        if (order == null || order.Count == 0)
            return Better(For(TooltipSide.Right), Better(For(TooltipSide.Left), Better(For(TooltipSide.Top), For(TooltipSide.Bottom))));
        TooltipPlacement? best = null;
        foreach (var side in order)
        {
            var candidate = For(side);
            if (candidate.Deficit <= Epsilon)
                return candidate;
            if (best == null || candidate.Deficit < best.Value.Deficit - Epsilon)
                best = candidate;
        }
        return best!.Value;
    }

    private static CanvasBounds At(Vector2 center, CanvasBounds body) =>
        new(center.X - body.HalfWidth, center.X + body.HalfWidth, center.Y - body.HalfHeight, center.Y + body.HalfHeight);

    /// <summary>
    /// The nearest centre that slides a body placed at <paramref name="center"/> along its side (up or down beside the
    /// source, left or right above or under it) just clear of every one of <paramref name="keepOut"/>, inside
    /// <paramref name="room"/> and still reaching <paramref name="anchor"/> with <paramref name="margin"/> to spare for
    /// the arrow; null when no such place exists.
    /// </summary>
    public static Vector2? SlideClear(TooltipSide side, Vector2 center, Vector2 anchor, CanvasBounds body, float margin, CanvasBounds room,
        IReadOnlyList<CanvasBounds>? keepOut)
    {
        if (keepOut == null)
            return null;
        var vertical = side is TooltipSide.Left or TooltipSide.Right;
        var half = vertical ? body.HalfHeight : body.HalfWidth;
        var lo = vertical ? room.Bottom + half : room.Left + half;
        var hi = vertical ? room.Top - half : room.Right - half;
        var reach = vertical ? anchor.Y : anchor.X;
        lo = MathF.Max(lo, reach - half + margin);
        hi = MathF.Min(hi, reach + half - margin);
        var from = vertical ? center.Y : center.X;
        Vector2? best = null;
        var bestShift = float.MaxValue;
        foreach (var area in keepOut)
        {
            var (low, high) = vertical ? (area.Bottom, area.Top) : (area.Left, area.Right);
            foreach (var to in new[] { low - half - Epsilon, high + half + Epsilon })
            {
                if (to < lo - Epsilon || to > hi + Epsilon || MathF.Abs(to - from) >= bestShift)
                    continue;
                var moved = vertical ? new Vector2(center.X, to) : new Vector2(to, center.Y);
                if (Covered(At(moved, body), keepOut) > 0f)
                    continue;
                best = moved;
                bestShift = MathF.Abs(to - from);
            }
        }
        return best;
    }

    /// <summary>
    /// How far <paramref name="body"/> reaches into the areas: for each area it overlaps, the shorter of the overlap's
    /// width and height (how far the body would have to move to leave it), summed.
    /// </summary>
    public static float Covered(CanvasBounds body, IReadOnlyList<CanvasBounds>? areas)
    {
        if (areas == null)
            return 0f;
        var total = 0f;
        foreach (var area in areas)
        {
            var width = MathF.Min(body.Right, area.Right) - MathF.Max(body.Left, area.Left);
            var height = MathF.Min(body.Top, area.Top) - MathF.Max(body.Bottom, area.Bottom);
            if (width > Epsilon && height > Epsilon)
                total += MathF.Min(width, height);
        }
        return total;
    }

    /// <summary>The place of a side in the list <see cref="Candidates"/> gives.</summary>
    private static int Index(TooltipSide side) => side switch
    {
        TooltipSide.Bottom => 0,
        TooltipSide.Top => 1,
        TooltipSide.Left => 2,
        _ => 3,
    };

    /// <summary>Base point of the arrow (before it is converted to world space) and its rotation about z in radians.</summary>
    public static (Vector2 Point, float Rotation) ArrowPose(TooltipSide side, Vector2 call, CanvasBounds body,
        float halfArrowWidth, float arrowInset)
    {
        switch (side)
        {
            case TooltipSide.Bottom:
            {
                var x = Clamp(call.X, body.Left + halfArrowWidth, body.Right - halfArrowWidth);
                return (new Vector2(x, body.Bottom + arrowInset), MathF.PI);
            }
            case TooltipSide.Top:
            {
                var x = Clamp(call.X, body.Left + halfArrowWidth, body.Right - halfArrowWidth);
                return (new Vector2(x, body.Top - arrowInset), 0f);
            }
            case TooltipSide.Left:
            {
                var y = Clamp(call.Y, body.Bottom + halfArrowWidth, body.Top - halfArrowWidth);
                return (new Vector2(body.Left + arrowInset, y), MathF.PI / 2f);
            }
            default:
            {
                var y = Clamp(call.Y, body.Bottom + halfArrowWidth, body.Top - halfArrowWidth);
                return (new Vector2(body.Right - arrowInset, y), 3f * MathF.PI / 2f);
            }
        }
    }
}

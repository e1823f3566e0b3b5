using Orv.Engine.Ui.Rendering;
using UiRect = Orv.Engine.Ui.RectF;

namespace Orv.Engine.Window;

/// <summary>What of a UI command is left to paint once the opaque rectangles painted after it are taken off.</summary>
internal enum UiCoverage : byte
{
    /// <summary>Paint the command as it is.</summary>
    Whole,
    /// <summary>A later opaque rectangle hides all of it: paint nothing.</summary>
    Hidden,
    /// <summary>A solid rectangle partly under a later opaque one: paint only the rest of it (<see cref="UiOcclusion.Strips"/>).</summary>
    Frame,
}

/// <summary>
/// Finds the pixels of a frame's UI that a later command paints over anyway. Windows are built of nested panels (a
/// border rectangle, its fill, an inner panel) over full-screen dims, so the same pixels are painted several times a
/// frame; under a software rasteriser each of those blended pixels costs. A solid, unrotated rectangle at full alpha
/// replaces every pixel whose centre it covers, so whatever was painted there before it does not show: an earlier
/// command wholly inside it is skipped, and an earlier solid rectangle paints only the strips around it. The picture
/// stays the same pixel for pixel: the strips share their edges with the hiding rectangle, and the rasteriser's
/// edge rule gives each pixel centre to exactly one side.
/// </summary>
internal sealed class UiOcclusion
{
    private (int Index, UiRect Area)[] _occluders = new (int, UiRect)[32];
    private int _count;
    private readonly float _minHoleArea;

    /// <param name="minHoleArea">The least area (in pixels) of a hole worth cutting out of a rectangle: a sliver is not
    /// worth four calls instead of one.</param>
    public UiOcclusion(float minHoleArea = DefaultMinHoleArea) => _minHoleArea = minHoleArea;

    public const float DefaultMinHoleArea = 4096f;

    /// <summary>Collects the list's hiding rectangles; call once per list before <see cref="Coverage"/>.</summary>
    public void Prepare(ReadOnlySpan<UiDrawCommand> commands)
    {
        _count = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (!Hides(cmd, out var area)) continue;
            if (_count == _occluders.Length) Array.Resize(ref _occluders, _count * 2);
            _occluders[_count++] = (i, area);
        }
    }

    /// <summary>The prepared list's hiding rectangles of at least <paramref name="minArea"/> pixels: the whole UI is
    /// painted over the 3D image, so nothing 3D under them shows either.</summary>
    public void CopyHidingRects(List<UiRect> into, float minArea)
    {
        into.Clear();
        for (var k = 0; k < _count; k++)
        {
            var area = _occluders[k].Area;
            if (area.Width * area.Height >= minArea) into.Add(area);
        }
    }

    /// <summary>How command <paramref name="index"/> of the prepared list is to be painted; with
    /// <see cref="UiCoverage.Frame"/>, <paramref name="hole"/> is the part a later rectangle paints over.</summary>
    public UiCoverage Coverage(ReadOnlySpan<UiDrawCommand> commands, int index, out UiRect hole)
    {
        hole = default;
        ref readonly var cmd = ref commands[index];
        if (cmd.Rotation != 0f || cmd.Kind == UiDrawKind.Text) return UiCoverage.Whole;
        var extent = cmd.Rect;
        if (cmd.Clipped) extent = Intersect(extent, ScissorBox(cmd.Clip));
        if (extent.Width <= 0 || extent.Height <= 0) return UiCoverage.Whole;
        // Only a plain solid rectangle can be cut into strips; anything else is either hidden whole or painted whole.
        var cuttable = cmd.Kind == UiDrawKind.Rect && cmd.Fill == UiFillMethod.None;
        var best = 0f;
        for (var k = 0; k < _count; k++)
        {
            var (at, area) = _occluders[k];
            if (at <= index) continue;
            if (Contains(area, extent)) return UiCoverage.Hidden;
            if (!cuttable) continue;
            var overlap = Intersect(area, cmd.Rect);
            var size = overlap.Width > 0 && overlap.Height > 0 ? overlap.Width * overlap.Height : 0f;
            if (size <= best) continue;
            best = size;
            hole = overlap;
        }
        return best >= _minHoleArea ? UiCoverage.Frame : UiCoverage.Whole;
    }

    // How far (in pixels) the strips reach into the hole.
    private const float Overlap = 1f / 64f;

    /// <summary>A strip no wider or higher than this lies within the hole (it is only the reach into it): leave it out.</summary>
    public const float MinStrip = Overlap * 1.5f;

    /// <summary>The up to four strips of <paramref name="rect"/> round <paramref name="hole"/> (which lies inside it):
    /// above and below it full width, beside it as high as the hole. Empty strips have no area. The strips reach a
    /// little into the hole: a rounding of their edges then leaves no pixel out, and what they paint in the hole is
    /// painted over by the rectangle that makes it.</summary>
    public static void Strips(UiRect rect, UiRect hole, Span<UiRect> strips)
    {
        hole = new UiRect(hole.X + Overlap, hole.Y + Overlap, MathF.Max(0f, hole.Width - 2 * Overlap), MathF.Max(0f, hole.Height - 2 * Overlap));
        strips[0] = new UiRect(rect.X, rect.Y, rect.Width, hole.Y - rect.Y);
        strips[1] = new UiRect(rect.X, hole.YMax, rect.Width, rect.YMax - hole.YMax);
        strips[2] = new UiRect(rect.X, hole.Y, hole.X - rect.X, hole.Height);
        strips[3] = new UiRect(hole.XMax, hole.Y, rect.XMax - hole.XMax, hole.Height);
    }

    /// <summary>Whether the command replaces every pixel it covers, and which pixels those are.</summary>
    private static bool Hides(in UiDrawCommand cmd, out UiRect area)
    {
        area = default;
        if (cmd.Kind != UiDrawKind.Rect || cmd.Fill != UiFillMethod.None || cmd.Rotation != 0f || cmd.Color.ToBytes().A != 255) return false;
        area = cmd.Clipped ? Intersect(cmd.Rect, ScissorBox(cmd.Clip)) : cmd.Rect;
        return area.Width > 0 && area.Height > 0;
    }

    /// <summary>The whole pixels the painter's scissor keeps of a clip (it rounds the clip outwards).</summary>
    private static UiRect ScissorBox(UiRect clip)
    {
        var x0 = MathF.Floor(clip.X);
        var y0 = MathF.Floor(clip.Y);
        return new UiRect(x0, y0, MathF.Ceiling(clip.XMax) - x0, MathF.Ceiling(clip.YMax) - y0);
    }

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        return new UiRect(x0, y0, MathF.Min(a.XMax, b.XMax) - x0, MathF.Min(a.YMax, b.YMax) - y0);
    }

    private static bool Contains(UiRect outer, UiRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;
}

using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>
/// Where an opaque surface goes in the draw. Most go front to back, as the view sorts them by their centres; a
/// surface that covers much of the view (a floor, a street's batched blocks) has its centre anywhere, often nearer
/// than what stands on it, so it goes after the others, the highest first (a pavement before the asphalt beside it,
/// both before the ground under them).
/// </summary>
internal static class OpaqueOrder
{
    /// <summary>Whether a surface seen in <paramref name="area"/> covers a quarter of the view or more.</summary>
    public static bool IsLarge(in ScreenRect area, int width, int height) =>
        !area.IsEmpty && (long)area.Width * area.Height * 4 >= (long)width * height;

    /// <summary>The sort key of a large surface (ascending): the higher its top the earlier, then the smaller its footprint.</summary>
    public static long LateKey(in MeshBounds bounds)
    {
        var size = bounds.Size;
        return ((long)(Sortable(-bounds.Max.Y) >> 1) << 31) | (Sortable(size.X * size.Z) >> 1);
    }

    /// <summary>A float's bits as an unsigned number of the same order.</summary>
    private static uint Sortable(float value)
    {
        var bits = BitConverter.SingleToUInt32Bits(float.IsNaN(value) ? 0f : value);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }
}

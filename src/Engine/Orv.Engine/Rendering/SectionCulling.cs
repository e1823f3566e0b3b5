using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// Picks the sections of a sectioned mesh (<see cref="MeshData.Sections"/>) to draw, as runs of triangles: touching
/// sections become one run, so a block of merged props in view draws in one call however many sections it has.
/// </summary>
public static class SectionCulling
{
    /// <summary>Adds <paramref name="run"/> to <paramref name="ranges"/>, joining it to the last run when that was added
    /// at or after <paramref name="first"/> and ends where it starts.</summary>
    public static void Append(List<TriangleRange> ranges, int first, TriangleRange run)
    {
        ArgumentNullException.ThrowIfNull(ranges);
        if (run.TriangleCount <= 0) return;
        var last = ranges.Count - 1;
        if (last >= first && ranges[last].End == run.FirstTriangle)
        {
            ranges[last] = ranges[last] with { TriangleCount = ranges[last].TriangleCount + run.TriangleCount };
            return;
        }
        ranges.Add(run);
    }

    /// <summary>
    /// Appends to <paramref name="into"/> the sections that lie inside the runs <paramref name="drawn"/> (ascending, made
    /// of whole sections) and touch <paramref name="frustum"/> once placed by <paramref name="world"/>; returns the
    /// number of runs appended. The shadow pass uses it to cast only what is both in view and in the sun's box.
    /// </summary>
    public static int Intersect(ReadOnlySpan<MeshSection> sections, ReadOnlySpan<TriangleRange> drawn, in Frustum frustum, in Matrix4x4 world, List<TriangleRange> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var start = into.Count;
        var r = 0;
        foreach (var section in sections)
        {
            while (r < drawn.Length && drawn[r].End <= section.FirstTriangle) r++;
            if (r == drawn.Length) break;
            if (section.FirstTriangle < drawn[r].FirstTriangle) continue;
            if (!frustum.Intersects(section.Bounds.Transform(world))) continue;
            Append(into, start, new TriangleRange(section.FirstTriangle, section.TriangleCount));
        }
        return into.Count - start;
    }
}

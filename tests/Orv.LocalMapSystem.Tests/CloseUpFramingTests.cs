using System.Numerics;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Engine.Rendering;

namespace Orv.LocalMapSystem.Tests;

public sealed class CloseUpFramingTests
{
    private static readonly Vector3 Subject = Vector3.Zero;
    private static readonly Vector3 Eye = new(0f, 6f, 10f);
    private static readonly Vector3 Look = new(0f, 1.2f, 0f);

    private static MeshBounds Box(float x, float y, float z, float half, float halfHeight) =>
        new(new Vector3(x - half, y - halfHeight, z - half), new Vector3(x + half, y + halfHeight, z + half));

    [Fact]
    public void A_camera_with_a_clear_view_stays_and_one_behind_a_canopy_comes_in_along_its_line_of_view()
    {
        Assert.Equal(Eye, CloseUpFraming.Clear(Eye, Look, Subject, [Box(6f, 4f, 5f, 1.5f, 1.5f)], 4f));

        // A canopy round the camera itself, the one the map object's close-up stood in.
        var canopy = Box(0f, 5.5f, 9.5f, 2f, 1.5f);
        var cleared = CloseUpFraming.Clear(Eye, Look, Subject, [canopy], 4f);

        Assert.NotEqual(Eye, cleared);
        Assert.True(CloseUpFraming.Sees(cleared, Subject, [canopy]));
        var along = Vector3.Normalize(Look - Eye);
        Assert.True(Vector3.Cross(cleared - Eye, along).Length() < 1e-3f, "moved off its line of view");
        Assert.Equal(Look, CloseUpFraming.LookAtFor(Eye, Look, Subject, cleared));
    }

    [Fact]
    public void A_camera_beside_a_canopy_that_misses_its_sight_lines_still_counts_as_blocked_and_is_moved_off_it()
    {
        // The canopy ends just short of the camera: every line to the subject passes it, but it fills the frame.
        var canopy = new MeshBounds(new Vector3(-4f, 3f, 9f), new Vector3(-0.3f, 7f, 12f));
        Assert.False(CloseUpFraming.Sees(Eye, Subject, [canopy]));
        var cleared = CloseUpFraming.Clear(Eye, Look, Subject, [canopy], 4f);
        Assert.True(CloseUpFraming.Sees(cleared, Subject, [canopy]));
        Assert.True(Vector3.Distance(Vector3.Clamp(cleared, canopy.Min, canopy.Max), cleared) >= CloseUpFraming.CameraClearance);

        // A trunk beside the subject that a line to its middle misses hides its side: the frame round it counts.
        var trunk = Box(0.6f, 1.5f, 1.5f, 0.3f, 1.5f);
        Assert.False(CloseUpFraming.Cuts(trunk, Eye, Subject + new Vector3(0f, 1.1f, 0f)));
        Assert.False(CloseUpFraming.Sees(Eye, Subject, [trunk]));
    }

    [Fact]
    public void A_wall_close_before_the_subject_turns_the_camera_round_it_at_the_same_height_and_distance()
    {
        // Moving in cannot pass the wall before coming nearer than 4 m: the camera swings round the subject instead.
        var wall = Box(0f, 2f, 2.5f, 1.5f, 2f);
        var cleared = CloseUpFraming.Clear(Eye, Look, Subject, [wall], 4f);

        Assert.True(CloseUpFraming.Sees(cleared, Subject, [wall]));
        Assert.Equal(Eye.Y, cleared.Y, 3);
        Assert.Equal(new Vector2(Eye.X, Eye.Z).Length(), new Vector2(cleared.X, cleared.Z).Length(), 3);
        // It looks where it looked before, turned round the subject with it: the subject's middle, as far off.
        var look = CloseUpFraming.LookAtFor(Eye, Look, Subject, cleared);
        Assert.Equal(Look.Y, look.Y, 3);
        Assert.Equal(Vector3.Distance(Eye, Look), Vector3.Distance(cleared, look), 3);

        // A subject inside a block is seen from nowhere: the camera keeps its place.
        Assert.Equal(Eye, CloseUpFraming.Clear(Eye, Look, Subject, [new MeshBounds(new Vector3(-20f, 0f, -20f), new Vector3(20f, 3f, 20f))], 4f));
    }

    [Fact]
    public void Two_people_talking_are_both_seen_past_a_tree_that_hides_one_of_them()
    {
        Vector3[] pair = [new(-1.6f, 0f, 0f), new(1.8f, 0f, 0f)];
        var tree = Box(1.6f, 3f, 2f, 1.2f, 3f); // before the right one, close to them
        Assert.True(CloseUpFraming.Sees(Eye, pair[0], [tree]));
        Assert.False(CloseUpFraming.Sees(Eye, pair[1], [tree]));

        var cleared = CloseUpFraming.Clear(Eye, Look, pair, [tree], 4f);

        Assert.True(CloseUpFraming.Sees(cleared, pair[0], [tree]));
        Assert.True(CloseUpFraming.Sees(cleared, pair[1], [tree]));
    }

    [Theory]
    [InlineData(0f, 1f, 5f, true)]    // straight through
    [InlineData(3f, 1f, 5f, false)]   // beside it
    [InlineData(0f, 8f, 5f, false)]   // above it
    [InlineData(0f, 1f, 12f, false)]  // beyond the segment's end
    public void A_sight_line_is_cut_only_by_a_box_it_passes_through(float x, float y, float z, bool cuts) =>
        Assert.Equal(cuts, CloseUpFraming.Cuts(Box(x, y, z, 1f, 1f), new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f)));
}

/*
 * Checks in a bare headless world that a WallClippedRing is cut where a wall collider crosses it
 * and is whole again once the wall is gone. The mesh points are taken into world space, so the
 * ring's own turn and scale are part of the test.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

public sealed class WallClippedRingTests
{
    [Fact]
    public void The_range_ring_stops_at_a_wall_and_stays_whole_where_nothing_stands()
    {
        using var host = new HeadlessHost();
        var wall = host.World.CreateObject("Wall");
        wall.Layer = Layers.Walls;
        wall.Transform.Position = new Vector3(3f, 1f, 0f);
        // At x = 3 and 0.4 m thick, the wall spans x from 2.8 to 3.2, well inside the ring's reach
        // of 5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, 20f);
        var ring = host.World.CreateObject("Range");
        // Turned and scaled as the gun's range sets it: the test follows the segments into the world.
        ring.Transform.LocalScale = new Vector3(5f);
        ring.Transform.Rotation = MathEx.AngleAxis(37f, Vector3.UnitY);
        var clip = ring.AddComponent<WallClippedRing>();
        clip.Ring = ring.AddComponent<MeshRenderer>();
        clip.DrawWhole();
        host.RunFrames(2);

        var mesh = clip.Ring.Mesh!;
        Assert.False(mesh.Positions.IsEmpty);
        foreach (var p in mesh.Positions.ToArray())
            Assert.True(ring.Transform.TransformPoint(p).X < 3.2f, $"the ring runs past the wall at {ring.Transform.TransformPoint(p)}");
        // The side away from the wall is whole.
        Assert.Contains(mesh.Positions.ToArray(), p => ring.Transform.TransformPoint(p).X < -4.9f);

        // With the wall gone, two more frames must reopen each segment without another DrawWhole.
        wall.Destroy();
        host.RunFrames(2);
        Assert.All(Enumerable.Range(0, clip.Segments), i => Assert.True(clip.IsOpen(i)));
    }
}

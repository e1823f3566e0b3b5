/*
 * Checks the city's birds in a real headless world: the pool's limits, how a group is spawned, how
 * a flock holds together, and how birds return to the pool after leaving the view or being
 * touched. Each test builds its own Sky, which sets up a camera, a pool and a spawner with fixed
 * random seeds and runs one frame to start them. The tests then spawn birds, run frames and
 * compare the results with bounds worked out from the flight settings. Time is counted as 60
 * frames to the second.
 */
using System.Numerics;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.CityLife.Tests;

public sealed class BirdTests
{
    private sealed class Sky : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public Camera Camera { get; }
        public BirdPool Pool { get; }
        public BirdFlockSpawner Spawner { get; }

        public Sky(int initial = 50, int max = 100)
        {
            var cam = Host.World.CreateObject("camera");
            cam.Tag = Camera.MainCameraTag;
            Camera = cam.AddComponent<Camera>();
            // The map's camera: high above the streets, looking down at 60 degrees.
            cam.Transform.Position = new Vector3(0, 102, -49);
            cam.Transform.Rotation = MathEx.FromEulerDegrees(60, 0, 0);
            var o = Host.World.CreateObject("birds");
            Pool = o.AddComponent<BirdPool>();
            // The sizes and the template are set before the first frame is run at the end of this
            // constructor, so the pool fills itself with them and not with its own defaults.
            Pool.initialPoolSize = initial;
            Pool.maxPoolSize = max;
            // Each bird its own seed, by the order the pool makes them: the same flights on every run.
            var made = 0;
            Pool.birdTemplate = new Template("bird", b =>
            {
                b.CreateChild("Model");
                var f = b.AddComponent<BirdFlight>();
                f.birdVisualModel = b.Find("Model");
                // The counter is raised before use, so the first bird gets seed 1, the second seed
                // 2 and so on.
                f.Random = new Random(++made);
            });
            Spawner = o.AddComponent<BirdFlockSpawner>();
            Spawner.birdPool = Pool;
            Spawner.Random = new Random(5);
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_pool_starts_with_fifty_birds_grows_to_a_hundred_and_then_gives_none()
    {
        using var sky = new Sky();
        Assert.Equal(new PoolStats(0, 50, 50, 100), sky.Pool.GetStats());
        Assert.Equal("Active: 0, Pooled: 50, Total: 50/100", sky.Pool.GetStats().ToString());
        var birds = new List<SceneObject>();
        // The first 50 calls empty the pool and the next 50 make new birds up to the maximum, so
        // the call after this loop has nothing left to give.
        for (var i = 0; i < 100; i++) birds.Add(sky.Pool.GetBird()!);
        Assert.Null(sky.Pool.GetBird());
        Assert.Equal(new PoolStats(100, 0, 100, 100), sky.Pool.GetStats());
        sky.Pool.ReturnBird(birds[0]);
        // The second return of the same bird must change nothing. If it were counted, the pool
        // would report 98 active and could hand one bird out twice.
        sky.Pool.ReturnBird(birds[0]);
        Assert.Equal(new PoolStats(99, 1, 100, 100), sky.Pool.GetStats());
        Assert.Same(birds[0], sky.Pool.GetBird());
    }

    [Fact]
    public void A_group_starts_out_of_view_near_the_flight_layer_and_heads_into_the_view()
    {
        using var sky = new Sky();
        sky.Spawner.SpawnBirdGroup();
        var flock = sky.Pool.GetActiveBirds();
        Assert.InRange(flock.Length, 3, 8);
        var centre = flock.Aggregate(Vector3.Zero, (s, b) => s + b.Transform.Position) / flock.Length;
        Assert.All(flock, b =>
        {
            // The group's height may lie 5 either side of 80 and each bird a further 1 from that,
            // which allows 74 to 86.
            Assert.InRange(b.Transform.Position.Y, 80f - 5f - 1f, 80f + 5f + 1f);
            // Birds placed up to 3 from a common point on each axis are at most 6 apart per axis,
            // so their flat distance is at most 6 × √2, about 8.49. The distance to their mean
            // cannot be larger.
            Assert.InRange(Vector3.Distance(b.Transform.Position with { Y = 0 }, centre with { Y = 0 }), 0f, 2f * 3f * MathF.Sqrt(2f));
            Assert.InRange(b.Transform.LocalScale.X, 0.8f, 1.3f);
        });
        var c = sky.Camera.Transform.Position;
        // The measured centre is the mean of the birds, not the point they were spawned around.
        // With offsets of up to 3 per axis it can be off by 3 × √2, about 4.24, which the margin
        // of 4.5 covers.
        Assert.InRange(Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(c.X, c.Z)), 50f - 4.5f, 50f + 4.5f);
        // Where the view axis meets height 80: 22 units below the camera along a 60-degree view, give or take 10.
        var axis = c + sky.Camera.Transform.Forward * ((80f - c.Y) / sky.Camera.Transform.Forward.Y);
        var heading = flock[0].CurrentDirection;
        var toAxis = Vector3.Normalize(axis - flock[0].Transform.Position);
        // A dot product above 0.8 between unit vectors means the heading is within about 37
        // degrees of the direction to the view axis.
        Assert.True(Vector3.Dot(heading, toAxis) > 0.8f);
    }

    [Fact]
    public void A_flock_keeps_its_spacing_and_flies_on_as_one()
    {
        using var sky = new Sky();
        // Eight birds close together over the view's centre, all heading east.
        var flock = new List<BirdFlight>();
        for (var i = 0; i < 8; i++)
        {
            // Two rows of four, 1.2 apart both ways, so the closest pair starts at 1.2 and may
            // shrink to 1.08 at the least.
            var bird = sky.Pool.SpawnBird(new Vector3(-4f + (i % 4) * 1.2f, 80f, -26f + (i / 4) * 1.2f), Vector3.UnitX, 8f, sky.Camera)!;
            var f = bird.GetComponent<BirdFlight>()!;
            // Sway and gliding are switched off so that flocking alone decides how the birds move
            // relative to one another.
            f.swayAmplitude = 0f;
            f.glideProbability = 0f;
            flock.Add(f);
        }
        float Closest()
        {
            var closest = float.MaxValue;
            for (var i = 0; i < flock.Count; i++)
            for (var j = i + 1; j < flock.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(flock[i].Transform.Position, flock[j].Transform.Position));
            return closest;
        }
        var start = Closest();
        sky.Host.RunFrames(60 * 4);
        // Separation pushes their headings apart while cohesion and alignment keep them together.
        Assert.True(Closest() >= start * 0.9f, $"closest {Closest()} from {start}");
        var centre = flock.Aggregate(Vector3.Zero, (s, b) => s + b.Transform.Position) / flock.Count;
        Assert.All(flock, b => Assert.True(Vector3.Distance(b.Transform.Position, centre) < 8f));
        // The birds were launched straight along their target direction, so a differing heading
        // shows that the flocking really steers them.
        Assert.All(flock, b => Assert.NotEqual(b.CurrentDirection, b.TargetDirection));
        // Neighbours come from the grid: exactly those a scan of every bird finds.
        foreach (var bird in flock)
        {
            var near = bird.FindNearbyBirds().ToHashSet();
            // The scan leaves out the bird itself and includes a distance exactly equal to the
            // radius; the grid lookup has to follow both rules. Sets are compared, so the order of
            // the neighbours is free.
            var scan = sky.Pool.GetActiveBirds().Where(o => o != bird && Vector3.Distance(o.Transform.Position, bird.Transform.Position) <= bird.flockingRadius).ToHashSet();
            Assert.Equal(scan, near);
        }
    }

    [Fact]
    public void A_bird_out_of_view_for_ten_seconds_goes_back_to_the_pool_and_one_in_view_stays()
    {
        using var sky = new Sky();
        // At a speed of 0.01 a bird covers about 0.11 in eleven seconds, so neither one crosses
        // the edge of the view during the test.
        var seen = sky.Pool.SpawnBird(new Vector3(0, 80, -26), Vector3.UnitX, 0.01f, sky.Camera)!.GetComponent<BirdFlight>()!;
        var unseen = sky.Pool.SpawnBird(new Vector3(400, 80, 400), Vector3.UnitX, 0.01f, sky.Camera)!.GetComponent<BirdFlight>()!;
        seen.swayAmplitude = unseen.swayAmplitude = 0f;
        // A bird object's first frame in flight sets it going at 8: launch both again, slowly.
        sky.Host.RunFrames(1);
        seen.InitializeFlight(Vector3.UnitX, 0.01f, sky.Pool, sky.Camera);
        unseen.InitializeFlight(Vector3.UnitX, 0.01f, sky.Pool, sky.Camera);
        sky.Host.RunFrames(60 * 9);
        // Nine seconds out of view are not enough and eleven are, which brackets the ten-second
        // limit without depending on the exact frame.
        Assert.True(unseen.SceneObject.ActiveSelf);
        sky.Host.RunFrames(60 * 2);
        Assert.False(unseen.SceneObject.ActiveSelf);
        Assert.True(seen.SceneObject.ActiveSelf);
        Assert.Equal(0f, seen.OffscreenTimer);
    }

    [Fact]
    public void A_touched_bird_bursts_once_stops_and_is_back_in_the_pool_whole_three_seconds_later()
    {
        using var sky = new Sky();
        var bird = sky.Pool.SpawnBird(new Vector3(0, 80, -26), Vector3.UnitX, 8f, sky.Camera)!;
        // The template makes birds without a collision part, so the test adds one; the explosion
        // template only counts how often it is created.
        var collision = bird.CreateChild("Collision").AddComponent<BirdCollision>();
        var bursts = 0;
        collision._explosion = new Template("feathers", _ => bursts++);
        sky.Host.RunFrames(2);
        var flight = bird.GetComponent<BirdFlight>()!;
        var at = bird.Transform.Position;
        collision.Burst();
        collision.Burst();
        Assert.Equal(1, bursts);
        Assert.False(flight.birdVisualModel!.ActiveSelf);
        Assert.False(flight.EnableFlight);
        sky.Host.RunFrames(60);
        // The position is compared with the one before the burst: a second later the bird has not
        // moved at all.
        Assert.Equal(at, bird.Transform.Position);
        // Together with the 60 frames above this makes 185 frames, about 3.08 s, just past the
        // three seconds.
        sky.Host.RunFrames(60 * 2 + 5);
        Assert.False(bird.ActiveSelf);
        // The hidden model must be shown again and the exploding flag cleared, or the next flight
        // of this pooled bird would be invisible or could not burst.
        Assert.True(flight.birdVisualModel.ActiveSelf);
        Assert.False(collision.IsExploding);
    }
}

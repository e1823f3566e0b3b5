/*
 * Runs the walk demo without a window and checks what it does over 400 frames, then checks how the
 * demo option on the command line is read. The first test boots the demo, notes the walkers and
 * obstacles once, and in every frame counts new punch sounds and tests each walker against each
 * obstacle. The second needs no world.
 */
using System.Numerics;
using Orv.App;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class NavigationWalkDemoTests
{
    [Fact]
    public void Walkers_keep_walking_their_paths_off_the_obstacles_while_the_boxer_punches()
    {
        using var host = new HeadlessHost();
        WalkDemo.Boot(host.World);
        host.RunFrames(3);
        var walkers = host.World.FindObjectsOfType<Wanderer>();
        Assert.Equal(4, walkers.Length);
        var starts = walkers.Select(w => w.Transform.Position).ToArray();
        // Each obstacle is kept as centre and half size on the ground axes, without its rotation.
        // The list is taken once, so it relies on obstacles that stay in place.
        var obstacles = RenderRegistry.Of(host.World).Renderers
            .Where(r => r.SceneObject.Layer == Layers.Walls)
            .Select(r => (Center: r.Transform.Position, Half: r.Transform.LossyScale * 0.5f))
            .ToArray();
        var punches = 0;
        for (var frame = 0; frame < 400; frame++)
        {
            host.RunFrame();
            // A sound is at position 0 only in the frame it starts, so each punch is counted once
            // however long it plays.
            punches += SoundSystem.Of(host.World).ActiveInstances.Count(i => i.Path == BuiltInSounds.Punch && i.TimelinePosition == 0f);
            foreach (var w in walkers)
            {
                var p = w.Transform.Position;
                Assert.DoesNotContain(obstacles, o => MathF.Abs(p.X - o.Center.X) < o.Half.X && MathF.Abs(p.Z - o.Center.Z) < o.Half.Z);
            }
        }
        for (var i = 0; i < walkers.Length; i++)
        {
            var agent = walkers[i].GetComponent<NavMeshAgent>()!;
            Assert.True(agent.IsOnNavMesh);
            // A walker may have come back to its starting place by the last frame, so one that
            // still has a path also counts as walking.
            Assert.True(Vector3.Distance(starts[i], agent.Transform.Position) > 1f || agent.HasPath);
        }
        // The boxer's looping jab: a hit sound each 0.9 s.
        Assert.InRange(punches, 6, 9);
        var boxer = host.World.FindObjectOfType<Boxer>()!.GetComponent<Animator>()!;
        Assert.True(boxer.GetCurrentAnimatorStateInfo(0).IsName("Punch"));
    }

    [Theory]
    [InlineData("walk", true)]
    [InlineData("street-mission", true)]
    [InlineData("street-lockup", true)]
    [InlineData("nowhere", false)]
    public void Demo_option_names_a_known_demo(string name, bool ok)
    {
        // The error text is compared whole, list of names included, so adding, removing or
        // reordering demos means changing it here too.
        if (ok) Assert.Equal(name, AppOptions.Parse(["--demo", name]).Demo);
        else Assert.Equal("Option '--demo' needs one of street, street-load, street-load-unmerged, walk, drive, vehicle, vehicle-chase, race, race-chase, race-hunt, battle, battle-test, street-mission, street-yard, street-boss, street-boss-charger, street-boss-jump, street-crowd, street-gang, street-lockup, bare-cubes, got 'nowhere'.", Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo", name])).Message);
    }
}

/*
 * Drives the player of a headless street scene with synthetic keys or direct calls and checks
 * movement, targeting, shooting, kicking, a jump cut short by death, and scripted walks; a second
 * class checks the strolling crowd. xUnit builds a new test object for each case, so the cases
 * that share the _rig field start from a freshly loaded scene. Tests that need their own targets
 * call ClearTargets first and then place dummies, while the magazine test relies on the dummy the
 * scene brings. Time passes in frames, 60 to the second unless a rig is built with another rate.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Player.AttackStates;
using Orv.Core.Runtime.Player.PlayerStates;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Street.Tests;

/// <summary>The street player in the back street, on the fake clock: walking, aiming, shooting, kicking, jumping and dying.</summary>
public sealed class StreetPlayerTests : IDisposable
{
    private readonly StreetRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private Player Player => _rig.Player;

    private TrainingDummy Dummy(string name, Vector3 at)
    {
        var actors = _rig.World.Find("Actors")!;
        return TrainingDummy.Spawn(_rig.World, new KitMaterials(), actors, new NamedPoint(name, at, 180f));
    }

    /// <summary>Takes the practice dummy and crates away, so that a test's own targets are the only ones.</summary>
    private void ClearTargets()
    {
        foreach (var d in _rig.World.FindObjectsOfType<TrainingDummy>()) d.SceneObject.Destroy();
        _rig.World.Find("Destroyables")?.Destroy();
        // Two frames let the removals reach the player's targeting; the check after them guards
        // the callers, which would otherwise measure against a leftover target.
        _rig.Host.RunFrames(2);
        Assert.Null(Player.CurrentTarget);
    }

    [Theory]
    // camera heading, key, the world direction the player walks in (the camera looks along +z at heading 0, along +x at 90)
    [InlineData(0f, Key.W, 0f, 1f)]
    [InlineData(0f, Key.D, 1f, 0f)]
    [InlineData(90f, Key.W, 1f, 0f)]
    [InlineData(90f, Key.D, 0f, -1f)]
    [InlineData(90f, Key.Left, 0f, 1f)]
    public void The_keyboard_walks_the_player_relative_to_the_camera(float heading, Key key, float x, float z)
    {
        ClearTargets();
        var camera = _rig.World.FindObjectOfType<CameraOrbitalFollow>()!;
        camera.HeadingBias = heading;
        // The camera is given a second and a half to come round to the new heading, because the
        // key's direction is taken from it.
        _rig.Host.RunFrames(90);
        var start = Player.Transform.Position;
        _rig.Input.PressKey(key);
        _rig.Host.RunFrames(45);
        // Sampled while the key is still down, so braking plays no part. More than 1.5 in 45
        // frames means an average above 2 units a second.
        var moved = (Player.Transform.Position - start).Flat();
        _rig.Input.ReleaseKey(key);
        Assert.True(moved.Length() > 1.5f, $"moved {moved} active {Player.Movement!.IsActive} speed {Player.Movement.DefaultMaxSpeed} agent {Player.Movement.NavMeshAgent!.IsOnNavMesh} axis {_rig.World.Input.GetAxis("Horizontal")} state {Player.AttackStateMachine!.ActiveState}");
        var direction = Vector3.Normalize(moved);
        // A dot product of 0.97 allows about 14 degrees of error. At heading 90 the camera looks
        // along +x, its right is -z, and D must therefore give (0, -1).
        Assert.True(Vector3.Dot(direction, new Vector3(x, 0f, z)) > 0.97f, $"walked along {direction}");
        // No frame has run since the key was released, so the player still counts as moving; the
        // wait after it covers the stop.
        Assert.True(Player.IsMoving);
        _rig.Host.RunUntil(() => Player.IsIdling, 60);
        Assert.True(Player.IsIdling);
    }

    [Fact]
    public void The_player_aims_at_the_nearest_of_three_targets_and_turns_to_it()
    {
        ClearTargets();
        var p = Player.Transform.Position;
        // The distances are 8.5 for Far, 5 for Near (4 and 3) and about 7.2 for Middle (6 and 4).
        // Far lies straight along +z and Near some 53 degrees off it, so a choice by least turn
        // from +z would pick Far, not Near.
        var far = Dummy("Far", p + new Vector3(0f, 0f, 8.5f));
        var near = Dummy("Near", p + new Vector3(4f, 0f, 3f));
        var middle = Dummy("Middle", p + new Vector3(-6f, 0f, 4f));
        _rig.Host.RunFrames(30);
        Assert.Same(near, Player.CurrentTarget);
        Assert.True(Player.AttackStateMachine!.IsStateActive<AttackState>(), $"state {Player.AttackStateMachine.ActiveState}");
        _rig.Host.RunUntil(() => Player.IsInAimingCone(near), 60);
        Assert.True(Player.IsInAimingCone(near), $"facing {Player.Transform.Forward}, aiming {Player.AimingEnabled}, state {Player.AttackStateMachine.ActiveState}, move {Player.PlayerStateMachine!.ActiveState}, active {Player.Movement!.IsActive}");
        Assert.True(Player.PlayerWeaponTarget!.IsActive);
        _rig.Host.RunFrames(120);
        Assert.True(near.Hits > 0 && far.Hits == 0 && middle.Hits == 0, $"hits {near.Hits} {far.Hits} {middle.Hits}");
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Shots_wait_the_first_shot_delay_empty_the_magazine_and_reload()
    {
        var view = Player.PlayerWeaponView!;
        var data = view.CurrentWeapon!;
        var shots = new List<double>();
        view.Shoot += () => shots.Add(_rig.World.Time.Time);
        // A negative value marks that no attack has been seen yet, so the condition below stores
        // the time at which it first finds the attack state and leaves it alone afterwards.
        var attackStarted = -1.0;
        _rig.Host.RunUntil(() =>
        {
            if (attackStarted < 0 && Player.AttackStateMachine!.IsStateActive<AttackState>()) attackStarted = _rig.World.Time.Time;
            return view.IsReloading;
        }, 900);
        var capacity = data.MagazineCapacity;
        Assert.Equal(capacity, shots.Count);
        Assert.InRange(shots[0] - attackStarted, data.AttackConfig.ShootDelay - 0.02, data.AttackConfig.ShootDelay + 0.1);
        // The gap between shots is the inverse of the rate: at two shots a second it would be 0.5
        // seconds, accepted from 0.48 to 0.55. The margin covers whole frames, about 0.017 seconds
        // each.
        for (var i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1.0 / data.AttackConfig.ShootPerSecond - 0.02, 1.0 / data.AttackConfig.ShootPerSecond + 0.05);
        Assert.Equal(0, view.CurrentBulletsInMagazine);
        var reloadStart = _rig.World.Time.Time;
        _rig.Host.RunUntil(() => !view.IsReloading, 600);
        Assert.InRange(_rig.World.Time.Time - reloadStart, data.ReloadTime - 0.05, data.ReloadTime + 0.05);
        Assert.Equal(capacity, view.CurrentBulletsInMagazine);
        // Every bullet of the magazine has reached the dummy by the end of the reload.
        Assert.Equal(capacity, _rig.World.FindObjectOfType<TrainingDummy>()!.Hits);
    }

    [Fact]
    public void A_dummy_within_reach_is_kicked_once_then_the_kick_reloads()
    {
        ClearTargets();
        var p = Player.Transform.Position;
        var dummy = Dummy("Close", p + new Vector3(0f, 0f, 1.6f));
        _rig.Host.RunUntil(() => Player.AttackStateMachine!.IsStateActive<KickState>(), 120);
        Assert.False(Player.Movement!.IsActive);
        _rig.Host.RunUntil(() => dummy.Hits > 0, 120);
        // The hits so far are one kick and perhaps some bullets, whose share is taken off. With
        // one bullet landed too, Hits is 2 and 30 points are lost; 30 less 20 leaves the kick's
        // 10.
        Assert.Equal(10f, dummy.MaxHitPoints - dummy.CurrentHitPoints - ShotsOnly(dummy));
        _rig.Host.RunUntil(() => Player.AttackStateMachine!.IsStateActive<AttackState>() || Player.AttackStateMachine.IsStateActive<FindTargetState>(), 120);
        Assert.True(Player.Movement.IsActive);
        Assert.True(Player.KickAbility!.IsReloading);
        _rig.Host.RunFrames(130);
        Assert.False(Player.KickAbility.IsReloading);
    }

    /// <summary>The shots the gun landed while the kick was under way (20 points each for the pistol).</summary>
    private static float ShotsOnly(TrainingDummy dummy) => (dummy.Hits - 1) * 20f;

    [Fact]
    public void Dying_in_the_middle_of_a_jump_leaves_the_joystick_working_after_the_respawn()
    {
        // A kick also switches movement off, and without targets none can start; the deactivation
        // counts below then come from the jump and the death.
        ClearTargets();
        var movement = Player.Movement!;
        movement.TP_Player(new Vector3(-4.2f, 0.15f, 22.6f), Quaternion.Identity);
        _rig.Host.RunFrames(5);
        _rig.Input.PressKey(Key.A);
        _rig.Host.RunUntil(() => Player.IsTransferring, 120);
        _rig.Input.ReleaseKey(Key.A);
        Assert.True(Player.IsTransferring);
        Assert.Equal(1, movement.DeactivationCount);
        Player.ApplyDamage(new Damage { HitPoints = 1f, IsFatal = true });
        Assert.True(Player.IsDead);
        // Jump and death each hold movement off, and it works again when the count is back at
        // zero. The respawn has to release both: with one left over, the count would stay at 1 and
        // the joystick dead.
        Assert.Equal(2, movement.DeactivationCount);
        _rig.Host.RunFrames(90);
        Player.Respawn();
        Assert.Equal(0, movement.DeactivationCount);
        Assert.True(movement.IsActive);
        var start = Player.Transform.Position;
        _rig.Input.PressKey(Key.D);
        _rig.Host.RunFrames(30);
        _rig.Input.ReleaseKey(Key.D);
        Assert.True((Player.Transform.Position - start).Flat().Length() > 0.8f);
    }

    [Fact]
    public void The_scene_is_built_with_its_named_points_walls_and_a_baked_navigation_mesh()
    {
        var world = _rig.World;
        Assert.NotNull(world.Find("SpawnPoints"));
        Assert.NotNull(Orv.Engine.Navigation.NavMeshSystem.Of(world).Mesh);
        Assert.True(world.FindObjectsOfType<Orv.Engine.Physics.BoxCollider>().Count(c => c.SceneObject.Layer == Layers.Walls) > 20);
        Assert.Equal(2, world.FindObjectsOfType<Orv.CityLife.Abstractions.TransferPot>().Length);
        Assert.Empty(_rig.Errors);
    }
    [Fact]
    public void A_scripted_walk_in_frames_longer_than_its_path_wait_still_follows_its_path_and_one_to_nowhere_gives_up()
    {
        using var log = new Orv.Tests.Shared.LogRecorder();
        // Three frames a second: each frame alone outlasts the walk's wait for its path.
        using var rig = new StreetRig(StreetLayouts.Yard.SceneName, fps: 3);
        var player = rig.Player;
        var to = player.Transform.Position + new Vector3(4f, 0f, 3f);
        var done = false;
        player.MoveTo(to, () => done = true);
        rig.Host.RunUntil(() => done, 60);

        Assert.False(log.Has("Player filed to fallow Path to "));
        Assert.True(Vector3.Distance(to, player.Transform.Position) < 1f, "the player stopped at " + player.Transform.Position);

        done = false;
        player.MoveTo(new Vector3(0f, 0f, 500f), () => done = true);
        rig.Host.RunUntil(() => done, 10);
        // The callback also runs when the walk is given up, so a caller waiting on it is not left
        // hanging; the log tells the two endings apart.
        Assert.True(done);
        Assert.Equal(1, log.Count("Player filed to fallow Path to "));
    }
}

/// <summary>
/// Checks the background crowd that StreetRig adds to the scene when asked for one: how many
/// walkers there are, that they move and that they keep near the player.
/// </summary>
public sealed class StreetDressingTests
{
    [Fact]
    public void A_bound_dressing_puts_its_walkers_into_the_scene_and_they_walk_the_navigation_mesh()
    {
        using var rig = new StreetRig(crowd: true);
        var walkers = rig.World.FindObjectsOfType<Orv.Game.Content.Demos.StreetMissionDemo.CrowdWalker>();
        Assert.Equal(Orv.Game.Content.Demos.StreetMissionDemo.CrowdSize, walkers.Length);
        // ToArray fixes the positions now, before the frames run; index i below pairs a walker
        // with its own start, since both arrays share one order.
        var start = walkers.Select(w => w.Transform.Position).ToArray();
        rig.Host.RunFrames(120);
        var moved = walkers.Where((w, i) => (w.Transform.Position - start[i]).Flat().Length() > 1f).Count();
        Assert.True(moved >= walkers.Length - 2, $"{moved} of {walkers.Length} walked");
        // They stay in the stretch of street the camera shows around the player.
        Assert.All(walkers, w => Assert.InRange((w.Transform.Position - rig.Player.Transform.Position).Flat().Length(), 0f, 16f));
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.AnimatorTools;
using Orv.Cameras.Runtime.GameplayMissions;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;

namespace Orv.Bench;

/// <summary>
/// One frame of the street player's own work headless, with the camera and aiming: the player's step (attack machine
/// aiming and shooting at the nearest of three dummies, reload, range ring), the joystick step, the look-ahead point,
/// the camera's follow point and orbit, the locomotion parameters, and the step of the tweens the player starts (its
/// target marker's and reload ring's, handed back to their pool once done, as in a frame of the game). Target: under
/// 0.2 ms, no allocation. The anchor is the joystick step alone.
/// </summary>
[MemoryDiagnoser]
public class StreetPlayerBenchmarks
{
    private static readonly StreetLayout Lot = new("bench_lot", "Lot")
    {
        Lighting = StreetLayouts.BackStreet.Lighting,
        Walkable = [new(new Vector3(-15f, -0.5f, -15f), new Vector3(15f, 0f, 15f))],
        SpawnPoints = [new("Player", Vector3.Zero)],
        Dummies = [new("DummyA", new Vector3(2f, 0f, 6f), 180f), new("DummyB", new Vector3(-4f, 0f, 5f), 180f), new("DummyC", new Vector3(0f, 0f, 8f), 180f)],
    };

    private HeadlessHost _host = null!;
    private Player _player = null!;
    private PlayerMoveController _movement = null!;
    private CameraPointControl _point = null!;
    private CameraTargetFollower _follower = null!;
    private CameraOrbitalFollow _orbit = null!;
    private MovementAnimationController _locomotion = null!;
    private TweenRunner _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        StreetMissionDemo.Install(_host.World, crowd: false);
        _host.World.Scenes.Register(StreetSceneBuilder.Definition(Lot));
        _host.World.Scenes.LoadAsync(Lot.SceneName);
        _host.RunFrames(30);
        _player = _host.World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("No player");
        _movement = _player.Movement!;
        _point = _player.GetComponent<CameraPointControl>()!;
        _follower = _host.World.FindObjectOfType<CameraTargetFollower>()!;
        _orbit = _host.World.FindObjectOfType<CameraOrbitalFollow>()!;
        _locomotion = _player.GetComponentInChildren<MovementAnimationController>()!;
        _tweens = _host.World.Tweens();
        if (_player.CurrentTarget == null) throw new InvalidOperationException("The player aims at nothing.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void JoystickStep() => _movement.Step(1f / 60f);

    [Benchmark]
    public void PlayerStepWithCameraAndAiming()
    {
        const float dt = 1f / 60f;
        _player.Step(dt);
        _movement.Step(dt);
        _point.Step();
        _follower.Follow();
        _orbit.Apply();
        _locomotion.Step(dt);
        _tweens.Step(dt, dt);
    }
}

/*
 * Tests the graph actions that steer the player, the cameras and the weapon. Each test writes a
 * small graph with GraphJson, starts it in a Rig and runs frames, then reads what the doubles
 * recorded or what the virtual cameras now hold. Actions hang either on a start condition that
 * fires by itself or on tag conditions that the test fires over the event bus. The nested doubles
 * at the end stand in for the orbit applier, the gun and the gameplay camera, and keep only what
 * the assertions need.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.ScenarioNodeGraph.Tests;

public class PlayerCameraNodeTests
{
    [Fact]
    public void Player_actions_walk_teleport_stop_and_turn_the_player_then_play_its_animation()
    {
        using var rig = new Rig();
        var exit = rig.Object("Markers/Exit", new Vector3(0f, 0f, 9f));
        rig.Object("Markers/East", new Vector3(5f, 0f, 0f));
        var g = new GraphJson("player");
        var start = g.Node("AutoConditionNode");
        var walk = g.Node("PlayerMoveToActionNode");
        var teleport = g.Node("PlayerTeleportActionNode");
        var stop = g.Node("SetPlayerMovableActionNode", new { _isMovable = false });
        var attack = g.Node("PlayerSetCanAttackActionNode", new { _canAttack = true });
        var turn = g.Node("PlayerTurnAndPlayAnimationActionNode", new { _turnTime = 0.3f, _animationName = "Wave" });
        // All five actions hang on the one start condition, so a single frame is enough to see
        // each of them begin.
        foreach (var action in new[] { walk, teleport, stop, attack, turn }) g.Connect(start, "_actions", action, "_condition");
        g.Refs(walk, ("Markers/Exit", "Transform"));
        g.Refs(teleport, ("Markers/Exit", "Transform"));
        g.Refs(turn, ("Markers/East", "Transform"));
        rig.Start(g);
        rig.Frames(1);
        Assert.Equal([exit.Transform.Position], rig.Player.Walks);
        Assert.Equal([exit.Transform], rig.Player.Teleports);
        // A count of 1 means that only the movable action asked the player to stop; the walk,
        // teleport and turn leave the counter alone.
        Assert.Equal(1, rig.Player.Controller.DeactivationCount);
        Assert.True(rig.Player.AttackState);
        // One frame is 0.1 s, still inside the 0.3 s turn; the animation has to wait until the
        // turn is over, which four more frames (0.5 s in all) allow.
        Assert.Empty(rig.Player.Animation.Played);
        rig.Frames(4);
        Assert.Equal(["Wave"], rig.Player.Animation.Played);
        // The player double only records walks and teleports, so it has not left its place and the
        // marker at (5, 0, 0) lies along +X. Facing is +Z turned by the player's rotation, which
        // must therefore come out as +X.
        var forward = Vector3.Transform(Vector3.UnitZ, rig.Player.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, forward.ToString());
    }

    [Theory]
    [InlineData(-1f, -1f, 60f, 0f)]
    [InlineData(40f, -1f, 40f, 0f)]
    [InlineData(-1f, 90f, 60f, 90f)]
    public void Camera_params_change_only_what_is_not_minus_one(float fov, float xAxis, float wantedFov, float wantedHeading)
    {
        using var rig = new Rig();
        var virtualCamera = rig.Object("Rig/Main").AddComponent<VirtualCamera>();
        // The params action gets its camera through this binding, while the state action below
        // gets its own through a scene reference; two separate cameras keep the effects apart.
        rig.Container.BindInstance<Orv.Cameras.Abstractions.IGameplayCamera>(new Lens(virtualCamera));
        var goal = rig.Object("Rig/Goal").AddComponent<VirtualCamera>();
        var g = new GraphJson("camera");
        var start = g.Node("AutoConditionNode");
        g.Connect(start, "_actions", g.Node("CameraParamsActionNode", new { _fov = fov, _xAxisValue = xAxis }), "_condition");
        var state = g.Node("CameraStateActionNode", new { _state = true });
        g.Connect(start, "_actions", state, "_condition");
        g.Refs(state, ("Rig/Goal", "VirtualCamera"));
        rig.Start(g);
        rig.Frames(1);
        Assert.Equal(wantedFov, virtualCamera.FieldOfView);
        Assert.Equal(wantedHeading, virtualCamera.OrbitHeading);
        Assert.Equal(100, goal.Priority);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reload_action_sets_the_guns_flag_and_only_a_prohibition_stops_the_reload_animation(bool prohibited)
    {
        using var rig = new Rig();
        var gun = new Gun();
        rig.Player.WeaponView = gun;
        var g = new GraphJson("reload");
        var start = g.Node("AutoConditionNode");
        // An older graph's name of the setting still loads into it.
        g.Connect(start, "_actions", g.Node("PlayerWeaponReloadStateActionNode", new { _state = prohibited }), "_condition");
        rig.Start(g);
        rig.Frames(1);
        Assert.Equal(prohibited, gun.IsReloadProhibited);
        // Reload has three states: null means SetReload was not called at all. Prohibiting must
        // call it with false, and lifting the prohibition must leave it untouched.
        Assert.Equal(prohibited ? false : null, rig.Player.Animation.Reload);
    }

    [Fact]
    public void A_scene_camera_made_live_takes_the_main_cameras_orbit_first_and_given_back_it_does_not()
    {
        using var rig = new Rig();
        var shot = rig.Object("Rig/Shot");
        var camera = shot.AddComponent<VirtualCamera>();
        // Sits on the same object as the camera, so the state action can find it from the camera
        // it refers to.
        var applier = shot.AddComponent<OrbitCopy>();
        var g = new GraphJson("camera");
        var on = g.Node("TagFiredConditionNode", new { _tag = "on" });
        var off = g.Node("TagFiredConditionNode", new { _tag = "off" });
        var live = g.Node("CameraStateActionNode", new { _state = true });
        var back = g.Node("CameraStateActionNode", new { _state = false });
        g.Connect(on, "_actions", live, "_condition").Connect(off, "_actions", back, "_condition");
        g.Refs(live, ("Rig/Shot", "VirtualCamera")).Refs(back, ("Rig/Shot", "VirtualCamera"));
        rig.Start(g);
        rig.Bus.Fire(new Orv.GameEvents.Runtime.ScenarioTagFiredEvent("on"));
        rig.Frames(1);
        // Becoming live raises the priority to 100 and applies the settings once.
        Assert.Equal((100, 1), (camera.Priority, applier.Applied));
        rig.Bus.Fire(new Orv.GameEvents.Runtime.ScenarioTagFiredEvent("off"));
        rig.Frames(1);
        // The count stays at 1 while the priority falls back to 0, so giving the camera back
        // applied nothing.
        Assert.Equal((0, 1), (camera.Priority, applier.Applied));
    }

    private sealed class OrbitCopy : Component, Orv.Cameras.Abstractions.IMainCameraSettingsApplier
    {
        public int Applied { get; private set; }
        public void ApplySettings() => Applied++;
    }

    private sealed class Gun : Orv.Core.Runtime.Weapon.IWeaponView
    {
        /// <summary>
        /// The empty accessors satisfy the interface without storing handlers: subscribing works,
        /// but no event ever reaches a subscriber.
        /// </summary>
        public event Action<Orv.Core.Runtime.Weapon.WeaponType>? WeaponChanged { add { } remove { } }
        public event Action? Shoot { add { } remove { } }
        public event Action? OnReloadStateChanged { add { } remove { } }
        public bool HasWeapon => true;
        public Orv.Core.Runtime.Weapon.WeaponType WeaponType => default;
        public float Range => 10f;
        public bool IsMagazineEmpty => false;
        public bool IsReloading => false;
        public int CurrentBulletsInMagazine => 6;
        public int MagazineCapacity => 6;
        public float ReloadTime => 1f;
        public bool NeedStopToReload => false;
        public bool IsTemporaryInUse => false;
        public bool IsReloadProhibited { get; private set; }
        public float FiringSlowdown => 0f;
        public SceneObject? CurrentWeaponView => null;
        public void SetPermanentWeapon(Orv.Core.Runtime.Weapon.WeaponData? data) { }
        public void SetTemporaryWeapon(Orv.Core.Runtime.Weapon.WeaponData data) { }
        public void RestoreWeapon() { }
        public void SetUnstoppableShooting(bool isOn) { }
        /// <summary>
        /// The one setter here that has an effect; the reload test reads the flag back.
        /// </summary>
        public void SetReloadProhibitedState(bool isProhibited) => IsReloadProhibited = isProhibited;
        public void ForceInstantReload() { }
        public bool TryStartReload() => false;
        public void CancelReloading() { }
    }

    private sealed class Lens(VirtualCamera camera) : Orv.Cameras.Abstractions.IGameplayCamera
    {
        /// <summary>
        /// Only the virtual camera is on offer; reading this throws instead of handing out a null
        /// that would fail somewhere else.
        /// </summary>
        public Camera Camera => throw new NotSupportedException();
        public VirtualCamera VirtualCamera => camera;
        public bool IsInBlendingState => false;
        public void SetBlendTime(float time) { }
        public void ResetBlendTime() { }
    }
}

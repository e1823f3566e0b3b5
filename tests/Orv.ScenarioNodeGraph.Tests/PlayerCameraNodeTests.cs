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
        foreach (var action in new[] { walk, teleport, stop, attack, turn }) g.Connect(start, "_actions", action, "_condition");
        g.Refs(walk, ("Markers/Exit", "Transform"));
        g.Refs(teleport, ("Markers/Exit", "Transform"));
        g.Refs(turn, ("Markers/East", "Transform"));
        rig.Start(g);
        rig.Frames(1);
        Assert.Equal([exit.Transform.Position], rig.Player.Walks);
        Assert.Equal([exit.Transform], rig.Player.Teleports);
        Assert.Equal(1, rig.Player.Controller.DeactivationCount);
        Assert.True(rig.Player.AttackState);
        Assert.Empty(rig.Player.Animation.Played);
        rig.Frames(4);
        Assert.Equal(["Wave"], rig.Player.Animation.Played);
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

    private sealed class Lens(VirtualCamera camera) : Orv.Cameras.Abstractions.IGameplayCamera
    {
        public Camera Camera => throw new NotSupportedException();
        public VirtualCamera VirtualCamera => camera;
        public bool IsInBlendingState => false;
        public void SetBlendTime(float time) { }
        public void ResetBlendTime() { }
    }
}

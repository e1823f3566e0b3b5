using System.Globalization;
using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

/// <summary>The lock-up behind the hot street, on the fake clock: the hero walks it with the stick on the navigation mesh.</summary>
public sealed class StreetLockupWalkTests : IDisposable
{
    private readonly StreetRig _rig;

    public StreetLockupWalkTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _rig = new StreetRig(StreetInterior.Layout.SceneName);
        // The mesh is baked once the scene has loaded.
        _rig.Host.RunFrames(5);
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    // key held, frames held: a short walk into the room, and long ones that end against the side walls and the back wall
    [InlineData(Key.W, 45)]
    [InlineData(Key.A, 180)]
    [InlineData(Key.D, 180)]
    [InlineData(Key.W, 240)]
    public void The_stick_walks_the_hero_a_step_ahead_on_the_mesh_and_never_off_it(Key key, int frames)
    {
        var player = _rig.Player;
        var walk = player.SceneObject.GetComponent<HeroControllerNavAgent>();
        Assert.NotNull(walk);
        // The combat movement has handed the agent over: only the stick's walk steers it.
        Assert.False(player.SceneObject.GetComponent<PlayerMoveController>()!.IsActive);
        var nav = NavMeshSystem.Of(_rig.World);
        var start = player.Transform.Position;

        _rig.Input.PressKey(key);
        var wanted = Vector3.Zero;
        var offMesh = 0;
        for (var i = 0; i < frames; i++)
        {
            _rig.Host.RunFrames(1);
            if (walk!.hasInput) wanted = walk.inputWorldDir;
            if (!nav.SamplePosition(player.Transform.Position, out _, 0.3f)) offMesh++;
        }
        _rig.Input.ReleaseKey(key);
        _rig.Host.RunFrames(60);

        Assert.NotEqual(Vector3.Zero, wanted);
        var moved = (player.Transform.Position - start) with { Y = 0f };
        Assert.True(moved.Length() > 1.5f, "moved " + moved.Length().ToString("0.00", CultureInfo.InvariantCulture));
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), wanted) > 0.9f, "moved along " + moved + " for " + wanted);
        Assert.Equal(0, offMesh);
        var at = player.Transform.Position;
        Assert.InRange(at.X, -5.7f, 5.7f);
        Assert.InRange(at.Z, -6.6f, 4.7f);
        // Let go, the hero finishes its last short step and stands.
        Assert.False(walk!.hasInput);
        Assert.True(walk.agent!.Velocity.Length() < 0.1f, "still walking at " + walk.agent.Velocity);
        Assert.Empty(_rig.Errors);
    }
}

using System.Numerics;
using Orv.Content.Demos;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.ScenarioNodeGraph.Runtime.Goals;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// What unattended runs (a headless first start, the screenshot tour) do in a street mission: walk the player to the
/// current goal's place along the walkable path, as the scenario's own walk action does. Goals that need a fight are
/// left to the mission's other means (its timer, the player's gun).
/// </summary>
public static class StreetMissionAutopilot
{
    /// <summary>Sends the player on to the goal's place when it has changed or the player stands still; true while there is one.</summary>
    public static bool Step(World world) => Step(world, new CachedSearch<GoalTargetProvider>(), new CachedSearch<Player>());

    /// <summary><see cref="Step(World)"/> for a caller that runs it every frame: the goal's provider and the player are
    /// looked up through searches it keeps between frames.</summary>
    public static bool Step(World world, CachedSearch<GoalTargetProvider> goals, CachedSearch<Player> players)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(goals);
        ArgumentNullException.ThrowIfNull(players);
        if (goals.Find(world) is not { PriorityTarget: { } target } || players.Find(world) is not { } player) return false;
        // A walk to the goal's place still under way goes on; one to a place the goal has left is sent on anew.
        if (player.Movement is { IsWalkingScripted: true } walk)
        {
            if (walk.WalkTarget != target.Position) player.MoveTo(target.Position, null);
            return true;
        }
        if (!player.IsMoving && Vector3.DistanceSquared(player.Transform.Position, target.Position) > 1f) player.MoveTo(target.Position, null);
        return true;
    }
}

/// <summary>
/// Steering a street mission's player with the movement keys towards the current goal's place, as a player follows
/// the goal arrow: towards the next corner of the walkable path, stepping aside for a moment (to one side, the next time
/// to the other) when something stops the run (a parked car's corner, the end of a low wall). The bot and the tests hold the keys it gives through the host's input.
/// </summary>
public sealed class StreetMissionSteering
{
    public const int CheckFrames = 30;
    public const int SidestepFrames = 40;

    private readonly NavMeshPath _path = new();
    private readonly HeldKeys _keys = new();
    private int _frame;
    private int _sidestep;
    private int _stuckCount;
    private Vector3 _lastAt;

    public IReadOnlyList<Key> Held => _keys.Held;

    /// <summary>The keys to hold this frame (none without a goal's place or a player).</summary>
    public Key[] Next(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindObjectOfType<GoalTargetProvider>() is not { PriorityTarget: { } target } || world.FindObjectOfType<Player>() is not { } player) return [];
        var at = player.Transform.Position;
        var corner = NextCorner(world, at, target.Position);
        if (_frame++ % CheckFrames == 0)
        {
            if (Vector3.DistanceSquared(at, _lastAt) < 0.01f)
            {
                _sidestep = SidestepFrames;
                _stuckCount++;
            }
            _lastAt = at;
        }
        var direction = corner - at;
        if (_sidestep > 0)
        {
            _sidestep--;
            // Across the way to the corner, to one side and the next time stuck to the other (a parked car's corner, the
            // end of a low wall).
            var across = new Vector3(-direction.Z, 0f, direction.X);
            direction = _stuckCount % 2 == 1 ? across : -across;
        }
        return Keys(direction);
    }

    /// <summary>Presses and releases on the device what <see cref="Next"/> gives.</summary>
    public void Apply(World world, SyntheticInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _keys.Hold(device, Next(world));
    }

    /// <summary>Lets every held key go.</summary>
    public void Release(SyntheticInputDevice device) => _keys.Release(device);

    private Vector3 NextCorner(World world, Vector3 from, Vector3 to)
    {
        if (!NavMeshSystem.Of(world).CalculatePath(from, to, NavMesh.AllAreas, _path)) return to;
        foreach (var corner in _path.Corners)
            if (Vector3.DistanceSquared(corner with { Y = from.Y }, from) > 0.36f) return corner;
        return to;
    }

    /// <summary>The street camera looks along +z from behind the player: W runs along +z, D along +x.</summary>
    public static Key[] Keys(Vector3 direction)
    {
        var d = new Vector2(direction.X, direction.Z);
        if (d.LengthSquared() < 0.01f) return [];
        d = Vector2.Normalize(d);
        var list = new List<Key>(2);
        if (d.Y > 0.38f) list.Add(Key.W);
        if (d.Y < -0.38f) list.Add(Key.S);
        if (d.X > 0.38f) list.Add(Key.D);
        if (d.X < -0.38f) list.Add(Key.A);
        return list.ToArray();
    }
}

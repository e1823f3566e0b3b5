using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.ScenarioNodeGraph.Runtime.Goals;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// Walking a street mission as a newcomer does: straight towards the goal's marker where the world shows it (its beam
/// and ring), with the movement keys; when something stops the run it steps aside for a moment, to one side and the
/// next time to the other; a gun lying near by in the street is walked to first, a boss that comes close is backed away from, and a jump pad is taken back over a fence when the marker lies where no walk from here reaches. No path is worked out while the straight walk goes on; stopped again and again
/// (<see cref="LostAfter"/> times), the walker looks round for a way and follows the street's walkable way for
/// <see cref="LookRoundSeconds"/> before heading straight for the marker again, as someone stuck behind a wall would.
/// </summary>
public sealed class MarkerWalking
{
    private readonly HeldKeys _keys = new();
    private readonly StreetMissionSteering.Sidestep _sidestep = new();
    private readonly StreetMissionSteering.PadReturn _pads = new();
    private bool _retreating;
    private readonly NavMeshPath _path = new();
    private int _stuckSeen;
    private float _lookingRound;

    /// <summary>How many stops since the walker last looked round make it look round for a way.</summary>
    public const int LostAfter = 8;
    /// <summary>How long, in game seconds, it follows the way it found before walking straight again.</summary>
    public const float LookRoundSeconds = 4f;

    private readonly GameSeams _game;

    /// <param name="game">The game whose street missions it walks.</param>
    public MarkerWalking(GameSeams game) => _game = game ?? throw new ArgumentNullException(nameof(game));

    public IReadOnlyList<Key> Held => _keys.Held;

    /// <summary>The marker's place while it shows, else null.</summary>
    public Vector3? Marker() =>
        _game.GoalMarkers.First()?.Marker is { SceneObject.ActiveInHierarchy: true } mark ? mark.Position : null;

    /// <summary>
    /// A place shown in the world that the walk heads for instead of the marker while it is set (a door with its lit
    /// sign and ring that the player goes in by on the way); a gun lying in the street still comes first.
    /// </summary>
    public Vector3? Detour { get; set; }

    public Key[] Next(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_game.Player is not { } player || (Detour ?? Marker()) is not { } marker) return [];
        // A gun lying in the street shines where it fell: a newcomer goes over to it too.
        var gun = StreetMissionSteering.LyingGun(world, player);
        var goal = gun ?? marker;
        var at = player.Transform.Position;
        // Over a fence the player jumped, the walk cannot reach the marker: back by the jump pad, which shows where it is.
        if (_pads.Towards(world, at, goal) is { } pad) goal = pad;
        var why = gun != null ? "a gun lying in the street" : Detour != null ? "a detour on the way" : "the goal's marker";
        if (_sidestep.StuckCount - _stuckSeen >= LostAfter)
        {
            _stuckSeen = _sidestep.StuckCount;
            _lookingRound = LookRoundSeconds;
        }
        var heading = goal;
        if (_lookingRound > 0f)
        {
            _lookingRound -= world.Time.FrameDeltaTime;
            heading = StreetMissionSteering.CornerTowards(world, at, goal, _path);
            why += ", looking for a way round";
        }
        var direction = (heading - at) with { Y = 0f };
        // A boss coming close is run from, as anyone runs from a big man with a bat.
        if (StreetMissionSteering.BossRetreat(world, player, ref _retreating) is { } away)
        {
            direction = away;
            why = "away from the boss";
        }
        if (direction.LengthSquared() < 0.25f)
        {
            Intent = "standing at " + StreetMissionSteering.Place(goal) + ", " + why;
            return [];
        }
        var steer = _sidestep.Steer(at, direction, world.Time.FrameDeltaTime);
        Intent = "walking straight to " + StreetMissionSteering.Place(goal) + ", " + why + _sidestep.Describe();
        return StreetMissionSteering.Keys(steer);
    }

    /// <summary>Where the last <see cref="Next"/> walked and why (for the log of a walk that stalls).</summary>
    public string Intent { get; private set; } = "not walking";

    public void Apply(World world, SyntheticInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _keys.Hold(device, Next(world));
    }

    public void Release(SyntheticInputDevice device) => _keys.Release(device);
}

using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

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
        var place = WalkTarget(target, player.Transform.Position);
        // A walk to the goal's place still under way goes on; one to a place the goal has left is sent on anew.
        if (player.Movement is { IsWalkingScripted: true } walk)
        {
            if (Vector3.DistanceSquared(walk.WalkTarget, place) > 0.25f) player.MoveTo(place, null);
            return true;
        }
        if (!player.IsMoving && Vector3.DistanceSquared(player.Transform.Position, place) > 1f) player.MoveTo(place, null);
        return true;
    }

    /// <summary>How far short of a figure the walk to it stops: the player stands before it, not inside it.</summary>
    public const float FigureStandOff = 1.6f;

    /// <summary>
    /// Where the walk to the goal's place ends: the place itself, or, when the goal is a figure (an enemy or a mob to put
    /// down), <see cref="FigureStandOff"/> short of it on the player's side.
    /// </summary>
    public static Vector3 WalkTarget(Transform target, Vector3 from)
    {
        ArgumentNullException.ThrowIfNull(target);
        var at = target.Position;
        if (target.SceneObject.GetComponentInParent<Orv.Core.Abstractions.IDamageable>() == null) return at;
        var away = (from - at) with { Y = 0f };
        var length = away.Length();
        return length <= FigureStandOff ? from : at + away / length * FigureStandOff;
    }
}

/// <summary>
/// Steering a street mission's player with the movement keys towards the current goal's place, as a player follows
/// the goal arrow: towards the next corner of the walkable path, stepping aside for a moment (to one side, the next time
/// to the other) when something stops the run (a parked car's corner, the end of a low wall). The bot and the tests hold the keys it gives through the host's input.
/// </summary>
public sealed class StreetMissionSteering
{
    private readonly NavMeshPath _path = new();
    private readonly PadReturn _pads = new();
    private readonly HeldKeys _keys = new();
    private readonly Sidestep _sidestep = new();
    private bool _retreating;

    public IReadOnlyList<Key> Held => _keys.Held;

    /// <summary>
    /// A place the walk heads for instead of the goal's while it is set (a door the player goes in by on the way); a
    /// gun lying in the street still comes first.
    /// </summary>
    public Vector3? Detour { get; set; }

    /// <summary>The keys to hold this frame (none without a goal's place or a detour, or without a player).</summary>
    public Key[] Next(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (StreetPlayer(world) is not { } player) return [];
        var target = Goal(world)?.PriorityTarget;
        if (target == null && Detour == null) return [];
        var at = player.Transform.Position;
        var gun = LyingGun(world, player);
        var goal = gun ?? Detour ?? target!.Position;
        var corner = NextCorner(world, at, goal);
        var direction = corner - at;
        var why = gun != null ? "a gun lying in the street" : Detour != null ? "a detour on the way" : "the goal's place (" + target!.SceneObject.Name + ")";
        if (BossRetreat(world, player, ref _retreating) is { } away)
        {
            direction = away;
            why = "away from the boss";
        }
        // Across the way to the corner when stuck (a parked car's corner, the end of a low wall).
        var steer = _sidestep.Steer(at, direction, world.Time.FrameDeltaTime);
        Intent = "walking to " + Place(goal) + ", " + why + ", by the path's corner " + Place(corner) + _sidestep.Describe();
        return Keys(steer);
    }

    /// <summary>The goal's provider the street scene's builder handed over, while it is active.</summary>
    private static GoalTargetProvider? Goal(World world) =>
        SceneWatch.Handed<GoalTargetProvider>(world) is { SceneObject.ActiveInHierarchy: true } goals ? goals : null;

    /// <summary>The player the street scene's builder handed over, while it is active.</summary>
    private static Player? StreetPlayer(World world) =>
        SceneWatch.Handed<IPlayer>(world) is Player { SceneObject.ActiveInHierarchy: true } player ? player : null;

    /// <summary>Where the last <see cref="Next"/> walked and why (for the log of a walk that stalls).</summary>
    public string Intent { get; private set; } = "not walking";

    /// <summary>A place on the ground as the logs write it: "(x, z)" to a tenth of a metre.</summary>
    public static string Place(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Z:0.0})");

    /// <summary>Presses and releases on the device what <see cref="Next"/> gives.</summary>
    public void Apply(World world, SyntheticInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _keys.Hold(device, Next(world));
    }

    /// <summary>Lets every held key go.</summary>
    public void Release(SyntheticInputDevice device) => _keys.Release(device);

    /// <summary>A boss nearer than this is backed away from, until it is <see cref="BossClear"/> away.</summary>
    public const float BossReach = 4.5f;

    public const float BossClear = 8f;

    /// <summary>
    /// How a boss is fought: out of the way of a charge once its arrow shows (across the boss's facing); away from it
    /// once it has come within <see cref="BossReach"/> (its swings hurt at close range), until it is
    /// <see cref="BossClear"/> away; standing still while it is within the gun's range, so the player turns to it and
    /// fires (zero); null when no living boss is near, so the way to the goal is walked.
    /// </summary>
    public static Vector3? BossRetreat(World world, Player player, ref bool retreating)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        var at = player.Transform.Position;
        foreach (var enemy in SceneWatch.Active<Orv.Core.Runtime.Enemies.Enemy>(world))
        {
            if (!enemy.IsItBoss() || enemy.IsDead) continue;
            var away = (at - enemy.Transform.Position) with { Y = 0f };
            var distance = away.Length();
            if (enemy is Orv.Core.Runtime.Enemies.Bosses.ChargerBoss { IsChargeAttack: true })
            {
                var f = enemy.Transform.Forward;
                var across = new Vector3(-f.Z, 0f, f.X);
                // To the side of the charge's line the player already stands on.
                return Vector3.Dot(across, away) >= 0f ? across : -across;
            }
            if (distance < BossReach) retreating = true;
            else if (distance > BossClear) retreating = false;
            if (retreating) return distance > 0.01f ? away : -Vector3.UnitZ;
            var range = player.WeaponView?.Range ?? 0f;
            return distance < range - 1f ? Vector3.Zero : null;
        }
        retreating = false;
        return null;
    }

    /// <summary>How far off a gun lying in the street is worth the walk.</summary>
    public const float GunDetour = 12f;

    /// <summary>
    /// The nearest gun lying in the street within <see cref="GunDetour"/> while the player fires its own gun, as a
    /// player goes over to pick one up; null when there is none or the player already holds a picked-up gun.
    /// </summary>
    public static Vector3? LyingGun(World world, Player player)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        if (player.WeaponView is { IsTemporaryInUse: true }) return null;
        var at = player.Transform.Position;
        Vector3? best = null;
        foreach (var drop in SceneWatch.Active<Orv.Core.Runtime.Weapon.WeaponDrop>(world))
        {
            if (drop.PickedUp) continue;
            var p = drop.Transform.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
            if (d < GunDetour && (best is not { } b || d < Vector2.Distance(new Vector2(b.X, b.Z), new Vector2(at.X, at.Z)))) best = p;
        }
        return best;
    }

    /// <summary>
    /// The jump pad to walk onto when the walkable path does not reach <paramref name="to"/> from <paramref name="from"/>
    /// (the player on the far side of a fence it jumped): the nearest pad reached from here whose other end reaches the
    /// place; null when the path reaches it or no pad helps.
    /// </summary>
    public static Vector3? TransferTowards(World world, Vector3 from, Vector3 to, NavMeshPath path) => TransferPad(world, from, to, path)?.Position;

    private static Orv.CityLife.Abstractions.TransferPot? TransferPad(World world, Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(path);
        var nav = NavMeshSystem.Of(world);
        bool Reaches(Vector3 a, Vector3 b) => nav.CalculatePath(a, b, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete;
        if (Reaches(from, to)) return null;
        Orv.CityLife.Abstractions.TransferPot? best = null;
        foreach (var pad in SceneWatch.Active<Orv.CityLife.Abstractions.TransferPot>(world))
        {
            if (pad.Opposite is not { } other || !pad.IsAvailable) continue;
            if (!Reaches(from, pad.Position) || !Reaches(other.Position, to)) continue;
            if (best == null || Vector3.DistanceSquared(pad.Position, from) < Vector3.DistanceSquared(best.Position, from)) best = pad;
        }
        return best;
    }

    /// <summary>
    /// Where a walker cut off from its goal by a fence heads: the jump pad back over it (<see cref="TransferTowards"/>),
    /// or, while it stands on that pad already, a step off it away from the fence. A pad jumps only a walker that steps
    /// onto it, and one that has just landed on it is not jumped back: a walker left standing where its jump landed
    /// would wait on it for ever. Off the pad it turns back onto it.
    /// </summary>
    public sealed class PadReturn
    {
        /// <summary>Nearer than this (metres, over the ground) the walker stands on the pad.</summary>
        public const float OnPad = 0.5f;

        /// <summary>Further than this it is clear of the pad's trigger and walks back onto it.</summary>
        public const float OffPad = 1.6f;

        private readonly NavMeshPath _path = new();
        private bool _steppingOff;

        /// <summary>The place to walk to instead of <paramref name="to"/>, or null when the walk reaches it.</summary>
        public Vector3? Towards(World world, Vector3 from, Vector3 to)
        {
            if (TransferPad(world, from, to, _path) is not { Opposite: { } other } pad)
            {
                _steppingOff = false;
                return null;
            }
            var at = pad.Position;
            var off = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(at.X, at.Z));
            if (off < OnPad) _steppingOff = true;
            else if (off > OffPad) _steppingOff = false;
            if (!_steppingOff) return at;
            var away = new Vector2(at.X - other.Position.X, at.Z - other.Position.Z);
            away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitX;
            return at + new Vector3(away.X, 0f, away.Y) * (OffPad + 0.5f);
        }
    }

    private Vector3 NextCorner(World world, Vector3 from, Vector3 to)
    {
        // Across a fence the player jumped: back over it by its pad first.
        if (_pads.Towards(world, from, to) is { } pad) to = pad;
        return CornerTowards(world, from, to, _path);
    }

    /// <summary>The next corner, a step or more away, of the walkable way from <paramref name="from"/> to
    /// <paramref name="to"/> (worked out into <paramref name="path"/>), or the place itself where no way is found.</summary>
    public static Vector3 CornerTowards(World world, Vector3 from, Vector3 to, NavMeshPath path)
    {
        if (!NavMeshSystem.Of(world).CalculatePath(from, to, NavMesh.AllAreas, path)) return to;
        foreach (var corner in path.Corners)
            if (Vector3.DistanceSquared(corner with { Y = from.Y }, from) > 0.36f) return corner;
        return to;
    }

    /// <summary>
    /// The moment's step aside of a walker steered with the keys when something stops its run: every
    /// <see cref="CheckSeconds"/> its place is compared with the last one, and a walker that has not moved steps across
    /// its way for <see cref="SidestepSeconds"/>, to one side and the next time stuck to the other. Timed in game
    /// seconds, not frames, so a step aside covers the same ground at any frame rate: counted in frames, a slow
    /// window's longer frames carried it two or three times as far (in the back street, from the marked point onto the
    /// fence's jump pad and over into the alley).
    /// </summary>
    public sealed class Sidestep
    {
        public const float CheckSeconds = 0.5f;
        public const float SidestepSeconds = 40f / 60f;

        /// <summary>What a sum of frame times may fall short of a whole period by (the frames of 1/60 s that make it).</summary>
        private const float Slack = 1e-4f;

        private float _untilCheck;
        private float _sidestep;
        private int _stuckCount;
        private Vector3 _lastAt;

        /// <summary>How many times in all the walker was found not to have moved.</summary>
        public int StuckCount => _stuckCount;

        /// <summary>", stepping aside (stuck N times)" while it does, else empty.</summary>
        public string Describe() => _sidestep > Slack ? ", stepping aside (stuck " + _stuckCount + " times)" : "";

        /// <summary>The direction to walk this frame: <paramref name="direction"/>, or across it while stepping aside.</summary>
        /// <param name="at">Where the walker stands.</param>
        /// <param name="seconds">The frame's game time.</param>
        public Vector3 Steer(Vector3 at, Vector3 direction, float seconds)
        {
            if (_untilCheck <= Slack)
            {
                if (Vector3.DistanceSquared(at, _lastAt) < 0.01f)
                {
                    _sidestep = SidestepSeconds;
                    _stuckCount++;
                }
                _lastAt = at;
                _untilCheck += CheckSeconds;
                // A frame longer than the whole period: the next check is a period on.
                if (_untilCheck <= Slack) _untilCheck = CheckSeconds;
            }
            _untilCheck -= seconds;
            if (_sidestep <= Slack) return direction;
            _sidestep -= seconds;
            var across = new Vector3(-direction.Z, 0f, direction.X);
            return _stuckCount % 2 == 1 ? across : -across;
        }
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

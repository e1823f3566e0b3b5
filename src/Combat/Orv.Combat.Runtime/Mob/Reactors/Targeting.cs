using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Distances on the ground plane and the sight tests the mob's conditions and states share.</summary>
public static class MobReactorsUtils
{
    public static float GetDistanceWithoutY(Vector3 firstPoint, Vector3 secondPoint)
    {
        var dx = firstPoint.X - secondPoint.X;
        var dz = firstPoint.Z - secondPoint.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>A living target with no wall between the attacker and its hit point.</summary>
    public static bool CheckLookTarget(World world, IDamageable? target, Vector3 attackerPos)
    {
        if (target == null || target.IsDead) return false;
        var hit = target.HitPoint ?? target.TargetPoint;
        return hit == null || !MobUtils.HasWallsBetween(world, attackerPos, hit.Position);
    }

    /// <summary>No target, a target beyond the range on the ground plane, a dead one, or one behind a wall.</summary>
    public static bool IsTargetLost(World world, Vector3 attackerPos, IDamageable? target, float range)
    {
        if (target == null) return true;
        var point = target.TargetPoint ?? target.HitPoint;
        if (point == null) return true;
        if (GetDistanceWithoutY(attackerPos, point.Position) > range) return true;
        return !CheckLookTarget(world, target, attackerPos);
    }

    /// <summary>Degrees between two ground directions; 0 when either is (nearly) zero.</summary>
    public static float GroundAngle(Vector2 a, Vector2 b) => MobHitPreprocessorFrontShield.GroundAngle(a, b);
}

/// <summary>What the mob's context tells about its leader and the camera.</summary>
public static class MobContextExtensions
{
    /// <summary>The player's position when the mob is an ally and the player is alive: the leader of every follower.</summary>
    public static bool TryGetLeaderPos(this MobContext context, out Vector3 pos)
    {
        pos = Vector3.Zero;
        var player = context.State.Player;
        if (context.Mob.TeamId != CombatTeam.Allies || player == null || player.IsDead) return false;
        var point = player.TargetPoint;
        if (point == null) return false;
        pos = point.Position;
        return true;
    }

    /// <summary>The mob lies strictly inside the main camera's view (in front of it, off the borders).</summary>
    public static bool IsCameraVisible(this MobContext context)
    {
        var world = context.State.Transform.SceneObject.World;
        var camera = RenderRegistry.Of(world).MainCamera;
        if (camera == null) return false;
        return IsInViewport(camera, context.State.Position);
    }

    public static bool IsInViewport(Camera camera, Vector3 position)
    {
        var screen = camera.WorldToScreenPoint(position);
        var size = camera.PixelSize;
        if (size.X <= 0 || size.Y <= 0) return false;
        var rect = camera.Viewport;
        var x = (screen.X - rect.X * size.X / MathF.Max(rect.Width, 1e-6f)) / size.X;
        var y = (screen.Y - rect.Y * size.Y / MathF.Max(rect.Height, 1e-6f)) / size.Y;
        return screen.Z > 0 && x > 0 && x < 1 && y > 0 && y < 1;
    }
}

/// <summary>
/// Picks the mob's target by team and distance every few seconds: the nearest of the primary team in agro range, else
/// the present target while it is near enough to keep, else the nearest of the secondary team. Never while attacking,
/// dying or being revived; at once, farther, when a listed state is entered without a target.
/// </summary>
public class MobEnemyTargeting : Component, IMobStateContextUser, IMobNewStateListener, IMobStateTickListener, IMobDestroyListener
{
    private static readonly HashSet<string> DoNotRetargetStates = [MobStateIds.Attack, MobStateIds.Death, MobStateIds.Reviving];
    private MobContext? _context;
    private float _agroDistance = -1f;
    private float _agroForceDistance = -1f;
    private float _agroDropDistance;
    private float _timer;

    public CombatTeam PrimaryTargetTeam { get; set; } = CombatTeam.Enemies;

    public CombatTeam SecondaryTargetTeam { get; set; } = CombatTeam.None;

    public float CheckPeriod { get; set; } = 3f;

    public List<string> EnsureTargetStateIds { get; } = [MobStateIds.MoveToTarget];

    public void SetupContext(MobContext context)
    {
        _context = context;
        if (context.Data.TryGet<MobAgroConfig>(out var agro))
        {
            _agroDistance = agro.AgroDistance;
            _agroForceDistance = agro.AgroDistance + agro.AgroDistanceNearEnemy;
            _agroDropDistance = agro.AgroDropDistance;
        }
        else
        {
            Debugger.LogError("Can't find MobAgroConfig");
        }
    }

    public void OnTick(float dt)
    {
        if (_context == null) return;
        _timer -= dt;
        if (_timer > 0f) return;
        if (DoNotRetargetStates.Contains(_context.State.StateId)) return;
        Retarget(_agroDistance);
    }

    public void OnStateChanged(string nextState)
    {
        if (_context == null) return;
        if (nextState == MobStateIds.Death)
        {
            _context.State.TargetingCache.ClearAgro(_context.Mob);
            return;
        }
        if (EnsureTargetStateIds.Contains(nextState) && _context.State.CurrentTarget == null) Retarget(_agroForceDistance);
    }

    public void OnDispose() => _context?.State.TargetingCache.ClearAgro(_context.Mob);

    private void Retarget(float distance)
    {
        if (_context == null || distance <= 0f || PrimaryTargetTeam == CombatTeam.None) return;
        var cache = _context.State.TargetingCache;
        var target = FindTarget(cache, distance);
        if (target != null) cache.RegisterAgro(_context.Mob, target);
        else cache.ClearAgro(_context.Mob);
        _timer = CheckPeriod;
    }

    private IDamageable? FindTarget(ITargetingSceneCache cache, float distance)
    {
        var mob = _context!.Mob;
        if (cache.IsInBlackList(mob)) return null;
        var position = _context.State.Position;
        var primary = cache.FindNearest(position, distance, PrimaryTargetTeam, false);
        if (primary != null) return primary;
        if (cache.TryGetAgroTarget(mob, out var present) && !CanDrop(present, position)) return present;
        if (SecondaryTargetTeam != CombatTeam.None) return cache.FindNearest(position, distance, SecondaryTargetTeam, false);
        return null;
    }

    private bool CanDrop(IDamageable? target, Vector3 position)
    {
        try
        {
            var point = target?.TargetPoint;
            if (point == null) return true;
            return MobReactorsUtils.GetDistanceWithoutY(point.Position, position) > _agroDropDistance;
        }
        catch (Exception e)
        {
            Debugger.LogError("MobEnemyTargeting error: " + e);
            return true;
        }
    }
}

/// <summary>A mob that always attacks the player: its agro pair is set at once and cleared at death.</summary>
public class MobPlayerTargeting : Component, IMobStateContextUser, IMobNewStateListener, IMobDestroyListener
{
    private MobContext? _context;

    public void SetupContext(MobContext context)
    {
        _context = context;
        if (context.State.Player != null) context.State.TargetingCache.RegisterAgro(context.Mob, context.State.Player);
    }

    public void OnStateChanged(string nextState)
    {
        if (nextState == MobStateIds.Death && _context != null) _context.State.TargetingCache.ClearAgro(_context.Mob);
    }

    public void OnDispose() => _context?.State.TargetingCache.ClearAgro(_context.Mob);
}

/// <summary>Makes the mob a target of the other side for its whole life: listed under its team, off the list while dead.</summary>
public class MobRegisterAsTarget : Component, IMobStateContextUser, IMobNewStateListener, IMobDestroyListener
{
    private ITargetingSceneCache _targetingSceneCache = null!;
    private IPlayer _player = null!;
    private IMob? _mob;
    private CombatTeam? _teamId;

    public void Inject(ITargetingSceneCache targetingSceneCache, IPlayer player)
    {
        _targetingSceneCache = targetingSceneCache;
        _player = player;
    }

    public void SetupContext(MobContext context)
    {
        _mob = context.Mob;
        if (!context.Data.TryGet<MobTeamConfig>(out var team))
        {
            Debugger.LogError("Cant' find team config");
            return;
        }
        _teamId = team.TeamId;
        _targetingSceneCache.TryAddToDamageableList(_mob, team.TeamId);
    }

    public void OnStateChanged(string nextState)
    {
        if (_mob == null) return;
        if (nextState == MobStateIds.Death)
        {
            _targetingSceneCache.RemoveFromDamageableList(_mob);
            if (ReferenceEquals(_player.CurrentTarget, _mob)) _player.CurrentTarget = null;
        }
        else if (nextState == MobStateIds.Revived && _teamId is { } team)
        {
            _targetingSceneCache.TryAddToDamageableList(_mob, team);
        }
    }

    public void OnDispose()
    {
        if (_mob != null) _targetingSceneCache.RemoveFromDamageableList(_mob);
    }
}

/// <summary>On a state: lists the mob as a target under its team while the state lasts (or from then on).</summary>
public class MobStateRegisterAsTargetOnEnter : Component, IMobStateContextUser, IMobStateEnterListener, IMobStateExitListener
{
    private IMob? _mob;
    private ITargetingSceneCache? _targetingSceneCache;

    public bool RemoveFromTargetsListOnExit { get; set; } = true;

    public void SetupContext(MobContext context)
    {
        _mob = context.Mob;
        _targetingSceneCache = context.State.TargetingCache;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (_mob != null) _targetingSceneCache?.TryAddToDamageableList(_mob, _mob.TeamId);
    }

    public void OnExit()
    {
        if (RemoveFromTargetsListOnExit && _mob != null) _targetingSceneCache?.RemoveFromDamageableList(_mob);
    }
}

/// <summary>
/// A turret's eye: every few seconds the player becomes its target when within the gun's range, inside the sector
/// around the turret's starting direction and not behind a wall; otherwise it has none. A dead turret has none.
/// </summary>
public class MobTurretPlayerAreaTargeting : Component, IMobStateContextUser, IMobStateTickListener, IMobDestroyListener
{
    private MobContext? _context;
    private float _range = -1f;
    private Vector2 _startDirection2d;
    private float _sectorHalfAngle;
    private IDamageable? _player;
    private float _timer;

    public float CheckPeriod { get; set; } = 3f;

    public void SetupContext(MobContext context)
    {
        _context = context;
        if (context.Data.TryGet<WeaponAttackConfig>(out var attack)) _range = attack.Range;
        else Debugger.LogError("Can't find WeaponAttackConfig");
        var forward = context.State.Transform.Forward;
        _startDirection2d = new Vector2(forward.X, forward.Z);
        if (context.Data.TryGet<MobTurretViewSectorConfig>(out var sector)) _sectorHalfAngle = sector.SectorAngle / 2f;
        _player = context.State.Player;
    }

    public void OnTick(float dt)
    {
        // A dead turret lets go of the player at once and never takes it again: its agro pair would keep combat alive.
        if (_context != null && _context.State.IsDied)
        {
            if (_context.State.TargetingCache.TryGetAgroTarget(_context.Mob, out _)) _context.State.TargetingCache.ClearAgro(_context.Mob);
            return;
        }
        _timer -= dt;
        if (_timer > 0f) return;
        Retarget();
    }

    public void OnDispose() => _context?.State.TargetingCache.ClearAgro(_context.Mob);

    private void Retarget()
    {
        if (_context == null || _range <= 0f || _sectorHalfAngle <= 0f || _player == null) return;
        var cache = _context.State.TargetingCache;
        if (CanTarget(_context.State.Position)) cache.RegisterAgro(_context.Mob, _player);
        else cache.ClearAgro(_context.Mob);
        _timer = CheckPeriod;
    }

    private bool CanTarget(Vector3 p)
    {
        var point = _player!.TargetPoint;
        if (point == null) return false;
        var target = point.Position;
        if (Vector3.DistanceSquared(p, target) > _range * _range) return false;
        var angle = MobReactorsUtils.GroundAngle(new Vector2(target.X - p.X, target.Z - p.Z), _startDirection2d);
        if (angle > _sectorHalfAngle) return false;
        return !MobUtils.HasWallsBetween(World, p, target);
    }
}

/// <summary>Hands the mob's context on to the components of its own active children, one level further down.</summary>
public class MobContextForwarder : Component, IMobStateContextUser
{
    public void SetupContext(MobContext context)
    {
        try
        {
            for (var i = 0; i < SceneObject.ChildCount; i++)
            {
                var child = SceneObject.GetChild(i);
                if (!child.ActiveSelf) continue;
                foreach (var user in ComponentExtractorUtil.Extract<IMobStateContextUser>(ComponentExtractorUtil.GetEnabledOn(child)))
                    user.SetupContext(context);
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("MobContextForwarder error: " + e);
        }
    }
}

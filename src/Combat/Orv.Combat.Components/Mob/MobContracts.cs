using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;

namespace Orv.Combat.Mob.Core
{
    /// <summary>A mob of the component-based framework (an enemy, a squad follower, a turret) as its components and the scenario see it.</summary>
    public interface IMob : IAttackable, ITeamMember, IEnemy, IDamageable
    {
        /// <summary>The mob's damage modifiers, in the order they apply.</summary>
        IDamageModifier[] GetDamageModifiers();

        ICombatConfigProvider GetConfigProvider();

        string MobName { get; }

        /// <summary>The id of the mob's current state.</summary>
        string StateId { get; }

        /// <summary>Raises the mob's <see cref="IAttackable.Attack"/>.</summary>
        void InvokeAttack();

        /// <summary>Raises the mob's <see cref="IDamageable.Died"/>.</summary>
        void InvokeDied();
    }

    /// <summary>Extra arguments handed into a state when it is entered.</summary>
    public interface IMobStateExtraArgs
    {
        bool TryGet<T>([NotNullWhen(true)] out T? args) where T : class, IMobStateExtraArgs
        {
            args = this as T;
            return args != null;
        }
    }

    /// <summary>The target of a scripted attack.</summary>
    public sealed class MobStateActAttackTargetArgs(IDamageable target) : IMobStateExtraArgs
    {
        public readonly IDamageable Target = target;
    }

    /// <summary>A scripted walk along points (transforms or positions), stopping within a range, then on to a state.</summary>
    public sealed class MobStateActMovePathArgs : IMobStateExtraArgs
    {
        public readonly Transform[]? MovePathTransforms;
        public readonly Vector3[]? MovePathPositions;
        public readonly float StopAtRange;
        public readonly string? NextStateId;

        public MobStateActMovePathArgs(Transform[] movePathTransforms, float stopAtRange, string? nextState)
        {
            MovePathTransforms = movePathTransforms;
            StopAtRange = stopAtRange;
            NextStateId = nextState;
        }

        public MobStateActMovePathArgs(Vector3[] movePathPositions, float stopAtRange, string? nextState)
        {
            MovePathPositions = movePathPositions;
            StopAtRange = stopAtRange;
            NextStateId = nextState;
        }
    }

    /// <summary>A scripted walk to a transform or a position.</summary>
    public sealed class MobStateActMoveToArgs : IMobStateExtraArgs
    {
        public Transform? MoveToTransform { get; private set; }
        public Vector3 MoveToPos { get; private set; }
        public float StopAtRange { get; private set; }
        public string? NextStateId { get; private set; }

        public MobStateActMoveToArgs(Transform moveToTransform, float stopAtRange, string? nextState)
        {
            MoveToTransform = moveToTransform;
            StopAtRange = stopAtRange;
            NextStateId = nextState;
        }

        public MobStateActMoveToArgs(Vector3 moveTo, float stopAtRange)
        {
            MoveToPos = moveTo;
            StopAtRange = stopAtRange;
        }

        /// <summary>
        /// Points these arguments at another position, as a walk there with no transform and no next state. A state
        /// reads its arguments when it is entered, so a condition that hands out walks again and again keeps one and
        /// points it anew each time.
        /// </summary>
        public MobStateActMoveToArgs Retarget(Vector3 moveTo, float stopAtRange)
        {
            MoveToTransform = null;
            MoveToPos = moveTo;
            StopAtRange = stopAtRange;
            NextStateId = null;
            return this;
        }
    }

    public sealed class MobStatePlayCustomAnimationArgs(string animationName) : IMobStateExtraArgs
    {
        public readonly string AnimationName = animationName;
    }

    /// <summary>How long the entered state lasts (a stun, for example).</summary>
    public sealed class MobStateSwitchByTimerArgs(float timer) : IMobStateExtraArgs
    {
        public readonly float Timer = timer;
    }

    /// <summary>One mob flag name; none, empty and "_None_" are no flag.</summary>
    public readonly record struct MobFlagId(string? Id)
    {
        public const string NONE = "_None_";
        public static readonly IReadOnlyList<string> REQUIRED = [NONE];

        public bool IsEmpty() => global::Orv.Combat.Mob.StateId.MobStateIds.IsEmpty(Id);
    }

    /// <summary>One animator trigger name; none, empty and "_None_" are no trigger.</summary>
    public readonly record struct MobAnimationTriggerId(string? Id)
    {
        public const string NONE = "_None_";
        public static readonly IReadOnlyList<string> REQUIRED = [NONE];

        public bool IsEmpty() => global::Orv.Combat.Mob.StateId.MobStateIds.IsEmpty(Id);
    }
}

namespace Orv.Combat.Mob.StateId
{
    /// <summary>The state ids shared with the scene data and the scenario graphs.</summary>
    public static class MobStateIds
    {
        public const string None = "_None_";
        public const string Idle = "Idle";
        public const string WalkToPatrolPoint = "WalkToPatrolPoint";
        public const string MoveToTarget = "MoveToTarget";
        public const string RunToPatrolPoint = "RunToPatrolPoint";
        public const string Attack = "Attack";
        public const string Death = "Death";
        public const string RechargeWeapon = "RechargeWeapon";
        public const string AttackSelector = "AttackSelector";
        public const string UltimateAttack = "UltimateAttack";
        public const string IdleFollowPlayer = "IdleFollowPlayer";
        public const string Stun = "Stun";
        public const string StunRecover = "StunRecover";
        public const string ActMoveTo = "ActMoveTo";
        public const string ActIdle = "ActIdle";
        public const string ActAttack1 = "ActAttack1";
        public const string ReturnToPlayer = "ReturnToPlayer";
        public const string Reviving = "Reviving";
        public const string Revived = "Revived";
        public const string ActAttack2 = "ActAttack2";
        public const string LookForTarget = "LookForTarget";
        public const string InFear = "InFear";
        public const string Waiting = "Waiting";

        /// <summary>The ids a new state catalogue starts with ("LookForTarget" is not among them).</summary>
        public static readonly IReadOnlyList<string> REQUIRED =
        [
            None, Idle, WalkToPatrolPoint, MoveToTarget, RunToPatrolPoint, Attack, Death, RechargeWeapon, AttackSelector,
            UltimateAttack, IdleFollowPlayer, Stun, StunRecover, ActMoveTo, ActIdle, ActAttack1, ReturnToPlayer, Reviving,
            Revived, ActAttack2, InFear, Waiting,
        ];

        /// <summary>None, the empty text and "_None_" name no state.</summary>
        public static bool IsEmpty([NotNullWhen(false)] string? id) => string.IsNullOrEmpty(id) || id == None;

        public static bool HasValue([NotNullWhen(true)] string? id) => !IsEmpty(id);
    }
}

namespace Orv.Combat.Mob.Variables
{
    /// <summary>Mob variable names; none, the empty text and "_None_" name no variable.</summary>
    public static class MobVarIds
    {
        public const string NONE = "_None_";
        public static readonly IReadOnlyList<string> REQUIRED = [NONE];

        public static bool IsEmpty([NotNullWhen(false)] string? id) => global::Orv.Combat.Mob.StateId.MobStateIds.IsEmpty(id);

        public static bool HasValue([NotNullWhen(true)] string? id) => !IsEmpty(id);
    }

    public enum MobVarComparison
    {
        Equal = 0,
        NotEqual = 1,
        Greater = 2,
        GreaterOrEqual = 3,
        Less = 4,
        LessOrEqual = 5,
    }
}

namespace Orv.Combat.Mob.Core
{
    /// <summary>A mob's state machine as scenario scripts drive it: its state, a forced switch, its logic flags.</summary>
    public interface IMobStateMachine
    {
        /// <summary>The id of the current state.</summary>
        string StateId { get; }

        /// <summary>The mob (also its damageable), or none before the machine is initialised.</summary>
        IMob? Mob { get; }

        /// <summary>The mob's transform, or none before the machine is initialised.</summary>
        Transform? MobTransform { get; }

        /// <summary>Asks for a switch to <paramref name="stateId"/>; with <paramref name="immediate"/> one step runs at once.</summary>
        void ForceSwitchTo(string stateId, IMobStateExtraArgs? args, bool immediate);

        /// <summary>Adds the flag to the mob's flag set (true) or removes it (false).</summary>
        void SetFlag(string flag, bool value);
    }
}

namespace Orv.Combat.Mob.Core
{
    public static class MobFacing
    {
        /// <summary>
        /// Turns <paramref name="attacker"/> about the vertical towards <paramref name="targetPos"/> (its height is not used): at
        /// once, or a tenth of the way per 0.01 s of <paramref name="dt"/>. A point straight above or below leaves it as it is.
        /// </summary>
        public static void LookToTarget(Transform attacker, Vector3 targetPos, bool immediate, float dt)
        {
            var position = attacker.Position;
            var direction = new Vector3(targetPos.X - position.X, 0f, targetPos.Z - position.Z);
            if (direction.LengthSquared() < 1e-12f) return;
            var wanted = Orv.Engine.MathEx.LookRotation(direction, Vector3.UnitY);
            attacker.Rotation = immediate ? wanted : Quaternion.Lerp(attacker.Rotation, wanted, Math.Clamp(dt * 10f, 0f, 1f));
        }
    }
}

namespace Orv.Combat.Pedestrians
{
    public enum PedestrianState
    {
        NORMAL = 0,
        FEAR = 1,
    }

    /// <summary>A pedestrian of a street mission.</summary>
    public interface IPedestrianUnit
    {
        /// <summary>Records whether the state is permanent; a change switches the fear animation and speed (a frightened one runs to safety).</summary>
        void SetState(PedestrianState state, bool always);
    }

    /// <summary>The pedestrians of a street-mission scene.</summary>
    public interface IPedestriansService
    {
        /// <summary>Restarts the combat-end timer and frightens every active pedestrian whose state is not permanent (not permanently).</summary>
        void ForceCombatStart();
    }
}

namespace Orv.Combat.Pedestrians
{
    /// <summary>
    /// The street scene's combat as bystanders see it: combat starts at any attack of the player or a mob (or when a
    /// scenario forces it) and ends a while after the last one. Cars, birds and people react to it.
    /// </summary>
    public interface IStreetCombatWatch
    {
        bool IsCombatActive { get; }

        /// <summary>Raised on every combat start (also while combat is already on: each new attack restarts it).</summary>
        event Action? CombatStarted;

        /// <summary>Raised once when combat ends.</summary>
        event Action? CombatEnded;
    }
}

namespace Orv.Combat.Mob.Core
{
    /// <summary>
    /// What a scene asks of the street's mob factory: a template ("thug", "gunman", "brute", "follower", "turret",
    /// "kira"), where it stands and which way it faces. The tuning records come from the "combatConfig" row named by
    /// <see cref="ConfigId"/> (the template's id when not set).
    /// </summary>
    public sealed record MobSpawnRequest(string TemplateId, System.Numerics.Vector3 Position, float Yaw = 0f)
    {
        /// <summary>The "combatConfig" row; the template's id when not set.</summary>
        public string? ConfigId { get; init; }

        /// <summary>The scene object's name (a scenario finds the mob by it); the template's id and a number when not set.</summary>
        public string? Name { get; init; }

        /// <summary>The state the mob starts in; the template's own when not set.</summary>
        public string? StartState { get; init; }

        /// <summary>A patrol route (walked in turns, standing a moment at each point); none: the mob stands guard.</summary>
        public IReadOnlyList<System.Numerics.Vector3>? PatrolRoute { get; init; }

        /// <summary>For a follower: the hero it is (its looks and name); the template's default hero when not set.</summary>
        public long? HeroId { get; init; }

        /// <summary>The gun of a ranged mob (a "weaponData" id); the template's own when not set.</summary>
        public string? WeaponId { get; init; }
    }

    /// <summary>The street scene's mob factory (bound in the scene's container): builds a mob, a pedestrian or a safe point.</summary>
    public interface IStreetMobFactory
    {
        IReadOnlyList<string> TemplateIds { get; }

        /// <summary>The mob, placed and registered when it wakes; none (logged) for an unknown template or config.</summary>
        IMob? Spawn(MobSpawnRequest request);

        /// <summary>A civilian walking <paramref name="route"/> (or standing), frightened by combat.</summary>
        Orv.Combat.Pedestrians.IPedestrianUnit SpawnPedestrian(System.Numerics.Vector3 position, float yaw, int look, IReadOnlyList<System.Numerics.Vector3>? route = null);

        /// <summary>A place frightened pedestrians run to.</summary>
        void AddSafePoint(System.Numerics.Vector3 position, float radius = 2f);
    }
}

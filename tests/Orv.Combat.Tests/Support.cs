/*
 * Holds the fixtures and test doubles of the combat tests: a headless host, a scripted random
 * source, recorders for logs, damage and state changes, and quiet versions of player, sound and
 * missions. The doubles mostly record calls or give fixed answers, so a test sets their properties
 * and reads their lists afterwards. TestMob is the exception: it joins real health, dispatcher,
 * config and state machine components, and its Create method fixes the order in which they are
 * made and initialised. A build callback is the place to add parts to a mob before that
 * initialisation.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Mob.ConfigHolders;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Tests;

/// <summary>Records every log line this test's flow writes while alive (tests beside it keep their own).</summary>
public sealed class LogRecorder : IDebuggerHost, IDisposable
{
    private readonly IDisposable _capture;
    /// <summary>
    /// Property initialisers run before this body, so Lines already exists when the capture begins.
    /// The capture lasts until Dispose, so a test should hold the recorder in a using.
    /// </summary>
    public LogRecorder() => _capture = Debugger.Capture(this);
    public List<(DebugLogLevel Level, string Text, object? Context)> Lines { get; } = new();
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    /// <summary>
    /// A fixed clock, like the zero frame count and time above, keeps what is recorded independent
    /// of when the test runs.
    /// </summary>
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context) => Lines.Add((level, text, context));
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
    /// <summary>
    /// Evaluated afresh on each enumeration, so it also sees lines written after it was obtained;
    /// copy it before running code that logs while you loop.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == DebugLogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == DebugLogLevel.Warning).Select(l => l.Text);
}

public static class Hosts
{
    /// <summary>A headless host stepping <paramref name="frame"/> seconds a frame.</summary>
    public static HeadlessHost Create(double frame = 0.05)
    {
        // Frame and fixed step have the same length, so physics and frame logic advance by equal
        // amounts. The error sink throws, with the hook's own exception kept as the inner one, so
        // a failing hook is not merely logged.
        var host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(frame),
            FixedDeltaTime = (float)frame,
            ErrorSink = (e, _) => throw new InvalidOperationException("A hook failed", e),
        });
        // Allows frame steps of up to 5 seconds, for tests that pass a long frame.
        host.World.Time.MaximumDeltaTime = 5f;
        return host;
    }
}

/// <summary>A random source whose draws are given: singles and doubles from one list, integers from another, in turn.</summary>
public sealed class ScriptedRandom(float[]? singles = null, int[]? ints = null) : Random
{
    /// <summary>
    /// Separate cursors, so drawing an integer does not shift the next single.
    /// </summary>
    private int _single;
    private int _int;

    /// <summary>
    /// Wraps round at the end of the list: {0.1, 0.9} yields 0.1, 0.9, 0.1 and so on. A null or
    /// empty list yields 0.5.
    /// </summary>
    public override float NextSingle() => singles is { Length: > 0 } ? singles[_single++ % singles.Length] : 0.5f;

    /// <summary>
    /// Shares the cursor of NextSingle, so mixing both kinds of draw consumes one sequence.
    /// </summary>
    public override double NextDouble() => NextSingle();

    /// <summary>
    /// The scripted value is returned as given, so the list has to hold values that fit the range
    /// the tested code asks for. Without a list the draw is the lower bound.
    /// </summary>
    public override int Next(int minValue, int maxValue) => ints is { Length: > 0 } ? ints[_int++ % ints.Length] : minValue;

    /// <summary>
    /// Goes through the two-argument overload, so it uses the same integer cursor and yields 0
    /// without a list.
    /// </summary>
    public override int Next(int maxValue) => Next(0, maxValue);
}

/// <summary>A damageable standing at a point of the ground, of a team.</summary>
public sealed class Target : Component, IDamageable
{
    public CombatTeam Team { get; set; } = CombatTeam.Enemies;
    /// <summary>
    /// Set by the test alone: ApplyDamage only records, so no amount of damage makes a target dead.
    /// </summary>
    public bool Dead { get; set; }
    public bool NoTargetPoint { get; set; }
    public List<Damage> Hits { get; } = new();
    public CombatTeam TeamId => Team;
    public Transform? HitPoint => Transform;
    /// <summary>
    /// Can be switched to null while HitPoint stays, to build a target that exists but cannot be
    /// aimed at.
    /// </summary>
    public Transform? TargetPoint => NoTargetPoint ? null : Transform;
    public void ApplyDamage(Damage damage) => Hits.Add(damage);
    public bool IsFatalDamage(float amount) => false;
    public bool IsDead => Dead;
#pragma warning disable CS0067
    public event Action? Died;
#pragma warning restore CS0067

    public static Target At(World world, string name, Vector3 position, CombatTeam team = CombatTeam.Enemies)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        var t = o.AddComponent<Target>();
        // Assigned after the component is added, so until this line the target has the default
        // team. The target is not registered in a targeting cache here; that is left to the
        // caller.
        t.Team = team;
        return t;
    }
}

/// <summary>A plain attacker for agro pairs.</summary>
public sealed class Attacker(string name, CombatTeam team = CombatTeam.Enemies) : IAttackable
{
    public CombatTeam TeamId => team;
#pragma warning disable CS0067
    public event Action? Attack;
#pragma warning restore CS0067
    /// <summary>
    /// Reports no attack and ignores the commands below, since only its identity and team matter as
    /// the key of a pair.
    /// </summary>
    public bool IsAttack(IDamageable damageable) => false;
    public void SetAttackState(bool canAttack) { }
    public void AttackTo(IDamageable damageable) { }
    /// <summary>
    /// The name is for display only. Equality stays by reference, so two attackers of the same name
    /// are two different keys.
    /// </summary>
    public override string ToString() => name;
}

/// <summary>Writes what its state does into a shared journal: "enter A", "exit A", "tick A 0.05".</summary>
public sealed class StateLog : Component, IMobStateEnterListener, IMobStateExitListener, IMobStateTickListener
{
    /// <summary>
    /// Settable so that several states can write into one list, which then shows the order of
    /// events across them.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "?";
    /// <summary>
    /// Gets one entry per enter, null included, so its count equals the number of enters.
    /// </summary>
    public List<IMobStateExtraArgs?> EnterArgs { get; } = new();
    public void OnEnter(IMobStateExtraArgs? args)
    {
        EnterArgs.Add(args);
        Journal.Add("enter " + Label);
    }
    public void OnExit() => Journal.Add("exit " + Label);
    /// <summary>
    /// Invariant formatting keeps the decimal point on machines whose culture writes a comma, so
    /// journals compare as plain text.
    /// </summary>
    public void OnTick(float dt) => Journal.Add(FormattableString.Invariant($"tick {Label} {dt}"));
}

/// <summary>A condition held by a function of the context.</summary>
public sealed class SwitchWhen : AMobStateSwitchIf
{
    public Func<bool> Condition { get; set; } = () => false;
    public IMobStateExtraArgs? Args { get; set; }
    public override bool IsCanSwitch(float dt, out IMobStateExtraArgs? args)
    {
        // Assigned before the condition is asked, so the arguments go out even when the answer is
        // false. The condition runs once per check and dt plays no part.
        args = Args;
        return Condition();
    }
}

/// <summary>
/// A mob as its host makes it (the host itself comes with the mobs): runtime state, context, the dispatcher's and then the
/// state machine's initialisation, the start state entered at once, then its health records applied.
/// </summary>
public sealed class TestMob : Component, IMob
{
    /// <summary>
    /// Filled on the first read of TeamId and kept. A team config added after that read has no
    /// effect, and a missing one is remembered as None.
    /// </summary>
    private CombatTeam? _team;
    public MobStateMachine Machine = null!;
    public MobComponentDispatcher Dispatcher = null!;
    public CombatConfigProvider Configs = null!;
    public Health Health = null!;
    /// <summary>
    /// Create assigns this only after the build callback, so State and IsDead, which read through
    /// it, cannot be used inside that callback.
    /// </summary>
    public MobContext Context = null!;
    /// <summary>The weapon handed to the runtime state; set it in the build step.</summary>
    public ICombatWeaponHandler? Weapon;
    public MobRuntimeState State => Context.State;
    public int DiedCount;

    public string MobName => Name;
    public string StateId => Machine.StateId;
    public CombatTeam TeamId => _team ??= Configs.TryGet<MobTeamConfig>(out var team) ? team.TeamId : CombatTeam.None;
    public Transform? HitPoint => Transform;
    public Transform? TargetPoint => Transform;
    public bool IsDead => State.IsDied;
    public event Action? Died;
    public event Action? Attack;
    public IDamageModifier[] GetDamageModifiers() => [];
    public ICombatConfigProvider GetConfigProvider() => Configs;
    public void InvokeAttack() => Attack?.Invoke();
    public void InvokeDied()
    {
        // Counted before the event is raised, so handlers already see the new number. Repeated
        // calls are counted too, which lets a test detect a double death.
        DiedCount++;
        Died?.Invoke();
    }
    /// <summary>
    /// Damage equal to the remaining health is fatal: with 10 left, 10 gives true and 9.9 gives
    /// false.
    /// </summary>
    public bool IsFatalDamage(float amount) => amount >= Health.CurrentHealth;
    public void ApplyDamage(Damage damage)
    {
        // A dead mob drops the damage here; otherwise the dispatcher decides what becomes of it.
        if (IsDead) return;
        Dispatcher.ApplyDamage(damage);
    }
    public bool IsAttack(IDamageable damageable) => false;
    public void SetAttackState(bool canAttack) { }
    public void AttackTo(IDamageable damageable) { }

    /// <summary>A mob root with its core components and a group of states; <paramref name="build"/> adds its components before it starts.</summary>
    public static TestMob Create(World world, string name, ITargetingSceneCache cache, IDamageable? player, string[] states, Action<TestMob, SceneObject>? build = null, MobStateCatalog? catalog = null)
    {
        var root = world.CreateObject(name);
        var mob = root.AddComponent<TestMob>();
        mob.Health = root.AddComponent<Health>();
        mob.Machine = root.AddComponent<MobStateMachine>();
        mob.Dispatcher = root.AddComponent<MobComponentDispatcher>();
        mob.Configs = root.AddComponent<CombatConfigProvider>();
        // StateObject looks states up by the path States/Group/id, so these two names and the node
        // names must stay in step with it.
        var holder = root.CreateChild("States");
        var group = holder.CreateChild("Group");
        mob.Machine.StatesHolders = holder.Transform;
        foreach (var id in states) group.CreateChild(id).AddComponent<MobStateNode>().StateId = id;
        // Runs when the core components and state nodes exist but before the runtime state is
        // built. A weapon or rigid body has to be in place by its end, because the next lines read
        // them once, and configs must be there for the health lookup.
        build?.Invoke(mob, root);
        // Without a catalog from the caller, "Death" is added as a death state.
        catalog ??= new MobStateCatalog { DeathStates = { "Death" } };
        var state = new MobRuntimeState(mob, player, null, null, mob.Health, mob.Machine, null, root.GetComponent<Orv.Engine.Physics.RigidBody>(), mob.Weapon, mob.Dispatcher, cache, catalog);
        mob.Context = new MobContext(mob, mob.Configs, state);
        // Health is set up before the dispatcher and the machine start, so a state entered during
        // Init finds it ready. Without a health config the component keeps its own maximum.
        if (mob.Configs.TryGet<MobHealthConfig>(out var health)) mob.Health.SetMaxHealth(health.MaxHp);
        mob.Health.Initialize(null, () => false);
        mob.Dispatcher.Init(mob.Context);
        mob.Machine.Init(mob.Context);
        return mob;
    }

    /// <summary>
    /// Throws with the id when the node is missing, so a misspelt state fails at the lookup and not
    /// later on a null.
    /// </summary>
    public SceneObject StateObject(string id) => SceneObject.Find("States/Group/" + id) ?? throw new KeyNotFoundException(id);

    public static void AddConfig(SceneObject target, ICombatConfig config) => MobConfigHolders.Add(target, config);
}

public static class Rigs
{
    public static TargetingSceneCache Cache(World world) => new(world);
}

/// <summary>An IPlayer that only keeps a current target; every other member does nothing.</summary>
public class PlayerStub : Orv.Tests.Shared.StreetPlayerDouble;

/// <summary>An audio manager that plays nothing.</summary>
public sealed class NoSound : Orv.AudioSystem.Abstractions.IAudioManager, Orv.AudioSystem.Abstractions.IMusicPlayer
{
    public void Play(string id, Vector3? point = null) { }
    public void MuteSFX() { }
    public void UnmuteSFX() { }
    public void PauseMusic() { }
    public void ResumeMusic() { }
    public void StopAllMusic() { }
}

/// <summary>A mission system with no missions and none being played.</summary>
public sealed class NoMissions : Orv.MissionSystem.Abstractions.IMissionSystem
{
    public bool IsInitialized => true;
    public Orv.MissionSystem.Abstractions.IMission? CurrentMission => null;
    public IReadOnlyList<Orv.MissionSystem.Abstractions.IMission> AllMissions => [];
    /// <summary>
    /// Empty accessors drop the handlers, since no mission can complete here.
    /// </summary>
    public event Action? OnCompleteAnyMission { add { } remove { } }
    public Orv.MissionSystem.Abstractions.IMission? GetBuildingMissionById(long id) => null;
    public Orv.MissionSystem.Abstractions.IMission? GetMapObjectMissionById(long id) => null;
    public Orv.MissionSystem.Abstractions.IBattleMission? GetBattlerMissionById(long battleId) => null;
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, Orv.MissionSystem.Abstractions.IMission => [];
    /// <summary>
    /// True although there are no missions, so code that waits for a building to be finished goes
    /// ahead. The map object check below answers alike.
    /// </summary>
    public bool IsCompleteMissionByBuildingId(int buildingId) => true;
    public Orv.MissionSystem.Abstractions.IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
    /// <summary>
    /// The total is 0, so code that divides by it has to handle that case.
    /// </summary>
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
    public Orv.MissionSystem.Abstractions.IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => true;
    public bool TryGetMissionTransition(Orv.MissionSystem.Abstractions.IMission? mission, out Orv.MissionSystem.Abstractions.IMissionClientData? data)
    {
        data = null;
        return false;
    }
}

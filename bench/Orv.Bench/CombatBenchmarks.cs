/*
 * Measures two combat costs: finding the nearest enemy through the targeting cache, and stepping
 * mob state machines. Each benchmark class builds its own headless world in setup, keeps it in
 * fields for the measured methods and disposes it in cleanup. The targeting pair gives the same
 * searchers and positions to the cache and to a plain array loop, so the gap between them is the
 * price of the cache. The mob pair steps two sets built by one method, which differ only in
 * whether their timers can run out. Both setups also call measured methods, which keeps first-call
 * work out of the results.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>A damageable standing still on the street.</summary>
internal sealed class BenchTarget : Component, IDamageable
{
    public CombatTeam TeamId => CombatTeam.Enemies;
    public Transform? HitPoint => Transform;
    public Transform? TargetPoint => Transform;
    /// <summary>
    /// Damage has no effect and IsDead stays false, so the same targets remain to be found in each
    /// iteration.
    /// </summary>
    public void ApplyDamage(Damage damage) { }
    public bool IsFatalDamage(float amount) => false;
    public bool IsDead => false;
#pragma warning disable CS0067
    public event Action? Died;
#pragma warning restore CS0067
}

/// <summary>
/// 60 searchers (the player and the mobs) each ask the street scene's targeting cache for the nearest of 200 enemies
/// within 12 m, once per frame. Target: the 60 searches under 0.5 ms, no allocation. The anchor is the same search as a
/// bare loop over an array of positions (no cache, no interface calls).
/// </summary>
[MemoryDiagnoser]
public class TargetingBenchmarks
{
    private HeadlessHost _host = null!;
    private TargetingSceneCache _cache = null!;
    private Vector3[] _searchers = null!;
    private Vector3[] _positions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        _cache = new TargetingSceneCache(_host.World);
        // The fixed seed gives the same layout on each run, which keeps results comparable.
        // Enemies and searchers share a square from -50 to 50 on X and Z.
        var random = new Random(7);
        _positions = new Vector3[200];
        for (var i = 0; i < _positions.Length; i++)
        {
            _positions[i] = new Vector3((float)random.NextDouble() * 100f - 50f, 0f, (float)random.NextDouble() * 100f - 50f);
            var o = _host.World.CreateObject("enemy " + i);
            o.Transform.Position = _positions[i];
            _cache.TryAddToDamageableList(o.AddComponent<BenchTarget>(), CombatTeam.Enemies);
        }
        _searchers = Enumerable.Range(0, 60).Select(_ => new Vector3((float)random.NextDouble() * 100f - 50f, 1f, (float)random.NextDouble() * 100f - 50f)).ToArray();
        _host.RunFrame();
        // Stops a run that would mostly time misses. 200 enemies on 10,000 m² put about nine
        // inside a 12 m circle (about 452 m²), fewer near the edges, so under 30 hits from 60
        // searchers points to a broken setup.
        if (SixtySearches() < 30) throw new InvalidOperationException("Too few searchers find a target.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public int SixtyLoopsOverPositions()
    {
        var found = 0;
        foreach (var s in _searchers)
        {
            // Starting from the squared radius lets one comparison handle both range and nearest,
            // without a square root. An enemy at dx 3, dz 4 gives 25, which is under 144, so best
            // drops to 25 and later enemies must match or beat it. One at exactly 12 m still
            // counts.
            var best = 12f * 12f;
            var index = -1;
            for (var i = 0; i < _positions.Length; i++)
            {
                var dx = s.X - _positions[i].X;
                var dz = s.Z - _positions[i].Z;
                var d = dx * dx + dz * dz;
                if (d > best) continue;
                best = d;
                index = i;
            }
            if (index >= 0) found++;
        }
        // Returning the count keeps the JIT from dropping the loops as unused work.
        return found;
    }

    [Benchmark]
    public int SixtySearches()
    {
        var found = 0;
        foreach (var s in _searchers)
        {
            // Walls are left out because the baseline loop has no counterpart for that test.
            if (_cache.FindNearest(s, 12f, CombatTeam.Enemies, checkWalls: false) != null) found++;
        }
        return found;
    }
}

/// <summary>
/// 60 mobs, each with three states whose conditions move it on (idle → run after 0.5 s, run → attack after 0.3 s,
/// attack → idle after 0.4 s) plus two conditions per state that never hold, stepped as their hosts do every frame: the
/// state machine's step, then the mob-wide tick listeners. Target: under 0.2 ms per frame, no allocation in steady state.
/// The anchor steps the same mobs with conditions that never hold (no switch at all).
/// </summary>
[MemoryDiagnoser]
public class MobStateMachineBenchmarks
{
    private const float DT = 1f / 60f;
    private HeadlessHost _host = null!;
    private (MobStateMachine Machine, MobComponentDispatcher Dispatcher)[] _switching = null!;
    private (MobStateMachine Machine, MobComponentDispatcher Dispatcher)[] _steady = null!;

    /// <summary>
    /// A countdown that moves only when its condition is polled: entering the state reloads it and
    /// each IsCanSwitch call takes dt off. With After at 0.5 and dt at 1/60 it allows the switch
    /// after about 30 polls. After must be set before the state is entered, since OnEnter copies
    /// it.
    /// </summary>
    private sealed class Timer : AMobStateSwitchIf, IMobStateEnterListener
    {
        private float _left;
        /// <summary>
        /// Infinity minus dt is still infinity, so a timer left at this default never allows a
        /// switch yet costs the same subtraction and comparison.
        /// </summary>
        public float After = float.PositiveInfinity;
        public void OnEnter(IMobStateExtraArgs? args) => _left = After;
        public override bool IsCanSwitch(float dt) => (_left -= dt) <= 0f;
    }

    /// <summary>
    /// Minimal tick work. Mob() puts one on the mob's root and one on each state, so both kinds of
    /// tick listener have something to call.
    /// </summary>
    private sealed class Counter : Component, IMobStateTickListener
    {
        public int Ticks;
        public void OnTick(float dt) => Ticks++;
    }

    private sealed class Host : Component, IMob
    {
        /// <summary>
        /// Mob() fills this right after adding the component and before it builds the MobContext,
        /// which reads it.
        /// </summary>
        public ICombatConfigProvider Configs = null!;
        public CombatTeam TeamId => CombatTeam.Enemies;
        public Transform? HitPoint => Transform;
        public Transform? TargetPoint => Transform;
        public bool IsDead => false;
        public string MobName => Name;
        public string StateId => "";
#pragma warning disable CS0067
        public event Action? Died;
        public event Action? Attack;
#pragma warning restore CS0067
        public IDamageModifier[] GetDamageModifiers() => [];
        public ICombatConfigProvider GetConfigProvider() => Configs;
        public void InvokeAttack() { }
        public void InvokeDied() { }
        public void ApplyDamage(Damage damage) { }
        public bool IsFatalDamage(float amount) => false;
        public bool IsAttack(IDamageable damageable) => false;
        public void SetAttackState(bool canAttack) { }
        public void AttackTo(IDamageable damageable) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        var cache = new TargetingSceneCache(_host.World);
        var player = _host.World.CreateObject("Player").AddComponent<BenchTarget>();
        _switching = Enumerable.Range(0, 60).Select(i => Mob("switching " + i, cache, player, switching: true, i)).ToArray();
        _steady = Enumerable.Range(0, 60).Select(i => Mob("steady " + i, cache, player, switching: false, i)).ToArray();
        // 120 steps are two simulated seconds. The slowest mob's cycle is 1.2 s plus three delays
        // of 6/60 s, or 1.5 s, so each switching mob passes through all its states before
        // measuring starts.
        for (var i = 0; i < 120; i++)
        {
            Frame();
            Steady();
        }
    }

    /// <summary>
    /// Builds one mob: components on the root, and states two levels down under "States" and
    /// "Group". The state tree and StatesHolders are in place before Init, and the forced switch to
    /// Idle comes last, so that stepping starts from a known state.
    /// </summary>
    private (MobStateMachine, MobComponentDispatcher) Mob(string name, ITargetingSceneCache cache, IDamageable player, bool switching, int index)
    {
        var root = _host.World.CreateObject(name);
        var host = root.AddComponent<Host>();
        var machine = root.AddComponent<MobStateMachine>();
        var dispatcher = root.AddComponent<MobComponentDispatcher>();
        host.Configs = root.AddComponent<CombatConfigProvider>();
        root.AddComponent<Counter>();
        var holder = root.CreateChild("States");
        var group = holder.CreateChild("Group");
        machine.StatesHolders = holder.Transform;
        var states = new[] { ("Idle", "MoveToTarget", 0.5f), ("MoveToTarget", "Attack", 0.3f), ("Attack", "Idle", 0.4f) };
        foreach (var (id, next, after) in states)
        {
            var state = group.CreateChild(id);
            state.AddComponent<MobStateNode>().StateId = id;
            state.AddComponent<Counter>();
            // This timer and the next keep their infinite delay, so they are the two conditions
            // that never hold. No "Death" or "Stun" state is built here; giving either timer a
            // finite After would request a state this mob lacks.
            state.AddComponent<Timer>().NextState = "Death";
            state.AddComponent<Timer>().NextState = "Stun";
            var timer = state.AddComponent<Timer>();
            timer.NextState = next;
            // The index spreads the mobs over seven slightly different delays so that they don't
            // all switch in the same frame. Mob 3 waits 0.5 + 3/60 = 0.55 s in Idle, and mob 7 is
            // back at 0.5 s.
            timer.After = switching ? after + index % 7 * DT : float.PositiveInfinity;
        }
        var runtime = new MobRuntimeState(host, player, null, null, null, machine, null, null, null, dispatcher, cache, new MobStateCatalog());
        var context = new MobContext(host, host.Configs, runtime);
        dispatcher.Init(context);
        machine.Init(context);
        machine.ForceSwitchTo("Idle", null, immediate: true);
        return (machine, dispatcher);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Steady() => Step(_steady);

    [Benchmark]
    public void Frame() => Step(_switching);

    /// <summary>
    /// Drives the mobs directly, without running a host frame, so the rest of the world adds
    /// nothing to the time. The machine goes first, so the mob-wide listeners tick after any switch
    /// made in that step.
    /// </summary>
    private static void Step((MobStateMachine Machine, MobComponentDispatcher Dispatcher)[] mobs)
    {
        foreach (var (machine, dispatcher) in mobs)
        {
            machine.LifeCycle(DT);
            dispatcher.OnTick(DT);
        }
    }
}

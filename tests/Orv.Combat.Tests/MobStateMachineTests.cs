/*
 * Drives mobs in a headless world to pin down the state machine, the hit dispatcher, tuning
 * lookup, variables and flags, and the wall and look helpers. Mob builds a mob whose state objects
 * write into the shared _journal through StateLog and whose switch conditions read the shared
 * _conditions. A test enters a state with ForceSwitchTo, turns conditions on or off with Hold,
 * advances with LifeCycle and compares what Take returns. Take also empties the journal, so an
 * assertion sees just the events since the previous Take. xUnit builds a new instance for each
 * test case, so world, journal and conditions start afresh.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;

namespace Orv.Combat.Tests;

public sealed class MobStateMachineTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create();
    private readonly TargetingSceneCache _cache;
    private readonly List<string> _journal = new();
    /// <summary>
    /// Keyed by the edge text, such as "A&gt;B". The conditions look their value up at each call,
    /// so a change made by Hold reaches a mob that is already built.
    /// </summary>
    private readonly Dictionary<string, bool> _conditions = new();

    /// <summary>
    /// The cache needs the host's world, and a field initialiser cannot read another instance
    /// field, so it is built here, after _host.
    /// </summary>
    public MobStateMachineTests() => _cache = new TargetingSceneCache(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>A mob whose states journal themselves; "A>B" is a condition on A towards B, held while <see cref="_conditions"/> says so.</summary>
    private TestMob Mob(string[] states, params string[] edges) =>
        TestMob.Create(_host.World, "Thug", _cache, Target.At(_host.World, "Player", Vector3.Zero), states, (mob, _) =>
        {
            foreach (var id in states)
            {
                // A state id without an object fails during set-up instead of leaving a gap in the
                // journal.
                var o = mob.StateObject(id) ?? throw new InvalidOperationException();
                var log = o.AddComponent<StateLog>();
                log.Journal = _journal;
                log.Label = id;
            }
            foreach (var edge in edges)
            {
                // "A>B" gives from "A" and to "B". Only the first two pieces are read, so a state
                // id used in an edge must not contain '>'.
                var (from, to) = (edge.Split('>')[0], edge.Split('>')[1]);
                // Edges start as false, so a mob stays where it is put until Hold is called.
                // TryAdd keeps the present value if the same edge is listed again.
                _conditions.TryAdd(edge, false);
                var condition = mob.StateObject(from).AddComponent<SwitchWhen>();
                condition.NextState = to;
                condition.Condition = () => _conditions[edge];
            }
        });

    private void Hold(params string[] edges)
    {
        // Replaces the whole set: listed edges become true and the other known ones false, so
        // Hold() turns them all off. An edge that no mob declared is ignored without an error. The
        // keys are copied first so that the loop does not enumerate the dictionary it writes to.
        foreach (var key in _conditions.Keys.ToList()) _conditions[key] = edges.Contains(key);
    }

    private List<string> Take()
    {
        // The copy is needed because Clear would otherwise empty the list handed to the caller.
        var lines = _journal.ToList();
        _journal.Clear();
        return lines;
    }

    [Fact]
    public void One_step_makes_at_most_three_predicted_switches_and_the_fourth_waits_for_the_next_step()
    {
        var mob = Mob(["A", "B", "C", "D", "E"], "A>B", "B>C", "C>D", "D>E");
        // With immediate set, the entry and a tick of zero length happen inside this call. The
        // conditions are still false, so A is not left.
        mob.Machine.ForceSwitchTo("A", null, immediate: true);
        Assert.Equal(["enter A", "tick A 0"], Take());

        Hold("A>B", "B>C", "C>D", "D>E");
        mob.Machine.LifeCycle(0.05f);
        // Only A's tick carries the elapsed 0.05; states entered by the switches in the same step
        // tick with 0. A to B, B to C and C to D use up the three switches, so the request for E
        // made in D's zero tick stays pending.
        Assert.Equal(["tick A 0.05", "exit A", "enter B", "tick B 0", "exit B", "enter C", "tick C 0", "exit C", "enter D", "tick D 0"], Take());
        Assert.Equal("D", mob.StateId);
        // With the conditions off, the move to E can only come from the request kept from the
        // previous step. E then receives the full 0.05, as the switch happens before that step's
        // tick.
        Hold();
        mob.Machine.LifeCycle(0.05f);
        Assert.Equal(["exit D", "enter E", "tick E 0.05"], Take());
    }

    /// <summary>
    /// Two states that each point at the other could swap for as long as the step allowed. B asks
    /// for A in its zero tick, but A has already been visited, so the step ends after one switch,
    /// well under the limit of three, and the request is carried over.
    /// </summary>
    [Fact]
    public void A_switch_back_to_a_state_visited_in_the_step_waits_for_the_next_step()
    {
        var mob = Mob(["A", "B"], "A>B", "B>A");
        mob.Machine.ForceSwitchTo("A", null, immediate: true);
        Take();
        Hold("A>B", "B>A");
        mob.Machine.LifeCycle(0.05f);
        Assert.Equal(["tick A 0.05", "exit A", "enter B", "tick B 0"], Take());
        Hold();
        mob.Machine.LifeCycle(0.05f);
        Assert.Equal(["exit B", "enter A", "tick A 0.05"], Take());
    }

    [Fact]
    public void Of_two_conditions_true_in_one_tick_the_first_wins_and_the_other_is_lost()
    {
        var mob = Mob(["A", "B", "C"], "A>B", "A>C");
        var args = new MobStateSwitchByTimerArgs(2f);
        // Index 0 is the condition for A>B, since Mob adds the conditions in the order of its
        // edges. Only this one carries arguments, which makes the winning request recognisable.
        mob.StateObject("A").GetComponents<SwitchWhen>()[0].Args = args;
        mob.Machine.ForceSwitchTo("A", null, immediate: true);
        Hold("A>B", "A>C");
        mob.Machine.LifeCycle(0.05f);
        Assert.Equal("B", mob.StateId);
        // Single shows that B was entered once, and Same that the very object set on the condition
        // reached the entered state.
        Assert.Same(args, mob.StateObject("B").GetComponent<StateLog>()!.EnterArgs.Single());
        // A request that was merely postponed would still be carried out with the conditions off,
        // as in the tests above. Staying in B shows that the request for C was dropped.
        Hold();
        mob.Machine.LifeCycle(0.05f);
        Assert.Equal("B", mob.StateId);
    }

    [Fact]
    public void Forced_switches_report_what_cannot_be_done_and_a_switch_asked_before_setup_waits_for_it()
    {
        using var log = new LogRecorder();
        var root = _host.World.CreateObject("Early");
        // A bare machine that nobody has set up: the forced switch is answered with a logged
        // error, not an exception.
        var machine = root.AddComponent<MobStateMachine>();
        machine.ForceSwitchTo("Idle", null, immediate: true);
        Assert.Contains("State machine has not been initialised", log.Errors);

        var mob = Mob(["Idle", "Attack"]);
        // Without immediate, the call only records the next state. The second call replaces the
        // first and logs a warning naming both, so the last request wins.
        mob.Machine.ForceSwitchTo("Idle", null, immediate: false);
        mob.Machine.ForceSwitchTo("Attack", null, immediate: false);
        Assert.Contains("Next state is already defined as 'Idle', but will be changed to 'Attack'", log.Warnings);
        // A step of zero length is enough to carry out a pending switch.
        mob.Machine.LifeCycle(0f);
        Assert.Equal("Attack", mob.StateId);

        // No state object has this id, so the machine logs an error and stays in Attack.
        mob.Machine.ForceSwitchTo("Flying", null, immediate: true);
        Assert.Contains("Error: 'Thug' can't make transition to Flying", log.Errors);
        Assert.Equal("Attack", mob.StateId);
        mob.Machine.LifeCycle(0f);
        // The count stays at one after a further step, so the refused request was not left pending
        // to be tried again.
        Assert.Equal(1, log.Errors.Count(e => e.Contains("Flying")));
    }

    [Fact]
    public void A_second_state_object_with_a_taken_id_is_switched_off()
    {
        // The twin is added in the set-up callback, beside the regular Idle object, so both are
        // present when the machine gathers its states.
        var mob = TestMob.Create(_host.World, "Twin", _cache, null, ["Idle"], (m, root) =>
            root.Find("States/Group")!.CreateChild("Idle again").AddComponent<MobStateNode>().StateId = "Idle");
        var twin = mob.SceneObject.Find("States/Group/Idle again")!;
        // The loser is deactivated rather than destroyed, and the States dictionary goes on
        // pointing at the other object.
        Assert.False(twin.ActiveSelf);
        Assert.NotSame(twin, mob.Machine.States["Idle"].SceneObject);
    }

    /// <summary>
    /// One component takes every role the dispatcher serves and journals each call under its label.
    /// Doubling in the first pass and adding one in the second make the journalled numbers reveal
    /// both the order of calls and whether a change is handed on to the next component.
    /// </summary>
    private sealed class Pipeline(List<string> journal, string label) : Component, IMobHitPreprocessor, IMobHitApplier, IMobNewStateListener, IMobStateTickListener, IMobDestroyListener
    {
        public void PreprocessorDamage(ref Damage damage)
        {
            journal.Add($"{label} pre {damage.HitPoints}");
            damage.HitPoints *= 2f;
        }

        public void ApplyDamage(ref Damage damage)
        {
            journal.Add($"{label} apply {damage.HitPoints}");
            damage.HitPoints += 1f;
        }

        public void OnStateChanged(string nextState) => journal.Add($"{label} state {nextState}");
        public void OnTick(float dt) => journal.Add($"{label} tick");
        public void OnDispose() => journal.Add($"{label} dispose");
    }

    [Fact]
    public void The_dispatcher_routes_one_copy_of_a_hit_through_the_root_and_its_active_children_in_order()
    {
        var mob = TestMob.Create(_host.World, "Piped", _cache, null, ["Idle"], (_, root) =>
        {
            root.AddComponent(new Pipeline(_journal, "root"));
            // This component is disabled, the "Hidden" object is inactive, and "Deep" is a
            // grandchild. None of the three may show up in the journal.
            root.AddComponent(new Pipeline(_journal, "off")).Enabled = false;
            root.CreateChild("Body").AddComponent(new Pipeline(_journal, "body"));
            var hidden = root.CreateChild("Hidden");
            hidden.AddComponent(new Pipeline(_journal, "hidden"));
            hidden.SetActive(false);
            root.CreateChild("Body").CreateChild("Deep").AddComponent(new Pipeline(_journal, "deep"));
        });
        var hit = new Damage { HitPoints = 1f };
        mob.Dispatcher.ApplyDamage(hit);
        // The hit starts at 1. Root doubles it to 2 and body to 4, all before the first apply;
        // root then sees 4 and adds one, so body sees 5. Running both passes for root before
        // turning to body would give different numbers.
        Assert.Equal(["root pre 1", "body pre 2", "root apply 4", "body apply 5"], Take());
        // The caller's hit still holds 1, so the doubling and adding were done on a copy.
        Assert.Equal(1f, hit.HitPoints);

        mob.Machine.ForceSwitchTo("Idle", null, immediate: true);
        // State changes reach the listeners through the machine, while tick and destroy are called
        // on the dispatcher here. All of them follow the same route, root before child.
        mob.Dispatcher.OnTick(0.1f);
        ((IMobComponentDispatcher)mob.Dispatcher).OnDestroy();
        Assert.Equal(["root state Idle", "body state Idle", "root tick", "body tick", "root dispose", "body dispose"], Take());
    }

    [Fact]
    public void Tuning_records_come_from_the_root_and_its_children_once_and_a_repeated_type_keeps_the_first()
    {
        using var log = new LogRecorder();
        var mob = TestMob.Create(_host.World, "Configured", _cache, Target.At(_host.World, "Player", Vector3.Zero), ["Idle"], (_, root) =>
        {
            TestMob.AddConfig(root, new MobHealthConfig(200f, 0f));
            var child = root.CreateChild("Tuning");
            TestMob.AddConfig(child, new MobHealthConfig(50f, 0f));
            TestMob.AddConfig(child, new MobSquadAlignConfig());
            // Switching the child off does not hide its records: the align record below is still
            // found, unlike components on an inactive child in the hit dispatcher.
            child.SetActive(false);
        });
        Assert.True(mob.Configs.TryGet<MobHealthConfig>(out var health));
        // The root is read before its children, so its 200 wins over the child's 50, and the mob's
        // health is built from the same record.
        Assert.Equal(200f, health.MaxHp);
        Assert.Equal(200f, mob.Health.MaxHealth);
        Assert.True(mob.Configs.TryGet<MobSquadAlignConfig>(out var align));
        Assert.Equal(1.5f, align.InnerCircleW);
        Assert.False(mob.Configs.TryGet<MobAgroConfig>(out _));
        // Comparing the whole list shows that the repeated type is reported once and that asking
        // for the absent agro record logs nothing.
        Assert.Equal(["Duplicate config MobHealthConfig"], log.Errors);
    }

    [Fact]
    public void The_runtime_state_reads_death_from_the_catalogue_and_the_target_from_the_act_state_first()
    {
        var mob = Mob(["Idle", "Death"]);
        var scripted = Target.At(_host.World, "Scripted", Vector3.One);
        var agro = Target.At(_host.World, "Agro", Vector3.One);
        Assert.Null(mob.State.CurrentTarget);
        // The agro target is what the state falls back on. A target set on the act state hides it,
        // and clearing the act state brings it back without a new registration.
        _cache.RegisterAgro(mob, agro);
        Assert.Same(agro, mob.State.CurrentTarget);
        mob.State.ActState.SetAttackTarget(scripted);
        Assert.Same(scripted, mob.State.CurrentTarget);
        mob.State.ActState.Clear();
        Assert.Same(agro, mob.State.CurrentTarget);

        mob.State.ForceSwitchTo("Idle", null);
        Assert.False(mob.IsDead);
        // No damage is dealt here: the mob counts as dead because its current state is the one the
        // catalogue lists for death.
        mob.State.ForceSwitchTo("Death", null);
        Assert.True(mob.IsDead);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("_None_", true)]
    [InlineData("Idle", false)]
    public void No_id_is_none_empty_or_the_none_mark(string? id, bool empty)
    {
        // State, variable, flag and animation trigger ids have to agree on what counts as no id,
        // and HasValue has to be the exact opposite of IsEmpty.
        Assert.Equal(empty, MobStateIds.IsEmpty(id));
        Assert.Equal(!empty, MobStateIds.HasValue(id));
        Assert.Equal(empty, MobVarIds.IsEmpty(id));
        Assert.Equal(empty, new MobFlagId(id).IsEmpty());
        Assert.Equal(empty, new MobAnimationTriggerId(id).IsEmpty());
    }

    [Theory]
    // stored value (none: unset), comparison, other → holds
    [InlineData(1.0000000001, MobVarComparison.GreaterOrEqual, 1.0, true)]
    [InlineData(1.0000000001, MobVarComparison.Equal, 1.0, true)]
    [InlineData(1.0000000001, MobVarComparison.Greater, 1.0, true)]
    [InlineData(0.999, MobVarComparison.GreaterOrEqual, 1.0, false)]
    [InlineData(null, MobVarComparison.Equal, 0.0, true)]
    [InlineData(null, MobVarComparison.NotEqual, 0.0, false)]
    [InlineData(2.0, MobVarComparison.LessOrEqual, 2.0, true)]
    [InlineData(2.0, MobVarComparison.Less, 2.0, false)]
    public void Variables_compare_within_a_billionth_and_an_unknown_one_reads_zero(double? stored, MobVarComparison comparison, double other, bool holds)
    {
        // 1.0000000001 is 1e-10 above 1, inside the tolerance, so it counts as equal to 1. Greater
        // holds for the same pair, so the tolerance does not take small differences away from it.
        var vars = new MobVarsRuntimeState();
        // A null case leaves "ammo" unset. It then reads as 0, which makes Equal to 0 hold and
        // NotEqual fail.
        if (stored is { } value) vars.Set("ammo", value);
        Assert.Equal(holds, vars.Compare("ammo", other, comparison));
        // A value outside the enum throws instead of quietly answering false.
        Assert.Throws<ArgumentOutOfRangeException>(() => vars.Compare("ammo", other, (MobVarComparison)9));
    }

    [Fact]
    public void Variables_and_flags_count_and_clear()
    {
        var vars = new MobVarsRuntimeState();
        // Inc on an unset variable counts from zero: 1, then 3.5 after Add, 2.5 after Dec and 2
        // after Sub.
        vars.Inc("hits");
        vars.Add("hits", 2.5);
        vars.Dec("hits");
        vars.Sub("hits", 0.5);
        Assert.Equal(2.0, vars.Get("hits"));
        Assert.True(vars.Clear("hits"));
        // Clearing removes the variable instead of setting it to zero, so TryGet no longer finds
        // it.
        Assert.False(vars.TryGet("hits", out _));
        var flags = new MobFlagsRuntimeState();
        flags.Set("UltimateAttackReady", true);
        Assert.True(flags.Check("UltimateAttackReady"));
        flags.Set("UltimateAttackReady", false);
        Assert.False(flags.Check("UltimateAttackReady"));
    }

    [Fact]
    public void Walls_stand_between_points_only_on_the_wall_layers_and_never_between_one_point_and_itself()
    {
        // Two equal points leave no direction to look along, so the answer has to be a plain
        // false.
        Assert.False(MobUtils.HasWallsBetween(_host.World, Vector3.One, Vector3.One));
        // The wall on the Walls layer stands at x = 2 and the one on Default at x = 5. The segment
        // from 0 to 3 crosses the first; the one from 3 to 6 crosses only the second, which must
        // not count.
        foreach (var (layer, x) in new[] { (Layers.Walls, 2f), (Layers.Default, 5f) })
        {
            var wall = _host.World.CreateObject("wall " + layer);
            wall.Layer = layer;
            wall.Transform.Position = new Vector3(x, 0f, 0f);
            wall.AddComponent<Orv.Engine.Physics.BoxCollider>().Size = new Vector3(0.2f, 4f, 4f);
        }
        _host.RunFrame();
        Assert.True(MobUtils.HasWallsBetween(_host.World, Vector3.Zero, new Vector3(3f, 0f, 0f)));
        Assert.False(MobUtils.HasWallsBetween(_host.World, new Vector3(3f, 0f, 0f), new Vector3(6f, 0f, 0f)));
    }

    [Fact]
    public void Looking_at_a_target_turns_about_the_vertical_at_once_or_by_a_share_and_ignores_a_point_straight_above()
    {
        var body = _host.World.CreateObject("Body").Transform;
        // The target is 10 units up as well as 5 along x, yet the body ends level and facing +x,
        // because the height difference is left out of the turn.
        MobUtils.LookToTarget(body, new Vector3(5f, 10f, 0f), immediate: true, 0f);
        Assert.Equal(1f, body.Forward.X, 4);
        Assert.Equal(0f, body.Forward.Y, 4);
        // A point straight above has no horizontal direction, so the body keeps facing +x.
        MobUtils.LookToTarget(body, body.Position + Vector3.UnitY, immediate: true, 0f);
        Assert.Equal(1f, body.Forward.X, 4);
        // Without immediate, the body covers only part of the quarter turn from +x to +z in 0.05
        // s. Both components therefore lie strictly between the two ends; the range leaves the
        // exact turning speed open.
        MobUtils.LookToTarget(body, new Vector3(0f, 0f, 5f), immediate: false, 0.05f);
        Assert.InRange(body.Forward.X, 0.1f, 0.99f);
        Assert.InRange(body.Forward.Z, 0.1f, 0.99f);
    }
}

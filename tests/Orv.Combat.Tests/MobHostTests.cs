/*
 * Checks the real mob component in a world wired like a scene: registration, start-up, taking
 * values from config, damage and death. The constructor binds the provider, cache, player and
 * state ids first, because mobs take them from the container. Build then assembles a mob with its
 * health, machine, dispatcher, configs and states, and running frames starts it. Tests watch the
 * provider's events and the mob's public state.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Mob.ConfigHolders;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Reactors;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Player;
using Orv.Engine;

namespace Orv.Combat.Tests;

using Mob = Orv.Core.Runtime.CombatMob.Mob;

/// <summary>The mob host as the street scene makes it: injected, registered when enabled, started, ticked.</summary>
public sealed class MobHostTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create();
    private readonly MobProvider _provider = new();
    private readonly TargetingSceneCache _cache;
    private readonly StandingPlayer _player = new();

    public MobHostTests()
    {
        _cache = new TargetingSceneCache(_host.World);
        var c = _host.World.Container;
        c.BindInstance(_provider);
        c.BindInstance<ITargetingSceneCache>(_cache);
        c.BindInstance<ICombatPlayer>(_player);
        var ids = _host.World.CreateObject("Ids").AddComponent<MobStateIdDataProvider>();
        // Makes "Death" a death state, which is what lets a mob in that state report IsDead.
        ids.StateIds.DeathStates.Add("Death");
        c.BindInstance(ids);
    }

    public void Dispose() => _host.Dispose();

    private sealed class StandingPlayer : PlayerStub;

    /// <summary>Counts the hits that reach the pipeline.</summary>
    private sealed class HitCounter : Component, IMobHitApplier
    {
        public int Hits;
        public void ApplyDamage(ref Damage damage) => Hits++;
    }

    private sealed class Modifier(int priority) : Component, IDamageModifier
    {
        public int ModifierPriority => priority;
        /// <summary>
        /// Leaves the damage as it is, since only the order of the modifiers is under test.
        /// </summary>
        public Damage ModifyDamage(Damage damage) => damage;
    }

    /// <summary>
    /// Health, machine, dispatcher and config provider are linked to the mob by hand, and the extra
    /// step runs last, when all of them exist. The mob registers as it is enabled, but is
    /// initialized only once frames run.
    /// </summary>
    private Mob Build(string name, ICombatConfig[] configs, Action<SceneObject>? more = null)
    {
        var root = _host.World.CreateObject(name);
        var mob = root.AddComponent<Mob>();
        mob.Health = root.AddComponent<Health>();
        mob.StateMachine = root.AddComponent<MobStateMachine>();
        mob.ComponentDispatcher = root.AddComponent<MobComponentDispatcher>();
        mob.MobConfig = root.AddComponent<CombatConfigProvider>();
        foreach (var c in configs) MobConfigHolders.Add(root, c);
        var holder = root.CreateChild("States");
        var group = holder.CreateChild("G");
        // The state nodes sit two levels below the holder, so the machine has to search deeper
        // than its direct children.
        foreach (var id in new[] { "Idle", "Death" }) group.CreateChild(id).AddComponent<MobStateNode>().StateId = id;
        mob.StateMachine.StatesHolders = holder.Transform;
        more?.Invoke(root);
        return mob;
    }

    [Fact]
    public void A_mob_registers_before_it_starts_enters_its_start_state_and_takes_its_records()
    {
        var registered = new List<(IMob Mob, bool Initialized)>();
        // IsInitialized is read inside the event, because by the time of the assertions it would
        // be true either way.
        _provider.MobRegistered += m => registered.Add((m, ((Mob)m).IsInitialized));
        var mob = Build("Thug", [new MobTeamConfig(CombatTeam.Enemies), new MobHealthConfig(80f, 0f), new MobVisualConfig { SizeScale = 1.5f, TargetIndicatorScale = 2f }]);
        _host.RunFrames(2);

        Assert.Equal([(mob, false)], registered.Select(r => (r.Mob, r.Initialized)));
        Assert.True(mob.IsInitialized);
        Assert.Equal("Idle", mob.StateId);
        Assert.Equal("Thug", mob.MobName);
        Assert.Equal(CombatTeam.Enemies, mob.TeamId);
        // Current health starts full, at the configured maximum of 80.
        Assert.Equal((80f, 80f), (mob.Health!.MaxHealth, mob.Health.CurrentHealth));
        Assert.Equal(new Vector3(1.5f), mob.Transform.LocalScale);
        Assert.Equal(2f, mob.TargetIndicatorScale);
    }

    [Fact]
    public void Disabled_and_enabled_again_a_mob_is_listed_once_at_the_end_and_an_unknown_one_is_still_announced()
    {
        var first = Build("A", [new MobTeamConfig(CombatTeam.Enemies)]);
        var second = Build("B", []);
        _host.RunFrames(1);
        // Listening starts after A and B have registered, so only later changes are recorded.
        var events = new List<string>();
        _provider.MobRegistered += m => events.Add("+" + m.MobName);
        _provider.MobUnregistered += m => events.Add("-" + m.MobName);

        // Disabling removes A and enabling appends it again, so it now comes after B without
        // appearing twice.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        // C registers while it is being built, without a frame, which gives the "+C".
        var stranger = Build("C", []);
        _provider.UnregisterMob(stranger);
        // C is no longer listed by now, yet the provider raises its event again. Listeners must
        // therefore cope with a repeated or unknown mob.
        _provider.UnregisterMob(stranger);

        Assert.Equal([second, first], _provider.ActiveMobs);
        Assert.Equal(["-A", "+A", "+C", "-C", "-C"], events);
        // B was built without a team config and so belongs to no team.
        Assert.Equal(CombatTeam.None, second.TeamId);
    }

    [Fact]
    public void Hits_on_a_dead_mob_never_reach_the_pipeline_and_orders_meant_for_others_are_refused()
    {
        HitCounter counter = null!;
        var mob = Build("Thug", [new MobHealthConfig(10f, 0f)], root => counter = root.AddComponent<HitCounter>());
        _host.RunFrames(1);
        using var log = new LogRecorder();

        mob.ApplyDamage(new Damage { HitPoints = 3f });
        // Entering the death state is enough to make the mob dead; no damage is needed, and the
        // second hit must stop before the counter.
        mob.StateMachine!.ForceSwitchTo("Death", null, true);
        mob.ApplyDamage(new Damage { HitPoints = 3f });
        var before = mob.Transform.Position;
        // This mob does not carry out move orders: the call logs an error and leaves the position
        // alone, without throwing.
        mob.MoveTo(new Vector3(5, 0, 5), null);

        Assert.Equal(1, counter.Hits);
        Assert.True(mob.IsDead);
        Assert.Equal(before, mob.Transform.Position);
        Assert.Contains("Unimplemented action: MoveTo", log.Errors);
        // 10 is the full health, so damage equal to it is already fatal.
        Assert.True(mob.IsFatalDamage(10f));
    }

    [Fact]
    public void Damage_modifiers_are_read_once_by_priority_keeping_the_component_order()
    {
        Modifier a = null!, b = null!, c = null!;
        var mob = Build("Thug", [], root =>
        {
            // Two modifiers share priority 5, so the sort must be stable: lower numbers come
            // first, and a stays ahead of c because it was added first. An unstable sort could
            // swap them.
            a = root.AddComponent(new Modifier(5));
            b = root.AddComponent(new Modifier(1));
            c = root.AddComponent(new Modifier(5));
        });
        _host.RunFrames(1);

        var first = mob.GetDamageModifiers();
        // Priority 0 would come first if the list were read again. It is built on the first
        // request and the same array returned afterwards, so modifiers must be attached before
        // then.
        mob.SceneObject.AddComponent(new Modifier(0));

        Assert.Equal(new IDamageModifier[] { b, a, c }, first);
        Assert.Same(first, mob.GetDamageModifiers());
    }
}

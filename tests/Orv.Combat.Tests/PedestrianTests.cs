/*
 * Checks when pedestrians take fright and when they calm down. Mobs registered with the
 * MobProvider raise attacks, PedestriansCombatService turns them into combat, and
 * PedestriansService moves its pedestrians between NORMAL and FEAR. The constructor binds the
 * combat service before it creates PedestriansService, and binds that in turn before a test
 * creates any person. Time passes only through host frames.
 */
using System.Numerics;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Pedestrians;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Pedestrians.Runtime;

namespace Orv.Combat.Tests;

/// <summary>The street's people: frightened by an attack, calm again a while after the last one.</summary>
public sealed class PedestrianTests : IDisposable
{
    /// <summary>
    /// A frame lasts half a second, so the fifteen seconds of calming down are 30 frames.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.5);
    private readonly MobProvider _mobs = new();
    private readonly TargetingSceneCache _cache;
    private readonly PedestriansService _service;
    private readonly MobStateIdDataProvider _ids;

    public PedestrianTests()
    {
        _cache = new TargetingSceneCache(_host.World);
        _ids = _host.World.CreateObject("Ids").AddComponent<MobStateIdDataProvider>();
        // Marks "Attack" as a state that counts as attacking; a mob staying in it prolongs the
        // combat.
        _ids.StateIds.AttackStates.Add("Attack");
        var combat = new PedestriansCombatService(_mobs, new PlayerStub(), _ids);
        _host.World.Container.BindInstance(combat);
        _service = _host.World.CreateObject("Pedestrians").AddComponent<PedestriansService>();
        _host.World.Container.BindInstance(_service);
    }

    public void Dispose() => _host.Dispose();

    private PedestrianUnit Person(string name) => _host.World.CreateObject(name).AddComponent<PedestrianUnit>();

    [Fact]
    public void An_attack_frightens_everyone_and_they_calm_down_fifteen_seconds_after_the_last_attack_unless_told_for_good()
    {
        var calm = Person("A");
        var scared = Person("B");
        var mob = TestMob.Create(_host.World, "Thug", _cache, null, ["Idle", "Attack"]);
        _mobs.RegisterMob(mob);
        mob.Machine.ForceSwitchTo("Idle", null, true);
        _host.RunFrames(2);
        var ended = 0;
        _service.CombatEnded += () => ended++;

        // Raises a single attack while the mob is still in Idle. Both people are frightened within
        // the call, without a frame in between.
        mob.InvokeAttack();
        Assert.Equal((PedestrianState.FEAR, PedestrianState.FEAR), (calm.State, scared.State));
        scared.SetState(PedestrianState.FEAR, always: true);

        // An attack that goes on keeps the combat alive.
        mob.Machine.ForceSwitchTo("Attack", null, true);
        // 30 seconds, twice the calming time, so without the ongoing attack state the combat would
        // have ended by now.
        _host.RunFrames(60);
        Assert.True(_service.IsCombatActive);
        Assert.Equal(PedestrianState.FEAR, calm.State);

        mob.Machine.ForceSwitchTo("Idle", null, true);
        // 14.5 seconds after the attack state was left, still short of fifteen; the two frames
        // below bring it to 15.5.
        _host.RunFrames(29);
        Assert.Equal(PedestrianState.FEAR, calm.State);
        _host.RunFrames(2);
        // A calms down, while B stays in FEAR because it was set with always. The end is announced
        // once.
        Assert.Equal((PedestrianState.NORMAL, PedestrianState.FEAR, 1), (calm.State, scared.State, ended));
        Assert.False(_service.IsCombatActive);
    }

    [Fact]
    public void A_pedestrian_spawned_after_the_service_started_is_frightened_too_and_a_destroyed_one_is_let_go()
    {
        var early = Person("Early");
        _host.RunFrames(2);
        var late = Person("Late");
        var gone = Person("Gone");
        // Destroyed before a frame has run, so it must be missing from the list below, which is
        // compared in order and in full.
        gone.SceneObject.Destroy();
        _host.RunFrames(1);

        _service.ForceCombatStart();
        Assert.Equal((PedestrianState.FEAR, PedestrianState.FEAR), (early.State, late.State));
        Assert.Equal(new[] { early, late }, _service.Pedestrians);
    }

    [Fact]
    public void A_mob_that_went_away_no_longer_frightens_anyone()
    {
        var person = Person("A");
        var mob = TestMob.Create(_host.World, "Thug", _cache, null, ["Idle"]);
        _mobs.RegisterMob(mob);
        // Unregistering has to undo the subscription as well: the mob object still exists and can
        // raise its attack, but nobody listens.
        _mobs.UnregisterMob(mob);
        _host.RunFrames(1);
        mob.InvokeAttack();
        Assert.Equal(PedestrianState.NORMAL, person.State);
    }
}

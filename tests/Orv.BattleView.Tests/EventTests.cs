/*
 * Checks how battle events arise from changes in a unit, how they are classified, and how events,
 * damage values and log lines read as text. The first test is the one that wires objects together:
 * a unit raises a buff, its presenter carries it to the mediator, and the mediator hands the
 * resulting event to a recorder. The other tests build events or pass values directly and need no
 * host.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.BattleView.Tests.Support;
using Orv.Engine;

namespace Orv.BattleView.Tests;

public sealed class EventTests
{
    /// <summary>
    /// Keeps the events the mediator passes on, in order of arrival, so that a test can count and
    /// read them; presenters added to it are ignored.
    /// </summary>
    private sealed class Recorder : IEventProcessor
    {
        public List<BattleEvent> Events { get; } = new();
        public void Add(BattleObjectPresenter presenter) { }
        public void Process(BattleEvent battleEvent) => Events.Add(battleEvent);
    }

    /// <summary>
    /// Both conditions must hold for the long wait: source 11 with hit index 1 gives 5, while index
    /// 0, or source 12 with index 1, stays at 1.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 5.0f)]
    [InlineData(11, 0, 1.0f)]
    [InlineData(12, 1, 1.0f)]
    [InlineData(0, 1, 1.0f)]
    public void The_second_hit_of_object_11_waits_five_seconds_for_its_weapon(long source, int hitIndex, float expiration)
    {
        using var host = new HeadlessHost();
        var unit = new Unit(5);
        var presenter = host.World.CreateObject("P").AddComponent<BattleCharacterPresenter>();
        presenter.SetModel(unit);
        var recorder = new Recorder();
        var mediator = new BattleEventMediator([presenter], recorder, host.World.Time);
        // Source 0 stands for a behaviour with no source unit; the event must then report SourceId
        // 0 instead of failing on the null.
        var behaviour = new Behaviour { Source = source == 0 ? null : new Unit(source) };
        unit.RaiseBuff(behaviour, hitIndex);
        var e = Assert.Single(recorder.Events);
        Assert.Equal(BattleEventType.ApplyBuff, e.EventType);
        Assert.Equal(expiration, e.ExpirationTime);
        Assert.Equal(source, e.SourceId);
        // Unsubscribing has to empty the presenter list and also cut the link to the unit: raising
        // the same buff again leaves the recorder at one event.
        mediator.Unsubscribe();
        Assert.Empty(mediator.Presenters);
        unit.RaiseBuff(behaviour, hitIndex);
        Assert.Single(recorder.Events);
    }

    /// <summary>
    /// For damage over time the hit index decides: -1 marks a lasting tick, which does not count,
    /// while index 0 does. The RemoveBuff and SoloBuff rows fail although their hit index is 0.
    /// </summary>
    public static TheoryData<BattleEventType, bool, int, AbilityType, bool> AttackEffects => new()
    {
        // type, damage over time, hit index, ability type, is an attack effect
        { BattleEventType.ApplyBuff, false, 0, AbilityType.Default, true },
        { BattleEventType.Death, false, 2, AbilityType.Ultra, true },
        { BattleEventType.RemoveBuff, false, 0, AbilityType.Default, false },
        { BattleEventType.ApplyBuff, true, -1, AbilityType.Default, false },
        { BattleEventType.ApplyBuff, true, 0, AbilityType.Ultra, true },
        { BattleEventType.ApplyBuff, false, 0, AbilityType.SoloBuff, false },
    };

    [Theory]
    [MemberData(nameof(AttackEffects))]
    public void Attack_effects_are_the_results_of_default_and_ultra_hits_but_never_a_buff_ending_or_a_lasting_tick(BattleEventType type, bool dot, int hit, AbilityType ability, bool expected)
    {
        var e = new BattleEvent { EventType = type, HitIndex = hit, AbilityBehavior = new Behaviour { IsDamageOverTime = dot, AbilityType = ability } };
        Assert.Equal(expected, e.IsAttackEffect());
        Assert.False(BattleEvent.CreateMove(1, 0f).IsAttackEffect());
    }

    [Fact]
    public void An_event_reads_as_its_object_type_and_sourced_behaviour()
    {
        var e = BattleEvent.CreateDeath(7, new Behaviour { Source = new Unit(3) }, 2, 1.5f);
        Assert.Equal("7.Death Behaviour from 3, hit 2", e.AsString());
        Assert.Equal("4.ChangePos", BattleEvent.CreateChangePos(4, Vector3.One, 0f).AsString());
    }

    /// <summary>
    /// The sign is dropped, and whole thousands lose their fraction, so -12345.9 reads as 12 345.
    /// Grouping holds up to and including 100000; 100001 is the first value here to switch to
    /// units.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.26f, "0.3")]
    [InlineData(-12345.9f, "12<size=50%> </size>345")]
    [InlineData(100000f, "100<size=50%> </size>000")]
    [InlineData(100001f, "100 K")]
    [InlineData(2500000f, "2.5 M")]
    [InlineData(3e9f, "3 B")]
    public void Damage_numbers_read_in_thousands_and_units(float value, string text) =>
        Assert.Equal(text, BattleCharacterPresenter.FormatDamage(value));

    [Fact]
    public void Battle_log_lines_carry_the_engine_time_with_three_decimals() =>
        Assert.Equal("[Battler] 12.346 Ultra of 3 pressed", BattleLog.Line(12.3456, "Ultra of 3 pressed"));
}

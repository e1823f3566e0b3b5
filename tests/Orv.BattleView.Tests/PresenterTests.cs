/*
 * Runs battle presenters in a headless host and checks what a player would see: numbers, deaths,
 * movement and hit effects. Target builds one character presenter on a unit with id 20, wired to a
 * Numbers recorder, and Damage builds buff events for that same id. A damage event waits in the
 * presenter's queue until its source and hit index are released or it expires. The melee test
 * drives such queues through a weapon, which finds presenters by unit id in a Provider.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.BattleView.Tests.Support;
using Orv.Engine;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.BattleView.Tests;

public sealed class PresenterTests
{
    /// <summary>
    /// Records numbers in a list in place of drawing them. The Transform overload goes through the
    /// Vector3 one, so both end in Shown, and the caller gets null for a scene object.
    /// </summary>
    private sealed class Numbers : IFloatTextManager
    {
        public List<(NumberType Type, string Text)> Shown { get; } = new();
        public SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt) => ShowNumbers(transformWithNumber.Position, numberType, txt);
        public SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt)
        {
            Shown.Add((numberType, txt));
            return null;
        }
        public void HideAllNumbers() => Shown.Clear();
    }

    private sealed class Provider : IPresenterProvider
    {
        public Dictionary<long, BattleObjectPresenter> Presenters { get; } = new();
        /// <summary>
        /// An unknown id gives null, which the melee test uses for a target without a presenter.
        /// </summary>
        public BattleObjectPresenter? GetPresenter(long characterId) => Presenters.GetValueOrDefault(characterId);
        public IEnumerable<BattleObjectPresenter> GetAllPresenters() => Presenters.Values;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame is run after the model is
    /// set, before any test plays an event.
    /// </summary>
    private static (HeadlessHost Host, BattleCharacterPresenter Presenter, Numbers Numbers, Unit Unit) Target()
    {
        var host = new HeadlessHost();
        var numbers = new Numbers();
        var unit = new Unit(20, new Side(2, false), hp: 1000f);
        var presenter = host.World.CreateObject("Target").AddComponent<BattleCharacterPresenter>();
        presenter.FloatTextManager = numbers;
        presenter.SetModel(unit);
        host.RunFrame();
        return (host, presenter, numbers, unit);
    }

    /// <summary>
    /// The target id 20 must match the unit made in Target. Source and hit index are the pair by
    /// which PlayQueuedHitEvents later picks the event out.
    /// </summary>
    private static BattleEvent Damage(long source, int hit, float value, float time, AbilityType type = AbilityType.Default) =>
        BattleEvent.CreateApplyBuf(20, new Behaviour { Source = new Unit(source), Value = value, AbilityType = type }, hit, time);

    [Fact]
    public void Attack_results_wait_for_their_own_hit_and_show_by_expiry_when_no_weapon_lands_them()
    {
        var (host, presenter, numbers, _) = Target();
        using var _ = host;
        var now = (float)host.World.Time.Time;
        presenter.PlayEvent(Damage(7, 0, -40f, now));
        presenter.PlayEvent(Damage(7, 1, -60f, now, AbilityType.Ultra));
        presenter.PlayEvent(BattleEvent.CreateMove(20, now));
        // Three events were played but two wait: the move is not held back for a hit.
        Assert.Equal(2, presenter.QueuedEventCount);
        Assert.Empty(numbers.Shown);

        // Hit 1 was queued second yet shows first, so release goes by source and hit index, not by
        // order. Source 8 then matches nothing, and hit 0 of source 7 stays.
        presenter.PlayQueuedHitEvents(7, 1);
        Assert.Equal([(NumberType.BattlerUltimateDamage, "-60")], numbers.Shown);
        presenter.PlayQueuedHitEvents(8, 0);
        Assert.Single(presenter.EventsQueue);

        // No weapon lands hit 0: it shows once its second has passed.
        host.RunFrames(50);
        // At 60 frames a second, 50 frames are about 0.83 s, short of the second, and 70 are about
        // 1.17 s, past it.
        Assert.Single(numbers.Shown);
        host.RunFrames(20);
        Assert.Equal((NumberType.BattlerDamage, "-40"), numbers.Shown[1]);
        Assert.Equal(0, presenter.QueuedEventCount);
    }

    [Fact]
    public void A_death_is_raised_once_and_a_dead_character_shows_no_more_numbers()
    {
        var (host, presenter, numbers, _) = Target();
        using var _ = host;
        var deaths = 0;
        presenter.Death += () => deaths++;
        presenter.ApplyState(BattleObjectState.Dead);
        presenter.ApplyState(BattleObjectState.Dead);
        presenter.ApplyBuff(new Behaviour { Value = -10f });
        Assert.Equal(1, deaths);
        Assert.True(presenter.IsDead);
        Assert.Empty(numbers.Shown);
    }

    [Fact]
    public void A_heal_shows_green_and_a_zero_change_counts_as_damage()
    {
        var (host, presenter, numbers, _) = Target();
        using var _ = host;
        // The sign picks the kind: above zero is a heal with a plus, zero falls on the damage side
        // as "-0", and a critical blow has its own type.
        presenter.ApplyBuff(new Behaviour { Value = 25f });
        presenter.ApplyBuff(new Behaviour { Value = 0f });
        presenter.ApplyBuff(new Behaviour { Value = -80f, IsCrit = true });
        Assert.Equal([(NumberType.BattleHeal, "+25"), (NumberType.BattlerDamage, "-0"), (NumberType.BattlerCriticalDamage, "-80")], numbers.Shown);
    }

    [Fact]
    public void A_presenter_eases_to_its_move_target_and_turns_to_face_it()
    {
        var (host, presenter, _, unit) = Target();
        using var _ = host;
        presenter.PlayEvent(BattleEvent.CreateChangePos(20, new Vector3(0f, 0f, 4f), 0f));
        Assert.True(presenter.IsMoving);
        // The position is compared exactly, so the easing must end on the target itself and not
        // just near it; the facing is allowed a small error.
        host.RunFrames(60);
        Assert.False(presenter.IsMoving);
        Assert.Equal(new Vector3(0f, 0f, 4f), presenter.Transform.Position);
        Assert.True(Vector3.Distance(presenter.Transform.Forward, Vector3.UnitZ) < 0.01f);
        // Held inactive by another character's ultra, the character freezes; active again, it thaws.
        var animator = presenter.SceneObject.AddComponent<BattleCharacterAnimator>();
        presenter.Animator = animator;
        unit.IsActive = false;
        host.RunFrame();
        Assert.True(animator.Frozen);
        unit.IsActive = true;
        host.RunFrame();
        Assert.False(animator.Frozen);
    }

    [Fact]
    public void Melee_weapons_land_each_entry_of_a_hit_on_its_own_target_with_a_hit_effect()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var provider = new Provider();
        var attacker = new Unit(1);
        var skill = attacker.Give(AbilityType.Default);
        var main = new Unit(20, new Side(2, false));
        var extra = new Unit(21, (Side)main.Team);
        foreach (var unit in new[] { main, extra })
        {
            var p = world.CreateObject("T" + unit.Id).AddComponent<BattleCharacterPresenter>();
            p.SetModel(unit);
            provider.Presenters[unit.Id] = p;
            // Each target gets one waiting event from the attacker for hit 0, which the weapon has
            // to release.
            p.PlayEvent(BattleEvent.CreateApplyBuf(unit.Id, new Behaviour { Source = attacker }, 0, 0f));
        }
        var effects = world.CreateObject("Effects");
        var weapon = world.CreateObject("Weapon").AddComponent<MeleeWeaponPresenter>();
        weapon.HitTemplate = new Template("Hit", root =>
        {
            root.SetActive(false);
            root.AddComponent<VFX>();
            root.CreateChild("Sparks").AddComponent<Orv.Engine.Rendering.ParticleSystem>().Loop = false;
        });
        weapon.Initialize(skill, effects.Transform, provider);
        var hit = new Hit { Target = main, HitIndex = 0 };
        hit.Linked.Add(new Hit { Target = extra, HitIndex = 0, IsAdditional = true });
        // Initialize tied the weapon to the skill, so the test calls the skill alone from here on.
        // Reaching the main hit empties the queue of 20 but not of 21; the linked hit needs its
        // own Reach.
        skill.Start(hit);
        skill.Reach(hit);
        Assert.Equal(0, ((BattleCharacterPresenter)provider.Presenters[20]).QueuedEventCount);
        Assert.Equal(1, ((BattleCharacterPresenter)provider.Presenters[21]).QueuedEventCount);
        skill.Reach(hit.Linked[0]);
        Assert.Equal(0, ((BattleCharacterPresenter)provider.Presenters[21]).QueuedEventCount);
        Assert.Equal(2, weapon.HitEffects);
        // A target without a presenter: nothing is released, no effect.
        skill.Reach(new Hit { Target = new Unit(99), HitIndex = 0 });
        Assert.Equal(2, weapon.HitEffects);
    }
}

/*
 * Shows melee attacks in the battle view, with one presenter driven by simulation callbacks and
 * one driven by animation events. In the first, OnTargetStart shows the swing and OnTargetReached
 * lands the hit straight from the entry passed in, so nothing is stored between calls. In the
 * second, the ability's OnHitsCreated fills a queue, a start event peeks at its head to face the
 * target, and a hit event dequeues that head and lands it. Both share the start effect helper and
 * draw effects from pools that exist only after Initialize and only for templates that were set.
 */
using Orv.AnimatorEvents.Runtime;
using Orv.BattlerFramework;
using Orv.Engine;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

/// <summary>One queued hit of an animation-timed weapon.</summary>
public readonly record struct ExtendedHitTimingData(IBattleHit Data);

/// <summary>
/// A melee weapon timed by the simulation: each hit's start shows the start effect and the swing sound, each hit's
/// reach lands the hit with a hit effect, for the main entry and every additional target's entry.
/// </summary>
public sealed class MeleeWeaponPresenter : BattleWeaponPresenter
{
    private ComponentPool<VFX>? _fxPool;
    private SceneObjectPool? _startEffectsPool;

    /// <summary>A start effect; each copy takes its position and rotation.</summary>
    public Template? StartTargetEffect { get; set; }
    public Transform? StartTargetEffectPlace { get; set; }
    public Template? HitTemplate { get; set; }
    public BattleSound ShotSound { get; } = new();

    public int HitEffects => _fxPool?.Count ?? 0;

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        // The templates are read once here, so they have to be assigned before Initialize; a
        // missing template leaves its pool null, and the later calls then skip that effect.
        base.Initialize(ability, effectContainer, presenterProvider);
        _fxPool = HitTemplate != null ? new ComponentPool<VFX>(HitTemplate, effectContainer) : null;
        _startEffectsPool = StartTargetEffect != null ? new SceneObjectPool(StartTargetEffect, effectContainer) : null;
    }

    public override void OnTargetStart(IBattleHit data)
    {
        MeleeStartEffect.Show(_startEffectsPool, StartTargetEffectPlace ?? Transform);
        ShotSound.Play(SceneObject);
    }

    /// <summary>
    /// Handles just the entry passed in and does not walk its linked targets, because additional
    /// targets arrive as entries of their own.
    /// </summary>
    public override void OnTargetReached(IBattleHit data)
    {
        if (data.Target != null) LandHit(data.Target, data.HitIndex, _fxPool);
    }

    public override void Freeze() => _fxPool?.Foreach(static v => v.Freeze());

    public override void Unfreeze() => _fxPool?.Foreach(static v => v.Unfreeze());

    protected override void OnDestroy()
    {
        _fxPool?.Destroy();
        _startEffectsPool?.Destroy();
        ShotSound.Kill();
        base.OnDestroy();
    }
}

internal static class MeleeStartEffect
{
    /// <summary>
    /// Does nothing when the pool is null or yields no copy, so callers need not check whether a
    /// start effect is configured.
    /// </summary>
    public static void Show(SceneObjectPool? pool, Transform place)
    {
        var copy = pool?.GetOrCreate();
        if (copy == null) return;
        // The pose is set before activation so that whatever starts with the copy starts at the
        // right place instead of where a reused copy was last left.
        copy.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        copy.SetActive(true);
    }
}

/// <summary>
/// A melee weapon timed by the attack animation: the hits of each use are queued when the ability schedules them; the
/// animation's start events turn the attacker to its target and show the start effect and sound, each hit event lands
/// the oldest queued hit on its main and additional targets together.
/// </summary>
public sealed class AnimatedMeleeWeaponPresenter : BattleWeaponPresenter, IWeaponAnimatorEventContainer<AttackStartEvent>, IWeaponAnimatorEventContainer<ApplyHitEvent>
{
    /// <summary>
    /// Hits wait here in the order the ability created them; OnHitsCreated adds at the tail and
    /// OnHit alone removes, one entry per hit event.
    /// </summary>
    private readonly Queue<ExtendedHitTimingData> _timingDataQueue = new();
    private ComponentPool<VFX>? _fxPool;
    private SceneObjectPool? _startEffectsPool;
    /// <summary>
    /// Kept so that Teardown removes the same delegate Initialize added; null means nothing was
    /// subscribed.
    /// </summary>
    private Action<IReadOnlyList<IBattleHit>>? _onHitsCreated;
    private bool _registered;

    public EngineAnimatorEventDispatcher? Dispatcher { get; set; }
    public AttackStartEvent[] StartEvents { get; set; } = [];
    public ApplyHitEvent[] HitEvents { get; set; } = [];
    public Template? StartTargetEffect { get; set; }
    public Transform? StartTargetEffectPlace { get; set; }
    public Template? HitTemplate { get; set; }
    public BattleSound ShotSound { get; } = new();

    public int TimingDataCount => _timingDataQueue.Count;

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        base.Initialize(ability, effectContainer, presenterProvider);
        _onHitsCreated = OnHitsCreated;
        ability.OnHitsCreated += _onHitsCreated;
        _fxPool = HitTemplate != null ? new ComponentPool<VFX>(HitTemplate, effectContainer) : null;
        _startEffectsPool = StartTargetEffect != null ? new SceneObjectPool(StartTargetEffect, effectContainer) : null;
        Register();
    }

    protected override void Start() => Register();

    /// <summary>
    /// Called from both Initialize and Start, because the dispatcher may not be available at the
    /// first call. The flag is set only once a dispatcher is found, so a failed try can be repeated
    /// while a successful one never subscribes the handlers twice. Events put into the arrays after
    /// that are not hooked up here.
    /// </summary>
    private void Register()
    {
        if (_registered || Dispatcher?.AnimatorEventDispatcher is not { } dispatcher) return;
        _registered = true;
        foreach (var e in StartEvents)
        {
            e.Register(dispatcher);
            e.AttackStart += OnAttackStart;
        }
        foreach (var e in HitEvents)
        {
            e.Register(dispatcher);
            e.Hit += OnHit;
        }
    }

    /// <summary>
    /// Left empty because OnAttackStart shows the swing at the moment the animation chooses.
    /// </summary>
    public override void OnTargetStart(IBattleHit data)
    {
    }

    /// <summary>
    /// Left empty because OnHit lands the hit; landing it here as well would play it twice.
    /// </summary>
    public override void OnTargetReached(IBattleHit data)
    {
    }

    private void OnHitsCreated(IReadOnlyList<IBattleHit> hits)
    {
        foreach (var hit in hits) _timingDataQueue.Enqueue(new ExtendedHitTimingData(hit));
    }

    private void OnAttackStart()
    {
        // Peeks rather than dequeues, since the same entry must still be there for the following
        // OnHit. The effect and sound below play even when the queue is empty or the entry has no
        // target.
        if (_timingDataQueue.Count > 0 && _timingDataQueue.Peek().Data.Target is { } target && Ability != null)
            PresenterOf(Ability.Owner)?.LookAt(PresenterOf(target));
        MeleeStartEffect.Show(_startEffectsPool, StartTargetEffectPlace ?? Transform);
        ShotSound.Play(SceneObject);
    }

    /// <summary>
    /// With hits A and B queued, the first hit event lands A, the second lands B and a third
    /// returns without doing anything.
    /// </summary>
    private void OnHit()
    {
        if (_timingDataQueue.Count == 0) return;
        var entry = _timingDataQueue.Dequeue().Data;
        if (entry.Target != null) LandHit(entry.Target, entry.HitIndex, _fxPool);
        // The linked targets have to land here, as this presenter ignores the simulation's own
        // reach callbacks. An entry without a main target still lands its linked ones.
        foreach (var linked in entry.LinkedTargetData)
        {
            if (linked.Target != null) LandHit(linked.Target, linked.HitIndex, _fxPool);
        }
    }

    public override void Freeze() => _fxPool?.Foreach(static v => v.Freeze());

    public override void Unfreeze() => _fxPool?.Foreach(static v => v.Unfreeze());

    protected override void Teardown()
    {
        if (Ability != null && _onHitsCreated != null) Ability.OnHitsCreated -= _onHitsCreated;
        base.Teardown();
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added is harmless in C#, so this also works when
        // Register found no dispatcher.
        foreach (var e in StartEvents) e.AttackStart -= OnAttackStart;
        foreach (var e in HitEvents) e.Hit -= OnHit;
        _fxPool?.Destroy();
        _startEffectsPool?.Destroy();
        base.OnDestroy();
        ShotSound.Kill();
    }

    int IWeaponAnimatorEventContainer<AttackStartEvent>.Count => StartEvents.Length;
    AttackStartEvent IWeaponAnimatorEventContainer<AttackStartEvent>.GetEvent(int i) => StartEvents[i];

    AttackStartEvent IWeaponAnimatorEventContainer<AttackStartEvent>.AddNewEvent()
    {
        // The new event is only stored; it reacts to the animation once Register runs over the
        // array.
        var e = new AttackStartEvent();
        StartEvents = EventArrays.Add(StartEvents, e);
        return e;
    }

    void IWeaponAnimatorEventContainer<AttackStartEvent>.RemoveEvent(AttackStartEvent e) => StartEvents = EventArrays.Remove(StartEvents, e);

    int IWeaponAnimatorEventContainer<ApplyHitEvent>.Count => HitEvents.Length;
    ApplyHitEvent IWeaponAnimatorEventContainer<ApplyHitEvent>.GetEvent(int i) => HitEvents[i];

    ApplyHitEvent IWeaponAnimatorEventContainer<ApplyHitEvent>.AddNewEvent()
    {
        var e = new ApplyHitEvent();
        HitEvents = EventArrays.Add(HitEvents, e);
        return e;
    }

    void IWeaponAnimatorEventContainer<ApplyHitEvent>.RemoveEvent(ApplyHitEvent e) => HitEvents = EventArrays.Remove(HitEvents, e);
}

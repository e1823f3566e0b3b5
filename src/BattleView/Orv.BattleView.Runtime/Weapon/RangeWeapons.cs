/*
 * Shows ranged attacks by sending pooled bullets and grenades from a muzzle to the simulation's
 * target position. Simulation-timed presenters shoot in OnTargetStart, while animated ones queue
 * the hits from OnHitsCreated and let OnShot dequeue one and pass it to PerformShot, which the
 * variants override. Flight time is the gap between an entry's start and reach times, and results
 * land separately in OnTargetReached rather than when a bullet arrives. The beast's bite is the
 * exception: it lands when the pet reports its arrival. Pools are built in Initialize from
 * templates set beforehand, and Aim and Cone hold the shared geometry.
 */
using System.Numerics;
using Orv.AnimatorEvents.Runtime;
using Orv.BattlerFramework;
using Orv.Engine;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

internal static class Aim
{
    /// <summary>Places a bullet at its muzzle, turned along the ground towards its end point.</summary>
    public static void Place(Transform bullet, Transform muzzle, Vector3 end)
    {
        bullet.Position = muzzle.Position;
        var flat = BattleViewUtils.FlatDirection(muzzle.Position, end);
        // A zero direction has no heading to look along, as when the end point lies straight above
        // the muzzle, so the muzzle's own rotation is used instead.
        bullet.Rotation = flat == Vector3.Zero ? muzzle.Rotation : MathEx.LookRotation(flat, Vector3.UnitY);
    }

    /// <summary>Turns a part of the model towards a point along the ground, optionally a quarter turn more about the vertical.</summary>
    public static void TurnPart(Transform? part, Vector3 point, bool quarterTurn)
    {
        if (part == null) return;
        var flat = BattleViewUtils.FlatDirection(part.Position, point);
        // Keeps the part's present rotation when the point gives no horizontal direction.
        if (flat == Vector3.Zero) return;
        var look = MathEx.LookRotation(flat, Vector3.UnitY);
        // Concatenate applies its first argument first, so the 90 degree turn about the vertical
        // comes before the turn towards the point.
        part.Rotation = quarterTurn ? Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), look) : look;
    }

    public static float Seconds(TimeSpan span) => (float)span.TotalSeconds;
}

/// <summary>
/// A gun timed by the simulation: each entry's hit start fires one bullet at the entry's target position for exactly
/// the hit's flight time; each entry's reach releases its results.
/// </summary>
public class RangeWeaponPresenter : BattleWeaponPresenter
{
    /// <summary>
    /// Picks the next start point and decides when the shot sound plays, so changing how it
    /// advances affects both.
    /// </summary>
    private int _shootCounter;
    /// <summary>
    /// Once set, this point overrides BulletStartPoints for all later shots; it is not cleared
    /// after use.
    /// </summary>
    private Transform? _nextBulletStartPoint;
    protected ComponentPool<RangeBullet>? BulletPool;

    public bool FollowTheTarget { get; set; }
    public Transform[] BulletStartPoints { get; set; } = [];
    public Template? BulletTemplate { get; set; }
    public Transform? RotateToTargetObject { get; set; }
    public BattleSound ShotSound { get; } = new();

    /// <summary>The shot sound plays on every n-th shot (0: never).</summary>
    public float ShotSoundFrequency { get; set; } = 1f;

    public int ShootCounter => _shootCounter;
    public int Bullets => BulletPool?.Count ?? 0;

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        base.Initialize(ability, effectContainer, presenterProvider);
        BulletPool = BulletTemplate != null ? new ComponentPool<RangeBullet>(BulletTemplate, effectContainer) : null;
    }

    protected override void Start() => _shootCounter = 0;

    public void SetBulletStartPoint(Transform point) => _nextBulletStartPoint = point;

    /// <summary>
    /// An entry starting at 1.2 s and reaching at 1.7 s gives its bullet 0.5 s of flight, which
    /// matches the moment OnTargetReached is due. Additional entries are not filtered out, so they
    /// get bullets of their own.
    /// </summary>
    public override void OnTargetStart(IBattleHit data) =>
        ShootTo(data.Target, data.TargetPosition.ToEngineVector3(), Aim.Seconds(data.ReachTime - data.StartTime));

    public void ShootTo(IBattleUnit? target, Vector3 targetPosition, float duration)
    {
        Aim.TurnPart(RotateToTargetObject, targetPosition, quarterTurn: true);
        var bullet = BulletPool?.GetOrCreate();
        // Asked for even when no bullet was obtained, so the shot counter that TryPlaySound reads
        // moves on regardless.
        var muzzle = GetBulletStartPoint();
        if (bullet != null && muzzle != null)
        {
            Aim.Place(bullet.Transform, muzzle, targetPosition);
            bullet.Run(PresenterOf(target), targetPosition, FollowTheTarget, duration);
        }
        TryPlaySound();
    }

    /// <summary>
    /// Tries the fixed point first, then the array, then the weapon's own transform when the array
    /// is empty. Only the array path advances the counter: with three points, successive calls give
    /// points 0, 1, 2 and then 0 again.
    /// </summary>
    protected Transform? GetBulletStartPoint()
    {
        if (_nextBulletStartPoint != null) return _nextBulletStartPoint;
        if (BulletStartPoints.Length == 0) return Transform;
        var point = BulletStartPoints[_shootCounter % BulletStartPoints.Length];
        _shootCounter++;
        return point;
    }

    protected void TryPlaySound()
    {
        // Zero leaves before the remainder is taken. The counter has already advanced for a shot
        // from the array, so a frequency of 2 sounds on the second and fourth shots, not the
        // first.
        if (ShotSoundFrequency == 0f || _shootCounter % ShotSoundFrequency != 0f) return;
        ShotSound.Play(SceneObject);
    }

    public override void OnTargetReached(IBattleHit data)
    {
        // The null pool means this weapon supplies no hit effect of its own; the hit itself still
        // lands.
        if (data.Target != null) LandHit(data.Target, data.HitIndex, null);
    }

    public override void Freeze() => BulletPool?.Foreach(static b => b.Freeze());

    public override void Unfreeze() => BulletPool?.Foreach(static b => b.Unfreeze());

    protected override void OnDestroy()
    {
        BulletPool?.Destroy();
        base.OnDestroy();
        ShotSound.Kill();
    }
}

/// <summary>
/// Computes volley shapes for both shotguns, working in the ground plane with angles measured from
/// the X axis towards Z.
/// </summary>
internal static class Cone
{
    /// <summary>The end points of a volley: the centre line first, then pairs fanning out to the cone's edges, at distance D.</summary>
    public static void Points(Vector3 root, Vector3 target, float coneDegrees, int bulletsInShot, float distance, List<Vector3> points)
    {
        // The caller's list is reused between volleys, so the old points must go first.
        points.Clear();
        var f = BattleViewUtils.FlatDirection(root, target);
        var theta = MathF.Atan2(f.Z, f.X);
        points.Add(root + f * distance);
        // Counts the pairs beside the centre line. Integer division makes 7 bullets 3 pairs, 7
        // points in all, while 6 bullets give 2 pairs and 5 points. With 2 or fewer only the
        // centre point remains, and leaving here also avoids dividing by zero below.
        var n = (bulletsInShot - 1) / 2;
        if (n < 1) return;
        // Half the cone to either side, converted from degrees to radians.
        var half = coneDegrees * 0.5f * 0.017453292f;
        var step = half / n;
        var a = half;
        // Pairs are added from the edges inwards. A 60 degree cone with 7 bullets has a half angle
        // of 30 and a step of 10, so the pairs lie at 30, 20 and 10 degrees; the loop stops before
        // 0, which the centre point already covers.
        for (var i = 0; i < n; i++)
        {
            points.Add(root + new Vector3(MathF.Cos(theta + a), 0f, MathF.Sin(theta + a)) * distance);
            points.Add(root + new Vector3(MathF.Cos(theta - a), 0f, MathF.Sin(theta - a)) * distance);
            a -= step;
        }
    }
}

/// <summary>A shotgun timed by the simulation: the main entry's hit start fires a cone of pellets from its root.</summary>
public sealed class ShotgunPresenter : RangeWeaponPresenter
{
    /// <summary>
    /// Scratch list refilled by Cone.Points for each volley, which avoids allocating a new one per
    /// shot.
    /// </summary>
    private readonly List<Vector3> _points = new();

    public Transform? Root { get; set; }
    public int BulletsInShot { get; set; } = 7;
    public float MaxDistance { get; set; } = 20f;

    public override void OnTargetStart(IBattleHit data)
    {
        // One volley stands for the whole attack, so additional entries fire nothing here; their
        // results still land through the inherited OnTargetReached.
        if (data.IsAdditional || Ability == null) return;
        var target = data.TargetPosition.ToEngineVector3();
        Aim.TurnPart(RotateToTargetObject, target, quarterTurn: true);
        var root = (Root ?? Transform).Position;
        Cone.Points(root, target, Ability.TargetSelectorModel.AdditionalConeAngle, BulletsInShot, MaxDistance, _points);
        var duration = Aim.Seconds(data.ReachTime - data.StartTime);
        foreach (var point in _points) ShootTo(point, duration);
        // Played once after the loop, because the pellet overload of ShootTo is silent.
        TryPlaySound();
    }

    /// <summary>
    /// Fires one pellet at a fixed point. It has no target to follow, and each call takes the next
    /// start point, so a volley spreads over the barrels when several are set.
    /// </summary>
    public void ShootTo(Vector3 targetPosition, float duration)
    {
        var bullet = BulletPool?.GetOrCreate();
        var muzzle = GetBulletStartPoint();
        if (bullet == null || muzzle == null) return;
        Aim.Place(bullet.Transform, muzzle, targetPosition);
        bullet.Run(null, targetPosition, false, duration);
    }
}

/// <summary>A grenade thrower timed by the simulation: the main entry's hit start throws one grenade on an arc.</summary>
public sealed class GrenadeWeaponPresenter : BattleWeaponPresenter
{
    private ComponentPool<GrenadeBullet>? _bulletPool;

    public Transform? StartPoint { get; set; }
    public Template? Template { get; set; }

    public int Grenades => _bulletPool?.Count ?? 0;

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        base.Initialize(ability, effectContainer, presenterProvider);
        _bulletPool = Template != null ? new ComponentPool<GrenadeBullet>(Template, effectContainer) : null;
    }

    public override void OnTargetStart(IBattleHit data)
    {
        // A single grenade covers the area, so additional entries throw none, but OnTargetReached
        // still lands a result for each entry that has a target.
        if (data.IsAdditional || Ability == null) return;
        ShootTo(data.TargetPosition.ToEngineVector3(), Aim.Seconds(data.ReachTime - data.StartTime), Ability.TargetSelectorModel.AdditionalRadius);
    }

    /// <summary>
    /// The radius comes from the ability's target selector, so the explosion is given the same size
    /// the simulation uses for additional targets.
    /// </summary>
    public void ShootTo(Vector3 targetPosition, float duration, float explosionRadius)
    {
        var grenade = _bulletPool?.GetOrCreate();
        if (grenade == null) return;
        var start = StartPoint ?? Transform;
        grenade.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        grenade.Run(targetPosition, duration, explosionRadius);
    }

    public override void OnTargetReached(IBattleHit data)
    {
        if (data.Target != null) LandHit(data.Target, data.HitIndex, null);
    }

    public override void Freeze() => _bulletPool?.Foreach(static g => g.Freeze());

    public override void Unfreeze() => _bulletPool?.Foreach(static g => g.Unfreeze());

    protected override void OnDestroy()
    {
        _bulletPool?.Destroy();
        base.OnDestroy();
    }
}

/// <summary>
/// A gun timed by the attack animation: the hits of each use are queued; each shot event fires at the oldest queued
/// hit, one bullet at its main target and one at each linked target, with the main entry's flight time.
/// </summary>
public class AnimatedRangeWeaponPresenter : BattleWeaponPresenter, IWeaponAnimatorEventContainer<ShotEvent>
{
    /// <summary>
    /// Filled in creation order by OnHitsCreated and emptied from the head by OnShot; subclasses
    /// reach the same queue through the Queue property and may take entries too.
    /// </summary>
    private readonly Queue<ExtendedHitTimingData> _timingDataQueue = new();
    private Action<IReadOnlyList<IBattleHit>>? _onHitsCreated;
    private bool _registered;
    protected ComponentPool<RangeBullet>? BulletPool;

    public Template? BulletTemplate { get; set; }
    public bool FollowTheTarget { get; set; }
    public Transform? RotateToTargetObject { get; set; }
    public EngineAnimatorEventDispatcher? Dispatcher { get; set; }
    public ShotEvent[] ShotEvents { get; set; } = [];
    public BattleSound ShotSound { get; } = new();

    public int TimingDataCount => _timingDataQueue.Count;
    public IEnumerable<ExtendedHitTimingData> TimingDataQueue => _timingDataQueue;

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        base.Initialize(ability, effectContainer, presenterProvider);
        _onHitsCreated = OnHitsCreated;
        ability.OnHitsCreated += _onHitsCreated;
        BulletPool = BulletTemplate != null ? new ComponentPool<RangeBullet>(BulletTemplate, effectContainer) : null;
        RegisterEvents();
    }

    protected override void Start() => RegisterEvents();

    /// <summary>
    /// Runs from Initialize and again from Start in case the dispatcher was not ready. The flag is
    /// set only after one is found, which prevents a second subscription and with it two shots per
    /// animation event.
    /// </summary>
    private void RegisterEvents()
    {
        if (_registered || Dispatcher?.AnimatorEventDispatcher is not { } dispatcher) return;
        _registered = true;
        foreach (var e in ShotEvents)
        {
            e.Register(dispatcher);
            e.Fire += OnShot;
        }
    }

    protected Queue<ExtendedHitTimingData> Queue => _timingDataQueue;

    private void OnHitsCreated(IReadOnlyList<IBattleHit> hits)
    {
        foreach (var hit in hits) _timingDataQueue.Enqueue(new ExtendedHitTimingData(hit));
        // Faces the oldest waiting hit, which may belong to an earlier use whose shots have not
        // all been fired yet, and not necessarily the first of the new hits.
        if (_timingDataQueue.Count > 0) TurnToTarget(_timingDataQueue.Peek().Data.Target);
    }

    protected void TurnToTarget(IBattleUnit? target)
    {
        if (Ability == null) return;
        PresenterOf(Ability.Owner)?.LookAt(PresenterOf(target));
    }

    public override void OnTargetStart(IBattleHit data) => TurnToTarget(data.Target);

    /// <summary>
    /// The shot follows the animation but the result follows the simulation, so damage display does
    /// not depend on a shot event having fired.
    /// </summary>
    public override void OnTargetReached(IBattleHit data)
    {
        if (data.Target != null) LandHit(data.Target, data.HitIndex, null);
    }

    /// <summary>A shot event of the animation fired from that start point.</summary>
    public void OnShot(Transform startPoint)
    {
        // A shot event with no hit waiting fires nothing and makes no sound.
        if (_timingDataQueue.Count == 0) return;
        var entry = _timingDataQueue.Dequeue().Data;
        TurnToTarget(entry.Target);
        PerformShot(startPoint, entry);
    }

    /// <summary>
    /// Override point for how one dequeued entry becomes bullets; OnShot has already removed the
    /// entry and turned the attacker, so an override that returns early uses up the hit.
    /// </summary>
    public virtual void PerformShot(Transform bulletStartPoint, IBattleHit timingData)
    {
        Aim.TurnPart(RotateToTargetObject, timingData.TargetPosition.ToEngineVector3(), quarterTurn: false);
        var duration = Aim.Seconds(timingData.ReachTime) - Aim.Seconds(timingData.StartTime);
        ShootTo(bulletStartPoint, timingData.Target, timingData.TargetPosition.ToEngineVector3(), duration);
        // Linked targets share the main entry's duration, so all bullets of the shot arrive
        // together. Each goes through ShootTo, so an entry with two linked targets makes three
        // bullets and three sound requests.
        foreach (var linked in timingData.LinkedTargetData)
        {
            if (linked.Target != null) ShootTo(bulletStartPoint, linked.Target, linked.TargetPosition.ToEngineVector3(), duration);
        }
    }

    public void ShootTo(Transform bulletStartPoint, IBattleUnit? target, Vector3 targetPosition, float duration)
    {
        var bullet = BulletPool?.GetOrCreate();
        if (bullet != null)
        {
            Aim.Place(bullet.Transform, bulletStartPoint, targetPosition);
            bullet.Run(PresenterOf(target), targetPosition, FollowTheTarget, duration);
        }
        // Outside the check on purpose of the flow: the sound is requested even when no bullet
        // template is set.
        ShotSound.Play(SceneObject, allowDelay: false);
    }

    public override void Freeze()
    {
        if (BulletPool == null) return;
        foreach (var b in BulletPool.GetAll())
        {
            // Bullets already on their way to destruction are left alone.
            if (!b.IsDestroying) b.Freeze();
        }
    }

    public override void Unfreeze()
    {
        if (BulletPool == null) return;
        foreach (var b in BulletPool.GetAll())
        {
            if (!b.IsDestroying) b.Unfreeze();
        }
    }

    protected override void Teardown()
    {
        // Ends the feed of the queue; without it the ability would keep a reference to this
        // presenter and go on adding hits.
        if (Ability != null && _onHitsCreated != null) Ability.OnHitsCreated -= _onHitsCreated;
        base.Teardown();
    }

    protected override void OnDestroy()
    {
        // Has no effect for events that were never registered, so no check of the flag is needed.
        foreach (var e in ShotEvents) e.Fire -= OnShot;
        BulletPool?.Destroy();
        ShotSound.Kill();
        base.OnDestroy();
    }

    int IWeaponAnimatorEventContainer<ShotEvent>.Count => ShotEvents.Length;
    ShotEvent IWeaponAnimatorEventContainer<ShotEvent>.GetEvent(int i) => ShotEvents[i];

    ShotEvent IWeaponAnimatorEventContainer<ShotEvent>.AddNewEvent()
    {
        var e = new ShotEvent();
        ShotEvents = EventArrays.Add(ShotEvents, e);
        return e;
    }

    void IWeaponAnimatorEventContainer<ShotEvent>.RemoveEvent(ShotEvent e) => ShotEvents = EventArrays.Remove(ShotEvents, e);
}

/// <summary>An animated shotgun: each shot event fires a cone of pellets from the root, one sound per volley.</summary>
public sealed class AnimatedShotgunPresenter : AnimatedRangeWeaponPresenter
{
    private readonly List<Vector3> _points = new();

    public Transform? Root { get; set; }
    public int BulletsInShot { get; set; } = 7;
    public float MaxDistance { get; set; } = 20f;

    /// <summary>
    /// Replaces the base shot completely, so linked targets get no bullets of their own; the cone
    /// stands for them.
    /// </summary>
    public override void PerformShot(Transform bulletStartPoint, IBattleHit timingData)
    {
        if (timingData.IsAdditional || Ability == null) return;
        var target = timingData.TargetPosition;
        Aim.TurnPart(RotateToTargetObject, target, quarterTurn: true);
        // The fan is laid out around Root, while the pellets below leave from the start point
        // passed by the animation, so the two may differ.
        Cone.Points((Root ?? Transform).Position, target, Ability.TargetSelectorModel.AdditionalConeAngle, BulletsInShot, MaxDistance, _points);
        var duration = Aim.Seconds(timingData.ReachTime - timingData.StartTime);
        foreach (var point in _points)
        {
            var bullet = BulletPool?.GetOrCreate();
            // Without a bullet the loop moves on, and the volley's single sound still plays
            // afterwards.
            if (bullet == null) continue;
            Aim.Place(bullet.Transform, bulletStartPoint, point);
            bullet.Run(null, point, false, duration);
        }
        ShotSound.Play(SceneObject, allowDelay: false);
    }
}

/// <summary>An animated gun with several barrels taking turns, whatever start point the animation passes.</summary>
public sealed class MultibarrelWeaponPresenter : AnimatedRangeWeaponPresenter
{
    private int _shotCounter;

    public Transform[] BulletStartPoints { get; set; } = [];

    public override void PerformShot(Transform bulletStartPoint, IBattleHit timingData)
    {
        // With two barrels, shots use 0, 1, 0, 1; the point passed by the animation counts only
        // when no barrels are set. The main and linked bullets of one shot leave from the same
        // barrel, as the counter moves once per shot.
        var point = BulletStartPoints.Length > 0 ? BulletStartPoints[_shotCounter % BulletStartPoints.Length] : bulletStartPoint;
        _shotCounter++;
        base.PerformShot(point, timingData);
    }
}

/// <summary>A gun whose ultra also sends the hero's beast: hit 0 is shot, hit 1 is the beast's bite.</summary>
public sealed class RedHoodWeaponPresenter : AnimatedRangeWeaponPresenter
{
    private ComponentPool<VFX>? _fxPool;

    public Pet? Pet { get; set; }
    public Template? HitFx { get; set; }

    public override void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        base.Initialize(ability, effectContainer, presenterProvider);
        _fxPool = HitFx != null ? new ComponentPool<VFX>(HitFx, effectContainer) : null;
        if (Pet == null) return;
        Pet.Transform.SetParent(EffectContainer, keepWorldPose: true);
        Pet.Initialize(PresenterProvider, ability.Owner);
        // Removing before adding keeps a single subscription if Initialize runs again, so one
        // arrival cannot dequeue two entries.
        Pet.Reached -= OnWolfReachedTarget;
        Pet.Reached += OnWolfReachedTarget;
    }

    /// <summary>Sends the beast at the victim of the queued hit 1 (bound to the ultra's attack animation).</summary>
    public void DoWolfAttack()
    {
        if (Pet == null) return;
        // Searches without removing anything, because OnWolfReachedTarget needs the entry when the
        // beast arrives. The first entry with index 1 ends the search, even if its victim is dead
        // and no attack starts.
        foreach (var entry in Queue)
        {
            if (entry.Data.HitIndex != 1) continue;
            // The task is not awaited; the arrival is reported through the Reached event instead.
            if (PresenterOf(entry.Data.Target) is BattleCharacterPresenter { IsDead: false } victim) _ = Pet.DoAttackAsync(victim);
            return;
        }
    }

    private void OnWolfReachedTarget()
    {
        if (Queue.Count == 0) return;
        // Takes the head of the queue, so it relies on hit 0 having already been removed by its
        // shot event, which leaves hit 1 in front.
        var entry = Queue.Dequeue().Data;
        if (entry.HitIndex != 1 || Ability == null) return;
        if (Pet?.Target is BattleCharacterPresenter victim)
        {
            victim.PlayQueuedHitEvents(Ability.Owner.Id, 1);
            // Uses the victim's effect anchor if it has one, otherwise its root transform.
            _fxPool?.GetOrCreate()?.PlayAt(victim.HitFxTransform ?? victim.Transform);
        }
    }

    public override void OnTargetReached(IBattleHit data)
    {
        // Later hits are played when the beast arrives, so landing them at the simulation's reach
        // time would show the bite too early.
        if (data.HitIndex > 0) return;
        base.OnTargetReached(data);
    }

    public override void Freeze()
    {
        base.Freeze();
        Pet?.Freeze();
        _fxPool?.Foreach(static v => v.Freeze());
    }

    public override void Unfreeze()
    {
        base.Unfreeze();
        Pet?.Unfreeze();
        _fxPool?.Foreach(static v => v.Unfreeze());
    }

    protected override void OnDestroy()
    {
        _fxPool?.Destroy();
        // The pet is a separate object with its own event, so the handler is removed here to keep
        // it from calling a destroyed weapon.
        if (Pet != null) Pet.Reached -= OnWolfReachedTarget;
        base.OnDestroy();
    }
}

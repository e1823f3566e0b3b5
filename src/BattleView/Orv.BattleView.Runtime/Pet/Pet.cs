/*
 * Moves a hero's pet through an attack and back, in two halves joined by the bite animation.
 * DoAttackAsync brings it to the victim and triggers the bite; the animation then calls Bite,
 * which raises Reached, and BiteFinished, which starts the return. The attack flag spans both
 * halves, and an owner's death in between is only noted, so that the return can play the pet's
 * death at its end. Initialize must come first, as it records the home spot and follows the owner.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

/// <summary>
/// A hero's companion beast (not a battle object): waits at its home spot; sent by its owner's weapon it turns, runs
/// and jumps to a free spot beside the victim, bites (the weapon then releases a hit), runs home and faces the victim
/// again. When its owner dies it plays its death after a pause. Every move is a frame-stepped task on the main thread.
/// </summary>
public sealed class Pet : Component
{
    public const float DefaultAnimatorSpeed = 1.0f;
    /// <summary>
    /// About 15 degrees in radians, the angle between neighbouring spots around the victim.
    /// </summary>
    private const float SpotStep = 0.261799395f;

    private IPresenterProvider? _presenterProvider;
    private Vector3 _startPosition;
    /// <summary>
    /// Tells the return that the pet bit from where it stood and has no way home to run.
    /// </summary>
    private bool _biteOnlyAttack;
    private BattleCharacterPresenter? _owner;
    private bool _attackInProgress;
    private bool _isDead;
    private bool _frozen;

    public Animator? Animator { get; set; }
    public float BiteDistance { get; set; } = 1f;
    public float MoveSpeed { get; set; } = 5f;
    public float RotateSpeed { get; set; } = 10f;
    public Func<float, float>? AnimationCurve { get; set; }
    public Func<float, float>? AnimationCurveRun { get; set; }
    public Func<float, float>? RotateCurve { get; set; } = t => t;
    public float BiteOnlyDistance { get; set; } = 2f;
    public float RunDistance { get; set; } = 8f;
    public float ImmediateRotationAngle { get; set; } = 30f;
    public float DelayBeforeDeath { get; set; } = 1f;
    public Transform? DeadLookTransform { get; set; }

    public BattleObjectPresenter? Target { get; set; }
    public bool AttackInProgress => _attackInProgress;
    public bool IsDead => _isDead;
    public bool IsFrozen => _frozen;
    public Vector3 StartPosition => _startPosition;

    /// <summary>The triggers set so far, oldest first (for inspection).</summary>
    public List<string> Triggers { get; } = new();

    /// <summary>The bite lands.</summary>
    public event Action? Reached;

    public void Initialize(IPresenterProvider? presenterProvider, IBattleUnit owner)
    {
        _presenterProvider = presenterProvider;
        // Lets go of the former owner, so that a second Initialize does not leave the pet reacting
        // to a hero it no longer belongs to.
        if (_owner != null) _owner.Death -= OnOwnerDeath;
        // Stays null without a provider or when the owner's presenter is of another kind; the pet
        // then hears of no owner's death.
        _owner = presenterProvider?.GetPresenter(owner.Id) as BattleCharacterPresenter;
        // Home is wherever the pet stands at this moment, so it must be placed before Initialize.
        _startPosition = Transform.Position;
        _isDead = false;
        if (_owner != null) _owner.Death += OnOwnerDeath;
    }

    private void Trigger(string name)
    {
        Triggers.Add(name);
        Animator?.SetTrigger(name);
    }

    public async Task DoAttackAsync(BattleObjectPresenter target)
    {
        try
        {
            // Set before a spot is searched, because the search skips the Target; otherwise the
            // victim itself would count as an obstacle to the spots beside it.
            Target = target;
            _attackInProgress = true;
            var distance2 = Vector3.DistanceSquared(Transform.Position, target.Transform.Position);
            // Squared lengths are compared to save the root: with the default of 2, a squared
            // distance up to 4 means biting on the spot.
            if (distance2 <= BiteOnlyDistance * BiteOnlyDistance)
            {
                _biteOnlyAttack = true;
                await RotateWithAnimationAsync(target.Transform.Position, RotateSpeed, true);
                Trigger("Bite");
                // The attack still counts as in progress here; the flag falls when the bite
                // animation calls BiteFinished.
                return;
            }
            _biteOnlyAttack = false;
            var attack = FindAttackPosition(target);
            await RotateWithAnimationAsync(attack, RotateSpeed, true);
            // A far victim is approached in two parts, a run and then a jump of RunDistance. With
            // the victim 12 away along a free straight line and the default distances, the attack
            // spot is 11 away: the pet runs 3 and jumps 8.
            if (distance2 > RunDistance * RunDistance)
            {
                var lunge = FindLungePosition(attack);
                Trigger("Run");
                await MoveBySpeedAsync(lunge, MoveSpeed, AnimationCurveRun);
            }
            Trigger("Jump");
            await MoveBySpeedAsync(attack, MoveSpeed, AnimationCurve);
            // The pet arrives facing the way it jumped, which from a spot at the victim's side is
            // not towards the victim.
            await RotateWithAnimationAsync(Target.Transform.Position, RotateSpeed, true);
            Trigger("Bite");
        }
        catch (Exception e)
        {
            Debugger.LogError("Got exception: " + e.Message);
        }
    }

    private Vector3 FindLungePosition(Vector3 attack)
    {
        var u = BattleViewUtils.Direction(Transform.Position, attack);
        return attack - u * RunDistance;
    }

    /// <summary>The bite animation's bite moment.</summary>
    public void Bite() => Reached?.Invoke();

    /// <summary>The end of the bite animation: the way home.</summary>
    public void BiteFinished() => _ = ReturnAsync();

    private async Task ReturnAsync()
    {
        try
        {
            if (_biteOnlyAttack)
            {
                _attackInProgress = false;
                // The owner died during the bite; OnOwnerDeath left the death animation to this
                // point.
                if (_isDead) _ = PlayDeathAnimation();
                return;
            }
            await RotateWithAnimationAsync(_startPosition, RotateSpeed, true);
            Trigger("Run");
            await MoveBySpeedAsync(_startPosition, MoveSpeed, AnimationCurveRun);
            if (_isDead)
            {
                _ = PlayDeathAnimation();
                return;
            }
            if (Target != null) await RotateWithAnimationAsync(Target.Transform.Position, RotateSpeed, true);
            Trigger("Idle");
            _attackInProgress = false;
            // Checked once more because the owner may have died during the turn above, while the
            // attack flag still held the death animation back.
            if (_isDead) _ = PlayDeathAnimation();
        }
        catch (Exception e)
        {
            // BiteFinished discards the task, so an exception not caught here would go unseen.
            Debugger.LogError("Got exception: " + e.Message);
        }
    }

    /// <summary>
    /// Tries the spot on the straight line first, then spots 15 degrees further round on
    /// alternating sides. With the pet at the origin, the victim at (10, 0, 0) and a bite distance
    /// of 1, it tries (9, 0, 0), then about (9.03, 0, -0.26), then (9.03, 0, 0.26). Eleven steps
    /// reach 165 degrees each way.
    /// </summary>
    public Vector3 FindAttackPosition(BattleObjectPresenter target)
    {
        var t = target.Transform.Position;
        var p = Transform.Position;
        if (Vector3.DistanceSquared(t, p) <= BiteOnlyDistance * BiteOnlyDistance) return p;
        var u = BattleViewUtils.Direction(p, t);
        var c0 = t - u * BiteDistance;
        if (IsUnobstructedPos(c0)) return c0;
        var theta = MathF.Atan2(u.Z, u.X);
        for (var i = 1; i <= 11; i++)
        {
            var plus = t - new Vector3(MathF.Cos(theta + i * SpotStep), 0f, MathF.Sin(theta + i * SpotStep)) * BiteDistance;
            if (IsUnobstructedPos(plus)) return plus;
            var minus = t - new Vector3(MathF.Cos(theta - i * SpotStep), 0f, MathF.Sin(theta - i * SpotStep)) * BiteDistance;
            if (IsUnobstructedPos(minus)) return minus;
        }
        // All 23 spots are taken, so the pet goes to the straight one anyway instead of giving up
        // the attack.
        return c0;
    }

    public bool IsUnobstructedPos(Vector3 position)
    {
        if (_presenterProvider == null) return true;
        foreach (var presenter in _presenterProvider.GetAllPresenters())
        {
            // The victim and the owner do not count as obstacles, and neither do the dead below.
            if (ReferenceEquals(presenter, Target) || (_owner != null && presenter.Id == _owner.Id)) continue;
            if (presenter.BattleObject?.State == BattleObjectState.Dead) continue;
            // 3.24 is 1.8 squared: a spot is taken if another presenter stands closer than 1.8.
            if (Vector3.DistanceSquared(presenter.Transform.Position, position) < 3.24f) return false;
        }
        return true;
    }

    /// <summary>
    /// Turns towards a point, at once for small angles and with a turn animation for larger ones.
    /// With the default limit of 30, an angle of 20 snaps and 45 is animated; passing false forces
    /// the animated way.
    /// </summary>
    private async Task RotateWithAnimationAsync(Vector3 lookAt, float turnSpeed, bool allowImmediateRotation)
    {
        var d = BattleViewUtils.Direction(Transform.Position, lookAt);
        // A point at the pet's own position gives no direction, so the present rotation is kept.
        var q = d == Vector3.Zero ? Transform.Rotation : MathEx.LookRotation(d, Vector3.UnitY);
        var angle = BattleObjectPresenter.AngleBetween(q, Transform.Rotation);
        if (angle < ImmediateRotationAngle && allowImmediateRotation)
        {
            if (d != Vector3.Zero) Transform.Rotation = q;
            return;
        }
        Trigger(Vector3.Dot(d, Transform.Right) > 0f ? "TurnRight" : "TurnLeft");
        await RotateAsync(q, turnSpeed);
    }

    private async Task RotateAsync(Quaternion target, float turnSpeed)
    {
        var start = Transform.Rotation;
        var angle = BattleObjectPresenter.AngleBetween(start, target);
        if (angle <= 0.1f)
        {
            Transform.Rotation = target;
            return;
        }
        // An angle of 40 at turn speed 10 lasts 4. A speed of zero or less gives no duration and
        // turns the pet at once.
        var duration = turnSpeed > 0f ? angle / turnSpeed : 0f;
        if (duration <= 0f)
        {
            Transform.Rotation = target;
            return;
        }
        var t = 0f;
        while (true)
        {
            var k = t / duration;
            Transform.Rotation = Quaternion.Slerp(start, target, RotateCurve?.Invoke(k) ?? k);
            t += World.Time.DeltaTime;
            if (t >= duration)
            {
                // Sets the exact rotation at the end, whatever the curve returned last.
                Transform.Rotation = target;
                return;
            }
            await World.NextFrame();
        }
    }

    private async Task MoveBySpeedAsync(Vector3 point, float speed, Func<float, float>? curve)
    {
        var start = Transform.Position;
        var distance = Vector3.Distance(start, point);
        // Without a positive speed the move could not end by itself, so the pet is put on the
        // point directly; a tiny distance is handled alike.
        if (speed <= 0f || distance <= 0.0001f)
        {
            Transform.Position = point;
            return;
        }
        var total = distance / speed;
        var remaining = total;
        while (true)
        {
            var progress = (total - remaining) / total;
            if (remaining <= 0f || progress >= 1f)
            {
                Transform.Position = point;
                return;
            }
            // The curve changes the pace along the path but not the total time, which for 10 units
            // at speed 5 stays 2. Clamping keeps a curve that overshoots from carrying the pet
            // beyond either end.
            Transform.Position = start + (point - start) * Math.Clamp(curve?.Invoke(progress) ?? progress, 0f, 1f);
            remaining -= World.Time.DeltaTime;
            await World.NextFrame();
        }
    }

    private void OnOwnerDeath()
    {
        _isDead = true;
        // During an attack the pet first finishes its bite and way home, and ReturnAsync plays the
        // death.
        if (!_attackInProgress) _ = PlayDeathAnimation();
    }

    /// <summary>
    /// The delay is waited twice, before and after the turn, so the default of 1 gives 2 seconds
    /// plus the turning time before the pet falls.
    /// </summary>
    private async Task PlayDeathAnimation()
    {
        try
        {
            Trigger("Idle");
            await World.Delay(TimeSpan.FromSeconds(DelayBeforeDeath), unscaled: false, CancellationToken.None);
            if (DeadLookTransform != null) await RotateWithAnimationAsync(DeadLookTransform.Position, RotateSpeed, false);
            await World.Delay(TimeSpan.FromSeconds(DelayBeforeDeath), unscaled: false, CancellationToken.None);
            Trigger("Dead");
        }
        catch (Exception e)
        {
            Debugger.LogError("Exception in PlayDeathAnimation: " + e.Message);
        }
    }

    public void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        if (Animator != null) Animator.Speed = 0f;
    }

    public void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        // Returns to the fixed default speed and not to whatever speed the animator had before
        // Freeze.
        if (Animator != null) Animator.Speed = DefaultAnimatorSpeed;
    }

    protected override void OnDestroy()
    {
        // An owner that is itself being destroyed is left alone.
        if (_owner != null && !_owner.IsDestroying) _owner.Death -= OnOwnerDeath;
    }
}

/// <summary>The pet's dragged pose while its owner is dragged over the pots.</summary>
public sealed class PetDragHandler : Component, ICharacterDragHandler
{
    public Animator? Animator { get; set; }
    /// <summary>
    /// Must match the name of a bool parameter in the animator, which stays true from the start of
    /// the drag to its end.
    /// </summary>
    public string DragParameterName { get; set; } = "Dragged";

    public void DragStarted() => Animator?.SetBool(DragParameterName, true);

    public void DragEnded() => Animator?.SetBool(DragParameterName, false);
}

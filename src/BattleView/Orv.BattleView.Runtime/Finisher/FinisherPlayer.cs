/*
 * Stages the cut scene that stands in for the last enemy's death, from choosing it to cleaning it
 * up. The player finds a finisher by hero id, and the finisher places the victim on its anchor,
 * prepares hit particles and guns, and starts its timeline. When the timeline stops, the Finished
 * event completes the task that WaitForEnd returned, so the wait has to be asked for after the
 * start. Particles, guns and bullets act on cues during the scene. Deinitialize ends everything,
 * also midway.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.BattleService.Runtime.BattleView.Finisher;

/// <summary>
/// Plays the finisher cut scenes: one per hero id among its children. It moves the victim into the chosen cut scene,
/// plays its timeline, hides the battle's damage numbers while it plays and lets the view await the end.
/// </summary>
public sealed class FinisherPlayer : Component
{
    public const float HIDE_NUMBERS_TIMEOUT = 0.25f;

    private static readonly Random _random = new();

    private Finisher[] _finishers = [];
    private Finisher? _currentFinisher;
    /// <summary>
    /// Completed with true when the cut scene ends and with false when it is torn down, so a waiter
    /// is released either way.
    /// </summary>
    private TaskCompletionSource<bool>? _tcs;
    /// <summary>
    /// Outlives the cut scene: the end of the timeline does not stop it, only Deinitialize does.
    /// </summary>
    private Routine? _sweep;

    /// <summary>The screen dimmer shown from the start of a finisher until the view tears down.</summary>
    public SceneObject? Fader { get; set; }
    public List<SceneObject> ObjectsToHide { get; set; } = new();
    public IFloatTextManager? FloatTextManager { get; set; }

    public IReadOnlyList<Finisher> Finishers => _finishers;
    public Finisher? CurrentFinisher => _currentFinisher;
    public bool IsSweepingNumbers => _sweep is { IsRunning: true };

    protected override void Awake() => _finishers = GetComponentsInChildren<Finisher>(includeInactive: true);

    public bool TryPlayRandomFinisher(IEnumerable<IBattleFighter> battleCharacters, BattleCharacterPresenter enemyPresenter)
    {
        var candidates = new List<Finisher>();
        foreach (var character in battleCharacters)
        {
            // Heroes without a cut scene drop out here, so the random pick is made among those who
            // have one, each with an equal chance.
            if (FindFinisherFor(character.Id) is { } finisher) candidates.Add(finisher);
        }
        if (candidates.Count == 0)
        {
            Debugger.Log("No finishers found");
            return false;
        }
        // The upper bound of Next is exclusive: three candidates give index 0, 1 or 2.
        Start(candidates[_random.Next(candidates.Count)], enemyPresenter);
        return true;
    }

    public bool TryPlayFinisherFor(long heroId, BattleCharacterPresenter enemyPresenter)
    {
        var finisher = FindFinisherFor(heroId);
        if (finisher == null)
        {
            Debugger.Log("No finisher found for hero " + heroId);
            return false;
        }
        Start(finisher, enemyPresenter);
        return true;
    }

    private void Start(Finisher finisher, BattleCharacterPresenter enemyPresenter)
    {
        Fader?.SetActive(true);
        PlayFinisher(finisher, enemyPresenter);
        // A sweep still running is kept, since a second one beside it could no longer be stopped
        // through the field.
        if (_sweep is not { IsRunning: true }) _sweep = StartRoutine(SweepNumbers());
    }

    public Finisher? FindFinisherFor(long characterId)
    {
        // An empty cache is filled again, so a call made before Awake still finds the children. If
        // two finishers carry the same hero id, the first one found wins.
        if (_finishers.Length == 0) _finishers = GetComponentsInChildren<Finisher>(includeInactive: true);
        return _finishers.FirstOrDefault(f => f.CharacterId == characterId);
    }

    public void PlayFinisher(Finisher finisher, BattleCharacterPresenter target)
    {
        // Lets go of the previous cut scene, so that its late end cannot complete the task of the
        // new one.
        if (_currentFinisher != null) _currentFinisher.Finished -= OnFinished;
        _currentFinisher = finisher;
        // The task and the handler must be in place before Play, because a finisher without a
        // timeline raises Finished inside that very call.
        _tcs = new TaskCompletionSource<bool>();
        finisher.Finished += OnFinished;
        finisher.Play(target);
        foreach (var o in ObjectsToHide) o.SetActive(false);
    }

    private void OnFinished(Finisher finisher)
    {
        // Detaching here keeps it to one handler when the same finisher is played again.
        finisher.Finished -= OnFinished;
        _tcs?.TrySetResult(true);
        foreach (var o in ObjectsToHide) o.SetActive(true);
    }

    public bool IsCutscenePlaying => _currentFinisher != null && _currentFinisher.IsPlaying;

    /// <summary>
    /// With no finisher started, or after Deinitialize, the task is already complete and the caller
    /// does not wait at all.
    /// </summary>
    public Task WaitForEnd() => _tcs?.Task ?? Task.CompletedTask;

    /// <summary>The battle is over: the cut scene goes, and so does the sweep of damage numbers, so a retried battle shows its numbers.</summary>
    public void Deinitialize()
    {
        if (_currentFinisher != null)
        {
            // Detached before Hide, so stopping the timeline cannot come back into OnFinished
            // during the teardown.
            _currentFinisher.Finished -= OnFinished;
            _currentFinisher.Hide();
            _currentFinisher = null;
        }
        _tcs?.TrySetResult(false);
        _tcs = null;
        Fader?.SetActive(false);
        StopRoutine(_sweep);
        _sweep = null;
    }

    /// <summary>
    /// Has no end of its own and repeats every quarter of a second, because numbers may appear
    /// after an earlier pass has hidden the ones before them.
    /// </summary>
    private System.Collections.IEnumerator SweepNumbers()
    {
        while (true)
        {
            FloatTextManager?.HideAllNumbers();
            yield return Wait.Seconds(HIDE_NUMBERS_TIMEOUT);
        }
    }

    protected override void OnDestroy()
    {
        if (_currentFinisher != null) _currentFinisher.Finished -= OnFinished;
    }
}

/// <summary>One finisher cut scene: the hero who performs it, its timeline, the anchor the victim is attached to, its sound.</summary>
public sealed class Finisher : Component
{
    private FinisherHit? _hit;
    private BattleCharacterAnimatorBase? _animationController;
    /// <summary>
    /// The timeline this finisher has started and that has not yet reported its end; null
    /// otherwise.
    /// </summary>
    private Cutscene? _subscribed;

    public long CharacterId { get; set; }
    public Cutscene? CutsceneDirector { get; set; }
    public Transform? TargetTransform { get; set; }
    public Orv.BattleService.Runtime.BattleView.Weapon.BattleSound Sfx { get; } = new();

    public event Action<Finisher>? Finished;

    public bool IsPlaying => CutsceneDirector is { IsPlaying: true };
    public BattleCharacterPresenter? Victim { get; private set; }

    public void Play(BattleCharacterPresenter target)
    {
        Victim = target;
        var anchor = TargetTransform ?? Transform;
        // Movement is stopped first, as a move still under way could overwrite the pose set below.
        // The victim then sits exactly on the anchor, with no offset or turn of its own.
        target.StopMovementAndRotation();
        target.Transform.SetParent(anchor, keepWorldPose: false);
        target.Transform.LocalPosition = Vector3.Zero;
        target.Transform.LocalRotation = Quaternion.Identity;
        _animationController = target.GetComponentInChildren<BattleCharacterAnimatorBase>(includeInactive: true);
        _hit = target.GetComponentInChildren<FinisherHit>(includeInactive: true);
        // The guns aim at the victim's hit component. A victim without one leaves their targets as
        // they were and makes PlayHit show no particles.
        if (_hit != null)
        {
            _hit.Prepare();
            foreach (var gun in GetComponentsInChildren<CutsceneGun>(includeInactive: true)) gun.SetTarget(_hit.Transform);
        }
        SceneObject.SetActive(true);
        if (CutsceneDirector != null)
        {
            // Remembered before the timeline starts, so that a stop reported from within Play
            // clears the field instead of being overwritten by this assignment.
            _subscribed = CutsceneDirector;
            CutsceneDirector.Play(OnStopped);
        }
        PlaySfx();
        // Without a timeline nothing would ever report the end, so it is reported at once and the
        // waiting view goes on.
        if (CutsceneDirector == null) OnStopped();
    }

    private void OnStopped()
    {
        _subscribed = null;
        Finished?.Invoke(this);
    }

    public void PlaySfx() => Sfx.Play(SceneObject);

    /// <summary>The timeline's cue: the victim is hit.</summary>
    public void PlayHit()
    {
        // Both parts are looked up in Play, so a cue that comes earlier, or for a victim lacking
        // one of them, does nothing for the missing part.
        _hit?.Play();
        _animationController?.PlayHit();
    }

    /// <summary>The timeline's cue: the victim dies.</summary>
    public void PlayDeath() => _animationController?.PlayDeath();

    public void Hide()
    {
        // Checks the timeline that was really started and not the property, which may have been
        // given another one since.
        if (_subscribed is { IsPlaying: true } playing)
        {
            _subscribed = null;
            playing.Stop();
        }
        SceneObject.SetActive(false);
    }
}

/// <summary>Hit particles of a victim in a finisher: a prepared pool of copies, each used once.</summary>
public sealed class FinisherHit : Component
{
    private readonly List<ParticleSystem> _pool = new();

    public Template? HitTemplate { get; set; }
    public int PoolSize { get; set; } = 10;
    public Vector3 Scale { get; set; } = Vector3.One;

    public int Prepared => _pool.Count;

    /// <summary>
    /// Fills the pool before the scene runs, so hits need not create objects. Each call adds
    /// another PoolSize copies to what is left. Without a template the pool stays as it is.
    /// </summary>
    public void Prepare()
    {
        if (HitTemplate == null) return;
        for (var i = 0; i < PoolSize; i++)
        {
            var copy = World.Instantiate(HitTemplate, Vector3.Zero, Quaternion.Identity);
            copy.Transform.LocalScale = Scale;
            copy.SetActive(false);
            // The search includes inactive children because the copy has just been switched off. A
            // copy without any particle system is not pooled, so Prepared can be lower than
            // PoolSize.
            var particles = copy.GetComponent<ParticleSystem>() ?? copy.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (particles != null) _pool.Add(particles);
        }
    }

    public void Play()
    {
        // Used particles do not return to the pool: after one Prepare with the default size of 10,
        // the eleventh hit logs an error and shows nothing.
        if (_pool.Count == 0)
        {
            Debugger.LogError("No particles in pool");
            return;
        }
        // Taken from the end, where removal shifts no other entries.
        var particles = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        particles.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        particles.SceneObject.SetActive(true);
        particles.Play();
    }
}

/// <summary>Drives an extra animated character of a cut scene at the timeline's cues.</summary>
public sealed class FinisherCharacterController : Component
{
    public Animator? Animator { get; set; }
    /// <summary>
    /// Must match the name of a trigger in the animator, as must Death.
    /// </summary>
    public string Hit { get; set; } = "Hit";
    public string Death { get; set; } = "Death";

    public void PlayHit() => Animator?.SetTrigger(Hit);

    public void PlayDeath() => Animator?.SetTrigger(Death);
}

/// <summary>A gun of a cut scene: fires a bullet at its target at the timeline's cue.</summary>
public sealed class CutsceneGun : Component
{
    public Transform? ShotOrigin { get; set; }
    public Transform? Target { get; private set; }
    public ParticleSystem? MuzzleFlash { get; set; }
    public Template? BulletTemplate { get; set; }
    /// <summary>
    /// A flight time and not a speed: a target 5 units away is reached in the same 0.1 as one 20
    /// units away.
    /// </summary>
    public float BulletFlyTime { get; set; } = 0.1f;

    public void SetTarget(Transform target) => Target = target;

    public void Shot()
    {
        var origin = ShotOrigin ?? Transform;
        if (BulletTemplate != null)
        {
            var root = World.Instantiate(BulletTemplate, origin.Position, origin.Rotation);
            // The bullet heads for where the target is at the moment of the shot and does not
            // follow it. With no target set it flies straight ahead from the muzzle.
            root.GetComponent<CutsceneBullet>()?.Run(Target, false, BulletFlyTime);
        }
        if (MuzzleFlash == null) return;
        // Detached from the gun so that the flash stays where the shot was fired while the gun
        // moves on; each shot places it at the muzzle again.
        MuzzleFlash.Transform.SetParent(null, keepWorldPose: true);
        MuzzleFlash.Transform.SetPositionAndRotation(origin.Position, origin.Rotation);
        MuzzleFlash.SceneObject.SetActive(true);
        MuzzleFlash.Play();
    }
}

/// <summary>A cut scene's bullet: flies to its target (optionally following it, optionally spiralling), then explodes or vanishes.</summary>
public sealed class CutsceneBullet : Component
{
    private Vector3 _direction;
    private Tween? _explosionTween;
    private Tween? _spiralSequence;
    private Tween? _moveTween;
    private Tween? _disableMoveObjTween;
    private Transform? _target;
    /// <summary>
    /// The point on the straight path, without the spiral's offset. The move writes it and the
    /// spiral adds its circle to it, so the two do not accumulate.
    /// </summary>
    private Vector3 _flight;

    public bool IsSpiral { get; set; }
    public float SpiralTurns { get; set; } = 2f;
    public float SpiralRadius { get; set; } = 1f;
    public ParticleSystem? ExplosionEffect { get; set; }
    public List<SceneObject> SetOffWhenMoveComplete { get; set; } = new();
    public float SetOffWhenMoveCompleteDelay { get; set; }
    public Orv.BattleService.Runtime.BattleView.Weapon.BattleSound ExplosionSound { get; } = new();

    public Vector3 Direction => _direction;

    /// <summary>
    /// Starts from the bullet's current position, so it must be placed beforehand. Calling it again
    /// replaces the running move.
    /// </summary>
    public void Run(Transform? target, bool needFollowTarget, float duration)
    {
        _target = target;
        var start = Transform.Position;
        Vector3 end;
        if (target == null)
        {
            _direction = Transform.Forward;
            // With nothing to hit, the bullet aims at a point 25 units ahead.
            end = start + _direction * 25f;
        }
        else
        {
            end = target.Position;
            _direction = BattleViewUtils.Direction(start, end);
        }
        _moveTween?.Kill();
        _flight = start;
        if (needFollowTarget && target != null)
        {
            _moveTween = World.Tweens().Value(0f, 1f, duration, v =>
            {
                // A target lost in flight ends the bullet without an explosion, as there is no
                // longer a point to reach.
                if (_target == null || _target.SceneObject.IsDestroying)
                {
                    SceneObject.SetActive(false);
                    _moveTween?.Kill();
                    return;
                }
                // Measured from the start to the target's present position, so the bullet arrives
                // at progress 1 wherever the target has gone. At 0.5 with the target 10 units away
                // it is 5 units along.
                _flight = start + (_target.Position - start) * Math.Clamp(v, 0f, 1f);
                Transform.Position = _flight;
                _direction = BattleViewUtils.Direction(start, _target.Position);
            }).SetEase(Ease.Linear).SetLink(SceneObject);
        }
        else
        {
            _moveTween = World.Tweens().Value(0f, 1f, duration, v =>
            {
                _flight = start + (end - start) * v;
                Transform.Position = _flight;
            }).SetEase(Ease.Linear).SetLink(SceneObject);
        }
        _moveTween.OnComplete(OnTargetReach);
        if (IsSpiral) Spiral(duration);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Winds the bullet around its straight path. The circle's radius grows from zero to
    /// SpiralRadius at half way and shrinks back to zero, so the bullet still starts and ends on
    /// the path. With radius 1, progress 0.25 gives 0.5, progress 0.5 gives 1 and progress 0.75
    /// gives 0.5 again. Needs the direction that Run has just set.
    /// </summary>
    private void Spiral(float duration)
    {
        // For a straight vertical flight the cross product is zero, both side axes become zero and
        // the bullet flies without a spiral.
        var right = Normalized(Vector3.Cross(_direction, Vector3.UnitY));
        var up = Normalized(Vector3.Cross(_direction, right));
        var full = SpiralTurns * 2f * MathF.PI;
        var previous = Transform.Position;
        _spiralSequence?.Kill();
        _spiralSequence = World.Tweens().Value(0f, full, duration, a =>
        {
            // With zero turns the progress counts as complete, which makes the radius zero and
            // avoids dividing by zero.
            var progress = full > 0f ? a / full : 1f;
            var r = SpiralRadius * 2f * (progress <= 0.5f ? progress : 1f - progress);
            var position = _flight + right * MathF.Cos(a) * r + up * MathF.Sin(a) * r;
            Transform.Position = position;
            // Points the bullet along the step it has really made. Without a step there is no
            // direction, and normalizing a zero vector would give an invalid rotation.
            if (position != previous) Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(position - previous), Vector3.UnitY);
            previous = position;
        }).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    private static Vector3 Normalized(Vector3 v) => v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>
    /// Ends the flight: the flying parts go now or after their delay, and the bullet object goes
    /// when its explosion has run out, or with the parts if it has none.
    /// </summary>
    private void OnTargetReach()
    {
        if (SetOffWhenMoveCompleteDelay > 0f)
        {
            _disableMoveObjTween = World.Tweens().DelayedCall(SetOffWhenMoveCompleteDelay, () =>
            {
                foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
            }, unscaled: true).SetLink(SceneObject);
        }
        else
        {
            foreach (var o in SetOffWhenMoveComplete) o.SetActive(false);
        }
        if (ExplosionEffect != null)
        {
            // Clears the tilt left by the flight, so the explosion plays upright whatever
            // direction the bullet came from.
            Transform.Rotation = Quaternion.Identity;
            ExplosionEffect.SceneObject.SetActive(true);
            ExplosionEffect.Play();
            ExplosionSound.Play(SceneObject);
            _explosionTween?.Kill();
            _explosionTween = World.Tweens().DelayedCall(ExplosionEffect.Duration, () => SceneObject.SetActive(false), unscaled: true).SetLink(SceneObject);
        }
        else if (_disableMoveObjTween is { IsActive: true } pending)
        {
            // The parts are still waiting for their delay, so the bullet is switched off when that
            // call completes and not before it.
            pending.OnComplete(() => SceneObject.SetActive(false));
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Restores the look of a bullet in flight, with its parts visible and the explosion hidden, so
    /// an object that was switched off after a hit can be run again.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var o in SetOffWhenMoveComplete) o.SetActive(true);
        ExplosionEffect?.SceneObject.SetActive(false);
    }

    protected override void OnDisable() => ExplosionEffect?.SceneObject.SetActive(false);

    protected override void OnDestroy()
    {
        _explosionTween?.Kill();
        _spiralSequence?.Kill();
        _moveTween?.Kill();
        _disableMoveObjTween?.Kill();
        ExplosionSound.Kill();
    }
}

/// <summary>Turns an animated camera joint into the camera of a cut scene: its pose, and lens values read from a joint's local position.</summary>
public sealed class CutsceneAnimatedCamera : Component
{
    public const float SENSOR_ANIM_COEFF = 25.4f;

    public Transform? CameraJoint { get; set; }
    public Transform? AttributesJoint { get; set; }
    public Camera? Camera { get; set; }

    protected override void LateUpdate()
    {
        if (Camera == null || CameraJoint == null) return;
        Camera.Transform.Position = CameraJoint.Position;
        // Concatenate applies its first rotation first: the camera is turned half round about its
        // own vertical axis and then takes the joint's rotation, so it looks opposite to the
        // joint's forward direction.
        Camera.Transform.Rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), CameraJoint.Rotation);
        if (AttributesJoint == null) return;
        var lens = AttributesJoint.LocalPosition;
        // The local X is read as focal length and the local Y, scaled, as sensor height; their
        // signs do not matter. With X at 50 and Y at 1 the height is 25.4 and the field of view 2
        // * atan(25.4 / 100), about 28.5 degrees.
        var focal = MathF.Abs(lens.X);
        var sensorHeight = MathF.Abs(lens.Y) * SENSOR_ANIM_COEFF;
        // A zero in either value leaves the field of view unchanged, which also keeps the division
        // valid.
        if (focal > 0f && sensorHeight > 0f) Camera.FieldOfView = 2f * MathF.Atan(sensorHeight / (2f * focal)) * (180f / MathF.PI);
    }
}

/*
 * Moves a pooled bird frame by frame and handles its burst on contact. BirdPool activates a bird
 * and calls InitializeFlight, Start runs once on the object's first frame, and Update then goes
 * through visibility, gliding, flocking, movement and banking in that order. Flocking steers only
 * _targetDirection, while movement follows _currentDirection, which keeps its launch value, so
 * neighbours show in the bird's roll and not in its path. BirdCollision.Burst calls Explode, which
 * halts the flight and starts the delayed return; ResetState undoes the burst before the next
 * flight. The offscreen timer and that delay both end in ReturnToPool.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// One bird of a flock: flies straight on with a gentle sway, glides now and then, banks by the pull of its neighbours
/// (separation, alignment, cohesion within <see cref="flockingRadius"/>) and goes back to the pool once it has been out
/// of the camera's view for <see cref="offscreenTimeBeforeDespawn"/> seconds. A child's <see cref="BirdCollision"/>
/// makes it burst when something touches it.
/// </summary>
public sealed class BirdFlight : Component
{
    private static readonly int GlideHash = AnimatorHash.Of("glide");

    public float turnSpeed = 2f;
    public float bankingAngle = 25f;
    public float swayAmplitude = 1.5f;
    public float swayFrequency = 0.8f;
    public float glideProbability = 0.3f;
    public float glideMinDuration = 2f;
    public float glideMaxDuration = 5f;
    public float glideSpeedMultiplier = 1.1f;
    public Animator? _animator;
    public float minAnimationSpeed = 0.95f;
    public float maxAnimationSpeed = 1.05f;
    public float offscreenTimeBeforeDespawn = 10f;
    public bool enableDebugLogging;
    public bool enableFlocking = true;
    public float flockingRadius = 8f;
    public float separationStrength = 2f;
    public float alignmentStrength = 1f;
    public float cohesionStrength = 0.5f;
    public SceneObject? birdVisualModel;
    public bool EnableFlight = true;

    private Vector3 _currentDirection;
    private Vector3 _targetDirection;
    /// <summary>
    /// Random phases of the three sway waves, drawn once per bird object so that birds launched
    /// together do not sway in step.
    /// </summary>
    private Vector3 _offset;
    private float _currentSpeed;
    private float _baseSpeed;
    private float _offscreenTimer;
    private Camera? _mainCamera;
    private BirdPool? _poolManager;
    private bool _isVisible;
    private bool _isGliding;
    private float _glideEndTime;
    private float _baseAnimationSpeed;
    private BirdCollision? _birdCollision;
    private bool _setUp;
    private readonly List<BirdFlight> _neighbours = new();

    /// <summary>The draws of glides, sways and animation speeds (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public Vector3 CurrentDirection => _currentDirection;
    public Vector3 TargetDirection => _targetDirection;
    public float CurrentSpeed => _currentSpeed;
    public bool IsVisible => _isVisible;
    public bool IsGliding => _isGliding;
    public float OffscreenTimer => _offscreenTimer;

    private float Now => (float)World.Time.Time;

    /// <summary>
    /// Resets what the last flight left behind, since pooled birds are reused: the glide, its
    /// raised speed and the offscreen timer, which would otherwise send the bird straight back. A
    /// near-zero direction becomes zero and leaves the rotation alone, and the bird then only
    /// sways.
    /// </summary>
    public void InitializeFlight(Vector3 initialDirection, float speed, BirdPool? pool, Camera? camera)
    {
        EnableFlight = true;
        // Clears a burst that was cut short when the offscreen timer returned the bird before its
        // delay ended. On the first launch the field is still null, because Start fills it later.
        _birdCollision?.ResetState();
        var dir = initialDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(initialDirection) : Vector3.Zero;
        _currentDirection = _targetDirection = dir;
        if (dir != Vector3.Zero) Transform.Rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        _currentSpeed = _baseSpeed = speed;
        _poolManager = pool;
        _mainCamera = camera;
        _isGliding = false;
        _glideEndTime = 0f;
        _offscreenTimer = 0f;
        if (_animator != null)
        {
            _animator.SetBool(GlideHash, false);
            RandomizeAnimation();
        }
    }

    protected override void Start()
    {
        // Once per bird object, on its first frame in flight: the template's first flight runs at speed 8.
        if (_setUp) return;
        _setUp = true;
        // The pool has already turned the object along its launch direction, so Forward reads that
        // direction back.
        _currentDirection = _targetDirection = Transform.Forward;
        _currentSpeed = _baseSpeed = 8f;
        RandomizeAnimation();
        _offset = new Vector3(Random.NextSingle() * 100f, Random.NextSingle() * 100f, Random.NextSingle() * 100f);
        _birdCollision = GetComponentInChildren<BirdCollision>(includeInactive: true);
    }

    public void RandomizeAnimation()
    {
        if (_animator is null) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        // Restarts the current state at a random point of its cycle, so that a flock does not flap
        // in unison.
        _animator.Play(state.ShortNameHash, -1, Random.NextSingle());
        _baseAnimationSpeed = minAnimationSpeed + Random.NextSingle() * (maxAnimationSpeed - minAnimationSpeed);
        _animator.Speed = _baseAnimationSpeed;
    }

    protected override void Update()
    {
        // Without a camera the bird neither moves nor counts offscreen time.
        if (_mainCamera is null) return;
        var dt = World.Time.DeltaTime;
        // Comes before the flight check so that a burst bird is still timed. It may return the
        // bird to the pool, which deactivates it, hence the ActiveInHierarchy test that follows.
        UpdateVisibilityTracking(dt);
        if (!EnableFlight || !SceneObject.ActiveInHierarchy) return;
        HandleGlidingBehavior(dt);
        if (enableFlocking) ApplyFlockingBehavior(dt);
        ApplyFlightMovement(dt);
        ApplyBankingRotation(dt);
    }

    private void UpdateVisibilityTracking(float dt)
    {
        var v = _mainCamera!.WorldToViewportPoint(Transform.Position);
        // The view is widened by 0.2 of its size on each side, and Z must be positive because a
        // point behind the camera can also project into that range.
        var visible = v.Z > 0f && v.X >= -0.2f && v.X <= 1.2f && v.Y >= -0.2f && v.Y <= 1.2f;
        if (enableDebugLogging && visible != _isVisible)
            Debugger.Sink.Write(DebugLogLevel.Info, string.Format("Bird {0}: Visibility changed to {1}. Viewport: {2}, Timer: {3:F1}s", SceneObject.Name, visible, v, _offscreenTimer), SceneObject);
        _isVisible = visible;
        if (visible)
        {
            _offscreenTimer = 0f;
            return;
        }
        _offscreenTimer += dt;
        if (enableDebugLogging && _offscreenTimer > offscreenTimeBeforeDespawn - 1f && _offscreenTimer < offscreenTimeBeforeDespawn)
            Debugger.Sink.Write(DebugLogLevel.Info, string.Format("Bird {0}: Will despawn in {1:F1}s", SceneObject.Name, offscreenTimeBeforeDespawn - _offscreenTimer), SceneObject);
        if (_offscreenTimer >= offscreenTimeBeforeDespawn)
        {
            if (enableDebugLogging) Debugger.Sink.Write(DebugLogLevel.Info, string.Format("Bird {0}: Despawning after {1:F1}s offscreen", SceneObject.Name, _offscreenTimer), SceneObject);
            ReturnToPool();
        }
    }

    private void HandleGlidingBehavior(float dt)
    {
        if (_isGliding)
        {
            if (Now >= _glideEndTime) StopGliding();
            return;
        }
        // Scaling by the frame time keeps the rate independent of frame rate: 0.3 * 0.1 gives a
        // chance of 0.03 per second, or about one glide in 33 seconds of flapping.
        if (Random.NextSingle() < glideProbability * dt * 0.1f) StartGliding();
    }

    public void StartGliding()
    {
        _isGliding = true;
        _glideEndTime = Now + glideMinDuration + Random.NextSingle() * (glideMaxDuration - glideMinDuration);
        _currentSpeed = _baseSpeed * glideSpeedMultiplier;
        _animator?.SetBool(GlideHash, true);
    }

    public void StopGliding()
    {
        _isGliding = false;
        _currentSpeed = _baseSpeed;
        _animator?.SetBool(GlideHash, false);
    }

    /// <summary>
    /// Returns the bird's own reused list, so its contents hold only until the next call. Without a
    /// pool it is empty.
    /// </summary>
    public List<BirdFlight> FindNearbyBirds()
    {
        _neighbours.Clear();
        _poolManager?.FindNeighbours(this, flockingRadius, _neighbours);
        return _neighbours;
    }

    private void ApplyFlockingBehavior(float dt)
    {
        var near = FindNearbyBirds();
        if (near.Count == 0) return;
        var steer = CalculateSeparation(near) * separationStrength + CalculateAlignment(near) * alignmentStrength + CalculateCohesion(near) * cohesionStrength;
        _targetDirection = Unit(_targetDirection + steer * dt * 0.5f);
    }

    /// <summary>
    /// Pushes away from birds nearer than half the flocking radius. Dividing by the distance twice
    /// gives a unit vector weighted by 1/d: a bird 2 units off counts 0.5, one 1 unit off counts 1.
    /// A bird at the very same position is skipped, as it gives no direction and would divide by
    /// zero.
    /// </summary>
    public Vector3 CalculateSeparation(List<BirdFlight> nearbyBirds)
    {
        var p = Transform.Position;
        var sum = Vector3.Zero;
        var count = 0;
        foreach (var other in nearbyBirds)
        {
            var away = p - other.Transform.Position;
            var d = away.Length();
            if (d <= 0f || d >= flockingRadius * 0.5f) continue;
            sum += away / d / d;
            count++;
        }
        return count == 0 ? Vector3.Zero : Unit(sum / count);
    }

    public Vector3 CalculateAlignment(List<BirdFlight> nearbyBirds)
    {
        var sum = Vector3.Zero;
        foreach (var other in nearbyBirds) sum += other._currentDirection;
        return Unit(sum / nearbyBirds.Count);
    }

    public Vector3 CalculateCohesion(List<BirdFlight> nearbyBirds)
    {
        var sum = Vector3.Zero;
        foreach (var other in nearbyBirds) sum += other.Transform.Position;
        return Unit(sum / nearbyBirds.Count - Transform.Position);
    }

    /// <summary>
    /// Vectors too short to normalise become zero. So does NaN, because its comparison is false; an
    /// empty list in the alignment or cohesion sum, which divides zero by zero, therefore yields no
    /// pull.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    private void ApplyFlightMovement(float dt)
    {
        var t = Now;
        var f = swayFrequency;
        var a = swayAmplitude;
        // The sway is a velocity along the world axes, half as strong vertically. Its three
        // different frequencies keep the path from tracing a simple loop.
        var sway = new Vector3(a * MathF.Sin(t * f + _offset.X), 0.5f * a * MathF.Sin(t * f * 1.2f + _offset.Y), a * MathF.Sin(t * f * 0.8f + _offset.Z));
        Transform.Position += (_currentDirection * _currentSpeed + sway) * dt;
    }

    private void ApplyBankingRotation(float dt)
    {
        if (_currentDirection == Vector3.Zero) return;
        // Rolls by how far the target heading lies to the bird's right: with the bird level along
        // its heading, a target 90 degrees to the right gives 1 * 25, a roll of -25 degrees; with
        // no neighbours' pull it is 0.
        var bank = Vector3.Dot(_targetDirection - _currentDirection, Transform.Right) * bankingAngle;
        var look = MathEx.ToEulerDegrees(MathEx.LookRotation(_currentDirection, Vector3.UnitY));
        var target = MathEx.FromEulerDegrees(look.X, look.Y, -bank);
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, target, turnSpeed * 2f * dt);
    }

    /// <summary>Stops the bird where it is and sends it back to the pool three seconds later.</summary>
    public void Explode()
    {
        // Update now stops after the visibility check, so the bird hangs still while the effect
        // plays.
        EnableFlight = false;
        _currentSpeed = 0f;
        StartRoutine(ReturnToPoolAfterDelay());
    }

    internal IEnumerator ReturnToPoolAfterDelay()
    {
        yield return Wait.Seconds(3f);
        // Restores the model and removes the effect before the bird is queued for reuse.
        _birdCollision?.ResetState();
        ReturnToPool();
    }

    /// <summary>
    /// BirdPool.ReturnBird ignores a bird that is not in flight, so a second return does not queue
    /// it twice.
    /// </summary>
    public void ReturnToPool() => _poolManager?.ReturnBird(SceneObject);
}

/// <summary>The bird's trigger: anything entering it bursts the bird into its explosion effect; the bird stops and goes back to the pool three seconds later.</summary>
public sealed class BirdCollision : Component, ITriggerHandler
{
    public Template? _explosion;
    private SceneObject? _explosionInstance;
    private BirdFlight? _bird;
    private bool _isExploding;

    public bool IsExploding => _isExploding;

    protected override void Awake() => _bird = GetComponentInParent<BirdFlight>(includeInactive: true);

    public void OnTriggerEnter(Collider other) => Burst();

    /// <summary>The reaction to a contact (one burst until the bird is back in the pool).</summary>
    public void Burst()
    {
        // The flag stops further contacts from stacking effects and return routines. Without an
        // effect template a contact does nothing and the bird flies on.
        if (_isExploding || _bird is null || _explosion is null) return;
        _isExploding = true;
        // Parented to this trigger, the effect stays with the bird.
        _explosionInstance = World.Instantiate(_explosion, Transform);
        _explosionInstance.Transform.LocalPosition = Vector3.Zero;
        _explosionInstance.GetComponent<ParticleSystem>()?.Play(withChildren: true);
        _bird.birdVisualModel?.SetActive(false);
        _bird.Explode();
    }

    public void ResetState()
    {
        _isExploding = false;
        // The model and the effect may have been destroyed in the meantime, so both are tested
        // before use.
        if (_bird?.birdVisualModel is { IsDestroyed: false } model) model.SetActive(true);
        if (_explosionInstance is { IsDestroyed: false } e) e.Destroy();
        _explosionInstance = null;
    }
}

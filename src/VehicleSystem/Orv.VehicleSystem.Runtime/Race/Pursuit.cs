/*
 * Runs the police chase: who is chasing, when a parked car joins, and when the player counts as
 * caught. PursuitSpawnTrigger parks its car at the start and, when the pursued car enters, offers
 * it to PursuitController, which owns the list of chasing cars and decides whether there is room.
 * PursuitCatchController reads that list at intervals and, after a long enough standstill near a
 * slow chaser, reports the loss to RaceStateController. Both Inject methods have to run before
 * play, since the injected camera and race state are used without null checks.
 */
using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>
/// The cars chasing the player's car: admits new ones up to <see cref="MaxPursuitCars"/>, making room by stopping a
/// car that has dropped out of the chase (wrecked, far behind out of view, stopped, or driving away).
/// </summary>
public sealed class PursuitController : Component
{
    private readonly List<AiCarController> _currentPursuitCars = [];
    private IGameplayCamera _camera = null!;

    public Transform? PursuitTarget { get; set; }
    public IReadOnlyList<AiCarController> CurrentPursuitCars => _currentPursuitCars;
    /// <summary>
    /// Passed on to the camera view test that decides whether a distant car is out of sight.
    /// </summary>
    public float ViewPositionOffset { get; set; } = 0.1f;
    public float TargetLostDistance { get; set; } = 40;
    public float CloseDistance { get; set; } = 10;
    public float MinVelocity { get; set; } = 1;

    /// <summary>Most cars chasing at once; 0 or less: no limit.</summary>
    public int MaxPursuitCars { get; set; }

    /// <summary>The chase-start sound, optional.</summary>
    public AudioSource? PursuitStartEmitter { get; set; }

    public void Inject(IGameplayCamera camera) => _camera = camera;

    /// <summary>Cars that chase from the start.</summary>
    public void AddStartingCar(AiCarController car) => _currentPursuitCars.Add(car);

    public void TryStartPursuitCar(AiCarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (MaxPursuitCars > 0 && _currentPursuitCars.Count >= MaxPursuitCars)
        {
            var invalid = GetInvalidPursuitCar();
            // Every listed car is still a valid chaser, so the new one is turned away and nothing
            // changes.
            if (invalid < 0) return;
            StopPursuit(_currentPursuitCars[invalid]);
        }
        StartPursuit(car);
    }

    /// <summary>
    /// Adds the car without checking the limit or whether it is already listed. Call it once per
    /// chase: a second entry would count twice towards the limit, and StopPursuit removes one entry
    /// at a time.
    /// </summary>
    public void StartPursuit(AiCarController car)
    {
        var switcher = car.GetComponent<DirectionControllersSwitcher>();
        if (switcher != null)
        {
            // A stopped or parked car has its switcher off and no direction controller, so the
            // switcher is enabled before it is asked to check.
            switcher.Enabled = true;
            switcher.ForceCheck();
        }
        car.SetForceStop(false);
        car.Enabled = true;
        _currentPursuitCars.Add(car);
        if (PursuitStartEmitter != null && !PursuitStartEmitter.IsPlaying) PursuitStartEmitter.Play();
    }

    /// <summary>
    /// Undoes StartPursuit and frees a place in the list. The switcher goes off before the
    /// direction controller is cleared. Don't call it while enumerating CurrentPursuitCars, as
    /// removing an entry breaks the enumeration.
    /// </summary>
    public void StopPursuit(AiCarController car)
    {
        var switcher = car.GetComponent<DirectionControllersSwitcher>();
        if (switcher != null) switcher.Enabled = false;
        car.DirectionController = null;
        car.Enabled = false;
        _currentPursuitCars.Remove(car);
    }

    /// <summary>
    /// Index of the first car in list order that has dropped out, or -1 when none has; earlier
    /// entries are therefore replaced first.
    /// </summary>
    public int GetInvalidPursuitCar()
    {
        for (var i = 0; i < _currentPursuitCars.Count; i++)
            if (!IsPursuitCarValid(_currentPursuitCars[i])) return i;
        return -1;
    }

    /// <summary>
    /// The order of the tests matters. With the defaults, a living car 8 away is valid even if it
    /// stands still; one 45 away and out of view is not; one 45 away in view, or 20 away, must also
    /// move at 1 or faster and not away from the target. Without a target no car is valid.
    /// </summary>
    public bool IsPursuitCarValid(AiCarController car)
    {
        var vehicle = car.Vehicle ?? car.GetComponent<Car>();
        if (vehicle == null || vehicle.IsDead || PursuitTarget == null) return false;
        var position = vehicle.Rigidbody.Position;
        var toTarget = PursuitTarget.Position - position;
        var distanceSq = toTarget.LengthSquared();
        if (distanceSq < CloseDistance * CloseDistance) return true;
        if (distanceSq >= TargetLostDistance * TargetLostDistance
            && !Tools.Extensions.InCameraView(_camera.Camera, position, ViewPositionOffset)) return false;
        var velocity = vehicle.Rigidbody.Velocity;
        if (velocity.LengthSquared() < MinVelocity * MinVelocity) return false;
        // Both vectors have a length here, given positive CloseDistance and MinVelocity, so
        // normalizing is defined. A dot product of zero or more means a heading within 90 degrees
        // of the target.
        return Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(toTarget)) >= 0;
    }
}

/// <summary>Holds one parked pursuit car and lets it into the chase when the pursued car drives through.</summary>
public sealed class PursuitSpawnTrigger : Component, ITriggerHandler
{
    private bool _isTriggered;

    public AiCarController? PursuitCar { get; set; }
    public PursuitController? PursuitController { get; set; }
    public bool IsTriggered => _isTriggered;

    protected override void Start()
    {
        if (PursuitCar == null) return;
        PursuitCar.Enabled = false;
        PursuitCar.DirectionController = null;
        var switcher = PursuitCar.GetComponent<DirectionControllersSwitcher>();
        if (switcher != null) switcher.Enabled = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        // Entries before a target or car is set don't use up the trigger; a later one can still
        // fire it.
        if (_isTriggered || PursuitController?.PursuitTarget is not { } target || PursuitCar == null) return;
        // The target may be the collider's own object or the body the collider belongs to, so a
        // hit by any collider of the car's body counts.
        if (other.Transform != target && other.AttachedBody?.Transform != target) return;
        // Set before the request and kept even if the controller has no room, so the car is
        // offered once only.
        _isTriggered = true;
        PursuitController.TryStartPursuitCar(PursuitCar);
    }
}

/// <summary>
/// Catches the pursued car: when it has stood (nearly) still with a slow chasing car close by through
/// <see cref="CatchTime"/> seconds of checks, the race is lost.
/// </summary>
public sealed class PursuitCatchController : Component
{
    private RaceStateController _raceStateController = null!;
    /// <summary>
    /// The car whose Died event was subscribed to, kept apart from Target so that OnDestroy
    /// unsubscribes from the same car even if Target has changed.
    /// </summary>
    private Car? _subscribed;
    private bool _catching;
    private float _catchTimer;
    private float _checkTimer;

    public Car? Target { get; set; }
    public PursuitController? PursuitController { get; set; }
    public float CheckInterval { get; set; } = 0.1f;
    public float CatchTime { get; set; } = 3;
    public float CatchDistance { get; set; } = 10;
    public float TargetLowSpeed { get; set; } = 1;
    public float PursuitLowSpeed { get; set; } = 5;
    public string LoseMessage { get; set; } = "race_lose_caught";

    public bool IsCatching => _catching;
    public float CatchTimer => _catchTimer;

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start()
    {
        _subscribed = Target;
        if (_subscribed != null) _subscribed.Died += Catch;
        _checkTimer = CheckInterval;
    }

    protected override void Update()
    {
        if (!_raceStateController.IsRunning) return;
        _checkTimer -= World.Time.DeltaTime;
        if (_checkTimer > 0) return;
        // Restarts from the full interval, so at most one check runs per frame and any overshoot
        // is dropped.
        _checkTimer = CheckInterval;
        var can = CanCatch();
        if (_catching)
        {
            // One failed check cancels the countdown; the next catch starts again from the full
            // CatchTime.
            if (!can)
            {
                StopCatching();
                return;
            }
            // Counts checks rather than frame time. With CatchTime 3 and CheckInterval 0.1, about
            // 30 successful checks must follow the one that started the countdown.
            _catchTimer -= CheckInterval;
            if (_catchTimer <= 0) Catch();
        }
        else if (can)
        {
            StartCatching();
            _catchTimer = CatchTime;
        }
    }

    /// <summary>
    /// The target must be slow, and a single living car must be both slow and within CatchDistance;
    /// a slow car far off and a fast one close by don't add up. Squared values are compared to
    /// avoid square roots.
    /// </summary>
    public bool CanCatch()
    {
        if (PursuitController == null || Target == null || PursuitController.CurrentPursuitCars.Count == 0) return false;
        if (Target.Rigidbody.Velocity.LengthSquared() > TargetLowSpeed * TargetLowSpeed) return false;
        var at = Target.Rigidbody.Position;
        foreach (var car in PursuitController.CurrentPursuitCars)
        {
            if (car.Vehicle is not { IsDead: false } v) continue;
            if (v.Rigidbody.Velocity.LengthSquared() > PursuitLowSpeed * PursuitLowSpeed) continue;
            if ((v.Rigidbody.Position - at).LengthSquared() < CatchDistance * CatchDistance) return true;
        }
        return false;
    }

    private void StartCatching()
    {
        _catching = true;
        SetForceCatching(true);
    }

    private void StopCatching()
    {
        _catching = false;
        SetForceCatching(false);
    }

    /// <summary>
    /// Tells the cars listed at this moment; those without a PoliceCatcherSplinePath are skipped.
    /// </summary>
    private void SetForceCatching(bool value)
    {
        if (PursuitController == null) return;
        foreach (var car in PursuitController.CurrentPursuitCars)
            car.GetComponent<PoliceCatcherSplinePath>()?.SetForceCatching(value);
    }

    /// <summary>
    /// Also the handler of the target's Died event. LoseRace ignores calls once the race is over,
    /// and the finished race then stops Update's checks.
    /// </summary>
    public void Catch() => _raceStateController.LoseRace(LoseMessage);

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Died -= Catch;
        _subscribed = null;
    }
}

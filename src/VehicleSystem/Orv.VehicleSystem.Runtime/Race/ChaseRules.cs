using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Splines;
using Orv.GameEvents.Runtime;
using Orv.VehicleSystem.Runtime.Race.UI;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Bus = Orv.EventBus.Runtime.EventBus;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>
/// Loses the chase when the chased car stays out of range for <see cref="LoseTime"/> seconds, counting down on screen
/// meanwhile and announcing each countdown as a scenario tag.
/// </summary>
public sealed class PursuitFollowController : Component
{
    private RaceStateController _raceStateController = null!;
    private Bus _eventBus = null!;
    private float _loseTimer;
    private bool _messageShown;

    public Transform? Target { get; set; }
    public Transform? Follower { get; set; }
    public float LoseDistance { get; set; } = 30;
    public float LoseTime { get; set; } = 5;
    public PursuitTargetDistanceMessage? DistanceMessage { get; set; }
    public string TimerEventTag { get; set; } = "chase_target_far";
    public string LoseMessage { get; set; } = "race_lose_target_lost";

    public float LoseTimer => _loseTimer;

    public void Inject(RaceStateController raceStateController, Bus eventBus)
    {
        _raceStateController = raceStateController;
        _eventBus = eventBus;
    }

    protected override void Update()
    {
        if (!_raceStateController.IsRunning || Target == null || Follower == null) return;
        if (Vector3.DistanceSquared(Target.Position, Follower.Position) < LoseDistance * LoseDistance)
        {
            _loseTimer = 0;
            DistanceMessage?.Hide();
            _messageShown = false;
            return;
        }
        _loseTimer += World.Time.DeltaTime;
        if (_loseTimer >= LoseTime)
        {
            DistanceMessage?.Hide();
            _messageShown = true;
            _raceStateController.LoseRace(LoseMessage);
            return;
        }
        DistanceMessage?.Show(TimeSpan.FromSeconds(LoseTime - _loseTimer));
        if (!_messageShown) _eventBus.Fire(new ScenarioTagFiredEvent(TimerEventTag));
        _messageShown = true;
    }
}

/// <summary>Keeps a chase close: scales the chased car's top speed and acceleration by its lead along the race path.</summary>
public sealed class PursuitTargetSpeedController : Component
{
    private RaceStateController _raceStateController = null!;
    private float _pathLength;
    private float _checkTimer;

    public Car? Target { get; set; }

    /// <summary>Top-speed multiplier by the lead (metres, negative when behind).</summary>
    public Curve? SpeedCurve { get; set; }

    public Curve? AccelerationCurve { get; set; }
    public SplinePath? Path { get; set; }
    public float CheckInterval { get; set; } = 0.2f;

    /// <summary>The last lead measured, metres.</summary>
    public float Lead { get; private set; }

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start() => _pathLength = Path?.CalculateLength() ?? 0;

    protected override void Update()
    {
        var race = _raceStateController;
        if (!race.IsRunning || Target == null || Path == null) return;
        _checkTimer += World.Time.DeltaTime;
        if (_checkTimer < CheckInterval) return;
        _checkTimer = 0;
        if (race.PlayerVehicle is not { } player) return;
        var target = Path.Project(Target.Rigidbody.Position);
        var own = Path.Project(player.Rigidbody.Position);
        Lead = (float)(target - own) * _pathLength;
        if (SpeedCurve != null) Target.MaxSpeedMultiplier = SpeedCurve.Evaluate(Lead).X;
        if (AccelerationCurve != null) Target.AccelerationMultiplier = AccelerationCurve.Evaluate(Lead).X;
    }
}

/// <summary>
/// Watches the player's car against the race path: darkens the screen as it falls back from its best point, shows
/// the wrong-way message when it heads against the path, and loses the race when it has fallen back too far: at once
/// when it has turned against the path, after <see cref="ReverseLoseDelay"/> seconds beyond the lose distance without
/// driving on when it still faces along it (a car backing out of a crash gets room to turn and drive on).
/// </summary>
public sealed class WrongWayController : Component
{
    private RaceStateController _raceStateController = null!;
    private float _progress;
    private Vector3 _maxProgressPoint;
    private float _pathLength;
    private SplineSample _projectSample;
    private bool _isWrongWay;
    private float _lingering;

    public Car? Target { get; set; }
    public SplinePath? Path { get; set; }

    /// <summary>When set and projecting by itself, its result is used; otherwise the car is projected each frame.</summary>
    public SplineProjector? Projector { get; set; }

    public float WrongDirectionDot { get; set; } = -0.2f;
    public bool LoseByDistance { get; set; } = true;
    public float WrongDistanceLose { get; set; } = 15;
    public float WrongDistanceMessage { get; set; } = 6;
    public float WrongDistanceVelocityDot { get; set; } = 0.5f;

    /// <summary>
    /// Seconds of race time a car that still faces along the path (not turned against it) may spend fallen back beyond
    /// <see cref="WrongDistanceLose"/> without driving on (backing up, standing, turning) before the race is lost; the
    /// count starts again once it is back within that distance. 0 or less loses at once.
    /// </summary>
    public float ReverseLoseDelay { get; set; } = 5;

    public WrongWayMessage? WrongWayMessage { get; set; }
    public string LoseMessage { get; set; } = "race_lose_wrong_way";

    public bool IsWrongWay => _isWrongWay;
    public float Progress => _progress;

    /// <summary>The overlay's last value (0 to 1).</summary>
    public float Shadow { get; private set; }

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start() => _pathLength = Path?.CalculateLength() ?? 0;

    protected override void Update()
    {
        var race = _raceStateController;
        if (!race.IsRunning || Target == null || Path == null) return;
        var position = Target.Rigidbody.Position;
        if (Projector is { Enabled: true, Spline: not null } && Projector.Spline == Path) _projectSample = Projector.Result;
        else Path.Project(position, ref _projectSample);
        var forward = _projectSample.Forward;
        var p = (float)_projectSample.Percent;
        var turnedRound = Vector3.Dot(Target.Transform.Forward, forward) < WrongDirectionDot;
        if (_progress > p)
        {
            if (!LoseByDistance) return;
            var back = MathF.Min((_progress - p) * _pathLength, Vector3.Distance(position, _maxProgressPoint));
            var velocity = Target.Rigidbody.Velocity;
            var drivingOn = velocity.LengthSquared() >= 1 && Vector3.Dot(Vector3.Normalize(velocity), forward) >= WrongDistanceVelocityDot;
            if (back > WrongDistanceLose)
            {
                // Backing up, standing or turning beyond the lose distance counts; driving on along the path does not.
                if (!drivingOn) _lingering += World.Time.DeltaTime;
                if (turnedRound || _lingering > ReverseLoseDelay)
                {
                    race.LoseRace(LoseMessage);
                    return;
                }
                ShowWarningShadow(1);
                if (!drivingOn)
                {
                    ShowWrongWayMessage();
                    return;
                }
            }
            else
            {
                _lingering = 0;
                if (back > WrongDistanceMessage)
                {
                    ShowWarningShadow((back - WrongDistanceMessage) / (WrongDistanceLose - WrongDistanceMessage));
                    if (!drivingOn)
                    {
                        ShowWrongWayMessage();
                        return;
                    }
                }
            }
        }
        else
        {
            _progress = p;
            _maxProgressPoint = position;
            _lingering = 0;
            ShowWarningShadow(0);
        }
        if (turnedRound) ShowWrongWayMessage();
        else HideWrongWayMessage();
    }

    public void ShowWarningShadow(float value)
    {
        Shadow = value;
        WrongWayMessage?.SetShadowValue(value);
    }

    public void ShowWrongWayMessage()
    {
        if (_isWrongWay) return;
        WrongWayMessage?.ShowMessage();
        _isWrongWay = true;
    }

    public void HideWrongWayMessage()
    {
        if (!_isWrongWay) return;
        WrongWayMessage?.HideMessage();
        _isWrongWay = false;
    }
}

/// <summary>A watched car and the path it follows.</summary>
public sealed record FollowerRow(AiCarController? Follower, SplinePath? Path);

/// <summary>
/// Brings AI cars that fell far behind back into the race: out of the camera's sight, a car behind the player's along
/// its path is put on a free spot a little behind the player's car, facing along the path and fast enough to rejoin.
/// </summary>
public sealed class FollowerTeleportController : Component
{
    private IGameplayCamera _camera = null!;
    private float[] _checkTimer = [];
    private float[] _pathLength = [];
    private SplineSample _projectSample;

    public float CheckInterval { get; set; } = 3;
    public RigidBody? Target { get; set; }
    public List<FollowerRow> Followers { get; } = [];
    public float ViewPositionOffset { get; set; } = 0.1f;
    public float TargetLostDistance { get; set; } = 40;
    public float TeleportYOffset { get; set; } = 2;
    public float MinTeleportDistance { get; set; } = 10;
    public float TeleportDistance { get; set; } = 10;
    public Vector3 CheckBoxHalfExtends { get; set; } = new(1.2f, 1, 2.6f);

    /// <summary>How many cars were brought back so far.</summary>
    public int Teleported { get; private set; }

    /// <summary>Seed of the staggered first checks.</summary>
    public int Seed { get; set; } = 7;

    public void Inject(IGameplayCamera camera) => _camera = camera;

    protected override void Start()
    {
        var random = new Random(Seed);
        _checkTimer = new float[Followers.Count];
        _pathLength = new float[Followers.Count];
        for (var i = 0; i < Followers.Count; i++)
        {
            _pathLength[i] = Followers[i].Path?.CalculateLength() ?? 0;
            _checkTimer[i] = (float)random.NextDouble() * CheckInterval;
        }
    }

    protected override void FixedUpdate() => Check();

    public void Check()
    {
        if (Target == null) return;
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < _checkTimer.Length && i < Followers.Count; i++)
        {
            _checkTimer[i] -= dt;
            if (_checkTimer[i] > 0) continue;
            _checkTimer[i] = CheckInterval;
            CheckRow(i);
        }
    }

    private void CheckRow(int index)
    {
        var row = Followers[index];
        if (row.Follower is not { IsActiveAndEnabled: true } follower || row.Path == null || follower.Vehicle is not { IsDead: false } car) return;
        var position = car.Rigidbody.Position;
        if (Vector3.DistanceSquared(position, Target!.Position) < TargetLostDistance * TargetLostDistance) return;
        if (InView(position)) return;
        var t = row.Path.Project(Target.Position);
        var c = row.Path.Project(position);
        if (t > c) Teleport(car, row.Path, _pathLength[index], t, c);
    }

    private void Teleport(Car car, SplinePath path, float length, double t, double c)
    {
        if (length <= 0) return;
        var candidate = Math.Clamp(t - MinTeleportDistance / length, 0, 1);
        while (true)
        {
            path.Evaluate(candidate, ref _projectSample);
            var point = _projectSample.Position + new Vector3(0, TeleportYOffset, 0);
            var forward = _projectSample.Forward;
            if (AvailableToPlace(point, forward))
            {
                TeleportToPoint(car, point, forward);
                return;
            }
            candidate -= TeleportDistance / length;
            if (!(candidate > 0 && c < candidate)) return;
        }
    }

    private bool InView(Vector3 point) => Tools.Extensions.InCameraView(_camera.Camera, point, ViewPositionOffset);

    public bool AvailableToPlace(Vector3 point, Vector3 forward)
    {
        if (InView(point)) return false;
        var rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        var start = point - forward * CheckBoxHalfExtends.Z;
        return !PhysicsWorld.Of(World).BoxCast(start, CheckBoxHalfExtends, forward, out _, rotation, 2 * CheckBoxHalfExtends.Z,
            Layers.Everything, QueryTriggerInteraction.Ignore);
    }

    private void TeleportToPoint(Car car, Vector3 point, Vector3 forward)
    {
        var body = car.Rigidbody;
        body.AngularVelocity = Vector3.Zero;
        var speed = MathF.Max(Target!.Velocity.Length(), car.Stats.MaxSpeed * 0.5f);
        body.Velocity = forward * speed;
        body.Position = point;
        body.Rotation = MathEx.LookRotation(forward, Vector3.UnitY);
        car.Transform.SetPositionAndRotation(point, body.Rotation);
        Teleported++;
    }
}

/// <summary>Changes the distance a path-distance follower keeps, once, when anything enters its trigger.</summary>
public sealed class FollowerDistanceTrigger : Component, ITriggerHandler
{
    private bool _isTriggered;

    public float Distance { get; set; }
    public SplineDistanceFollower? DistanceFollower { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        if (_isTriggered) return;
        _isTriggered = true;
        if (DistanceFollower != null) DistanceFollower.Distance = Distance;
    }
}

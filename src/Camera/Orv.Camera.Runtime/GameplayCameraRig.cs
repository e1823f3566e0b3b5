using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using EngineCamera = Orv.Engine.Rendering.Camera;

namespace Orv.Cameras.Runtime.GameplayMissions;

/// <summary>
/// The street missions' camera rig on the real camera: the main virtual camera, the brain that blends the virtual
/// cameras, and the default blend time the brain had when the rig woke.
/// </summary>
public sealed class GameplayCamera : Component, IGameplayCamera
{
    private EngineCamera? _real;
    private CameraBrain? _brain;
    private float _defaultBlendTime;

    /// <summary>The main virtual camera (it follows the player).</summary>
    public VirtualCamera? MainVirtualCamera { get; set; }

    public EngineCamera Camera => _real ??= GetComponent<EngineCamera>() ?? throw new InvalidOperationException("The gameplay camera has no camera");

    public VirtualCamera VirtualCamera => MainVirtualCamera ?? throw new InvalidOperationException("The gameplay camera has no main virtual camera");

    public bool IsInBlendingState => Brain is { IsBlending: true };

    public float DefaultBlendTime => _defaultBlendTime;

    private CameraBrain? Brain => _brain ??= GetComponent<CameraBrain>();

    protected override void Awake() => _defaultBlendTime = Brain?.DefaultBlend.Time ?? 0f;

    public void SetBlendTime(float time)
    {
        if (Brain is not { } brain) return;
        brain.DefaultBlend = brain.DefaultBlend with { Time = MathF.Max(0f, time) };
    }

    public void ResetBlendTime() => SetBlendTime(_defaultBlendTime);
}

/// <summary>
/// Sets the main virtual camera up when it wakes: an orbital follow body (added when missing) at (0, height, distance)
/// in the chosen binding mode with its heading and damping, a horizontal axis no input turns, and a hard look-at aim.
/// </summary>
public sealed class GameplayCameraInitializer : Component
{
    public VirtualCamera? Camera { get; set; }
    public CameraBindingMode BindingMode { get; set; } = CameraBindingMode.WorldSpace;
    public float CameraDistance { get; set; } = -20f;
    public float HeightOffset { get; set; } = 26f;
    public float HeadingBias { get; set; }
    public float XDamping { get; set; }
    public float YDamping { get; set; }
    public float ZDamping { get; set; } = 0.1f;
    public bool RecenterHeadingEnabled { get; set; }
    public float XAxisValue { get; set; }

    public CameraOrbitalFollow? Body { get; private set; }

    protected override void Awake()
    {
        var camera = Camera ?? GetComponent<VirtualCamera>();
        if (camera == null) return;
        var body = camera.SceneObject.GetOrAddComponent<CameraOrbitalFollow>();
        body.BindingMode = BindingMode;
        body.FollowOffset = new Vector3(0f, HeightOffset, CameraDistance);
        body.HeadingBias = HeadingBias;
        body.RecenterHeading = RecenterHeadingEnabled;
        body.Damping = new Vector3(XDamping, YDamping, ZDamping);
        body.HorizontalAxis.Value = XAxisValue;
        body.HorizontalAxis.Lock();
        if (camera.Aim == CameraAim.Transform) camera.Aim = CameraAim.HardLookAt;
        body.Apply();
        Body = body;
    }
}

/// <summary>
/// A secondary virtual camera (a cut-scene shot, a goal preview) that takes the main camera's orbit before it goes
/// live, so that the blend between the two keeps the same framing.
/// </summary>
public sealed class MainCameraSettingsApplier : Component, IMainCameraSettingsApplier
{
    private VirtualCamera? _mainCamera;

    public VirtualCamera? Camera { get; set; }

    public void Inject(IGameplayCamera gameplayCamera) => _mainCamera = gameplayCamera.VirtualCamera;

    protected override void Start() => ApplySettings();

    /// <summary>Copies the main camera's orbit (binding, offset, heading, damping, axis value) onto this camera; no input turns it.</summary>
    public void ApplySettings()
    {
        var camera = Camera ?? GetComponent<VirtualCamera>();
        if (camera == null || _mainCamera?.GetComponent<CameraOrbitalFollow>() is not { } main) return;
        var body = camera.SceneObject.GetOrAddComponent<CameraOrbitalFollow>();
        body.CopyFrom(main);
        body.HorizontalAxis.Lock();
        if (camera.Aim == CameraAim.Transform) camera.Aim = CameraAim.HardLookAt;
        body.Apply();
    }
}

/// <summary>The point the virtual cameras follow: after every update of the frame it stands on the player's camera point.</summary>
public sealed class CameraTargetFollower : Component
{
    private IPlayer _player = null!;

    public Transform? FollowTarget { get; set; }

    public void Inject(IPlayer player) => _player = player;

    protected override void Start() => FollowTarget ??= _player.CameraPoint;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (FollowTarget != null) Transform.Position = FollowTarget.Position;
    }
}

/// <summary>
/// Fades a see-through effect in while level geometry stands between the camera and the player: every
/// <see cref="CheckInterval"/> seconds two rays go from the camera to the upper and lower part of the player's collider
/// against <see cref="ObstaclesMask"/>; the effect's float <see cref="ParameterName"/> moves towards 1 with an obstacle
/// and 0 without, by at most <see cref="CutSpeed"/> per second.
/// </summary>
public sealed class WallCutter : Component
{
    private Collider? _target;
    private IGameplayCamera _camera = null!;
    private Material? _cutMaterial;
    private float _checkTimer;
    private bool _hasObstacle;
    private float _currentValue;

    public float CheckInterval { get; set; } = 0.03f;
    public float CutSpeed { get; set; } = 3f;
    public float CastUnitOffset { get; set; } = 0.5f;
    public int ObstaclesMask { get; set; } = Layers.Mask(Layers.Walls);
    public string ParameterName { get; set; } = MaterialProperty.Intencity;

    public bool HasObstacle => _hasObstacle;

    public float CurrentValue => _currentValue;

    public void Inject(IPlayer player, IGameplayCamera camera)
    {
        var point = player.CameraPoint;
        _target = point?.SceneObject.GetComponent<Collider>() ?? point?.SceneObject.GetComponentInParent<Collider>();
        _camera = camera;
    }

    protected override void Start()
    {
        _cutMaterial = GetComponent<MeshRenderer>()?.Material;
        _currentValue = _cutMaterial?.GetFloat(ParameterName) ?? 0f;
        var euler = MathEx.ToEulerDegrees(_camera.Camera.Transform.LocalRotation);
        Transform.LocalRotation = MathEx.FromEulerDegrees(-Normalize(euler.X), 0f, -Normalize(euler.Z));
    }

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    protected override void Update()
    {
        _checkTimer -= World.Time.DeltaTime;
        if (_checkTimer <= 0f)
        {
            _checkTimer = CheckInterval;
            _hasObstacle = CheckObstacle();
        }
        var goal = _hasObstacle ? 1f : 0f;
        if (_hasObstacle && _currentValue > 1f || !_hasObstacle && _currentValue < 0f) return;
        var next = MathEx.MoveTowards(_currentValue, goal, CutSpeed * World.Time.DeltaTime);
        if (next == _currentValue) return;
        _currentValue = next;
        _cutMaterial?.SetFloat(ParameterName, _currentValue);
    }

    private bool CheckObstacle()
    {
        if (_target == null) return false;
        var physics = PhysicsWorld.Of(World);
        var from = _camera.Camera.Transform.Position;
        var bounds = _target.Bounds;
        var centre = bounds.Center;
        var half = bounds.Extents.Y;
        var distance = Vector3.Distance(from, centre);
        return Cast(physics, from, centre + Vector3.UnitY * (half * CastUnitOffset), distance)
               || Cast(physics, from, centre - Vector3.UnitY * (half * CastUnitOffset), distance);
    }

    private bool Cast(PhysicsWorld physics, Vector3 from, Vector3 to, float length)
    {
        var direction = to - from;
        if (direction.LengthSquared() < 1e-10f) return false;
        return physics.Raycast(from, Vector3.Normalize(direction), out _, length, ObstaclesMask, QueryTriggerInteraction.Ignore);
    }
}

using System.Numerics;
using Orv.Engine.Systems;

namespace Orv.Engine.Rendering;

/// <summary>Where a virtual camera puts itself.</summary>
public enum CameraBody
{
    /// <summary>At its own transform.</summary>
    Transform,
    /// <summary>At <see cref="VirtualCamera.Follow"/> + <see cref="VirtualCamera.FollowOffset"/> (in the target's frame
    /// when <see cref="VirtualCamera.OffsetInTargetSpace"/>), damped per axis.</summary>
    Follow,
    /// <summary><see cref="VirtualCamera.CameraDistance"/> behind the follow target along the camera's view (top-down and map cameras).</summary>
    Framing,
    /// <summary>On a circle about the follow target: <see cref="VirtualCamera.OrbitHeading"/> degrees about
    /// <see cref="VirtualCamera.OrbitAxis"/>, at <see cref="VirtualCamera.OrbitRadius"/> and <see cref="VirtualCamera.OrbitHeight"/>.</summary>
    Orbital,
}

/// <summary>Where a virtual camera looks.</summary>
public enum CameraAim
{
    /// <summary>Along its own transform's rotation.</summary>
    Transform,
    /// <summary>Straight at <see cref="VirtualCamera.LookAt"/> (the follow target when none), with no damping.</summary>
    HardLookAt,
}

public enum CameraBlendStyle
{
    Cut,
    Linear,
    EaseInOut,
    EaseIn,
    EaseOut,
}

/// <summary>How the brain moves from one live camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Time)
{
    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0);

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>A camera pose: position, rotation and field of view.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

/// <summary>
/// A camera pose the <see cref="CameraBrain"/> may take: the enabled virtual camera of highest <see cref="Priority"/> is
/// live (the one enabled or raised last wins ties; the game uses 100 for a focus, 80 for gameplay, 0 for idle).
/// It places itself by its <see cref="Body"/> and aims by its <see cref="Aim"/>; shakes come from
/// <see cref="NoiseAmplitude"/> and from impulses (<see cref="CameraImpulseSource"/>).
/// </summary>
public sealed class VirtualCamera : Component
{
    internal int RegistryIndex = -1;
    internal long ActivationStamp;
    private int _priority = 10;
    private bool _hasState;
    private Vector3 _damped;
    private float _noiseTime;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            if (IsActiveAndEnabled) ActivationStamp = CameraBrain.Registry(World).NextStamp();
        }
    }

    public CameraBody Body { get; set; } = CameraBody.Transform;
    public CameraAim Aim { get; set; } = CameraAim.Transform;
    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0, 3, -6);
    public bool OffsetInTargetSpace { get; set; }
    /// <summary>Seconds to catch up with the follow target, per axis (0 = at once).</summary>
    public Vector3 Damping { get; set; }
    public float CameraDistance { get; set; } = 10f;
    public float OrbitHeading { get; set; }
    public Vector3 OrbitAxis { get; set; } = Vector3.UnitY;
    public float OrbitRadius { get; set; } = 6f;
    public float OrbitHeight { get; set; } = 2f;
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Shake of the camera in world units (0 = none) and its frequency in hertz.</summary>
    public float NoiseAmplitude { get; set; }
    public float NoiseFrequency { get; set; } = 1f;
    /// <summary>Whether impulses shake this camera.</summary>
    public bool ReactToImpulses { get; set; } = true;
    /// <summary>When set, the blend into this camera (else the brain's default).</summary>
    public CameraBlend? BlendIn { get; set; }

    public bool IsLive => CameraBrain.Registry(World).Brain?.LiveCamera == this;

    /// <summary>The pose computed in the last camera update.</summary>
    public CameraState CameraState { get; private set; }

    /// <summary>Forgets damping history, so the next update lands on the target at once.</summary>
    public void ResetDamping() => _hasState = false;

    internal CameraState UpdateState(float dt, Vector3 impulse)
    {
        var t = Transform;
        var rotation = t.Rotation;
        Vector3 position;
        switch (Body)
        {
            case CameraBody.Follow when Follow is { } f:
                var offset = OffsetInTargetSpace ? Vector3.Transform(FollowOffset, f.Rotation) : FollowOffset;
                position = Damp(f.Position + offset, dt);
                break;
            case CameraBody.Framing when Follow is { } f:
                position = Damp(f.Position, dt) - Vector3.Transform(Vector3.UnitZ, rotation) * CameraDistance;
                break;
            case CameraBody.Orbital when Follow is { } f:
                var axis = OrbitAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(OrbitAxis) : Vector3.UnitY;
                var spin = Quaternion.CreateFromAxisAngle(axis, OrbitHeading * (MathF.PI / 180f));
                var back = Vector3.Transform(new Vector3(0, 0, -OrbitRadius), spin) + axis * OrbitHeight;
                position = Damp(f.Position, dt) + back;
                break;
            default:
                position = t.Position;
                break;
        }
        if (Aim == CameraAim.HardLookAt && (LookAt ?? Follow) is { } target)
        {
            var dir = target.Position - position;
            if (dir.LengthSquared() > 1e-8f) rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        }
        if (NoiseAmplitude > 0)
        {
            _noiseTime += dt * NoiseFrequency;
            var n = new Vector3(Noise(_noiseTime, 0.0f), Noise(_noiseTime, 1.7f), Noise(_noiseTime, 3.1f)) * NoiseAmplitude;
            position += Vector3.Transform(n, rotation);
        }
        if (ReactToImpulses) position += impulse;
        CameraState = new CameraState(position, rotation, FieldOfView);
        return CameraState;
    }

    private Vector3 Damp(Vector3 goal, float dt)
    {
        if (!_hasState || dt <= 0)
        {
            _hasState = true;
            _damped = goal;
            return goal;
        }
        var d = Damping;
        _damped = new Vector3(Step(_damped.X, goal.X, d.X), Step(_damped.Y, goal.Y, d.Y), Step(_damped.Z, goal.Z, d.Z));
        return _damped;

        float Step(float from, float to, float seconds) => seconds <= 0 ? to : to + (from - to) * MathF.Exp(-dt / seconds * 4.6f);
    }

    private static float Noise(float t, float phase) =>
        (MathF.Sin(t * 6.283f + phase) * 0.6f + MathF.Sin(t * 14.1f + phase * 2.3f) * 0.3f + MathF.Sin(t * 31.7f + phase * 4.1f) * 0.1f);

    protected internal override void OnEnable()
    {
        var registry = CameraBrain.Registry(World);
        ActivationStamp = registry.NextStamp();
        _hasState = false;
        registry.Add(this);
    }

    protected internal override void OnDisable() => CameraBrain.Registry(World).Remove(this);
}

/// <summary>
/// Sends a shake to the virtual cameras: <see cref="GenerateImpulse(Vector3)"/> starts a wobble along the given
/// velocity that decays over <see cref="Duration"/>, felt fully within <see cref="Radius"/> of the source and fading out
/// to twice that distance.
/// </summary>
public sealed class CameraImpulseSource : Component
{
    public float Duration { get; set; } = 0.3f;
    public float Frequency { get; set; } = 12f;
    public float Radius { get; set; } = 20f;
    public Vector3 DefaultVelocity { get; set; } = new(0, -0.3f, 0);

    public void GenerateImpulse() => GenerateImpulse(DefaultVelocity);

    public void GenerateImpulse(float force) => GenerateImpulse(DefaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) =>
        CameraBrain.Registry(World).AddImpulse(new CameraImpulse(Transform.Position, velocity, (float)World.Time.Time, MathF.Max(Duration, 0.01f), Frequency, Radius));
}

internal readonly record struct CameraImpulse(Vector3 Origin, Vector3 Velocity, float Start, float Duration, float Frequency, float Radius);

/// <summary>
/// Sits on the camera that shows the virtual cameras: each frame (late update) it picks the live virtual camera,
/// blends from the previous one over the blend's time and style (<see cref="IsBlending"/> meanwhile), applies
/// impulses, and moves its camera there.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraState _fromState;
    private float _blendElapsed;
    private CameraBlend _blend;

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Time scale independent blends (UI cameras).</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? LiveCamera => _live;

    /// <summary>The camera being blended away from, or null.</summary>
    public VirtualCamera? PreviousCamera => IsBlending ? _from : null;

    public bool IsBlending => _blend.Style != CameraBlendStyle.Cut && _blendElapsed < _blend.Time;

    /// <summary>0..1 of the running blend's time (1 when not blending).</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blend.Time : 1f;

    public CameraBlend ActiveBlend => _blend;

    /// <summary>The pose the brain gave its camera in the last update.</summary>
    public CameraState CameraState { get; private set; }

    internal static BrainRegistry Registry(World world) => world.Services.TryGet<BrainRegistry>(out var existing) ? existing : CreateRegistry(world);

    /// <summary>The world's live brain (the one that poses the output camera), or null.</summary>
    public static CameraBrain? Active(World world) => Registry(world).Brain;

    /// <summary>
    /// Calls <paramref name="listener"/> each frame after the live brain has posed its camera (in the late update,
    /// with the cameras), with the brain; screen-space things that follow world points place themselves there.
    /// </summary>
    public static void AddCameraUpdatedListener(World world, Action<CameraBrain> listener) => Registry(world).CameraUpdated += listener;

    public static void RemoveCameraUpdatedListener(World world, Action<CameraBrain> listener) => Registry(world).CameraUpdated -= listener;

    // Apart, so that the look-up above makes no closure.
    private static BrainRegistry CreateRegistry(World world) => world.Services.GetOrAdd(() =>
    {
        var r = new BrainRegistry();
        world.Systems.Add(r, WorldPhase.LateUpdate, SystemOrder.Cameras);
        return r;
    });

    internal void Step(BrainRegistry registry, float dt, float now)
    {
        var best = registry.Pick();
        if (!ReferenceEquals(best, _live))
        {
            if (_live is not null && best is not null)
            {
                _from = _live;
                _fromState = CameraState;
                _blend = best.BlendIn ?? DefaultBlend;
                _blendElapsed = 0;
            }
            else _blend = CameraBlend.Cut;
            _live = best;
        }
        if (_live is null) return;
        var impulse = registry.ImpulseAt(_live.Transform.Position, now);
        var target = _live.UpdateState(dt, impulse);
        if (IsBlending)
        {
            _blendElapsed += dt;
            var from = _from is { IsActiveAndEnabled: true } f && !ReferenceEquals(f, _live) ? f.UpdateState(dt, impulse) : _fromState;
            target = CameraState.Lerp(from, target, _blend.Evaluate(_blendElapsed / _blend.Time));
        }
        CameraState = target;
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        if (SceneObject.GetComponent<Camera>() is { } camera) camera.FieldOfView = target.FieldOfView;
    }

    protected internal override void OnEnable() => Registry(World).Brain = this;

    protected internal override void OnDisable()
    {
        var r = Registry(World);
        if (ReferenceEquals(r.Brain, this)) r.Brain = null;
    }

    internal sealed class BrainRegistry : IWorldSystem
    {
        private readonly List<VirtualCamera> _cameras = [];
        private readonly List<CameraImpulse> _impulses = [];
        private long _stamp;

        public CameraBrain? Brain { get; set; }

        public event Action<CameraBrain>? CameraUpdated;

        public long NextStamp() => ++_stamp;

        public void Add(VirtualCamera c) => RegistryList.Add(_cameras, c, ref c.RegistryIndex);

        public void Remove(VirtualCamera c) => RegistryList.Remove(_cameras, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i);

        public void AddImpulse(CameraImpulse impulse) => _impulses.Add(impulse);

        public VirtualCamera? Pick()
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
            }
            return best;
        }

        public Vector3 ImpulseAt(Vector3 listener, float now)
        {
            var sum = Vector3.Zero;
            for (var i = _impulses.Count - 1; i >= 0; i--)
            {
                var im = _impulses[i];
                var t = now - im.Start;
                if (t > im.Duration)
                {
                    _impulses.RemoveAt(i);
                    continue;
                }
                var distance = Vector3.Distance(listener, im.Origin);
                var reach = distance <= im.Radius ? 1f : MathF.Max(0f, 1f - (distance - im.Radius) / MathF.Max(im.Radius, 1e-3f));
                var envelope = 1f - t / im.Duration;
                sum += im.Velocity * (reach * envelope * envelope * MathF.Cos(t * im.Frequency * MathF.Tau));
            }
            return sum;
        }

        public void Run(World world, WorldPhase phase)
        {
            var brain = Brain;
            if (brain is null || !brain.IsActiveAndEnabled) return;
            var dt = brain.IgnoreTimeScale ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime;
            brain.Step(this, dt, (float)world.Time.Time);
            CameraUpdated?.Invoke(brain);
        }
    }
}

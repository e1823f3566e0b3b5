using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// A truck's trailer that follows the path its tractor's hitch has driven: the hitch positions are recorded as the
/// tractor moves, and each frame after all cars have moved the trailer is placed <see cref="_hitchOffset"/> behind the
/// hitch along that path, turned towards the hitch within <see cref="_maxArticulationAngle"/> of the tractor's heading.
/// Collision avoidance treats it as part of its tractor.
/// </summary>
public sealed class TrafficCarTruckTrailer : Component
{
    public const float MIN_RECORD_DISTANCE_SQR = 0.01f;

    /// <summary>The TrafficCar component of the tractor/cab that this trailer is attached to.</summary>
    public TrafficCar? _parentCar;
    /// <summary>The transform representing the hitch connection point on the rear of the tractor.</summary>
    public Transform? _tractorHitchPoint;
    public float _hitchOffset = 3f;
    public float _maxArticulationAngle = 70f;
    public float _followStiffness = 10f;

    private readonly List<Vector3> _pathHistory = new();
    private readonly List<float> _pathDistances = new();
    private float _totalPathLength;

    public TrafficCar? GetParentCar() => _parentCar;

    public IReadOnlyList<Vector3> PathHistory => _pathHistory;
    public IReadOnlyList<float> PathDistances => _pathDistances;
    public float TotalPathLength => _totalPathLength;

    protected override void Start()
    {
        if (!TrailerLinks.Check(this, _parentCar, _tractorHitchPoint)) return;
        _onPlaced ??= _ => ResetPath();
        _parentCar!.Placed += _onPlaced;
        ResetPath();
    }

    private Action<TrafficCar>? _onPlaced;

    protected override void OnDestroy()
    {
        if (_parentCar != null && _onPlaced != null) _parentCar.Placed -= _onPlaced;
    }

    /// <summary>Forgets the recorded path and sits the trailer rigidly behind the hitch (also when the tractor is spawned anew).</summary>
    public void ResetPath()
    {
        if (_parentCar is null || _tractorHitchPoint is null) return;
        _pathHistory.Clear();
        _pathDistances.Clear();
        var hitch = _tractorHitchPoint.Position;
        _pathHistory.Add(hitch);
        _pathDistances.Add(0f);
        _totalPathLength = 0f;
        Transform.SetPositionAndRotation(hitch - _parentCar.Transform.Forward * _hitchOffset, _parentCar.Transform.Rotation);
    }

    protected override void LateUpdate()
    {
        if (_parentCar is null || _tractorHitchPoint is null) return;
        var hitch = _tractorHitchPoint.Position;
        if (Vector3.DistanceSquared(hitch, _pathHistory[^1]) > MIN_RECORD_DISTANCE_SQR)
        {
            _totalPathLength += Vector3.Distance(hitch, _pathHistory[^1]);
            _pathHistory.Add(hitch);
            _pathDistances.Add(_totalPathLength);
        }
        UpdateTrailerTransform(hitch, World.Time.DeltaTime);
        Prune();
    }

    private void UpdateTrailerTransform(Vector3 hitch, float dt)
    {
        var tractor = _parentCar!.Transform;
        var d = _totalPathLength - _hitchOffset;
        if (d < 0f)
        {
            Transform.Position = hitch - tractor.Forward * _hitchOffset;
            return;
        }
        var target = GetPositionOnPath(d);
        var heading = hitch - target;
        if (heading.LengthSquared() < 1e-10f) return;
        var rotation = MathEx.LookRotation(heading, Vector3.UnitY);
        var angle = MathEx.SignedAngle(tractor.Forward, heading, Vector3.UnitY);
        if (MathF.Abs(angle) > _maxArticulationAngle)
        {
            var clamped = MathEx.AngleAxis(Math.Clamp(angle, -_maxArticulationAngle, _maxArticulationAngle), Vector3.UnitY);
            rotation = MathEx.LookRotation(Vector3.Transform(tractor.Forward, clamped), Vector3.UnitY);
        }
        var k = Math.Clamp(dt * _followStiffness, 0f, 1f);
        var parent = Transform.Parent;
        if (parent is null)
        {
            Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, target, k), MathEx.Slerp(Transform.Rotation, rotation, k));
            return;
        }
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toLocal);
        var localTarget = Vector3.Transform(target, toLocal);
        var localRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, localTarget, k);
        Transform.LocalRotation = MathEx.Slerp(Transform.LocalRotation, localRotation, k);
    }

    private void Prune()
    {
        if (_totalPathLength - _hitchOffset <= 0f) return;
        var threshold = _totalPathLength - 2f * _hitchOffset;
        var keep = -1;
        for (var i = 0; i < _pathDistances.Count && _pathDistances[i] < threshold; i++) keep = i;
        if (keep <= 0) return;
        _pathHistory.RemoveRange(0, keep);
        _pathDistances.RemoveRange(0, keep);
    }

    /// <summary>The recorded path's point <paramref name="distance"/> from its first record (the oldest entry outside the record).</summary>
    public Vector3 GetPositionOnPath(float distance)
    {
        if (_pathHistory.Count < 2) return _pathHistory.Count == 1 ? _pathHistory[0] : Vector3.Zero;
        for (var k = _pathHistory.Count - 2; k >= 0; k--)
        {
            var d0 = _pathDistances[k];
            var d1 = _pathDistances[k + 1];
            if (!(d0 < distance && distance <= d1)) continue;
            if (d0 >= d1) return _pathHistory[k];
            var t = Math.Clamp((distance - d0) / (d1 - d0), 0f, 1f);
            return Vector3.Lerp(_pathHistory[k], _pathHistory[k + 1], t);
        }
        return _pathHistory[0];
    }
}

/// <summary>
/// The simpler trailer: it stays where its parent object carries it and only takes the orientation of the tractor's
/// spline <see cref="_hitchOffset"/> behind the tractor (the tractor's own while it is nearer its spline's start).
/// </summary>
public sealed class TrafficCarTruckTrailerSplineVer : Component
{
    public TrafficCar? _parentCar;
    public Transform? _tractorHitchPoint;
    public float _hitchOffset = 15f;
    public float _followStiffness = 1000f;

    private SplineFollower? _tractorFollower;
    private SplineSample _sample;

    public TrafficCar? GetParentCar() => _parentCar;

    protected override void Start()
    {
        if (!TrailerLinks.Check(this, _parentCar, _tractorHitchPoint)) return;
        _tractorFollower = _parentCar!.GetComponent<SplineFollower>();
        if (_tractorFollower is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "Parent car has no " + nameof(SplineFollower) + " component!", SceneObject);
            Enabled = false;
            return;
        }
        Place(1f);
    }

    protected override void LateUpdate() => Place(World.Time.DeltaTime * _followStiffness);

    private void Place(float share)
    {
        if (_parentCar is null || _tractorFollower?.Spline is not { } spline) return;
        var length = spline.CalculateLength(0, 1);
        if (length <= 0f) return;
        var d = (float)(_tractorFollower.Percent * length) - _hitchOffset;
        Quaternion target;
        if (d < 0f) target = _parentCar.Transform.Rotation;
        else
        {
            spline.Evaluate(d / length, ref _sample);
            target = MathEx.LookRotation(_sample.Forward, _sample.Up);
        }
        var parent = Transform.Parent;
        var local = parent is null ? target : Quaternion.Inverse(parent.Rotation) * target;
        Transform.LocalRotation = MathEx.Slerp(Transform.LocalRotation, local, Math.Min(share, 1f));
    }
}

/// <summary>The links a trailer needs: without its tractor or hitch point it logs the error and switches itself off.</summary>
internal static class TrailerLinks
{
    public static bool Check(Component trailer, TrafficCar? parent, Transform? hitch)
    {
        var missing = parent is null ? "Parent car is not set on the trailer!" : hitch is null ? "Tractor hitch point is not set on the trailer!" : null;
        if (missing is null) return true;
        Debugger.Sink.Write(DebugLogLevel.Error, missing, trailer.SceneObject);
        trailer.Enabled = false;
        return false;
    }
}

/// <summary>
/// A car's headlights: the headlight object is on exactly while the map's light-map intensity ("IntensityLightmap",
/// written by the day-and-night lighting) is above 0, that is at night. Read on the physics step.
/// </summary>
public sealed class TrafficCarHeadLights : Component
{
    private static readonly int IntensityLightmap = ShaderGlobals.PropertyToId("IntensityLightmap");

    public SceneObject? headLight;
    private float _intensity;
    private ShaderGlobals? _globals;

    public float Intensity => _intensity;

    protected override void FixedUpdate() => Refresh();

    /// <summary>Reads the global value and switches the headlight object.</summary>
    public void Refresh()
    {
        _globals ??= ShaderGlobals.Of(World);
        _intensity = _globals.GetFloat(IntensityLightmap);
        var on = _intensity > 0f;
        if (headLight is { IsDestroyed: false } light && light.ActiveSelf != on) light.SetActive(on);
    }

    protected override void OnEnable() => Refresh();
}

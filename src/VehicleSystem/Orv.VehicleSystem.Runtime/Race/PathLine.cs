using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>
/// The race path drawn on the road ahead of the player's car. Each frame it feeds the line's material: "_CutDistance"
/// (the path fraction up to which the line is cut away: the car's progress plus a margin) and "_SpeedFactor" (0 to 1,
/// rising when the car is faster than the bends ahead allow).
/// </summary>
public sealed class PathLine : Component
{
    public const string CUT_DISTACNE_PROPERTY = "_CutDistance";
    public const string SPEED_FACTOR_PROPERTY = "_SpeedFactor";

    private float _pathLength;
    private Vector3[] _deviationPoints = [];
    private Vector3[] _deviationTangents = [];
    private SplineSample _sample;

    public SplinePath? Spline { get; set; }

    /// <summary>Keeps the car's projection onto the path; the car is projected here when none is set.</summary>
    public SplineProjector? Projector { get; set; }

    /// <summary>The line; its material receives both values.</summary>
    public MeshRenderer? MeshRenderer { get; set; }

    public Car? Target { get; set; }
    public float CutDistance { get; set; } = 10;
    public float DeviationDistanceDegeneration { get; set; } = 0.9f;
    public float FirstPointDistance { get; set; } = 15;
    public float PointsDistance { get; set; } = 10;
    public int PointsCount { get; set; } = 4;

    /// <summary>Allowed share of the car's top speed by the deviation ahead (0 to 1).</summary>
    public Curve? SpeedFactorSpeedByDeviation { get; set; }

    public float MaxSpeedDeviation { get; set; } = 10;

    public float PathLength => _pathLength;
    public int DeviationPointCount => _deviationPoints.Length;

    /// <summary>The values last written.</summary>
    public float Cut { get; private set; }
    public float SpeedFactor { get; private set; }

    protected override void Start() => _pathLength = Spline?.CalculateLength() ?? 0;

    protected override void Update()
    {
        if (Spline == null || Target == null || _pathLength <= 0) return;
        var body = Target.Rigidbody;
        var progress = Projector != null && Projector.Spline == Spline ? (float)Projector.Percent : (float)Spline.Project(body.Position);
        SetCutDistance(progress);
        SetSpeed(progress, Target.Transform.Forward, body.Position, body.Velocity);
    }

    public void SetCutDistance(float progress)
    {
        Cut = CutDistance / _pathLength + progress;
        MeshRenderer?.Material?.SetFloat(CUT_DISTACNE_PROPERTY, Cut);
    }

    public void SetSpeed(float progress, Vector3 forward, Vector3 position, Vector3 velocity)
    {
        SpeedFactor = GetSpeedFactorValue(progress, forward, position, velocity);
        MeshRenderer?.Material?.SetFloat(SPEED_FACTOR_PROPERTY, SpeedFactor);
    }

    /// <summary>How far the road ahead turns from the heading <paramref name="forward"/>: 0 straight, 1 or more a right angle.</summary>
    public float GetDeviation(float progress, Vector3 forward, Vector3 position)
    {
        if (PointsCount <= 0 || Spline == null || _pathLength <= 0) return 0;
        if (_deviationPoints.Length != PointsCount)
        {
            _deviationPoints = new Vector3[PointsCount];
            _deviationTangents = new Vector3[PointsCount];
        }
        var fraction = progress + FirstPointDistance / _pathLength;
        var from = position;
        var deviation = 0f;
        for (var i = 0; i < PointsCount; i++)
        {
            var f = Spline.Closed ? fraction - MathF.Floor(fraction) : MathF.Min(fraction, 1);
            Spline.Evaluate(f, ref _sample);
            _deviationPoints[i] = _sample.Position;
            _deviationTangents[i] = _sample.Forward;
            var to = _sample.Position - from;
            var d = to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : forward;
            var r = MathF.Min(Vector3.Dot(forward, d), Vector3.Dot(forward, _sample.Forward));
            deviation = MathF.Max(deviation, (1 - r) * MathF.Pow(DeviationDistanceDegeneration, i));
            from = _sample.Position;
            fraction += PointsDistance / _pathLength;
        }
        return deviation;
    }

    public float GetSpeedFactorValue(float progress, Vector3 forward, Vector3 position, Vector3 velocity)
    {
        var d = GetDeviation(progress, forward, position);
        if (d >= 1) return 1;
        var allowed = (SpeedFactorSpeedByDeviation?.Evaluate(d).X ?? 1) * (Target?.Stats.MaxSpeed ?? 0);
        var speed = velocity.Length();
        if (speed <= allowed) return 0;
        return Math.Clamp((speed - allowed) / MaxSpeedDeviation, 0, 1);
    }
}

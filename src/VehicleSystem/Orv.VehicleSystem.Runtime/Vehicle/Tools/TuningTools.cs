/*
 * Supports tuning cars in a running scene with an acceleration test, a live readout of one car and
 * a metre grid. The test moves from waiting to full throttle to braking, is advanced once per
 * frame, and pairs cars with results by list index. The readout rebinds whenever its target
 * changes, then pushes the car's speeds to labels and its wheel colliders to the per-wheel
 * displays, which it hides until there is data. The grid is laid out only on start or on request,
 * reusing the markers already below it. The three tools share no state with one another.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;

namespace Orv.VehicleSystem.Runtime.Vehicle.Tools;

/// <summary>
/// A side-by-side acceleration test for tuning: every car of <see cref="Vehicles"/> waits braked at its start; the test
/// drives them all with full throttle (straight, or steering fully right or left), notes when each reaches
/// <see cref="TargetSpeed"/>, brakes it to a stop, and logs the times once all have stopped.
/// </summary>
public sealed class VehicleComparisonController : Component
{
    /// <summary>
    /// Compared with the squared speed, so 0.01 means a car counts as stopped below 0.1 units per
    /// second.
    /// </summary>
    public const float ZERO_TOLERANCE = 0.01f;

    public enum TestType
    {
        LinearAcceleration = 0,
        MaxRightAcceleration = 1,
        MaxLeftAcceleration = 2,
    }

    /// <summary>
    /// Pairs a body with the input that drives it; the start pose is filled in when the controller
    /// starts, so a row has to be in the list before then for a reset to return it to its place.
    /// </summary>
    public sealed class VehicleRow(RigidBody rigidbody, StaticVehicleInput input)
    {
        public RigidBody Rigidbody { get; } = rigidbody;
        public StaticVehicleInput Input { get; } = input;
        public Vector3 StartPosition { get; set; }
        public Quaternion StartRotation { get; set; } = Quaternion.Identity;
    }

    /// <summary>
    /// Both times are seconds since the test began and stay 0 until their flag is set.
    /// </summary>
    public sealed class TestResult
    {
        public bool SpeedReached { get; set; }
        public float SpeedReachedTime { get; set; }
        public bool IsFinished { get; set; }
        public float EndTime { get; set; }
    }

    private double _startTime;
    private bool _testStarted;

    public List<VehicleRow> Vehicles { get; } = [];

    public TestType Test { get; set; }

    public float TargetSpeed { get; set; } = 20;

    /// <summary>
    /// Entry i belongs to car i of the vehicle list, so the list must keep its length and order
    /// while a test runs. The array is replaced, not cleared, on each start and reset, so a
    /// reference taken earlier keeps the old results.
    /// </summary>
    public TestResult[] Result { get; private set; } = [];

    public bool IsRunning => _testStarted;

    /// <summary>The last log written.</summary>
    public string? LastReport { get; private set; }

    protected override void Start()
    {
        foreach (var row in Vehicles)
        {
            row.StartPosition = row.Rigidbody.Position;
            row.StartRotation = row.Rigidbody.Rotation;
            row.Input.Set(0, 1, 0);
        }
        Result = Vehicles.Select(_ => new TestResult()).ToArray();
        _testStarted = false;
    }

    /// <summary>
    /// Starts from wherever the cars are now, without moving them; call the reset first to repeat a
    /// run from the start poses. Calling it during a run restarts the clock and the results.
    /// </summary>
    public void StartTest()
    {
        Result = Vehicles.Select(_ => new TestResult()).ToArray();
        _startTime = World.Time.Time;
        _testStarted = true;
        var steer = Test switch { TestType.MaxRightAcceleration => 1f, TestType.MaxLeftAcceleration => -1f, _ => 0f };
        foreach (var row in Vehicles) row.Input.Set(1, 0, steer);
    }

    /// <summary>
    /// Also aborts a running test without writing a report; the last report stays available.
    /// </summary>
    public void ResetTest()
    {
        foreach (var row in Vehicles)
        {
            var body = row.Rigidbody;
            // Both velocities are cleared so that a moving car does not carry its motion into the
            // start pose.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Position = row.StartPosition;
            body.Rotation = row.StartRotation;
            row.Input.Set(0, 1, 0);
        }
        Result = Vehicles.Select(_ => new TestResult()).ToArray();
        _testStarted = false;
    }

    /// <summary>
    /// Takes each car through two phases: accelerating until the target speed, then braking until
    /// it stands. The branches exclude each other, so a stop is looked for no earlier than the
    /// frame after the speed was reached.
    /// </summary>
    protected override void Update()
    {
        if (!_testStarted) return;
        var allFinished = true;
        for (var i = 0; i < Vehicles.Count; i++)
        {
            var result = Result[i];
            if (result.IsFinished) continue;
            // Cleared even for a car that finishes in this very frame, so the report follows one
            // update after the last car stops. With no cars it stays true and the first update
            // reports only the heading.
            allFinished = false;
            var row = Vehicles[i];
            var velocity = row.Rigidbody.Velocity;
            if (!result.SpeedReached)
            {
                if (velocity.Length() >= TargetSpeed)
                {
                    result.SpeedReached = true;
                    result.SpeedReachedTime = (float)(World.Time.Time - _startTime);
                    // The steering is kept while braking, so a car tested in a curve also stops in
                    // that curve.
                    row.Input.Set(0, 1, row.Input.Steering);
                }
            }
            else if (velocity.LengthSquared() < ZERO_TOLERANCE)
            {
                // Counted from the start of the test, not of the braking: 20 reached at 6 s and a
                // stop 3 s later gives 9.
                result.EndTime = (float)(World.Time.Time - _startTime);
                result.IsFinished = true;
            }
        }
        if (!allFinished) return;
        // Cleared before reporting, so the report is written once per test.
        _testStarted = false;
        var report = new StringBuilder("Test finished");
        foreach (var r in Result)
            report.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, "SpeedReached: {0} | EndTime: {1}", r.SpeedReachedTime, r.EndTime));
        LastReport = report.ToString();
        Debugger.Log(LastReport);
    }
}

/// <summary>
/// An on-screen monitor of one car for tuning: its forward and sideways speed, its 0-50, 0-100 and 0-150 km/h times
/// (from its last standstill), and per wheel the motor and brake torque, ground contact, slips and steer angle.
/// </summary>
public sealed class VehicleDebugMonitor : Component
{
    /// <summary>
    /// The car bound last; comparing it with the target each frame is what detects a change of
    /// target.
    /// </summary>
    private Vehicle? _vehicle;
    private Suspension? _suspension;
    private double _lastZeroSpeedTime;
    private readonly float[] _times = new float[3];
    /// <summary>
    /// Marks already passed since the last standstill, so later frames above a mark do not
    /// overwrite its time.
    /// </summary>
    private readonly bool[] _reached = new bool[3];
    private static readonly float[] Marks = [50, 100, 150];

    public Vehicle? Target { get; set; }

    public Label? WarningInfo { get; set; }

    public Label? VehicleInfo { get; set; }

    public Label? AccelerationCheckInfo { get; set; }

    public List<WheelDebugMonitor> WheelsInfo { get; } = [];

    protected override void Start() => Bind();

    private void Bind()
    {
        VehicleInfo?.SceneObject.SetActive(false);
        // Hiding this label also tells the next update to clear the old times and write the text
        // afresh.
        AccelerationCheckInfo?.SceneObject.SetActive(false);
        foreach (var w in WheelsInfo) w.SceneObject.SetActive(false);
        if (Target == null)
        {
            if (WarningInfo != null)
            {
                WarningInfo.SceneObject.SetActive(true);
                WarningInfo.Text = "Target not set";
            }
            // Matches the null target, so the binding is not repeated every frame while no target
            // is set.
            _vehicle = null;
            _suspension = null;
            return;
        }
        WarningInfo?.SceneObject.SetActive(false);
        _vehicle = Target;
        _suspension = Target.GetComponentInChildren<Suspension>();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Target, _vehicle)) Bind();
        if (_vehicle == null) return;
        var body = _vehicle.Rigidbody;
        var local = body.LocalVelocity;
        if (VehicleInfo != null)
        {
            VehicleInfo.SceneObject.SetActive(true);
            // Metres per second times 3.6 gives km/h: 20 shows as 72.
            VehicleInfo.Text = string.Format(CultureInfo.InvariantCulture, "ForwardSpeed: {0:N2} ({1:N0}km/h)\nSideSpeed: {2:N2}", local.Z, local.Z * 3.6f, local.X);
        }
        if (AccelerationCheckInfo != null)
        {
            var changed = false;
            if (!AccelerationCheckInfo.SceneObject.ActiveSelf)
            {
                AccelerationCheckInfo.SceneObject.SetActive(true);
                Array.Clear(_times);
                changed = true;
            }
            var k = local.Z * 3.6f;
            // Below 0.1 km/h forwards or backwards the car counts as standing: the clock restarts
            // and the marks are armed again. The earlier times stay on show until the next run
            // passes their marks.
            if (MathF.Abs(k) < 0.1f)
            {
                _lastZeroSpeedTime = World.Time.Time;
                Array.Clear(_reached);
            }
            else
            {
                for (var i = 0; i < Marks.Length; i++)
                {
                    // The speed is signed, so reversing never passes a mark. A jump from 45 to 104
                    // km/h within one frame gives the 50 and 100 marks the same time.
                    if (_reached[i] || k < Marks[i]) continue;
                    _reached[i] = true;
                    _times[i] = (float)(World.Time.Time - _lastZeroSpeedTime);
                    changed = true;
                }
            }
            if (changed) AccelerationCheckInfo.Text = string.Format(CultureInfo.InvariantCulture, "0-50: {0:N2}\n0-100: {1:N2}\n0-150: {2:N2}", _times[0], _times[1], _times[2]);
        }
        if (_suspension == null) return;
        // Displays and wheels are paired by index up to the shorter list; surplus displays stay
        // hidden from the binding.
        for (var i = 0; i < WheelsInfo.Count && i < _suspension.Wheels.Count; i++) WheelsInfo[i].Show(_suspension.Wheels[i].WheelCollider);
    }

    /// <summary>The times in seconds to 50, 100 and 150 km/h since the last standstill (0 until reached).</summary>
    public IReadOnlyList<float> AccelerationTimes => _times;
}

/// <summary>One wheel on the tuning monitor: torques, grounded or not, forward and sideways slip, the steer angle as a turned icon.</summary>
public sealed class WheelDebugMonitor : Component
{
    public Label? TorqueInfo { get; set; }
    public RectTransform? WheelIcon { get; set; }
    public SceneObject? IsGroundedIndicator { get; set; }
    public SceneObject? NotGroundedIndicator { get; set; }
    public SceneObject? IsForwardSlipIndicator { get; set; }
    public SceneObject? IsSideSlipIndicator { get; set; }

    public void Show(WheelCollider wheel)
    {
        if (TorqueInfo != null) TorqueInfo.Text = string.Format(CultureInfo.InvariantCulture, "Torque: {0:N0}\nBrake: {1:N0}", wheel.MotorTorque, wheel.BrakeTorque);
        var grounded = wheel.GetGroundHit(out var hit);
        IsGroundedIndicator?.SetActive(grounded);
        NotGroundedIndicator?.SetActive(!grounded);
        IsForwardSlipIndicator?.SetActive(MathF.Abs(hit.ForwardSlip) > 0.1f);
        IsSideSlipIndicator?.SetActive(MathF.Abs(hit.SidewaysSlip) > 0.1f);
        // Degrees become radians with the sign turned: a steer angle of 30 rotates the icon by
        // about −0.52 around Z.
        if (WheelIcon != null) WheelIcon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -wheel.SteerAngle * MathEx.Deg2Rad);
        // Undoes the hiding done when the monitor was bound.
        SceneObject.SetActive(true);
    }
}

/// <summary>A labelled marker of the metre grid.</summary>
public sealed class MeterCube : Component
{
    public WorldText? Text { get; set; }

    public void Show(Vector3 position, int size, string text)
    {
        Transform.Position = position;
        Transform.LocalScale = new Vector3(size);
        if (Text != null) Text.Text = text;
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>
/// A metre grid for judging distances while tuning: labelled markers every <see cref="Size"/> metres along two edges of
/// each axis (copies of the first <see cref="MeterCube"/> below it, made as needed; extra ones hidden), and, with
/// <see cref="DrawGrid"/>, grid lines between them. <see cref="Rebuild"/> lays it out again after a change of settings.
/// </summary>
public sealed class MeterGrid : Component
{
    /// <summary>
    /// Start is a world coordinate, while Length counts steps, not metres: a length of 10 with a
    /// size of 2 spans 20 metres. A length of zero gives no markers or lines along that axis.
    /// </summary>
    public readonly record struct CoordinateRow(int Start, int Length);

    private readonly List<LineRenderer> _lines = [];

    public CoordinateRow X { get; set; } = new(0, 10);

    public CoordinateRow Z { get; set; } = new(0, 10);

    public bool DrawGrid { get; set; }

    public int Size { get; set; } = 1;

    protected override void Start() => Rebuild();

    public void Rebuild()
    {
        // Inactive markers are included so that those hidden by an earlier layout are reused
        // instead of being copied again.
        var cubes = GetComponentsInChildren<MeterCube>(includeInactive: true).ToList();
        if (cubes.Count == 0) return;
        var y = Transform.Position.Y;
        var s = Size;
        var used = 0;
        // Hands out the next unused marker, copying the first one when they run out; the count of
        // used markers then tells which are left over.
        void Place(Vector3 p, int value)
        {
            while (cubes.Count <= used) cubes.Add(Copy(cubes[0]));
            cubes[used++].Show(p, s, value.ToString(CultureInfo.InvariantCulture));
        }
        for (var i = 0; i < X.Length; i++)
        {
            // The first marker stands one step past the start: start 5 and size 2 give 7, 9, 11.
            var v = s + s * i + X.Start;
            Place(new Vector3(v, y, Z.Start), v);
            // The opposite row lies one step beyond the last marker of the other axis: with the
            // defaults the markers end at 10 and this row is at 11.
            Place(new Vector3(v, y, s + Z.Length * s + Z.Start), v);
        }
        for (var i = 0; i < Z.Length; i++)
        {
            var v = s + s * i + Z.Start;
            Place(new Vector3(X.Start, y, v), v);
            Place(new Vector3(s + X.Length * s + X.Start, y, v), v);
        }
        for (var i = used; i < cubes.Count; i++) cubes[i].Hide();
        // Lines are not reused like the markers: the old ones are destroyed on every layout, also
        // when the grid has just been switched off.
        foreach (var line in _lines) line.SceneObject.Destroy();
        _lines.Clear();
        if (!DrawGrid) return;
        // Half a step puts the lines midway between markers: with the defaults they run at 0.5,
        // 1.5 up to 9.5, from 0.5 to 10.5. Dividing by a float keeps the half for odd sizes.
        var h = s / 2f;
        for (var i = 0; i < X.Length; i++)
        {
            var x = h + X.Start + i * s;
            Line(new Vector3(x, y, h + Z.Start), new Vector3(x, y, h + Z.Start + s * Z.Length));
        }
        for (var i = 0; i < Z.Length; i++)
        {
            var z = h + Z.Start + i * s;
            Line(new Vector3(h + X.Start, y, z), new Vector3(h + X.Start + s * X.Length, y, z));
        }
    }

    /// <summary>The grid's lines (with <see cref="DrawGrid"/>).</summary>
    public IReadOnlyList<LineRenderer> Lines => _lines;

    private void Line(Vector3 a, Vector3 b)
    {
        var line = SceneObject.CreateChild("Grid line").AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.Ground;
        line.StartWidth = line.EndWidth = 0.03f;
        line.StartColor = line.EndColor = new Rgba(255, 255, 255, 120);
        // Raised by 2 cm so that a line does not coincide with a ground surface at the grid's own
        // height.
        line.SetPositions([a + new Vector3(0, 0.02f, 0), b + new Vector3(0, 0.02f, 0)]);
        _lines.Add(line);
    }

    /// <summary>
    /// Builds the marker as a child of the grid, which is how the next layout finds it again. Only
    /// the look of the renderer and the text style are taken over; position, scale and text are set
    /// when it is shown.
    /// </summary>
    private MeterCube Copy(MeterCube first)
    {
        var o = SceneObject.CreateChild("Meter");
        var renderer = first.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = renderer.Shape;
            r.Mesh = renderer.Mesh;
            r.Color = renderer.Color;
            r.Material = renderer.Material;
            r.CastShadows = renderer.CastShadows;
        }
        var cube = o.AddComponent<MeterCube>();
        var text = o.AddComponent<WorldText>();
        if (first.Text != null)
        {
            text.Height = first.Text.Height;
            text.Color = first.Text.Color;
            text.Offset = first.Text.Offset;
        }
        // Without this link the marker would appear but its number would not be written.
        cube.Text = text;
        return cube;
    }
}

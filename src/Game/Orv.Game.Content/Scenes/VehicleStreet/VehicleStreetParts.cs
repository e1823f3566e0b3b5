using System.Globalization;
using System.Numerics;
using Orv.Game.Content.Cars;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.Game.Content.Scenes.VehicleStreet;

/// <summary>
/// The driving HUD: the car's name and health bar (top left), its speed (bottom right), the on-screen stick (bottom
/// left: press anywhere in the left half of the screen; W/A/S/D and the arrows hold it too) and a hint.
/// </summary>
public sealed class VehicleHud : Component
{
    private Vehicle? _vehicle;
    private float _shownHealth = 1;

    public Joystick Joystick { get; private set; } = null!;
    public Image HealthFill { get; private set; } = null!;
    public Label Speed { get; private set; } = null!;
    public Label CarName { get; private set; } = null!;
    public Label Hint { get; private set; } = null!;

    /// <summary>The autopilot driving the car until the player takes the stick, if any.</summary>
    public StreetAutopilot? Autopilot { get; set; }

    public const string DriveHint = "UI_Vehicle_Hint_Drive";
    public const string AutopilotHint = "UI_Vehicle_Hint_Autopilot";
    public const string WreckedHint = "UI_Vehicle_Wrecked";

    public static VehicleHud Build(Scene scene)
    {
        var root = scene.CreateObject("Driving HUD");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<Canvas>().SortingOrder = 10;
        var hud = root.AddComponent<VehicleHud>();

        hud.Joystick = Stick(root, 0.8f);
        (hud.CarName, hud.HealthFill) = Plate(root);
        hud.Speed = SpeedGauge(root);

        var hint = UiBuild.Child(root, "Hint");
        UiBuild.Place(hint, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(600, 44), new Vector2(0.5f, 0));
        HudArt.Panel(hint, new Color(0.09f, 0.11f, 0.2f, 0.8f), pill: true, shadow: false);
        var hintText = UiBuild.Child(hint, "Text");
        UiBuild.Fill(hintText, 6);
        hud.Hint = UiBuild.Text(hintText, DriveHint, 20, Color.White, TextAlignment.Center, wrap: false);
        return hud;
    }

    /// <summary>The on-screen stick over the left half of the screen, up to <paramref name="top"/> of its height.</summary>
    public static Joystick Stick(SceneObject root, float top)
    {
        var area = UiBuild.Child(root, "Stick area");
        var areaRect = UiBuild.Rect(area);
        areaRect.AnchorMin = Vector2.Zero;
        areaRect.AnchorMax = new Vector2(0.5f, top);
        areaRect.OffsetMin = areaRect.OffsetMax = Vector2.Zero;
        UiBuild.Panel(area, new Color(0, 0, 0, 0));
        var ring = UiBuild.Child(area, "Ring");
        UiBuild.Place(ring, Vector2.Zero, new Vector2(150, 150), new Vector2(190, 190), new Vector2(0.5f, 0.5f));
        var ringImage = UiBuild.Panel(ring, new Color(1f, 1f, 1f, 0.55f), raycast: false);
        ringImage.Sprite = HudArt.Icon("ring");
        var inner = UiBuild.Child(ring, "Well");
        UiBuild.Place(inner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(inner, new Color(0.08f, 0.1f, 0.16f, 0.35f), raycast: false).Sprite = HudArt.Icon("circle");
        var knob = UiBuild.Child(ring, "Knob");
        UiBuild.Place(knob, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(knob, new Color(1f, 1f, 1f, 0.92f), raycast: false).Sprite = HudArt.Icon("circle");
        var dot = UiBuild.Child(knob, "Dot");
        UiBuild.Place(dot, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(dot, HudArt.Orange, raycast: false).Sprite = HudArt.Icon("circle");
        var stick = area.AddComponent<Joystick>();
        stick.Background = UiBuild.Rect(ring);
        stick.Handle = UiBuild.Rect(knob);
        stick.Radius = 80;
        return stick;
    }

    /// <summary>The car's plate (top left): its name over its health bar, a heart before the bar, so the plate reads as the car's health.</summary>
    public static (Label Name, Image Health) Plate(SceneObject root)
    {
        var plate = UiBuild.Child(root, "Car plate");
        UiBuild.Place(plate, new Vector2(0, 1), new Vector2(24, -22), new Vector2(330, 78));
        HudArt.Panel(plate, HudArt.Navy);
        var name = UiBuild.Child(plate, "Name");
        UiBuild.Place(name, new Vector2(0, 1), new Vector2(18, -8), new Vector2(300, 30));
        var label = UiBuild.Text(name, "", 22, Color.White, TextAlignment.Left, wrap: false);
        var heart = HudArt.IconAt(plate, "Heart", "heart", Vector2.Zero, new Vector2(32, 25), 28);
        heart.GetComponent<Image>()!.Color = HudArt.Red;
        return (label, Bar(plate, "Health", new Vector2(54, 14), new Vector2(258, 22), HudArt.Green));
    }

    /// <summary>A flat bar with a horizontal fill of <paramref name="color"/>, placed from its parent's lower left.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var bar = UiBuild.Child(parent, name + " bar");
        UiBuild.Place(bar, new Vector2(0, 0), position, size);
        // A pill squeezed to a thin bar draws its round ends as points: the track is a plain dark band, flat at both
        // ends as its fill is.
        UiBuild.Panel(bar, new Color(0, 0, 0, 0.55f), raycast: false);
        var fill = UiBuild.Child(bar, "Fill");
        UiBuild.Fill(fill, 3);
        // A filled image draws its sprite unsliced, which would squeeze round ends into a lens: the fill is a plain band
        // inside the track.
        var image = UiBuild.Panel(fill, color, raycast: false);
        image.Type = ImageType.Filled;
        image.FillMethod = Orv.Engine.Ui.Rendering.UiFillMethod.Horizontal;
        return image;
    }

    /// <summary>The speed in km/h (bottom right).</summary>
    public static Label SpeedGauge(SceneObject root)
    {
        var gauge = UiBuild.Child(root, "Speed");
        UiBuild.Place(gauge, new Vector2(1, 0), new Vector2(-28, 26), new Vector2(230, 120), new Vector2(1, 0));
        HudArt.Panel(gauge, HudArt.Navy);
        var value = UiBuild.Child(gauge, "Value");
        UiBuild.Place(value, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(220, 76), new Vector2(0.5f, 1));
        var speed = UiBuild.Text(value, "0", 64, Color.White, TextAlignment.Center, wrap: false);
        var unit = UiBuild.Child(gauge, "Unit");
        UiBuild.Place(unit, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(220, 30), new Vector2(0.5f, 0));
        UiBuild.Text(unit, "UI_Hud_Kmh", 22, HudArt.Gold, TextAlignment.Center, wrap: false);
        return speed;
    }

    /// <param name="carId">The car's "vehicle" id: the plate shows its name in the player's language.</param>
    public void Bind(Vehicle vehicle, string? carId = null)
    {
        _vehicle = vehicle;
        if (carId != null) Orv.Localization.Runtime.LocalizationLabel.Of(CarName).SetKeyNoFormat(Orv.Game.Content.Scenes.Race.RaceHud.CarNameKey(carId));
        else CarName.Text = vehicle.Name;
    }

    /// <summary>A car nearer than this (metres) counts as on the player's tail.</summary>
    public const float PursuitRange = 40;

    private IReadOnlyList<AiCarController> _pursuers = [];
    private int _shownPursuers = -1;
    private Image? _lampLeft;
    private Image? _lampRight;

    /// <summary>The chase banner (top centre), shown while police cars pursue the player's car.</summary>
    public Label? Pursuit { get; private set; }

    /// <summary>How many pursuers were on the player's tail at the last frame.</summary>
    public int PursuersOnTail { get; private set; }

    /// <summary>Shows the chase banner over the street: the police cars of <paramref name="pursuers"/> within <see cref="PursuitRange"/>, with flashing lamps.</summary>
    public void ShowPursuit(IReadOnlyList<AiCarController> pursuers)
    {
        _pursuers = pursuers;
        if (Pursuit != null) return;
        var banner = UiBuild.Child(SceneObject, "Pursuit");
        UiBuild.Place(banner, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(420, 60), new Vector2(0.5f, 1));
        HudArt.Panel(banner, HudArt.Navy, pill: true);
        _lampLeft = Lamp(banner, new Vector2(0, 0.5f), new Vector2(34, 0));
        _lampRight = Lamp(banner, new Vector2(1, 0.5f), new Vector2(-34, 0));
        var text = UiBuild.Child(banner, "Text");
        UiBuild.Place(text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 44), new Vector2(0.5f, 0.5f));
        Pursuit = UiBuild.Text(text, "", 22, Color.White, TextAlignment.Center, wrap: false);
    }

    private static Image Lamp(SceneObject banner, Vector2 anchor, Vector2 position)
    {
        var lamp = UiBuild.Child(banner, "Lamp");
        UiBuild.Place(lamp, anchor, position, new Vector2(26, 26), new Vector2(0.5f, 0.5f));
        var image = UiBuild.Panel(lamp, HudArt.Red, raycast: false);
        image.Sprite = HudArt.Icon("circle");
        return image;
    }

    private void UpdatePursuit()
    {
        if (Pursuit == null || _vehicle == null) return;
        var count = 0;
        var at = _vehicle.Transform.Position;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (var i = 0; i < _pursuers.Count; i++)
        {
            if (_pursuers[i].Vehicle is { IsDead: false } car && Vector3.DistanceSquared(car.Transform.Position, at) < PursuitRange * PursuitRange) count++;
        }
        PursuersOnTail = count;
        if (count != _shownPursuers)
        {
            _shownPursuers = count;
            var pursuit = Orv.Localization.Runtime.LocalizationLabel.Of(Pursuit);
            if (count == 0) pursuit.SetKeyNoFormat("UI_Vehicle_Police_Lost");
            else if (count == 1) pursuit.SetKeyNoFormat("UI_Vehicle_Police_One");
            else pursuit.SetKeyAndFormatValue("UI_Vehicle_Police_Many", count);
        }
        var flash = (World.Time.FrameTimeSeconds * 4 % 2) < 1 && count > 0;
        _lampLeft!.Color = flash ? HudArt.Red : HudArt.Blue;
        _lampRight!.Color = flash ? HudArt.Blue : HudArt.Red;
    }

    // The speed's text is made again only when the shown speed changes.
    private int _shownKmh = -1;
    private string? _shownHint;

    protected override void Update()
    {
        if (_vehicle == null) return;
        var max = _vehicle.Stats.MaxHealth;
        var health = max > 0 ? Math.Clamp(_vehicle.Health / max, 0, 1) : 0;
        _shownHealth = MathEx.MoveTowards(_shownHealth, health, World.Time.DeltaTime * 1.5f);
        HealthFill.FillAmount = _shownHealth;
        HealthFill.Color = _shownHealth > 0.5f ? HudArt.Green : _shownHealth > 0.25f ? HudArt.Orange : HudArt.Red;
        var kmh = (int)MathF.Round(MathF.Abs(_vehicle.Rigidbody.LocalVelocity.Z) * 3.6f);
        if (kmh != _shownKmh)
        {
            _shownKmh = kmh;
            Speed.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }
        var hint = _vehicle.IsDead ? WreckedHint : Autopilot is { IsDriving: true } ? AutopilotHint : DriveHint;
        // The key is set again only when it changes: the label keeps its text in the player's language.
        if (!ReferenceEquals(hint, _shownHint))
        {
            _shownHint = hint;
            Orv.Localization.Runtime.LocalizationLabel.Of(Hint).SetKeyNoFormat(hint);
        }
        UpdatePursuit();
    }
}

/// <summary>
/// Drives the player's car by itself, for the attract mode and the screenshot tour: laps of the street in its middle
/// lanes; before each end it moves out to the outer lane and slows, then swings round at full lock with the throttle
/// open, so that the tail slides out and the tyres leave marks and smoke. A car that sticks against something backs
/// off. The first touch of the stick (or a driving key) hands the car to the player.
/// </summary>
public sealed class StreetAutopilot : Component, IVehicleInput
{
    private enum Phase { Cruise, Approach, Turn, Unstick }

    private Vehicle? _vehicle;
    private Phase _phase = Phase.Cruise;
    private float _direction = 1;
    private float _phaseTime;
    private float _stuckTime;
    private float _acceleration;
    private float _brake;
    private float _steering;
    private Joystick? _joystick;

    /// <summary>The stick is the scene's own, which its builder binds in the scene's container.</summary>
    public void Inject(Joystick joystick) => _joystick = joystick;

    /// <summary>The player's input, which takes the car when the stick is touched.</summary>
    public JoystickToVehicleInputAdapter? Handover { get; set; }

    public float CruiseSpeed { get; set; } = 16;

    /// <summary>The speed the car swings round at.</summary>
    public float TurnSpeed { get; set; } = 11;

    /// <summary>How far before each end of the street the car starts to slow for its turn.</summary>
    public float TurnMargin { get; set; } = 42;

    public bool IsDriving { get; private set; } = true;

    /// <summary>True while the car swings round at an end.</summary>
    public bool IsTurning => _phase == Phase.Turn;

    public float Acceleration => _acceleration;
    public float Brake => _brake;
    public float Steering => _steering;

    protected override void Start() => _vehicle = GetComponent<Vehicle>();

    protected override void Update()
    {
        if (_vehicle == null || !IsDriving) return;
        if (Handover != null && IsStickTouched())
        {
            IsDriving = false;
            _vehicle.SetInput(Handover);
            return;
        }
        var dt = World.Time.DeltaTime;
        _phaseTime += dt;
        var body = _vehicle.Rigidbody;
        var position = body.Position;
        var speed = body.LocalVelocity.Z;
        switch (_phase)
        {
            case Phase.Cruise:
                Follow(body, VehicleStreetScene.Layout.LaneX(_direction > 0 ? 2 : 1), CruiseSpeed);
                if (Ahead(position) < TurnMargin) Enter(Phase.Approach);
                break;
            case Phase.Approach:
                Follow(body, VehicleStreetScene.Layout.LaneX(_direction > 0 ? 3 : 0), TurnSpeed);
                if (Ahead(position) < TurnMargin - 18 && speed <= TurnSpeed + 1) Enter(Phase.Turn);
                break;
            case Phase.Turn:
                // Full lock across the road (a left turn from the right-hand outer lane, either way), a dab of brake to
                // throw the tail out, then the throttle open.
                _steering = -1;
                _brake = _phaseTime < 0.25f ? 1 : 0;
                _acceleration = _phaseTime < 0.25f ? 0 : 0.85f;
                if (Vector3.Dot(body.Transform.Forward, new Vector3(0, 0, -_direction)) > 0.9f)
                {
                    _direction = -_direction;
                    Enter(Phase.Cruise);
                }
                break;
            default:
                _steering = -_steering;
                _acceleration = -1;
                _brake = 0;
                if (_phaseTime > 1.2f) Enter(Phase.Turn);
                break;
        }
        // Against a wall or a car: back off, then try the turn again.
        _stuckTime = _acceleration > 0 && MathF.Abs(speed) < 1f ? _stuckTime + dt : 0;
        if (_stuckTime > 1f && _phase != Phase.Unstick)
        {
            _steering = _phase == Phase.Turn ? _steering : 0;
            Enter(Phase.Unstick);
        }
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
        _stuckTime = 0;
    }

    /// <summary>Metres left to the end the car drives toward.</summary>
    private float Ahead(Vector3 position) => _direction > 0 ? VehicleStreetScene.Layout.End - position.Z : position.Z - VehicleStreetScene.Layout.Start;

    private void Follow(Orv.Engine.Physics.RigidBody body, float laneX, float speed)
    {
        var position = body.Position;
        var target = new Vector3(laneX, 0, position.Z + _direction * 12);
        var local = Vector3.Transform(target - position, Quaternion.Conjugate(body.Rotation));
        _steering = Math.Clamp(MathF.Atan2(local.X, local.Z) * MathEx.Rad2Deg / 25f, -1, 1);
        var forward = body.LocalVelocity.Z;
        var error = speed - forward;
        _acceleration = Math.Clamp(error * 0.4f, 0, 1);
        _brake = error < -1.5f ? Math.Clamp(-error * 0.3f, 0, 1) : 0;
    }

    private bool IsStickTouched()
    {
        var input = World.Input;
        return input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.S) || input.GetKey(Key.D) || input.GetKey(Key.Up)
               || input.GetKey(Key.Down) || input.GetKey(Key.Left) || input.GetKey(Key.Right) || (Handover != null && input.GetPointerDown() && Pressed());
    }

    /// <summary>The scene's stick is held (a pointer press landed on it).</summary>
    private bool Pressed() => _joystick is { IsPressed: true, SceneObject.ActiveInHierarchy: true };
}

/// <summary>
/// Follows a car from behind and above, turning with the way it travels (so a slide shows side-on by
/// <see cref="TravelShare"/>), further back at speed.
/// </summary>
public sealed class CarChaseCamera : Component
{
    private Vector3 _heading = Vector3.UnitZ;

    public RigidBody? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0, 4.4f, -9.5f);

    /// <summary>How much the way the car travels, against the way it faces, turns the camera (0 to 1): lower keeps it behind the car's tail through a turn.</summary>
    public float TravelShare { get; set; } = 0.6f;

    public void Snap()
    {
        if (Target == null) return;
        _heading = Flat(Target.Transform.Forward, Vector3.UnitZ);
        Place(1f);
    }

    protected override void LateUpdate()
    {
        if (Target == null) return;
        var dt = World.Time.DeltaTime;
        var velocity = Target.Velocity;
        var wanted = velocity.LengthSquared() > 9 ? Flat(Vector3.Normalize(velocity) * TravelShare + Target.Transform.Forward * (1 - TravelShare), _heading) : Flat(Target.Transform.Forward, _heading);
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, wanted, 1 - MathF.Exp(-2.5f * dt)));
        Place(1 - MathF.Exp(-5f * dt));
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var flat = v with { Y = 0 };
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : fallback;
    }

    private void Place(float blend)
    {
        var target = Target!.Transform.Position;
        var rotation = MathEx.LookRotation(_heading, Vector3.UnitY);
        var back = 1 + MathF.Min(Target.Velocity.Length() / 40f, 0.35f);
        var wanted = target + Vector3.Transform(Offset * new Vector3(1, 1, back), rotation);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, blend);
        Transform.LookAt(target + new Vector3(0, 1f, 0) + _heading * 3.5f);
    }
}

/// <summary>The tuning tools of the street (a debug option): the car monitor, a metre grid and the side-by-side test.</summary>
internal static class TuningTools
{
    public static void Build(Scene scene, KitMaterials kit, Vehicle player, IReadOnlyList<DrivableCar> testCars)
    {
        var root = scene.CreateObject("Tuning canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<Canvas>().SortingOrder = 20;
        var panel = UiBuild.Child(root, "Monitor");
        UiBuild.Place(panel, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(300, 330), new Vector2(1, 1));
        UiBuild.Panel(panel, new Color(0, 0, 0, 0.6f), raycast: false);
        var monitor = panel.AddComponent<VehicleDebugMonitor>();
        monitor.WarningInfo = Line(panel, "Warning", 0, 30);
        monitor.VehicleInfo = Line(panel, "Vehicle", 10, 50);
        monitor.AccelerationCheckInfo = Line(panel, "Times", 64, 70);
        for (var i = 0; i < 4; i++)
        {
            var w = UiBuild.Child(panel, "Wheel " + i);
            UiBuild.Place(w, new Vector2(0, 1), new Vector2(12 + (i % 2) * 145, -142 - (i / 2) * 92), new Vector2(138, 86));
            UiBuild.Panel(w, new Color(1, 1, 1, 0.08f), raycast: false);
            var wheel = w.AddComponent<WheelDebugMonitor>();
            wheel.TorqueInfo = Line(w, "Torque", 4, 40, 15);
            wheel.IsGroundedIndicator = Dot(w, "Grounded", new Vector2(10, -56), HudArt.Green);
            wheel.NotGroundedIndicator = Dot(w, "Airborne", new Vector2(10, -56), HudArt.Red);
            wheel.IsForwardSlipIndicator = Dot(w, "Forward slip", new Vector2(34, -56), HudArt.Gold);
            wheel.IsSideSlipIndicator = Dot(w, "Side slip", new Vector2(58, -56), HudArt.Orange);
            var icon = UiBuild.Child(w, "Steer");
            UiBuild.Place(icon, new Vector2(1, 1), new Vector2(-24, -50), new Vector2(10, 34), new Vector2(0.5f, 0.5f));
            UiBuild.Panel(icon, Color.White, raycast: false);
            wheel.WheelIcon = UiBuild.Rect(icon);
            monitor.WheelsInfo.Add(wheel);
        }
        monitor.Target = player;

        var grid = scene.CreateObject("Metre grid");
        grid.Transform.Position = new Vector3(0, 0.02f, 0);
        var first = grid.CreateChild("Meter");
        // A small flat marker: the grid scales each marker to its cell size.
        var marker = first.AddComponent<MeshRenderer>();
        marker.Mesh = PrimitiveMeshes.Box(new Vector3(0.12f, 0.02f, 0.12f));
        marker.Color = new Rgba(255, 210, 60);
        marker.CastShadows = false;
        var text = first.AddComponent<WorldText>();
        text.Height = 0.4f;
        text.Offset = new Vector3(0, 0.3f, 0);
        first.AddComponent<MeterCube>().Text = text;
        var meters = grid.AddComponent<MeterGrid>();
        meters.X = new MeterGrid.CoordinateRow((int)-VehicleStreetScene.Layout.RoadHalfWidth, (int)(VehicleStreetScene.Layout.RoadHalfWidth * 2) / 2);
        meters.Z = new MeterGrid.CoordinateRow(100, 12);
        meters.Size = 2;
        meters.DrawGrid = true;

        var test = scene.CreateObject("Side-by-side test").AddComponent<VehicleComparisonController>();
        foreach (var car in testCars)
            if (car.FixedInput != null) test.Vehicles.Add(new VehicleComparisonController.VehicleRow(car.Body, car.FixedInput));
        test.SceneObject.AddComponent<TestKeys>().Test = test;
    }

    private static Label Line(SceneObject parent, string name, float top, float height, float size = 17)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, new Vector2(0, 1), new Vector2(12, -top), new Vector2(270, height));
        return UiBuild.Text(o, "", size, Color.White, TextAlignment.Left, wrap: false);
    }

    private static SceneObject Dot(SceneObject parent, string name, Vector2 at, Color color)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, new Vector2(0, 1), at, new Vector2(18, 18));
        UiBuild.Panel(o, color, raycast: false).Sprite = HudArt.Icon("circle");
        return o;
    }

    private sealed class TestKeys : Component
    {
        public VehicleComparisonController? Test { get; set; }

        protected override void Update()
        {
            if (Test == null) return;
            if (World.Input.GetKeyDown(Key.T)) Test.StartTest();
            if (World.Input.GetKeyDown(Key.R)) Test.ResetTest();
        }
    }
}

using System.Globalization;
using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.UI;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;

namespace Orv.Game.Content.Scenes.Race;

/// <summary>
/// The race HUD: the pause and restart buttons, the player's car plate (name and health), its speed, the race's progress and the
/// player's place among the racers (or, in a chase, the distance to the chased car and the police on the player's
/// tail), the stick, the wrong-way warning and its darkening, the chase countdown, the screen cracks and the
/// tutorial's hints. The whole HUD hides with the mission HUD's hide requests (paused, finished).
/// </summary>
public sealed class RaceHud : Component
{
    private Vehicle? _vehicle;
    private SplinePath? _path;
    private float _pathLength;
    private float _shownHealth = 1;
    private readonly List<Vehicle> _rivals = [];
    private readonly List<Vehicle> _targets = [];
    private Vehicle? _chased;
    private IReadOnlyList<AiCarController> _police = [];

    public const string WrongWayText = "UI_Race_Wrong_Way";
    public const string BrakeHint = "UI_Race_Hint_Brake";
    public const string GasHint = "UI_Race_Hint_Gas";

    /// <summary>The share of its health the player's car loses before its screen cracks.</summary>
    public const float CracksFrom = 0.5f;

    /// <summary>The key of a race's title on the board, made from the race's scene name.</summary>
    public static string TitleKey(string raceName) => "UI_Race_Title_" + raceName;

    private const string PositionKey = "UI_Race_Position";
    private const string ChaseKey = "UI_Race_Chase";
    private const string ChasePoliceKey = "UI_Race_Chase_Police";
    private const string HuntKey = "UI_Race_Hunt";
    private const string HuntDoneKey = "UI_Race_Hunt_Done";

    public Joystick Joystick { get; private set; } = null!;
    public DirectControlMissionHud MissionHud { get; private set; } = null!;
    public Button PauseButton { get; private set; } = null!;
    public Image HealthFill { get; private set; } = null!;
    public Label CarName { get; private set; } = null!;
    public Label Speed { get; private set; } = null!;
    public Image ProgressFill { get; private set; } = null!;
    public Label Status { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public WrongWayMessage WrongWay { get; private set; } = null!;
    public PursuitTargetDistanceMessage Countdown { get; private set; } = null!;
    public RaceScreenCracks Cracks { get; private set; } = null!;
    public SceneObject GasHintObject { get; private set; } = null!;
    public SceneObject BrakeHintObject { get; private set; } = null!;

    /// <summary>The race's progress along its path, 0 to 1, as shown.</summary>
    public float Progress { get; private set; }

    /// <summary>Seconds of game time since the HUD was bound to the race.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The player's place among the racers (1 leads).</summary>
    public int Place { get; private set; } = 1;

    /// <param name="titleKey">The race's title, a localization key.</param>
    public static RaceHud Build(Scene scene, string titleKey)
    {
        var canvasRoot = scene.CreateObject("Race HUD canvas");
        canvasRoot.AddComponent<RectTransform>();
        canvasRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        canvasRoot.AddComponent<Canvas>().SortingOrder = 10;

        // Under the HUD proper: the cracks and the darkening, which stay while the HUD hides.
        var cracksRoot = UiBuild.Child(canvasRoot, "Screen cracks");
        UiBuild.Fill(cracksRoot);
        var cracks = cracksRoot.AddComponent<RaceScreenCracks>();
        // Only a badly hurt car cracks its screen, from two corners inward, where a struck windscreen breaks.
        cracks.CracksFrom = CracksFrom;
        foreach (var (crackName, anchorMin, anchorMax) in new[] { ("cracks_1", new Vector2(0, 0.5f), new Vector2(0.42f, 1)), ("cracks_2", new Vector2(0.58f, 0.2f), new Vector2(1, 0.75f)) })
        {
            var layer = UiBuild.Child(cracksRoot, crackName);
            var rect = UiBuild.Rect(layer);
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            var image = UiBuild.Panel(layer, Color.White, raycast: false);
            image.Sprite = new Sprite(HudArt.Folder + crackName + ".png", 512, 512, name: crackName);
            image.PreserveAspect = false;
            cracks.CracksImages.Add(image);
        }
        var shadow = UiBuild.Child(canvasRoot, "Wrong way shadow");
        UiBuild.Fill(shadow);
        UiBuild.Panel(shadow, new Color(0.05f, 0.02f, 0.02f, 0.72f), raycast: false);
        var shadowGroup = shadow.AddComponent<CanvasGroup>();
        shadowGroup.BlocksRaycasts = false;

        var root = UiBuild.Child(canvasRoot, "Race HUD");
        UiBuild.Fill(root);
        var hud = root.AddComponent<RaceHud>();
        hud.MissionHud = root.AddComponent<DirectControlMissionHud>();
        hud.Cracks = cracks;

        hud.Joystick = VehicleHud.Stick(root, 0.78f);
        (hud.CarName, hud.HealthFill) = VehicleHud.Plate(root);

        // The race's title, progress and status (top centre).
        var board = UiBuild.Child(root, "Race board");
        UiBuild.Place(board, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(440, 96), new Vector2(0.5f, 1));
        HudArt.Panel(board, HudArt.Navy, HudArt.Border);
        var titleBox = UiBuild.Child(board, "Title");
        UiBuild.Place(titleBox, new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(420, 28), new Vector2(0.5f, 1));
        hud.Title = UiBuild.Text(titleBox, titleKey, 20, HudArt.Gold, TextAlignment.Center, wrap: false);
        hud.Title.FontStyle = UiFontStyle.Bold;
        hud.ProgressFill = VehicleHud.Bar(board, "Progress", new Vector2(20, 38), new Vector2(400, 16), HudArt.Gold);
        var status = UiBuild.Child(board, "Status");
        UiBuild.Place(status, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(420, 28), new Vector2(0.5f, 0));
        hud.Status = UiBuild.Text(status, "", 20, Color.White, TextAlignment.Center, wrap: false);
        hud._status = LocalizationLabel.Of(hud.Status);

        // Pause (top right).
        var (pause, pauseCaption) = UiBuild.Button(root, "Pause", "", HudArt.NavyLight, new Vector2(1, 1), new Vector2(-24, -22), new Vector2(64, 64), 28f);
        UiBuild.IconInPlaceOf(pauseCaption, IconIds.Pause, 18f);
        UiBuild.Rect(pause.SceneObject).Pivot = new Vector2(1, 1);
        pause.SceneObject.AddComponent<RaceMissionPauseButton>();
        hud.PauseButton = pause;

        hud.Speed = VehicleHud.SpeedGauge(root);

        // The wrong-way warning (middle).
        var wrong = UiBuild.Child(root, "Wrong way");
        UiBuild.Place(wrong, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(460, 84), new Vector2(0.5f, 0.5f));
        HudArt.Panel(wrong, HudArt.Red, HudArt.Border, pill: true);
        var wrongText = UiBuild.Child(wrong, "Text");
        UiBuild.Fill(wrongText, 6);
        UiBuild.Text(wrongText, WrongWayText, 40, Color.White, TextAlignment.Center, wrap: false).FontStyle = UiFontStyle.Bold;
        var wrongGroup = wrong.AddComponent<CanvasGroup>();
        hud.WrongWay = root.AddComponent<WrongWayMessage>();
        hud.WrongWay.MessageGroup = wrongGroup;
        hud.WrongWay.ShadowGroup = shadowGroup;

        // The chase countdown (under the board).
        var countdown = UiBuild.Child(root, "Countdown");
        UiBuild.Place(countdown, new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(360, 92), new Vector2(0.5f, 1));
        HudArt.Panel(countdown, new Color(0.45f, 0.06f, 0.06f, 0.9f), HudArt.Border);
        var caption = UiBuild.Child(countdown, "Caption");
        UiBuild.Place(caption, new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(340, 28), new Vector2(0.5f, 1));
        UiBuild.Text(caption, "UI_Race_Catch_Up", 18, HudArt.Gold, TextAlignment.Center, wrap: false);
        var timer = UiBuild.Child(countdown, "Timer");
        UiBuild.Place(timer, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(340, 56), new Vector2(0.5f, 0));
        var timerText = UiBuild.Text(timer, "05.00", 48, Color.White, TextAlignment.Center, wrap: false);
        var message = countdown.AddComponent<PursuitTargetDistanceMessage>();
        message.CanvasGroup = countdown.AddComponent<CanvasGroup>();
        message.TimerText = timerText;
        hud.Countdown = message;

        hud.GasHintObject = Hint(root, "Gas hint", GasHint, 0.62f, up: true);
        hud.BrakeHintObject = Hint(root, "Brake hint", BrakeHint, 0.62f, up: false);
        return hud;
    }

    /// <summary>A tutorial hint: a banner with an arrow over the stick, hidden until its step shows.</summary>
    private static SceneObject Hint(SceneObject root, string name, string text, float y, bool up)
    {
        var hint = UiBuild.Child(root, name);
        UiBuild.Place(hint, new Vector2(0.25f, y), Vector2.Zero, new Vector2(420, 64), new Vector2(0.5f, 0.5f));
        HudArt.Panel(hint, new Color(0.09f, 0.11f, 0.2f, 0.92f), HudArt.Gold, pill: true);
        var label = UiBuild.Child(hint, "Text");
        UiBuild.Fill(label, 6);
        UiBuild.Text(label, text, 22, Color.White, TextAlignment.Center, wrap: false);
        var arrow = UiBuild.Child(hint, "Arrow");
        UiBuild.Place(arrow, new Vector2(0.5f, 0), new Vector2(0, -70), new Vector2(64, 64), new Vector2(0.5f, 0.5f));
        var image = UiBuild.Panel(arrow, HudArt.Gold, raycast: false);
        image.Sprite = HudArt.Icon("arrow_up");
        if (!up) arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        hint.SetActive(false);
        return hint;
    }

    /// <summary>The key of a car's name on the plate, made from its "vehicle" id.</summary>
    public static string CarNameKey(string carId) => "UI_Car_" + carId;

    /// <param name="carId">The car's "vehicle" id: the plate shows its name in the player's language.</param>
    public void Bind(Vehicle vehicle, SplinePath path, string? carId = null)
    {
        _vehicle = vehicle;
        _path = path;
        _pathLength = path.CalculateLength();
        if (carId != null) LocalizationLabel.Of(CarName).SetKeyNoFormat(CarNameKey(carId));
        else CarName.Text = vehicle.Name;
    }

    /// <summary>Racers the player's place counts against.</summary>
    public void ShowRivals(IEnumerable<Vehicle> rivals) => _rivals.AddRange(rivals);

    /// <summary>A hunt: the cars the player's gunner must wreck, each marked on the screen while it runs.</summary>
    public void ShowTargets(IEnumerable<Vehicle> targets)
    {
        var added = targets.ToList();
        _targets.AddRange(added);
        TargetMarkers ??= HuntTargetMarkers.Build(SceneObject, []);
        TargetMarkers.Add(added);
    }

    /// <summary>The hunt's marks over its target cars, once the race has targets.</summary>
    public HuntTargetMarkers? TargetMarkers { get; private set; }

    /// <summary>Shown beside the fire button while the gunner has a target.</summary>
    public SceneObject? FireReady { get; private set; }

    /// <summary>The fire button's side (HUD units); it stands in the bottom-right corner left of the speed gauge, over no road ahead of the car.</summary>
    public const float FireSize = 120;

    /// <summary>The fire button's place from the screen's lower right: left of the speed gauge, on its bottom line.</summary>
    public static readonly Vector2 FirePosition = new(-274, 26);

    /// <summary>The fire button of the player's gunner (bottom right, left of the speed gauge), with its ready mark over it.</summary>
    public Button ShowFireButton()
    {
        var root = SceneObject;
        // A round red button with a border, the sight over its word.
        var fireObject = UiBuild.Child(root, "Fire");
        UiBuild.Place(fireObject, new Vector2(1, 0), FirePosition, new Vector2(FireSize, FireSize));
        var face = HudArt.Panel(fireObject, HudArt.Red, HudArt.Border, borderWidth: 4f, pill: true);
        var fire = fireObject.AddComponent<Button>();
        fire.TargetGraphic = face;
        var icon = UiBuild.Child(fireObject, "Icon");
        UiBuild.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(52, 52), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(icon, Color.White, raycast: false).Sprite = HudArt.Icon("target");
        var word = UiBuild.Child(fireObject, "Caption");
        UiBuild.Place(word, new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(110, 30), new Vector2(0.5f, 0.5f));
        UiBuild.Text(word, "UI_Race_Fire", 22, Color.White, TextAlignment.Center, wrap: false).FontStyle = UiFontStyle.Bold;
        // The mark over the button: a ring and its words side by side, laid out again each time it shows.
        // The pill is the holder's, outside the row: its fill is a child of its own and would be laid out as a cell.
        var ready = UiBuild.Child(root, "Fire ready");
        UiBuild.Place(ready, new Vector2(1, 0), new Vector2(FirePosition.X - FireSize / 2, FirePosition.Y + FireSize + 30), new Vector2(220, 36), new Vector2(0.5f, 0.5f));
        HudArt.Panel(ready, new Color(0.09f, 0.11f, 0.2f, 0.92f), HudArt.Gold, pill: true);
        var row = UiBuild.Stack<HorizontalLayoutGroup>(ready, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 36), 6,
            LayoutAlignment.MiddleCenter, new Vector2(0.5f, 0.5f)).SceneObject;
        var ring = UiBuild.Child(row, "Ring");
        UiBuild.Rect(ring).SizeDelta = new Vector2(24, 24);
        UiBuild.Panel(ring, HudArt.Red, raycast: false).Sprite = HudArt.Icon("target");
        var text = UiBuild.Child(row, "Text");
        UiBuild.Rect(text).SizeDelta = new Vector2(170, 30);
        UiBuild.Text(text, "UI_Race_Target_In_Sight", 16, HudArt.Gold, TextAlignment.Center, wrap: false).FontStyle = UiFontStyle.Bold;
        ready.AddComponent<Orv.VehicleSystem.Runtime.Race.Tools.SizeLayoutRefresher>().TriggerType = Orv.VehicleSystem.Runtime.Race.TriggerType.OnEnable;
        ready.SetActive(false);
        FireReady = ready;
        return fire;
    }

    /// <summary>The restart button beside the pause button: a press runs the race again from its start.</summary>
    public RestartButton Restart { get; private set; } = null!;

    public void ShowRestartButton(RaceStateController race)
    {
        var (button, caption) = UiBuild.Button(SceneObject, "Restart", "", HudArt.NavyLight, new Vector2(1, 1), new Vector2(-100, -22), new Vector2(64, 64));
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(1, 1);
        UiBuild.IconInPlaceOf(caption, IconIds.Restart, 12f);
        Restart = button.SceneObject.AddComponent<RestartButton>();
        Restart.Button = button;
        button.OnClick.AddListener(race.RestartRace);
    }

    /// <summary>The final button: shown once the final cut-scene starts; a press ends the cut-scene (and so the race) at once.</summary>
    public FinalButton? Final { get; private set; }

    public void ShowFinalButton(CutsceneStarter starter)
    {
        // On a canvas of its own over the HUD: the HUD hides while the cut-scene plays.
        var canvasRoot = SceneObject.Parent!;
        var layer = UiBuild.Child(canvasRoot, "Final button layer");
        UiBuild.Fill(layer);
        var (button, _) = UiBuild.Button(layer, "Final", "UI_Race_Finish", HudArt.NavyLight, new Vector2(1, 0), new Vector2(-130, 70), new Vector2(200, 64), 24f);
        Final = layer.AddComponent<FinalButton>();
        Final.Button = button;
        Final.CutsceneStarter = starter;
        button.OnClick.AddListener(() => { if (starter.Cutscene is { IsPlaying: true } cutscene) cutscene.Stop(); });
        button.SceneObject.SetActive(false);
        // The starter shows it as the cut-scene starts.
        starter.ShowObjects.Add(button.SceneObject);
    }

    /// <summary>A chase: the chased car and the police cars that may be on the player's tail.</summary>
    public void ShowChase(Vehicle chased, IReadOnlyList<AiCarController> police)
    {
        _chased = chased;
        _police = police;
    }

    protected override void Update()
    {
        if (_vehicle == null || _path == null) return;
        Elapsed += World.Time.DeltaTime;
        var max = _vehicle.Stats.MaxHealth;
        var health = max > 0 ? Math.Clamp(_vehicle.Health / max, 0, 1) : 0;
        _shownHealth = MathEx.MoveTowards(_shownHealth, health, World.Time.UnscaledDeltaTime * 1.5f);
        HealthFill.FillAmount = _shownHealth;
        HealthFill.Color = _shownHealth > 0.5f ? HudArt.Green : _shownHealth > 0.25f ? HudArt.Orange : HudArt.Red;
        var kmh = (int)MathF.Round(MathF.Abs(_vehicle.Rigidbody.LocalVelocity.Z) * 3.6f);
        if (kmh != _shownKmh)
        {
            _shownKmh = kmh;
            Speed.Text = kmh.ToString(CultureInfo.InvariantCulture);
        }
        var own = (float)_path.Project(_vehicle.Rigidbody.Position);
        Progress = own;
        ProgressFill.FillAmount = Progress;
        if (_chased != null)
        {
            var gap = (int)MathF.Round(Vector3.Distance(_chased.Rigidbody.Position, _vehicle.Rigidbody.Position), MidpointRounding.AwayFromZero);
            var onTail = 0;
            for (var i = 0; i < _police.Count; i++) // by index: no boxed enumerator per frame
                if (_police[i] is { Enabled: true } p && p.Vehicle is { IsDead: false } car && Vector3.Distance(car.Rigidbody.Position, _vehicle.Rigidbody.Position) < 30) onTail++;
            var chase = (int.MinValue, gap, onTail);
            if (ShowsStatus(chase)) return;
            if (onTail > 0) ShowStatus(ChasePoliceKey, gap, onTail);
            else ShowStatus(ChaseKey, gap);
            return;
        }
        if (_targets.Count > 0)
        {
            var left = 0;
            var nearest = int.MaxValue;
            for (var i = 0; i < _targets.Count; i++)
            {
                if (_targets[i].IsDead) continue;
                left++;
                nearest = Math.Min(nearest, (int)MathF.Round(Vector3.Distance(_targets[i].Rigidbody.Position, _vehicle.Rigidbody.Position)));
            }
            var hunt = (int.MaxValue, left, left > 0 ? nearest : -1);
            if (ShowsStatus(hunt)) return;
            if (left > 0) ShowStatus(HuntKey, left, _targets.Count, nearest);
            else ShowStatus(HuntDoneKey);
            return;
        }
        var ahead = 0;
        foreach (var rival in _rivals)
            if ((float)_path.Project(rival.Rigidbody.Position) > own) ahead++;
        Place = ahead + 1;
        var percent = (int)MathF.Round(Progress * 100, MidpointRounding.AwayFromZero);
        var race = (Place, _rivals.Count + 1, percent);
        if (ShowsStatus(race)) return;
        ShowStatus(PositionKey, Place, _rivals.Count + 1, percent);
    }

    /// <summary>The status line: a key's text in the player's language with the figures, kept in it across a change of language.</summary>
    private void ShowStatus(string key, params object[] figures)
    {
        _status ??= LocalizationLabel.Of(Status);
        _status.SetKeyAndFormatValue(key, figures);
    }

    // The texts are made again only when the figures they show change (the speed, the gap, the place, the percent).
    private int _shownKmh = -1;
    private (int, int, int) _shownStatus = (-1, -1, -1);

    private LocalizationLabel? _status;

    /// <summary>True when the status line already shows these figures; else they are taken as shown.</summary>
    private bool ShowsStatus((int, int, int) figures)
    {
        if (figures == _shownStatus) return true;
        _shownStatus = figures;
        return false;
    }
}

using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.UI.Hud;
using Orv.ScenarioNodeGraph.UI.Hud.GoalView;
using Orv.ScenarioNodeGraph.UI.Hud.Timers;
using Orv.ScenarioNodeGraph.UI.Hud.Timers.TimerViews;
using Color = Orv.Engine.Ui.Color;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The street-mission HUD's parts the scene binds.</summary>
public sealed record StreetMissionHudParts(DirectControlMissionHud Hud, DirectControlMissionTurretExitButton TurretExit);

/// <summary>
/// The street-mission HUD over the street HUD: the mission's title, the player's health and the goal list with its
/// show-target button (top left), the mission timers and, under them, the hint when a blocker stands in the way to the
/// goal (top centre), the cash collected and the pause button (top right), the turret-exit button (right, hidden until
/// a turret asks for it) and the arrow at the screen's edge that points to the goal while it is off screen. It hides
/// and shows as one (the goal system, dialogues and cut-scenes ask it to).
/// </summary>
public static class StreetMissionHud
{
    public const float GoalsWidth = 400f;

    /// <summary>How far inside the screen's left and right edges the goal's off-screen arrow stays.</summary>
    public const float PointerInset = 46f;

    /// <summary>Where the timers' pill ends under the top of the screen.</summary>
    public const float TimersBottom = 66f;

    /// <summary>
    /// How far inside the top and bottom edges the goal's off-screen arrow stays: clear of the top strip (the timers,
    /// or the boss's bar in a boss mission) with room to spare. The same at the bottom, so the arrows' frame stays
    /// centred on the screen and an arrow lies on the line from the screen's centre to its target.
    /// </summary>
    public const float PointerInsetVertical = TimersBottom + PointerTemplates.Size / 2f + 12f;
    public const float PointerInsetVerticalUnderBossBar = BlockedHintTopUnderBossBar + 4f + PointerTemplates.Size / 2f;

    public static StreetMissionHudParts Build(SceneObject hudRoot, StreetMissionScene mission)
    {
        var root = UiBuild.Child(hudRoot, "MissionHud");
        UiBuild.Fill(root);
        var hud = root.AddComponent<DirectControlMissionHud>();

        GoalPointers(root, mission.Boss != null);
        GoalsPanel(root, mission);
        Timers(root, mission.Timers);
        BlockedHint(root, mission.Boss != null);
        Cash(root);
        Pause(root);
        var turretExit = TurretExit(root);
        return new StreetMissionHudParts(hud, turretExit);
    }

    /// <summary>The goal's arrow at the screen's edge (an off-screen pointer over the HUD's area, inset from the edge).</summary>
    private static void GoalPointers(SceneObject root, bool underBossBar)
    {
        var o = UiBuild.Child(root, "GoalPointers");
        var rect = UiBuild.Fill(o, PointerInset);
        var vertical = underBossBar ? PointerInsetVerticalUnderBossBar : PointerInsetVertical;
        rect.OffsetMin = new Vector2(PointerInset, vertical);
        rect.OffsetMax = new Vector2(-PointerInset, -vertical);
        var service = o.AddComponent<Orv.Core.Runtime.UI.Pointers.PointerService>();
        service.CanvasRect = o.GetComponent<RectTransform>();
        o.AddComponent<GoalEdgePointer>().Pointers = service;
    }

    /// <summary>Where the blocked hint's top stands under the top of the screen: under the timers, or under the boss's bar in a boss mission.</summary>
    public const float BlockedHintTop = 76f;
    public const float BlockedHintTopUnderBossBar = 146f;

    /// <summary>"Blocked! Go around.": a pill under the timers (under the boss's bar when there is one), shown while a blocker stands in the way to the goal.</summary>
    private static void BlockedHint(SceneObject root, bool underBossBar)
    {
        var o = UiBuild.Child(root, "BlockedHint");
        UiBuild.Place(o, new Vector2(0.5f, 1f), new Vector2(0f, -(underBossBar ? BlockedHintTopUnderBossBar : BlockedHintTop)), new Vector2(360f, 44f), new Vector2(0.5f, 1f));
        var hint = o.AddComponent<DirectControlMissionBlockedHint>();
        var view = UiBuild.Child(o, "View");
        UiBuild.Fill(view);
        HudArt.Panel(view, HudArt.Navy, HudArt.Gold, pill: true);
        hint.Text = UiBuild.TextAt(view, "Text", DirectControlMissionBlockedHint.LOC_KEY, 20f, HudArt.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 36f),
            bold: true, wrap: false);
        hint.View = view;
    }

    public const string TutorRingName = "TutorRing";

    /// <summary>The button that takes the player off a turret, right of centre; it shows only while a turret asks for it.</summary>
    private static DirectControlMissionTurretExitButton TurretExit(SceneObject root)
    {
        var (button, o) = HudArt.RoundButton(root, "TurretExit", "arrow_up", HudArt.Red, "UI_Hud_Exit", 92f);
        UiBuild.Place(o, new Vector2(1f, 0.5f), new Vector2(-90f, 40f), new Vector2(92f, 92f), new Vector2(0.5f, 0.5f));
        var exit = o.AddComponent<DirectControlMissionTurretExitButton>();
        exit.Button = button;
        // A newcomer is shown the button by a gold ring breathing round it, under its caption: a second arrow beside
        // the button's own would read as another button.
        var ring = UiBuild.Child(o, TutorRingName);
        UiBuild.Fill(ring, -14f);
        UiBuild.Panel(ring, HudArt.Gold.WithAlpha(0.95f), raycast: false).Sprite = HudArt.Icon("ring");
        ring.AddComponent<Orv.Core.Runtime.UI.SimpleScaleLoop>().Scale = 1.1f;
        ring.Transform.SetAsFirstSibling();
        ring.SetActive(false);
        exit.TutorArrow = ring;
        o.SetActive(false);
        return exit;
    }

    private static void GoalsPanel(SceneObject root, StreetMissionScene mission)
    {
        var column = UiBuild.Stack<VerticalLayoutGroup>(root, "Goals", new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(GoalsWidth, 400f), 6f,
            LayoutAlignment.UpperLeft, new Vector2(0f, 1f));
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        var o = column.SceneObject;

        // The mission's name in a pill that hugs it: the pill takes the caption's width (up to the panel's) and the
        // caption shrinks when even that is too narrow.
        var title = UiBuild.Child(o, "Title");
        var titleSize = title.AddComponent<LayoutElement>();
        titleSize.PreferredHeight = 44f;
        HudArt.Panel(title, HudArt.Navy, HudArt.Border, pill: true);
        var caption = UiBuild.TextAt(title, "Text", TitleKey(mission), 21f, HudArt.Gold, new Vector2(0f, 0.5f), new Vector2(22f, 0f),
            new Vector2(GoalsWidth - 40f, 36f), TextAlignment.Left, pivot: new Vector2(0f, 0.5f), wrap: false);
        caption.FontStyle = UiFontStyle.Bold;
        StreetHudShine.RevealTitle(caption);
        StreetHudShine.ShineAfterCutscenes(root, title);
        var hug = title.AddComponent<TextPill>();
        hug.Caption = caption;
        hug.Padding = 22f;
        hug.MaxWidth = GoalsWidth;

        var health = UiBuild.Child(o, "Health");
        health.AddComponent<LayoutElement>().PreferredHeight = 30f;
        var healthPanel = health.AddComponent<DirectControlMissionHealthPanel>();
        var (track, fillImage) = FilledBar(health, new Vector2(6f, 0f), new Vector2(260f, 24f), 3f, HudArt.Green);
        healthPanel.Fill = fillImage;
        healthPanel.ValueText = UiBuild.TextAt(track, "Value", "100 / 100", 16f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 24f), bold: true, wrap: false);
        // The heart sits inside its bar, at the left end, clear of the centred value.
        UiBuild.Icon(track, "Heart", Orv.Ui.Runtime.IconIds.Health, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(22f, 22f), pivot: new Vector2(0f, 0.5f));

        var list = o.AddComponent<DirectControlMissionScenarioView>();
        list.RowsParent = o.Transform;
        list.ViewTemplate = GoalRow();
        var (button, showCaption) = UiBuild.Button(o, "ShowTarget", "UI_Show_Target", HudArt.Blue, new Vector2(0f, 1f), Vector2.Zero, new Vector2(170f, 34f), 16f);
        // A blue pill like the HUD's other pieces, its caption bold on it.
        var face = button.SceneObject.GetComponent<Image>()!;
        face.Sprite = HudArt.Pill();
        face.Type = ImageType.Sliced;
        showCaption.FontStyle = UiFontStyle.Bold;
        var element = button.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 34f;
        element.PreferredWidth = 170f;
        list.ShowTargetButton = button;
    }

    /// <summary>The localization key of a street mission's name on its HUD.</summary>
    public static string TitleKey(StreetMissionScene mission) => mission.TitleKey ?? "UI_Mission_Title_" + mission.SceneName;

    /// <summary>The goal row's pill and its edge.</summary>
    public static readonly Color GoalFill = Color.FromBytes(0x10, 0x14, 0x22, 0xD8);
    public static readonly Color GoalEdge = Color.FromBytes(0x8A, 0x96, 0xB4, 0xC0);

    /// <summary>One goal row: a marker with the tick over it, and the goal's text.</summary>
    private static Template GoalRow() => new("GoalRow", o =>
    {
        UiBuild.Rect(o).SizeDelta = new Vector2(GoalsWidth, 40f);
        o.AddComponent<LayoutElement>().PreferredHeight = 40f;
        o.AddComponent<CanvasGroup>();
        var view = o.AddComponent<DirectControlMissionGoalView>();
        var content = UiBuild.Child(o, "Content");
        UiBuild.Fill(content);
        // A dark pill with a thin light edge, like the mission's name over it: it reads on the pale asphalt of a yard as
        // on the dark round a lock-up.
        HudArt.Panel(content, GoalFill, GoalEdge, borderWidth: 2f, shadow: false, pill: true);
        var marker = UiBuild.Child(content, "Marker");
        UiBuild.Place(marker, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(18f, 18f), new Vector2(0.5f, 0.5f));
        var markerImage = UiBuild.Panel(marker, HudArt.Gold, raycast: false);
        markerImage.Sprite = HudArt.Icon("circle");
        var tick = UiBuild.Child(content, "Tick");
        UiBuild.Place(tick, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        var tickImage = UiBuild.Panel(tick, Color.White, raycast: false);
        tickImage.Sprite = HudArt.Icon("check");
        tickImage.Type = ImageType.Filled;
        tickImage.FillMethod = UiFillMethod.Horizontal;
        tick.SetActive(false);
        var text = UiBuild.TextAt(content, "Text", string.Empty, 18f, Color.White, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(GoalsWidth - 60f, 34f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f), wrap: false);
        var drop = UiBuild.Child(content, "RewardDrop");
        UiBuild.Place(drop, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(10f, 10f));
        view.GoalValue = text;
        view.MarkerImage = markerImage;
        view.CompletedMarker = tickImage;
        view.RewardDropPoint = drop.Transform;
        view.ContentHolder = content.Transform;
        view.PrimaryColor = Color.FromBytes(255, 235, 4, 255);
    });

    /// <summary>One view per timer of the mission: a clock, a bar that empties and the time left.</summary>
    private static void Timers(SceneObject root, IReadOnlyList<string> names)
    {
        var o = UiBuild.Child(root, "Timers");
        UiBuild.Place(o, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, TimersBottom - 14f), new Vector2(0.5f, 1f));
        o.AddComponent<GraphTimersViewContainer>();
        foreach (var name in names)
        {
            var view = UiBuild.Child(o, "Timer " + name);
            UiBuild.Fill(view);
            HudArt.Panel(view, HudArt.Navy, HudArt.Border, pill: true);
            HudArt.IconAt(view, "Clock", "clock", new Vector2(0f, 0.5f), new Vector2(30f, 0f), 34f);
            var (_, image) = FilledBar(view, new Vector2(54f, 0f), new Vector2(110f, 14f), 2f, HudArt.Orange);
            var text = UiBuild.TextAt(view, "Time", "0:00", 26f, Color.White, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(80f, 40f), TextAlignment.Right,
                bold: true, pivot: new Vector2(1f, 0.5f), wrap: false);
            var timer = view.AddComponent<GraphImageFillTimerView>();
            timer.TimerName = name;
            timer.Image = image;
            timer.TimeText = text;
        }
    }

    /// <summary>A dark pill at the left middle of its parent with a fill that shows a part of a whole from the left.</summary>
    private static (SceneObject Track, Image Fill) FilledBar(SceneObject parent, Vector2 position, Vector2 size, float inset, Color color)
    {
        var track = UiBuild.Child(parent, "Track");
        UiBuild.Place(track, new Vector2(0f, 0.5f), position, size, new Vector2(0f, 0.5f));
        HudArt.Sliced(track, Color.FromBytes(0x10, 0x12, 0x1A, 0xE0), pill: true, raycast: false);
        var fill = UiBuild.Child(track, "Fill");
        UiBuild.Fill(fill, inset);
        var image = UiBuild.Panel(fill, color, raycast: false);
        image.Type = ImageType.Filled;
        image.FillMethod = UiFillMethod.Horizontal;
        return (track, image);
    }

    /// <summary>The cash the mission has brought so far (its loot storage), where cash icons land.</summary>
    private static void Cash(SceneObject root)
    {
        var o = UiBuild.Child(root, "Cash");
        UiBuild.Place(o, new Vector2(1f, 1f), new Vector2(-104f, -18f), new Vector2(170f, 46f), new Vector2(1f, 1f));
        HudArt.Panel(o, HudArt.Navy, HudArt.Border, pill: true);
        var icon = UiBuild.Icon(o, "Icon", IconIds.Cash, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(38f, 38f), pivot: new Vector2(0.5f, 0.5f)).SceneObject;
        var panel = o.AddComponent<DirectControlMissionCashPanel>();
        panel.LootId = "cash";
        panel.ResourceTargetPoint = icon.Transform;
        panel.ValueText = UiBuild.TextAt(o, "Value", "0", 24f, HudArt.Gold, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(110f, 36f), TextAlignment.Right,
            bold: true, pivot: new Vector2(1f, 0.5f), wrap: false);
    }

    private static void Pause(SceneObject root)
    {
        var (button, o) = HudArt.RoundButton(root, "Pause", "gear", HudArt.NavyLight, string.Empty, 64f);
        UiBuild.Place(o, new Vector2(1f, 1f), new Vector2(-50f, -42f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        o.AddComponent<DirectControlMissionPauseButton>().Button = button;
    }

    /// <summary>The arrow on the ground at the player's feet pointing the way to the goal.</summary>
    public static void GoalArrow(Scene scene)
    {
        var o = scene.CreateObject("GoalArrow");
        var indicator = o.AddComponent<GoalTargetArrow>();
        var arrow = o.CreateChild("Arrow");
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = ArrowMesh();
        var material = new Material("goal arrow") { BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(255, 214, 60, 220) };
        material.SetColor(MaterialProperty.EmissionColor, new Vector4(1f, 0.8f, 0.2f, 1f));
        r.Material = material;
        r.CastShadows = false;
        arrow.SetActive(false);
        indicator.Arrow = arrow.Transform;
    }

    /// <summary>
    /// The goal's mark in the world: a beam of light fading upwards over a turning ring on the ground, on the goal's
    /// place while there is a goal target.
    /// </summary>
    public static void GoalMarker(Scene scene)
    {
        var o = scene.CreateObject("GoalMarker");
        var marker = o.AddComponent<GoalTargetMarker>();
        var mark = o.CreateChild("Mark");
        var beam = mark.CreateChild("Beam");
        var beamRenderer = beam.AddComponent<MeshRenderer>();
        beamRenderer.Mesh = BeamMesh(0.45f, 7f, new Rgba(255, 196, 60, 150));
        beamRenderer.Material = Glow("goal beam");
        beamRenderer.CastShadows = false;
        var ring = mark.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = StreetCombatContent.Ring(0.95f, 1.25f, 40);
        ringRenderer.Material = Glow("goal ring", new Rgba(255, 210, 80, 220));
        ringRenderer.CastShadows = false;
        mark.AddComponent<GoalMarkPulse>().Ring = ring.Transform;
        mark.SetActive(false);
        marker.Marker = mark.Transform;
    }

    private static Material Glow(string name, Rgba? color = null) =>
        new(name) { Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = color ?? Rgba.White };

    /// <summary>An open upright tube from the ground to <paramref name="height"/>, its colour fading out towards the top.</summary>
    private static MeshData BeamMesh(float radius, float height, Rgba color)
    {
        const int segments = 24;
        var b = new MeshBuilder();
        // Additive light: black and clear at the top is no light at all, whichever way the blend weighs alpha.
        var top = new Rgba(0, 0, 0, 0);
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(d * radius, d, color);
            b.AddVertex(d * (radius * 0.7f) + new Vector3(0f, height, 0f), d, top);
        }
        for (var i = 0; i < segments; i++)
        {
            var v = i * 2;
            b.AddTriangle(v, v + 1, v + 3);
            b.AddTriangle(v, v + 3, v + 2);
            b.AddTriangle(v, v + 3, v + 1);
            b.AddTriangle(v, v + 2, v + 3);
        }
        return b.Build("goal beam");
    }

    /// <summary>
    /// A flat chevron in the ground plane a little above it, pointing along +z, a few steps ahead of the player's feet:
    /// far enough out that neither the player's name plate over the head nor the first mission's arrow above the plate
    /// covers it when the way leads up the screen.
    /// </summary>
    private static MeshData ArrowMesh()
    {
        var b = new MeshBuilder();
        const float y = 0.06f;
        Vector3[] points =
        [
            new(0f, y, 8.6f), new(-1.05f, y, 7.4f), new(-0.4f, y, 7.4f), new(-0.4f, y, 6.4f), new(0.4f, y, 6.4f), new(0.4f, y, 7.4f), new(1.05f, y, 7.4f),
        ];
        foreach (var p in points) b.AddVertex(p, Vector3.UnitY);
        b.AddTriangle(0, 6, 1);
        b.AddTriangle(2, 4, 3);
        b.AddTriangle(2, 5, 4);
        return b.Build("goal arrow");
    }
}

/// <summary>Turns the goal mark's ring and breathes its size so the place catches the eye.</summary>
public sealed class GoalMarkPulse : Component
{
    public Transform? Ring { get; set; }

    protected override void Update()
    {
        if (Ring == null) return;
        var t = (float)World.Time.Time;
        var scale = 1f + 0.12f * MathF.Sin(t * 3.2f);
        Ring.LocalScale = new Vector3(scale, 1f, scale);
        Ring.LocalRotation = MathEx.FromEulerDegrees(0f, t * 40f % 360f, 0f);
    }
}

/// <summary>
/// Keeps one arrow of the HUD's off-screen pointers on the goal target the provider picks: the arrow moves to each new
/// target and goes with the target; the pointer shows it at the screen's edge only while the target is off screen.
/// </summary>
public sealed class GoalEdgePointer : Component
{
    private GoalTargetProvider? _provider;
    private SceneObject? _target;

    public Orv.Core.Runtime.UI.Pointers.PointerService? Pointers { get; set; }

    /// <summary>The object the arrow points at now, or null.</summary>
    public SceneObject? Target => _target;

    public void Inject(GoalTargetProvider provider) => _provider = provider;

    protected override void LateUpdate()
    {
        if (Pointers == null) return;
        var target = _provider?.PriorityTarget is { } t && !GoalTargetPoint.IsNone(t.Position) ? t.SceneObject : null;
        if (ReferenceEquals(target, _target)) return;
        if (_target != null) Pointers.RemoveArrow(_target);
        _target = target;
        if (target != null) Pointers.CreateArrow(target, Orv.Core.Runtime.UI.Pointers.PointerArrowType.FINGER);
    }
}

using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.UI.Hud;
using Orv.ScenarioNodeGraph.UI.Hud.GoalView;
using Orv.ScenarioNodeGraph.UI.Hud.Timers;
using Orv.ScenarioNodeGraph.UI.Hud.Timers.TimerViews;
using Color = Orv.Engine.Ui.Color;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// The street-mission HUD over the street HUD: the mission's title, the player's health and the goal list with its
/// show-target button (top left), the mission timers (top centre), the cash collected and the pause button (top right).
/// It hides and shows as one (the goal system, dialogues and cut-scenes ask it to).
/// </summary>
public static class StreetMissionHud
{
    public const float GoalsWidth = 400f;

    public static DirectControlMissionHud Build(SceneObject hudRoot, StreetMissionScene mission)
    {
        var root = UiBuild.Child(hudRoot, "MissionHud");
        UiBuild.Fill(root);
        var hud = root.AddComponent<DirectControlMissionHud>();

        GoalsPanel(root, mission);
        Timers(root, mission.Timers);
        Cash(root);
        Pause(root);
        return hud;
    }

    private static void GoalsPanel(SceneObject root, StreetMissionScene mission)
    {
        var column = UiBuild.Stack<VerticalLayoutGroup>(root, "Goals", new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(GoalsWidth, 400f), 6f,
            LayoutAlignment.UpperLeft, new Vector2(0f, 1f));
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        var o = column.SceneObject;

        var title = UiBuild.Child(o, "Title");
        title.AddComponent<LayoutElement>().PreferredHeight = 44f;
        HudArt.Panel(title, HudArt.Navy, HudArt.Border, pill: true);
        UiBuild.TextAt(title, "Text", "<b>" + mission.Title.ToUpperInvariant() + "</b>", 21f, HudArt.Gold, new Vector2(0f, 0.5f), new Vector2(22f, 0f),
            new Vector2(GoalsWidth - 40f, 36f), TextAlignment.Left, pivot: new Vector2(0f, 0.5f), wrap: false);

        var health = UiBuild.Child(o, "Health");
        health.AddComponent<LayoutElement>().PreferredHeight = 30f;
        var healthPanel = health.AddComponent<DirectControlMissionHealthPanel>();
        var (track, fillImage) = FilledBar(health, new Vector2(6f, 0f), new Vector2(260f, 24f), 3f, HudArt.Green);
        healthPanel.Fill = fillImage;
        healthPanel.ValueText = UiBuild.TextAt(track, "Value", "100 / 100", 16f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 24f), bold: true, wrap: false);
        UiBuild.TextAt(health, "Label", "<b>HP</b>", 18f, HudArt.Gold, new Vector2(0f, 0.5f), new Vector2(278f, 0f), new Vector2(60f, 26f), TextAlignment.Left,
            pivot: new Vector2(0f, 0.5f), wrap: false);

        var list = o.AddComponent<DirectControlMissionScenarioView>();
        list.RowsParent = o.Transform;
        list.ViewTemplate = GoalRow();
        var (button, _) = UiBuild.Button(o, "ShowTarget", "SHOW TARGET", HudArt.Blue, new Vector2(0f, 1f), Vector2.Zero, new Vector2(170f, 34f), 16f);
        var element = button.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 34f;
        element.PreferredWidth = 170f;
        list.ShowTargetButton = button;
    }

    /// <summary>One goal row: a marker with the tick over it, and the goal's text.</summary>
    private static Template GoalRow() => new("GoalRow", o =>
    {
        UiBuild.Rect(o).SizeDelta = new Vector2(GoalsWidth, 40f);
        o.AddComponent<LayoutElement>().PreferredHeight = 40f;
        o.AddComponent<CanvasGroup>();
        var view = o.AddComponent<DirectControlMissionGoalView>();
        var content = UiBuild.Child(o, "Content");
        UiBuild.Fill(content);
        HudArt.Sliced(content, Color.FromBytes(0x10, 0x14, 0x22, 0xC8), pill: true, raycast: false);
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
        UiBuild.Place(o, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(260f, 52f), new Vector2(0.5f, 1f));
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
        var icon = HudArt.IconAt(o, "Icon", "cash", new Vector2(0f, 0.5f), new Vector2(28f, 0f), 38f);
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

    /// <summary>A flat chevron in the ground plane a little above it, pointing along +z, ahead of the player's feet.</summary>
    private static MeshData ArrowMesh()
    {
        var b = new MeshBuilder();
        const float y = 0.06f;
        Vector3[] points =
        [
            new(0f, y, 2.9f), new(-0.75f, y, 2.0f), new(-0.3f, y, 2.0f), new(-0.3f, y, 1.2f), new(0.3f, y, 1.2f), new(0.3f, y, 2.0f), new(0.75f, y, 2.0f),
        ];
        foreach (var p in points) b.AddVertex(p, Vector3.UnitY);
        b.AddTriangle(0, 6, 1);
        b.AddTriangle(2, 4, 3);
        b.AddTriangle(2, 5, 4);
        return b.Build("goal arrow");
    }
}

using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.Tutor;
using Orv.Core.Runtime.Utils;
using Orv.Core.Runtime.Utils.AnimationBehaviour;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Tools.ArtTools;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The pointers of a new player's first street mission: the "move" hint at the bottom of the screen (it types itself
/// out and fades once the player has walked off), the hint arrow nudging down at the marked point as it comes into
/// view, whose ring breathes
/// and punches with a burst of sparks when the player gets there, the arrow over the player's head that turns towards
/// the street's far end, and over that end the turning cash of the job's reward with an arrow bobbing over it. In the
/// yard pick-up, a chevron sways over each bag.
/// </summary>
public static class StreetTutorialPointers
{
    public const string Root = "Tutorial pointers";
    public const string MoveHintKey = "FX_Hint_Move";
    public const string MoveHintName = "MoveHint";
    public const string PointMarker = "Arena";
    public const string ExitMarker = "Exit";
    /// <summary>How near the player comes before the hint arrow shows: the point is then in view.</summary>
    public const float HintDistance = 14f;
    /// <summary>As near as the first goal's condition asks.</summary>
    public const float ReachedDistance = 3f;
    /// <summary>How high over the player's feet the arrow that points to the street's far end floats.</summary>
    public const float QuestPointerHeight = 5.3f;

    public static void Place(Scene scene, StreetMissionScene mission, SceneObject hudRoot, Transform player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(mission);
        if (mission == StreetMissionScenes.Loot)
        {
            PickupChevrons(scene, mission);
            return;
        }
        if (mission != StreetMissionScenes.Opening) return;
        var root = scene.CreateObject(Root);
        MoveHint(hudRoot);
        if (Marker(mission, PointMarker) is { } point) PointHint(root, point, player);
        if (Marker(mission, ExitMarker) is { } exit)
        {
            RewardAt(root, exit);
            QuestPointer(root, player, exit);
        }
    }

    private static Vector3? Marker(StreetMissionScene mission, string name) =>
        mission.Layout.Markers.FirstOrDefault(m => m.Name == name)?.Position;

    private static Material Glow(string name, Rgba color, Vector4 emission)
    {
        var m = new Material(name) { BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = color };
        m.SetColor(MaterialProperty.EmissionColor, emission);
        return m;
    }

    /// <summary>"Walk" at the bottom of the screen: fades in, types itself out, and goes once the player has walked away.</summary>
    private static void MoveHint(SceneObject hudRoot)
    {
        var o = UiBuild.Child(hudRoot, MoveHintName);
        UiBuild.Place(o, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(520f, 52f), new Vector2(0.5f, 0f));
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        HudArt.Panel(o, HudArt.Navy, HudArt.Gold, pill: true);
        var text = UiBuild.TextAt(o, "Text", MoveHintKey, 21f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(490f, 40f), bold: true, wrap: false);
        var typer = text.SceneObject.AddComponent<TextAppearSpeedAnimator>();
        typer.Text = text;
        typer.Speed = 40f;
        typer.IsPlay = true;
        StreetHudShine.SweepOver(o);
        var tutor = o.AddComponent<MoveTutor>();
        tutor.CanvasGroup = group;
    }

    /// <summary>The marked point: a breathing ring, the hint arrow nudging down at it, and a punch with sparks once reached.</summary>
    private static void PointHint(SceneObject root, Vector3 at, Transform player)
    {
        var o = root.CreateChild("Point hint");
        o.Transform.Position = at;
        var ring = o.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = StreetCombatContent.Disc(1.6f, 32);
        r.Material = Glow("hint ring", new Rgba(255, 214, 60, 90), new Vector4(1f, 0.8f, 0.2f, 1f));
        r.CastShadows = false;
        var breathe = ring.AddComponent<ScaleAnimationBehaviour>();
        breathe.IsLoop = true;
        breathe.Steps.Add(new ScaleStep(0.15f, 0.6f, Ease.InOutSine));
        breathe.Steps.Add(new ScaleStep(-0.15f, 0.6f, Ease.InOutSine));

        var sparks = o.CreateChild("Sparks");
        sparks.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        var burst = Sparks.AddTo(sparks);
        var punch = o.AddComponent<RankUpAnimator>();
        punch.target = ring.Transform;
        punch.scalePunch = new Vector3(1.5f, 1.5f, 1.5f);
        punch.particlesToPlay.Add(burst);
        var reached = o.AddComponent<PlayOnReach>();
        reached.Player = player;
        reached.Distance = ReachedDistance;
        reached.Reached = punch.Play;

        // The hint arrow hangs over the point; its sprite nudges down along the holder's x (turned to point down).
        var holder = o.CreateChild("Hint arrow");
        holder.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        holder.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 90f);
        var sprite = holder.CreateChild("Sprite").AddComponent<WorldSprite>();
        sprite.Texture = DownArrowTexture;
        sprite.Size = new Vector2(1.2f, 1.2f);
        sprite.Color = new Rgba(255, 214, 60, 0);
        var arrow = holder.AddComponent<Arrow>();
        arrow.SpriteRenderer = sprite;
        // Shown as the point comes into the player's view.
        var inView = holder.AddComponent<PlayOnReach>();
        inView.Player = player;
        inView.Distance = HintDistance;
        inView.Reached = arrow.Show;
    }

    /// <summary>The job's cash over the street's end: it turns, rises and sinks, its "+30" stays upright, an arrow bobs over it.</summary>
    private static void RewardAt(SceneObject root, Vector3 at)
    {
        var o = root.CreateChild("Reward");
        o.Transform.Position = at + new Vector3(0f, 1.1f, 0f);
        var hover = o.AddComponent<MoveAnimationBehaviour>();
        hover.IsLoop = true;
        hover.Steps.Add(new MoveStep(new Vector3(0f, 0.25f, 0f), 0.8f, Ease.InOutSine));
        hover.Steps.Add(new MoveStep(new Vector3(0f, -0.25f, 0f), 0.8f, Ease.InOutSine));
        var coin = o.CreateChild("Coin");
        var b = new ModelBuilder("reward coin");
        var gold = new Material("reward gold") { BaseColor = new Rgba(255, 196, 60) };
        gold.SetColor(MaterialProperty.EmissionColor, new Vector4(0.5f, 0.35f, 0.05f, 1f));
        b.Push(new Vector3(0f, 0f, -0.05f), 0f, 90f);
        b.Cylinder(gold, Vector3.Zero, 0.45f, 0.1f, Rgba.White, segments: 24);
        b.Pop();
        b.Build().AddRenderers(coin);
        coin.AddComponent<RotationObj>().speedRotation = 120f;
        var label = coin.CreateChild("Amount");
        label.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "+30";
        text.Height = 0.45f;
        text.Color = new Rgba(255, 220, 90);
        label.AddComponent<ConstantRotate>();

        var pointer = o.CreateChild("Reward arrow");
        pointer.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var sprite = pointer.AddComponent<WorldSprite>();
        sprite.Texture = DownArrowTexture;
        sprite.Size = new Vector2(0.8f, 0.8f);
        sprite.Color = new Rgba(120, 230, 120);
        var bob = pointer.AddComponent<ArrowAnimator>();
        bob.Influence = new Vector3(0f, -0.8f, 0f);
        bob.MoveDuration = 0.9f;
    }

    /// <summary>A chevron over the player's head that turns towards the street's end while it is farther than 5.</summary>
    private static void QuestPointer(SceneObject root, Transform player, Vector3 exit)
    {
        var target = root.CreateChild("Quest target");
        target.Transform.Position = exit;
        var o = player.SceneObject.CreateChild("Quest pointer");
        // Clear above the name plate over the head, and on screen short of the goal's arrow on the ground ahead.
        o.Transform.LocalPosition = new Vector3(0f, QuestPointerHeight, 0f);
        o.Transform.LocalScale = new Vector3(1.4f);
        var model = o.CreateChild("Model");
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Chevron();
        r.Material = Glow("quest pointer", new Rgba(120, 230, 120, 230), new Vector4(0.3f, 0.9f, 0.3f, 1f));
        r.CastShadows = false;
        model.SetActive(false);
        var arrow = o.AddComponent<ArrowMainQuest>();
        arrow.Model = model;
        arrow.SpeedR = 0.15f;
        arrow.UpdateTarget(target.Transform);
    }

    /// <summary>A small flat chevron pointing along -z: the quest arrow turns its forward away from the target.</summary>
    private static MeshData Chevron()
    {
        var b = new MeshBuilder();
        Vector3[] points = [new(0f, 0f, -0.55f), new(-0.45f, 0f, 0.05f), new(-0.18f, 0f, 0.05f), new(-0.18f, 0f, 0.45f), new(0.18f, 0f, 0.45f), new(0.18f, 0f, 0.05f), new(0.45f, 0f, 0.05f)];
        foreach (var p in points) b.AddVertex(p, Vector3.UnitY);
        b.AddTriangle(0, 1, 6);
        b.AddTriangle(2, 3, 4);
        b.AddTriangle(2, 4, 5);
        return b.Build("quest pointer");
    }

    /// <summary>In the yard pick-up, a chevron sways over each bag.</summary>
    private static void PickupChevrons(Scene scene, StreetMissionScene mission)
    {
        var root = scene.CreateObject(Root);
        foreach (var p in mission.Pickups)
        {
            var o = root.CreateChild(p.Name + " pointer");
            o.Transform.Position = p.Position + new Vector3(0f, 1.9f, 0f);
            var sprite = o.AddComponent<WorldSprite>();
            sprite.Texture = DownArrowTexture;
            sprite.Size = new Vector2(0.7f, 0.7f);
            sprite.Color = new Rgba(255, 214, 60);
            var sway = o.AddComponent<MoveArrow>();
            sway.speed = 3f;
            sway.distance = 0.2f;
        }
    }

    private static readonly BurstPreset Sparks = new()
    {
        Duration = 0.1f, Count = 40, Lifetime = (0.5f, 1f), Speed = (2f, 5f), Size = (0.15f, 0.35f), Color = new Rgba(255, 220, 90),
        ColorOverLifetime = (Rgba.White, new Rgba(255, 160, 40, 0)), Additive = true,
    };

    private static TextureData? _downArrow;

    /// <summary>A white arrow pointing down on a clear ground, tinted by the sprite's colour.</summary>
    public static TextureData DownArrowTexture => _downArrow ??= TextureData.Create(64, 64, (x, y) =>
    {
        var dx = MathF.Abs(x - 31.5f);
        // Shaft in the upper half, head below it (rows count down from the top).
        var shaft = y < 34 && dx < 8f;
        var head = y >= 30 && y < 60 && dx < (60 - y) * 0.95f;
        return shaft || head ? Rgba.White : new Rgba(255, 255, 255, 0);
    }, "hint arrow");
}

/// <summary>Calls <see cref="Reached"/> once, the first frame the player is within <see cref="Distance"/> of this object.</summary>
public sealed class PlayOnReach : Component
{
    private bool _done;

    public Transform? Player { get; set; }
    public float Distance { get; set; } = 3f;
    public Action? Reached { get; set; }
    public bool Done => _done;

    protected override void Update()
    {
        if (_done || Player == null || Player.SceneObject.IsDestroyed) return;
        if (Vector3.DistanceSquared(Player.Position, Transform.Position) >= Distance * Distance) return;
        _done = true;
        Reached?.Invoke();
    }
}

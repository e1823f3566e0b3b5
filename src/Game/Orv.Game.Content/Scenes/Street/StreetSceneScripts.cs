using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.SceneScripts;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The street scenes' small scripts. In the yard: a police helicopter patrolling a loop over the yard that hovers at
/// two places (raising dust) and sweeps its searchlight over the parked cars, with a rope ladder swinging under it,
/// and two club spotlights sweeping above the bar's wall. In the back street: the helicopter patrolling up and down the
/// street over its parked cars, the bar's sign board (turned to the viewer) lighting its words up one by one as the
/// scene starts, and the bar's doorman, whose speech bubble pops up while the player is near.
/// </summary>
public sealed class StreetSceneScripts : IStreetSceneDressing
{
    public const string HelicopterName = "Police helicopter";

    public bool Dresses(string sceneName) => sceneName == StreetLayouts.Yard.SceneName || sceneName == StreetLayouts.BackStreet.SceneName;

    public void Dress(StreetSceneContext context)
    {
        var kit = new KitMaterials();
        var root = context.World.CreateObject("Scene scripts", context.Scene.GetRootObjects().FirstOrDefault(o => o.Name == "Level"));
        if (context.SceneName == StreetLayouts.Yard.SceneName)
        {
            Helicopter(context.World, kit, root, new Vector3(0f, 8f, 5f), new Vector2(7f, 3f));
            foreach (var car in StreetLayouts.Yard.Props.Where(p => p.Kind is StreetPropKind.Car or StreetPropKind.Van))
                CarTargetAt(context.World, root, car.Position, car.Yaw);
            ClubSpotlights(context.World, root, new Vector3(-7f, 3.3f, 16.7f), new Vector3(7f, 3.3f, 16.7f));
        }
        else
        {
            Helicopter(context.World, kit, root, new Vector3(0f, 8.5f, 16f), new Vector2(2.5f, 12f));
            foreach (var car in StreetLayouts.BackStreet.Props.Where(p => p.Kind is StreetPropKind.Car or StreetPropKind.Van))
                CarTargetAt(context.World, root, car.Position, car.Yaw);
            Sign(context.World, root, BarSignPosition, BarSignWords);
            Doorman(context.World, kit, root, context.Player.Transform, BarDoormanPosition, DoormanWords);
        }
    }

    /// <summary>Marks a parked car the searchlight may pick.</summary>
    private static void CarTargetAt(World world, SceneObject root, Vector3 position, float yaw)
    {
        var o = world.CreateObject("Car target", root);
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.AngleAxis(yaw, Vector3.UnitY);
        o.AddComponent<CarTarget>();
    }

    private static Material Glow(string name, Rgba color) =>
        new(name) { Shader = Shaders.Unlit, BaseColor = color, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent };

    /// <summary>A light beam: a cone from the origin along +z, fading by its additive colour.</summary>
    private static SceneObject Beam(World world, SceneObject parent, Material material, float length, float radius)
    {
        var b = new ModelBuilder("beam");
        b.Push(Vector3.Zero, 0f, 90f);
        b.Cylinder(material, Vector3.Zero, 0.12f, length, Rgba.White, segments: 12, topRadius: radius, caps: false);
        b.Pop();
        var o = world.CreateObject("Beam", parent);
        b.Build().AddRenderers(o);
        return o;
    }

    private static void Helicopter(World world, KitMaterials kit, SceneObject root, Vector3 centre, Vector2 radius)
    {
        var heli = world.CreateObject(HelicopterName, root);
        heli.SetActive(false);
        heli.Transform.Position = centre;
        // The patrol: a loop over the yard, hovering on its far and near sides.
        var route = world.CreateObject("Patrol route", root);
        route.Transform.Position = centre;
        var spline = route.AddComponent<SplineContainer>();
        spline.Closed = true;
        var points = new Vector3[8];
        for (var i = 0; i < points.Length; i++)
        {
            var a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Sin(a) * radius.X, 0f, MathF.Cos(a) * radius.Y);
        }
        spline.SetPoints(points);
        var animate = heli.AddComponent<SplineAnimate>();
        animate.Container = spline;
        animate.Duration = 44f;

        var body = world.CreateObject("Body", heli);
        var model = new ModelBuilder("helicopter");
        var white = new Rgba(236, 238, 242);
        var blue = new Rgba(30, 60, 140);
        model.Box(kit.Paint, new Vector3(0, 0, 0), new Vector3(1.8f, 1.7f, 4f), white);
        model.Box(kit.Paint, new Vector3(0, -0.35f, 0.1f), new Vector3(1.84f, 0.5f, 4.04f), blue);
        model.Box(kit.Glass, new Vector3(0, 0.2f, 1.9f), new Vector3(1.5f, 1f, 0.5f), new Rgba(120, 170, 210));
        model.Box(kit.Paint, new Vector3(0, 0.3f, -3.6f), new Vector3(0.4f, 0.4f, 3.6f), white);
        model.Box(kit.Paint, new Vector3(0, 0.9f, -5.2f), new Vector3(0.12f, 1.3f, 0.8f), blue);
        model.Box(kit.Metal, new Vector3(-0.7f, -1.05f, 0), new Vector3(0.1f, 0.1f, 3.4f), new Rgba(60, 60, 66));
        model.Box(kit.Metal, new Vector3(0.7f, -1.05f, 0), new Vector3(0.1f, 0.1f, 3.4f), new Rgba(60, 60, 66));
        model.Box(kit.Metal, new Vector3(0, 1.0f, 0), new Vector3(0.3f, 0.3f, 0.3f), new Rgba(60, 60, 66));
        model.Build().AddRenderers(body);
        var rotor = world.CreateObject("Rotor", body);
        rotor.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var blades = new ModelBuilder("rotor");
        blades.Box(kit.Metal, Vector3.Zero, new Vector3(9f, 0.05f, 0.35f), new Rgba(40, 40, 44));
        blades.Box(kit.Metal, Vector3.Zero, new Vector3(0.35f, 0.05f, 9f), new Rgba(40, 40, 44));
        blades.Build().AddRenderers(rotor);
        rotor.Transform.LocalRotateBy(new Vector3(0, 360f, 0), 0.25f).SetEase(Ease.Linear).SetLoops(-1);

        // The searchlight under the nose: its joint, beam and the light where the beam meets the ground.
        var pivot = world.CreateObject("Searchlight", body);
        pivot.Transform.LocalPosition = new Vector3(0, -1f, 1.8f);
        pivot.Transform.LocalRotation = MathEx.FromEulerDegrees(55f, 0f, 0f);
        Beam(world, pivot, Glow("searchlight beam", new Rgba(70, 68, 52)), 18f, 1.8f);
        var spot = world.CreateObject("Spot", pivot);
        spot.Transform.LocalPosition = new Vector3(0, 0, 16f);
        var light = spot.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 246, 210);
        light.Intensity = 2.2f;
        light.Range = 8f;
        var searchlight = heli.AddComponent<HelicopterSpotlightController>();
        searchlight.spotLight = light;
        searchlight.spotPivot = pivot.Transform;
        searchlight.helicopterBody = body.Transform;
        // It flies low over the scene: the lamp reaches further up and the cars are nearer.
        searchlight.minSelectDistance = 8f;
        searchlight.minLocalPitch = 15f;

        // A rope ladder that swings as the helicopter turns and stops.
        var ladder = world.CreateObject("Rope ladder", body);
        ladder.Transform.LocalPosition = new Vector3(0.9f, -1f, -0.4f);
        var rungs = new ModelBuilder("ladder");
        rungs.Box(kit.Cloth, new Vector3(-0.25f, -1.8f, 0), new Vector3(0.05f, 3.6f, 0.05f), new Rgba(150, 120, 80));
        rungs.Box(kit.Cloth, new Vector3(0.25f, -1.8f, 0), new Vector3(0.05f, 3.6f, 0.05f), new Rgba(150, 120, 80));
        for (var i = 0; i < 7; i++) rungs.Box(kit.Wood, new Vector3(0, -0.4f - i * 0.5f, 0), new Vector3(0.55f, 0.05f, 0.06f), new Rgba(120, 90, 60));
        rungs.Build().AddRenderers(ladder);
        var swing = ladder.AddComponent<JiggleHinge>();
        swing.boneAxis = -Vector3.UnitY;
        swing.length = 3.6f;
        swing.maxConeAngle = 35f;
        swing.stiffness = 40f;
        swing.damping = 1.5f;
        swing.gravityInfluence = 0.3f;

        // Exhaust while it flies, dust under it while it hovers.
        var exhaust = world.CreateObject("Exhaust", body);
        exhaust.Transform.LocalPosition = new Vector3(0, 0.7f, -1.6f);
        var smoke = Particles(exhaust, 14f, new Rgba(90, 90, 96, 150), (0.4f, 1.2f), (1f, 2.5f));
        var dust = world.CreateObject("Downwash", heli);
        dust.Transform.LocalPosition = new Vector3(0, -centre.Y + 0.2f, 0);
        var cloud = Particles(dust, 26f, new Rgba(170, 160, 140, 120), (0.8f, 2.4f), (1.5f, 3f));
        cloud.Shape = ParticleShape.Sphere;
        cloud.Radius = 3f;
        var stops = heli.AddComponent<SplineAnimateStops>();
        stops.stops = [new SplineAnimateStops.Stop(0f, 6f, 0.01f), new SplineAnimateStops.Stop(0.5f, 6f, 0.01f)];
        stops.easeOutSeconds = 2.5f;
        stops.easeInSeconds = 2.5f;
        stops.movingFxRoot = exhaust;
        stops.idleFxRoot = dust;
        heli.SetActive(true);
    }

    private static ParticleSystem Particles(SceneObject o, float rate, Rgba color, (float, float) speed, (float, float) size)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = rate;
        (p.StartLifetimeMin, p.StartLifetimeMax) = (1.2f, 2f);
        (p.StartSpeedMin, p.StartSpeedMax) = speed;
        (p.StartSizeMin, p.StartSizeMax) = size;
        p.SizeOverLifetime = (1f, 2.2f);
        p.StartColor = color;
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        return p;
    }

    private static void ClubSpotlights(World world, SceneObject root, params Vector3[] places)
    {
        var colours = new[] { new Rgba(150, 40, 130), new Rgba(40, 110, 150) };
        for (var i = 0; i < places.Length; i++)
        {
            var o = world.CreateObject("Club spotlight", root);
            o.Transform.Position = places[i];
            o.Transform.Rotation = MathEx.FromEulerDegrees(30f, 180f, 0f);
            Beam(world, o, Glow("club beam " + i, colours[i % colours.Length]), 8f, 1.3f);
            var sweep = o.AddComponent<ClubSpotlight>();
            sweep.yawRange = new Vector2(-40f, 40f);
            sweep.pitchRange = new Vector2(-15f, 15f);
            sweep.movementSpeed = 0.35f;
            sweep.smooth = 3f;
        }
    }

    public const string BarSignKey = "UIKIT_Street_BarSign";
    public const string BarSignWords = "BAR \u00B7 OPEN ALL NIGHT";
    public const string DoormanKey = "UIKIT_Street_Doorman";
    public const string DoormanWords = "Drinks inside. Trouble outside.";
    /// <summary>The bar's front, which its sign hangs from: the line x = -6.6 of the back street's left row.</summary>
    public const float BarFrontX = -6.6f;
    /// <summary>The board's middle: a blade sign standing out from the bar's front over the pavement, its lower edge
    /// well over the heads (and the crates) passing under it.</summary>
    public static Vector3 BarSignPosition => new(BarFrontX + 0.12f + BarSignSize.X / BarSignUnitsPerMetre * 0.5f, 3.7f, -9f);
    /// <summary>Canvas units per metre of the sign board: a board under four metres wide, over the pavement and the
    /// road's edge, wide enough for its words to read from the street's camera.</summary>
    public const float BarSignUnitsPerMetre = 190f;
    /// <summary>How far (degrees) the board leans back on its hangers, its face turned up towards the street's camera.</summary>
    public const float BarSignLean = 40f;
    // A couple of metres along the pavement from under the sign: his bubble pops up below the board on screen, never over it.
    public static readonly Vector3 BarDoormanPosition = new(-4.6f, 0f, -6.4f);

    /// <summary>Canvas units per metre of the signs and bubbles in the street.</summary>
    public const float CanvasUnitsPerMetre = 125f;

    /// <summary>The board's size in canvas units: wide enough for its words in either language.</summary>
    public static readonly Vector2 BarSignSize = new(700f, 104f);
    /// <summary>The widest line of words inside the board's frame, and the words' size when they fit it.</summary>
    public const float BarSignTextWidth = 660f;
    private const float BarSignFontSize = 56f;

    /// <summary>How near (metres) the player comes to the doorman for his bubble to pop up.</summary>
    public const float DoormanTalkRadius = 7f;

    /// <summary>
    /// The bar's sign: a blade sign fixed to the bar's front, a dark plate with a neon edge standing out over the
    /// pavement across the street's length, so its face is turned down the street to the camera, and leaning back on
    /// its hangers towards it. It hangs from an iron arm bolted to the wall. The words stand on it unlit from the start and light up one by one as the scene starts.
    /// </summary>
    private static void Sign(World world, SceneObject root, Vector3 position, string words)
    {
        var neon = Color.FromBytes(255, 120, 200);
        // The canvas's own rectangle places it in its parent's plane: the board hangs from a plain holder at the spot.
        var sign = world.CreateObject("Bar sign", root);
        sign.Transform.Position = position;
        var holder = world.CreateObject("Board holder", sign);
        holder.Transform.LocalScale = new Vector3(1f / BarSignUnitsPerMetre);
        holder.Transform.LocalRotation = MathEx.FromEulerDegrees(BarSignLean, 0f, 0f);
        var o = world.CreateObject("Board", holder);
        o.SetActive(false);
        var rect = UiBuild.Rect(o);
        rect.SizeDelta = BarSignSize;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        SignArm(sign, BarSignSize / BarSignUnitsPerMetre, position.X - BarFrontX);
        UiBuild.Bordered(o, Color.FromBytes(0x1A, 0x0E, 0x22, 0xF0), neon, 5f);

        // The unlit words size the line; the lit ones are typed over them from the same left edge.
        var unlit = UiBuild.Child(o, "Unlit");
        var unlitRect = UiBuild.Place(unlit, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarSignTextWidth, 80f));
        unlitRect.Pivot = new Vector2(0.5f, 0.5f);
        var dim = UiBuild.Text(unlit, words, BarSignFontSize, neon.WithAlpha(0.22f), TextAlignment.Left, wrap: false);
        dim.RichText = false;
        unlit.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var lit = UiBuild.Child(unlit, "Lit");
        UiBuild.Fill(lit);
        var label = UiBuild.Text(lit, string.Empty, BarSignFontSize, neon, TextAlignment.Left, wrap: false);
        label.RichText = false;

        var typer = o.AddComponent<TypewriterEffect>();
        typer.textComponent = label;
        typer.fullText = words;
        typer.startDelay = 1f;
        typer.typingSpeed = 0.12f;
        o.AddComponent<StreetWords>().Set(BarSignKey, words, shown =>
        {
            // Longer words (another language's) shrink to the board's frame on one line.
            dim.FontSize = BarSignFontSize;
            dim.Text = shown;
            var width = dim.GetPreferredSize().X;
            if (width > BarSignTextWidth) dim.FontSize = BarSignFontSize * BarSignTextWidth / width;
            label.FontSize = dim.FontSize;
            typer.SetText(shown);
        });
        o.SetActive(true);
    }

    private static readonly Material SignIron = new("sign iron") { BaseColor = new Rgba(38, 36, 42) };

    /// <summary>
    /// The iron that holds a blade sign of <paramref name="size"/> (metres) to the wall <paramref name="fromWall"/>
    /// metres from its middle: an arm from the wall along the board's top, two hangers down to the board, and a plate
    /// bolted to the wall.
    /// </summary>
    private static void SignArm(SceneObject holder, Vector2 size, float fromWall)
    {
        void Iron(string name, Vector3 at, Vector3 scale)
        {
            var o = holder.CreateChild(name);
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = scale;
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            r.Material = SignIron;
            r.IsStatic = true;
        }
        var top = size.Y * 0.5f;
        var length = fromWall + size.X * 0.5f + 0.08f;
        Iron("Arm", new Vector3(-fromWall + length * 0.5f, top + 0.16f, 0f), new Vector3(length, 0.07f, 0.07f));
        Iron("Wall plate", new Vector3(-fromWall + 0.03f, top + 0.05f, 0f), new Vector3(0.06f, 0.42f, 0.22f));
        foreach (var x in new[] { -size.X * 0.38f, size.X * 0.38f })
            Iron("Hanger", new Vector3(x, top + 0.07f, 0f), new Vector3(0.035f, 0.16f, 0.035f));
    }

    /// <summary>The bar's doorman at its door, with a speech bubble over his head that pops up while the player is near.</summary>
    private static void Doorman(World world, KitMaterials kit, SceneObject root, Transform player, Vector3 position, string words)
    {
        var rig = Characters.Spawn(world, kit, StreetPeople.Resident(3), position, 150f, root);
        rig.Root.Name = "Bar doorman";
        // The bubble pops between scale 0 and 1 on its canvas; the holder turns canvas units into metres.
        var bubbleRoot = world.CreateObject("Doorman bubble", rig.Root);
        bubbleRoot.Transform.LocalPosition = new Vector3(0f, 2.55f, 0f);
        bubbleRoot.Transform.LocalScale = new Vector3(1f / CanvasUnitsPerMetre);
        var bubble = bubbleRoot.AddComponent<BubbleTxt>();

        var o = world.CreateObject("Canvas", bubbleRoot);
        o.Transform.LocalScale = Vector3.Zero;
        var rect = UiBuild.Rect(o);
        rect.SizeDelta = new Vector2(420f, 96f);
        rect.Pivot = new Vector2(0.5f, 0f);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Enabled = false;
        o.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiBuild.Bordered(o, Color.White, Color.FromBytes(0x14, 0x14, 0x18), 4f);
        var tail = UiBuild.Child(o, "Tail");
        UiBuild.Place(tail, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(26f, 26f));
        UiBuild.Panel(tail, Color.White, raycast: false);
        tail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        tail.Transform.SiblingIndex = 0;
        var textObject = UiBuild.Child(o, "Text");
        UiBuild.Fill(textObject, 12f);
        var text = UiBuild.Text(textObject, string.Empty, 30f, Color.FromBytes(0x14, 0x14, 0x18), TextAlignment.Center);
        text.RichText = false;

        bubble.Canvas = canvas;
        bubble.Txt = text;
        bubble.SetTxt(words);
        bubbleRoot.AddComponent<StreetWords>().Set(DoormanKey, words, bubble.SetTxt);
        var talk = bubbleRoot.AddComponent<TalkWhenNear>();
        talk.Bubble = bubble;
        talk.Listener = player;
        talk.Radius = DoormanTalkRadius;
    }
}

/// <summary>Shows a speech bubble while a listener is within a radius of it and hides it again once they have gone.</summary>
public sealed class TalkWhenNear : Component
{
    public BubbleTxt? Bubble { get; set; }
    public Transform? Listener { get; set; }
    public float Radius { get; set; } = 6f;

    protected override void Update()
    {
        if (Bubble == null || Listener is not { SceneObject.IsDestroyed: false } listener) return;
        var offset = listener.Position - Transform.Position;
        offset.Y = 0f;
        var near = offset.LengthSquared() <= Radius * Radius;
        if (near && !Bubble.IsShowed) Bubble.ShowPanel();
        else if (!near && Bubble.IsShowed) Bubble.HidePanel();
    }
}

/// <summary>
/// Puts a text key's words into the sign or speech bubble it sits on in the player's language, as the scene starts and
/// again whenever the texts change (a switch of language); the English words stay where no table has the key.
/// </summary>
public sealed class StreetWords : Component
{
    private ILocalizationService _localization = null!;
    private string _key = string.Empty;
    private string _english = string.Empty;
    private Action<string>? _show;

    public void Inject(ILocalizationService localization) => _localization = localization;

    public StreetWords Set(string key, string english, Action<string> show)
    {
        _key = key;
        _english = english;
        _show = show;
        return this;
    }

    /// <summary>The key's text in the player's language, or the English words.</summary>
    public string Words
    {
        get
        {
            var text = _localization.Translate(_key);
            return string.IsNullOrEmpty(text) || text == _key ? _english : text;
        }
    }

    protected override void Start()
    {
        Show();
        _localization.OnUpdated += Show;
    }

    protected override void OnDestroy()
    {
        _localization.OnUpdated -= Show;
    }

    private void Show() => _show?.Invoke(Words);
}

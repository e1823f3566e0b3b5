/*
 * Builds the battle arena in code: cameras, yard, pots and enemy spots, interface, fader and
 * finishers, all wired into one BattleView that is bound in the scene's container as the last
 * step. BuildPlayground wraps Build, binding the test services before it and adding the test
 * objects after it. The player's side lies at negative z, where the cameras also stand, and the
 * enemies' side at positive z. Character and battle services are looked up in the world and may be
 * absent, in which case the arena is still built, but without the figures and finishers that
 * depend on them.
 */
using Orv.BattlerPlayground;
using System.Numerics;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Finisher;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;
using Color = Orv.Engine.Ui.Color;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>
/// The scene squad battles are played in: a back yard between the backs of buildings, lit by a low sun. Five pots for
/// the player's squad on the near side, five spots for the enemies on the far side, the battle view with its
/// instantiator, HP bars, finishers and ultra fader, two camera views (placement, battle) and the battle's screens.
/// </summary>
public static class BattleArenaScene
{
    public const string Name = "BattleArena";

    /// <summary>
    /// Made once for the process and pairs the name with Build as a delegate, so creating the
    /// definition does not itself build anything.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>The battle test scene: the arena with the test scene's installer, state and hero builder.</summary>
    public const string PlaygroundName = "BattlePlayground";

    public static SceneDefinition PlaygroundDefinition { get; } = new(PlaygroundName, BuildPlayground);

    /// <summary>The pots' standing points (slots 1 to 5) and the enemies' spots, as the battle locations give them.</summary>
    public static readonly Vector3[] PlayerSpots = [new(-2f, 0f, -6f), new(2f, 0f, -6f), new(-4f, 0f, -10f), new(0f, 0f, -10f), new(4f, 0f, -10f)];
    /// <summary>
    /// Mirrors PlayerSpots across z = 0, index by index: two in front at a distance of 6 and three
    /// behind at 10. The order is meaningful, since index 0 becomes "Pot1" or "EnemySpot1".
    /// </summary>
    public static readonly Vector3[] EnemySpots = [new(-2f, 0f, 6f), new(2f, 0f, 6f), new(-4f, 0f, 10f), new(0f, 0f, 10f), new(4f, 0f, 10f)];

    /// <summary>
    /// The arena as the battle test scene: its fakes are bound in the scene's container before anything of the scene
    /// is made; the level comes from the bound <see cref="BattlePlaygroundOptions"/> (level 1 without them).
    /// </summary>
    public static void BuildPlayground(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        PlaygroundInstaller.InstallBindings(scene);
        Build(scene);
        var playground = scene.CreateObject("Playground");
        var installer = playground.AddComponent<PlaygroundInstaller>();
        // When no options are bound the installer keeps the level it has by default.
        if (scene.Container.TryResolve<BattlePlaygroundOptions>(out var options)) installer.BattlerLevel = options.BattlerLevel;
        var state = playground.AddComponent<PlaygroundState>();
        var builder = playground.CreateChild("HeroBuilder").AddComponent<HeroBuilder>();
        // The two attacks are components of the same type, so each gets a child object of its own
        // and the builder can tell them apart by field.
        builder.DefaultAttack = builder.SceneObject.CreateChild("DefaultAttack").AddComponent<Attack>();
        builder.UltraAttack = builder.SceneObject.CreateChild("UltraAttack").AddComponent<Attack>();
        // The cross-references are set only once all three components exist, so code that runs
        // during AddComponent cannot count on them.
        installer.State = state;
        installer.HeroBuilder = builder;
        state.HeroBuilder = builder;
    }

    /// <summary>
    /// Makes the parts first and joins them at the end. The main camera has to exist before the
    /// numbers, bars and fader that refer to it, and the letterbox before the finisher player that
    /// shows it. One set of kit materials serves figures, pots, aura and finishers.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;
        var kit = new KitMaterials();
        RegisterFigures(world, kit);

        var camera = scene.CreateObject("BattleCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 14f, -23f);
        camera.Transform.LookAt(new Vector3(0, 0, 0));
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = new Rgba(138, 164, 196);
        cam.FieldOfView = 40;
        var brain = camera.AddComponent<CameraBrain>();
        // The general blend between views takes 1.2 seconds; a finisher's shot brings its own
        // shorter one.
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1.2f);
        // A second camera that draws only the RenderAbove layer, at a higher depth, so that
        // figures moved to that layer stay bright over the dimmed screen. As a child it follows
        // the main camera. It stays disabled until it is needed.
        var above = camera.CreateChild("AboveOverlay").AddComponent<Camera>();
        above.AboveScreenOverlay = true;
        // The mask is a set of bits, so the layer's index is shifted into place; index 3, for
        // instance, would give 8. The fader's OverrideLayer must name the same layer, or what it
        // lifts would not be drawn here.
        above.CullingMask = 1 << Layers.RenderAbove;
        above.FieldOfView = 40;
        above.Depth = 10;
        above.Enabled = false;

        var preBattle = View(scene, "PreBattleView", new Vector3(0f, 9f, -25.5f), new Vector3(0f, 0f, -6f), 42f);
        var battle = View(scene, "BattleView3D", new Vector3(0f, 10.5f, -15.5f), new Vector3(0f, 0f, 0.8f), 40f);
        // Both views have priority 10, so which one is live depends on which object is active. The
        // battle starts in placement, so this one is switched off.
        battle.SetActive(false);

        Yard(scene);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);
        Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, Orv.AudioSystem.Abstractions.SoundIds.Music.SquadBattle);

        // Fighters and effects have parents of their own so that a finisher can hide them all at
        // once. The finisher's own performer is not under either, and so stays visible.
        var characters = scene.CreateObject("Characters");
        var effects = scene.CreateObject("FieldEffects");

        var pots = new List<BattlePotView>();
        // Slots count from 1 while the array counts from 0, so PlayerSpots[0] becomes slot 1.
        for (var i = 0; i < PlayerSpots.Length; i++) pots.Add(Pot(scene, kit, i + 1, PlayerSpots[i]));
        var spots = new List<Transform>();
        for (var i = 0; i < EnemySpots.Length; i++)
        {
            var spot = scene.CreateObject("EnemySpot" + (i + 1));
            spot.Transform.Position = EnemySpots[i];
            // Half a turn about the vertical axis, so that enemies look towards negative z and
            // face the squad.
            spot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            spots.Add(spot.Transform);
        }

        var ui = scene.CreateObject("BattleUi");
        UiBuild.Rect(ui).Stretch();
        // Sizes in the interface code below are in units of this 1280 by 720 reference, not in
        // screen pixels.
        ui.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        ui.AddComponent<Canvas>().SortingOrder = 5;
        // Portraits get a lookup function and not a list, so templates are resolved when a
        // portrait is asked for.
        var portraits = new BattlePortraits(world, FindTemplate(world));
        var preHud = BattleHudTemplates.PreBattleHud(ui, portraits);
        var hud = BattleHudTemplates.BattleHud(ui, portraits);
        var numbers = BattleHudTemplates.Numbers(ui);
        // Numbers and HP bars are given the same camera, so both are placed against the same view
        // of the fighters.
        numbers.Camera = cam;
        var letterbox = Letterbox(ui);

        var viewObject = scene.CreateObject("BattleView");
        var view = viewObject.AddComponent<Orv.BattleService.Runtime.BattleView.BattleView>();
        var instantiator = viewObject.AddComponent<BattleCharactersInstantiator>();
        instantiator.CharacterParent = characters.Transform;
        instantiator.EffectParent = effects.Transform;
        var bars = viewObject.AddComponent<BattleObjectUIBarDirector>();
        bars.Camera = cam;
        bars.UIBarPrototype = BattleHudTemplates.UiBar();
        instantiator.UIBarsDirector = bars;
        // A number rising over a melee keeps off every fighter's bar, not only its own.
        numbers.KeepClear = bars.AboveBars;
        var fader = viewObject.AddComponent<BattlerScreenFader>();
        fader.FullscreenMaterial = RenderSettings.Of(world);
        fader.OverlayCamera = above;
        fader.OverrideLayer = Layers.RenderAbove;
        // The dimming colour has an alpha of 190 out of 255, about three quarters. The curve set
        // next gives 0.5 at t = 0.1, 1 from 0.2 to 0.8, 0.5 at 0.9 and 0 at 1, so the screen is
        // clear again when the freeze ends.
        fader.TargetColor = new Rgba(8, 10, 26, 190);
        // Up in a fifth of the freeze, held, and gone again at its end.
        fader.Curve = t => t < 0.2f ? t / 0.2f : t > 0.8f ? (1f - t) / 0.2f : 1f;
        fader.Aura = UltraAura(scene, kit);
        (fader.Caption, fader.CaptionLabel) = UltraCaption(ui);

        var finishers = scene.CreateObject("Finishers");
        var player = finishers.AddComponent<FinisherPlayer>();
        player.Fader = letterbox;
        player.ObjectsToHide.Add(characters);
        player.ObjectsToHide.Add(effects);
        // One finisher is prepared for each playable hero, hidden, while the scene is built.
        // Without a character service the sequence is empty and none is made.
        foreach (var template in PlayableTemplates(world)) Finisher(scene, kit, finishers, template);

        // The view is filled in completely before it is bound below, so whoever resolves it from
        // the container gets one with its references set.
        view.PreBattleCamera = preBattle;
        view.BattleCamera = battle;
        view.PlayerPots = pots;
        view.EnemyCharactersPositions = spots;
        view.CharactersInstantiator = instantiator;
        view.UIBarsDirector = bars;
        view.FinisherPlayer = player;
        view.ScreenFader = fader;
        view.BattleHud = hud;
        view.PreBattleHud = preHud;
        view.FloatTextManager = numbers;
        view.Portraits = portraits;
        // The scene's battle view, for what drives the battle (the test scene's state, unattended runs).
        scene.Container.BindInstance(view);
    }

    /// <summary>
    /// Returns the object and not the camera component, because callers switch views by activating
    /// objects. The position must be set before LookAt, which works out the direction from it.
    /// </summary>
    private static SceneObject View(Scene scene, string name, Vector3 position, Vector3 lookAt, float fov)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var v = o.AddComponent<VirtualCamera>();
        v.FieldOfView = fov;
        v.Priority = 10;
        return o;
    }

    /// <summary>
    /// Null means that no character service is bound; each caller turns that into an empty or
    /// missing result of its own.
    /// </summary>
    private static ICharacterService? Characters(World world) =>
        world.Container.TryResolve<ICharacterService>(out var service) ? service : null;

    /// <summary>
    /// Returns a closure that looks up the service at each call. Playable heroes are searched first
    /// and win over a fielded character with the same asset id; null means that neither group has
    /// it.
    /// </summary>
    private static Func<string, ICharacterTemplate?> FindTemplate(World world) => assetId =>
    {
        var service = Characters(world);
        if (service == null) return null;
        foreach (var template in service.GetPlayableTemplates())
        {
            if (template.AssetId == assetId) return template;
        }
        // Reached only when no hero matched. The ids are gathered from all battle levels again on
        // each such call.
        foreach (var id in FieldedIds(world))
        {
            if (service.GetCharacterTemplate(id) is { } t && t.AssetId == assetId) return t;
        }
        return null;
    };

    private static IEnumerable<ICharacterTemplate> PlayableTemplates(World world) => Characters(world)?.GetPlayableTemplates() ?? [];

    /// <summary>The template ids the battle levels field as enemies and allies.</summary>
    private static IEnumerable<long> FieldedIds(World world)
    {
        // With no battle service there are no levels to read, so callers see no ids and work with
        // the playable heroes alone.
        if (!world.Container.TryResolve<IBattleService>(out var battles)) return [];
        // The same character may appear in many levels and on both sides; the set keeps one entry
        // per id.
        var ids = new HashSet<long>();
        foreach (var level in battles.GetAllBattleLevels())
        {
            foreach (var enemy in level.Enemies.Values) ids.Add(enemy.Id);
            foreach (var ally in level.Allies.Values) ids.Add(ally.Id);
        }
        return ids;
    }

    /// <summary>The figure of every hero and of every character a battle level fields, once per world.</summary>
    private static void RegisterFigures(World world, KitMaterials kit)
    {
        var service = Characters(world);
        if (service == null) return;
        // Copied into a new list because fielded characters are added below, and the service's own
        // collection must not grow with them.
        var templates = new List<ICharacterTemplate>(service.GetPlayableTemplates());
        foreach (var id in FieldedIds(world))
        {
            // Ids without a template are skipped. A hero that a level also fields ends up in the
            // list twice, as only the fielded ids are made distinct.
            if (service.GetCharacterTemplate(id) is { } t) templates.Add(t);
        }
        BattleFigures.Register(world.Catalogue, kit, templates);
    }

    /// <summary>A placement pot: a ring on the ground that lights up when it is the one the next hero goes to.</summary>
    private static BattlePotView Pot(Scene scene, KitMaterials kit, int slot, Vector3 at)
    {
        var o = scene.CreateObject("Pot" + slot);
        o.Transform.Position = at;
        var pot = o.AddComponent<BattlePotView>();
        var stand = o.CreateChild("Stand");
        // The stand has no offset, so the hero placed here stands at the pot's centre.
        pot.Position = stand.Transform;
        pot.InactiveView = Ring(o, kit, "Inactive", new Rgba(70, 78, 96), new Rgba(120, 130, 150), 1.05f);
        pot.ActiveView = Ring(o, kit, "Active", new Rgba(40, 170, 90), new Rgba(120, 255, 160), 1.15f);
        // Pots start unlit, and the rank marks below start hidden too, until the pot view shows
        // them.
        pot.ActiveView.SetActive(false);
        pot.BCharView = Ring(o, kit, "MarkB", new Rgba(60, 140, 240), new Rgba(60, 140, 240), 0.7f, 0.03f);
        pot.ACharView = Ring(o, kit, "MarkA", new Rgba(170, 90, 240), new Rgba(170, 90, 240), 0.7f, 0.03f);
        pot.SCharView = Ring(o, kit, "MarkS", new Rgba(255, 196, 40), new Rgba(255, 196, 40), 0.7f, 0.03f);
        foreach (var mark in new[] { pot.BCharView, pot.ACharView, pot.SCharView }) mark.SetActive(false);
        var number = o.CreateChild("Number");
        // Set 1.35 towards the cameras, which is outside the active ring's radius of 1.15, so the
        // ring does not cover the digit.
        number.Transform.LocalPosition = new Vector3(0f, 0.2f, -1.35f);
        var text = number.AddComponent<WorldText>();
        text.Text = slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Height = 0.45f;
        var collider = o.AddComponent<BoxCollider>();
        // With its centre at 1.2 the box reaches from the ground to 2.4, so a tap on a standing
        // hero counts as well as one on the ring. Neighbouring pots are 4 apart, so these 2.2 wide
        // boxes leave a gap of 1.8 and do not overlap.
        collider.Size = new Vector3(2.2f, 2.4f, 2.2f);
        collider.Center = new Vector3(0f, 1.2f, 0f);
        var input = o.AddComponent<BattlePotViewInputManager>();
        input.Collider = collider;
        pot.Input = input;
        return pot;
    }

    /// <summary>
    /// Builds a metal disc with a smaller glowing disc in it, so that the metal shows as a rim. A
    /// radius of 1.05 gives a face of about 0.9.
    /// </summary>
    private static SceneObject Ring(SceneObject parent, KitMaterials kit, string name, Rgba face, Rgba rim, float radius, float height = 0.06f)
    {
        var o = parent.CreateChild(name);
        var b = new ModelBuilder("pot " + name);
        // On the asphalt, whose top is 0.12 above the ground.
        b.Cylinder(kit.Metal, new Vector3(0f, 0.12f, 0f), radius, height, rim, 24);
        // The face starts 0.005 higher and is 0.01 taller than the rim, so its top stands 0.015
        // above it and the two surfaces do not flicker through each other.
        b.Cylinder(kit.Glow, new Vector3(0f, 0.125f, 0f), radius * 0.86f, height + 0.01f, face, 24);
        b.Build().AddRenderers(o);
        // Flat markers on the ground need no shadow.
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.CastShadows = false;
        return o;
    }

    /// <summary>The golden ring that glows under a hero while its ultra plays.</summary>
    private static SceneObject UltraAura(Scene scene, KitMaterials kit)
    {
        var aura = scene.CreateObject("UltraAura");
        Ring(aura, kit, "Outer", new Rgba(255, 214, 90), new Rgba(255, 150, 30), 1.35f, 0.04f);
        // The inner ring is 0.01 taller than the outer one, so its face lies above the outer face,
        // which reaches out to about 1.16 and would otherwise cover it.
        Ring(aura, kit, "Inner", new Rgba(255, 246, 200), new Rgba(255, 200, 60), 0.8f, 0.05f);
        aura.SetActive(false);
        return aura;
    }

    /// <summary>The band that names an ultra as it starts.</summary>
    private static (CanvasGroup Group, Label Label) UltraCaption(SceneObject canvas)
    {
        var root = UiBuild.Child(canvas, "UltraCaption");
        // A slim band just over the squad's panels, below where the fighters meet, so they stay in sight through it.
        UiBuild.Place(root, Kit.Bottom, new Vector2(0f, UltraCaptionAbovePanels), new Vector2(UltraCaptionWidth, UltraCaptionHeight), Kit.Bottom);
        var group = root.AddComponent<CanvasGroup>();
        // The band is only for show, so taps pass through it to the controls beneath.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        Kit.Box(root, "Band", Kit.Center, Vector2.Zero, new Vector2(UltraCaptionWidth, UltraCaptionHeight), Color.FromBytes(0x10, 0x12, 0x22, 0xA8));
        Kit.Box(root, "EdgeTop", Kit.Top, Vector2.Zero, new Vector2(UltraCaptionWidth, 3f), GamePalette.Gold, pivot: Kit.Top);
        Kit.Box(root, "EdgeBottom", Kit.Bottom, Vector2.Zero, new Vector2(UltraCaptionWidth, 3f), GamePalette.Gold, pivot: Kit.Bottom);
        // The text box is 480 by 42: the 6 taken from the height keeps the name clear of the two
        // gold edges, each 3 high. The fader receives this label along with the group.
        var label = Kit.Text(root, "Name", "HERO_ability_type_ultra", 30f, GamePalette.Gold, Kit.Center, Vector2.Zero, new Vector2(UltraCaptionWidth - 40f, UltraCaptionHeight - 6f), bold: true);
        root.SetActive(false);
        return (group, label);
    }

    /// <summary>The ultra's band: its size, and how high its lower edge stands over the screen's bottom (over the squad's panels).</summary>
    public const float UltraCaptionWidth = 520f;
    public const float UltraCaptionHeight = 48f;
    /// <summary>
    /// The band thus covers heights 192 to 240 of the 720 reference units. If the squad's panels
    /// grow taller, this value has to grow with them.
    /// </summary>
    public const float UltraCaptionAbovePanels = 192f;

    /// <summary>The cinema bars of a finisher.</summary>
    private static SceneObject Letterbox(SceneObject canvas)
    {
        var root = UiBuild.Child(canvas, "FinisherLetterbox");
        UiBuild.Fill(root);
        // At 2400 wide the bars reach well past the 1280 reference width, so wider screens are
        // covered too. Two bars of 90 leave 540 of the 720 units for the picture.
        Kit.Box(root, "Top", Kit.Top, Vector2.Zero, new Vector2(2400f, 90f), Color.Black, pivot: Kit.Top);
        Kit.Box(root, "Bottom", Kit.Bottom, Vector2.Zero, new Vector2(2400f, 90f), Color.Black, pivot: Kit.Bottom);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A hero's finisher: on a stage in the middle of the yard the hero's own figure delivers its ultra to the victim
    /// on the anchor, under a close camera; the timeline's cues hit the victim and fell it.
    /// </summary>
    private static void Finisher(Scene scene, KitMaterials kit, SceneObject parent, ICharacterTemplate template)
    {
        var o = parent.CreateChild("Finisher " + template.AssetId);
        o.Transform.Position = new Vector3(0f, 0f, 0f);
        var finisher = o.AddComponent<Finisher>();
        // Ties the cutscene to its hero. Apart from the parent object this is the only link to the
        // finisher player made here.
        finisher.CharacterId = template.Id;
        var anchor = o.CreateChild("Victim");
        // The victim stands at z = 1.4 and is turned to face the performer at -0.6, so the blow is
        // played across a distance of 2.
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 1.4f);
        anchor.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        finisher.TargetTransform = anchor.Transform;
        var look = BattleFigures.LookOf(template);
        var figureKit = FigureKit.Of(look);
        var performer = HeroFigures.Spawn(scene.World, kit, look, new Vector3(0f, 0f, -0.6f), 0f, o);
        performer.Root.Name = "Performer";
        // The spawned figure must carry an Animator on its root; the timeline below holds on to
        // this instance.
        var animator = performer.Root.GetComponent<Animator>()!;
        // Replaces the figure's battle controller with three states that hold real clips and have
        // no transitions or parameters, so only the timeline changes the state. The names "Finish"
        // and "Win" must match those in the timeline's clips.
        var controller = new AnimatorController("Finisher " + template.AssetId);
        var layer = controller.AddLayer(BattleAnimations.LayerName);
        var clips = BattleAnimations.Clips(figureKit.Style);
        layer.DefaultState = layer.AddState("Idle", clips.First(c => c.Type == AnimationType.Idle).Clip);
        layer.AddState("Finish", clips.First(c => c.Type == AnimationType.UltraAttack).Clip);
        layer.AddState("Win", clips.First(c => c.Type == AnimationType.Win).Clip);
        animator.Controller = controller;
        // The performer and the shot stay hidden until the activation track switches them on.
        performer.Root.SetActive(false);

        var shot = o.CreateChild("Shot");
        shot.Transform.LocalPosition = new Vector3(3.4f, 1.7f, -2.4f);
        // Aims between the two figures at a height of 1. The finisher's position is added because
        // LookAt takes a world point, while the offsets are local.
        shot.Transform.LookAt(o.Transform.Position + new Vector3(0f, 1.0f, 0.5f));
        var vcam = shot.AddComponent<VirtualCamera>();
        // Outranks the two scene views at 10, so the shot takes over as soon as it is active and
        // gives way when it is switched off.
        vcam.Priority = 50;
        vcam.FieldOfView = 38f;
        vcam.BlendIn = new CameraBlend(CameraBlendStyle.EaseInOut, 0.35f);
        shot.SetActive(false);

        var cutscene = o.AddComponent<Cutscene>();
        cutscene.Duration = 2.8f;
        var activation = cutscene.AddTrack("Activation", CutsceneTrackKind.Activation);
        // Both activation clips last the full 2.8 seconds of the cutscene; a change to its
        // duration has to be made here as well.
        activation.Add(new ActivationClip { Target = performer.Root, Start = 0f, Duration = 2.8f });
        activation.Add(new ActivationClip { Target = shot, Start = 0f, Duration = 2.8f });
        var animation = cutscene.AddTrack("Animation", CutsceneTrackKind.Animation);
        // The ultra runs from 0.25 to 1.75 and "Win" from 1.9 to 2.8, the end of the cutscene. The
        // 0.25 lead-in is repeated in the cues below and must be changed in all of them together.
        animation.Add(new AnimatorStateClip { Target = animator, State = "Finish", Start = 0.25f, Duration = BattleAnimations.UltraAttackLength });
        animation.Add(new AnimatorStateClip { Target = animator, State = "Win", Start = 1.9f, Duration = 0.9f });
        var cues = cutscene.AddTrack("Cues", CutsceneTrackKind.Custom);
        // Adds the lead-in to each hit time of the ultra clip, giving cues at 0.45, 0.75 and 1.05,
        // when the strike poses are reached.
        foreach (var hit in BattleAnimations.UltraHitTimes)
            cues.Add(new CustomClip { Start = 0.25f + hit, Duration = 0.05f, Entered = _ => finisher.PlayHit() });
        // The victim falls 0.15 after the last hit, at 0.25 + 0.8 + 0.15 = 1.2, while the
        // performer is still finishing the move.
        cues.Add(new CustomClip { Start = 0.25f + BattleAnimations.UltraHitTimes[^1] + 0.15f, Duration = 0.05f, Entered = _ => finisher.PlayDeath() });
        finisher.CutsceneDirector = cutscene;
        finisher.Sfx.Reference = Orv.Engine.Audio.BuiltInSounds.Whoosh;
        // Switched off only after everything is set up, so the finisher lies dormant until it is
        // played.
        o.SetActive(false);
    }

    private static void Yard(Scene scene)
    {
        var world = scene.World;
        LightingPreset.Yard.Apply(scene);
        // Render settings belong to the world and not to the scene, and the fader works on the
        // same object, so the overlay is set to fully transparent at the start of each battle.
        RenderSettings.Of(world).ScreenOverlay = new Rgba(0, 0, 0, 0);

        var yard = scene.CreateObject("Yard");
        foreach (var (model, at, yaw) in Scenery()) model.Spawn(world, at, yaw, yard, isStatic: true);
    }

    /// <summary>The yard's models with where they stand, built with the scene so that nothing of it outlives the battle.</summary>
    private static List<(Model Model, Vector3 At, float Yaw)> Scenery()
    {
        var kit = new KitMaterials();
        // The ground is shifted by 1 in z, so its 36 by 32 base covers x from -18 to 18 and z from
        // -15 to 17, with all ten fighting spots inside.
        var items = new List<(Model, Vector3, float)> { (Ground(kit), new Vector3(0, 0, 1f), 0f) };

        // The backs of the buildings around the yard.
        var backs = new (BuildingKind Kind, float X, float Z, float Yaw)[]
        {
            (BuildingKind.Warehouse, -11f, 24f, 180f), (BuildingKind.Apartment, 3f, 25f, 180f), (BuildingKind.Garage, 15f, 23f, 180f),
            (BuildingKind.Bar, -23f, 8f, 90f), (BuildingKind.Apartment, 23f, 10f, 270f), (BuildingKind.Shop, -23f, -5f, 90f),
            (BuildingKind.Office, 26f, -4f, 270f),
        };
        // The buildings close three sides only. The near side stays open because the cameras look
        // in from there.
        foreach (var (kind, x, z, yaw) in backs) items.Add((Buildings.Create(kit, kind, 2), new Vector3(x, 0, z), yaw));

        // One crate model is built and placed five times. The turn is derived from x, so crates
        // look unevenly stacked but the same in each battle: x = -14.5 gives -246.5 degrees.
        var crate = Props.Crate(kit);
        foreach (var (x, z) in new[] { (-14.5f, 14f), (-13.6f, 14.5f), (-14.1f, 13.2f), (13.5f, -9f), (14.3f, -8.4f) })
            items.Add((crate, new Vector3(x, 0, z), x * 17f));
        items.Add((Props.Barrier(kit, 3f), new Vector3(9f, 0, 15f), 10f));
        items.Add((Props.TrashCan(kit), new Vector3(-15.5f, 0, -6f), 0f));
        items.Add((Props.TrashCan(kit, new Rgba(70, 110, 80)), new Vector3(-15.5f, 0, -4.8f), 20f));
        // Both lamps share a model and are turned by 90 and 270 degrees, so they face each other
        // across the yard.
        var lamp = Props.Lamp(kit);
        items.Add((lamp, new Vector3(-16f, 0, 4f), 90f));
        items.Add((lamp, new Vector3(16f, 0, 4f), 270f));
        items.Add((Props.Tree(kit, 5f, 2), new Vector3(17f, 0, 17f), 30f));
        items.Add((Props.Tree(kit, 4.4f, 3), new Vector3(-18f, 0, -12f), 80f));
        return items;
    }

    /// <summary>The yard's floor: worn asphalt with a paved rim, and a faded line between the two sides.</summary>
    private static Model Ground(KitMaterials kit)
    {
        var b = new ModelBuilder("battle yard") { UvScale = 3f };
        b.Block(kit.Pavement, Vector3.Zero, new Vector3(36f, 0.1f, 32f), new Rgba(170, 166, 158));
        // Lies on the paving, whose top is at 0.1, and is 0.02 thick, so the surface is at 0.12.
        // The pot rings and the aura are built at that height, so a change here must be made in
        // Ring as well.
        b.Block(kit.Asphalt, new Vector3(0, 0.1f, 0), new Vector3(31f, 0.02f, 27f), new Rgba(128, 128, 134));
        var paint = new Rgba(214, 206, 170);
        // The line floats 0.01 above the asphalt so that the two do not flicker. Its centre is z =
        // 0 in the model, which becomes z = 1 in the scene because of the ground's shift.
        b.Quad(kit.Paint, new Vector3(-14f, 0.13f, -0.12f), new Vector3(-14f, 0.13f, 0.12f), new Vector3(14f, 0.13f, 0.12f), new Vector3(14f, 0.13f, -0.12f), paint);
        return b.Build();
    }
}

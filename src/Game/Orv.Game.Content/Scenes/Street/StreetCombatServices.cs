/*
 * Wires the mob, loot, pedestrian and HUD overlay services of a street scene into its container.
 * Install does this in one pass: it creates host objects, adds components or plain services, and
 * binds each instance under the types others resolve, with the mob factory last because it takes
 * the templates and the HUD panels. One loot catalogue instance is shared by the id provider, the
 * storage and the container binding. The loot views are static templates, built once from static
 * models and registered with the view factory by loot id.
 */
using System.Numerics;
using Orv.CharacterService.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Combat.CombatLootId;
using Orv.Combat.Fader;
using Orv.Combat.LowHpWidget;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Pedestrians;
using Orv.Combat.SkipCutscenes;
using Orv.Combat.SkipCutscenes.Analytics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.DirectControlMissionLoot.Runtime.LootCollectAppliers;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.Pedestrians.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The street mission's mob and loot services, bound in the scene's container: the state catalogue, the mob factory
/// (<see cref="IStreetMobFactory"/>), the pedestrians and their combat watch (<see cref="IStreetCombatWatch"/>), the
/// combat loot catalogue, storage and service with the loot views (cash and med kits), and the HUD's fader, low-health
/// pulse and cut-scene skip button.
/// </summary>
public static class StreetCombatServices
{
    public const string CashLootId = CombatLootIds.CASH;
    public const string MedKitLootId = CombatLootIds.MED_KIT;

    /// <summary>The catalogue of the street's loot: cash is the material of id 1 (paid within the mission's limits), med kits heal.</summary>
    public static CombatLootCatalog LootCatalog()
    {
        // Returns a new catalogue on each call, so Install can add the consumables to its own
        // without changing anyone else's. Only cash gets an entry here; the med kit is known by
        // its id and its view.
        var catalog = new CombatLootCatalog();
        catalog.CritLoot.Add(new CombatLootCatalog.CritEntry(CashLootId, "material", 1));
        return catalog;
    }

    /// <summary>
    /// Call it after MobProvider and ICombatDataProvider are bound, since both are resolved here
    /// with no fallback. The inventory, the combat templates and the character service are optional
    /// and are looked up with TryResolve.
    /// </summary>
    public static void Install(Scene scene, StreetPlayerParts player, StreetHudParts hud, SceneObject actors)
    {
        var c = scene.Container;
        var world = scene.World;
        var services = scene.CreateObject("MobServices");

        var states = services.AddComponent<MobStateIdDataProvider>();
        // Reviving is listed with Death, so a mob that is getting up again still counts as being
        // in a death state for code that asks by these lists.
        states.StateIds.DeathStates.AddRange([MobStateIds.Death, MobStateIds.Reviving]);
        states.StateIds.AttackStates.AddRange([MobStateIds.Attack, MobStateIds.UltimateAttack, MobStateIds.ActAttack1, MobStateIds.ActAttack2]);
        c.Bind<MobStateIdDataProvider>().FromInstance(states);

        // Loot: catalogue, storage, views.
        var catalog = LootCatalog();
        // Without a bound inventory the catalogue keeps only its cash entry. This runs before the
        // catalogue is given to the provider, the container and the storage, so they receive it
        // already complete.
        if (c.TryResolve<Orv.Inventory.Abstractions.IInventory>(out var inventory)) StreetConsumables.AddTo(catalog, inventory);
        services.AddComponent<CombatLootIdDataProvider>().LootIds = catalog;
        c.Bind<ICombatLootCatalog>().FromInstance(catalog);
        var storage = new LootStorage();
        // The storage is created with new, not by the container, so its dependency is passed by
        // hand. It must be the same catalogue that is bound above.
        storage.Inject(catalog);
        c.Bind<ILootStorage>().FromInstance(storage);
        StreetLootHandOver.AddTo(scene);
        var loot = scene.CreateObject("Loot");
        var factory = loot.AddComponent<LootViewFactory>();
        // The factory pairs a loot id with a template. A new kind of loot that needs its own look
        // needs an entry here.
        factory.Views.Add(new LootViewFactory.ViewEntry(CashLootId, CashView));
        factory.Views.Add(new LootViewFactory.ViewEntry(MedKitLootId, MedKitView));
        c.Bind<LootViewFactory>().FromInstance(factory);
        var pool = loot.AddComponent<LootViewPool>();
        c.Bind<ILootViewPool>().FromInstance(pool);
        var positioner = loot.AddComponent<LootViewPositioner>();
        c.Bind<ILootViewPositioner>().FromInstance(positioner);
        var service = loot.AddComponent<LootService>();
        service.DefaultLootViewConfig = DefaultLootView;
        c.Bind<ILootService>().FromInstance(service);

        // Pedestrians and the combat they react to.
        var combat = new PedestriansCombatService(c.Resolve<MobProvider>(), player.Player, states);
        c.Bind<PedestriansCombatService>().FromInstance(combat);
        var pedestrians = services.AddComponent<PedestriansService>();
        c.Bind<PedestriansService>().FromInstance(pedestrians);
        c.Bind<IPedestriansService>().FromInstance(pedestrians);
        // The same component is bound under three types, so whoever resolves any of them shares
        // its state. A second instance for one of the interfaces would split that state.
        c.Bind<IStreetCombatWatch>().FromInstance(pedestrians);

        // Cut-scene analytics, the HUD's overlays.
        var analytics = services.AddComponent<DirectControlMissionCutsceneAnalytics>();
        c.Bind<IDirectControlMissionCutsceneAnalytics>().FromInstance(analytics);
        var overlays = Overlays(hud.Root);
        c.Bind<ICombatFader>().FromInstance(overlays.Fader);

        // Templates already bound in the container win. Otherwise the built-in set is used, and
        // reading it may build it on this thread or wait for a build in progress.
        var templates = c.TryResolve<ICombatTemplates>(out var t) ? t : StreetCombatContent.Templates;
        // The result is ignored on purpose: heroes may stay null when no character service is
        // bound, and is passed to the mob factory as it is.
        c.TryResolve<ICharacterService>(out var heroes);
        var mobs = new StreetMobFactory(world, new KitMaterials(), actors, hud.Panels, c.Resolve<ICombatDataProvider>(), templates, heroes);
        c.Bind<IStreetMobFactory>().FromInstance(mobs);
        c.Bind<StreetMobFactory>().FromInstance(mobs);
    }

    /// <summary>
    /// Carries the three widgets out of Overlays. Install binds only the fader; the other two live
    /// on as components in the HUD.
    /// </summary>
    private sealed record OverlayParts(CombatFader Fader, LowHpWidget LowHp, CombatHubCutsceneSkipButton Skip);

    /// <summary>
    /// Builds the overlays as children of the HUD root. The pulse and the fader fill it and start
    /// with a group alpha of 0 and raycasts off, so they are invisible and let input through until
    /// their widgets change that.
    /// </summary>
    private static OverlayParts Overlays(SceneObject hud)
    {
        var pulse = UiBuild.Child(hud, "LowHp");
        UiBuild.Fill(pulse);
        // The red is itself only 0x66 of 0xFF opaque, 40 percent, so the pulse tints the screen
        // even at full group alpha and does not cover it.
        var glow = UiBuild.Panel(pulse, Orv.Engine.Ui.Color.FromBytes(0xC8, 0x10, 0x10, 0x66), raycast: false);
        var low = pulse.AddComponent<LowHpWidget>();
        var lowGroup = pulse.AddComponent<CanvasGroup>();
        lowGroup.Alpha = 0f;
        lowGroup.BlocksRaycasts = false;
        low.CanvasGroup = lowGroup;
        _ = glow;

        // The skip button shows while a cut-scene plays, in the letterbox's top bar: it sorts over the bars.
        var skipRoot = UiBuild.Child(hud, "SkipCutscene");
        UiBuild.Place(skipRoot, new Vector2(1f, 1f), new Vector2(-24f, -37f), new Vector2(150f, 46f), new Vector2(1f, 1f));
        var skipCanvas = skipRoot.AddComponent<Canvas>();
        // The button gets a canvas of its own so that it can leave the HUD's sorting order. The
        // value is derived from the letterbox's, so it stays one step above the bars if theirs
        // changes.
        skipCanvas.OverrideSorting = true;
        skipCanvas.SortingOrder = Orv.Game.Content.Windows.UiHostTemplates.LetterboxSortingOrder + 1;
        var (button, _) = UiBuild.Button(skipRoot, "Skip", "UI_Skip_Cutscene", HudArt.Navy, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 46f), 20f);
        var skip = skipRoot.AddComponent<CombatHubCutsceneSkipButton>();
        skip.Button = button;

        var black = UiBuild.Child(hud, "Fader");
        UiBuild.Fill(black);
        // Fully opaque black, in contrast to the red pulse: at group alpha 1 the screen is hidden
        // completely.
        UiBuild.Panel(black, Orv.Engine.Ui.Color.FromBytes(0, 0, 0, 0xFF), raycast: false);
        var group = black.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var fader = black.AddComponent<CombatFader>();
        fader.CanvasGroup = group;
        return new OverlayParts(fader, low, skip);
    }

    // ---- loot views ----

    /// <summary>Loot jumps out in a short arc, tumbling, and flies to the player after half a second on the ground.</summary>
    public static LootViewConfig DefaultLootView { get; } = new()
    {
        AnimDropDt = 0.6f,
        JumpHeight = 1.2f,
        JumpCurve = new Curve([new CurveKey(0f, Vector4.Zero), new CurveKey(0.45f, new Vector4(1f)), new CurveKey(1f, Vector4.Zero)], CurveInterpolation.Smooth),
        JumpCurveStopRotationKeyIndex = 1,
        SpreadRadiusMin = 0.8f,
        SpreadRadiusMax = 2.2f,
        CollectDropSpeed = 14f,
        DelayBeforeCollect = 1.4f,
        MaxQuantityInBatch = 2,
    };

    /// <summary>
    /// The order of these static members matters, since they are initialised from top to bottom:
    /// the models read LootKit, and the views below take the finished models as arguments. Moved
    /// above its source, a member would read null.
    /// </summary>
    private static readonly KitMaterials LootKit = new();

    /// <summary>
    /// The pale band is slightly larger than the green block so that it shows on its surface: the
    /// block's top is at 0.06 + 0.05 = 0.11 and the band reaches 0.115 + 0.006 = 0.121. It also
    /// sticks out 0.005 on each side in z.
    /// </summary>
    private static readonly Model CashModel = new ModelBuilder("Cash")
        .Box(LootKit.Paint, new Vector3(0f, 0.06f, 0f), new Vector3(0.36f, 0.1f, 0.2f), new Rgba(70, 170, 80))
        .Box(LootKit.Paint, new Vector3(0f, 0.115f, 0f), new Vector3(0.12f, 0.012f, 0.21f), new Rgba(230, 220, 150))
        .Build();

    /// <summary>
    /// The two red bars form a cross on the front face. That face is at z 0.13 and the bars reach
    /// 0.131 + 0.005 = 0.136, so they stand out from it and are not hidden in the box.
    /// </summary>
    private static readonly Model MedKitModel = new ModelBuilder("MedKit")
        .Box(LootKit.Paint, new Vector3(0f, 0.11f, 0f), new Vector3(0.34f, 0.22f, 0.26f), new Rgba(236, 236, 232))
        .Box(LootKit.Glow, new Vector3(0f, 0.11f, 0.131f), new Vector3(0.2f, 0.06f, 0.01f), new Rgba(220, 40, 40))
        .Box(LootKit.Glow, new Vector3(0f, 0.11f, 0.131f), new Vector3(0.06f, 0.2f, 0.01f), new Rgba(220, 40, 40))
        .Build();

    public static Template CashView { get; } = View("CashView", CashModel, medKit: false);

    public static Template MedKitView { get; } = View("MedKitView", MedKitModel, medKit: true);

    /// <summary>
    /// Makes the template for one kind of loot. The flag chooses only the applier component and the
    /// trail's colour; everything else is common to both kinds.
    /// </summary>
    private static Template View(string name, Model model, bool medKit) => new(name, o =>
    {
        var body = o.CreateChild("Body");
        // The scale is on the Body child alone, so the trigger on the root keeps its radius of 0.9
        // whatever the visual size. The cash block, for example, appears 0.36 * 1.6 = 0.576 wide.
        body.Transform.LocalScale = new Vector3(1.6f);
        model.AddRenderers(body);
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.9f;
        o.Layer = Layers.DropItem;
        o.AddComponent<LootView>();
        o.AddComponent<LootViewCollector>();
        // The applier is what tells the two kinds apart in effect, so a third kind would need more
        // than this flag.
        if (medKit) o.AddComponent<MedKitLootApplier>();
        else o.AddComponent<CashLootApplier>();
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.18f;
        trail.StartColor = medKit ? new Rgba(255, 120, 120) : new Rgba(140, 255, 140);
        trail.EndColor = new Rgba(255, 255, 255, 0);
        trail.Additive = true;
        // The trail starts switched off, so the loot leaves no streak until other code sets
        // Emitting.
        trail.Emitting = false;
    });
}

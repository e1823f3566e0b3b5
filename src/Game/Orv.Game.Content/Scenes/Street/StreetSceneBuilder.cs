/*
 * Turns a street layout into a playable scene when the scene definition runs its callback. Build
 * keeps a fixed order: level geometry and batching, named points and transfers, player, camera and
 * HUD, then the container bindings, and after those the dressings, the arena and the mission's
 * spawns. The dictionary of points, keyed by group and name, is filled on the way and handed on in
 * the scene context. Without a mission it adds practice dummies and a leave button. The navigation
 * bake waits for the scene-loaded event, and a small component at the end shows or hides the
 * see-through ring each frame.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Cameras.Abstractions;
using Orv.Cameras.Runtime.GameplayMissions;
using Orv.CityLife.Abstractions;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.MissionSystem.Abstractions;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The player and the HUD a street scene was built with.</summary>
public sealed record StreetSceneParts(StreetPlayerParts Player, StreetHudParts Hud);

/// <summary>
/// Builds a street-mission scene from its <see cref="StreetLayout"/>: the level of the model kit (roads, pavements,
/// building fronts, walls, props and lamps, merged by material, with box colliders on the wall layer that also cut the
/// navigation mesh), the breakable objects, the transfer pots, the named points, the camera rig with its wall cutter,
/// the player, the HUD, the scene's bindings (the street mission's installer), and whatever the bound dressings add.
/// The navigation mesh is baked from the geometry when the scene has loaded.
/// </summary>
public static class StreetSceneBuilder
{
    /// <summary>
    /// With 26 up and 20 back the camera looks down at about 52 degrees from some 33 units away.
    /// The distance is negative because the camera stands behind the player along Z. The starting
    /// position, the follow offset and the weapon heights all come from this pair.
    /// </summary>
    public const float CameraHeight = 26f;
    public const float CameraDistance = -20f;

    /// <summary>
    /// Nothing is built here: the definition keeps the layout and calls Build when the scene is
    /// made.
    /// </summary>
    public static SceneDefinition Definition(StreetLayout layout) => new(layout.SceneName, scene => Build(scene, layout));

    /// <summary>A street mission's scene: its layout with the mission's graph and HUD in place of the practice dummy.</summary>
    public static SceneDefinition Definition(StreetMissionScene mission) => new(mission.SceneName, scene => Build(scene, mission.Layout, mission));

    /// <returns>The built player and HUD, for a scene that wires more to them.</returns>
    public static StreetSceneParts Build(Scene scene, StreetLayout layout, StreetMissionScene? mission = null)
    {
        var world = scene.World;
        var kit = new KitMaterials();
        Lighting(scene, layout.Lighting);
        Orv.WebService.Runtime.DynamicResolutionComponent.AddTo(scene);

        scene.CreateObject(PrefabsPool.ObjectName).AddComponent<PrefabsPool>();
        var level = scene.CreateObject("Level");
        Ground(world, kit, level, layout);
        // Filled by StreetLevel.Build with the place and yaw of each lamp; the lights themselves
        // are made afterwards, outside the level.
        var lampsAt = new List<(Vector3 Position, float Yaw)>();
        StreetLevel.Build(world, kit, level, layout, lampsAt);
        // Merges the level once its geometry is complete. Whatever has to move, break or be
        // switched off alone is created later under other roots, so that it stays out of the
        // merged meshes.
        StaticBatching.Combine(level);
        foreach (var (position, yaw) in lampsAt) LampLight(scene, position, yaw, layout.Lighting);

        var destroyables = scene.CreateObject("Destroyables");
        foreach (var d in layout.Destroyables) Destroyable(world, kit, destroyables, d);

        // Shared lookup for the rest of the build, with keys such as "SpawnPoints/Player" or
        // "Markers/" plus a name. Comparison is ordinal, so upper and lower case count.
        var points = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Points(scene, "SpawnPoints", layout.SpawnPoints, points);
        Points(scene, "Markers", layout.Markers, points);
        var transfers = scene.CreateObject("Transfers");
        foreach (var t in layout.Transfers) Transfer(world, kit, transfers, t, points);

        var actors = scene.CreateObject("Actors");
        var spawn = layout.PlayerSpawn;
        var player = StreetPlayerBuilder.Build(world, kit, actors, spawn.Position, spawn.Yaw);
        // The layout must name a spawn point "Player"; without it the lookup throws and the scene
        // is not built.
        var spawner = points["SpawnPoints/Player"].SceneObject.AddComponent<SpawnerPlayer>();
        spawner.SpawnPosition = points["SpawnPoints/Player"];
        // With the developers' tools the top-row digits switch the player's gun.
        if (scene.Container.TryResolve<Orv.Core.Runtime.UI.TestAndDebug.DebugOptions>(out var debug) && debug.Enabled)
            player.Player.SceneObject.AddComponent<WeaponTester>().WeaponView = player.WeaponView;

        // The rig is built from the layout's spawn position, while the HUD needs the finished
        // player parts and so comes after them.
        var (gameplayCamera, followPoint) = CameraRig(scene, layout);
        var hud = StreetHud.Build(scene, player);

        if (mission == null)
        {
            var practice = scene.CreateObject("Practice");
            foreach (var d in layout.Dummies)
            {
                // Each dummy gets a health panel that follows its PanelPoint child, so the dummy
                // must come with a child of that name.
                var dummy = TrainingDummy.Spawn(world, kit, actors, d);
                var panel = EnemyPanel(hud.Panels, dummy.Transform.Find("PanelPoint")!);
                dummy.Bar = panel;
            }
            // A practice street has no mission to count kills for, so NoKillGoal is bound as the
            // cache on this path only.
            scene.Container.Bind<IDirectControlMissionMobsToKillCache>().FromInstance(new NoKillGoal());
            var rules = practice.AddComponent<PracticeRules>();
            rules.LeaveButton = LeaveButton(hud.Root, layout);
        }

        // Bindings come before the dressings, since a dressing may resolve services as soon as it
        // runs: StreetMobsShowcase, for one, begins by resolving its mob factory from the
        // container.
        Install(scene, player, gameplayCamera, hud);
        StreetCombatServices.Install(scene, player, hud, actors);
        if (mission != null) StreetMissionSetup.Install(scene, mission, hud, player);

        var context = new StreetSceneContext(scene, actors, player.Player.SceneObject, points);
        // Dressings are optional and may be bound in the world's or the scene's container; with
        // none in either the step is skipped. Each one decides by scene name whether it applies.
        if (world.Container.HasBinding<IStreetSceneDressing>() || scene.Container.HasBinding<IStreetSceneDressing>())
        {
            foreach (var dressing in scene.Container.ResolveAll<IStreetSceneDressing>())
                if (dressing.Dresses(scene.Name)) dressing.Dress(context);
        }

        // Runs for practice and mission streets alike, after the bound dressings have placed their
        // figures.
        StreetEnemyArena.Dress(context, layout);
        if (mission != null)
        {
            StreetMissionSetup.Spawn(context, mission);
            StreetArenaScripts.Place(context, mission, hud.Root);
        }

        Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(scene, SoundIds.Music.StreetMission);
        // The event is raised for other scenes too, so the handler ignores those, and it
        // unsubscribes at the first match so that this scene is baked once. Waiting for the load
        // lets the bake see the geometry added by the dressings and the mission as well.
        void OnLoaded(Scene loaded, LoadSceneMode mode)
        {
            if (loaded != scene) return;
            world.Scenes.SceneLoaded -= OnLoaded;
            var nav = NavMeshSystem.Of(world);
            // Set before Bake, which uses it. The radius equals that of the player's capsule
            // (0.35), so walkable ground ends about that far from a wall and a gap narrower than
            // about 0.7 is closed.
            nav.BakeSettings = new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.35f };
            nav.Bake();
        }
        world.Scenes.SceneLoaded += OnLoaded;
        return new StreetSceneParts(player, hud);
    }

    /// <summary>
    /// The street mission's bindings: one targeting cache, agro checker and mob registry for the scene, the gameplay
    /// camera, the joystick adapter, the player (as <see cref="IPlayer"/>, <see cref="ICombatPlayer"/> and its movement
    /// controller), the character panels' registry and the damage numbers.
    /// </summary>
    public static void Install(Scene scene, StreetPlayerParts player, GameplayCamera camera, StreetHudParts hud)
    {
        var c = scene.Container;
        // One cache instance goes to the binding and to the agro checker, so both work on the same
        // targets; a second instance would split them.
        var cache = new TargetingSceneCache(scene.World);
        c.Bind<ITargetingSceneCache>().FromInstance(cache);
        c.Bind<ICombatAgroChecker>().FromInstance(new CombatAgroChecker(player.Player, cache));
        c.Bind<MobProvider>().FromInstance(new MobProvider());
        c.Bind<IGameplayCamera>().FromInstance(camera);
        c.Bind<JoystickAdapter>().FromInstance(hud.Joysticks);
        // The same object is bound under both interfaces, so whichever one a service asks for, it
        // gets this player.
        c.Bind<IPlayer>().FromInstance(player.Player);
        c.Bind<ICombatPlayer>().FromInstance(player.Player);
        c.Bind<IPlayerMoveController>().FromInstance(player.Movement);
        // The panels register with the provider; the graph's HUD-state action hides and shows them through its interface.
        var panels = new CharacterUiPanelProvider();
        c.Bind<CharacterUiPanelProvider>().FromInstance(panels);
        c.Bind<ICharacterUiPanelProvider>().FromInstance(panels);
        c.Bind<IFloatTextManager>().FromInstance(hud.Numbers);
        c.Bind<Orv.Engine.Rendering.Camera>().FromInstance(camera.Camera);
        player.Player.CharacterUiPanel = hud.PlayerPanel;
        // Bound only if a shaking manager can be resolved; otherwise this method leaves the
        // interface unbound, and a user of it has to allow for that.
        if (c.TryResolve<Orv.Core.Runtime.Managers.CameraShakingManager>(out var shakes)) c.Bind<Orv.Core.Runtime.DestroyObjects.IExplosionCameraShake>().FromInstance(new GrenadeShake(shakes));
    }

    /// <summary>A blast shakes the camera as a grenade does.</summary>
    private sealed class GrenadeShake(Orv.Core.Runtime.Managers.CameraShakingManager shakes) : Orv.Core.Runtime.DestroyObjects.IExplosionCameraShake
    {
        public void Shake(SceneObject source) => shakes.Shake(source, Orv.Core.Runtime.Managers.ShakeType.Grenade, 1, 0f);
    }

    private static void Lighting(Scene scene, StreetLighting l) => l.Daylight.Apply(scene);

    /// <summary>
    /// Makes two separate things: the wide plane that is seen, and invisible boxes that tell the
    /// navigation bake where one can walk.
    /// </summary>
    private static void Ground(World world, KitMaterials kit, SceneObject level, StreetLayout layout)
    {
        var ground = world.CreateObject("Ground", level);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Plane(260f, 260f);
        // Drawn after the other solid geometry, so the parts already covered by roads and houses
        // are rejected by the depth test and not shaded twice.
        r.Material = new Material("street ground") { BaseColor = layout.GroundColor, RenderQueue = RenderQueue.Geometry + 100 };
        r.IsStatic = true;
        // Lowered by 0.04 so that surfaces at height 0 do not flicker against it.
        ground.Transform.Position = new Vector3(0f, -0.04f, 18f);
        var walkable = world.CreateObject("Walkable", level);
        foreach (var area in layout.Walkable)
        {
            var o = world.CreateObject("Area", walkable);
            o.Layer = Layers.NavMeshBake;
            // Min and Max become a centre and a scale: from (-4, -0.1, 0) to (4, 0, 50) gives a
            // box of (8, 0.1, 50) centred at (0, -0.05, 25). Min must not exceed Max on any axis,
            // or the scale turns negative.
            var size = area.Max - area.Min;
            o.Transform.Position = (area.Min + area.Max) * 0.5f;
            o.Transform.LocalScale = size;
            var box = o.AddComponent<MeshRenderer>();
            box.Shape = PrimitiveShape.Box;
            box.Material = Invisible;
            box.CastShadows = false;
        }
    }

    /// <summary>The walkable boxes are there for the bake, not to be seen (nor to stop a ray along the ground).</summary>
    private static readonly Material Invisible = new("walkable") { BlendMode = BlendMode.Transparent, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(0, 0, 0, 0) };

    private static void LampLight(Scene scene, Vector3 position, float yaw, StreetLighting l)
    {
        var glow = scene.CreateObject("Lamp light");
        // The lamp's head hangs 0.75 in front of its post, so the offset is turned by the post's
        // yaw: at 90 degrees it becomes 0.75 along X.
        glow.Transform.Position = position + MathEx.AngleAxis(yaw, Vector3.UnitY).Rotate(new Vector3(0f, Props.LampLightHeight, 0.75f));
        var point = glow.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Color = l.LampColor;
        point.Intensity = l.LampIntensity;
        point.Range = 10f;
    }

    /// <summary>
    /// Creates one object per point and records it under "root/name". If two points of a list share
    /// a name, both objects exist but the dictionary keeps the later one.
    /// </summary>
    private static void Points(Scene scene, string rootName, IReadOnlyList<NamedPoint> list, Dictionary<string, Transform> into)
    {
        var root = scene.CreateObject(rootName);
        foreach (var p in list)
        {
            var o = root.CreateChild(p.Name);
            o.Transform.Position = p.Position;
            o.Transform.Rotation = MathEx.FromEulerDegrees(0f, p.Yaw, 0f);
            into[rootName + "/" + p.Name] = o.Transform;
        }
    }

    private static void Destroyable(World world, KitMaterials kit, SceneObject parent, DestroyablePlacement d) => StreetDestroyables.Build(world, kit, parent, d);

    /// <summary>
    /// Builds a pair of linked jump pots. Each is given the other's position so that the two face
    /// each other, and both are recorded in the points as "Transfers/name/A" and
    /// "Transfers/name/B".
    /// </summary>
    private static void Transfer(World world, KitMaterials kit, SceneObject parent, TransferPlacement t, Dictionary<string, Transform> points)
    {
        var root = world.CreateObject(t.Name, parent);
        TransferPot Pot(string name, Vector3 at, Vector3 towards)
        {
            var o = world.CreateObject(name, root);
            o.Transform.Position = at;
            // Height is dropped so that a pot stays upright when its partner is higher or lower.
            // If one lies straight above the other, no direction is left; normalising it would
            // give NaN, so the rotation is then left as it is.
            var d = (towards - at).Flat();
            if (d.LengthSquared() > 1e-6f) o.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(d));
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            // Centre 0.6 and height 1.2 put the trigger's bottom at the pot's own level.
            trigger.Center = new Vector3(0f, 0.6f, 0f);
            trigger.Size = new Vector3(1.4f, 1.2f, 0.9f);
            var pot = o.AddComponent<TransferPot>();
            pot.TransferType = t.Type;
            pot.TransferTime = t.Time;
            pot.DelayMovementTime = t.Delay;
            StreetLevel.JumpPad(kit).AddRenderers(o.CreateChild("Pad"));
            points["Transfers/" + t.Name + "/" + name] = o.Transform;
            return pot;
        }
        // Both pots have to exist before they can be linked; A is created first, as arguments are
        // evaluated from left to right.
        TransferPot.Link(Pot("A", t.A, t.B), Pot("B", t.B, t.A));
    }

    private static (GameplayCamera Camera, Transform FollowPoint) CameraRig(Scene scene, StreetLayout layout)
    {
        var rig = scene.CreateObject("Camera");
        var main = scene.CreateObject("Main Camera", rig);
        main.Tag = Orv.Engine.Rendering.Camera.MainCameraTag;
        // Starts where the follow offset below will hold it, so the view does not swing into place
        // at the beginning.
        main.Transform.Position = layout.PlayerSpawn.Position + new Vector3(0f, CameraHeight, CameraDistance);
        main.Transform.LookAt(layout.PlayerSpawn.Position);
        var cam = main.AddComponent<Orv.Engine.Rendering.Camera>();
        cam.FieldOfView = layout.CameraFieldOfView;
        cam.FarClip = 220f;
        cam.ClearColor = layout.Lighting.Sky;
        main.AddComponent<CameraBrain>().DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 1f);
        main.AddComponent<Orv.Engine.Audio.AudioListener>();
        var gameplay = main.AddComponent<GameplayCamera>();

        var follow = scene.CreateObject("CameraFollowPoint", rig);
        follow.Transform.Position = layout.PlayerSpawn.Position;
        follow.AddComponent<CameraTargetFollower>();

        var virtualObject = scene.CreateObject("PlayerVirtualCamera", rig);
        var virtualCamera = virtualObject.AddComponent<VirtualCamera>();
        // Ten below the goal-target priority, which leaves a camera of that priority free to take
        // over from this one.
        virtualCamera.Priority = CameraConstants.GOAL_TARGET_CAMERA_PRIORITY - 10;
        virtualCamera.Follow = follow.Transform;
        virtualCamera.FieldOfView = layout.CameraFieldOfView;
        var initializer = virtualObject.AddComponent<GameplayCameraInitializer>();
        initializer.Camera = virtualCamera;
        initializer.CameraDistance = CameraDistance;
        initializer.HeightOffset = CameraHeight;
        initializer.ZDamping = 0.25f;
        initializer.XDamping = 0.15f;
        virtualObject.AddComponent<CameraOrbitalFollow>().FollowOffset = new Vector3(0f, CameraHeight, CameraDistance);
        virtualObject.AddComponent<CameraShiftYAnimated>().DefaultDuration = 0.35f;
        var adjustor = virtualObject.AddComponent<CameraPlayerWeaponAdjustor>();
        // Heights by gun: 26 with none, 27.5 for the AK, 29 for the launcher and 30 for the sniper
        // rifle, so a long-range gun shows more of the street. They are given relative to
        // CameraHeight and move with it.
        adjustor.Adjustments.Add(new WeaponAdjustment(WeaponType.None, CameraHeight));
        adjustor.Adjustments.Add(new WeaponAdjustment(WeaponType.SniperRifle, CameraHeight + 4f));
        adjustor.Adjustments.Add(new WeaponAdjustment(WeaponType.RocketLauncher, CameraHeight + 3f));
        adjustor.Adjustments.Add(new WeaponAdjustment(WeaponType.AK, CameraHeight + 1.5f));
        gameplay.MainVirtualCamera = virtualCamera;

        // The see-through ring: it shows around the player, through the wall, while a wall hides the player.
        var cutter = scene.CreateObject("WallCutter", follow);
        // A child of the follow point, so the ring travels with the player's view target, 1 above
        // it.
        cutter.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        cutter.Layer = Layers.Enemy;
        var ring = cutter.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(0.55f, 0.72f, 40);
        var material = new Material("wall cut") { BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(0, 0, 0, 0) };
        material.SetColor(MaterialProperty.EmissionColor, new Vector4(1f, 0.8f, 0.35f, 1f));
        // Starts at intensity 0, so the ring is unseen until the value is raised.
        // WallCutVisibility reads this same property to switch the renderer.
        material.SetFloat(MaterialProperty.Intencity, 0f);
        ring.Material = material;
        ring.CastShadows = false;
        cutter.AddComponent<WallCutter>();
        cutter.AddComponent<WallCutVisibility>();
        return (gameplay, follow.Transform);
    }

    /// <summary>
    /// Builds the health panel that floats over a figure. An ally's is smaller and green and gets
    /// no goal arrow, so Arrow is not set for it; an enemy's is red and its arrow starts hidden.
    /// </summary>
    internal static CharacterUiPanel EnemyPanel(SceneObject parent, Transform follow, bool ally = false)
    {
        var root = UiBuild.Child(parent, ally ? "FollowerPanel" : "EnemyPanel");
        UiBuild.Fill(root);
        var panel = root.AddComponent<CharacterUiPanel>();
        panel.Type = ally ? CharacterUiPanel.CharacterType.FOLLOWER : CharacterUiPanel.CharacterType.ENEMY;
        panel.CanvasGroup = root.AddComponent<CanvasGroup>();
        var moving = UiBuild.Child(root, "Panel");
        UiBuild.Place(moving, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ally ? 80f : 96f, 16f), new Vector2(0.5f, 0f));
        var (health, damage) = StreetHud.Bar(moving, Vector2.Zero, new Vector2(ally ? 76f : 92f, ally ? 12f : 14f), ally ? HudArt.Green : HudArt.Red);
        if (!ally)
        {
            // Over the bar of a mob the mission's kill goal still counts.
            var arrow = UiBuild.Child(moving, "GoalArrow");
            UiBuild.Place(arrow, new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(28f, 22f), new Vector2(0.5f, 0f));
            UiBuild.Text(arrow, "▼", 20f, HudArt.Gold, wrap: false);
            arrow.SetActive(false);
            panel.Arrow = arrow;
        }
        // The inner object is the one that follows the figure; the root fills the parent and
        // carries the CanvasGroup, so fading it fades the whole panel.
        panel.PanelTransform = UiBuild.Rect(moving);
        panel.HealthBar = health;
        panel.DamageBar = damage;
        panel.SetupFollowTransform(follow);
        return panel;
    }

    /// <summary>The key of a practice street's title bar ("BACK STREET · PRACTICE"), made from the scene's name.</summary>
    public static string PracticeTitleKey(StreetLayout layout) => "UI_Practice_Title_" + layout.SceneName;

    private static Button LeaveButton(SceneObject hud, StreetLayout layout)
    {
        var bar = UiBuild.Child(hud, "TopBar");
        // Wide enough for a long street's name beside the button (the boss's yard).
        UiBuild.Place(bar, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(540f, 52f), new Vector2(0.5f, 1f));
        HudArt.Panel(bar, HudArt.Navy, HudArt.Border, pill: true);
        // The title runs from 26 to 416 of the bar's 540, and the button begins at 428, which
        // leaves 12 between them. A wider title needs a wider bar.
        UiBuild.TextAt(bar, "Title", PracticeTitleKey(layout), 22f, HudArt.Gold, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(390f, 40f),
            TextAlignment.Left, pivot: new Vector2(0f, 0.5f), wrap: false);
        var (button, _) = UiBuild.Button(bar, "Leave", "UI_Leave_Caps", HudArt.Red, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(104f, 38f), 20f);
        // With the pivot on the right edge, the offset of -8 keeps the button wholly inside the
        // bar, from 428 to 532.
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(1f, 0.5f);
        return button;
    }
}

/// <summary>Shows the wall cutter's ring only while its effect is faded in, pulsing a little.</summary>
public sealed class WallCutVisibility : Component
{
    private MeshRenderer? _renderer;

    /// <summary>
    /// Runs after the ordinary updates, so it sees the intensity they set in the same frame. The
    /// renderer is looked up until found and then kept; with no renderer or material the frame is
    /// skipped.
    /// </summary>
    protected override void LateUpdate()
    {
        _renderer ??= GetComponent<MeshRenderer>();
        if (_renderer?.Material is not { } material) return;
        var value = material.GetFloat(MaterialProperty.Intencity);
        // A small threshold and not zero, so that a fade which only creeps towards zero still ends
        // with the renderer off.
        _renderer.Enabled = value > 0.01f;
        // The scale swings between 0.94 and 1.06, about once a second (2π / 6 ≈ 1.05 s).
        if (_renderer.Enabled) Transform.LocalScale = new Vector3(1f + 0.06f * MathF.Sin((float)World.Time.Time * 6f));
    }
}

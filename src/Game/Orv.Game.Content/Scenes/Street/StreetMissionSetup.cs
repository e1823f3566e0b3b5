using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.MissionSystem.Abstractions;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.SimpleDebugger.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// What makes a street scene a mission: the mission's loot storage, its pick-ups, the mission HUD (with its turret-exit
/// button), the mobs-to-kill cache the mobs' panels show their goal arrow by, the speech bubbles the graph's characters talk in (the player is "player_boss"), the scenario graph (with
/// the layout's scene data) and the goal indication (the nearest place of the current goal, its beam in the world,
/// the arrow at the player's feet, the arrow at the screen's edge while the place is off screen, and the hint when a
/// blocker stands in the way). Everything is bound in the scene's container before the scene starts, so the graph's
/// nodes and the HUD's widgets find one another when they are injected.
/// </summary>
public static class StreetMissionSetup
{
    public const string PickupsRoot = "Pickups";

    /// <summary>The player's label among the actors of the "dialogueActor" table.</summary>
    public const string PlayerSpeaker = "player_boss";

    public static void Install(Scene scene, StreetMissionScene mission, StreetHudParts hud, StreetPlayerParts player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(mission);
        var world = scene.World;
        var c = scene.Container;

        // The street scene's own loot storage when it has one (the combat loot's), else the mission's; either is handed
        // over to the mission's state and the mission system once the scene is live.
        if (!c.TryResolve<ILootStorage>(out _))
        {
            var storage = new LootStorage();
            if (c.TryResolve<ICombatLootCatalog>(out var catalog)) storage.Inject(catalog);
            c.Bind<ILootStorage>().FromInstance(storage);
            StreetLootHandOver.AddTo(scene);
        }

        Pickups(scene, mission);

        var missionHud = StreetMissionHud.Build(hud.Root, mission);
        c.Bind<IDirectControlMissionHud>().FromInstance(missionHud.Hud);
        // The joysticks and the weapon switch go away with the mission's HUD (cut-scenes, dialogues, the pause).
        missionHud.Hud.Controls.Add(hud.Joysticks.SceneObject.AddComponent<CanvasGroup>());
        missionHud.Hud.Controls.Add(hud.WeaponButton.SceneObject.AddComponent<CanvasGroup>());
        c.Bind<IDirectControlMissionTurretExitButton>().FromInstance(missionHud.TurretExit);
        if (c.TryResolve<ICombatLootCatalog>(out var loot) && c.TryResolve<Orv.Inventory.Abstractions.IInventory>(out _))
        {
            StreetConsumables.Buttons(missionHud.Hud.SceneObject, loot);
            scene.CreateObject("ConsumableStock").AddComponent<StreetConsumableStock>();
        }

        var bubbles = Orv.Game.Content.GameUi.Story.StoryBubbles.AddTo(scene, topBand: 150f, bottomBand: 160f);
        Orv.Game.Content.GameUi.Story.StoryBubbles.Speaker(player.Player.SceneObject, bubbles, PlayerSpeaker);

        if (mission.Boss is { } boss)
        {
            var point = mission.Layout.Markers.FirstOrDefault(m => "Markers/" + m.Name == boss.Point)
                ?? throw new InvalidOperationException("Street mission " + mission.SceneName + " names no point " + boss.Point);
            // The boss keeps his place until the intro has played.
            var hold = StreetBossCutscenes.Build(scene, point.Position, player.Player.Transform, boss.Title);
            hold.Hud = missionHud.Hud;
            c.Bind<BossIntroHold>().FromInstance(hold);
        }

        Func<string, WeaponData?>? weapons = c.TryResolve<ICombatDataProvider>(out var data) ? id => data.TryGetWeapon(id, out var w) ? w : null : null;
        var loaded = ScenarioGraphPlacement.Load(world, mission.GraphKey, weapons);
        if (loaded == null)
        {
            Debugger.LogError("Street mission " + mission.SceneName + " has no scenario graph " + mission.GraphKey);
            c.Bind<IDirectControlMissionMobsToKillCache>().FromInstance(new NoKillGoal());
            return;
        }
        ScenarioGraphPlacement.Place(scene, loaded, mission.Layout.SceneName, weapons: weapons);
        // The mobs' panels ask it whether their mob is one the current kill goal still counts.
        var toKill = scene.CreateObject("MobsToKillCache").AddComponent<Orv.ScenarioNodeGraph.UI.SceneIndication.DirectControlMissionMobsToKillCache>();
        c.Bind<IDirectControlMissionMobsToKillCache>().FromInstance(toKill);

        var target = scene.CreateObject("GoalTarget");
        c.Bind<GoalTargetProvider>().FromInstance(target.AddComponent<GoalTargetProvider>());
        StreetMissionHud.GoalArrow(scene);
        StreetMissionHud.GoalMarker(scene);
        GoalCamera(scene, mission.Layout);
        StreetTutorialPointers.Place(scene, mission, hud.Root, player.Player.Transform);
    }

    public const string EnemiesRoot = "Enemies";

    /// <summary>
    /// The mission's fighters, put into the scene once its enemy catalogue and mob factory are bound (the graph finds
    /// them by path when the scene has loaded): the gang through the mob factory ("Actors/Mobs/{Name}"), the classic
    /// enemies as one group of an <see cref="EnemySpawner"/> ("Actors/Enemies/{Name}") and the boss with its bar
    /// ("Actors/{Name}").
    /// </summary>
    public static void Spawn(StreetSceneContext context, StreetMissionScene mission)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(mission);
        Transform At(string point) => context.Points.TryGetValue(point, out var t) ? t
            : context.Points.TryGetValue("SpawnPoints/" + point, out t) ? t
            : throw new InvalidOperationException("Street mission " + mission.SceneName + " names no point " + point);

        if (mission.Mobs.Count > 0)
        {
            var factory = context.Container.Resolve<StreetMobFactory>();
            // The squad's followers are the player's strongest heroes, in order.
            var squad = factory.SquadHeroes(mission.Mobs.Count(m => m.Template is StreetMobFactory.Follower or StreetMobFactory.Kira));
            var followers = 0;
            foreach (var m in mission.Mobs)
            {
                var at = At(m.SpawnPoint);
                var hero = m.Template is StreetMobFactory.Follower or StreetMobFactory.Kira && followers < squad.Count ? squad[followers++] : (long?)null;
                if (factory.Spawn(new Orv.Combat.Mob.Core.MobSpawnRequest(m.Template, at.Position, at.EulerAngles.Y) { Name = m.Name, HeroId = hero }) == null)
                    Debugger.LogError("Street mission " + mission.SceneName + " could not spawn " + m.Name);
            }
        }
        if (mission.Enemies.Count == 0 && mission.Boss == null) return;
        var catalogue = context.Container.Resolve<EnemyData>();
        if (mission.Enemies.Count > 0)
        {
            var root = context.Actors.CreateChild(EnemiesRoot);
            var group = root.AddComponent<EnemySpawner>();
            group.SpawnerName = mission.SceneName;
            group.EnemyCatalogue = catalogue;
            foreach (var e in mission.Enemies)
            {
                var at = At(e.SpawnPoint);
                var o = context.Container.Instantiate(catalogue.TemplateOf(ClassEnemyType.Default, e.Type)!, at.Position, at.Rotation, root.Transform, active: false);
                o.Name = e.Name;
                var enemy = o.GetComponent<Enemy>()!;
                var data = StreetEnemies.DefaultData(e.Type);
                data.DropWeaponProbability = e.WeaponDropChance;
                enemy.SetData(data, null);
                group.AddEnemy(enemy);
                o.SetActive(true);
            }
        }
        if (mission.Boss is { } b)
        {
            var at = At(b.Point);
            var o = context.Container.Instantiate(catalogue.Bosses[b.Type], at.Position, MathEx.FromEulerDegrees(0f, 180f, 0f), context.Actors.Transform, active: false);
            o.Name = b.Name;
            var boss = o.GetComponent<Enemy>()!;
            if (boss is Orv.Core.Runtime.Enemies.Bosses.BossEnemy withSettings) withSettings.Settings.Hp = b.Hp;
            // A boss without settings of its own (the charger) takes its hit points from its enemy data.
            else boss.CurrentEnemyData.maxHp = b.Hp;
            // Narrower than the boss yard's, so that it stays clear of the goal list at the top left.
            var bar = BossHealthBar.Build(context.Scene, b.Title, 400f);
            boss.UiPanel = bar;
            if (context.Container.TryResolve<BossIntroHold>(out var hold)) hold.Hold(boss, bar.SceneObject.AddComponent<CanvasGroup>());
            if (boss.UiPanelObject != null)
            {
                boss.UiPanelObject.Destroy();
                boss.UiPanelObject = null;
            }
            o.SetActive(true);
        }
    }

    /// <summary>
    /// The goal camera: it watches a point just short of the goal's place with the player's camera's orbit, and the
    /// visualiser flies the view to it and back when the goal list's show-target button is pressed.
    /// </summary>
    private static void GoalCamera(Scene scene, StreetLayout layout)
    {
        var point = scene.CreateObject("GoalCameraTarget");
        var target = point.AddComponent<GoalTargetCameraTarget>();
        var o = scene.CreateObject("GoalCamera");
        var camera = o.AddComponent<VirtualCamera>();
        camera.Priority = Orv.Cameras.Abstractions.CameraConstants.INACTIVE_CAMERA_PRIORITY;
        camera.Follow = point.Transform;
        camera.FieldOfView = layout.CameraFieldOfView;
        o.AddComponent<CameraOrbitalFollow>().FollowOffset = new Vector3(0f, StreetSceneBuilder.CameraHeight, StreetSceneBuilder.CameraDistance);
        o.AddComponent<Orv.Cameras.Runtime.GameplayMissions.MainCameraSettingsApplier>().Camera = camera;
        var visualizer = o.AddComponent<GoalTargetVisualizerService>();
        visualizer.Camera = camera;
        visualizer.Target = target;
        scene.Container.Bind<IGoalTargetVisualizer>().FromInstance(visualizer);
    }

    /// <summary>The bags of a collect mission: a lit model on a glowing disc, with a trigger the graph checks the player against.</summary>
    private static void Pickups(Scene scene, StreetMissionScene mission)
    {
        if (mission.Pickups.Count == 0) return;
        var root = scene.CreateObject(PickupsRoot);
        var bag = new Material("cash bag") { BaseColor = new Rgba(52, 96, 58) };
        var strap = new Material("cash bag strap") { BaseColor = new Rgba(210, 170, 60) };
        var glow = new Material("pick-up glow") { BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(0, 0, 0, 0) };
        glow.SetColor(MaterialProperty.EmissionColor, new Vector4(1f, 0.85f, 0.3f, 1f));
        var body = PrimitiveMeshes.Capsule(0.32f, 1.1f, 16, 6);
        var band = PrimitiveMeshes.Box(new Vector3(0.7f, 0.08f, 0.1f));
        var disc = StreetCombatContent.Disc(0.9f, 28);
        foreach (var p in mission.Pickups)
        {
            var o = scene.CreateObject(p.Name, root);
            o.Transform.Position = p.Position;
            o.Transform.Rotation = MathEx.FromEulerDegrees(0f, p.Yaw, 0f);
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0f, 0.8f, 0f);
            trigger.Size = new Vector3(1.8f, 1.6f, 1.8f);
            var model = o.CreateChild("Bag");
            model.Transform.LocalPosition = new Vector3(0f, 0.34f, 0f);
            model.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 90f);
            var r = model.AddComponent<MeshRenderer>();
            r.Mesh = body;
            r.Material = bag;
            foreach (var y in new[] { -0.22f, 0.22f })
            {
                var s = model.CreateChild("Strap");
                s.Transform.LocalPosition = new Vector3(0f, y, 0f);
                s.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 0f, 90f);
                var sr = s.AddComponent<MeshRenderer>();
                sr.Mesh = band;
                sr.Material = strap;
            }
            var ring = o.CreateChild("Glow");
            ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
            var gr = ring.AddComponent<MeshRenderer>();
            gr.Mesh = disc;
            gr.Material = glow;
            gr.CastShadows = false;
            o.AddComponent<PickupBob>().Model = model.Transform;
        }
    }
}

/// <summary>The kill-goal answer of a street played outside a mission (or whose graph failed to load): no mob is a goal.</summary>
public sealed class NoKillGoal : IDirectControlMissionMobsToKillCache
{
    public bool IsMissionGoal(IDamageable damageable) => false;
}

/// <summary>Turns and bobs a pick-up's model so it catches the eye.</summary>
public sealed class PickupBob : Component
{
    public Transform? Model { get; set; }

    protected override void Update()
    {
        if (Model == null) return;
        var t = (float)World.Time.Time;
        Model.LocalPosition = new Vector3(0f, 0.42f + 0.12f * MathF.Sin(t * 2.6f), 0f);
        Model.LocalRotation = MathEx.FromEulerDegrees(0f, t * 70f % 360f, 90f);
    }
}

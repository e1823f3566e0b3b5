using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers;

/// <summary>
/// The running game as its drivers (the screenshot tour, the bot) reach it: the application's services and the
/// hosts of what the scenes bring (the window host, the turf map's camera, the game states), and the world's live
/// scene components of the kinds the drivers read, kept up to date as scenes load and go. Made through the world's
/// container once the game is installed (<see cref="Of"/>); what a scene brings is read when it is asked for, so a
/// driver made at the start sees the scenes that load later.
/// </summary>
public class GameSeams
{
    private UiHost _ui = null!;
    private TurfMapCamera _mapCamera = null!;
    private MissionStatesHost _missionStates = null!;
    private SceneRoster<Bootstrapper> _boots = null!;
    private SceneRoster<BootScreens> _screens = null!;

    /// <summary>Makes the seams of a world the game was installed in (its services bound, its scenes to come).</summary>
    public static GameSeams Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Container.Instantiate<GameSeams>();
    }

    public void Inject(World world, UiHost ui, TurfMapCamera mapCamera, MissionStatesHost missionStates, TurfMapHud turfHud)
    {
        TurfHud = turfHud;
        World = world;
        _ui = ui;
        _mapCamera = mapCamera;
        _missionStates = missionStates;
    }

    public void Inject(Orv.TutorialSystem.Abstractions.ITutorialSystem tutorial, Orv.QuestSystem.Abstractions.IQuestSystem quests,
        IMissionSystem missions, IMissionLauncher launcher, Orv.Inventory.Abstractions.IInventory inventory,
        Orv.CharacterService.Abstractions.ICharacterService heroes, Orv.GachaSystem.Abstractions.IGachaSystem gacha,
        Orv.WebService.Abstractions.IGameServer server)
    {
        Tutorial = tutorial;
        Quests = quests;
        Missions = missions;
        Launcher = launcher;
        Inventory = inventory;
        Heroes = heroes;
        Gacha = gacha;
        Server = server;
    }

    public void Inject(Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings,
        Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager residents,
        Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData turfWindows, Orv.DayNight.Abstraction.IDayNightService dayNight,
        Orv.WeaponSystem.Abstractions.IWeaponSystem weapons, Orv.Offers.Abstractions.ITimedPackService timedPacks,
        Orv.DialogueSystem.Abstractions.IDialogueSystem dialogues, Orv.TutorialSystem.Abstractions.IComicService comics)
    {
        Buildings = buildings;
        Residents = residents;
        TurfWindows = turfWindows;
        DayNight = dayNight;
        Weapons = weapons;
        TimedPacks = timedPacks;
        Dialogues = dialogues;
        Comics = comics;
    }

    public void Inject(SceneRoster<Bootstrapper> boots, SceneRoster<BootScreens> screens, SceneRoster<Orv.Core.Runtime.Player.Player> players,
        SceneRoster<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph> missionGraphs, SceneRoster<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetProvider> goalTargets,
        SceneRoster<Orv.LocalMapSystem.Runtime.Views.BuildingViewsManager> buildingViews, SceneRoster<Orv.MissionSystem.Runtime.View.MapObjectsManager> mapObjects,
        SceneRoster<IMapCutScenes> mapCutScenes, SceneRoster<Orv.BattleService.Runtime.BattleView.BattleView> battleViews)
    {
        _boots = boots;
        _screens = screens;
        Players = players;
        MissionGraphs = missionGraphs;
        GoalTargets = goalTargets;
        BuildingViewsRoster = buildingViews;
        MapObjectsRoster = mapObjects;
        MapCutScenesRoster = mapCutScenes;
        BattleViews = battleViews;
    }

    public void Inject(SceneRoster<Orv.Core.Runtime.CombatMob.Mob> mobs, SceneRoster<Orv.Core.Runtime.Enemies.Enemy> enemies,
        SceneRoster<Orv.Core.Runtime.Weapon.WeaponDrop> weaponDrops, SceneRoster<Orv.Core.Runtime.Player.JoystickAdapter> moveSticks,
        SceneRoster<Orv.Engine.Ui.Joystick> joysticks, SceneRoster<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionTurretExitButton> turretExits,
        SceneRoster<Orv.Core.Runtime.Enemies.Bosses.ChargerBoss> chargers, SceneRoster<Orv.Core.Runtime.UI.Layers.NavigationHand> hands,
        SceneRoster<Orv.BattleService.Runtime.BattleView.UI.BattlerHUD> battleHuds, SceneRoster<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetMarker> goalMarkers,
        SceneRoster<Orv.VehicleSystem.Runtime.Race.Tutorial.BaseJoystickTutorialStep> stickLessons)
    {
        StickLessons = stickLessons;
        GoalMarkers = goalMarkers;
        Mobs = mobs;
        Enemies = enemies;
        WeaponDrops = weaponDrops;
        MoveSticks = moveSticks;
        Joysticks = joysticks;
        TurretExits = turretExits;
        Chargers = chargers;
        Hands = hands;
        BattleHuds = battleHuds;
    }

    /// <summary>The world the game runs in.</summary>
    public World World { get; private set; } = null!;

    // ---- the application's services --------------------------------------------------------------

    public Orv.TutorialSystem.Abstractions.ITutorialSystem Tutorial { get; private set; } = null!;

    public Orv.QuestSystem.Abstractions.IQuestSystem Quests { get; private set; } = null!;

    public IMissionSystem Missions { get; private set; } = null!;

    public IMissionLauncher Launcher { get; private set; } = null!;

    public Orv.Inventory.Abstractions.IInventory Inventory { get; private set; } = null!;

    public Orv.CharacterService.Abstractions.ICharacterService Heroes { get; private set; } = null!;

    public Orv.GachaSystem.Abstractions.IGachaSystem Gacha { get; private set; } = null!;

    public Orv.WebService.Abstractions.IGameServer Server { get; private set; } = null!;

    public Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager Buildings { get; private set; } = null!;

    public Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager Residents { get; private set; } = null!;

    public Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData TurfWindows { get; private set; } = null!;

    public Orv.DayNight.Abstraction.IDayNightService DayNight { get; private set; } = null!;

    public Orv.WeaponSystem.Abstractions.IWeaponSystem Weapons { get; private set; } = null!;

    public Orv.Offers.Abstractions.ITimedPackService TimedPacks { get; private set; } = null!;

    public Orv.DialogueSystem.Abstractions.IDialogueSystem Dialogues { get; private set; } = null!;

    public Orv.TutorialSystem.Abstractions.IComicService Comics { get; private set; } = null!;

    // ---- what the scenes bring --------------------------------------------------------------------

    /// <summary>The window manager, once the boot scene has built the window host.</summary>
    public IWindowManager? Windows => _ui.Windows;

    public Orv.Ui.Layers.IUILayersManager? Layers => _ui.Layers;

    /// <summary>The tutorial's input filter beside the window host.</summary>
    public Orv.Ui.Runtime.Tools.IInterceptInputService? Input => _ui.Input;

    /// <summary>The turf map's HUD (empty while no turf map is loaded).</summary>
    public TurfMapHud TurfHud { get; private set; } = null!;

    /// <summary>The turf map's camera while a turf map is loaded.</summary>
    public IMapCameraController? MapCamera => _mapCamera.Instance;

    /// <summary>The game states, once the boot driver has made them.</summary>
    public IMissionStates? MissionStates => _missionStates.States;

    /// <summary>The seam the boot fills with the game's state machine.</summary>
    public MissionStatesHost StatesHost => _missionStates;

    /// <summary>The boot driver (the start-up and the game state machine), inactive or not.</summary>
    public Bootstrapper? Boot => _boots.First(includeInactive: true);

    public GameStateMachine? Machine => Boot?.GameStateMachine as GameStateMachine;

    /// <summary>The start-up screens (the load screen, the consent), inactive or not.</summary>
    public BootScreens? Screens => _screens.First(includeInactive: true);

    /// <summary>The player of a street mission.</summary>
    /// <summary>Every button of the scenes' UI, whichever canvas holds it.</summary>
    public SceneRoster<Orv.Engine.Ui.Button> Buttons { get; private set; } = null!;

    public void Inject(SceneRoster<Orv.Engine.Ui.Button> buttons) => Buttons = buttons;

    public SceneRoster<Orv.Core.Runtime.Player.Player> Players { get; private set; } = null!;

    /// <summary>The active street mission's player, or null.</summary>
    public Orv.Core.Runtime.Player.Player? Player => Players.First();

    /// <summary>The scenario graphs of the street missions.</summary>
    public SceneRoster<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph> MissionGraphs { get; private set; } = null!;

    /// <summary>The active street mission's scenario graph, or null.</summary>
    public Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph? MissionGraph => MissionGraphs.First();

    public SceneRoster<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetProvider> GoalTargets { get; private set; } = null!;

    /// <summary>The markers over a street mission's goal (what a newcomer walks towards).</summary>
    public SceneRoster<Orv.ScenarioNodeGraph.Runtime.Goals.GoalTargetMarker> GoalMarkers { get; private set; } = null!;

    private SceneRoster<Orv.LocalMapSystem.Runtime.Views.BuildingViewsManager> BuildingViewsRoster { get; set; } = null!;

    /// <summary>The turf map's building views, while a turf map is loaded.</summary>
    public Orv.LocalMapSystem.Runtime.Views.BuildingViewsManager? BuildingViews => BuildingViewsRoster.First(includeInactive: true);

    private SceneRoster<Orv.MissionSystem.Runtime.View.MapObjectsManager> MapObjectsRoster { get; set; } = null!;

    /// <summary>The turf map's mission givers, while a turf map is loaded.</summary>
    public Orv.MissionSystem.Runtime.View.MapObjectsManager? MapObjects => MapObjectsRoster.First(includeInactive: true);

    private SceneRoster<IMapCutScenes> MapCutScenesRoster { get; set; } = null!;

    /// <summary>The turf map's cut scenes, while a turf map is loaded.</summary>
    public IMapCutScenes? MapCutScenes => MapCutScenesRoster.First(includeInactive: true);

    /// <summary>The squad battles' views.</summary>
    public SceneRoster<Orv.BattleService.Runtime.BattleView.BattleView> BattleViews { get; private set; } = null!;

    /// <summary>The mobs of a street mission (the gang, the bystanders, the manned guns).</summary>
    public SceneRoster<Orv.Core.Runtime.CombatMob.Mob> Mobs { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.Enemies.Enemy> Enemies { get; private set; } = null!;

    /// <summary>The guns lying in a street, picked up or not.</summary>
    public SceneRoster<Orv.Core.Runtime.Weapon.WeaponDrop> WeaponDrops { get; private set; } = null!;

    /// <summary>What turns the street player's stick into a walk on the ground.</summary>
    public SceneRoster<Orv.Core.Runtime.Player.JoystickAdapter> MoveSticks { get; private set; } = null!;

    /// <summary>The on-screen sticks (the street's move and turret sticks).</summary>
    public SceneRoster<Orv.Engine.Ui.Joystick> Joysticks { get; private set; } = null!;

    /// <summary>The EXIT button of a manned gun.</summary>
    public SceneRoster<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionTurretExitButton> TurretExits { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.Enemies.Bosses.ChargerBoss> Chargers { get; private set; } = null!;

    /// <summary>The tutorial's pointing hand.</summary>
    public SceneRoster<Orv.Core.Runtime.UI.Layers.NavigationHand> Hands { get; private set; } = null!;

    /// <summary>A race's driving lessons (push the stick, let it go to brake).</summary>
    public SceneRoster<Orv.VehicleSystem.Runtime.Race.Tutorial.BaseJoystickTutorialStep> StickLessons { get; private set; } = null!;

    /// <summary>The squad battles' HUDs.</summary>
    public SceneRoster<Orv.BattleService.Runtime.BattleView.UI.BattlerHUD> BattleHuds { get; private set; } = null!;

    /// <summary>The turf map is on screen and ready, with no load screen over it.</summary>
    public bool InMap =>
        Machine is { } machine && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady()
        && Screens is not { LoadScreenShown: true };
}

using Orv.AddressablesSystem.Runtime;
using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Game.Content.Scenes;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine.Ui;
using Orv.Engine;
using Orv.Core.Runtime.StateMachine;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Runtime;

/// <summary>Puts the game into a world: the bindings, the packaged scenes and the boot scene that starts it all.</summary>
public static class GameBoot
{
    public const string BootSceneName = "Boot";

    /// <summary>The window size the game's screens are laid out for.</summary>
    public static readonly System.Numerics.Vector2 DesignResolution = new(1280, 720);

    /// <summary>Packaged scenes by location number.</summary>
    public static IReadOnlyDictionary<int, string> SceneTable { get; } = new Dictionary<int, string>
    {
        [TurfMapScene.Number] = TurfMapScene.Name,
        [Orv.Game.Content.Scenes.Street.StreetInterior.Number] = Orv.Game.Content.Scenes.Street.StreetInterior.Layout.SceneName,
        [Orv.Game.Content.Scenes.Street.StreetInterior.StreetNumber] = Orv.Game.Content.Scenes.Street.StreetSupplyMissions.HotStreet.SceneName,
    };

    /// <summary>Installs the game and requests the boot scene; the start-up begins on the next frames.</summary>
    public static SceneLoadOperation Start(World world, GameServerSettings settings, Action<GameInstaller>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The boot scene checks every window's needs; the search for their classes runs meanwhile.
        GameInstaller.FindWindowTypesAhead();
        // The street fights' templates, which the installer binds, are made meanwhile too.
        Orv.Game.Content.Scenes.Street.StreetCombatContent.BuildAhead();
        // And the turf map's models, which its first build takes at the end of the opening.
        Orv.Game.Content.TurfMap.TurfMapBuilder.BuildAhead();
        var installer = new GameInstaller(settings, SceneTable);
        configure?.Invoke(installer);
        // The application context comes first: it is bound in the world's container as it wakes, and the modules that
        // read the services of its scene objects later (the window manager, the game states) receive it.
        if (!world.Container.HasBinding<GameContext>()) world.CreateObject("GameContext").AddComponent<GameContext>();
        installer.InstallBindings(world);
        GameTextStyles.Register(UiSystem.Of(world).Styles);
        // The icons first: window templates take their pictures from the icons map as they are built.
        Orv.Content.ModelKit.IconKit.Install(world);
        // The game's screens are laid out for 1280 x 720 and fitted whole into any window.
        UiSystem.Of(world).DefaultScaling = new CanvasScaling(DesignResolution);
        RegisterTemplates(world.Catalogue);
        Orv.Content.GameUi.Windows.InlineIcons.Install(world);
        if (!world.Scenes.IsRegistered(TurfMapScene.Name)) world.Scenes.Register(TurfMapScene.Definition);
        if (!world.Scenes.IsRegistered(Orv.Game.Content.Scenes.Battle.BattleArenaScene.Name)) world.Scenes.Register(Orv.Game.Content.Scenes.Battle.BattleArenaScene.Definition);
        if (!world.Scenes.IsRegistered(Orv.Game.Content.Scenes.Battle.BattleArenaScene.PlaygroundName)) world.Scenes.Register(Orv.Game.Content.Scenes.Battle.BattleArenaScene.PlaygroundDefinition);
        if (!world.Scenes.IsRegistered(Orv.Game.Content.Scenes.Preview.UltimatePreviewScene.Name)) world.Scenes.Register(Orv.Game.Content.Scenes.Preview.UltimatePreviewScene.Definition);
        Orv.Game.Content.Scenes.Street.StreetScenes.RegisterAll(world);
        Orv.Game.Content.Scenes.Race.RaceScenes.RegisterAll(world);
        if (!world.Scenes.IsRegistered(BootSceneName)) world.Scenes.Register(BootSceneName, BuildBootScene);
        return world.Scenes.LoadAsync(BootSceneName);
    }

    /// <summary>The game's window and HUD templates, each registered once (a catalogue that already holds a group keeps it).</summary>
    public static void RegisterTemplates(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (!catalogue.Contains(BootWindowTemplates.LoadScreenKey)) BootWindowTemplates.Register(catalogue);
        if (!catalogue.Contains(Ui.Runtime.Windows.WindowKeys.MessageWindow)) WindowTemplates.Register(catalogue);
        if (!catalogue.Contains(Orv.Inventory.Runtime.Windows.InventoryWindow.WindowName)) InventoryWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.TurfWindows.TurfWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Windows.GameWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Windows.MapObjectWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.TestAndDebug.TestAndDebugTemplates.Register(catalogue);
        if (!catalogue.Contains(Orv.Game.Content.GameUi.Hud.SideIconTemplates.StreetPackKey)) Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.Register(catalogue);
        if (!catalogue.Contains(Ui.Runtime.Windows.WindowKeys.TurfInfoWindow)) Orv.Game.Content.GameUi.BuildingWindow.BuildingWindowTemplates.Register(catalogue);
        if (!catalogue.Contains(Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow.WindowName)) Orv.Game.Content.GameUi.Heroes.HeroScreenTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Offers.OfferWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Gacha.GachaWindowTemplates.Register(catalogue);
        Orv.Game.Content.GameUi.Story.StoryWindowTemplates.Register(catalogue);
    }

    /// <summary>
    /// The first scene: the service components under the application-wide context (which <see cref="Start"/> made and
    /// keeps alive), and the boot driver. Each service component is put into the container as soon as it is made, so
    /// that what is made after it receives it.
    /// </summary>
    public static void BuildBootScene(Scene scene)
    {
        var gameContext = scene.World.Container.Resolve<GameContext>();
        var context = gameContext.SceneObject;
        // The game states find their collaborators in the application context; the scene loader is made by the
        // installer, so it is bound here beside the services the registry and the boot driver bind.
        if (scene.World.Container.TryResolve<ISceneLoader>(out var sceneLoader) && sceneLoader is IService loaderService)
            gameContext.Bind(loaderService);
        // The frame and physics-step signals that tick the time system's countdown timers.
        scene.CreateObject("Tick", context).AddComponent<Orv.TimeSystem.Runtime.TickBehaviour>();
        scene.CreateObject("AssetInitializer", context).AddComponent<AssetInitializerService>();
        scene.CreateObject("AssetsManager", context).AddComponent<AssetsManager.Runtime.AssetsManager>();
        CombatManagers(scene, context);
        GameNotifications.Build(scene, context);
        var analytics = scene.CreateObject("Analytics", context);
        analytics.AddComponent<Orv.Analytics.Runtime.FPSCounter>();
        analytics.AddComponent<Orv.Analytics.Runtime.AnalyticsProvider>();
        // The tutorial's input filter: while a step asks for one button, presses on every other one are swallowed.
        var input = scene.CreateObject("InterceptInput", context).AddComponent<Orv.Ui.Runtime.Tools.InterceptInputService>();
        gameContext.ProvideServices();
        // The window manager is among the services the context's objects provide (the developers' panels, which open
        // windows from outside any window, take it from the container).
        var windowHost = scene.Instantiate(UiHostTemplates.WindowHost(), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, context);
        gameContext.ProvideServices();
        // The start-up screens show their windows through the window manager.
        scene.CreateObject("BootScreens", context).AddComponent<BootScreens>();
        var layers = scene.Instantiate(UiHostTemplates.UiLayers(heroCards: true), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, context);
        gameContext.ProvideServices();
        // The modules, made before this scene, reach the window host's services through the host seam.
        if (scene.World.Container.TryResolve<Orv.Ui.Runtime.Windows.UiHost>(out var ui))
            ui.Attach(windowHost.GetComponent<Orv.Ui.Runtime.Windows.IWindowManager>(), layers.GetComponent<Orv.Ui.Layers.IUILayersManager>(), input);
        // The developers' panels open windows; they come after the window host. Removes itself at once without the
        // debug option.
        scene.Instantiate(Orv.Game.Content.GameUi.TestAndDebug.TestAndDebugTemplates.TestCanvas(), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, context);
        // The game states take the modules' services and the boot scene's (the start-up screens, the camera manager, the
        // assets): their maker and the flow factory are bound once those are, and checked with them below. Both are made
        // on first use, the boot driver's last start-up step.
        var container = scene.World.Container;
        if (!container.HasBinding<IGameFlowFactory>())
        {
            container.Bind<GameStates>().To<GameStates>().WithArguments(scene.World).AsSingle();
            container.Bind<IGameFlowFactory>().To<GameFlowFactory>().AsSingle();
        }
        // Windows are injected from the world's container when first shown: with the boot scene's services bound, their
        // needs are checked now together with every binding.
        container.Verify(GameInstaller.WindowTypes());
        // The boot driver and the start-up screens are the application's to watch (an unattended run's): both are bound
        // in the world's container (the screens among the context's services above).
        scene.World.Container.BindInstance(scene.CreateObject("Bootstrapper").AddComponent<Bootstrapper>());
        // The audio manager joins the application context once every sound bank is loaded.
        if (scene.World.Container.TryResolve<Orv.AudioSystem.Runtime.AudioManager>(out var audio)) _ = BindWhenInitialized(gameContext, audio);
    }

    /// <summary>
    /// The application's combat services beside the context: the camera manager, camera shakes, haptics behind the
    /// vibration setting and the street scenes' shared data. The scenes' components receive them from the container.
    /// </summary>
    private static void CombatManagers(Scene scene, SceneObject context)
    {
        var managers = scene.CreateObject("CombatManagers", context);
        var container = scene.World.Container;
        var camera = managers.AddComponent<Orv.Core.Runtime.Managers.CameraManager>();
        var shakes = managers.AddComponent<Orv.Core.Runtime.Managers.CameraShakingManager>();
        shakes.Impulses = Orv.Core.Runtime.Managers.CameraShakingManager.DefaultImpulses;
        var vibration = managers.AddComponent<Orv.Core.Runtime.Managers.VibrationManager>();
        var data = managers.AddComponent<Orv.Core.Runtime.Managers.GameDataCenter>();
        data.uIConfig = data.uIConfig with { pointers = Orv.Game.Content.GameUi.Hud.PointerTemplates.All };
        if (!container.HasBinding<Orv.GameFlow.Abstractions.ICameraManager>()) container.Bind<Orv.GameFlow.Abstractions.ICameraManager>().FromInstance(camera);
        if (!container.HasBinding<Orv.Core.Runtime.Managers.CameraShakingManager>()) container.Bind<Orv.Core.Runtime.Managers.CameraShakingManager>().FromInstance(shakes);
        if (!container.HasBinding<Orv.Ui.Platform.IVibrationService>()) container.Bind<Orv.Ui.Platform.IVibrationService>().FromInstance(vibration);
        if (!container.HasBinding<Orv.Core.Runtime.Managers.IGameDataCenter>()) container.Bind<Orv.Core.Runtime.Managers.IGameDataCenter>().FromInstance(data);
    }

    private static async Task BindWhenInitialized(GameContext context, Orv.AudioSystem.Runtime.AudioManager audio)
    {
        await audio.InitializeAsync();
        if (!context.IsDestroying && !audio.IsDestroying) context.Bind(audio);
    }
}

using Orv.App;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine.Window.Demo;

// The executable starts the game: the load screen, the start-up steps against the game server, the turf map.
// With --showcase it shows the platform demo scene with a message window and a hint instead; --demo NAME shows a demo scene.
GameApp? game = null;
try
{
    var code = AppRunner.Execute(args, options => DemoBoot(options) ?? (options.Showcase ? Showcase : (game = new GameApp(options, Console.Out, Console.Error)).Boot),
        Console.Out, Console.Error);
    return game is { Failed: true } ? AppRunner.ExitFailed : code;
}
finally
{
    game?.Dispose();
}

// The platform demo scenes of --demo NAME (names listed in AppOptions.DemoNames).
// A demo scene speaks the language --language chose (stored as the player's choice, as the game stores it).
static Action<Orv.Engine.World>? DemoBoot(AppOptions options) => SceneOfDemo(options) is { } boot
    ? world =>
    {
        if (options.Language is { } language) world.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        boot(world);
    }
    : null;

static Action<Orv.Engine.World>? SceneOfDemo(AppOptions options) => options.Demo switch
{
    // A screenshot run holds the camera blend half-way, so the picture shows a blend in progress.
    "street" => world => Orv.Content.Demos.StreetDemo.Boot(world, holdBlendHalfWay: options.ScreenshotPath is not null),
    "street-load" => world => Orv.Content.Demos.StressStreet.Boot(world, merged: true),
    "street-load-unmerged" => world => Orv.Content.Demos.StressStreet.Boot(world, merged: false),
    "walk" => Orv.Content.Demos.WalkDemo.Boot,
    "drive" => Orv.Content.Demos.DriveDemo.Boot,
    "vehicle" => world => Orv.Game.Content.Scenes.VehicleStreet.VehicleStreetScene.Boot(world,
        new Orv.Game.Content.Scenes.VehicleStreet.VehicleStreetOptions { TuningTools = options.Debug }),
    "vehicle-chase" => world => Orv.Game.Content.Scenes.VehicleStreet.VehicleStreetScene.Boot(world,
        new Orv.Game.Content.Scenes.VehicleStreet.VehicleStreetOptions { TuningTools = options.Debug, Chase = true }),
    "race" => world => Orv.Game.Content.Demos.RaceDemo.Boot(world),
    "race-chase" => world => Orv.Game.Content.Demos.RaceDemo.Boot(world, Orv.Game.Content.Scenes.Race.RaceScenes.ChaseSceneName),
    "race-hunt" => world => Orv.Game.Content.Demos.RaceDemo.Boot(world, Orv.Game.Content.Scenes.Race.RaceScenes.HuntSceneName),
    "street-mission" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world),
    "street-yard" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetLayouts.Yard.SceneName),
    "street-boss" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetLayouts.BossYard.SceneName),
    "street-boss-charger" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetBossMissions.ChargerArena.SceneName),
    "street-boss-jump" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetBossMissions.JumpArena.SceneName),
    "street-crowd" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, crowd: true),
    "street-lockup" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetInterior.Layout.SceneName),
    "street-gang" => world => Orv.Game.Content.Demos.StreetMissionDemo.Boot(world, sceneName: Orv.Game.Content.Scenes.Street.StreetLayouts.BackStreetGang.SceneName),
    _ => null,
};

static void Showcase(Orv.Engine.World world)
{
    // The windows open in the demo scene once it is active, so that its load does not sweep them away.
    void OnLoaded(Orv.Engine.Scene scene, Orv.Engine.LoadSceneMode mode)
    {
        if (scene.Name != DemoScene.SceneName) return;
        world.Scenes.SceneLoaded -= OnLoaded;
        WindowShowcase.OpenMessageAndTooltip(world);
    }

    world.Scenes.SceneLoaded += OnLoaded;
    DemoScene.Boot(world);
}

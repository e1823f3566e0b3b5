/*
 * Holds the live game objects that the tour's stops poll to decide whether a screen is ready to
 * photograph. TourStops creates one instance and hands it to the stops at registration, before
 * there is a world; its Attach later passes that same instance to the world's container, which
 * fills it through the Inject overloads. The stops' checks capture the instance rather than a
 * roster, so they see the values set later. Until that injection the properties declared here are
 * null despite their non-nullable types, so registration code may keep a reference to the object
 * but must not read its rosters yet.
 */
using Orv.Engine;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The game's seams as the screenshot tour reads them: besides what every driver reads, the world's live scene
/// components of the kinds only the tour's stops look at (the bosses and their shots, the map's lighting, traffic and
/// birds, the developers' panel, the vehicle HUD, the street's hints and cut scenes).
/// </summary>
public sealed class TourSeams : GameSeams
{
    /// <summary>The game's texts, for what a stop itself puts on screen (in the language the tour is played in).</summary>
    public Orv.AddressablesSystem.Abstractions.ILocalizationService Texts { get; private set; } = null!;

    /// <summary>
    /// Takes a service rather than a roster, so stops use Texts directly with no search for a live
    /// component.
    /// </summary>
    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService texts) => Texts = texts;

    /// <summary>
    /// A new roster needs three edits: a parameter in one of these overloads, its assignment and
    /// its property. Forgetting the assignment still compiles, because the null! initialiser
    /// silences the compiler, and shows up as a null reference when a stop reads the property.
    /// </summary>
    public void Inject(SceneRoster<Orv.Core.Runtime.Enemies.Bosses.JumpBoss> jumpBosses, SceneRoster<Orv.Core.Runtime.Enemies.Bosses.AreaEffect> areaEffects,
        SceneRoster<Orv.Core.Runtime.Enemies.Bosses.BeholderBoss> beholders, SceneRoster<Orv.Core.Runtime.Enemies.Bosses.BossBullet> bossBullets,
        SceneRoster<Orv.Core.Runtime.Enemies.FixCameraArea> bossCameraAreas, SceneRoster<Orv.Core.Runtime.Weapon.Projectile.Projectile> projectiles)
    {
        JumpBosses = jumpBosses;
        AreaEffects = areaEffects;
        Beholders = beholders;
        BossBullets = bossBullets;
        BossCameraAreas = bossCameraAreas;
        // The StreetMission stop asks this roster for its first entry on each check, and takes its
        // picture once one exists, three shots have been counted and the player is attacking.
        Projectiles = projectiles;
    }

    /// <summary>
    /// Groups the rosters of the map's and the street's life with two of the interface; the
    /// overloads differ by parameter types alone, so a parameter can move between them as long as
    /// its assignment moves too.
    /// </summary>
    public void Inject(SceneRoster<Graphic.Lighting.DailyLightingMapController> lighting, SceneRoster<Orv.Core.Runtime.CityMapTraffic.SplineTrafficController> mapTraffic,
        SceneRoster<Orv.Core.Runtime.CityMapTraffic.BirdFlockSpawner> birdSpawners, SceneRoster<Orv.Core.Runtime.CityMapTraffic.BirdPool> birdPools,
        SceneRoster<Orv.Traffic.Runtime.CarsController> streetCars, SceneRoster<Orv.Core.Runtime.Civil.PedestrianManager> walkers,
        SceneRoster<Orv.MissionSystem.Runtime.UI.MapMissionObjectWindow> mapObjectWindows, SceneRoster<Orv.Offers.Runtime.UI.HUD.HeroOfferRewardPlanView> rewardPlans)
    {
        Lighting = lighting;
        MapTraffic = mapTraffic;
        BirdSpawners = birdSpawners;
        BirdPools = birdPools;
        // The traffic stop waits until this roster has a first entry, then looks for a car faster
        // than 1.5 whose Z lies between 7 below and 11 above the player's: with the player at Z
        // 20, cars strictly between 13 and 31 count.
        StreetCars = streetCars;
        // Read together with StreetCars: the traffic stop starts its 40 s and 4,000 frame limits
        // once both have a first entry, and before those limits wants at least four active
        // pedestrians.
        Walkers = walkers;
        MapObjectWindows = mapObjectWindows;
        RewardPlans = rewardPlans;
    }

    public void Inject(SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.TestCanvas> testCanvases, SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.OpenWindowTestButton> testButtons,
        SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.UltimatePreviewButton> previewButtons, SceneRoster<Orv.Game.Content.Scenes.Preview.UltimatePreviewStage> previewStages,
        SceneRoster<Orv.Game.Content.Scenes.VehicleStreet.VehicleHud> vehicleHuds, SceneRoster<Orv.VehicleSystem.Runtime.Vehicle.Vehicle> vehicles,
        SceneRoster<Orv.Engine.Rendering.Camera> cameras)
    {
        TestCanvases = testCanvases;
        TestButtons = testButtons;
        PreviewButtons = previewButtons;
        PreviewStages = previewStages;
        VehicleHuds = vehicleHuds;
        Vehicles = vehicles;
        Cameras = cameras;
    }

    public void Inject(SceneRoster<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionUseConsumableButton> consumableButtons,
        SceneRoster<Orv.Game.Content.Scenes.Street.GasLeak> gasLeaks, SceneRoster<Orv.DialogueSystem.Runtime.DialogueWindowController> dialogueWindows,
        SceneRoster<Orv.Core.Runtime.HelpHint> helpHints, SceneRoster<Orv.Core.Runtime.ArrowPointer> arrowPointers,
        SceneRoster<Orv.Engine.Sequencing.Cutscene> cutscenes, SceneRoster<Orv.Core.Runtime.Tutor.Arrow> hintArrows,
        SceneRoster<Orv.DialogueSystem.Runtime.BubbleView> bubbles)
    {
        ConsumableButtons = consumableButtons;
        GasLeaks = gasLeaks;
        DialogueWindows = dialogueWindows;
        HelpHints = helpHints;
        ArrowPointers = arrowPointers;
        Cutscenes = cutscenes;
        // The first street mission's stop goes through the active arrows and wants one whose
        // sprite has an alpha above 200, so 200 itself still waits; an arrow with no sprite
        // renderer does not count. After 12 s the stop goes on without one.
        HintArrows = hintArrows;
        Bubbles = bubbles;
    }

    /// <summary>
    /// The private setter leaves replacing a roster to this class, so stops can query it but cannot
    /// swap it for another stop.
    /// </summary>
    public SceneRoster<Orv.Core.Runtime.Enemies.Bosses.JumpBoss> JumpBosses { get; private set; } = null!;

    /// <summary>The rings of the jumping boss's landings.</summary>
    public SceneRoster<Orv.Core.Runtime.Enemies.Bosses.AreaEffect> AreaEffects { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.Enemies.Bosses.BeholderBoss> Beholders { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.Enemies.Bosses.BossBullet> BossBullets { get; private set; } = null!;

    /// <summary>The areas that hand the camera to a boss fight.</summary>
    public SceneRoster<Orv.Core.Runtime.Enemies.FixCameraArea> BossCameraAreas { get; private set; } = null!;

    /// <summary>
    /// An empty roster is a normal state between shots: First gives null then, and the street stop
    /// simply checks again.
    /// </summary>
    public SceneRoster<Orv.Core.Runtime.Weapon.Projectile.Projectile> Projectiles { get; private set; } = null!;

    /// <summary>The turf map's day and night lighting.</summary>
    public SceneRoster<Graphic.Lighting.DailyLightingMapController> Lighting { get; private set; } = null!;

    /// <summary>The turf map's cars.</summary>
    public SceneRoster<Orv.Core.Runtime.CityMapTraffic.SplineTrafficController> MapTraffic { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.CityMapTraffic.BirdFlockSpawner> BirdSpawners { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.CityMapTraffic.BirdPool> BirdPools { get; private set; } = null!;

    /// <summary>The street's traffic.</summary>
    public SceneRoster<Orv.Traffic.Runtime.CarsController> StreetCars { get; private set; } = null!;

    /// <summary>The street's pedestrians.</summary>
    public SceneRoster<Orv.Core.Runtime.Civil.PedestrianManager> Walkers { get; private set; } = null!;

    public SceneRoster<Orv.MissionSystem.Runtime.UI.MapMissionObjectWindow> MapObjectWindows { get; private set; } = null!;

    public SceneRoster<Orv.Offers.Runtime.UI.HUD.HeroOfferRewardPlanView> RewardPlans { get; private set; } = null!;

    /// <summary>The developers' panel.</summary>
    public SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.TestCanvas> TestCanvases { get; private set; } = null!;

    /// <summary>The developers' panel's entries that open a window.</summary>
    public SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.OpenWindowTestButton> TestButtons { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.UI.TestAndDebug.UltimatePreviewButton> PreviewButtons { get; private set; } = null!;

    public SceneRoster<Orv.Game.Content.Scenes.Preview.UltimatePreviewStage> PreviewStages { get; private set; } = null!;

    public SceneRoster<Orv.Game.Content.Scenes.VehicleStreet.VehicleHud> VehicleHuds { get; private set; } = null!;

    public SceneRoster<Orv.VehicleSystem.Runtime.Vehicle.Vehicle> Vehicles { get; private set; } = null!;

    /// <summary>
    /// The street's mobs stop does not use this roster for its view test; it takes the main camera
    /// from the world's RenderRegistry.
    /// </summary>
    public SceneRoster<Orv.Engine.Rendering.Camera> Cameras { get; private set; } = null!;

    /// <summary>The use buttons of a street mission's consumables.</summary>
    public SceneRoster<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionUseConsumableButton> ConsumableButtons { get; private set; } = null!;

    public SceneRoster<Orv.Game.Content.Scenes.Street.GasLeak> GasLeaks { get; private set; } = null!;

    public SceneRoster<Orv.DialogueSystem.Runtime.DialogueWindowController> DialogueWindows { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.HelpHint> HelpHints { get; private set; } = null!;

    public SceneRoster<Orv.Core.Runtime.ArrowPointer> ArrowPointers { get; private set; } = null!;

    public SceneRoster<Orv.Engine.Sequencing.Cutscene> Cutscenes { get; private set; } = null!;

    /// <summary>The tutor's hint arrows over a street's marked points.</summary>
    public SceneRoster<Orv.Core.Runtime.Tutor.Arrow> HintArrows { get; private set; } = null!;

    /// <summary>The tutorial's speech bubbles.</summary>
    public SceneRoster<Orv.DialogueSystem.Runtime.BubbleView> Bubbles { get; private set; } = null!;
}

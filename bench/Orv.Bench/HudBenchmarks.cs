/*
 * Times the turf-map HUD with 30 building labels in a headless world, either the label updates
 * alone or a full frame that includes them. Setup binds the services, builds the HUD from its
 * template, creates the buildings and then asks the HUD for one label per building. Update changes
 * the building data and pushes a new screen point to each label; Step follows that with a host
 * frame. The labels and buildings lists run in parallel, so index i must mean the same building in
 * both.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using observe.signal;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Bench;

/// <summary>
/// The turf-map HUD headless: the full HUD template with 30 building labels, ten of them counting down a
/// construction, fed a moving screen point every frame as the building views do. <see cref="LabelUpdates"/> is the
/// labels' own share (30 updates); <see cref="HudFrame"/> is one whole frame with the HUD's layout and drawing.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<BuildingUIItem> _labels = new();
    private readonly List<Building> _buildings = new();
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Sources keeps a reference to the list, which is still empty here. The buildings added
        // further down are visible through it by the time labels are created.
        var sources = new Sources(_buildings);
        _host.World.Container.BindInstance<ITurfHudSources>(sources);
        _host.World.Container.BindInstance(new Orv.LocalMapSystem.Abstractions.TurfMapHud());
        _host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        Orv.Tests.Shared.UiServices.BindQuiet(_host);
        Orv.Tests.Shared.Blanks.StandInFor(_host);
        UiSystem.Of(_host.World).SetScreenSize(1280, 720);
        var root = _host.World.CreateObject("HUD");
        var hud = TurfMapHudTemplates.Build(root);
        // Ids start at 1 while list indexes start at 0. Every third building is under construction
        // (ids 1, 4, … 28), which makes ten.
        for (var i = 0; i < 30; i++) _buildings.Add(new Building(i + 1, constructing: i % 3 == 0));
        hud.TurfsHUDItems!.InjectServices(null);
        for (var i = 0; i < 30; i++) _labels.Add(hud.CreateTurfHUDItemById(i + 1)!);
        // Two simulated seconds of updates and frames, so the labels' first layout and text are
        // done before measuring.
        for (var i = 0; i < 120; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Update()
    {
        _t += 1f / 60f;
        for (var i = 0; i < _labels.Count; i++)
        {
            var b = _buildings[i];
            // One frame's worth of time. From 30 hours it takes about 6.5 million updates to reach
            // zero, so a countdown keeps running through a normal benchmark run.
            b.Remaining -= TimeSpan.FromSeconds(1.0 / 60.0);
            // The remainder wraps progress back to the start instead of letting it pass 1, so the
            // value keeps changing.
            b.Progress = (b.Progress + 0.001f) % 1f;
            // The sine moves each label up to 20 units sideways so that its position differs from
            // frame to frame. The base points run from (100, 200) to (970, 490), which keeps the
            // points inside the 1280 by 720 screen.
            _labels[i].RuntimeUpdate(new Vector3(100f + i * 30f + MathF.Sin(_t) * 20f, 200f + i * 10f, 10f));
        }
    }

    private void Step()
    {
        Update();
        _host.RunFrame();
    }

    /// <summary>
    /// Runs no host frame, so work that the HUD leaves to the frame is not counted here.
    /// </summary>
    [Benchmark]
    public void LabelUpdates() => Update();

    [Benchmark]
    public void HudFrame() => Step();

    private sealed class Sources(List<Building> buildings) : ITurfHudSources
    {
        public bool TryGetBuilding(int buildingId, out ITurfBuildingLabelData? building)
        {
            // Maps 1-based ids to the list: id 1 gives the first building, while 0 or 31 gives
            // null and false.
            building = buildingId >= 1 && buildingId <= buildings.Count ? buildings[buildingId - 1] : null;
            return building != null;
        }

        public ITurfIncomeState? Income => null;
        public ITurfResidentsCount? Residents => null;
        public int PlayerLevel => 3;
    }

    /// <summary>
    /// Serves as both the label's data and its own construction context, so the progress and time
    /// left that Update writes are seen through either interface.
    /// </summary>
    private sealed class Building(int id, bool constructing) : ITurfBuildingLabelData, Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext
    {
        /// <summary>
        /// Nothing in this class dispatches the signal; changes to Progress and Remaining are made
        /// silently, between calls to RuntimeUpdate.
        /// </summary>
        private readonly Signal _updated = new();
        public int BuildingId => id;
        public string Name => "building_" + id + "_name";
        public int Level => 2;
        public int MaxLevel => 5;
        public int ConstructionState => constructing ? 1 : 2;
        public float Progress { get; set; }
        public float ConstructionProgress => Progress;
        public TimeSpan Remaining { get; set; } = TimeSpan.FromHours(30);
        public TimeSpan ConstructionRemaining => Remaining;
        public IRequirements? NextLevelRequirements => null;
        public bool NextLevelRequirementsHold => true;
        public IReadOnlyList<IReward>? NextLevelRewards => null;
        public bool CanAffordUpgrade => !constructing;
        public bool HasMissions => false;
        public bool MissionsWon => true;
        public bool CanConstructInstantly => false;
        public bool ResidentSlotsFree => false;
        public ISignal OnUpdated => _updated;
        public Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext Context => this;
        public Orv.Outpost.Abstractions.CantConstructReason GetCantConstructReason() => Orv.Outpost.Abstractions.CantConstructReason.None;
        public bool CanUpgradeOnceChildrenFurniture() => false;
        public bool IsUnlocked() => true;
        public IReadOnlyList<Orv.Outpost.Abstractions.IStrategicBuildingDescription> Descriptions => [];
        public void EnterFocus() { }
        public void StartConstruction() { }
        public void ConstructInstantly() { }
    }
}

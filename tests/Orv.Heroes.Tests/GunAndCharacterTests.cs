/*
 * Runs the weapon system, the character stats and their two upgrade markers over fakes, fed with
 * table texts built here. GunWorld and Character set up one service each in the same order: server
 * state, PreInitialize, table delivery, Initialize. A test then acts on the service and reads the
 * outcome from the fakes as requests sent, items removed and analytics events. Material 3 pays for
 * guns and material 1 for the character, so the stock a test sets decides whether a price can be
 * met. The marker tests also put an indicator on an object in a headless host and check whether
 * its marker is active.
 */
using Character.View;
using Character.View.Rpc;
using Gun.View;
using Gun.View.Rpc;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Outpost.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.StatsSystem.Runtime;
using Orv.StatsSystem.Runtime.Indicator;
using Orv.WeaponSystem.Models;
using Orv.WeaponSystem.Runtime;
using Orv.WeaponSystem.Runtime.Indicator;
using StateFusion.View.Rpc;

namespace Orv.Heroes.Tests;

/// <summary>
/// Translate puts "T:" before the key, while the indexers and TranslateFormat return the key bare.
/// An expected "T:gun_2_name" therefore proves that the name went through Translate and is not the
/// raw text of the table.
/// </summary>
internal sealed class Texts : ILocalizationService
{
    /// <summary>
    /// The empty accessors drop every handler, so this fake cannot announce a change of language.
    /// </summary>
    public event Action? OnUpdated { add { } remove { } }
    public bool IsInitialized => true;
    public string this[string table, string key] => key;
    public string this[string key] => key;
    public string Translate(string table, string key) => "T:" + key;
    public string Translate(string key) => "T:" + key;
    public string TranslateFormat(string key, params object[] parameters) => key;
    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] parameters) => key;
    public bool HasIdent(string key) => true;
    public bool HasIdent(string table, string key) => true;
}

/// <summary>
/// Only the id and the level vary between tests; the building otherwise reports itself unlocked
/// with nothing against constructing it. Setting Level does not raise OnUpdated, so a test that
/// changes it later must raise the signal itself.
/// </summary>
internal sealed class Building(int id, int level) : IStrategicOutpostBuildingContext
{
    public observe.signal.ISignal OnUpdated { get; } = new observe.signal.Signal();
    public int BuildingId => id;
    public int Level { get; set; } = level;
    public void EnterFocus() { }
    public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
    public bool CanUpgradeOnceChildrenFurniture() => false;
    public bool CanConstructInstantly => false;
    public bool IsUnlocked() => true;
    public IReadOnlyList<IStrategicBuildingDescription> Descriptions => [];
}

public class GunAndCharacterTests
{
    private const string Guns = """{"1":{"id":1,"label":"pistol","assetId":"gun_1","rarityId":2,"name":"gun_1_name"},"2":{"id":2,"label":"rifle","assetId":"gun_2","rarityId":3,"name":"gun_2_name"}}""";

    /// <summary>
    /// A row's price is what reaching that row's level costs: gun 1 goes to level 2 for 5 of
    /// material 3, and gun 2 is unlocked at level 1 for 8. Passing false leaves gun 2 with levels 1
    /// and 3 only, a gap rather than a shorter table. The null has to be filtered out before the
    /// join, or it would leave two commas in a row and break the JSON.
    /// </summary>
    private static string GunLevels(bool withLevelTwoOfGunTwo = true) => "{" + string.Join(",", new[]
    {
        """ "101":{"gunId":1,"level":1,"stats":{"damage":10,"speed":1.5,"critPercentage":5},"cost":[],"requirements":[]} """,
        """ "102":{"gunId":1,"level":2,"stats":{"damage":14,"speed":1.6,"critPercentage":6},"cost":[{"type":"material","id":3,"amount":5}],"requirements":[]} """,
        """ "201":{"gunId":2,"level":1,"stats":{"damage":30,"speed":1,"critPercentage":9},"cost":[{"type":"material","id":3,"amount":8}],"requirements":[]} """,
        withLevelTwoOfGunTwo ? """ "202":{"gunId":2,"level":2,"stats":{"damage":35,"speed":1,"critPercentage":9},"cost":[{"type":"material","id":3,"amount":9}],"requirements":[]} """ : null,
        """ "203":{"gunId":2,"level":3,"stats":{"damage":40,"speed":1,"critPercentage":9},"cost":[{"type":"material","id":3,"amount":10}],"requirements":[]} """,
    }.Where(r => r != null)) + "}";

    private sealed class GunWorld
    {
        public FakeDataCache Cache { get; } = new();
        public FakeGameServer Server { get; } = new();
        public FakeInventory Inventory { get; } = new();
        public FakeAnalytics Analytics { get; } = new();
        public WeaponSystem.Runtime.WeaponSystem Guns { get; }

        /// <summary>
        /// The state and both tables are in place by the time Initialize runs; a test that needs
        /// other data passes it in here instead of changing it afterwards.
        /// </summary>
        public GunWorld(GetStateResponse state, string levels)
        {
            Server.InitState = state;
            Guns = new WeaponSystem.Runtime.WeaponSystem(Server, Cache, new FakeTime(), Inventory, new Texts(), new FakeRewards(Inventory), new FakeRequirements(), Analytics);
            Guns.PreInitialize();
            // The class name is needed because the Guns property of GunWorld hides the constant of
            // the same name.
            Cache.Deliver(GunTables.Gun.Key, GunAndCharacterTests.Guns);
            Cache.Deliver("gunLevel", levels);
            Guns.Initialize();
        }

    }

    /// <summary>
    /// Starts from the hero state without heroes and fills in guns, equipped gun and character
    /// level. Left out, guns and equipped gun stay null, which is how the character tests use it.
    /// </summary>
    private static GetStateResponse State(IReadOnlyList<GunView>? guns = null, long? equipped = null, int characterLevel = 1) =>
        HeroWorld.State([]) with { Guns = guns, EquippedGun = equipped, Character = new CharacterView(characterLevel) };

    [Fact]
    public void A_locked_gun_shows_its_first_level_and_the_equipped_gun_defaults_to_one()
    {
        var world = new GunWorld(State([new GunView(1, 1)]), GunLevels());
        // Gun 2 has no GunView in the state, so it is locked, and its damage of 30 and price of 8
        // must come from its level 1 row.
        var rifle = world.Guns.WeaponsMap[2];

        Assert.Equal(1, world.Guns.EquipedWeaponID);
        Assert.False(rifle.IsUnlock);
        Assert.Equal(30, rifle.CurrentDamage);
        Assert.Equal(8, rifle.UpgradeCost!.Items.Single().Amount);
        Assert.Equal("T:gun_2_name", rifle.Name);
        // Falling back to gun 1 is a local default and is not reported to the server.
        Assert.Empty(world.Server.Requests);
    }

    [Fact]
    public void Upgrading_a_locked_gun_reports_the_level_and_equips_it()
    {
        var world = new GunWorld(State([new GunView(1, 2)], 1), GunLevels());
        // Exactly the 8 that gun 2's level 1 row asks, so holding just the price must be enough.
        world.Inventory.Set("material", 3, 8);

        world.Guns.WeaponsMap[2].Upgrade();

        // The comparison covers order too: the level is reported before the gun is equipped. Level
        // 1 is the level reached by unlocking.
        Assert.Equal(new object[] { new UpgradeGunLevelArgs(2, 1), new EquipGunArgs(2) }, world.Server.Requests.Select(r => r.Arguments));
        Assert.Equal(2, world.Guns.EquipedWeaponID);
        Assert.Contains("material:3x8 Upgrade_Weapon", world.Inventory.Removals);
        Assert.Contains("Upgrade 1 T:gun_2_name Weapon", world.Analytics.Events);
        // Gun 1 starts at level 2, its last row, so it counts as maxed.
        Assert.True(world.Guns.WeaponsMap[1].IsMaxLvl());
        Assert.False(world.Guns.WeaponsMap[1].IsCanUpgrade());
    }

    [Fact]
    public void A_gun_whose_next_level_row_is_missing_takes_no_price()
    {
        var world = new GunWorld(State([new GunView(2, 1)]), GunLevels(withLevelTwoOfGunTwo: false));
        // Far more than any row costs, so the refusal can only come from the missing level 2 row.
        // Level 3 does exist and must not be taken in its place.
        world.Inventory.Set("material", 3, 100);

        world.Guns.WeaponsMap[2].Upgrade();

        Assert.Equal(1, world.Guns.WeaponsMap[2].Level);
        Assert.Empty(world.Inventory.Removals);
        Assert.Empty(world.Server.Requests);
    }

    [Fact]
    public void A_gun_reward_for_an_unlocked_gun_changes_nothing()
    {
        var world = new GunWorld(State([new GunView(1, 1)]), GunLevels());
        var rewards = new FakeRewards(world.Inventory);
        rewards.RegisterProvider(new WeaponRewardProvider(world.Guns), world.Guns);

        // One gun with id 1, which the state already lists at level 1; the reward must neither
        // raise the level nor send a request.
        rewards.GiveReward(new Orv.Reward.Model.Reward("gun", 1, 1), "Quest");

        Assert.Equal(1, world.Guns.WeaponsMap[1].Level);
        Assert.Empty(world.Server.Requests);
    }

    /// <summary>
    /// Record l has 100 + l hp and costs 10 * l of material 1, so record 4 gives 104 hp for 40. The
    /// default of 0 for missing drops nothing, because levels start at 1.
    /// </summary>
    private static string CharacterLevels(int count, int missing = 0) => "{" + string.Join(",", Enumerable.Range(1, count).Where(l => l != missing).Select(l =>
        $"\"{l}\":{{\"id\":{l},\"label\":\"rank_{l}\",\"level\":{l},\"stats\":{{\"hp\":{100 + l},\"speed\":4,\"strength\":{l}}},\"cost\":[{{\"type\":\"material\",\"id\":1,\"amount\":{10 * l}}}],\"requirements\":[]}}")) + "}";

    /// <summary>
    /// Hands back the fakes along with the stats, since they are where a test sees what an upgrade
    /// took and sent.
    /// </summary>
    private static (CharacterStats Stats, FakeInventory Inventory, FakeGameServer Server, FakeAnalytics Analytics) Character(int level, string table)
    {
        var cache = new FakeDataCache();
        var server = new FakeGameServer { InitState = State(characterLevel: level) };
        var inventory = new FakeInventory();
        var analytics = new FakeAnalytics();
        var stats = new CharacterStats(inventory, server, cache, new FakeTime(), new FakeRequirements(), analytics);
        stats.PreInitialize();
        cache.Deliver(CharacterLevelTables.CharacterLevelKey, table);
        stats.Initialize();
        return (stats, inventory, server, analytics);
    }

    [Fact]
    public void An_upgrade_takes_the_price_of_the_next_record_and_reports_the_level_reached()
    {
        var (stats, inventory, server, analytics) = Character(3, CharacterLevels(10));
        inventory.Set("material", 1, 100);
        var order = new List<string>();
        // Notes how many requests the server holds when the event fires. "listener saw 1"
        // therefore proves that the request goes out before listeners are told.
        stats.UpgradeLevel += _ => order.Add("listener saw " + server.Requests.Count);

        // At level 3 the price is that of record 4, 10 * 4 = 40. After the upgrade it is record
        // 5's 50, and 100 - 40 = 60 stays in stock.
        Assert.Equal(40, stats.CostUpgrade!.Items.Single().Amount);
        stats.Upgrade();

        Assert.Equal(4, stats.Level);
        Assert.Equal(104, stats.CurrentHp);
        Assert.Equal(50, stats.CostUpgrade!.Items.Single().Amount);
        Assert.Equal(60, inventory.Count("material", 1));
        Assert.Equal(new UpgradeCharacterLevelArgs(4), Assert.Single(server.Requests).Arguments);
        Assert.Equal(("character", "upgradeCharacterLevel"), (server.Requests[0].Feature, server.Requests[0].Name));
        Assert.Equal(new[] { "Upgrade 4 Player Player" }, analytics.Events);
        Assert.Equal(new[] { "listener saw 1" }, order);
    }

    /// <summary>
    /// The first case stands on the last record, the second at level 3 with record 4 cut out.
    /// Holding 1000 rules out a lack of material as the reason.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1000)]
    [InlineData(3, 4, 1000)]
    public void No_price_is_taken_at_the_top_or_when_the_next_record_is_missing(int level, int missing, int held)
    {
        var (stats, inventory, server, _) = Character(level, CharacterLevels(10, missing));
        inventory.Set("material", 1, held);

        stats.Upgrade();

        Assert.Equal(level, stats.Level);
        Assert.Empty(inventory.Removals);
        Assert.Empty(server.Requests);
        // A gap in the table is not the top: only the level 10 case may report the maximum.
        Assert.Equal(level == 10, stats.IsMaxLvl());
    }

    /// <summary>
    /// The first case shows the marker; each other case changes one condition, namely building
    /// level 0, no material, or another building.
    /// </summary>
    [Theory]
    [InlineData(25, 1, true, true)]
    [InlineData(25, 0, true, false)]
    [InlineData(25, 1, false, false)]
    [InlineData(24, 1, true, false)]
    public void The_gun_marker_shows_on_building_25_while_some_gun_can_be_upgraded(int buildingId, int buildingLevel, bool affordable, bool shown)
    {
        using var host = new HeadlessHost();
        var world = new GunWorld(State([new GunView(1, 1)]), GunLevels());
        // 5 is just gun 1's price for level 2 and below the 8 for gun 2, so a single affordable
        // gun is enough to show the marker.
        world.Inventory.Set("material", 3, affordable ? 5 : 0);
        var label = host.World.CreateObject("Label");
        var marker = host.World.CreateObject("Marker", label);
        // Starts hidden, so an active marker afterwards is the indicator's doing.
        marker.SetActive(false);
        host.World.Container.BindInstance<Orv.WeaponSystem.Abstractions.IWeaponSystem>(world.Guns);
        var indicator = label.AddComponent<UpgradeWeaponIndicator>();
        indicator.IndicatorObject = marker;
        var changes = 0;
        indicator.StateChanged += () => changes++;

        indicator.Initialize(new Building(buildingId, buildingLevel), world.Inventory);

        Assert.Equal(shown, marker.ActiveSelf);
        // On another building the indicator must not even raise StateChanged, besides leaving the
        // marker hidden.
        if (buildingId != 25)
        {
            Assert.Equal(0, changes);
            indicator.UnSubscribe();
            return;
        }
        // With the stock at 0 no gun can be paid for, so after this removal of an empty cost the
        // marker must be off.
        world.Inventory.Set("material", 3, 0);
        world.Inventory.RemoveItem(new Orv.Cost.Abstractions.Cost(), "none");
        Assert.False(marker.ActiveSelf);
    }

    /// <summary>
    /// Unlike the gun marker, this one stays hidden at building level 1 and needs level 2.
    /// </summary>
    [Theory]
    [InlineData(24, 2, true)]
    [InlineData(24, 1, false)]
    [InlineData(25, 2, false)]
    public void The_character_marker_shows_on_building_24_above_level_1(int buildingId, int buildingLevel, bool shown)
    {
        using var host = new HeadlessHost();
        var (stats, inventory, _, _) = Character(1, CharacterLevels(5));
        // Covers the 20 that level 2 costs, so only the building's id and level decide the
        // outcome.
        inventory.Set("material", 1, 1000);
        var label = host.World.CreateObject("Label");
        var marker = host.World.CreateObject("Marker", label);
        marker.SetActive(false);
        host.World.Container.BindInstance<ICharacterStats>(stats);
        var indicator = label.AddComponent<UpgradeStatIndicator>();
        indicator.IndicatorObject = marker;

        indicator.Initialize(new Building(buildingId, buildingLevel), inventory);

        Assert.Equal(shown, marker.ActiveSelf);
        // Unsubscribing must also hide a marker that was showing.
        indicator.UnSubscribe();
        Assert.False(marker.ActiveSelf);
    }
}

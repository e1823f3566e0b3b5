/*
 * Gives the item tests an inventory that runs on in-memory fakes and small JSON tables.
 * InventoryRig is the way in: it builds the inventory on the fakes, takes a login state from
 * Fixtures.State, pre-initializes the inventory, loads the tables through FakeDataCache and then
 * initializes it. The order matters, because a load reaches just those tables that were registered
 * before it. The fakes stay reachable as properties of the rig, so a test can change their answers
 * or read what they recorded.
 */
using System.Text;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Analytics.Abstractions;
using Orv.Tests.Shared;
using Orv.Commons.Configs;
using Orv.Engine;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Items.Tests;

/// <summary>Records the economy events; every other analytics event is ignored.</summary>
public sealed class FakeAnalytics : AnalyticsDouble
{
    /// <summary>
    /// Entries keep the order of the calls, and Value is the current amount while Inc is the
    /// change, in the argument order of SendResourceEvent.
    /// </summary>
    public List<(string Id, long Value, string Reason, long Inc)> Resources { get; } = new();
    public List<long> Purchases { get; } = new();
    public override void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc) => Resources.Add((resourceId, currentValue, reason, resourceInc));
    public override void SendShopBuy(int lotId) => Purchases.Add(lotId);
}

/// <summary>
/// Keeps its data in a plain dictionary that tests can fill beforehand or inspect afterwards.
/// Integers go into the same dictionary as invariant-culture text, so a test sees the number 5
/// under its key as "5" whatever the machine's locale.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    public Dictionary<string, string> Strings { get; } = new();
    /// <summary>
    /// Counts the calls to Save, which lets a test tell a value that was merely set from one that
    /// was also saved.
    /// </summary>
    public int Saves { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
    public string GetString(string key, string defaultValue = "") => Strings.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) => Strings[key] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void SetFloat(string key, float value) { }
    public void SetString(string key, string value) => Strings[key] = value;
    public bool HasKey(string key) => Strings.ContainsKey(key);
    public void DeleteKey(string key) => Strings.Remove(key);
    public void DeleteAll() => Strings.Clear();
    public void Save() => Saves++;
}

/// <summary>A configuration cache that reads and checks all registered tables together, as the real one does.</summary>
public sealed class FakeDataCache : IDataCache
{
    /// <summary>
    /// Registrations in the order they were made. Each pairs a table with a callback that takes
    /// untyped rows, so tables with different id and record types fit in one list.
    /// </summary>
    private readonly List<(IConfigTable Table, Action<IConfigRows> Deliver)> _typed = new();
    /// <summary>
    /// The empty accessors satisfy the interface without storing the handler, so subscribing is
    /// allowed but this cache raises neither event.
    /// </summary>
    public event Action? OnIndexDownloaded { add { } remove { } }
    public event Action<int, long>? OnConfigsLoaded { add { } remove { } }
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear() => _typed.Clear();
    public void AddParser(string key, Type type, Action<object?> callback) { }
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull { }

    /// <summary>
    /// Wraps the typed callback in one that casts the rows back. The cast holds as long as the rows
    /// delivered under a key were built from a table of the same types, so two tables of different
    /// types must not share a key.
    /// </summary>
    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        _typed.Add((table, rows => onLoaded((ConfigRows<TId, TRecord>)rows)));

    /// <summary>Loads the given texts (JSON by key) into every registration whose table is among them.</summary>
    public List<ConfigIssue> Load(IReadOnlyDictionary<string, string> texts)
    {
        var issues = new List<ConfigIssue>();
        // A registered table without a text is left out here and gets no callback later. A text
        // whose key nobody registered is not among the tables handed to the loader.
        var present = _typed.Where(t => texts.ContainsKey(t.Table.Key)).Select(t => t.Table).ToList();
        var bytes = texts.ToDictionary(p => p.Key, p => Encoding.UTF8.GetBytes(p.Value));
        var set = ConfigTableLoader.Load(present, bytes, ApiJson.SerializerOptions, issues);
        // One error in any table stops the whole load before the first delivery, so no subscriber
        // ends up with half of a broken set. Issues that are not errors let the delivery go on and
        // are returned to the caller.
        if (issues.Exists(i => i.IsError)) return issues;
        // Delivery starts after the complete set has been read, and follows the order of
        // registration.
        foreach (var (table, deliver) in _typed)
            if (set.TryGet(table.Key, out var rows)) deliver(rows);
        return issues;
    }
}

/// <summary>A small demo inventory: tables, a login state and a wired inventory.</summary>
public static class Fixtures
{
    /// <summary>
    /// Ids are unique within one type, not across types: id 1 is coins here, gems in Premium and
    /// u_green in Universal. That is why lookups need the type as well as the id.
    /// </summary>
    public const string Material = """
        { "1": { "id": 1, "label": "coins", "assetId": "a_coins", "rarityId": 1, "name": "n_coins" },
          "2": { "id": 2, "label": "bricks", "assetId": "a_bricks", "rarityId": 2, "name": "n_bricks" } }
        """;
    public const string Premium = """{ "1": { "id": 1, "label": "gems", "assetId": "a_gems", "rarityId": 4, "name": "n_gems" } }""";
    public const string HeroShard = """
        { "7": { "id": 7, "label": "shard7", "assetId": "a_s7", "rarityId": 2, "name": "n_s7" },
          "8": { "id": 8, "label": "shard8", "assetId": "a_s8", "rarityId": 4, "name": "n_s8" } }
        """;
    public const string Universal = """
        { "1": { "id": 1, "label": "u_green", "assetId": "a_u1", "rarityId": 1, "name": "n_u1" },
          "2": { "id": 2, "label": "u_blue", "assetId": "a_u2", "rarityId": 2, "name": "n_u2" } }
        """;
    /// <summary>
    /// The crate names its reward directly, 10 of material 1. The deep one goes through drop table
    /// 1 with amount 2 and has a second entry with chance 0.5, so it depends on DropTables keeping
    /// id 1.
    /// </summary>
    public const string Chanced = """
        { "1": { "id": 1, "label": "crate", "assetId": "a_crate", "rarityId": 2, "name": "n_crate",
                 "reward": [ { "chance": 1, "rewards": [ { "type": "material", "id": 1, "amount": 10 } ], "rewardDropTables": [] } ] },
          "2": { "id": 2, "label": "deep", "assetId": "a_deep", "rarityId": 3, "name": "n_deep",
                 "reward": [ { "chance": 1, "rewards": [], "rewardDropTables": [ { "id": 1, "amount": 2 } ] },
                             { "chance": 0.5, "rewards": [ { "type": "premium", "id": 1, "amount": 1 } ], "rewardDropTables": [] } ] } }
        """;
    /// <summary>
    /// The kit offers two entries, and its first lists material 1 twice, as 10 and 5, so code that
    /// merges equal rewards would show 15. The pouch has a single entry with one large amount.
    /// </summary>
    public const string Choiced = """
        { "3": { "id": 3, "label": "kit", "assetId": "a_kit", "rarityId": 3, "name": "n_kit",
                 "reward": [ { "rewards": [ { "type": "material", "id": 1, "amount": 10 }, { "type": "material", "id": 1, "amount": 5 } ] },
                             { "rewards": [ { "type": "premium", "id": 1, "amount": 2 } ] } ] },
          "4": { "id": 4, "label": "pouch", "assetId": "a_pouch", "rarityId": 1, "name": "n_pouch",
                 "reward": [ { "rewards": [ { "type": "material", "id": 1, "amount": 2500 } ] } ] } }
        """;
    /// <summary>
    /// The tables form a chain: the first entry of table 1 names table 2, whose one entry names
    /// table 3, which names no further table. Keep it free of loops, or following the references
    /// would not end. The weights are relative: 3 against 1 in table 1, and 2 against 2, an even
    /// split, in table 3.
    /// </summary>
    public const string DropTables = """
        { "1": { "id": 1, "reward": [ { "weight": 3, "rewards": [ { "type": "material", "id": 2, "amount": 1 } ], "rewardDropTables": [ { "id": 2, "amount": 1 } ] },
                                      { "weight": 1, "rewards": [ { "type": "premium", "id": 1, "amount": 1 } ], "rewardDropTables": [] } ] },
          "2": { "id": 2, "reward": [ { "weight": 1, "rewards": [ { "type": "material", "id": 1, "amount": 1 } ], "rewardDropTables": [ { "id": 3, "amount": 1 } ] } ] },
          "3": { "id": 3, "reward": [ { "weight": 2, "rewards": [ { "type": "material", "id": 2, "amount": 7 } ], "rewardDropTables": [] },
                                      { "weight": 2, "rewards": [ { "type": "premium", "id": 1, "amount": 3 } ], "rewardDropTables": [] } ] } }
        """;
    /// <summary>
    /// The two tabType values differ in case on purpose of coverage: both spellings are part of the
    /// default data. The second tab lists material 2, the bricks, under ignoreIds.
    /// </summary>
    public const string Tabs = """
        { "1": { "tabType": "single", "itemType": "lootboxChoiced", "priority": 1 },
          "2": { "tabType": "Single", "itemType": "material", "priority": 2, "ignoreIds": [2] } }
        """;

    /// <summary>
    /// Builds a new dictionary on every call, so a test can replace or remove a table and pass the
    /// result to InventoryRig without touching other tests. The keys have to match the Key of the
    /// registered tables.
    /// </summary>
    public static Dictionary<string, string> Tables() => new()
    {
        ["material"] = Material,
        ["premium"] = Premium,
        ["heroShard"] = HeroShard,
        ["heroShardUniversal"] = Universal,
        ["lootboxChanced"] = Chanced,
        ["lootboxChoiced"] = Choiced,
        ["questItem"] = "{}",
        ["inventoryClientData"] = Tabs,
        ["rewardDropTable"] = DropTables,
    };

    /// <summary>
    /// Starts from an empty JSON object and replaces just the seed and the inventory. The other
    /// members keep what deserialization gives for absent properties, so tests need not spell them
    /// out.
    /// </summary>
    public static GetStateResponse State(long seed, params (string Type, long Id, long Quantity)[] items) =>
        System.Text.Json.JsonSerializer.Deserialize<GetStateResponse>("{}", ApiJson.SerializerOptions)! with
        {
            Seed = new Randomizer.View.SeedView(Guid.Empty, seed),
            Inventory = new global::Inventory.View.InventoryView(items.Select(i => new global::Inventory.View.InventoryItemView(i.Type, i.Id, i.Quantity)).ToList()),
        };
}

/// <summary>An inventory wired to fakes, with its tables loaded and a login state applied.</summary>
public sealed class InventoryRig
{
    public GameServerDouble Server { get; } = new();
    public FakeDataCache Cache { get; } = new();
    public TimeDouble Time { get; } = new();
    public FakeAnalytics Analytics { get; } = new();
    /// <summary>
    /// The same object as Analytics, typed as the interface; events sent through it show up in the
    /// recorded lists.
    /// </summary>
    public IAnalytics AnalyticsService => Analytics;
    public MemoryStore Store { get; } = new();
    /// <summary>The reward names the registry's texts know; any other key is its own text.</summary>
    public Dictionary<string, string> Names { get; } = new(StringComparer.Ordinal);
    public Orv.Reward.Runtime.RewardDataManager Rewards { get; }
    public Orv.Inventory.Runtime.Inventory Inventory { get; }
    public FakeBank Bank { get; } = new();

    /// <summary>
    /// With no arguments this gives seed 42, the default tables and an empty inventory. Pass items
    /// as (type, id, quantity), for example ("material", 1, 100) for 100 coins.
    /// </summary>
    public InventoryRig(long seed = 42, Dictionary<string, string>? tables = null, params (string, long, long)[] items)
    {
        // Property initializers run before the constructor body, so Names, Server, Cache and the
        // other fakes already exist here.
        Rewards = new Orv.Reward.Runtime.RewardDataManager(new NamesDouble(Names));
        Inventory = new Orv.Inventory.Runtime.Inventory(Server, Cache, Rewards, Time, AnalyticsService, new Lazy<IBankCatalogue>(Bank), Store, new Orv.Ui.Runtime.Windows.UiHost());
        // Set before the inventory is started, so that the login state is in place whenever the
        // start-up asks the server for it.
        Server.InitState = Fixtures.State(seed, items);
        Inventory.PreInitialize();
        var issues = Cache.Load(tables ?? Fixtures.Tables());
        // A load with errors delivers nothing, so without this check a bad table would surface
        // later as a confusing failure in an unrelated assertion. Tests of broken tables therefore
        // need FakeDataCache directly rather than this rig.
        Assert.DoesNotContain(issues, i => i.IsError);
        Inventory.Initialize();
    }

    /// <summary>
    /// The null-forgiving mark checks nothing at run time: if the lookup yields null, the caller
    /// receives null.
    /// </summary>
    public IInventoryItem Item(string type, long id) => Inventory.GetItemByTypeAndId(type, id)!;
}

/// <summary>
/// Sells exactly the (type, id) pairs put into Sold. The set starts empty, so nothing is on sale
/// until a test adds it.
/// </summary>
public sealed class FakeBank : IBankCatalogue
{
    public HashSet<(string, long)> Sold { get; } = new();
    public bool SellsInBank(string type, long id) => Sold.Contains((type, id));
}

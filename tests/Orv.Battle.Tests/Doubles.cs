/*
 * Provides in-memory replacements for the configuration cache, a hero and the hero service.
 * TableCache collects registrations, then Deliver parses JSON texts through the real
 * ConfigTableLoader and passes the rows to the registered callbacks, so tables must be registered
 * first. TestHeroes keeps playable heroes apart from instances created out of templates, and notes
 * whether a call came from a thread other than the expected one.
 */
using System.Collections.Concurrent;
using System.Text;
using ApiGateway.Api;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.Commons.Configs;
using Orv.WebService.Abstractions;

namespace Orv.Battle.Tests;

/// <summary>A configuration cache that reads and checks the tables the test delivers, as the game's cache does.</summary>
internal sealed class TableCache : IDataCache
{
    private readonly List<IConfigTable> _tables = new();
    private readonly List<Action<ConfigTableSet>> _deliveries = new();

    /// <summary>
    /// Subscribers are accepted and dropped, so code under test can attach handlers but will not be
    /// called back.
    /// </summary>
    public event Action OnIndexDownloaded { add { } remove { } }
    public event Action<int, long> OnConfigsLoaded { add { } remove { } }
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    /// <summary>
    /// Forgets the callbacks but keeps the tables, so a later Deliver still parses and reports
    /// issues without notifying the earlier listeners.
    /// </summary>
    public void Clear() => _deliveries.Clear();
    public void AddParser(string key, Type type, Action<object?> callback) => throw new NotSupportedException();
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull => throw new NotSupportedException();

    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull
    {
        _tables.Add(table);
        // The closure keeps the key and record types, which lets callbacks for different tables
        // share one list. A table absent from the delivered set does not trigger its callback.
        _deliveries.Add(set =>
        {
            if (set.Get(table) is { } rows) onLoaded(rows);
        });
    }

    /// <summary>Reads the texts by table key; returns the issues, and delivers only when there is no error.</summary>
    public List<ConfigIssue> Deliver(IReadOnlyDictionary<string, string> texts)
    {
        var issues = new List<ConfigIssue>();
        var bytes = texts.ToDictionary(p => p.Key, p => Encoding.UTF8.GetBytes(p.Value));
        // Registered tables without a text are left out of the load, so a test can deliver a few
        // tables at a time.
        var set = ConfigTableLoader.Load(_tables.Where(t => texts.ContainsKey(t.Key)), bytes, ApiJson.SerializerOptions, issues);
        // One error holds back every table, including those that parsed well. Lesser issues do not
        // stop delivery and are returned with it.
        if (issues.Exists(i => i.IsError)) return issues;
        foreach (var delivery in _deliveries) delivery(set);
        return issues;
    }
}

internal sealed class TestHero : IBattleHero
{
    public long Id { get; init; }
    public int Power { get; init; }
    public CharacterClassType Class { get; init; }
    public IReadOnlyDictionary<CharacterStatType, int> Stats { get; init; } = new Dictionary<CharacterStatType, int>();
    public IReadOnlyDictionary<AbilityType, AbilityModel> Abilities { get; init; } = new Dictionary<AbilityType, AbilityModel>();
    public IReadOnlyDictionary<AbilityType, AbilityModel> CreateAbilityModels() => Abilities;

    public static TestHero Of(long id, int power, int hp = 1000, CharacterClassType type = CharacterClassType.Killer) => new()
    {
        Id = id,
        Power = power,
        Class = type,
        Stats = new Dictionary<CharacterStatType, int> { [CharacterStatType.HP] = hp, [CharacterStatType.ATK] = 100, [CharacterStatType.DEF] = 500 },
        Abilities = new Dictionary<AbilityType, AbilityModel> { [AbilityType.Default] = Battles.Melee() },
    };
}

/// <summary>A hero service double: the player's heroes and the non-playable instances made from templates.</summary>
internal sealed class TestHeroes : IBattleHeroes
{
    /// <summary>
    /// Incremented before use, so the first created instance gets 100001, well clear of the small
    /// ids tests give to playable heroes.
    /// </summary>
    private long _next = 100_000;

    public int DefenseK { get; set; } = 3000;
    public List<TestHero> Playable { get; } = new();
    /// <summary>
    /// Maps a template id to a factory that receives the new instance id. The factory should put
    /// that id on the hero, because the hero's own Id becomes its key in NonPlayable.
    /// </summary>
    public Dictionary<long, Func<long, TestHero>> Templates { get; } = new();
    public ConcurrentDictionary<long, TestHero> NonPlayable { get; } = new();
    /// <summary>
    /// Counts creations and is not lowered on removal, so comparing it with NonPlayable shows
    /// whether instances were released.
    /// </summary>
    public int Created;
    /// <summary>
    /// Defaults to the thread that constructs the double; a test whose main thread is a different
    /// one must set it.
    /// </summary>
    public int MainThreadId { get; set; } = Environment.CurrentManagedThreadId;
    public bool OffThread;

    private void Check()
    {
        // Records the call instead of throwing, since an exception on a background thread could go
        // unnoticed. The flag is not reset, so a test can check it once at the end.
        if (Environment.CurrentManagedThreadId != MainThreadId) OffThread = true;
    }

    public IBattleHero? GetCharacterInstance(long id)
    {
        Check();
        // Playable heroes win over created instances with the same id, and an unknown id gives
        // null.
        return Playable.FirstOrDefault(h => h.Id == id) ?? (NonPlayable.TryGetValue(id, out var hero) ? hero : null);
    }

    public IReadOnlyList<IBattleHero> GetPlayableInstances()
    {
        Check();
        // Returns a new list, so later changes to Playable do not disturb a caller that is still
        // going through it.
        return Playable.ToList();
    }

    public bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance)
    {
        Check();
        instance = null;
        // An unknown template gives false and a null instance, and uses up no id. The level, star
        // and ability arguments have no effect on the hero made.
        if (!Templates.TryGetValue(templateId, out var make)) return false;
        var hero = make(++_next);
        NonPlayable[hero.Id] = hero;
        Created++;
        instance = hero;
        return true;
    }

    public void RemoveNonPlayableCharacter(long instanceId)
    {
        Check();
        // Removing an id that is not there is harmless, so releasing an instance twice does not
        // fail.
        NonPlayable.TryRemove(instanceId, out _);
    }
}

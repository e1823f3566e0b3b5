using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.WebService.Abstractions;

namespace Orv.AbilityService.Runtime.Registry;

/// <summary>Marker of an id registry, so that registries of different row types share one map.</summary>
public interface IModelRegistry
{
}

/// <summary>Rows of one table by their own text id; a later row with an id already present replaces the earlier one.</summary>
public sealed class ModelRegistry<T> : IModelRegistry where T : class, IIdModel
{
    public ModelRegistry(IEnumerable<T> rows)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (row.Id != null) map[row.Id] = row;
        }
        Map = map;
    }

    public IReadOnlyDictionary<string, T> Map { get; }

    public T? this[string id] => Map.GetValueOrDefault(id);
}

/// <summary>Holds the fourteen skill tables as they arrive and indexes the eight that rows refer to by text id.</summary>
public sealed class AbilityDataProvider : IAbilityDataProvider
{
    private readonly Dictionary<string, object> _loadedConfigs = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, IModelRegistry> _registries = new();
    private readonly IReadOnlyList<IConfigTable> _askedConfigs = SkillTables.All;

    public AbilityDataProvider(IDataCache dataCache)
    {
        RegisterConfigParsers(dataCache);
    }

    /// <summary>Raised whenever a table arrives while all fourteen are held.</summary>
    public event Action? OnConfigsLoaded;

    /// <summary>The held tables, only once all fourteen are held.</summary>
    public IReadOnlyDictionary<string, object>? LoadedConfigs => _loadedConfigs.Count == _askedConfigs.Count ? _loadedConfigs : null;

    private void RegisterConfigParsers(IDataCache dataCache)
    {
        Register(dataCache, SkillTables.HeroSkill);
        Register(dataCache, SkillTables.HeroSkillTarget);
        Register(dataCache, SkillTables.HeroSkillWeapon);
        Register(dataCache, SkillTables.HeroSkillBehaviourStatChange);
        Register(dataCache, SkillTables.HeroSkillBehaviourBuff);
        Register(dataCache, SkillTables.HeroSkillBehaviourBonus);
        Register(dataCache, SkillTables.HeroSkillBehaviourMultiplier);
        Register(dataCache, SkillTables.HeroSkillBehaviourDot);
        Register(dataCache, SkillTables.HeroSkillTypeUnlock);
        Register(dataCache, SkillTables.HeroSkillStarProgression);
        Register(dataCache, SkillTables.HeroSkillLevel);
        Register(dataCache, SkillTables.HeroSkillLevelReward);
        Register(dataCache, SkillTables.HeroSkillStarReward);
        Register(dataCache, SkillTables.HeroSkillSettings);
    }

    private void Register<TRecord>(IDataCache dataCache, ConfigTable<string, TRecord> table) =>
        dataCache.Register(table, rows => OnConfigLoaded(table.Key, rows));

    /// <summary>Keeps one delivered table; a later delivery of a table replaces it.</summary>
    public void OnConfigLoaded(string key, object data)
    {
        _loadedConfigs[key] = data;
        if (LoadedConfigs != null) OnConfigsLoaded?.Invoke();
    }

    /// <summary>The rows of a held table in table order, or an empty list.</summary>
    public IReadOnlyList<TRecord> Rows<TRecord>(ConfigTable<string, TRecord> table) =>
        _loadedConfigs.TryGetValue(table.Key, out var data) && data is ConfigRows<string, TRecord> rows
            ? rows.Values.ToList()
            : Array.Empty<TRecord>();

    /// <summary>Builds the id registries of the tables held so far.</summary>
    public void FillIdRegistries()
    {
        Fill(SkillTables.HeroSkillTarget);
        Fill(SkillTables.HeroSkillWeapon);
        Fill(SkillTables.HeroSkillBehaviourStatChange);
        Fill(SkillTables.HeroSkillBehaviourBuff);
        Fill(SkillTables.HeroSkillBehaviourBonus);
        Fill(SkillTables.HeroSkillBehaviourMultiplier);
        Fill(SkillTables.HeroSkillBehaviourDot);
        Fill(SkillTables.HeroSkillStarProgression);
    }

    public void FillRegistries() => FillIdRegistries();

    private void Fill<TRecord>(ConfigTable<string, TRecord> table) where TRecord : class, IIdModel
    {
        if (!_loadedConfigs.ContainsKey(table.Key)) return;
        _registries[typeof(TRecord)] = new ModelRegistry<TRecord>(Rows(table));
    }

    public TModel? GetRegistry<TModel>(string? id) where TModel : class
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (!_registries.TryGetValue(typeof(TModel), out var registry)) return null;
        return registry switch
        {
            ModelRegistry<SkillTargetModel> r => r[id] as TModel,
            ModelRegistry<SkillWeaponModel> r => r[id] as TModel,
            ModelRegistry<SkillBehaviourStatChangeModel> r => r[id] as TModel,
            ModelRegistry<SkillBehaviourBuffModel> r => r[id] as TModel,
            ModelRegistry<SkillBehaviourBonusModel> r => r[id] as TModel,
            ModelRegistry<SkillBehaviourMultiplierModel> r => r[id] as TModel,
            ModelRegistry<SkillBehaviourDotModel> r => r[id] as TModel,
            ModelRegistry<SkillStarProgressionModel> r => r[id] as TModel,
            _ => null,
        };
    }

    /// <summary>Drops the listeners, the tables and the registries.</summary>
    public void CleanUp()
    {
        OnConfigsLoaded = null;
        _loadedConfigs.Clear();
        _registries.Clear();
    }
}

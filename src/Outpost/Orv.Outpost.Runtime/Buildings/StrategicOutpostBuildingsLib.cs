/*
 * Joins the building tables into descriptions keyed by building id and level, and answers lookups
 * on them. Init registers a callback per table that only swaps the stored rows; CreateLib then
 * joins them and opens the lookups, which return false before that. UseRequirements has to come
 * before the first join, because each description binds its requirements through that factory.
 * Reset drops the joined result but keeps the rows, so the next lookup joins again. Slots, initial
 * buildings and settings are read straight from the rows without a join. Names are resolved
 * separately, from fixed keys, translated keys or the label.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Orv.Cost.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;
using RewardItem = Orv.Reward.Model.Reward;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;

/// <summary>The joined, read-only description of one building at one level.</summary>
public sealed class StrategicBuildingDescription : Orv.Outpost.Abstractions.IStrategicBuildingDescription
{
    internal StrategicBuildingDescription(int buildingId, StrategicBuildingLevelConfig row, BuildingType type, string label,
        StrategicBuildingDecorationConfig? decoration, StrategicBuildingViewConfig? view, IReadOnlyList<(int buildingId, int slot)> children,
        IRequirementsFactory requirements)
    {
        BuildingId = buildingId;
        Level = row.Level;
        BuildingType = type;
        BuildDurationTimeSpan = row.Duration ?? TimeSpan.Zero;
        // Both duration forms come from the same table value, so they agree; a missing duration is
        // a zero TimeSpan.
        BuildDurationMs = BuildingTables.DurationMs(row.Duration);
        // Decoration and view rows are optional: without them the names are empty strings, while
        // the two assets further down are null.
        AssetName = decoration?.AssetName ?? string.Empty;
        IconName = decoration?.IconName ?? string.Empty;
        Label = label;
        BuildingAsset = view?.BuildingAsset;
        ScaffoldingAsset = view?.ScaffoldingAsset;
        // Missing lists become empty ones, so readers can loop over them without a null check.
        Reward = row.Reward ?? [];
        Cost = row.Cost ?? [];
        RequirementList = row.Requirements ?? [];
        Requirements = requirements.Create(RequirementList);
        Power = row.Power;
        // The join passes one list for the whole building, so all its levels show the same
        // children.
        ChildIds = children;
    }

    public int BuildingId { get; }
    public int Level { get; }
    public BuildingType BuildingType { get; }
    public long BuildDurationMs { get; }
    public TimeSpan BuildDurationTimeSpan { get; }
    public string AssetName { get; }
    public string Label { get; }
    public string IconName { get; }
    public StrategicBuildingAsset? BuildingAsset { get; }
    public StrategicBuildingAsset? ScaffoldingAsset { get; }
    public IReadOnlyList<RewardItem> Reward { get; }
    IReadOnlyList<Orv.Reward.Abstractions.IReward> Orv.Outpost.Abstractions.IStrategicBuildingDescription.Reward => Reward;
    public IReadOnlyList<CostItemModel> Cost { get; }
    /// <summary>The level's requirements as the table gives them.</summary>
    public IReadOnlyList<Requirement> RequirementList { get; }

    /// <summary>The level's requirements, bound to the visitor factory: what decides whether the level can be built.</summary>
    public IRequirements Requirements { get; }
    public int Power { get; }
    public IReadOnlyList<(int buildingId, int slot)> ChildIds { get; }
}

/// <summary>Fixed name keys that replace a building's generated name at given levels.</summary>
public static class BuildingTempNames
{
    /// <summary>
    /// Keyed by building id, then by level. Building 25 has the fixed key at levels 0 and 1; at
    /// level 2 it falls back to the general rule.
    /// </summary>
    private static readonly Dictionary<long, Dictionary<int, string>> Names = new()
    {
        [1] = new Dictionary<int, string> { [1] = "UI_Hideout" },
        [25] = new Dictionary<int, string> { [0] = "UI_Gun_Van", [1] = "UI_Gun_Van" },
    };

    public static bool TryGetTempName(long id, int lvl, out string? name)
    {
        // Set first because the second lookup is skipped for an unknown id, and the out value must
        // still be assigned.
        name = null;
        return Names.TryGetValue(id, out var levels) && levels.TryGetValue(lvl, out name);
    }

    /// <summary>
    /// The name key to show: the fixed key of the level when it has a text, else "building_{id}_name" when that has
    /// one, else the building's label made readable (a key without a row translates to itself). Without a text
    /// lookup the fixed key, then the standard key, is taken as is.
    /// </summary>
    public static string ResolveNameKey(long id, int lvl, string? label, Func<string, bool>? hasText)
    {
        // The invariant culture keeps the key the same on any device: id 7 gives
        // "building_7_name".
        var standard = string.Format(CultureInfo.InvariantCulture, "building_{0}_name", id);
        var hasFixed = TryGetTempName(id, lvl, out var fixedKey) && !string.IsNullOrEmpty(fixedKey);
        if (hasText == null) return hasFixed ? fixedKey! : standard;
        if (hasFixed && hasText(fixedKey!)) return fixedKey!;
        if (hasText(standard)) return standard;
        // The last resort is plain text rather than a key; with an empty label the standard key is
        // returned even though it has no text.
        return string.IsNullOrWhiteSpace(label) ? standard : Readable(label);
    }

    /// <summary>
    /// Turns "gun_van" into "Gun Van". Empty pieces are dropped, so "gun__van" gives the same and
    /// w[0] exists for each word; the letters after the first keep their case.
    /// </summary>
    private static string Readable(string label) =>
        string.Join(' ', label.Split('_', ' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
}

/// <summary>Settings of the buildings module.</summary>
public sealed class StrategicOutpostBuildingsSettings
{
    public int BuildingQueueLimit;
}

/// <summary>The seven building tables joined into one description per building and level.</summary>
public sealed class StrategicOutpostBuildingsLib
{
    /// <summary>
    /// Set after the first successful join and not cleared by Reset, which is why lookups can join
    /// again by themselves.
    /// </summary>
    private bool _ready;
    private IReadOnlyList<KeyValuePair<int, StrategicBuildingConfig>> _buildings = [];
    private IReadOnlyList<StrategicBuildingSlotConfig> _slots = [];
    private IReadOnlyList<StrategicBuildingLevelConfig> _levels = [];
    private IReadOnlyList<StrategicBuildingInitialConfig> _initials = [];
    private IReadOnlyList<StrategicBuildingDecorationConfig> _decorations = [];
    private IReadOnlyList<StrategicBuildingSettingConfig> _settings = [];
    private IReadOnlyList<StrategicBuildingViewConfig> _views = [];
    /// <summary>
    /// Null means not joined yet or dropped by Reset; the same holds for _buildingIds.
    /// </summary>
    private Dictionary<int, IReadOnlyDictionary<int, StrategicBuildingDescription>>? _buildingDescriptions;
    private int[]? _buildingIds;
    private IRequirementsFactory? _requirements;

    /// <summary>The factory the levels' requirements are bound through when the descriptions are joined.</summary>
    public void UseRequirements(IRequirementsFactory requirements) => _requirements = requirements ?? throw new ArgumentNullException(nameof(requirements));

    public void Init(IDataCache dataCache)
    {
        // The callbacks replace rows and leave the joined descriptions alone, so rows that arrive
        // after a join show up in them only after CreateLib, or after Reset and a lookup.
        // Buildings keep their ids beside the rows, as the join goes by those ids.
        dataCache.Register(BuildingTables.Building, rows => _buildings = rows.Ordered);
        dataCache.Register(BuildingTables.BuildingSlot, rows => _slots = rows.Values.ToList());
        dataCache.Register(BuildingTables.BuildingLevel, rows => _levels = rows.Values.ToList());
        dataCache.Register(BuildingTables.BuildingInitial, rows => _initials = rows.Values.ToList());
        dataCache.Register(BuildingTables.BuildingDecoration, rows => _decorations = rows.Values.ToList());
        dataCache.Register(BuildingTables.BuildingSetting, rows => _settings = rows.Values.ToList());
        dataCache.Register(BuildingTables.BuildingView, rows => _views = rows.Values.ToList());
    }

    /// <summary>Replaces the tables (tests and tools).</summary>
    public void SetTables(IEnumerable<KeyValuePair<int, StrategicBuildingConfig>> buildings, IEnumerable<StrategicBuildingSlotConfig> slots,
        IEnumerable<StrategicBuildingLevelConfig> levels, IEnumerable<StrategicBuildingInitialConfig>? initials = null,
        IEnumerable<StrategicBuildingSettingConfig>? settings = null)
    {
        // Decorations and views stay as they were, while initials and settings that are not passed
        // become empty. Nothing is joined here, so CreateLib or Reset has to follow for the
        // descriptions to change.
        _buildings = buildings.ToList();
        _slots = slots.ToList();
        _levels = levels.ToList();
        _initials = (initials ?? []).ToList();
        _settings = (settings ?? []).ToList();
    }

    public bool IsReady => _ready;

    public void CreateLib()
    {
        // The join runs first: if it throws, a library that was not ready stays closed.
        Join();
        _ready = true;
    }

    public void Reset()
    {
        _buildingIds = null;
        _buildingDescriptions = null;
    }

    public bool TryGetBuildingLevelDescriptions(int buildingId, out IReadOnlyDictionary<int, StrategicBuildingDescription>? descriptions)
    {
        descriptions = null;
        if (!_ready) return false;
        // A lookup after Reset pays for a full join once. A known building without level rows
        // returns true with an empty dictionary; an unknown id returns false.
        if (_buildingDescriptions == null) Join();
        return _buildingDescriptions!.TryGetValue(buildingId, out descriptions);
    }

    public bool TryGetBuildingIds(out IReadOnlyList<int>? buildingIds)
    {
        buildingIds = null;
        if (!_ready) return false;
        if (_buildingIds == null) Join();
        // The ids keep the order of the building rows.
        buildingIds = _buildingIds;
        return true;
    }

    public bool TryGetBuildingSettings(out StrategicOutpostBuildingsSettings? settings)
    {
        settings = null;
        if (!_ready || _settings.Count == 0) return false;
        // The first settings row is the one that counts; with no row the method returns false and
        // the caller gets null.
        settings = new StrategicOutpostBuildingsSettings { BuildingQueueLimit = _settings[0].BuildingQueueLimit };
        return true;
    }

    public bool TryGetOutpostBuildingSlots(out IReadOnlyDictionary<int, int>? slots)
    {
        slots = null;
        if (!_ready) return false;
        var map = new Dictionary<int, int>();
        // Takes the rows whose parent is exactly 0, which stand on the outpost itself; if two rows
        // name the same slot, the first one stays.
        foreach (var s in _slots)
            if (s.ParentBuildingId == 0) map.TryAdd(s.Slot, s.BuildingId);
        slots = map;
        // With no such row the result is false, although the out value is an empty map and not
        // null.
        return map.Count > 0;
    }

    public bool TryGetBuildingInitials(out IReadOnlyCollection<(int buildingId, int level)>? initials)
    {
        initials = null;
        if (!_ready) return false;
        // The set removes repeated pairs; one building listed with two levels remains as two
        // entries.
        var set = new HashSet<(int, int)>();
        foreach (var i in _initials) set.Add((i.BuildingId, i.Level));
        initials = set;
        return set.Count > 0;
    }

    private void Join()
    {
        // Checked before any field changes, so a join without the factory leaves the earlier
        // result untouched.
        var requirements = _requirements ?? throw new InvalidOperationException("The building levels are joined before the requirements factory is given");
        _buildingIds = _buildings.Select(b => b.Key).ToArray();
        // Children grouped by parent: a row with building 10, slot 1 and parent 5 puts (10, 1) in
        // the list of building 5. A null or zero parent means that the row is nobody's child.
        var relations = new Dictionary<int, List<(int, int)>>();
        foreach (var s in _slots)
        {
            var parent = s.ParentBuildingId ?? 0;
            if (parent == 0) continue;
            if (!relations.TryGetValue(parent, out var list)) relations[parent] = list = new List<(int, int)>();
            list.Add((s.BuildingId, s.Slot));
        }
        var byId = new Dictionary<int, StrategicBuildingConfig>();
        // If an id is repeated, its first row gives the type and label.
        foreach (var b in _buildings) byId.TryAdd(b.Key, b.Value);
        Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Create Libs Building {0} count", _buildingIds.Length));
        var result = new Dictionary<int, IReadOnlyDictionary<int, StrategicBuildingDescription>>();
        foreach (var id in _buildingIds)
        {
            IReadOnlyList<(int, int)> children = relations.TryGetValue(id, out var c) ? c : new List<(int, int)>();
            var levels = new Dictionary<int, StrategicBuildingDescription>();
            byId.TryGetValue(id, out var building);
            foreach (var row in _levels)
            {
                // The first row of a level wins and later duplicates are skipped.
                if (row.BuildingId != id || levels.ContainsKey(row.Level)) continue;
                // Decoration and view must match both building and level; nothing is carried over
                // from a lower level.
                var decoration = _decorations.FirstOrDefault(d => d.BuildingId == id && d.Level == row.Level);
                var view = _views.FirstOrDefault(v => v.BuildingId == id && v.Level == row.Level);
                levels[row.Level] = new StrategicBuildingDescription(id, row, building?.BuildingType ?? BuildingType.Unknown,
                    building?.Label ?? string.Empty, decoration, view, children, requirements);
            }
            result.TryAdd(id, levels);
        }
        // Stored only when complete, so an exception halfway leaves the previous descriptions in
        // place.
        _buildingDescriptions = result;
    }
}

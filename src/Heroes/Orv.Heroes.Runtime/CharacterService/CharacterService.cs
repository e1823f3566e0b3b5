/*
 * Builds hero templates from the tables, creates instances for the heroes in the server's initial
 * state, and carries out buying, unlocking, upgrading and converting. PreInitialize asks for the
 * tables, Initialize joins them into templates, and instances follow once the ability models are
 * loaded, after which OnInitialized fires. Later changes start in a template or an instance and
 * arrive here as events, apart from star upgrades, which call in directly; the handlers update the
 * roster, report to analytics and the server where needed, and raise the service's own events. The
 * roster also answers display questions about hero rewards.
 */
using ApiGateway.Api.Feature;
using Hero.View;
using Hero.View.Rpc;
using Orv.AbilityService.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.CharacterService.Abstractions.Models;
using Orv.Game.Abstractions;
using Orv.RequirementSystem.Factory.Runtime.Visitors;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.CharacterService.Runtime;

/// <summary>
/// The hero roster: a template per hero of the tables, an instance per owned hero and per battle-only hero
/// (numbered from 1001), and the hero commands sent to the server.
/// </summary>
public sealed class CharacterService : ModelBase, ICharacterService, IRewardInfoHelper
{
    /// <summary>
    /// Battle heroes share _allCharacterInstances with owned heroes, which are keyed by their table
    /// id, so hero ids in the tables need to stay below this number to avoid a clash.
    /// </summary>
    public const long FirstBotId = 1001;

    /// <summary>
    /// Holds every hero of the tables for the service's lifetime, including those hidden from the
    /// playable set because of a conversion.
    /// </summary>
    private readonly Dictionary<long, ICharacterTemplate> _allCharacterTemplates = new();
    /// <summary>
    /// Owned and battle heroes together, keyed by instance id. Adding an owned hero means writing
    /// to this and to _playableCharacterInstances.
    /// </summary>
    private readonly Dictionary<long, ICharacterInstance> _allCharacterInstances = new();
    /// <summary>
    /// Heroes offered to the player, in insertion order, which starts as the order of the core
    /// table. A conversion target is absent until its source has been converted.
    /// </summary>
    private readonly OrderedDictionary<long, ICharacterTemplate> _playableCharacterTemplates = new();
    private readonly OrderedDictionary<long, ICharacterInstance> _playableCharacterInstances = new();
    /// <summary>
    /// Next battle hero number. It only rises, so the number of a removed battle hero is not handed
    /// out again.
    /// </summary>
    private long _botStartId = FirstBotId;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IAbilityService _abilityService;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IRequirementsFactory _requirementsFactory;
    private CharacterDataProvider? _dataProvider;
    private CharacterRewardProvider? _characterRewardProvider;

    public event Action<ICharacterInstance, ICharacterInstance>? OnCharacterConverted;
    /// <summary>
    /// The flag is true when a new instance was created and false when the hero was already owned.
    /// </summary>
    public event Action<ICharacterInstance, bool>? OnCharacterUnlocked;
    public event Action<ICharacterInstance>? OnCharacterLevelChanged;
    public event Action<ICharacterInstance>? OnCharacterStarRankChanged;
    public event Action? OnInitialized;

    /// <summary>
    /// Goes from None to Initializing, TemplatesInitialized and InstancesInitialized, and back to
    /// None in CleanUp. Owned heroes can be looked up from InstancesInitialized on.
    /// </summary>
    public CharacterServiceStatus Status { get; private set; } = CharacterServiceStatus.None;

    internal IInventory Inventory => _inventory;
    internal IRewardDataManager RewardDataManager => _rewardDataManager;

    private readonly Orv.QuestSystem.Abstractions.IQuestSystem _quests;

    public CharacterService(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IAbilityService abilityService,
        IInventory inventory, IRewardDataManager rewardDataManager, IRequirementsFactory requirementsFactory, IAnalytics analytics,
        IRequirementVisitorRegistry visitorRegistry, Orv.QuestSystem.Abstractions.IQuestSystem quests)
    {
        // Runs in the constructor, so the hero requirement visitors are registered before
        // Initialize hands the requirements factory to the templates.
        HeroRequirementVisitors.RegisterAll(visitorRegistry);
        _quests = quests;
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _abilityService = abilityService;
        _inventory = inventory;
        _rewardDataManager = rewardDataManager;
        _requirementsFactory = requirementsFactory;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        Status = CharacterServiceStatus.Initializing;
        _characterRewardProvider = new CharacterRewardProvider(this, _inventory, _rewardDataManager);
        // Creating the provider already registers for the tables, which is why it happens a step
        // before Initialize reads them.
        _dataProvider = new CharacterDataProvider(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The service passes itself as the helper that supplies names, icons and rarities for the
        // reward types this provider supports.
        _rewardDataManager.RegisterProvider(_characterRewardProvider!, this);
        ConstructTemplateModels();
        Status = CharacterServiceStatus.TemplatesInitialized;
        // Ability models may load before or after this point. Both ways lead to the same method,
        // so instances are not created before their skills can be.
        if (_abilityService.ModelsLoaded) OnAbilitiesModelsLoaded();
        else _abilityService.OnModelsLoaded += OnAbilitiesModelsLoaded;
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Templates and instances drop their listeners before the dictionaries are cleared, since
        // afterwards they could no longer be reached from here.
        foreach (var template in _allCharacterTemplates.Values) template.CleanUp();
        foreach (var instance in _allCharacterInstances.Values) instance.CleanUp();
        Status = CharacterServiceStatus.None;
        _allCharacterTemplates.Clear();
        _allCharacterInstances.Clear();
        _playableCharacterTemplates.Clear();
        _playableCharacterInstances.Clear();
        _dataProvider = null;
        OnCharacterConverted = null;
        OnCharacterUnlocked = null;
        OnCharacterLevelChanged = null;
        OnCharacterStarRankChanged = null;
        OnInitialized = null;
    }

    /// <summary>Builds one template per hero row, joining the hero tables.</summary>
    private void ConstructTemplateModels()
    {
        var provider = _dataProvider!;
        // Indexed by the row's key, so a second curve for the same hero and stat stops the
        // start-up instead of silently overriding the first.
        var curves = new Dictionary<HeroLevelCurveKey, HeroLevelCurveModel>();
        foreach (var row in provider.HeroLevelCurveConfig?.Values ?? [])
        {
            if (!curves.TryAdd(row.Key, row))
                throw new InvalidOperationException($"{CharacterStaticVars.HeroLevelCurve}: hero {row.HeroId} has two curves for stat {row.Stat}");
        }
        var starCurves = new Dictionary<HeroStarStatKey, HeroStarStatProgressionModel>();
        foreach (var row in provider.HeroStarStatProgressionConfig?.Values ?? [])
        {
            if (!starCurves.TryAdd(row.Key, row))
                throw new InvalidOperationException($"{CharacterStaticVars.HeroStarStatProgression}: two rows for stat {row.Stat}, rarity {row.RarityId}, star {row.Star}, segment {row.Segment}");
        }

        // Copied to lists once, because the loop below searches them again for each hero. A
        // missing table counts as empty.
        var heroRows = provider.HeroConfig?.Values.ToList() ?? [];
        var baseStats = provider.HeroBaseStatsConfig?.Values.ToList() ?? [];
        var levels = provider.HeroLevelConfig?.Values.ToList() ?? [];
        var stars = provider.HeroStarSegmentCostConfig?.Values.ToList() ?? [];
        var uis = provider.HeroUiConfig?.Values.ToList() ?? [];
        foreach (var core in provider.HeroCoreConfig?.Values ?? [])
        {
            if (_allCharacterTemplates.ContainsKey(core.Id))
                throw new InvalidOperationException($"{CharacterStaticVars.HeroCore}: hero {core.Id} is listed twice");
            var template = new CharacterTemplate(_inventory, _requirementsFactory);
            // Buying and unlocking begin in the template; these two subscriptions are what bring
            // them to the roster.
            template.OnBought += HandleCharacterBuy;
            template.OnUnlocked += HandleCharacterUnlock;
            template.SetCoreModel(core);
            // The first matching row is used here and for the UI model below; a hero without one
            // gets null.
            template.SetShardModel(heroRows.FirstOrDefault(h => h.Id == core.Id));
            template.SetBaseStatModels(baseStats.Where(s => s.HeroId == core.Id));
            // Each hero receives the full level list and all curves, whereas base stats are
            // filtered by hero and star rows are passed with the hero's rarity.
            template.SetLevelModels(levels, curves);
            template.SetStarModels(stars, starCurves, core.RarityId);
            template.SetUiModel(uis.FirstOrDefault(u => u.HeroId == core.Id));
            if (_quests.HeroStoryQuestChains.TryGetValue(core.Id, out var story)) template.SetStoryQuestChain(story);
            _allCharacterTemplates[template.Id] = template;
            if (template.IsPlayable) _playableCharacterTemplates[template.Id] = template;
        }

        // A separate pass after all templates exist, because a source hero may be listed before
        // its target.
        foreach (var row in provider.HeroConversion?.Values ?? [])
        {
            if (_allCharacterTemplates.TryGetValue(row.SourceHeroId, out var source) && _allCharacterTemplates.TryGetValue(row.TargetHeroId, out var target))
                ((CharacterTemplate)source).SetConversionTemplate(target);
            else
                Debugger.LogError(string.Format("Missing character template for conversion: Source={0}, Target={1}", row.SourceHeroId, row.TargetHeroId));
        }
    }

    private void OnAbilitiesModelsLoaded()
    {
        // The method has to run once only, or the instances would be built twice. Removing a
        // handler that was not added does nothing, so the direct call from Initialize is fine too.
        _abilityService.OnModelsLoaded -= OnAbilitiesModelsLoaded;
        _abilityService.ConstructAbilityModels();
        foreach (var template in _allCharacterTemplates.Values)
        {
            // Skills must reach the templates before the instances are built, as CreateAbilities
            // reads them from there. A hero without skill templates is left as it is.
            if (_abilityService.TryGetAbilityHeroTemplates(template.Id, out var list)) ((CharacterTemplate)template).SetAbilities(list, _abilityService.DefenseK);
        }
        ConstructPlayableInstanceModels();
        // Depends on the finished instances, because it decides by which conversion targets are
        // already owned.
        CheckConvertableHeroes();
        Status = CharacterServiceStatus.InstancesInitialized;
        OnInitialized?.Invoke();
    }

    private void ConstructPlayableInstanceModels()
    {
        foreach (var record in _gameServer.InitState?.Heroes ?? [])
        {
            // Saved heroes that are unknown or not playable are skipped without an error.
            if (!_playableCharacterTemplates.TryGetValue(record.Id, out var template)) continue;
            var instance = new CharacterInstance(_abilityService, _inventory, this);
            instance.SetModels(template, record);
            Subscribe(instance);
            _allCharacterInstances[instance.Id] = instance;
            _playableCharacterInstances[instance.Id] = instance;
            // The hero is in both dictionaries by now, so a skill condition that looks it up in
            // the roster can find it.
            instance.CreateAbilities(record, true);
            (template as CharacterTemplate)?.RunQuestChains();
        }
    }

    private void CheckConvertableHeroes()
    {
        foreach (var row in _dataProvider?.HeroConversion?.Values ?? [])
        {
            // Shows one side of each conversion. For a row from hero 5 to hero 6: if 6 is owned, 5
            // disappears from the playable sets; if not, 6 is hidden until HandleCharacterConvert
            // adds it again.
            if (_playableCharacterInstances.ContainsKey(row.TargetHeroId))
            {
                if (_playableCharacterTemplates.Remove(row.SourceHeroId, out var source)) source.CleanUp();
                if (_playableCharacterInstances.Remove(row.SourceHeroId, out var instance)) instance.CleanUp();
            }
            else
            {
                _playableCharacterTemplates.Remove(row.TargetHeroId);
            }
        }
    }

    private void Subscribe(CharacterInstance instance)
    {
        // Done for playable heroes only, so levelling a battle hero sends nothing to the server.
        // Star upgrades are missing here because the instance calls HandleCharacterStarRankUp
        // itself.
        instance.OnConverted += HandleCharacterConvert;
        instance.OnLevelChanged += HandleCharacterLevelUp;
    }

    public ICharacterTemplate? GetCharacterTemplate(long id) => _allCharacterTemplates.GetValueOrDefault(id);

    public ICharacterInstance? GetCharacterInstance(long id) => _allCharacterInstances.GetValueOrDefault(id);

    public List<ICharacterTemplate> GetPlayableTemplates() => _playableCharacterTemplates.Values.ToList();

    public List<ICharacterInstance> GetPlayableInstances() => _playableCharacterInstances.Values.ToList();

    /// <summary>
    /// Asks the playable set, so a battle hero does not count as owned.
    /// </summary>
    internal bool IsOwned(long heroId) => _playableCharacterInstances.ContainsKey(heroId);

    /// <summary>
    /// Builds a hero from plain numbers. Returns false for an unknown template, but a level or star
    /// step the template lacks throws in SetModels. An entry with the same id is replaced, unlike
    /// in the overload below.
    /// </summary>
    public bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel, out ICharacterInstance? result)
    {
        result = null;
        if (!_allCharacterTemplates.TryGetValue(templateId, out var template)) return false;
        // Gives each skill of the template the same level; CreateAbilities still decides which of
        // them the hero really gets.
        var skills = template.AbilitiesById.Keys.Select(id => new SkillProgressView(id, abilityLevel)).ToList();
        // An owned hero is stored under its template id, so there is one per template. Battle
        // heroes take the next number, 1001 and then 1002, so several can share a template.
        var id = isPlayable ? template.Id : _botStartId++;
        var record = new HeroView(id, level, starLevel, starSegment, skills);
        var instance = new CharacterInstance(_abilityService, _inventory, this);
        instance.SetModels(template, record);
        if (isPlayable)
        {
            Subscribe(instance);
            _playableCharacterInstances[id] = instance;
        }
        _allCharacterInstances[id] = instance;
        instance.CreateAbilities(record, isPlayable);
        if (isPlayable) (template as CharacterTemplate)?.RunQuestChains();
        result = instance;
        return true;
    }

    /// <summary>
    /// Builds a hero from a ready record, whose id is used as it stands even for a battle hero.
    /// Returns false when that id is taken, leaving the existing instance untouched.
    /// </summary>
    public bool TryCreateCharacterInstance(bool isPlayable, ICharacterTemplate template, HeroView instance, out ICharacterInstance? result)
    {
        result = null;
        if (_allCharacterInstances.ContainsKey(instance.Id)) return false;
        var hero = new CharacterInstance(_abilityService, _inventory, this);
        hero.SetModels(template, instance);
        if (isPlayable)
        {
            Subscribe(hero);
            _playableCharacterInstances[hero.Id] = hero;
        }
        _allCharacterInstances[hero.Id] = hero;
        hero.CreateAbilities(instance, isPlayable);
        (template as CharacterTemplate)?.RunQuestChains();
        result = hero;
        return true;
    }

    public void RemoveNonPlayableCharacter(long instanceId)
    {
        // Protects owned heroes: their ids are ignored here, and they leave the roster through
        // conversion instead.
        if (_playableCharacterInstances.ContainsKey(instanceId)) return;
        _allCharacterInstances.Remove(instanceId);
    }

    private void HandleCharacterBuy(ICharacterTemplate template)
    {
        // A bought hero starts at the minimum level with star 0 and segment 0, the same start as
        // for unlocked and converted heroes.
        if (!TryCreateCharacterInstance(true, template.Id, CharacterStaticVars.MinLevel, 0, 0, CharacterStaticVars.MinAbilityLevel, out var hero) || hero == null) return;
        _analytics.SendUpgradeCharacter(unchecked((int)template.Id), 1, CharacterUpgradeType.Summon);
        // The hero already exists locally when the request goes out. For a playable hero this id
        // is the template id.
        Send(HeroRpc.SummonHero, new SummonHeroArgs(hero.Id));
        OnCharacterUnlocked?.Invoke(hero, true);
    }

    /// <summary>A hero reward: shards for a hero already owned, the hero itself otherwise.</summary>
    internal void HandleCharacterUnlock(ICharacterTemplate template)
    {
        // Checked before creating, because TryCreateCharacterInstance would replace the owned hero
        // with a fresh one at the minimum level.
        if (_playableCharacterInstances.TryGetValue(template.Id, out var owned))
        {
            if (template.DuplicateRewards != null) _rewardDataManager.GiveRewards(template.DuplicateRewards, "Duplicate_Character_Reward");
            OnCharacterUnlocked?.Invoke(owned, false);
            return;
        }
        if (!TryCreateCharacterInstance(true, template.Id, CharacterStaticVars.MinLevel, 0, 0, CharacterStaticVars.MinAbilityLevel, out var hero) || hero == null)
        {
            Debugger.LogError(string.Format("Failed to create character instance for hero {0} during unlock", template.Id));
            return;
        }
        OnCharacterUnlocked?.Invoke(hero, true);
    }

    /// <summary>Replaces a converted hero by its conversion target, at level 1.</summary>
    internal void HandleCharacterConvert(ICharacterInstance source)
    {
        // Read before the clean-up below, which runs on the template that holds this link.
        var target = source.Template.ConversionCharacter;
        if (target == null) return;
        if (_playableCharacterTemplates.Remove(source.Template.Id, out var sourceTemplate)) sourceTemplate.CleanUp();
        // This clears the source's events while its OnConverted is still being raised. The call in
        // progress uses the delegate it started with, so it is not disturbed.
        source.CleanUp();
        _allCharacterInstances.Remove(source.Id);
        _playableCharacterInstances.Remove(source.Id);
        // Puts back the target that CheckConvertableHeroes had hidden; TryAdd does nothing if it
        // is already listed.
        _playableCharacterTemplates.TryAdd(target.Id, target);
        if (_playableCharacterInstances.ContainsKey(target.Id))
        {
            Debugger.LogError(string.Format("Character instance {0} already exists.", target.Id));
            return;
        }
        if (!TryCreateCharacterInstance(true, target.Id, CharacterStaticVars.MinLevel, 0, 0, CharacterStaticVars.MinAbilityLevel, out var hero) || hero == null)
        {
            Debugger.LogError(string.Format("Failed to create character instance for hero {0} during conversion", target.Id));
            return;
        }
        // Listeners get the source object although it has left the roster, so they should use the
        // reference and not look it up by id. The unlock event follows, as for any new hero.
        OnCharacterConverted?.Invoke(source, hero);
        OnCharacterUnlocked?.Invoke(hero, true);
    }

    private void HandleCharacterLevelUp(ICharacterInstance hero)
    {
        // Runs from the instance's OnLevelChanged, after the level was changed, so the level
        // reported is the one just reached.
        _analytics.SendUpgradeCharacter(unchecked((int)hero.Id), hero.Level.Level, CharacterUpgradeType.Level);
        Send(HeroRpc.UpgradeHeroLevel, new UpgradeHeroLevelArgs(hero.Id, hero.Level.Level));
        OnCharacterLevelChanged?.Invoke(hero);
    }

    /// <summary>Reports a bought star segment in the table's form (star from 1, segment 1 to 5).</summary>
    internal void HandleCharacterStarRankUp(ICharacterInstance hero, long shardAmount, long universalAmount)
    {
        var (star, segment) = new StarLevelKey(hero.StarLevel.Level, hero.StarLevel.Segment).ToTableStep();
        // Turns star and segment into one rising number. With five segments per star, star 1
        // segment 5 gives 10 and star 2 segment 1 gives 11, so consecutive steps have no gap.
        _analytics.SendUpgradeCharacter(unchecked((int)hero.Id), star * StarLevelKey.SegmentsPerStar + segment, CharacterUpgradeType.Stars);
        Send(HeroRpc.UpgradeStarLevel, new UpgradeStarLevelArgs(hero.Id, star, segment, new UpgradeStarLevelCost(shardAmount, universalAmount)));
        OnCharacterStarRankChanged?.Invoke(hero);
    }

    /// <summary>
    /// Wraps a hero command with a fresh request id and the time system's current time. The result
    /// of sending is not looked at, so callers carry on at once.
    /// </summary>
    private void Send(string name, object arguments) =>
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), HeroRpc.FeatureName, name, arguments), _timeSystem.CurrentDateTime);

    internal bool TryGetHeroConvertModel(long id, out HeroConvertModel? row)
    {
        row = null;
        // The table is keyed by int, and a plain cast would wrap: 4294967301 would become 5 and
        // find the wrong row. Also returns false while no table is loaded and after CleanUp.
        if (_dataProvider?.HeroConversion is not { } table || id is < int.MinValue or > int.MaxValue) return false;
        return table.TryGetValue((int)id, out row);
    }

    public string GetAssetId(long id, string type) => type switch
    {
        RewardTypeName.Hero => GetCharacterTemplate(id)?.AssetId ?? string.Empty,
        RewardTypeName.HeroConversion => TryGetHeroConvertModel(id, out var row) ? row!.AssetId ?? string.Empty : string.Empty,
        _ => string.Empty,
    };

    public RarityColor GetRarity(long id, string type)
    {
        switch (type)
        {
            case RewardTypeName.Hero:
                var template = GetCharacterTemplate(id);
                if (template == null)
                {
                    Debugger.LogError(string.Format("Character not found: {0}", id));
                    return RarityColor.None;
                }
                // Converts by number, so the rarity and colour enums must keep matching values.
                return (RarityColor)(int)template.Rarity;
            case RewardTypeName.HeroConversion:
                // Fixed for conversions; the id is not checked, so an unknown conversion gets this
                // colour as well.
                return RarityColor.Gold;
            default:
                return RarityColor.None;
        }
    }

    /// <summary>
    /// For a hero this is the same text as GetNameLocale, while a conversion row has a separate
    /// Label and Name. Unknown ids and other types give an empty string, not null.
    /// </summary>
    public string GetLabel(long id, string type) => type switch
    {
        RewardTypeName.Hero => GetCharacterTemplate(id)?.Name ?? string.Empty,
        RewardTypeName.HeroConversion => TryGetHeroConvertModel(id, out var row) ? row!.Label ?? string.Empty : string.Empty,
        _ => string.Empty,
    };

    public string GetNameLocale(long id, string type) => type switch
    {
        RewardTypeName.Hero => GetCharacterTemplate(id)?.Name ?? string.Empty,
        RewardTypeName.HeroConversion => TryGetHeroConvertModel(id, out var row) ? row!.Name ?? string.Empty : string.Empty,
        _ => string.Empty,
    };

    public string GetDescriptionLocale(long id, string type)
    {
        // The key is derived from the row's name: a row named "swap" gives "swap_desc".
        if (type == RewardTypeName.HeroConversion && TryGetHeroConvertModel(id, out var row)) return row!.Name + "_desc";
        Debugger.LogError("Description locale for character not implemented.");
        return string.Empty;
    }

    public string? GetResourceAmountText(long id, string type) => null;
}

/*
 * Turns loaded skill rows into templates and serves them by skill id and by hero id. PreInitialize
 * must come first, since it creates the data provider; once the configs are loaded,
 * ConstructAbilityModels joins the rows and fills both dictionaries. TryCreateAbilityInstance then
 * builds instances from those templates and subscribes to their level changes, which
 * HandleAbilityLevelUp passes to analytics, the game server and outside listeners. CleanUp drops
 * the provider, templates and subscribers, so PreInitialize and the join have to run again
 * afterwards.
 */
using ApiGateway.Api.Feature;
using Hero.View.Rpc;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Models;
using Orv.AbilityService.Runtime.Registry;
using Orv.Analytics.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Game.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.AbilityService.Runtime;

/// <summary>
/// The hero skill module: registers the skill tables, joins them into templates per hero when the hero roster
/// asks, creates skill instances, and reports every skill level-up to analytics and the server.
/// </summary>
public sealed class AbilityService : ModelBase, IAbilityService
{
    /// <summary>
    /// Holds every joined skill by its own id, including those whose hero was not found.
    /// </summary>
    private readonly Dictionary<long, IAbilityTemplate> _abilityTemplates = new();
    /// <summary>
    /// Holds the same template objects grouped by hero id, only for skills whose hero was found.
    /// </summary>
    private readonly Dictionary<long, List<IAbilityTemplate>> _abilityHeroTemplates = new();
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IRequirementsFactory _requirementsFactory;
    private readonly Lazy<ICharacterService> _characterServiceSource;
    private AbilityDataProvider? _dataProvider;
    private ICharacterService? _characterService;
    /// <summary>
    /// Keeps the subscribers on the service itself, so they can attach before PreInitialize has
    /// created a provider.
    /// </summary>
    private event Action? ModelsLoadedForwarder;

    public event Action<IAbilityInstance>? OnAbilityLevelChanged;

    public event Action? OnModelsLoaded
    {
        add => ModelsLoadedForwarder += value;
        remove => ModelsLoadedForwarder -= value;
    }

    /// <summary>
    /// False before PreInitialize and after CleanUp, when there is no provider. An empty set of
    /// configs counts as loaded here, though the join does nothing with it.
    /// </summary>
    public bool ModelsLoaded => _dataProvider?.LoadedConfigs != null;

    public ServiceStatus Status { get; private set; } = ServiceStatus.None;

    /// <summary>
    /// Starts at the calculator's default and is replaced during the join only by a non-zero value
    /// from the settings table.
    /// </summary>
    public int DefenseK { get; private set; } = CharacterPowerCalculator.DefaultDefenseK;

    internal AbilityDataProvider? DataProvider => _dataProvider;

    /// <summary>The services the module needs; the hero roster, which takes this module in its own constructor, is asked for
    /// when the join starts.</summary>
    public AbilityService(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IInventory inventory,
        IRewardDataManager rewardDataManager, IRequirementsFactory requirementsFactory, Lazy<ICharacterService> characterService, IAnalytics analytics)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _inventory = inventory;
        _rewardDataManager = rewardDataManager;
        _requirementsFactory = requirementsFactory;
        _characterServiceSource = characterService;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        Status = ServiceStatus.Initializing;
        _dataProvider = new AbilityDataProvider(_dataCache);
        // The lambda reads the forwarder when the event fires, so listeners added after this line
        // are called too.
        _dataProvider.OnConfigsLoaded += () => ModelsLoadedForwarder?.Invoke();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        Status = ServiceStatus.None;
        _abilityTemplates.Clear();
        _abilityHeroTemplates.Clear();
        // The provider is cleaned up before its reference is dropped, as nothing else in this
        // class holds it.
        _dataProvider?.CleanUp();
        _dataProvider = null;
        _characterService = null;
        OnAbilityLevelChanged = null;
        ModelsLoadedForwarder = null;
    }

    /// <summary>
    /// Joins the skill, level, reward and unlock rows into templates. It expects empty
    /// dictionaries: a second run without CleanUp would meet the first skill again and throw as for
    /// a duplicate.
    /// </summary>
    public void ConstructAbilityModels()
    {
        // The hero service is resolved only now; reading Value in the constructor would request it
        // while it is itself being constructed with this module.
        _characterService = _characterServiceSource.Value;
        var provider = _dataProvider;
        if (provider == null) return;
        provider.FillIdRegistries();
        if (provider.LoadedConfigs is not { Count: > 0 }) return;

        var settings = provider.Rows(SkillTables.HeroSkillSettings);
        // Only the first settings row is used, and a zero in it leaves DefenseK as it was.
        if (settings.Count > 0 && settings[0].DefenceK != 0) DefenseK = settings[0].DefenceK;

        var skills = provider.Rows(SkillTables.HeroSkill);
        var levels = provider.Rows(SkillTables.HeroSkillLevel);
        var levelRewards = provider.Rows(SkillTables.HeroSkillLevelReward);
        var starRewards = provider.Rows(SkillTables.HeroSkillStarReward);
        var unlocks = provider.Rows(SkillTables.HeroSkillTypeUnlock);

        foreach (var row in skills)
        {
            // Throwing here stops a repeated id from silently replacing the earlier template,
            // which the hero's list would still hold.
            if (_abilityTemplates.ContainsKey(row.Id))
                throw new InvalidOperationException($"Skill {row.Id} is listed more than once in {SkillTables.HeroSkillKey}");
            var template = new AbilityTemplate(provider, _requirementsFactory, _inventory);
            template.SetModel(row);
            var hero = _characterService?.GetCharacterTemplate(row.HeroId);
            if (hero != null)
            {
                // FirstOrDefault passes null when no unlock row exists for the skill's type.
                template.SetRequirementModels(unlocks.FirstOrDefault(u => u.Type == row.Type));
                // Level rows are chosen by the hero's rarity, not by skill, so all skills of
                // heroes with the same rarity are built from the same level rows.
                var rarityRows = levels.Where(l => l.RarityType == hero.Rarity).ToList();
                if (rarityRows.Count == 0)
                    throw new InvalidOperationException($"Rarity {hero.Rarity} of hero {hero.Id} has no rows in {SkillTables.HeroSkillLevelKey}");
                template.SetLevelModel(rarityRows);
                // The list is created with the hero's first skill and later ones are appended, so
                // it follows the order of the skill rows.
                if (!_abilityHeroTemplates.TryGetValue(hero.Id, out var list)) _abilityHeroTemplates[hero.Id] = list = new List<IAbilityTemplate>();
                list.Add(template);
            }
            // Rewards are matched by skill id, unlike levels, and are set even when the hero was
            // not found.
            template.SetLevelRewards(levelRewards.Where(r => r.SkillId == row.Id));
            template.SetStarRewards(starRewards.Where(r => r.SkillId == row.Id));
            _abilityTemplates[template.Id] = template;
        }

        // Reached only when the whole join succeeds; an early return or an exception leaves the
        // status unchanged.
        Status = ServiceStatus.Initialized;
    }

    public bool TryGetAbilityTemplate(long id, out IAbilityTemplate? ability) => _abilityTemplates.TryGetValue(id, out ability);

    public bool TryGetAbilityHeroTemplates(long heroId, out IReadOnlyList<IAbilityTemplate>? abilities)
    {
        // An unknown hero gives null and false, never an empty list. The list handed out is the
        // stored one, so CleanUp does not empty it but only removes it from the dictionary.
        abilities = _abilityHeroTemplates.TryGetValue(heroId, out var list) ? list : null;
        return abilities != null;
    }

    public bool TryCreateAbilityInstance(long id, int level, int starLevel, out IAbilityInstance? ability)
    {
        ability = null;
        // An unknown id returns false without a log entry, whereas a level the template lacks is
        // logged below.
        if (!_abilityTemplates.TryGetValue(id, out var template)) return false;
        var instance = new AbilityInstance(this, _inventory, _rewardDataManager);
        // SetModel throws InvalidOperationException when the template has no such level; that
        // becomes a false result, and other exception types reach the caller.
        try
        {
            instance.SetModel(template, level, starLevel);
        }
        catch (InvalidOperationException e)
        {
            Debugger.LogError(e.Message);
            return false;
        }
        // Each instance reports to this service from here on. Building it at its saved level
        // raises no event, so only levels bought later are sent.
        instance.OnLevelChanged += HandleAbilityLevelUp;
        ability = instance;
        return true;
    }

    /// <summary>
    /// Runs after the instance has paid, moved up and granted its rewards, so Level is already the
    /// new one: buying level 4 from level 3 reports 4.
    /// </summary>
    private void HandleAbilityLevelUp(IAbilityInstance instance)
    {
        var template = instance.Template;
        // Analytics takes an int, so the long hero id is narrowed; unchecked makes a larger id
        // lose its high bits instead of throwing.
        _analytics.SendUpgradeCharacter(unchecked((int)template.HeroId), instance.Level.Level, UpgradeTypeOf(template.Type));
        var request = new RpcRequest(Guid.NewGuid(), HeroRpc.FeatureName, HeroRpc.UpgradeSkillLevel,
            new UpgradeSkillLevelArgs(template.HeroId, template.Id, instance.Level.Level));
        _gameServer.SendRequest(request, _timeSystem.CurrentDateTime);
        // Outside listeners are called last, after the request has been handed to the game server.
        OnAbilityLevelChanged?.Invoke(instance);
    }

    /// <summary>The analytics kind of a skill level-up by skill type.</summary>
    public static CharacterUpgradeType UpgradeTypeOf(AbilityType type) => type switch
    {
        AbilityType.Default => CharacterUpgradeType.Skill1,
        AbilityType.Ultra => CharacterUpgradeType.Skill2,
        AbilityType.SoloBuff => CharacterUpgradeType.Skill3,
        AbilityType.TeamBuff => CharacterUpgradeType.Skill4,
        _ => CharacterUpgradeType.UnknownSkill,
    };
}

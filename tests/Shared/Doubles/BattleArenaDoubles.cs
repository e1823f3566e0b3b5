/*
 * Supplies in-memory doubles for the services and data a battle needs, so that battle code can run
 * without real content. Roster is the centre: Define stores a template, AddHero makes a player's
 * hero from one, and TryCreateCharacterInstance makes enemies from templates defined earlier. It
 * serves the same Hero objects through two interfaces, the character service and the battle's own
 * view of heroes. BattleLevelFake describes one fight with its location, enemies and allies, and
 * BattleLevelsDouble hands levels out by id. Several doubles keep a count or a list that a test
 * can read afterwards.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.AbilityService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.MechanicUnlocking.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Layers;

namespace Orv.Tests.Shared.Battle;

public sealed class TemplateDouble(long id, CharacterClassType type, CharacterRarityType rarity) : ICharacterTemplate
{
    public long Id => id;
    /// <summary>
    /// Ids below 1000 count as playable: 999 does, 1000 does not. Roster does not look at this
    /// flag; it goes by its own Playable list.
    /// </summary>
    public bool IsPlayable => id < 1000;
    public string AssetId => "hero_" + id;
    public string Name => "hero_" + id + "_name";
    public string Description => "";
    public CharacterRarityType Rarity => rarity;
    public CharacterClassType Class => type;
    public int ShardId => 0;
    public ICost? UnlockCost => null;
    public IRewards? DuplicateRewards => null;
    /// <summary>
    /// Empty rather than null, like the other maps here: enumerating works, but an indexer lookup
    /// throws KeyNotFoundException.
    /// </summary>
    public IReadOnlyDictionary<CharacterStatType, int> BaseStats { get; } = new Dictionary<CharacterStatType, int>();
    public int BasePower => 100;
    public IReadOnlyDictionary<int, ICharacterLevel> Levels { get; } = new Dictionary<int, ICharacterLevel>();
    public IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel> StarLevels { get; } = new Dictionary<StarLevelKey, ICharacterStarLevel>();
    public IReadOnlyDictionary<AbilityType, IAbilityTemplate> AbilitiesByType { get; } = new Dictionary<AbilityType, IAbilityTemplate>();
    public IReadOnlyDictionary<long, IAbilityTemplate> AbilitiesById { get; } = new Dictionary<long, IAbilityTemplate>();
    public Vector2 AnimationOffset => Vector2.Zero;
    public Vector2 AnimationScale => Vector2.One;
    public ICharacterTemplate? ConversionCharacter => null;
    public Orv.QuestSystem.Abstractions.IQuestChain? StoryQuestChain => null;
    public void Buy() { }
    public void Unlock() { }
    public void CleanUp() { }
}

/// <summary>
/// Next and Previous stay null until a test links levels by hand, so a level on its own is both the
/// first and the last.
/// </summary>
public sealed class HeroLevel(int level) : ICharacterLevel
{
    public ICharacterLevel? Next { get; set; }
    public ICharacterLevel? Previous { get; set; }
    public int Level => level;
    public IRequirements? Requirements => null;
    public ICost? Cost => null;
    public IReadOnlyDictionary<CharacterStatType, int> Stats { get; } = new Dictionary<CharacterStatType, int>();
}

public sealed class Stars(int level, int segment) : ICharacterStarLevel
{
    public ICharacterStarLevel? Next { get; set; }
    public ICharacterStarLevel? Previous { get; set; }
    public int Level => level;
    public int Segment => segment;
    public ICost? Cost => null;
    public IReadOnlyDictionary<CharacterStatType, int> Stats { get; } = new Dictionary<CharacterStatType, int>();
}

/// <summary>A hero or enemy instance with battle stats and the two attacks of the content (a melee blow, a three-hit ultra).</summary>
public sealed class Hero : ICharacterInstance, IBattleHero
{
    /// <summary>
    /// The stats are fixed here: level only fills Level and does not scale hp or atk, and a later
    /// change of Power leaves Stats alone. DEF is 300 for each hero.
    /// </summary>
    public Hero(long id, ICharacterTemplate template, int power, int hp = 3000, int atk = 200, int level = 1)
    {
        Id = id;
        Template = template;
        Power = power;
        Level = new HeroLevel(level);
        Stats = new Dictionary<CharacterStatType, int> { [CharacterStatType.HP] = hp, [CharacterStatType.ATK] = atk, [CharacterStatType.DEF] = 300 };
    }

#pragma warning disable CS0067
    public event Action<ICharacterInstance>? OnConverted;
    public event Action<ICharacterInstance>? OnLevelChanged;
    public event Action<ICharacterInstance>? OnStarRankChanged;
    public event Action<IAbilityInstance>? OnAbilityChanged;
#pragma warning restore CS0067

    public long Id { get; }
    public ICharacterTemplate Template { get; }
    public ICharacterLevel Level { get; }
    public ICharacterStarLevel StarLevel { get; set; } = new Stars(1, 0);
    public int Power { get; set; }
    public IReadOnlyDictionary<CharacterStatType, int> Stats { get; }
    public IReadOnlyDictionary<AbilityType, IAbilityInstance> Abilities { get; } = new Dictionary<AbilityType, IAbilityInstance>();
    public CharacterClassType Class => Template.Class;
    /// <summary>
    /// Read when CreateAbilityModels runs, so set it before the models are made; models already
    /// handed out keep the old value.
    /// </summary>
    public TimeSpan UltraCooldown { get; set; } = TimeSpan.FromSeconds(3);

    public void Convert() { }
    public void IncreaseLevel() { }
    public void IncreaseStarLevel(bool useUniversal) { }
    public void CleanUp() { }

    /// <summary>
    /// Builds new models on each call, so changes to one set do not reach another. The default blow
    /// lands 300 ms into an 800 ms attack. The ultra's three hits, from 200 ms on and 300 ms apart,
    /// fall at 200, 500 and 800 ms, within its 1500 ms.
    /// </summary>
    public IReadOnlyDictionary<AbilityType, AbilityModel> CreateAbilityModels() => new Dictionary<AbilityType, AbilityModel>
    {
        [AbilityType.Default] = new()
        {
            Type = AbilityType.Default,
            Cooldown = TimeSpan.FromSeconds(1),
            Weapon = new WeaponModel { HitCount = 1, AttackDuration = TimeSpan.FromMilliseconds(800), HitStartTime = TimeSpan.FromMilliseconds(300) },
            TargetSelector = new TargetSelectorModel { Range = 2f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Closest },
            Behaviors = [new StatChangeBehaviorModel { SourceStat = CharacterStatType.ATK, TargetStat = CharacterStatType.HP, SourceValue = -1f, DamageType = AbilityDamageType.Physical }],
        },
        [AbilityType.Ultra] = new()
        {
            Type = AbilityType.Ultra,
            Cooldown = UltraCooldown,
            Weapon = new WeaponModel
            {
                HitCount = 3, AttackDuration = TimeSpan.FromMilliseconds(1500), HitStartTime = TimeSpan.FromMilliseconds(200),
                HitIntervalTime = TimeSpan.FromMilliseconds(300), ProjectileSpeed = 12f,
            },
            TargetSelector = new TargetSelectorModel { Range = 2f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Closest },
            Behaviors = [new StatChangeBehaviorModel { SourceStat = CharacterStatType.ATK, TargetStat = CharacterStatType.HP, SourceValue = -0.8f }],
        },
    };
}

/// <summary>The hero roster of a test: the player's heroes, and enemies made from templates with fresh ids.</summary>
public sealed class Roster : ICharacterService, IBattleHeroes, IService
{
    /// <summary>
    /// Incremented before use, so the first enemy made gets 5001. Ids given to AddHero need to stay
    /// clear of this range, because lookups search Playable first and would return the hero instead
    /// of the enemy.
    /// </summary>
    private long _next = 5000;

    public List<Hero> Playable { get; } = new();
    public Dictionary<long, Hero> Made { get; } = new();
    public Dictionary<long, ICharacterTemplate> Templates { get; } = new();
    /// <summary>
    /// Holds each id passed to RemoveNonPlayableCharacter in call order, unknown and repeated ones
    /// too.
    /// </summary>
    public List<long> Removed { get; } = new();
    /// <summary>
    /// Used when an enemy is created; a later change touches only enemies made after it.
    /// </summary>
    public int EnemyHp { get; set; } = 900;
    public int EnemyAtk { get; set; } = 60;

#pragma warning disable CS0067
    public event Action<ICharacterInstance, ICharacterInstance>? OnCharacterConverted;
    public event Action<ICharacterInstance, bool>? OnCharacterUnlocked;
    public event Action<ICharacterInstance>? OnCharacterLevelChanged;
    public event Action<ICharacterInstance>? OnCharacterStarRankChanged;
    public event Action? OnInitialized;
#pragma warning restore CS0067

    /// <summary>
    /// Ready from the start. OnInitialized is never raised, so code under test has to go by this
    /// status.
    /// </summary>
    public CharacterServiceStatus Status => CharacterServiceStatus.InstancesInitialized;
    public int DefenseK => 3000;

    /// <summary>
    /// Defining an id again replaces the template for later lookups, but heroes already made keep
    /// the one they were given.
    /// </summary>
    public ICharacterTemplate Define(long id, CharacterClassType type, CharacterRarityType rarity = CharacterRarityType.B)
    {
        var template = new TemplateDouble(id, type, rarity);
        Templates[id] = template;
        return template;
    }

    /// <summary>
    /// The id serves both the template and the instance. Duplicates are not refused: a second hero
    /// with the same id joins Playable, but lookups by id find the first.
    /// </summary>
    public Hero AddHero(long id, CharacterClassType type, int power, CharacterRarityType rarity = CharacterRarityType.B, int hp = 3000, int atk = 200)
    {
        var hero = new Hero(id, Define(id, type, rarity), power, hp, atk);
        Playable.Add(hero);
        return hero;
    }

    public ICharacterTemplate? GetCharacterTemplate(long id) => Templates.GetValueOrDefault(id);
    public ICharacterInstance? GetCharacterInstance(long id) => (ICharacterInstance?)Playable.FirstOrDefault(h => h.Id == id) ?? Made.GetValueOrDefault(id);
    public List<ICharacterTemplate> GetPlayableTemplates() => Playable.Select(h => h.Template).ToList();
    public List<ICharacterInstance> GetPlayableInstances() => Playable.Cast<ICharacterInstance>().ToList();

    /// <summary>
    /// Fails only for a template that was not defined. The level scales power and HP but not
    /// attack: with the default settings, level 3 gives power 240, HP 2700 and ATK 60. isPlayable
    /// and the star and ability arguments have no effect, and the result goes to Made, not
    /// Playable.
    /// </summary>
    public bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel, out ICharacterInstance? result)
    {
        result = null;
        if (!Templates.TryGetValue(templateId, out var template)) return false;
        var hero = new Hero(++_next, template, 80 * level, EnemyHp * level, EnemyAtk);
        Made[hero.Id] = hero;
        result = hero;
        return true;
    }

    /// <summary>
    /// Refuses every request. The global:: prefix is needed because Hero alone means the class in
    /// this namespace.
    /// </summary>
    public bool TryCreateCharacterInstance(bool isPlayable, ICharacterTemplate template, global::Hero.View.HeroView instance, out ICharacterInstance? result)
    {
        result = null;
        return false;
    }

    public void RemoveNonPlayableCharacter(long instanceId)
    {
        Removed.Add(instanceId);
        Made.Remove(instanceId);
    }

    /// <summary>
    /// Written explicitly because the two interfaces share method names but differ in return type.
    /// </summary>
    IBattleHero? IBattleHeroes.GetCharacterInstance(long id) => (IBattleHero?)Playable.FirstOrDefault(h => h.Id == id) ?? Made.GetValueOrDefault(id);
    /// <summary>
    /// Returns the live list itself, so heroes added later show up in it; the public
    /// GetPlayableInstances returns a copy.
    /// </summary>
    IReadOnlyList<IBattleHero> IBattleHeroes.GetPlayableInstances() => Playable;

    /// <summary>
    /// Goes through the public overload, so enemies from either interface share Made and the id
    /// counter. A Hero implements both interfaces, so the cast yields null only when creation
    /// failed.
    /// </summary>
    bool IBattleHeroes.TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance)
    {
        var made = TryCreateCharacterInstance(false, templateId, level, starLevel, starSegment, abilityLevel, out var created);
        instance = created as IBattleHero;
        return made;
    }
}

public sealed class Npc(long id, int level = 1) : IBattleNonPlayableCharacter
{
    public long Id => id;
    public int Level => level;
    public int StarLevel => 1;
    public int StarSegment => 0;
    public int SkillLevel => 1;
}

public sealed class Ally(long id, bool locked) : IBattleAllyCharacter
{
    public long Id => id;
    public int Level => 1;
    public int StarLevel => 1;
    public int StarSegment => 0;
    public int SkillLevel => 1;
    public bool IsLockPreBattle => locked;
}

public sealed class EnemyUserDouble : IBattleUser
{
    public string AssetId => "gang_boss";
    public string Nick => "Razor Gang";
}

public sealed class LocationDouble : IBattleLocation
{
    private readonly Dictionary<int, Vector3> _player = new();
    private readonly Dictionary<int, Vector3> _enemy = new();

    /// <summary>
    /// Five slots a side, numbered from 1, facing each other across z: slot 3 is (3, 0, -50) for
    /// the player and (3, 0, 50) for the enemy. The dictionaries are filled directly, so Writes
    /// starts at 0.
    /// </summary>
    public LocationDouble()
    {
        for (var slot = 1; slot <= 5; slot++)
        {
            _player[slot] = new Vector3(slot, 0, -50);
            _enemy[slot] = new Vector3(slot, 0, 50);
        }
    }

    public int Id => 1;
    public string Label => "Back yard";
    public string SceneId => "BattleArena";
    public IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions => _player;
    public IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions => _enemy;
    public int Writes { get; private set; }

    /// <summary>
    /// Assigning by key moves an existing slot and adds a new one for an id outside 1 to 5. Writes
    /// counts both sides together.
    /// </summary>
    public void UpdatePlayerPositions(int posId, Vector3 position)
    {
        Writes++;
        _player[posId] = position;
    }

    public void UpdateEnemyPositions(int posId, Vector3 position)
    {
        Writes++;
        _enemy[posId] = position;
    }
}

public sealed class BattleLevelFake : IBattleLevel
{
    public long Id { get; init; } = 101;
    /// <summary>
    /// The null! only quiets the compiler: the value is null, and code that reads a member of the
    /// reward would throw.
    /// </summary>
    public IRewards Reward => null!;
    /// <summary>
    /// Each level gets a location of its own unless a test sets one, so moved positions do not
    /// carry over between levels.
    /// </summary>
    public IBattleLocation? Location { get; init; } = new LocationDouble();
    public TimeSpan DeadlineTimeout { get; init; } = TimeSpan.FromSeconds(90);
    public IBattleUser EnemyUser { get; } = new EnemyUserDouble();
    /// <summary>
    /// Enemies exposes this same dictionary, so entries added after construction are visible
    /// through the interface; AllyMap and Hidden work alike.
    /// </summary>
    public Dictionary<int, IBattleNonPlayableCharacter> EnemyMap { get; init; } = new();
    public Dictionary<int, IBattleAllyCharacter> AllyMap { get; init; } = new();
    public HashSet<long> Hidden { get; init; } = new();
    public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => EnemyMap;
    public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies => AllyMap;
    public IReadOnlyCollection<long> HiddenHeroes => Hidden;
}

public sealed class BattleLevelsDouble(params IBattleLevel[] levels) : IBattleService, IService
{
    public ServiceStatus Status => ServiceStatus.Initialized;
    /// <summary>
    /// An unknown id gives null; of two levels with the same id the first passed in wins.
    /// </summary>
    public IBattleLevel? GetBattleLevel(long id) => levels.FirstOrDefault(l => l.Id == id);
    public List<IBattleLevel> GetAllBattleLevels() => levels.ToList();
}

public sealed class TextsDouble : ILocalizationService
{
#pragma warning disable CS0067
    public event Action? OnUpdated;
#pragma warning restore CS0067
    public bool IsInitialized => true;
    /// <summary>
    /// Returns the key even for UI_You; only the single-key indexer, and Translate(key) through it,
    /// turns that into "You".
    /// </summary>
    public string this[string table, string key] => key;
    public string this[string key] => key == "UI_You" ? "You" : key;
    public string Translate(string table, string key) => key;
    public string Translate(string key) => this[key];
    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => key;
    /// <summary>
    /// Puts the arguments into the text so that a test can check them: key "K" with 2 and 5 gives
    /// "K:2,5". The table overload drops them.
    /// </summary>
    public string TranslateFormat(string key, params object[] args) => key + ":" + string.Join(",", args);
    public bool HasIdent(string table, string key) => false;
    public bool HasIdent(string key) => false;
}

public sealed class UnlocksDouble : IMechanicUnlockService
{
    public HashSet<string> Locked { get; } = new();
    public bool IsUnlocked(string mechanic) => !Locked.Contains(mechanic);
    /// <summary>
    /// The answer is taken at the time of the call: requirements fetched earlier do not follow
    /// later changes to Locked, while IsUnlocked does.
    /// </summary>
    public IRequirements? GetRequirements(string mechanic) => new Needs(!Locked.Contains(mechanic));

    private sealed class Needs(bool met) : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => [];
        public bool Check() => met;
    }
}

public sealed class UiLayersDouble : IUILayersManager
{
    public IHintsLayer HintsLayer => null!;
    public int VsEffects { get; private set; }
    public void SetMovieEffectLayerVisible(bool isVisible) { }
    public void AddResourceTargetProvider(IResourceTargetProvider provider) { }
    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) { }
    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) { }
    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform) { }
    public void StopAllFlyResources() { }
    public void HideFinger() { }
    public void MoveToTarget(Transform? target, float timeShow) { }
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) { }
    public void MoveToPos(Vector3 pos, float timeShow) { }
    public void PlayVsEffect(float? delay = null) => VsEffects++;
}

/// <summary>Packaged assets from the world's catalogue (the battle figures' templates); no sprites.</summary>
public sealed class AssetsDouble(World world) : IAssetsManager
{
    public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }

    /// <summary>
    /// Directory and id join as "dir/id", or the id stands alone when there is no directory. The
    /// method does not wait, so a load that is not complete at once gives null, as do a missing key
    /// and an asset of another type.
    /// </summary>
    public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class
    {
        var key = string.IsNullOrEmpty(featureDirectory) ? id : featureDirectory + "/" + id;
        if (!world.Catalogue.Contains(key)) return null;
        var task = world.Catalogue.LoadAssetAsync<object>(key);
        return task.IsCompletedSuccessfully ? task.Result as T : null;
    }

    public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) => null;
    public string GetClassIconName(int classType) => "";
    public Sprite? GetClassIcon(int classType) => null;
}

/// <summary>The sound service of a scene: remembers what was played.</summary>
public sealed class AudioDouble : Orv.AudioSystem.Abstractions.IAudioManager
{
    /// <summary>
    /// Ids in the order played, repeats included; the position is dropped, and muting does not stop
    /// the recording.
    /// </summary>
    public List<string> Played { get; } = new();
    public void Play(string id, Vector3? point = null) => Played.Add(id);
    public void MuteSFX() { }
    public void UnmuteSFX() { }
}

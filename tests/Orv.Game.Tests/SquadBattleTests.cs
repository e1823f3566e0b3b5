using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.Content.Scenes.Battle;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

/// <summary>A battle level entered through the squad battle state, simulated frame by frame, up to the mission's completion.</summary>
[Collection(GameContextCollection.Name)]
public sealed class SquadBattleTests
{
    private sealed class Hero(long id, int power, int hp, int atk) : IBattleHero
    {
        public long Id => id;
        public int Power => power;
        public CharacterClassType Class => CharacterClassType.Killer;
        public IReadOnlyDictionary<CharacterStatType, int> Stats { get; } =
            new Dictionary<CharacterStatType, int> { [CharacterStatType.HP] = hp, [CharacterStatType.ATK] = atk, [CharacterStatType.DEF] = 300 };

        public IReadOnlyDictionary<AbilityType, AbilityModel> CreateAbilityModels() => new Dictionary<AbilityType, AbilityModel>
        {
            [AbilityType.Default] = new()
            {
                Type = AbilityType.Default,
                Cooldown = TimeSpan.FromMilliseconds(400),
                Weapon = new WeaponModel { HitCount = 1, AttackDuration = TimeSpan.FromMilliseconds(300), HitStartTime = TimeSpan.FromMilliseconds(100) },
                TargetSelector = new TargetSelectorModel { Range = 2.5f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Closest },
                Behaviors = new BehaviorModel[] { new StatChangeBehaviorModel { SourceStat = CharacterStatType.ATK, TargetStat = CharacterStatType.HP, SourceValue = -1f } },
            },
        };
    }

    private sealed class Heroes : IBattleHeroes
    {
        private long _next = 5000;
        public int DefenseK => 3000;
        public List<IBattleHero> Playable { get; } = new();
        public Dictionary<long, IBattleHero> Made { get; } = new();
        public IBattleHero? GetCharacterInstance(long id) => Playable.FirstOrDefault(h => h.Id == id) ?? Made.GetValueOrDefault(id);
        public IReadOnlyList<IBattleHero> GetPlayableInstances() => Playable.ToList();

        public bool TryCreateCharacterInstance(long templateId, int level, int starLevel, int starSegment, int abilityLevel, out IBattleHero? instance)
        {
            instance = templateId >= 1000 ? new Hero(++_next, 10, 300 * level, 40) : null;
            if (instance != null) Made[instance.Id] = instance;
            return instance != null;
        }

        public void RemoveNonPlayableCharacter(long instanceId) => Made.Remove(instanceId);
    }

    private sealed class Npc(long id) : IBattleNonPlayableCharacter
    {
        public long Id => id;
        public int Level => 1;
        public int StarLevel => 1;
        public int StarSegment => 0;
        public int SkillLevel => 1;
    }

    private sealed class Levels(IBattleLevel level) : Orv.BattleService.Abstractions.IBattleService, Orv.ServiceLocator.Runtime.IService
    {
        public Orv.ServiceLocator.Runtime.ServiceStatus Status => Orv.ServiceLocator.Runtime.ServiceStatus.Initialized;
        public IBattleLevel? GetBattleLevel(long id) => id == level.Id ? level : null;
        public List<IBattleLevel> GetAllBattleLevels() => [level];
    }

    [Fact]
    public void A_battle_level_plays_to_its_end_and_completes_its_mission()
    {
        using var flow = new FlowRig();
        var enemies = new Dictionary<int, IBattleNonPlayableCharacter> { [1] = new Npc(1001), [2] = new Npc(1002) };
        var level = new FakeLevel { Id = 21, EnemyMap = enemies };
        for (var slot = 1; slot <= 5; slot++)
        {
            level.UpdatePlayerPositions(slot, new Vector3(slot * 2 - 6, 0, -5));
            level.UpdateEnemyPositions(slot, new Vector3(slot * 2 - 6, 0, 5));
        }
        var heroes = new Heroes();
        heroes.Playable.Add(new Hero(1, 50, 3000, 200));
        heroes.Playable.Add(new Hero(2, 40, 3000, 200));
        var container = flow.World.Container;
        container.BindInstance<IBattleHeroes>(heroes);
        container.BindInstance<Orv.CharacterService.Abstractions.ICharacterService>(new NoHeroes());
        container.BindInstance<Orv.AddressablesSystem.Abstractions.ILocalizationService>(new Orv.Tests.Shared.UiServices.KeyTexts());
        var factories = new Orv.Game.Runtime.BattleFactories();
        container.Inject(factories);
        flow.Context.Bind(new Levels(level));
        flow.Context.Bind(factories);
        PlainBattleView? view = null;
        flow.Scenes.OnLoaded = _ =>
        {
            var scene = flow.World.Scenes.CreateScene("battle");
            view = container.AddComponent<PlainBattleView>(scene.CreateObject("BattleView"));
        };
        var mission = new FakeBattleMission { Id = 8, Order = 2, BuildingId = 4, Battle = level };
        flow.Missions.Missions.Add(mission);
        flow.Missions.CurrentMission = mission;

        flow.Run(() => flow.Machine.Enter<BattlerMissionGameplayState, long>(21));
        flow.Host.RunFrames(2);
        Assert.NotNull(view);
        Assert.Equal(new[] { 4, 5 }, view!.PlayerPlacement.Keys.Order());
        Assert.Equal(2, view.EnemyPlacement.Count);
        // Before the start the squads are on show as they will fight; the battle's units take their places.
        var shown = view.PlayerPlacement.Values.Concat(view.EnemyPlacement.Values).Order().ToList();
        Assert.Equal(shown, view.Markers.Keys.Order());
        Assert.All(view.Markers.Values, m => Assert.Equal(1f, m.HealthShare));

        flow.Run(view.PressStart);
        var state = flow.Machine.GetState<BattlerMissionGameplayState>();
        var core = Assert.IsAssignableFrom<IBattleCore>(state.BattleCore);
        Assert.Equal(TimeSpan.FromMilliseconds(Math.Round(flow.World.Time.FixedDeltaTime * 1000)), ((BattleCore)core).Timeline.FrameTime);
        flow.Host.Advance(TimeSpan.FromSeconds(2.1));
        Assert.Equal(BattleState.Running, core.State);
        Assert.Equal(shown, view.Markers.Keys.Order());

        flow.Host.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal(BattleState.HostWin, core.State);
        Assert.True(mission.IsCompleted);
        Assert.Equal("Victory", view.StatusText);
        Assert.All(view.Markers.Values.Take(2), m => Assert.True(m.HealthShare > 0));
    }
}

/// <summary>A hero service without heroes: the battle view names no unit.</summary>
internal sealed class NoHeroes : Orv.CharacterService.Abstractions.ICharacterService
{
    public event Action<Orv.CharacterService.Abstractions.ICharacterInstance, Orv.CharacterService.Abstractions.ICharacterInstance>? OnCharacterConverted { add { } remove { } }
    public event Action<Orv.CharacterService.Abstractions.ICharacterInstance, bool>? OnCharacterUnlocked { add { } remove { } }
    public event Action<Orv.CharacterService.Abstractions.ICharacterInstance>? OnCharacterLevelChanged { add { } remove { } }
    public event Action<Orv.CharacterService.Abstractions.ICharacterInstance>? OnCharacterStarRankChanged { add { } remove { } }
    public event Action? OnInitialized { add { } remove { } }
    public Orv.CharacterService.Abstractions.CharacterServiceStatus Status => Orv.CharacterService.Abstractions.CharacterServiceStatus.InstancesInitialized;
    public Orv.CharacterService.Abstractions.ICharacterTemplate? GetCharacterTemplate(long id) => null;
    public Orv.CharacterService.Abstractions.ICharacterInstance? GetCharacterInstance(long id) => null;
    public List<Orv.CharacterService.Abstractions.ICharacterTemplate> GetPlayableTemplates() => [];
    public List<Orv.CharacterService.Abstractions.ICharacterInstance> GetPlayableInstances() => [];
    public bool TryCreateCharacterInstance(bool isPlayable, long templateId, int level, int starLevel, int starSegment, int abilityLevel,
        out Orv.CharacterService.Abstractions.ICharacterInstance? result) { result = null; return false; }
    public bool TryCreateCharacterInstance(bool isPlayable, Orv.CharacterService.Abstractions.ICharacterTemplate template, Hero.View.HeroView instance,
        out Orv.CharacterService.Abstractions.ICharacterInstance? result) { result = null; return false; }
    public void RemoveNonPlayableCharacter(long instanceId) { }
}

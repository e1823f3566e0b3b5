using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib.Configs;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Hero.View;
using Orv.AbilityService.Abstractions.Models;
using Orv.CharacterService.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.WeaponSystem.Models;
using Quest.Core.View.Rpc;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Features;

/// <summary>
/// Requirements judged on the stored state, each kind measuring what the client's checker of that kind measures and
/// comparing it through the shared operator rule: completed missions, quests, chains and chapters, the daily points,
/// inventory quantities, heroes, skills, guns, the main character's level, building levels and producer crews. Other
/// kinds read state that lives only in the running client (open windows, counted events, the current screen).
/// A quest's condition of such a kind is left to the client (<see cref="Holds"/>); a level gated by one is refused
/// rather than granted unchecked (<see cref="AllJudgedHold"/>).
/// </summary>
internal static class StoredRequirements
{
    /// <summary>True unless the server can tell the requirement does not hold.</summary>
    /// <param name="ownProgress">The stored progress of the quest whose condition this is, when it is one.</param>
    public static bool Holds(FeatureCall call, GetStateResponse state, IRequirement requirement, long? ownProgress = null) =>
        Judge(call, state, requirement, ownProgress) ?? true;

    /// <summary>True when the server can tell that every requirement holds; an absent or empty list holds.</summary>
    public static bool AllJudgedHold(FeatureCall call, GetStateResponse state, IEnumerable<IRequirement>? requirements) =>
        (requirements ?? []).All(r => Judge(call, state, r) == true);

    /// <summary>Whether the requirement holds, or null when the server cannot tell.</summary>
    public static bool? Judge(FeatureCall call, GetStateResponse state, IRequirement requirement, long? ownProgress = null)
    {
        var args = requirement.Args;
        switch (requirement.Name)
        {
            case RequirementKinds.TurfMissionCompleted:
            case RequirementKinds.MissionComplete:
            {
                if (args?.EntityId is not { } id || !MissionsFeature.Rows(call, MissionTables.TurfMissions).ContainsKey(id)) return false;
                var done = state.CompletedMissions?.Any(m => m.MissionId == id) == true;
                return requirement.Name == RequirementKinds.MissionComplete ? done : Flag(done, args);
            }
            case RequirementKinds.MapObjectMissionCompleted:
            {
                if (args?.EntityId is not { } id || !MissionsFeature.Rows(call, MissionTables.MapMissions).ContainsKey(id)) return false;
                return Flag(state.CompletedMapObjectMissions?.Any(m => m.MissionId == id) == true, args);
            }
            case RequirementKinds.BattlerMissionComplete:
            {
                // The entity is a battle level: the first building mission that fights it, else the first map-object mission.
                if (args?.EntityId is not { } level) return false;
                var turf = MissionsFeature.Rows(call, MissionTables.TurfMissions).Values
                    .FirstOrDefault(m => m.ScenarioMissionId == null && m.RaceMissionId == null && m.BattlerMissionId == level);
                if (turf != null) return state.CompletedMissions?.Any(m => m.MissionId == turf.Id) == true;
                var map = MissionsFeature.Rows(call, MissionTables.MapMissions).Values
                    .FirstOrDefault(m => m.ScenarioMissionId == null && m.RaceMissionId == null && m.BattlerMissionId == level);
                return map != null && state.CompletedMapObjectMissions?.Any(m => m.MissionId == map.Id) == true;
            }
            case RequirementKinds.QuestChainCompleted:
            {
                // A chain the tables lack counts as not complete.
                if (args?.EntityId is not { } chain) return false;
                var complete = MissionsFeature.Rows(call, QuestTables.Chains).ContainsKey(chain)
                    && ChainQuests(call, chain).All(q => StateOf(call, state, q.Key, q.Value) == QuestStateView.Completed);
                return Flag(complete, args);
            }
            case RequirementKinds.QuestChapterCompleted:
                return args?.EntityId is { } chapter && MissionsFeature.Rows(call, QuestTables.Chapters).ContainsKey(chapter)
                    && state.CompletedChapters?.Contains(chapter) == true;
            case RequirementKinds.QuestCompleted:
                return args?.EntityId is { } questId && MissionsFeature.Rows(call, QuestTables.Quests).TryGetValue(questId, out var quest)
                    && StateOf(call, state, questId, quest) == QuestStateView.Completed;
            case RequirementKinds.DailyPointsTotal:
                return args != null && RequirementOperator.Evaluate(ownProgress ?? DailyPoints(call, state), args.Operator, args.Operands);
            case RequirementKinds.HasResource:
            {
                if (args?.EntityId is not { } item || string.IsNullOrEmpty(args.Type)) return false;
                var quantity = state.Inventory?.Items?.FirstOrDefault(i => i.Type == args.Type && i.Id == item)?.Quantity ?? 0;
                return RequirementOperator.Evaluate(quantity, args.Operator, args.Operands);
            }
            case RequirementKinds.HeroLevel:
            case RequirementKinds.HeroStarCount:
            {
                // A bound below 1 asks nothing, also of a hero the player does not have.
                if (args?.Operands is not { Length: > 0 } || args.EntityId is not { } heroId) return false;
                if (args.Operands[0] < 1) return true;
                return Hero(state, heroId) is { } hero
                    && Compare(requirement.Name == RequirementKinds.HeroLevel ? hero.Level : hero.StarCount, args);
            }
            case RequirementKinds.HeroOwnership:
                return args?.EntityId is { } ownedHero && Compare(Hero(state, ownedHero) != null ? 1 : 0, args);
            case RequirementKinds.HeroOwnershipAmount:
            case RequirementKinds.AddHeroAny:
                return args != null && Compare(state.Heroes?.Count ?? 0, args);
            case RequirementKinds.HeroSkillLevel:
            {
                if (args?.EntityId is not { } skillId) return false;
                var skill = HeroesFeature.Rows(call, SkillTables.HeroSkill).FirstOrDefault(s => s.Id == skillId);
                return skill != null && Hero(state, skill.HeroId) is { } owner && HeroesFeature.HasSkill(call, owner, skill)
                    && Compare(HeroesFeature.SkillLevel(owner, skill.Id), args);
            }
            case RequirementKinds.GunLevel:
                // A gun the player does not have counts as level 0.
                if (args?.EntityId is not { } gunId || !HeroesFeature.Rows(call, GunTables.Gun).Any(g => g.Id == gunId)) return false;
                return Compare(state.Guns?.FirstOrDefault(g => g.GunId == gunId)?.Level ?? 0, args);
            case RequirementKinds.CharacterLevel:
                return args != null && Compare(state.Character?.CharacterLevel ?? 1, args);
            case RequirementKinds.BuildingLevel:
                if (args?.EntityId is not { } buildingId || !MissionsFeature.TryInt(buildingId, out var building)
                    || call.Tables.Get(BuildingTables.Building)?.ContainsKey(building) != true) return false;
                return Compare(OutpostFeature.LevelOf(state, building), args);
            case RequirementKinds.ResourceProductionResidentsCount:
                if (args?.EntityId is not { } producerId || !MissionsFeature.TryInt(producerId, out var producerKey)
                    || call.Tables.Get(ResourceProductionTables.Producer)?.GetValueOrDefault(producerKey) is not { ProducerType: ResourceProducerType.Resident }
                    || (state.ResourceProducers ?? []).FirstOrDefault(p => p.Id == producerId) is not { } producer)
                    return false;
                return Compare(producer.Residents?.Count ?? 0, args);
            default:
                return null;
        }
    }

    private static bool Compare(long value, RequirementArgs args) => RequirementOperator.Evaluate(value, args.Operator, args.Operands);

    private static HeroView? Hero(GetStateResponse state, long id) => state.Heroes?.FirstOrDefault(h => h.Id == id);

    /// <summary>The quests of a chain in chain order (equal orders keep table order), by table key.</summary>
    public static IEnumerable<KeyValuePair<long, QuestModel>> ChainQuests(FeatureCall call, long chainId) =>
        MissionsFeature.Rows(call, QuestTables.Quests).Ordered.Where(q => q.Value.ChainId == chainId).OrderBy(q => q.Value.ChainOrder);

    /// <summary>A quest's stored state: daily quests live in the daily list, the others in the quest list.</summary>
    public static QuestStateView StateOf(FeatureCall call, GetStateResponse state, long questId, QuestModel quest)
    {
        var list = MissionsFeature.IsDaily(call, quest.ChainId) ? state.DailyQuests : state.Quests;
        return list?.FirstOrDefault(v => v.Id == questId)?.State ?? QuestStateView.Unknown;
    }

    /// <summary>The daily points: the progress of the first quest of the last daily chest chain.</summary>
    private static long DailyPoints(FeatureCall call, GetStateResponse state)
    {
        var chain = MissionsFeature.Rows(call, QuestTables.DailyPacks).Values.Where(QuestTables.IsUsablePack)
            .SelectMany(p => p.ChestQuestChainIds ?? []).Cast<long?>().LastOrDefault();
        if (chain is not { } chainId) return 0;
        var first = ChainQuests(call, chainId).Select(q => (long?)q.Key).FirstOrDefault();
        return first is { } id ? state.DailyQuests?.FirstOrDefault(v => v.Id == id)?.Progress ?? 0 : 0;
    }

    // A yes-or-no fact is compared as 1 or 0, so "eq 0" asks for it to be false.
    private static bool Flag(bool value, RequirementArgs args) => RequirementOperator.Evaluate(value ? 1 : 0, args.Operator, args.Operands);
}

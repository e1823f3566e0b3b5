/*
 * Builds the input of a battle in two independent steps. Deploy chooses a slot-to-hero-id map for
 * the player from the available heroes and the allies' slots; Create takes such a map for each
 * side and turns it into team lists. For each entry Create looks up the hero instance by id and
 * the start point by slot, and it throws InvalidOperationException when the location, a hero or a
 * start point is missing, so no partly filled configuration is returned. No state is kept between
 * calls.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;

namespace Orv.BattleService.Abstractions;

/// <summary>
/// Turns a level and the two placements (slot number to hero id) into a battle configuration: team 1 is the
/// player's side and the host, team 2 the enemies. Frame time and seed are left for the caller.
/// </summary>
public static class BattleConfigModelCreator
{
    public const int HostTeamId = 1;
    public const int EnemyTeamId = 2;

    public static BattleConfigModel Create(IBattleLevel levelModel, IBattleHeroes characterService,
        IReadOnlyDictionary<int, long> playerCharacterPositions, IReadOnlyDictionary<int, long> enemyCharacterPositions,
        bool playerAutomode, bool enemyAutomode)
    {
        var location = levelModel.Location ?? throw new InvalidOperationException($"Battle level {levelModel.Id} has no location");
        var players = Side(levelModel, characterService, playerCharacterPositions, location.PlayerCharacterStartPositions, playerAutomode, "player");
        var enemies = Side(levelModel, characterService, enemyCharacterPositions, location.EnemyCharacterStartPositions, enemyAutomode, "enemy");
        return new BattleConfigModel
        {
            LifeTime = levelModel.DeadlineTimeout,
            DefenceK = characterService.DefenseK,
            HostTeamId = HostTeamId,
            Teams = new[]
            {
                new TeamConfigModel { Id = HostTeamId, OppositeTeamsId = new[] { EnemyTeamId }, Characters = players },
                new TeamConfigModel { Id = EnemyTeamId, OppositeTeamsId = new[] { HostTeamId }, Characters = enemies },
            },
        };
    }

    /// <summary>
    /// Characters follow the enumeration order of the map, and an empty map gives an empty list.
    /// The side text only names the team in the error messages.
    /// </summary>
    private static List<CharacterModel> Side(IBattleLevel level, IBattleHeroes heroes, IReadOnlyDictionary<int, long> positions,
        IReadOnlyDictionary<int, Vector3> startPoints, bool automode, string side)
    {
        var list = new List<CharacterModel>();
        foreach (var (slot, heroId) in positions)
        {
            var instance = heroes.GetCharacterInstance(heroId)
                ?? throw new InvalidOperationException($"Battle level {level.Id}: no hero instance {heroId} for {side} slot {slot}");
            if (!startPoints.TryGetValue(slot, out var point))
                throw new InvalidOperationException($"Battle level {level.Id}: no start point for {side} slot {slot}");
            list.Add(CreateCharacterModel(instance, point, automode, null));
        }
        return list;
    }

    /// <summary>
    /// Abilities go into a new dictionary on each call, whereas Stats is handed on just as the hero
    /// supplies it.
    /// </summary>
    public static CharacterModel CreateCharacterModel(IBattleHero charInstance, Vector3 position, bool isAutoMode, string? tag) => new()
    {
        Id = charInstance.Id,
        Tag = tag,
        Position = position,
        Stats = charInstance.Stats,
        Abilities = new Dictionary<AbilityType, AbilityModel>(charInstance.CreateAbilityModels()),
        IsAutoMode = isAutoMode,
    };
}

/// <summary>
/// Places the strongest heroes for the player: bruisers, else the toughest, in the front line (slots 1 and
/// 2), the rest in the second line from slot 5 down; allies keep the slots they were given.
/// </summary>
public static class BattleCharactersAutoDeployer
{
    public const int FIRST_LINE_SLOTS_COUNT = 2;
    public const int SECOND_LINE_SLOTS_COUNT = 3;
    public const int TOTAL_SLOTS_COUNT = 5;

    /// <summary>The allies map is consumed: allies placed in the first line are removed from it.</summary>
    public static Dictionary<int, long> Deploy(IReadOnlyList<IBattleHero> availableCharacters, IDictionary<int, long> allies)
    {
        var placement = new Dictionary<int, long>();
        // Only the five strongest by power stay in play, equal power keeping the input order; of
        // seven heroes two are dropped before class or toughness is looked at.
        var candidates = availableCharacters.Select((hero, index) => (hero, index))
            .OrderByDescending(p => p.hero.Power).ThenBy(p => p.index).Take(TOTAL_SLOTS_COUNT).Select(p => p.hero).ToList();
        // Counted afresh on each call, so it falls as units are placed in the front line; the
        // comparisons with SECOND_LINE_SLOTS_COUNT rely on that.
        int Left() => candidates.Count + allies.Count;

        var slot = 1;
        // The copy made by ToList is needed because the body removes from candidates, which must
        // not happen while that list is being enumerated.
        foreach (var bruiser in candidates.Where(c => c.Class == CharacterClassType.Bruiser).ToList())
        {
            if (allies.TryGetValue(slot, out var ally))
            {
                placement[slot] = ally;
                allies.Remove(slot);
                if (slot == 2)
                {
                    // Both front slots are now taken, so this bruiser stays in candidates for the
                    // second line.
                    slot = 3;
                    break;
                }
                slot++;
            }
            candidates.Remove(bruiser);
            placement[slot] = bruiser.Id;
            slot++;
            if (slot >= 3) break;
        }

        // Non-bruisers enter the front line only while more units remain than the second line
        // holds. With four heroes, no bruiser and no ally, Left() is 4, so the hero with the most
        // HP gets slot 1, Left() drops to 3 and slot 2 stays empty; with three such heroes both
        // front slots stay empty.
        if (slot is 1 or 2 && Left() > SECOND_LINE_SLOTS_COUNT)
        {
            var toughest = candidates.Select((hero, index) => (hero, index))
                .OrderByDescending(p => p.hero.Stats[CharacterStatType.HP]).ThenBy(p => p.index).Select(p => p.hero).ToList();
            foreach (var hero in toughest)
            {
                if (allies.TryGetValue(slot, out var ally))
                {
                    placement[slot] = ally;
                    allies.Remove(slot);
                    if (slot == 2)
                    {
                        slot = 3;
                        break;
                    }
                    slot = 2;
                    if (Left() <= SECOND_LINE_SLOTS_COUNT) break;
                }
                candidates.Remove(hero);
                placement[slot] = hero.Id;
                slot++;
                if (slot >= 3 || Left() <= SECOND_LINE_SLOTS_COUNT) break;
            }
        }

        // The slot is at most 3 by now, so the second line ends at 3 even when a front slot stayed
        // empty.
        var lowest = Math.Max(slot, 3);
        var current = TOTAL_SLOTS_COUNT;
        // Candidates are still in power order, so with no allies the strongest one left gets slot
        // 5, the next slot 4, then slot 3.
        foreach (var hero in candidates)
        {
            if (current < lowest) break;
            if (allies.TryGetValue(current, out var ally))
            {
                placement[current] = ally;
                current--;
                if (current < lowest) break;
            }
            placement[current] = hero.Id;
            current--;
        }
        return placement;
    }
}

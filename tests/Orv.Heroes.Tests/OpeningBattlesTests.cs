using System.Text.Json;
using Hero.View;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime;
using Orv.RequirementSystem.Factory.Runtime.Visitors;

namespace Orv.Heroes.Tests;

/// <summary>
/// The squad battles a new player meets in the first session (the opening's two and the first turf battle the tutorial
/// leads to), from the content tables: the heroes a new player starts with, as the hero service builds them (skills
/// unlocked by their own conditions), against the levels' enemies with the levels' lent heroes, played by the
/// simulation as the squad battle state plays it: the player's side without automatic ultras, one frame per fixed step.
/// </summary>
public sealed class OpeningBattlesTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Seeds drawn over the whole range the squad battle state draws a battle's seed from.</summary>
    private static readonly int[] Seeds = Enumerable.Range(0, 16).Select(i => new Random(4001 + i).Next(0, int.MaxValue)).ToArray();

    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(Math.Round(1000.0 / 60.0, MidpointRounding.AwayFromZero));

    private sealed class Opening
    {
        public Opening()
        {
            var tables = Directory.EnumerateFiles(Path.Combine(Content, "configs"), "*.json")
                .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
            using var start = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content, "newplayer", "20-heroes.json")));
            var owned = start.RootElement.GetProperty("heroes").EnumerateArray().Select(h => new HeroView(
                h.GetProperty("id").GetInt64(), h.GetProperty("level").GetInt32(), h.GetProperty("starCount").GetInt32(),
                h.GetProperty("starSegmentCount").GetInt32(),
                h.GetProperty("skills").EnumerateArray().Select(s => new SkillProgressView(s.GetProperty("skillId").GetInt64(), s.GetProperty("level").GetInt32())).ToList()))
                .ToArray();
            World = new HeroWorld();
            // A skill kind opens at a hero level or star count: the game's own checkers of those two decide.
            World.Requirements.Rule = r =>
            {
                HeroVisitorBase? visitor = r.Name switch
                {
                    Orv.RequirementFactoty.Abstraction.RequirementKinds.HeroLevel => new HeroLevelVisitor(),
                    HeroStarVisitor.REQUIREMENT_NAME => new HeroStarVisitor(),
                    _ => null,
                };
                if (visitor == null) return true;
                visitor.Inject(World.Heroes);
                return visitor.Check(r);
            };
            World.Start(tables, owned);
            Owned = owned.Select(h => h.Id).ToList();
            Levels = new Orv.BattleService.Runtime.BattleService(World.Cache);
            Levels.PreInitialize();
            foreach (var key in new[] { BattleTables.BATTLER_LOCATION, BattleTables.MISSION_BATTLE_CONFIG, BattleTables.BATTLER_MISSION_ALLY_HERO })
                World.Cache.Deliver(key, tables[key]);
            Levels.Initialize();
            Heroes = new CharacterServiceHeroes(World.Heroes, World.Abilities);
        }

        public HeroWorld World { get; }
        public IReadOnlyList<long> Owned { get; }
        public Orv.BattleService.Runtime.BattleService Levels { get; }
        public CharacterServiceHeroes Heroes { get; }

        /// <summary>The level's non-playable heroes as the battle view makes them: enemy slots, and the lent heroes by slot.</summary>
        public (Dictionary<int, long> Enemies, Dictionary<int, IBattleHero> Allies) Sides(IBattleLevel level)
        {
            var enemies = new Dictionary<int, long>();
            foreach (var (slot, enemy) in level.Enemies)
            {
                Assert.True(Heroes.TryCreateCharacterInstance(enemy.Id, enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel, out var made));
                enemies[slot] = made!.Id;
            }
            var allies = new Dictionary<int, IBattleHero>();
            foreach (var (slot, ally) in level.Allies)
            {
                Assert.True(Heroes.TryCreateCharacterInstance(ally.Id, ally.Level, ally.StarLevel, ally.StarSegment, ally.SkillLevel, out var made));
                allies[slot] = made!;
            }
            return (enemies, allies);
        }

        public BattleState Play(IBattleLevel level, IReadOnlyDictionary<int, long> squad, IReadOnlyDictionary<int, long> enemies, int seed)
        {
            var config = BattleConfigModelCreator.Create(level, Heroes, squad, enemies, playerAutomode: false, enemyAutomode: true);
            config.SetFrameTime(Frame);
            config.SetRandomSeed(seed);
            var core = new BattleCore(config);
            core.Run();
            for (var i = 0; i < 200_000 && core.State == BattleState.Running; i++) core.MoveNextFrame();
            return core.State;
        }
    }

    /// <summary>
    /// Every way of standing the new player's heroes on the pots the level leaves free (picked in the picker's order,
    /// placed by its automatic deployment, dragged anywhere), beside the level's locked lent heroes.
    /// </summary>
    private static IEnumerable<Dictionary<int, long>> Placements(IReadOnlyList<long> heroes, IReadOnlyDictionary<int, long> locked)
    {
        var free = Enumerable.Range(1, BattleCharactersAutoDeployer.TOTAL_SLOTS_COUNT).Where(s => !locked.ContainsKey(s)).ToList();
        IEnumerable<Dictionary<int, long>> Place(int next, Dictionary<int, long> placed)
        {
            if (next == heroes.Count)
            {
                yield return new Dictionary<int, long>(placed);
                yield break;
            }
            foreach (var slot in free.Where(s => !placed.ContainsKey(s)))
            {
                placed[slot] = heroes[next];
                foreach (var whole in Place(next + 1, placed)) yield return whole;
                placed.Remove(slot);
            }
        }
        return Place(0, new Dictionary<int, long>(locked));
    }

    [Theory]
    [InlineData(201)]
    [InlineData(202)]
    [InlineData(206)]
    public void Every_placement_of_a_new_players_heroes_wins_the_first_sessions_battles_without_automatic_ultras(long levelId)
    {
        var opening = new Opening();
        var level = opening.Levels.GetBattleLevel(levelId)!;
        var (enemies, allies) = opening.Sides(level);
        var locked = level.Allies.Where(a => a.Value.IsLockPreBattle && allies.ContainsKey(a.Key)).ToDictionary(a => a.Key, a => allies[a.Key].Id);

        var placements = Placements(opening.Owned, locked).ToList();
        // The squad the first battle's tutorial has the player place with the automatic deployment is one of them.
        var deployed = BattleCharactersAutoDeployer.Deploy(opening.Heroes.GetPlayableInstances(), level.Allies.Where(a => a.Value.IsLockPreBattle).ToDictionary(a => a.Key, a => allies[a.Key].Id));
        foreach (var (slot, id) in locked) deployed[slot] = id;
        Assert.Contains(placements, p => p.Count == deployed.Count && p.All(deployed.Contains));

        var lost = new List<string>();
        foreach (var squad in placements)
        foreach (var seed in Seeds)
        {
            var end = opening.Play(level, squad, enemies, seed);
            if (end != BattleState.HostWin) lost.Add(string.Join(" ", squad.OrderBy(s => s.Key).Select(s => s.Key + ":" + s.Value)) + " seed " + seed + " " + end);
        }
        Assert.Empty(lost);
    }
}

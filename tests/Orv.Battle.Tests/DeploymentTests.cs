using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Battle.Tests;

public class DeploymentTests
{
    /// <summary>
    /// Ids are the positions counted from 1, so the numbers in the expected strings can be read
    /// straight off the input order.
    /// </summary>
    private static IReadOnlyList<IBattleHero> Heroes(params (int Power, int Hp, bool Bruiser)[] heroes) =>
        heroes.Select((h, i) => (IBattleHero)TestHero.Of(i + 1, h.Power, h.Hp, h.Bruiser ? CharacterClassType.Bruiser : CharacterClassType.Killer)).ToList();

    /// <summary>
    /// Each row gives heroes as power, health and bruiser flag, then the locked slots, then the
    /// result as slot:id pairs. Slots 1 and 2 are the front, and the rest fill 5, 4, 3 by falling
    /// power. With slot 5 locked, heroes 2 and 3 go in front for their 900 and 800 health, hero 1
    /// moves to slot 4, hero 4 to slot 3, and hero 5 is left out. In the last row a single front
    /// slot is free: the stronger bruiser, hero 1, takes it despite his lower health, and bruiser 2
    /// joins the second line.
    /// </summary>
    public static TheoryData<(int, int, bool)[], int[], string> Placements => new()
    {
        // Five heroes, none a bruiser: the two toughest in front, the rest 5, 4, 3 by power.
        { new[] { (50, 100, false), (40, 900, false), (30, 800, false), (20, 200, false), (10, 300, false) }, Array.Empty<int>(), "1:2 2:3 3:5 4:4 5:1" },
        // Four heroes: slot 2 stays empty.
        { new[] { (50, 100, false), (40, 900, false), (30, 800, false), (20, 200, false) }, Array.Empty<int>(), "1:2 3:4 4:3 5:1" },
        // One bruiser among five.
        { new[] { (50, 100, false), (40, 900, false), (30, 800, true), (20, 200, false), (10, 300, false) }, Array.Empty<int>(), "1:3 2:2 3:5 4:4 5:1" },
        // Three heroes: all in the second line.
        { new[] { (50, 100, false), (40, 900, false), (30, 800, false) }, Array.Empty<int>(), "3:3 4:2 5:1" },
        // Seven heroes: only the five strongest.
        { new[] { (5, 9000, false), (70, 100, false), (60, 900, false), (50, 800, false), (40, 200, false), (30, 300, false), (4, 9999, false) }, Array.Empty<int>(), "1:3 2:4 3:6 4:5 5:2" },
        // A locked ally on slot 5.
        { new[] { (50, 100, false), (40, 900, false), (30, 800, false), (20, 200, false), (10, 300, false) }, new[] { 5 }, "1:2 2:3 3:4 4:1 5:77" },
        // A locked ally on slot 1 and two bruisers.
        { new[] { (50, 100, true), (40, 900, true), (30, 800, false) }, new[] { 1 }, "1:77 2:1 4:3 5:2" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Deploy_places_bruisers_or_the_toughest_in_front_and_the_rest_behind((int, int, bool)[] heroes, int[] allySlots, string expected)
    {
        // Every locked slot holds the same ally id 77, which is outside the range of the generated
        // hero ids and so easy to spot in the result.
        var allies = allySlots.ToDictionary(s => s, _ => 77L);
        var placement = BattleCharactersAutoDeployer.Deploy(Heroes(heroes), allies);
        // Sorted by slot, because the order in which a dictionary lists its entries is no part of
        // the result.
        Assert.Equal(expected, string.Join(" ", placement.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")));
    }

    private sealed class Level : IBattleLevel
    {
        public long Id { get; init; } = 1;
        /// <summary>
        /// Reward and EnemyUser are null, so creating a configuration must not reach into them, or
        /// these tests fail with a null reference.
        /// </summary>
        public IRewards Reward => null!;
        public IBattleLocation? Location { get; init; }
        public TimeSpan DeadlineTimeout { get; init; } = TimeSpan.FromSeconds(60);
        public IBattleUser EnemyUser => null!;
        public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies { get; init; } = new Dictionary<int, IBattleNonPlayableCharacter>();
        public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies { get; init; } = new Dictionary<int, IBattleAllyCharacter>();
        public IReadOnlyCollection<long> HiddenHeroes { get; init; } = Array.Empty<long>();
    }

    /// <summary>
    /// The gaps are deliberate test data: the player has start points for slots 1 and 3, the enemy
    /// for slot 2. Asking for player slot 2 is therefore an error case. The update methods write to
    /// the same dictionaries that the read-only properties expose.
    /// </summary>
    private sealed class Location : IBattleLocation
    {
        public int Id => 1;
        public string Label => "";
        public string SceneId => "S";
        public Dictionary<int, Vector3> Player { get; } = new() { [1] = new Vector3(1, 0, -5), [3] = new Vector3(3, 0, -9) };
        public Dictionary<int, Vector3> Enemy { get; } = new() { [2] = new Vector3(0, 0, 5) };
        public IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions => Player;
        public IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions => Enemy;
        public void UpdatePlayerPositions(int posId, Vector3 position) => Player[posId] = position;
        public void UpdateEnemyPositions(int posId, Vector3 position) => Enemy[posId] = position;
    }

    [Fact]
    public void Create_builds_the_host_team_first_at_the_slots_start_points()
    {
        var heroes = new TestHeroes { DefenseK = 2500 };
        heroes.Playable.AddRange(new[] { TestHero.Of(1, 10), TestHero.Of(2, 20), TestHero.Of(9, 5) });
        var level = new Level { Location = new Location() };
        // The first map puts hero 2 on slot 1 and hero 1 on slot 3, so the expected order 2, 1
        // follows the slots and not the ids or the hero list.
        var config = BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [1] = 2, [3] = 1 }, new Dictionary<int, long> { [2] = 9 }, false, true);
        Assert.Equal((TimeSpan.FromSeconds(60), 2500, 1), (config.LifeTime, config.DefenceK, config.HostTeamId));
        Assert.Equal(new[] { 1, 2 }, config.Teams.Select(t => t.Id));
        Assert.Equal(new[] { 2 }, config.Teams[0].OppositeTeamsId);
        Assert.Equal(new[] { (2L, new Vector3(1, 0, -5), false), (1L, new Vector3(3, 0, -9), false) },
            config.Teams[0].Characters.Select(c => (c.Id, c.Position, c.IsAutoMode)));
        var enemy = Assert.Single(config.Teams[1].Characters);
        // Enemies play on their own even though the host heroes were created with auto mode off.
        Assert.True(enemy.IsAutoMode);
        Assert.Null(enemy.Tag);
        // The stats are the hero's own dictionary and not a copy, so a later change to one would
        // show in the other.
        Assert.Same(heroes.Playable[2].Stats, enemy.Stats);
        Assert.Null(config.PredefinedAbilities);

        // An enemy team without characters is accepted and still appears as the second team.
        var empty = BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [1] = 2 }, new Dictionary<int, long>(), false, true);
        Assert.Empty(empty.Teams[1].Characters);
        // Slot 2 has no player start point, and below it hero 55 is unknown to the service; both
        // are refused with an exception, not skipped.
        Assert.Throws<InvalidOperationException>(() => BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [2] = 2 }, new Dictionary<int, long>(), false, true));
        Assert.Throws<InvalidOperationException>(() => BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [1] = 55 }, new Dictionary<int, long>(), false, true));
        Assert.Equal("tutor", BattleConfigModelCreator.CreateCharacterModel(heroes.Playable[0], Vector3.Zero, false, "tutor").Tag);
    }

    [Fact]
    public void Configurations_compare_by_value_with_lists_by_identity()
    {
        var heroes = new TestHeroes();
        heroes.Playable.Add(TestHero.Of(1, 10));
        var level = new Level { Location = new Location() };
        var a = BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [1] = 1 }, new Dictionary<int, long>(), false, true);
        var b = BattleConfigModelCreator.Create(level, heroes, new Dictionary<int, long> { [1] = 1 }, new Dictionary<int, long>(), false, true);
        // The contents match, but each call builds new team lists, and lists are compared by
        // reference. A copy made with an empty with expression shares them and so is equal.
        Assert.NotEqual(a, b);
        Assert.Equal(a, a with { });
        var copy = a with { };
        // The seed is changed after the copy was taken, so the copy keeps 0 and the two stop being
        // equal although they still share their lists.
        a.SetRandomSeed(42);
        Assert.Equal((42, 0), (a.RandomSeed, copy.RandomSeed));
        Assert.NotEqual(a, copy);
        // The frame time prints as zero because Create leaves it unset; it has to be set before
        // the configuration is played. The check stops at Teams, whose text depends on the list
        // type.
        Assert.StartsWith("BattleConfigModel { LifeTime = 00:01:00, FrameTime = 00:00:00, RandomSeed = 42, DefenceK = 3000, HostTeamId = 1, Teams = ", a.ToString());
    }
}

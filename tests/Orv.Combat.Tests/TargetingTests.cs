/*
 * Checks how the targeting cache picks the nearest damageable of a team and how it keeps pairs of
 * attacker and target, together with the combat check built on those pairs. Add creates a target
 * in the headless world and registers it, and Nearest asks the cache from the origin and returns a
 * name. Most queries need no frame to run, because the cache is called directly. The order in
 * which targets are added matters where distances are equal.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Combat.Tests;

public sealed class TargetingTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create();
    private readonly TargetingSceneCache _cache;

    /// <summary>
    /// The host is made by a field initialiser, which runs before this body, so its world is
    /// available here.
    /// </summary>
    public TargetingTests() => _cache = new TargetingSceneCache(_host.World);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Height comes after x and z and defaults to the ground. The target is registered under its
    /// own team, so the two cannot disagree.
    /// </summary>
    private Target Add(string name, float x, float z, float y = 0f, CombatTeam team = CombatTeam.Enemies)
    {
        var target = Target.At(_host.World, name, new Vector3(x, y, z), team);
        _cache.TryAddToDamageableList(target, team);
        return target;
    }

    /// <summary>
    /// Yields null when nothing is found, which lets the tests compare plain names. Walls are
    /// ignored unless asked for.
    /// </summary>
    private string? Nearest(float range = 10f, CombatTeam team = CombatTeam.Enemies, bool walls = false) =>
        (_cache.FindNearest(Vector3.Zero, range, team, walls) as Target)?.Name;

    [Fact]
    public void A_fresh_cache_finds_nothing_and_a_team_gets_its_set_on_first_registration()
    {
        Assert.Null(Nearest(team: CombatTeam.Enemies));
        Assert.Null(Nearest(team: CombatTeam.Allies));
        Assert.Null(Nearest(team: CombatTeam.Neutral));
        Add("crate", 1f, 0f, team: CombatTeam.Neutral);
        Assert.Equal("crate", Nearest(team: CombatTeam.Neutral));
        Assert.Null(Nearest(team: CombatTeam.Enemies));
    }

    /// <summary>
    /// The third row is a 3-4-5 triangle, exactly 5 away and still inside. In the last row a height
    /// of 50 does not count: the ground distance is 2, equal to the range.
    /// </summary>
    [Theory]
    // x, z, y of the only member, range → found
    [InlineData(5f, 0f, 0f, 5f, true)]
    [InlineData(5.001f, 0f, 0f, 5f, false)]
    [InlineData(3f, 4f, 0f, 5f, true)]
    [InlineData(2f, 0f, 50f, 2f, true)]
    public void Distances_are_measured_on_the_ground_plane_and_the_range_itself_is_inside(float x, float z, float y, float range, bool found)
    {
        Add("thug", x, z, y);
        Assert.Equal(found, Nearest(range) == "thug");
    }

    /// <summary>
    /// The members are all 3 away, so the order of visiting decides. After the removal it is first,
    /// fourth, third, and "third" still wins; had "fourth" gone to the end, it would have won.
    /// Adding "second" again puts it last, so it wins.
    /// </summary>
    [Fact]
    public void Of_two_at_the_same_distance_the_later_wins_and_a_member_added_after_a_removal_takes_the_removed_place()
    {
        Add("first", 3f, 0f);
        var second = Add("second", 0f, 3f);
        Add("third", -3f, 0f);
        Assert.Equal("third", Nearest());

        _cache.RemoveFromDamageableList(second);
        Add("fourth", 0f, -3f); // visited where "second" stood, before "third"
        Assert.Equal("third", Nearest());
        _cache.TryAddToDamageableList(second, CombatTeam.Enemies);
        Assert.Equal("second", Nearest());
    }

    /// <summary>
    /// The member is 1 away with a range of 10, so only the flag under test can rule it out.
    /// </summary>
    [Theory]
    [InlineData("dead")]
    [InlineData("black-listed")]
    [InlineData("no target point")]
    public void A_dead_black_listed_or_pointless_member_is_never_found(string kind)
    {
        var only = Add("only", 1f, 0f);
        if (kind == "dead") only.Dead = true;
        if (kind == "black-listed") _cache.AddToBlackList(only);
        if (kind == "no target point") only.NoTargetPoint = true;
        Assert.Null(Nearest());
    }

    /// <summary>
    /// On the ground "behind" is 4 away and "open" 6, so the farther one can win only because the
    /// wall rules out the nearer.
    /// </summary>
    [Fact]
    public void With_walls_checked_a_nearer_member_behind_a_wall_is_passed_over()
    {
        var wall = _host.World.CreateObject("wall");
        wall.Layer = Layers.Walls;
        wall.Transform.Position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 4f);
        _host.RunFrame();
        Add("behind", 4f, 0f, y: 3f);
        Add("open", 0f, 6f);

        Assert.Equal("open", Nearest(walls: true));
        Assert.Equal("behind", Nearest(walls: false));
    }

    /// <summary>
    /// An attacker holds one pair, so registering it again replaces the target. Black-listing x
    /// ends its pair and hides it from searches but leaves it in Enemies. Taking x off the list
    /// makes it findable again without reviving the pair: once y is removed, no pair remains.
    /// </summary>
    [Fact]
    public void Agro_pairs_follow_their_targets_out_of_the_lists_and_the_black_list()
    {
        var x = Add("x", 1f, 0f);
        var y = Add("y", 2f, 0f);
        var a = new Attacker("a");
        var b = new Attacker("b");
        _cache.RegisterAgro(a, x);
        _cache.RegisterAgro(a, y);
        Assert.Equal(y, Assert.Single(_cache.AgroPairs).Value);

        _cache.RegisterAgro(a, x);
        _cache.RegisterAgro(b, y);
        _cache.AddToBlackList(x);
        Assert.False(_cache.TryGetAgroTarget(a, out _));
        Assert.True(_cache.TryGetAgroTarget(b, out var kept) && kept == y);
        Assert.Contains(x, _cache.Enemies);
        Assert.Equal("y", Nearest());
        _cache.RemoveFromBlackList(x);
        Assert.Equal("x", Nearest());

        _cache.RemoveFromDamageableList(y);
        Assert.Empty(_cache.AgroPairs);
    }

    private sealed class Player : PlayerStub
    {
    }

    [Theory]
    // the player has a target, some agro pair exists → in combat
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void The_player_is_in_combat_with_a_target_or_while_any_agro_pair_exists(bool target, bool pair, bool inCombat)
    {
        // Registered in each row, so the first row also shows that an enemy merely being near does
        // not count as combat.
        var thug = Add("thug", 1f, 0f);
        var player = new Player { CurrentTarget = target ? thug : null };
        if (pair) _cache.RegisterAgro(new Attacker("a"), thug);
        ICombatAgroChecker checker = new CombatAgroChecker(player, _cache);
        Assert.Equal(inCombat, checker.CheckInCombat());
        Assert.Equal(!inCombat, checker.CheckOutOfCombat());
    }
}

/*
 * Runs small battles and single services to pin down turn spacing, path steps, target choice and
 * the use of random numbers. Most tests build a BattleCore from a Config of two teams, call Run,
 * and then advance it by hand with MoveNextFrame. A frame lasts 20 ms, so 50 frames are one second
 * and a walker covers 0.14 units per frame; most expected values follow from that. The path
 * planner and the randomizer are called directly, without a battle.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using Orv.BattlerFramework.Services;
using static Orv.Battle.Tests.Battles;

namespace Orv.Battle.Tests;

public class ServiceTests
{
    [Fact]
    public void Ordinary_turns_are_at_least_three_hundred_milliseconds_apart_and_an_ultra_plays_at_once()
    {
        // Three melee heroes standing at an enemy, all ready every frame (no cooldown).
        var quick = Melee(range: 3f, cooldown: TimeSpan.Zero, attack: Ms(40));
        var ultra = Ultra(Ms(0), Ms(0), behaviours: Damage(0f));
        // Hero 1 is not in auto mode, so its ultra waits for the injection below instead of mixing
        // into the ordinary turns. The enemy's large health keeps it alive through all 41 frames.
        var core = new BattleCore(Config(
            new[] { Unit(1, 0, 0, abilities: new[] { quick, ultra }, auto: false), Unit(2, 2, 0, abilities: quick), Unit(3, -2, 0, abilities: quick) },
            new[] { Unit(1001, 0, 2, hp: 1_000_000, abilities: Melee() with { Type = AbilityType.Civil }) }));
        var turns = new List<(uint Frame, long Id, AbilityType Type)>();
        foreach (var id in new long[] { 1, 2, 3 }) core.Character(id).OnAbilityUse += a => turns.Add((core.CurrentFrame, a.Owner.Id, a.Type));
        core.Run();
        for (var i = 0; i < 40; i++) core.MoveNextFrame();
        var ordinary = turns.Where(t => t.Type == AbilityType.Default).Select(t => t.Frame).ToList();
        // 300 ms are 15 frames of 20 ms, so turns fall on frames 1, 16 and 31. The next would be
        // frame 46, beyond the 40 played.
        Assert.Equal(new uint[] { 1, 16, 31 }, ordinary);
        // The three turns go to three different heroes, so a hero that is ready again at once does
        // not crowd out the others.
        Assert.Equal(3, turns.Select(t => t.Id).Distinct().Count());

        core.InjectAbilityUse(1, AbilityType.Ultra);
        core.MoveNextFrame();
        // Frame 41 lies between the ordinary turns at 31 and 46, which shows that the ultra did
        // not wait for the gap.
        Assert.Equal((41u, 1L, AbilityType.Ultra), turns[^1]);
        // Frame 41 is at 41 x 20 = 820 ms. The ultra itself is not held back, but it moves the
        // next ordinary turn to 300 ms after it.
        Assert.Equal(TimeSpan.FromMilliseconds(820 + 300), core.ServiceLocator.Get<TurnQueueService>().NextAvailableTime);
    }

    [Fact]
    public void With_ten_requests_one_hero_of_each_team_plays_in_the_same_frame()
    {
        // A range of 30 puts all opponents within reach from the start, and zero damage keeps all
        // ten alive, so each of them asks for a turn in frame 1.
        var quick = Melee(range: 30f, cooldown: TimeSpan.Zero, attack: Ms(40), behaviours: Damage(0f));
        var host = Enumerable.Range(1, 5).Select(i => Unit(i, i * 3, 0, abilities: quick)).ToArray();
        var enemies = Enumerable.Range(1, 5).Select(i => Unit(1000 + i, i * 3, 4, abilities: quick)).ToArray();
        var core = new BattleCore(Config(host, enemies));
        var first = new List<int>();
        foreach (var c in core.BattleObjects.Cast<BattleCharacter>()) c.OnAbilityUse += _ => { if (core.CurrentFrame == 1) first.Add(c.Team.Id); };
        core.Run();
        core.MoveNextFrame();
        // Exactly two entries, one for each team, although all ten asked.
        Assert.Equal(new[] { 1, 2 }, first.Order());
    }

    [Fact]
    public void The_path_planner_steps_sideways_on_the_side_nearer_the_goal()
    {
        // The straight step to (0.14, 0, 0) would end about 0.99 from the obstacle, too close. The
        // step taken is still 0.14 long but at right angles to the line to the obstacle: (0.447,
        // -0.894) x 0.14 gives (0.063, -0.125). The opposite side would lead away from the goal.
        var path = PathPlanner.FindPath(Vector3.Zero, new Vector3(10, 0, 0), 0.14f, new[] { new Vector3(1, 0, 0.5f) })!;
        Assert.Equal(2, path.Count);
        Assert.Equal(0.063f, path[1].X, 3);
        Assert.Equal(-0.125f, path[1].Z, 3);
    }

    [Theory]
    [InlineData(2.14f, true)]
    [InlineData(2.13f, false)]
    public void An_obstacle_exactly_two_away_from_the_step_does_not_block_it(float obstacleX, bool straight)
    {
        // The straight step ends at x = 0.14. An obstacle at 2.14 is then 2.00 away and leaves the
        // step alone; one at 2.13 is 1.99 away and forces a detour. The limit itself counts as
        // free.
        var path = PathPlanner.FindPath(Vector3.Zero, new Vector3(10, 0, 0), 0.14f, new[] { new Vector3(obstacleX, 0, 0) })!;
        Assert.Equal(straight, path[1] == new Vector3(0.14f, 0, 0));
    }

    [Fact]
    public void A_walker_within_the_goal_threshold_stays_and_a_close_goal_is_overshot()
    {
        // A goal only 0.05 away counts as reached, so the path holds nothing but the starting
        // point.
        Assert.Single(PathPlanner.FindPath(Vector3.Zero, new Vector3(0.05f, 0, 0), 1f, Array.Empty<Vector3>())!);
        // The goal is 0.5 away but the step is 1. The step is not shortened to fit, so the walker
        // ends 0.5 beyond the goal.
        var path = PathPlanner.FindPath(Vector3.Zero, new Vector3(0, 0.5f, 0), 1f, Array.Empty<Vector3>())!;
        Assert.Equal(new Vector3(0, 1, 0), path[1]);
    }

    [Fact]
    public void A_melee_hero_walks_at_seven_units_a_second_toward_its_target()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0) }, new[] { Unit(1001, 0, 50, abilities: Melee(range: 0.1f)) }));
        core.Run();
        core.MoveNextFrame();
        Assert.Equal(BattleObjectState.Move, core.Character(1).State);
        // The first frame only switches the hero to Move. The 50 after it cover 50 x 0.14 = 7
        // units, and the enemy walks the same distance from 50 down to 43.
        for (var i = 0; i < 50; i++) core.MoveNextFrame();
        Assert.Equal(7f, core.Character(1).Position.Z, 3);
        Assert.Equal(43f, core.Character(1001).Position.Z, 3);
    }

    [Fact]
    public void The_target_choice_prefers_the_best_in_range_and_else_the_closest_anywhere()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: Melee(range: 5f)) },
            new[] { Unit(1001, 0, 4, hp: 900), Unit(1002, 0, 3, hp: 900), Unit(1003, 0, 40) }));
        core.Run();
        var selector = core.ServiceLocator.Get<TargetSelectorService>();
        core.Character(1).TryGetAbility(AbilityType.Default, out var ability);
        // Units 1001 and 1002 are both within 5 and have equal health, so the nearer one, at
        // distance 3, is chosen.
        Assert.Equal(1002, ability.GetCurrentTarget()!.Id);
        var farthest = ability.TargetSelectorModel with { SortType = AbilityTargetSortType.Farthest };
        // Range is applied before sorting: the farthest is 1001 at distance 4, not 1003 at 40.
        Assert.Equal(1001, selector.GetNonRandomAvailableTarget(core.Character(1), farthest)!.Id);
        // Nobody stands within 1. The strict lookup then gives null, while the possible target
        // ignores range and returns the closest enemy.
        var far = ability.TargetSelectorModel with { Range = 1f };
        Assert.Null(selector.GetNonRandomAvailableTarget(core.Character(1), far));
        Assert.Equal(1002, selector.GetPossibleTarget(core.Character(1), far)!.Id);
    }

    [Fact]
    public void Next_of_one_still_consumes_a_draw()
    {
        var a = new BattlerFramework.Services.Randomizer(3);
        var b = new BattlerFramework.Services.Randomizer(3);
        // With a bound of 1 the result can only be 0, but the generator must still advance. The
        // second generator throws one value away to match, and after that both have to agree.
        // Skipping the draw would shift every later value of a seeded battle.
        Assert.Equal(0, a.Next(1));
        b.Next();
        Assert.Equal(b.Next(), a.Next());
    }

    [Fact]
    public void Random_order_gives_each_hit_its_own_target_and_draws_one_value_per_candidate()
    {
        var random = Melee(range: 30f, hits: 12, attack: Ms(2000), behaviours: Damage(0f)) with
        {
            TargetSelector = new Orv.BattlerFramework.InputModels.Ability.TargetSelectorModel
            {
                Range = 30f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Random,
            },
        };
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: random) },
            new[] { Unit(1001, 0, 5), Unit(1002, 3, 5), Unit(1003, -3, 5) }, seed: 9));
        core.Run();
        core.Character(1).TryGetAbility(AbilityType.Default, out var ability);
        // No targets are passed in, so each of the twelve hits gets its own from the random
        // selector.
        core.AttackObjects(core.Character(1), AbilityType.Default, Array.Empty<BattleObject>());
        var targets = ability.CurrentHits.Select(h => h.Target!.Id).ToList();
        Assert.True(targets.Distinct().Count() > 1);

        // The same seed draws the same targets; three candidates take three draws per hit.
        var replay = new BattlerFramework.Services.Randomizer(9);
        var expected = new List<long>();
        for (var hit = 0; hit < 12; hit++)
        {
            long best = 0;
            var bestKey = int.MinValue;
            foreach (var id in new long[] { 1001, 1002, 1003 })
            {
                var key = replay.Next();
                // The candidate with the highest key wins, and on equal keys the later one does.
                // Order of candidates, number of draws and this comparison all have to match the
                // selector, or the replay drifts away from the battle.
                if (key >= bestKey) (best, bestKey) = (id, key);
            }
            expected.Add(best);
        }
        Assert.Equal(expected, targets);
    }

    [Fact]
    public void In_auto_mode_an_ultra_is_used_as_soon_as_it_is_ready_and_its_target_in_range()
    {
        // Without a basic attack the hero never walks, yet uses its ultra by itself.
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, auto: true, abilities: new[] { Ultra(Ms(200), Ms(100), range: 20f) }) },
            new[] { Unit(1001, 0, 10, hp: 100_000, abilities: Melee(range: 1f)) }));
        var ultras = new List<uint>();
        core.Character(1).OnAbilityUse += a => { if (a.Type == AbilityType.Ultra) ultras.Add(core.CurrentFrame); };
        core.Run();
        for (var i = 0; i < 12; i++) core.MoveNextFrame();
        // The ultra's 200 ms cooldown takes ten frames of 20 ms, so it is used in frame 10.
        Assert.Equal(10u, ultras[0]);
        Assert.Equal(0f, core.Character(1).Position.Z);
    }
}

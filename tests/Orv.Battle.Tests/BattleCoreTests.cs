/*
 * Plays small battles through BattleCore and checks how they begin, advance and end.
 * Configurations come from the Battles helpers; most tests either hand one to Play, which runs it
 * to the end, or build a core themselves to step it frame by frame. A core stays in Creating until
 * Run is called, and from then on MoveNextFrame drives it. Results are read from State,
 * CurrentFrame and the states of the characters, or collected through events subscribed before
 * Run.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using static Orv.Battle.Tests.Battles;

namespace Orv.Battle.Tests;

public class BattleCoreTests
{
    /// <summary>
    /// The end frame is the life time divided by the frame time, rounded up. 50 ms at 20 ms a frame
    /// has used 40 ms after frame 2, so frame 3 ends the battle; 20 ms at 20 ms ends it in frame 1,
    /// because reaching the limit exactly counts as used up.
    /// </summary>
    [Theory]
    [InlineData(20, 20, 1u)]
    [InlineData(60_000, 20, 3000u)]
    [InlineData(50, 20, 3u)]
    public void Time_runs_out_at_the_end_of_the_frame_that_uses_it_up(int lifeMs, int frameMs, uint endFrame)
    {
        // Two heroes far apart that never reach each other.
        var config = Config(new[] { Unit(1, 0, 0, abilities: Melee(range: 1f)) }, new[] { Unit(1001, 0, 1000, abilities: Melee(range: 1f)) }, Ms(lifeMs));
        config.SetFrameTime(Ms(frameMs));
        var (core, _) = Play(config);
        Assert.Equal(BattleState.TimeIsUp, core.State);
        Assert.Equal(endFrame, core.CurrentFrame);
        // Nobody has died here, so these states come from the clock alone: the host team loses on
        // a timeout and its opponents win.
        Assert.Equal(BattleObjectState.Lose, core.Character(1).State);
        Assert.Equal(BattleObjectState.Win, core.Character(1001).State);
    }

    [Fact]
    public void An_empty_enemy_team_is_a_host_win_and_an_empty_host_team_a_host_lose_at_the_first_frame()
    {
        // The missing team is noticed by the first played frame and not by Run, hence frame 1 and
        // not 0.
        var (win, _) = Play(Config(new[] { Unit(1, 0, 0) }, Array.Empty<CharacterModel>()));
        Assert.Equal((BattleState.HostWin, 1u), (win.State, win.CurrentFrame));
        var (lose, _) = Play(Config(Array.Empty<CharacterModel>(), new[] { Unit(1001, 0, 0) }));
        Assert.Equal((BattleState.HostLose, 1u), (lose.State, lose.CurrentFrame));
    }

    [Fact]
    public void Both_teams_dying_in_one_frame_is_decided_by_the_team_listed_first()
    {
        // Each kills the other with its first hit, which lands in the same frame for both.
        var host = Unit(1, 0, 0, hp: 50, atk: 100);
        // A distance of 1.5 lies within the default melee range of 2, so neither hero has to walk.
        // With 100 attack against 50 health and no DEF stat, one hit is enough to kill.
        var enemy = Unit(1001, 0, 1.5f, hp: 50, atk: 100);
        var config = Config(new[] { host }, new[] { enemy });
        var core = new BattleCore(config);
        core.Run();
        // Both request in frame 1; only one ordinary turn plays per 300 ms, so force the second at once.
        core.AttackObjects(core.Character(1), AbilityType.Default, new[] { (BattleObject)core.Character(1001) });
        core.AttackObjects(core.Character(1001), AbilityType.Default, new[] { (BattleObject)core.Character(1) });
        while (core.State == BattleState.Running) core.MoveNextFrame();
        // Both teams are dead when the outcome is decided. Config lists the host team first, so
        // its defeat is the one that counts and the result is not a draw or a win.
        Assert.Equal(BattleState.HostLose, core.State);
        Assert.Equal(BattleObjectState.Dead, core.Character(1).State);
        Assert.Equal(BattleObjectState.Dead, core.Character(1001).State);
    }

    [Fact]
    public void A_stronger_squad_wins_and_its_living_heroes_enter_win()
    {
        // The enemy stands 8 away, beyond the default melee range of 2, so the fight also needs
        // movement. Its 10 attack cannot wear down 3000 health before two hits of 300 use up its
        // 500.
        var host = new[] { Unit(1, 0, 0, hp: 3000, atk: 300), Unit(2, 2, 0, hp: 3000, atk: 300) };
        var enemies = new[] { Unit(1001, 0, 8, hp: 500, atk: 10) };
        var (core, events) = Play(Config(host, enemies));
        Assert.Equal(BattleState.HostWin, core.State);
        Assert.All(new[] { core.Character(1), core.Character(2) }, c => Assert.Equal(BattleObjectState.Win, c.State));
        Assert.Equal(BattleObjectState.Dead, core.Character(1001).State);
        // One death and two wins also show that neither event is raised twice for the same hero.
        Assert.Single(events, e => e.Kind == BattleSimulationEventKind.Death);
        Assert.Equal(2, events.Count(e => e.Kind == BattleSimulationEventKind.Win));
    }

    [Fact]
    public void Frames_before_run_and_after_the_end_change_nothing()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0) }, Array.Empty<CharacterModel>()));
        var changes = 0;
        core.OnStateChanged += () => changes++;
        // Without Run the frame is ignored: the state, the frame counter and the change count all
        // keep their starting values.
        core.MoveNextFrame();
        Assert.Equal((BattleState.Creating, 0u, 0), (core.State, core.CurrentFrame, changes));
        core.Run();
        core.MoveNextFrame();
        core.MoveNextFrame();
        // The two changes are Creating to Running, then Running to HostWin. The second
        // MoveNextFrame after Run finds the battle ended, so the counter stays at 1.
        Assert.Equal((BattleState.HostWin, 1u, 2), (core.State, core.CurrentFrame, changes));
    }

    [Fact]
    public void An_injected_use_is_carried_out_in_the_next_frame_and_a_paused_clock_stands_still()
    {
        // A zero cooldown makes the ultra ready at once, and its default range of 30 covers the
        // distance of 10. The melee range of 1 keeps ordinary attacks out of the picture, and with
        // auto mode off the use has to come from the injection.
        var ultra = Ultra(Ms(0), Ms(200));
        var config = Config(new[] { Unit(1, 0, 0, auto: false, abilities: new[] { Melee(range: 1f), ultra }) }, new[] { Unit(1001, 0, 10, abilities: Melee(range: 1f)) });
        var core = new BattleCore(config);
        var uses = new List<uint>();
        core.Character(1).OnAbilityUse += a => { if (a.Type == AbilityType.Ultra) uses.Add(core.CurrentFrame); };
        core.Run();
        core.MoveNextFrame();
        // Injected between frames 1 and 2, the request waits for the next MoveNextFrame, so the
        // handler sees CurrentFrame 2.
        core.InjectAbilityUse(1, AbilityType.Ultra);
        core.MoveNextFrame();
        Assert.Equal(new[] { 2u }, uses);

        core.SetPause(true);
        var life = core.LifeTime;
        // Ten frames of 20 ms would outlast the 200 ms attack begun in frame 2, so a clock that
        // still ran would show in both the frame counter and the life time.
        for (var i = 0; i < 10; i++) core.MoveNextFrame();
        Assert.Equal((2u, life), (core.CurrentFrame, core.LifeTime));
        Assert.Equal(BattleObjectState.Idle, core.Character(1).State);
    }

    [Fact]
    public void AddObject_refuses_other_models_and_unknown_teams_and_appends_characters_last()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0) }, new[] { Unit(1001, 0, 30) }));
        core.Run();
        // A plain ObjectModel is refused although team 1 exists, and a proper character is refused
        // because there is no team 9. Both give null and leave the two starting objects alone.
        Assert.Null(core.AddObject(new ObjectModel { Id = 5 }, 1));
        Assert.Null(core.AddObject(Unit(5, 0, 0), 9));
        Assert.Equal(2, core.BattleObjects.Count);
        var added = core.AddObject(Unit(5, 0, 2), 1);
        Assert.Same(added, core.BattleObjects[^1]);
        Assert.Equal(BattleObjectState.Idle, added!.State);
        // Team 1 now has two members. FindObject returns the earlier one, which holds because new
        // characters go to the end of the list.
        Assert.Same(core.Character(1), core.FindObject(o => o is BattleCharacter { Team.Id: 1 }));
    }

    [Fact]
    public void Predefined_uses_play_at_their_frame()
    {
        var ultra = Ultra(Ms(0), Ms(100));
        // The dictionary key is the frame number and each entry pairs a character id with the
        // ability to use. Auto mode is off, so the hero does not fire the ultra on its own and
        // blur the result.
        var config = Config(new[] { Unit(1, 0, 0, auto: false, abilities: new[] { Melee(range: 1f), ultra }) }, new[] { Unit(1001, 0, 10, abilities: Melee(range: 1f)) }) with
        {
            PredefinedAbilities = new Dictionary<uint, IReadOnlyList<(long, AbilityType)>> { [5] = new[] { (1L, AbilityType.Ultra) } },
        };
        config.SetFrameTime(Frame);
        var core = new BattleCore(config);
        var frames = new List<uint>();
        core.Character(1).OnAbilityUse += a => { if (a.Type == AbilityType.Ultra) frames.Add(core.CurrentFrame); };
        core.Run();
        // Running on to frame 8 would expose a use that was repeated or came late.
        for (var i = 0; i < 8; i++) core.MoveNextFrame();
        Assert.Equal(new[] { 5u }, frames);
    }
}

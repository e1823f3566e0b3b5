/*
 * Plays the same seeded five-on-five battle twice and compares the outcomes event by event.
 */
using Orv.BattlerFramework.InputModels.Enums;
using static Orv.Battle.Tests.Battles;

namespace Orv.Battle.Tests;

public class DeterminismTests
{
    [Fact]
    public void The_same_configuration_and_seed_give_the_same_events_and_end_frame()
    {
        var (first, firstEvents) = Play(FiveOnFive(seed: 5));
        var (second, secondEvents) = Play(FiveOnFive(seed: 5));
        Assert.NotEqual(BattleState.Running, first.State);
        Assert.Equal(first.CurrentFrame, second.CurrentFrame);
        Assert.Equal(first.State, second.State);
        // Guards against a battle too short for equal events to prove much.
        Assert.True(firstEvents.Count > 1000);
        Assert.Equal(firstEvents, secondEvents);
    }
}

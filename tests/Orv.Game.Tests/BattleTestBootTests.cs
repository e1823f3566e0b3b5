/*
 * Boots the battle test scene without the normal bootstrapper and plays one fight in it. The test
 * starts BattleTestBoot, waits until the view is placing characters, checks the log, then lets the
 * autopilot start the battle and waits for its end.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerPlayground;
using Orv.Game.Runtime;
using Orv.Game.Tests.Support;
using View = Orv.BattleService.Runtime.BattleView.BattleView;

namespace Orv.Game.Tests;

/// <summary>The battle test scene started on its own, as <c>--demo battle-test</c> starts it.</summary>
public sealed class BattleTestBootTests
{
    [Fact]
    public void The_battle_test_scene_boots_on_its_own_and_fights_its_level()
    {
        using var rig = new GameRig();
        rig.OnMain(() => BattleTestBoot.Start(rig.World, rig.Settings));
        View? view = null;
        // The lambda also keeps the found view for the later steps.
        rig.Pump(() => (view = rig.World.FindObjectOfType<View>()) is { IsPlacing: true });

        // Its own modules only, each interface logged as it is bound, then the boot's steps in order.
        Assert.True(rig.Logged("Binded interface IAbilityService to Container"));
        Assert.True(rig.Logged("Binded interface IBattleService to Container"));
        Assert.False(rig.Logged("Binded interface ITutorialSystem to Container"));
        string[] steps = ["Connecting to server", "Logging in", "Initalizing saves", "Loading configs", "CharacterService initialized"];
        var at = steps.Select(step => rig.Lines.FindIndex(l => l.Text.Contains(step, StringComparison.Ordinal))).ToList();
        // A missing step gives index -1, which would sort to the front and could pass the order
        // check, so it is ruled out first. After that, ascending indexes mean the steps were
        // logged in order.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.Null(rig.World.FindObjectOfType<Orv.Boot.Runtime.Bootstrapper>(true));

        var state = rig.World.FindObjectOfType<PlaygroundState>()!;
        Assert.Equal(5, state.BattleLevel!.Enemies.Count);
        rig.OnMain(() => Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(rig.World));
        rig.PumpAtMost(() => state.BattleCore is { State: BattleState.Running } && view!.IsFighting, 60 * 30);
        Assert.Equal(10, state.BattleCore!.BattleObjects.Count());
        // The view returning to placement marks the end of the fight. Either outcome is accepted,
        // since only a finished battle matters here.
        rig.PumpAtMost(() => view!.IsPlacing, 60 * 200);
        Assert.True(rig.Logged("Open mission complete window") || rig.Logged("Open mission lose window"));
    }
}

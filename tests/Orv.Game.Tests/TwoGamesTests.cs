using Orv.AbilityService.Abstractions;
using Orv.Analytics.Runtime;
using Orv.Engine;
using Orv.Game.Tests.Support;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

/// <summary>Two games in one process, each against its own server: what one game's tables and login set stays its own.</summary>
public sealed class TwoGamesTests
{
    [Fact]
    public void Two_games_keep_their_own_defence_constant_and_crash_report_user()
    {
        using var content = new CopiedContent(Path.Combine("configs", "heroSkillSettings.json"), "\"defenceK\": 3000", "\"defenceK\": 2500");
        using var first = new GameRig();
        using var second = new GameRig(o => o.ContentFolder = content.Folder);
        var firstGame = Loaded(first);
        var secondGame = Loaded(second);

        Assert.Equal(3000, firstGame.Skills.DefenseK);
        Assert.Equal(2500, secondGame.Skills.DefenseK);
        Assert.Equal(firstGame.UserId, first.World.Container.Resolve<CrashReportUser>().Id);
        Assert.Equal(secondGame.UserId, second.World.Container.Resolve<CrashReportUser>().Id);
        Assert.NotEqual(firstGame.UserId, secondGame.UserId);
    }

    /// <summary>Starts the game and runs it until its skill tables are joined and its player is logged in.</summary>
    private static (IAbilityService Skills, string UserId) Loaded(GameRig rig)
    {
        rig.Start();
        IAbilityService? skills = null;
        string? user = null;
        rig.Pump(() =>
        {
            if (!rig.World.Container.TryResolve<GameContext>(out var context)) return false;
            skills = context.GetByInterface<IAbilityService>();
            user = context.GetByInterface<IGameServer>()?.InitSessionResponse?.UserId.ToString("D");
            if (rig.Ready && rig.Screens.PrivacyPolicyShown) rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
            return skills is { Status: ServiceStatus.Initialized } && user != null
                   && rig.World.Container.Resolve<CrashReportUser>().Id != null;
        });
        return (skills!, user!);
    }
}

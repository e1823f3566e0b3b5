using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleView.Tests.Support;
using Orv.Tests.Shared.Battle;

namespace Orv.BattleView.Tests;

[Collection(PlacementCache.Name)]
public sealed class ArenaTests
{
    [Fact]
    public void A_deployed_squad_fights_the_level_to_its_end()
    {
        PlacementCache.Clear();
        using var rig = new ArenaRig();
        rig.DeployAndStart();
        Assert.NotNull(rig.Core);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        rig.Host.RunUntil(() => rig.EndState != null, 60 * 120);
        Console.WriteLine("frames " + rig.Host.FrameCount + " in " + watch.ElapsedMilliseconds + " ms, end " + rig.EndState);
        Assert.NotNull(rig.EndState);
    }
}

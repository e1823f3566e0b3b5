/*
 * Runs the real game up to the map and checks that the requirement factory has a visitor for each
 * listed kind, then that several kinds follow the live game. State kinds are read as they stand on
 * the map; the gacha kinds are checked before and after chests are opened, against spins counted
 * from the system's own event.
 */
using Orv.GachaSystem.Abstractions;
using Orv.Game.Tests.Support;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementFactoty.Runtime;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Game.Tests;

public sealed class RequirementKindsRoadTests
{
    [Fact]
    public void Every_kind_has_its_checker_in_the_running_game_and_the_client_state_kinds_read_the_live_state()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        rig.OnMain(() =>
        {
            var factory = rig.World.Container.Resolve<RequirementVisitorFactory>();
            // Comparing with an empty list makes a failure print the kinds that lack a visitor.
            Assert.Equal([], RequirementKinds.All.Where(k => !factory.HasVisitor(k)).ToArray());
            Requirement Make(string kind, int? entity, string op, long operand) =>
                new Requirement(kind, new RequirementArgs { Operator = op, Operands = [operand], EntityId = entity }).UseFactory(factory);

            // On the turf map no squad battle is loaded and no big window is open.
            Assert.True(Make(RequirementKinds.BattlerLevelNotLoaded, 101, "eq", 1).Check());
            Assert.False(Make(RequirementKinds.BattlerLevelLoaded, 101, "eq", 1).Check());
            Assert.True(Make(RequirementKinds.AllPopupsClosed, null, "eq", 1).Check());
            // No offer 9999: "eq 0" asks for the fact to be false.
            Assert.False(Make(RequirementKinds.HasOfferClientOnly, 9999, "eq", 1).Check());
            Assert.True(Make(RequirementKinds.HasOfferClientOnly, 9999, "eq", 0).Check());

            var gacha = rig.Service<IGachaSystem>();
            var spins = 0;
            gacha.GachaSpinTaken += _ => spins++;
            var before = gacha.GetGachaTotalCount(1);
            var counted = Make(RequirementKinds.GachaUse, null, "ge", 1);
            // A twin of the requirement above that is never initialised. Its progress stays 0
            // through the same spins, which shows that counting begins with
            // InitializeProgressableVisitor.
            var notStarted = Make(RequirementKinds.GachaUse, null, "ge", 1);
            counted.InitializeProgressableVisitor();
            // The operand is the total so far, so "gt" is false now and turns true with the first
            // spin.
            var total = Make(RequirementKinds.GachaUseTotal, 1, "gt", before);
            Assert.False(total.Check());
            Assert.False(counted.Check());

            gacha.OpenPremiumChests(null, 1);
            Assert.True(spins > 0);
            Assert.Equal(spins, counted.Progress);
            Assert.True(counted.Check());
            Assert.Equal(0, notStarted.Progress);
            Assert.True(total.Check());
            Assert.Equal(before + spins, total.Progress);
        });
        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains("No visitors for requirement", StringComparison.Ordinal));
    }
}

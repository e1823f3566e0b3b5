/*
 * Samples the load screen's progress at each poll until the map is reached and the screen is gone,
 * then checks that no sample is lower than the one before it.
 */
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

public sealed class LoadScreenProgressTests
{
    [Fact]
    public void The_load_screen_bar_never_moves_back_while_it_is_up()
    {
        using var rig = new GameRig();
        rig.Start();
        var shown = new List<float>();
        var wasUp = false;
        rig.Pump(() =>
        {
            if (!rig.Ready) return false;
            var screens = rig.Screens;
            if (screens.PrivacyPolicyShown) rig.OnMain(screens.AcceptPrivacyPolicy);
            if (screens.LoadScreenShown)
            {
                shown.Add(screens.LoadScreenProgress);
                wasUp = true;
            }
            // Without wasUp the pump could end before the screen had appeared at all.
            return rig.InMap && wasUp && !screens.LoadScreenShown;
        });

        // With too few samples the comparison below would prove almost nothing.
        Assert.True(shown.Count > 2);
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.True(shown[i] >= shown[i - 1], $"the bar went from {shown[i - 1]} back to {shown[i]} (frame {i} of the load screen)");
        }
    }
}

/*
 * Checks how the battle HUD writes the remaining time in the player's language.
 */
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.Engine;
using Orv.Game.Content.Demos;

namespace Orv.Game.Tests;

public sealed class BattleHudTextsTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 90.7 gives 90. Negative time shows as 0.
    /// </summary>
    [Theory]
    [InlineData("en", 90.7, "90s")]
    [InlineData("ru", 90.7, "90 с")]
    [InlineData("ru", -3, "0 с")]
    public void The_battle_time_limit_shows_its_whole_seconds_with_the_unit_of_the_players_language(string language, double seconds, string shown)
    {
        using var host = new HeadlessHost();
        // Stored before the texts are installed, which read it.
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var texts = DemoTexts.Install(host.World);
        Assert.Equal(shown, BattlerHUD.Seconds(texts, TimeSpan.FromSeconds(seconds)));
    }
}

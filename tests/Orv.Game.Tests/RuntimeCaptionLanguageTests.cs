/*
 * Runs the game to the map, builds a boss bar and an income row by hand, and switches the language
 * to Russian and back. The texts are read right after each switch, with no pumping asked for in
 * between, so a caption refreshed only on some later frame could fail here.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.UI;
using Orv.Engine.Ui;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

/// <summary>Captions the game's code writes while it runs follow a change of language at once.</summary>
public sealed class RuntimeCaptionLanguageTests
{
    [Fact]
    public void The_boss_bar_and_the_income_row_switch_language_at_once()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var language = rig.Service<ILanguageSelection>();
        Label? bossTitle = null;
        Label? income = null;
        rig.OnMain(() =>
        {
            bossTitle = BossHealthBar.Build(rig.World.Scenes.ActiveScene, StreetEnemyArena.BossName).Title;
            var row = rig.World.CreateObject("IncomeRow");
            income = row.AddComponent<Label>();
            var item = row.AddComponent<DescIncomeItem>();
            // The row writes its caption into this label, so it is assigned before UpdateItem.
            item.ResourceIncome = income;
            item.UpdateItem("cash", 60f, 0f);
        });
        var frames = 0;
        // The condition turns true on its third check, which gives the new labels a few frames
        // before their first texts are read.
        rig.PumpAtMost(() => ++frames > 2, 5);
        Assert.Equal("The Gunsmith", bossTitle!.Text);
        Assert.Equal("<sprite=\"cash\" index=0> Income", income!.Text);

        rig.OnMain(() => language.SetLanguage("ru"));
        Assert.Equal("Оружейник", bossTitle.Text);
        Assert.Equal("<sprite=\"cash\" index=0> Доход", income.Text);

        rig.OnMain(() => language.SetLanguage("en"));
        Assert.Equal("The Gunsmith", bossTitle.Text);
    }
}

using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.Scenes.Battle;

namespace Orv.GameUi.Tests.Windows;

/// <summary>The battle picker's class tabs are of one width and every class's caption fits them at the one font size.</summary>
public sealed class BattleClassTabsLayoutTests
{
    private const float WideCapitalAdvance = 0.75f;

    [Theory]
    [InlineData("ALL", "BRUISERS", "KILLERS", "BOMBERS")]
    [InlineData("ВСЕ", "ГРОМИЛЫ", "УБИЙЦЫ", "ПОДРЫВНИКИ")]
    public void Every_class_caption_fits_its_tab_at_the_full_font_size(string all, string bruisers, string killers, string bombers)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var canvas = host.World.CreateObject("Canvas");
        BattleHudTemplates.PreBattleHud(canvas, null);
        var tabs = canvas.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "ClassTabs");
        var captions = new[] { ("AllTab", all), ("BruiserTab", bruisers), ("KillerTab", killers), ("BomberTab", bombers) };
        var widths = new List<float>();
        foreach (var (name, text) in captions)
        {
            var tab = tabs.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == name).SceneObject;
            var caption = tab.GetComponentsInChildren<Label>(true).Single(l => l.SceneObject.Name == "Caption");
            caption.Text = text;
            caption.FontSize = BattleHudTemplates.ClassTabFontSize;
            var box = caption.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(tabs);
            // The headless measure gives every glyph one narrow advance; bold capitals (Cyrillic ones the widest) take
            // up to three quarters of the font size each, so the tab must give at least that.
            var needed = MathF.Max(caption.GetPreferredSize().X, text.Length * WideCapitalAdvance * BattleHudTemplates.ClassTabFontSize);
            Assert.True(needed <= box.Width, $"\"{text}\" needs {needed} at {BattleHudTemplates.ClassTabFontSize}, its tab gives {box.Width}");
            widths.Add(tab.GetComponent<RectTransform>()!.GetBoundsIn(tabs).Width);
        }
        Assert.All(widths, w => Assert.Equal(widths[0], w, 2));
        // The row stays inside its strip.
        var last = tabs.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == "BomberTab").SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(tabs);
        Assert.True(last.XMax <= tabs.GetBoundsIn(tabs).XMax + 0.5f);
    }
}

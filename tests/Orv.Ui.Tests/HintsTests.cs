/*
 * Tests the hint layer's panels, from opening and reuse to closing by call, time or touch, and
 * then the hero panels and the table of window keys. The hint tests build the UI layers from their
 * template and point each hint at a small anchor on a canvas of its own. Panels belong to the
 * layer and are reused, so the tests look them up in Tooltips and watch the close callbacks to
 * learn which showing has ended. The hero tests ask for layers with hero cards, which need more
 * services bound before the template is instantiated.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public class HintsTests : IDisposable
{
    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    private readonly HintsLayer _hints;
    private readonly RectTransform _anchor;

    public HintsTests()
    {
        var layers = _host.World.Instantiate(UiHostTemplates.UiLayers()).GetComponent<UILayersManager>()!;
        _hints = layers.Hints!;
        var hud = _host.World.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        _anchor = _host.World.CreateObject("Anchor", hud).AddComponent<RectTransform>();
        _anchor.SizeDelta = new Vector2(40, 40);
        // One frame lets the new layers and the anchor go through their first update before a hint
        // is placed against it.
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Single also guards the reuse: it throws if showing a hint ever left a second HintPopup in
    /// the layer.
    /// </summary>
    private HintPopup Popup => _hints.Tooltips.OfType<HintPopup>().Single();

    [Fact]
    public void A_second_source_reuses_the_panel_and_only_its_callback_runs_on_close()
    {
        var closed = new List<string>();
        _hints.ShowHint(_anchor, "first", "one", "", "", null, () => closed.Add("first"));
        _hints.ShowHint(_anchor, "second", "two", "Title", "", null, () => closed.Add("second"));
        Assert.Equal("two", Popup.TextView!.Text);
        Assert.True(_hints.HasHint(TooltipType.HINT));
        _hints.CloseHint(TooltipType.HINT);
        // The second source took the panel over, and the first one's callback is dropped without
        // being run. A caller cannot count on its callback once another source shows a hint.
        Assert.Equal(["second"], closed);
        Assert.False(_hints.HasHint(TooltipType.HINT));
    }

    [Fact]
    public void Showing_again_for_the_same_source_closes_its_earlier_panel_first()
    {
        var closed = 0;
        _hints.ShowHint(_anchor, "src", "one", "", "", null, () => closed++);
        // Adding 10 instead of 1 tells the callbacks apart: a total of 1 means the first ran once
        // and the second not at all, while 11 would mean both had run.
        _hints.ShowHint(_anchor, "src", "two", "", "", null, () => closed += 10);
        Assert.Equal(1, closed);
        Assert.True(Popup.IsActive);
    }

    [Fact]
    public void The_title_separator_and_icon_show_only_when_given()
    {
        _hints.ShowHint(_anchor, "src", "text", "", "", null);
        Assert.False(Popup.TitleText!.SceneObject.ActiveSelf);
        Assert.False(Popup.SeparatorImage!.ActiveSelf);
        // The icon's parent is checked, since the frame around the picture has to go away along
        // with it.
        Assert.False(Popup.IconView!.SceneObject.Parent!.ActiveSelf);
        // The same source is shown again on the reused panel, so parts hidden by the first call
        // have to be switched back on.
        _hints.ShowHint(_anchor, "src", "text", "Title", "Sub", new Sprite("icon", 8, 8));
        Assert.True(Popup.TitleText.SceneObject.ActiveSelf);
        Assert.True(Popup.SeparatorImage.ActiveSelf);
        Assert.True(Popup.IconView.SceneObject.Parent.ActiveSelf);
        Assert.Equal(Orv.Engine.Ui.Text.TextAlignment.Left, Popup.TitleText.Alignment);
    }

    [Fact]
    public void A_line_tooltip_fades_out_after_its_time_in_real_time()
    {
        var closed = 0;
        _hints.ShowLineTooltip(_anchor, "Saved", 3f, null, "line", () => closed++);
        Assert.True(_hints.HasHint(TooltipType.LINE));
        // With the time scale at 0 the game's clock stands still, so the tooltip can only run out
        // if it counts real time.
        _host.World.Time.TimeScale = 0f;
        _host.Advance(TimeSpan.FromSeconds(2.9));
        Assert.True(_hints.HasHint(TooltipType.LINE));
        // This brings the total to 3.2 s, which leaves 0.2 s after the 3 s of showing for the fade
        // to end and the callback to run.
        _host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.False(_hints.HasHint(TooltipType.LINE));
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The call returns the type of tooltip it opened, or null when the reward has none, as for
    /// guns and residents. Only a whole hero gets the hero card; its shards use the simple one.
    /// </summary>
    [Theory]
    [InlineData("hero", TooltipType.HERO)]
    [InlineData("heroShard", TooltipType.SIMPLE_REWARD_ITEM)]
    [InlineData("premium", TooltipType.SIMPLE_REWARD_ITEM)]
    [InlineData("material", TooltipType.SIMPLE_REWARD_ITEM)]
    [InlineData("gun", null)]
    [InlineData("resident", null)]
    public void Reward_tooltips_follow_the_reward_type(string type, TooltipType? expected) =>
        Assert.Equal(expected, _hints.TryShowRewardTooltip(_anchor, new FakeReward(type, 1, 1), "reward"));

    [Fact]
    public void An_outside_touch_closes_the_panel_unless_it_lies_in_an_ignored_area()
    {
        // The 30 s duration keeps the timeout out of this test, so only a touch can close the
        // panel.
        _hints.ShowLineTooltip(_anchor, "Saved", 30f, [_anchor], "line");
        _host.Input.PointerMove(new Vector2(960, 540));
        _host.Input.PointerDown(new Vector2(960, 540));
        _host.RunFrame();
        // The release, with a frame of its own, ends the first touch, so that the later press
        // counts as a new one.
        _host.Input.PointerUp(new Vector2(960, 540));
        _host.RunFrame();
        Assert.True(_hints.HasHint(TooltipType.LINE));

        _host.Input.PointerMove(new Vector2(10, 10));
        _host.Input.PointerDown(new Vector2(10, 10));
        // No release follows this press: the panel must close on the press itself.
        _host.RunFrame();
        Assert.False(_hints.HasHint(TooltipType.LINE));
    }
}

/// <summary>The game's hero card and skill panel as their template builds them.</summary>
public class HeroHintPanelsTests : IDisposable
{
    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());
    private readonly HintsLayer _hints;

    public HeroHintPanelsTests()
    {
        var c = _host.World.Container;
        c.BindInstance(Orv.Tests.Shared.Blank<Orv.CharacterService.Abstractions.ICharacterService>.Create());
        c.BindInstance(Orv.Tests.Shared.Blank<Orv.AbilityService.Abstractions.IAbilityService>.Create());
        c.BindInstance<Orv.AddressablesSystem.Abstractions.ILanguageSelection>(new Orv.Tests.Shared.UiServices.Language("en"));
        _hints = _host.World.Instantiate(UiHostTemplates.UiLayers(heroCards: true)).GetComponent<UILayersManager>()!.Hints!;
        _host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_shows_where_there_is_one_and_the_icon_of_its_kind_stands_in_where_there_is_none(bool picture)
    {
        var card = _hints.Tooltips.OfType<HeroTooltip>().Single();
        var skill = _hints.Tooltips.OfType<HeroSkillTooltip>().Single();
        // Both panels are switched on first, because ActiveInHierarchy is false for anything below
        // an inactive parent and would hide the result of Show.
        card.SceneObject.SetActive(true);
        skill.SceneObject.SetActive(true);
        var sprite = picture ? new Sprite("picture", 8, 8) : null;
        var shown = new List<(Image? Image, Orv.Ui.Runtime.IconView? Fallback)> { (card.IconView, card.PortraitFallback), (card.ClassImage, card.ClassIcon), (skill.IconView, skill.KindIcon) };
        shown.AddRange(card.SkillItems.Select(s => (s.SkillIcon, s.KindIcon)));
        // Three pairs are listed by hand, so 7 means the card has four skill items. The count also
        // keeps an empty SkillItems from passing unnoticed.
        Assert.Equal(7, shown.Count);
        foreach (var (image, fallback) in shown)
        {
            HintIcons.Show(image, fallback, sprite, Orv.Ui.Runtime.IconIds.ClassBomber);
            Assert.Equal(picture, image!.SceneObject.ActiveInHierarchy);
            Assert.Equal(!picture, fallback!.SceneObject.ActiveInHierarchy);
            if (!picture) Assert.Equal(Orv.Ui.Runtime.IconIds.ClassBomber, fallback.Shown);
        }
    }
}

public class WindowKeyTests
{
    [Fact]
    public void The_key_table_holds_53_distinct_keys_and_the_attribute_is_not_inherited()
    {
        // The total is fixed, so adding or removing a window key means changing this number. The
        // distinct count equals it only while no two classes share a key.
        Assert.Equal(53, WindowKeys.ByClassName.Count);
        Assert.Equal(53, WindowKeys.ByClassName.Values.Distinct().Count());
        // A key need not equal its class name, so look it up in the table and do not build it from
        // the type.
        Assert.Equal("TurfInfoWindow", WindowKeys.ByClassName["BuildingWindow"]);
        Assert.Equal("MessageWindow", WindowKeys.ByClassName["MessageWindow"]);
        Assert.True(WindowNameAttribute.TryGetName(typeof(Orv.ClientWindows.Abstraction.SurveyWindow), out var survey));
        Assert.Equal("SurveyWindow", survey);
        // The name sits on SurveyWindow alone, so asking with the controller's type finds nothing;
        // callers have to pass the type that carries the attribute.
        Assert.False(WindowNameAttribute.TryGetName(typeof(Orv.ClientWindows.Runtime.SurveyWindowController), out _));
    }
}

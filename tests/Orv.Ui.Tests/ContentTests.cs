/*
 * Checks that the window templates can be loaded by key and built, and that the showcase puts a
 * message window and a hint on the screen. Each test gets its own headless host, first bound to
 * the quiet services and then, in the constructor, to the further ones the survey window and icon
 * take. Templates must be registered in the catalogue before a load by key, and services bound
 * before a template is instantiated. Dispose ends the host with the test.
 */
using Orv.ClientWindows.Runtime;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public class ContentTests : IDisposable
{
    private readonly HeadlessHost _host = QuietServices.BindTo(new HeadlessHost());

    public ContentTests()
    {
        // What the survey window and its icon take besides the quiet services.
        var c = _host.World.Container;
        c.BindInstance<Orv.Ui.Runtime.Windows.IWindowManager>(new Orv.Tests.Shared.WindowManagerDouble());
        c.BindInstance<Orv.ClientWindows.Abstraction.IClientWindowsModel>(Orv.Tests.Shared.Blank<Orv.ClientWindows.Abstraction.IClientWindowsModel>.Create());
        c.BindInstance<Orv.ExchangeService.Abstractions.IExchangeService>(Orv.Tests.Shared.Blank<Orv.ExchangeService.Abstractions.IExchangeService>.Create());
        c.BindInstance<Orv.Ui.Layers.IUILayersManager>(Orv.Tests.Shared.Blank<Orv.Ui.Layers.IUILayersManager>.Create());
        c.BindInstance<Orv.Analytics.Abstractions.IInstallAttribution>(Orv.Tests.Shared.Blank<Orv.Analytics.Abstractions.IInstallAttribution>.Create());
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Window_templates_are_registered_under_their_keys_and_carry_their_window()
    {
        // Loading goes by key alone, so a template registered under a wrong key shows up as a
        // missing component further down.
        WindowTemplates.Register(_host.World.Catalogue);
        // The load is asynchronous; RunToCompletion drives the host until it has a result, which
        // lets the test stay synchronous.
        var message = _host.RunToCompletion(() => _host.World.Catalogue.LoadAssetAsync<Template>(WindowKeys.MessageWindow));
        var survey = _host.RunToCompletion(() => _host.World.Catalogue.LoadAssetAsync<Template>(WindowKeys.SurveyWindow));
        var m = _host.World.Instantiate(message).GetComponent<MessageWindow>();
        var s = _host.World.Instantiate(survey).GetComponent<SurveyWindowController>();
        Assert.NotNull(m);
        Assert.NotNull(m!.Canvas);
        Assert.NotNull(m.Button);
        Assert.NotNull(m.Animator);
        Assert.NotNull(s);
        Assert.NotNull(s!.CloseButton);
        Assert.NotNull(s.RewardsParent);
    }

    [Fact]
    public void Every_area_registers_its_templates_and_the_survey_icon_opens_its_window()
    {
        Orv.Game.Content.ContentCatalogueRegistration.RegisterAll(_host.World.Catalogue);
        foreach (var key in new[] { WindowKeys.MessageWindow, WindowKeys.SurveyWindow, WindowTemplates.SurveyHudIconKey, UiHostTemplates.WindowHostKey, UiHostTemplates.UiLayersKey })
            Assert.True(_host.World.Catalogue.Contains(key), key);
        var icon = _host.World.Instantiate(WindowTemplates.SurveyHudIcon()).GetComponent<SurveyHudIconInternal>();
        Assert.NotNull(icon!.Button);
        // A freshly built icon has no reward to announce, so its indicator must start hidden.
        Assert.False(icon.RewardIndicator!.ActiveSelf);
    }

    [Fact]
    public void The_showcase_opens_a_message_window_and_a_hint_with_rich_text()
    {
        var result = WindowShowcase.OpenMessageAndTooltip(_host.World);
        // Thirty frames, half a second at 60 a second, let the opening finish; the alpha check
        // below expects the window fully shown.
        _host.RunFrames(30);
        Assert.Same(result.Message, Assert.Single(result.Manager.OpenedWindows));
        Assert.True(result.Message.IsOpened);
        Assert.Equal(WindowManager.WINDOWS_SORT_ORDER, result.Message.CurrentSortingOder);
        Assert.True(result.Hint.IsActive);
        Assert.NotNull(result.Hint.LastSide);
        // The words are looked for in PlainText, so the check does not depend on the rich-text
        // tags around them.
        Assert.Contains("Северный", result.Message.Message!.TextComponent!.PlainText);
        Assert.Contains("Подсказка", result.Hint.TitleText!.PlainText);
        Assert.Equal(1f, result.Message.GetComponent<CanvasGroup>()!.Alpha, 3);
        // A lower bound is enough to show that both panels really reach the draw list, and it
        // leaves room for changes in the templates.
        Assert.True(UiSystem.Of(_host.World).DrawList.Count > 10);
    }
}

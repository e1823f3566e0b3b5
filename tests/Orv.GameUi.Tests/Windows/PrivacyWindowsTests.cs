/*
 * Drives the boot consent form and its read-more window as a player would and checks what leaves
 * the game: opened addresses, consent events and the stored choice. Button presses reach either
 * the world's recording browser, read through Opened, or a real Analytics object whose client is
 * replaced by ReportedEvents. That client and the form's accepted handler write into the same
 * _reported list, so a single comparison proves both the content and the order. The constructor
 * registers the window templates with the loader before a test opens a window.
 */
using Orv.Analytics.Abstractions;
using Orv.Tests.Shared;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

public sealed class PrivacyWindowsTests : IDisposable
{
    private readonly GameWindowsRig _rig;

    /// <summary>What reached the analytics client and the form's listener, in order.</summary>
    private readonly List<string> _reported = [];

    /// <summary>
    /// The cast relies on the rig having put a RecordingBrowser into the world; Opened keeps the
    /// addresses in the order they were opened.
    /// </summary>
    private IReadOnlyList<string> Opened => ((RecordingBrowser)_rig.Host.World.Browser).Opened;

    public PrivacyWindowsTests()
    {
        // The factory reads _rig, which is still null while GameWindowsRig's constructor runs. It
        // works as long as IAnalytics is first resolved after that constructor has returned.
        _rig = new GameWindowsRig(container => container.Bind<IAnalytics>().FromMethod(_ =>
            new Orv.Analytics.Runtime.Analytics(_rig!.Host.World, new ReportedEvents(_reported), Blank<IAttributionClient>.Create(), new Orv.Analytics.Runtime.CrashReportUser(),
            new Orv.Engine.ScenePart<Orv.Analytics.Runtime.FPSCounter>())));
        _rig.Loader.Templates[BootWindowTemplates.ReadMoreKey] = BootWindowTemplates.ReadMore();
        _rig.Loader.Templates[BootWindowTemplates.PrivacyPolicyKey] = BootWindowTemplates.PrivacyPolicy();
        _rig.Loader.Templates[BootWindowTemplates.LoadScreenKey] = BootWindowTemplates.LoadScreen();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The cases cover a wrong scheme, a local file, a bare path, a script, https without a host
    /// and an empty string.
    /// </summary>
    [Theory]
    [InlineData("http://orv.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/home/player/terms.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https:///no-host")]
    [InlineData("")]
    public void The_policy_settings_take_only_absolute_https_addresses(string link)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail. The bad link is tried in both positions, but the
        // message is compared just for the privacy link.
        var error = Assert.Throws<ArgumentException>(() => new PolicyConfig(link, "https://orv.example/terms", []));
        Assert.Contains("PolicyConfig.PrivacyLink", error.Message);
        Assert.Throws<ArgumentException>(() => new PolicyConfig("https://orv.example/privacy", link, []));
    }

    [Theory]
    [InlineData("en", "What we collect", "Your rights")]
    [InlineData("ru", "Что мы собираем", "Твои права")]
    public void The_read_more_window_lists_every_terms_point_in_order_closed_in_the_stored_language_and_its_buttons_open_the_two_addresses(
        string language, string firstTitle, string lastTitle)
    {
        // The language has to be stored before the window opens, since the packaged texts are
        // looked up by it.
        _rig.Host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var window = _rig.Open<ReadMoreWindow>();
        var points = GamePolicy.Config.TermsSummaryPoints;
        // The points come before the game's texts: they read the packaged tables in the stored language.
        Assert.Equal(points.Select(p => BootTexts.Packaged(_rig.Host.World, p.TitleKey)), window.Points.Select(p => p.TitleLabel!.Text));
        Assert.Equal(points.Select(p => BootTexts.Packaged(_rig.Host.World, p.TextKey)), window.Points.Select(p => p.TextLabel!.Text));
        // The literal titles pin the real wording and order; the comparisons above would also pass
        // if both sides returned the same wrong text.
        Assert.Equal(firstTitle, window.Points[0].TitleLabel!.Text);
        Assert.Equal(lastTitle, window.Points[^1].TitleLabel!.Text);
        // A text containing this prefix would be a raw key shown in place of its translation.
        Assert.All(window.Points, p => Assert.DoesNotContain("UI_Fix_", p.TextLabel!.Text, StringComparison.Ordinal));
        var first = window.Points[0];
        Assert.False(first.TextLabel!.SceneObject.ActiveSelf);
        // Pressing one heading must open its own text and leave the next one closed.
        first.Btn!.Press();
        Assert.True(first.TextLabel.SceneObject.ActiveSelf);
        Assert.False(window.Points[1].TextLabel!.SceneObject.ActiveSelf);

        window.BtnPp!.Press();
        window.BtnTou!.Press();
        Assert.Equal([GamePolicy.PrivacyLink, GamePolicy.TermsLink], Opened);

        // Opened again, the kept window does not add the points twice.
        window.Hide();
        _rig.Host.RunFrames(30);
        Assert.Equal(points.Count, _rig.Open<ReadMoreWindow>().Points.Count);
    }

    [Fact]
    public void The_consent_forms_links_open_the_addresses_and_the_summary_above_the_load_screen_until_accept_all_locks_them()
    {
        // The load screen is given a progress source in the callback and stays open, so that the
        // summary's sorting order can be compared with it.
        var load = _rig.Open<LoadScreenWindow>(w => w.SetProgress(new Progress<float>()));
        var form = _rig.Open<PrivacyPolicyWindow>();
        form.BtnLinkPp!.Press();
        form.BtnLinkTou!.Press();
        Assert.Equal([GamePolicy.PrivacyLink, GamePolicy.TermsLink], Opened);

        form.BtnLinkRm!.Press();
        _rig.Host.RunFrames(2);
        Assert.True(_rig.Manager.TryGetOpenedWindow<ReadMoreWindow>(out var readMore));
        Assert.True(readMore!.CurrentSortingOder > load.CurrentSortingOder);
        readMore.Hide();
        // These frames let the summary finish closing before the form is used again.
        _rig.Host.RunFrames(30);

        form.BtnAcceptAll!.Press();
        Assert.All(new[] { form.BtnLinkPp, form.BtnLinkTou, form.BtnLinkRm }, b => Assert.False(b!.Interactable));
    }

    private bool TransferAllowed => AnalyticsConsent.AllowsTransfer(_rig.Host.World.KeyValueStore);

    private PrivacyPolicyWindow OpenForm()
    {
        var form = _rig.Open<PrivacyPolicyWindow>();
        // The handler appends to the list the analytics client writes to, which is how the tests
        // see whether completion came after the events.
        form.PrivacyPolicyAccepted += () => _reported.Add("accepted");
        return form;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Accept_reports_the_agreement_and_the_optional_choice_before_it_completes_and_the_choice_is_kept(bool transfer)
    {
        var form = OpenForm();
        form.Toggle1!.IsOn = true;
        form.Accept();
        // With the first toggle alone, Accept must do nothing: neither an event nor the completion
        // is recorded.
        Assert.Empty(_reported);

        form.Toggle2!.IsOn = true;
        form.Toggle3!.IsOn = transfer;
        form.Accept();

        // The third toggle is optional but its answer is sent either way, as 1 or 0. No frame runs
        // between Accept and this check, so the completion has to be immediate here.
        Assert.Equal(["Agree_Policy 1", "Transfer_Data " + (transfer ? 1 : 0), "accepted"], _reported);
        Assert.Equal(transfer, TransferAllowed);
    }

    [Fact]
    public void Accept_all_reports_both_at_once_and_completes_a_second_later()
    {
        var form = OpenForm();
        Assert.False(TransferAllowed);

        // Pressed on the main loop, whose frames then carry the form's delays.
        _ = _rig.Host.Run(() =>
        {
            form.BtnAcceptAll!.Press();
            return Task.CompletedTask;
        });
        Assert.Equal(["Agree_Policy 1", "Transfer_Data 1"], _reported);
        Assert.True(TransferAllowed);

        _rig.Host.RunFrames(50);
        // After 50 frames the form has still not completed, and 20 more must be enough, which
        // brackets the delay without tying the test to one exact frame.
        Assert.Equal(["Agree_Policy 1", "Transfer_Data 1"], _reported);
        _rig.Host.RunFrames(20);
        Assert.Equal(["Agree_Policy 1", "Transfer_Data 1", "accepted"], _reported);
        // Accept all also switches on the optional toggle, so the form shows the same choice that
        // was reported.
        Assert.True(form.Toggle3!.IsOn);
    }

    /// <summary>The product-analytics client, recording the consent events by name and their "Agree" value.</summary>
    private sealed class ReportedEvents(List<string> reported) : IProductAnalyticsClient
    {
        public string DeviceId => "device";

        public long SessionId => 1;

        public void Start(Uri endpoint, string apiKey, bool automaticSessionEvents)
        {
        }

        public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters)
        {
            // Other events are dropped so that they cannot disturb the exact list comparisons.
            // Single throws if a consent event carries no "Agree" parameter or two of them; a
            // value of 1 is recorded as "Agree_Policy 1".
            if (eventName is "Agree_Policy" or "Transfer_Data") reported.Add(eventName + " " + parameters.Single(p => p.Key == "Agree").Value);
        }

        public void SetUserProperty(string key, object? value)
        {
        }
    }
}

/*
 * Measures captions on window templates in a headless host, with no game running behind them. The
 * layout tests set the scaling and screen size, instantiate a template, replace a caption, run two
 * frames and then read the label's computed layout. The two gym tests compare templates as built
 * and run no frames. The cases cover Russian and English captions, because a text that fits in one
 * language may wrap or shrink in the other.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class ButtonCaptionLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no test sees the screen size or
    /// objects of another; Dispose releases the host afterwards.
    /// </summary>
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The three screen sizes share the 16:9 shape of the 1280 by 720 reference, so they differ in
    /// scale and not in proportions: 800/1280 is 0.625, 1280/1280 is 1 and 2560/1280 is 2.
    /// </summary>
    [Theory]
    [InlineData("Add", "Добавить жильца", 800, 450)]
    [InlineData("Add", "Добавить жильца", 1280, 720)]
    [InlineData("Add", "Добавить жильца", 2560, 1440)]
    [InlineData("Add", "Add resident", 1280, 720)]
    [InlineData("Remove", "Убрать", 1280, 720)]
    [InlineData("Remove", "Remove", 2560, 1440)]
    public void A_residents_button_s_caption_reads_on_one_line_inside_its_margins(string button, string caption, int width, int height)
    {
        var ui = UiSystem.Of(_host.World);
        // Set before the template is instantiated, together with the screen size, so the window is
        // laid out at the tested scale from its first frame.
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(BuildingWindowTemplates.Window());
        // The button's name alone could match other objects, so its parent must be named after it
        // as well, such as Add inside AddGroup. Inactive objects are searched too, and Single
        // fails if the template has no such button or several.
        var face = root.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == button && r.ParentRect?.SceneObject.Name == button + "Group");
        var label = face.SceneObject.GetComponentInChildren<Label>(true)!;
        label.Text = caption;
        // The layout is read only after frames have run, so that it reflects the new caption and
        // screen size.
        _host.RunFrames(2);

        var layout = label.Layout;
        // Checked before the width, because a caption wrapped onto two lines is narrower and could
        // pass the width check.
        Assert.Equal(1, layout.LineCount);
        // The laid-out text, centred in the caption's box, stays clear of the button's sides by the margin.
        var room = face.Size.X - 2f * BuildingWindowTemplates.CaptionMargin;
        Assert.True(layout.Width <= room + 0.01f, $"\"{caption}\" is {layout.Width} wide, the button leaves it {room}");
        // The label may reduce its font to fit; this keeps it from passing by becoming smaller
        // than 16.
        Assert.True(label.FontSizeUsed >= 16f, $"\"{caption}\" shrank to {label.FontSizeUsed}");
    }

    /// <summary>
    /// The label holds the localization key itself here, so the comparison doesn't depend on a
    /// language.
    /// </summary>
    [Fact]
    public void The_gym_pages_button_trains_in_the_gym_windows_word_apart_from_the_buildings_upgrade_tab()
    {
        var root = _host.World.Instantiate(BuildingWindowTemplates.Window());
        var gym = root.GetComponentInChildren<Orv.Core.Runtime.UI.BuildingWindow.GymFrame>(true)!;
        Assert.Equal("UI_Train", gym.ColoredBtnUpgrade!.SceneObject.GetComponentInChildren<Label>(true)!.Text);
    }

    /// <summary>
    /// Compares two templates row by row, so a change to the captions or text style of one gym
    /// screen has to be made on the other too.
    /// </summary>
    [Fact]
    public void The_gym_page_lays_its_stats_out_as_the_gym_window_does_under_the_same_captions()
    {
        var page = _host.World.Instantiate(BuildingWindowTemplates.Window()).GetComponentInChildren<Orv.Core.Runtime.UI.BuildingWindow.GymFrame>(true)!;
        var window = _host.World.Instantiate(Orv.Game.Content.GameUi.Windows.ShopWindowTemplates.Gym()).GetComponent<Orv.Core.Runtime.UI.Windows.StatsWindow>()!;
        // Finds a row's caption from its value: both hang under the same parent, where the page
        // calls the caption Title and the window calls it Caption.
        Label Beside(Label value, string name) => value.SceneObject.Parent!.Find(name)!.GetComponent<Label>()!;
        // Both arrays list health, speed and strength in that order; the comparisons pair rows by
        // index, so the order must stay the same.
        var pageRows = new[] { (page.CurrentValueHealth!, page.NextValueHealth!), (page.CurrentValueSpeed!, page.NextValueSpeed!), (page.CurrentValueStrength!, page.NextValueStrength!) };
        var windowRows = new[] { (window.CurrentValueHealth!, window.NextValueHealth!), (window.CurrentValueSpeed!, window.NextValueSpeed!), (window.CurrentValueStrength!, window.NextValueStrength!) };
        // The same words in the same case: the page's captions are the window's keys.
        Assert.Equal(windowRows.Select(r => Orv.Localization.Runtime.LocalizationLabel.Of(Beside(r.Item1, "Caption")).CurrentKey),
            pageRows.Select(r => Beside(r.Item1, "Title").Text));
        for (var i = 0; i < pageRows.Length; i++)
        {
            var (current, next) = pageRows[i];
            var (windowCurrent, windowNext) = windowRows[i];
            Assert.Equal(windowCurrent.Alignment, current.Alignment);
            Assert.Equal(windowNext.Alignment, next.Alignment);
            Assert.Equal(windowCurrent.FontStyle, current.FontStyle);
            Assert.Equal(windowNext.FontStyle, next.FontStyle);
        }
    }

    /// <summary>
    /// Stricter than the other caption tests: the copy button's text must fit without any
    /// shrinking, and the uid next to it must stay whole on one line.
    /// </summary>
    [Theory]
    [InlineData("Копировать")]
    [InlineData("Copy")]
    public void The_settings_copy_button_s_caption_fits_at_its_full_size_beside_the_whole_uid(string caption)
    {
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(1280, 720);
        var root = _host.World.Instantiate(Orv.Game.Content.GameUi.Windows.GameWindowTemplates.MainSettings());
        var rects = root.GetComponentsInChildren<RectTransform>(true);
        var button = rects.Single(r => r.SceneObject.Name == "CopyButton");
        var uid = rects.Single(r => r.SceneObject.Name == "Uid").SceneObject.GetComponent<Label>()!;
        var label = button.SceneObject.GetComponentsInChildren<Label>(true).First();
        label.Text = caption;
        // A uid of full length, 36 characters after the prefix, so the label is tested with the
        // widest kind of text it has to hold.
        uid.Text = "UID: f0b794ab-c4c5-4fe6-b76b-8e4e01db1bd8";
        _host.RunFrames(2);

        Assert.Equal(1, label.Layout.LineCount);
        // Leaves 8 units free in total, which is 4 on either side when the caption is centred.
        Assert.True(label.Layout.Width <= button.Size.X - 8f, $"\"{caption}\" is {label.Layout.Width} wide, the button {button.Size.X}");
        Assert.Equal(label.FontSize, label.FontSizeUsed);
        Assert.Equal(1, uid.Layout.LineCount);
        Assert.True(uid.Layout.Width <= uid.RectTransform.Size.X + 0.01f, $"the uid is {uid.Layout.Width} wide in {uid.RectTransform.Size.X}");
    }
    /// <summary>
    /// The first value picks the template: the in-mission settings or the main ones. The button
    /// names differ between them, SupportButton in one and ContactButton in the other, so flag and
    /// name must match or Single fails.
    /// </summary>
    [Theory]
    [InlineData(true, "PrivacyButton", "Конфиденциальность", 1280, 720)]
    [InlineData(true, "PrivacyButton", "Privacy", 800, 450)]
    [InlineData(true, "SupportButton", "Связаться с нами", 2560, 1440)]
    [InlineData(false, "PrivacyButton", "Конфиденциальность", 1280, 720)]
    [InlineData(false, "ContactButton", "Связаться с нами", 800, 450)]
    [InlineData(false, "PrivacyButton", "Privacy policy", 1280, 720)]
    public void A_settings_button_s_caption_keeps_clear_of_both_ends(bool inMission, string button, string caption, int width, int height)
    {
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(inMission
            ? Orv.Game.Content.GameUi.Windows.GameWindowTemplates.InMissionSettings()
            : Orv.Game.Content.GameUi.Windows.GameWindowTemplates.MainSettings());
        var face = root.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == button);
        var label = face.SceneObject.GetComponentsInChildren<Label>(true).First();
        label.Text = caption;
        _host.RunFrames(2);

        Assert.Equal(1, label.Layout.LineCount);
        var room = face.Size.X - 2f * Orv.Content.Windows.UiBuild.ButtonTextMargin(face.Size);
        // The margin is computed from the button's size by the helper the check above relies on.
        // Without this lower bound, a helper returning 0 would let a caption touching both ends
        // pass.
        Assert.True(Orv.Content.Windows.UiBuild.ButtonTextMargin(face.Size) >= 8f, "a wide button keeps a margin");
        Assert.True(label.Layout.Width <= room + 0.01f, $"\"{caption}\" is {label.Layout.Width} wide, the button leaves it {room}");
    }
}

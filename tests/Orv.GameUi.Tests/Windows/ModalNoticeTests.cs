/*
 * Checks the templates of modal notices, result cards and the message window by building them in a
 * headless UI and reading colours, fonts and rectangles from the resulting tree. The tests build a
 * template through Make, which fixes the scaling and screen size, instantiates it and runs frames
 * before anything is measured. Parts are then found by scene object name, so renaming one in a
 * template breaks the lookup here. Expected margins come from the template classes' own constants,
 * which keeps the tests in step when a margin changes.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;
using Orv.Game.Content.GameUi.Windows;
using Orv.Game.Content.Windows;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

public sealed class ModalNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// world or screen size.
    /// </summary>
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The reference resolution is set to 1280 by 720 and the screen size given before the template
    /// is instantiated. The two frames then pass before a caller reads any rectangle, so tests
    /// should build through here rather than instantiate directly.
    /// </summary>
    private SceneObject Make(Template template, int width = 1280, int height = 720)
    {
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(template);
        _host.RunFrames(2);
        return root;
    }

    private static Template Of(string name) => name switch
    {
        "dead" => ResultWindowTemplates.Dead(),
        "race" => ResultWindowTemplates.RaceLose(),
        "feature" => ShopWindowTemplates.UnlockFeature(),
        "weapon" => ShopWindowTemplates.UnlockWeapon(),
        "reward" => GameWindowTemplates.Reward(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("dead")]
    [InlineData("race")]
    [InlineData("feature")]
    [InlineData("weapon")]
    [InlineData("reward")]
    public void A_modal_notice_dims_the_world_behind_it_under_the_common_backdrop(string name)
    {
        var root = Make(Of(name));
        Assert.True(root.GetComponent<WindowBase>()!.ShowBlurBackground);
        // The common backdrop is the one dim: the window's own veil only takes the clicks that miss it, so the world
        // behind is dimmed as much as behind any other window.
        var veil = root.GetComponentsInChildren<Image>(true).First(i => i.SceneObject.Name == "Veil");
        // Alpha 0 with RaycastTarget on makes the veil invisible yet still able to catch clicks;
        // checking one without the other would miss a doubled dim or a click falling through.
        Assert.Equal(0f, veil.Color.A);
        Assert.True(veil.RaycastTarget);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("race")]
    public void A_banner_notice_s_band_is_opaque(string name)
    {
        var band = Make(Of(name)).GetComponentsInChildren<Image>(true).First(i => i.SceneObject.Name == "Band");
        Assert.Equal(1f, band.Color.A);
    }

    [Fact]
    public void The_message_window_s_button_caption_is_bold()
    {
        // Single also fails the test when the window has no button of this name or more than one.
        var button = Make(WindowTemplates.MessageWindow()).GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == "Button");
        Assert.Equal(UiFontStyle.Bold, button.SceneObject.GetComponentInChildren<Label>(true)!.FontStyle);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    public void The_unlocked_feature_s_continue_button_keeps_clear_of_the_screen_s_bottom(int width, int height)
    {
        var root = Make(ShopWindowTemplates.UnlockFeature(), width, height);
        var button = root.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == "ContinueButton");
        Span<Vector3> c = stackalloc Vector3[4];
        button.GetWorldCorners(c);
        // Taking the minimum of the four corners gives the foot whatever order GetWorldCorners
        // fills them in.
        var bottom = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        // Screen units are y-up from the bottom edge; the margin is in the 720-high layout's units.
        Assert.True(bottom >= ShopWindowTemplates.FeatureBottomMargin * height / 720f - 0.5f && bottom >= 12f * height / 720f, $"the button's foot {bottom} over a {height}-high screen");
    }

    [Fact]
    public void The_defeat_s_heroes_link_shows_the_hud_s_heroes_picture()
    {
        var link = Make(ResultWindowTemplates.MissionLose()).GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == "HeroesLink");
        var images = link.SceneObject.GetComponentsInChildren<Image>(true);
        Assert.DoesNotContain(link.SceneObject.GetComponentsInChildren<RectTransform>(true), r => r.SceneObject.Name == "HeroSilhouette");
        var picture = images.Single(i => i.SceneObject.Name == "Hero");
        // The null-conditional turns a missing sprite into a failed comparison instead of an
        // exception.
        Assert.Equal(Orv.Content.GameUi.Hud.HudArt.Icon("hero").TextureKey, picture.Sprite?.TextureKey);
    }

    [Theory]
    [InlineData("complete", new[] { "BackButton", "NextButton", "ContinueButton" })]
    [InlineData("lose", new[] { "ExitButton", "RetryButton" })]
    public void A_result_cards_buttons_keep_the_inner_bodys_margin_from_its_edges(string window, string[] buttons)
    {
        var root = Make(window == "complete" ? ResultWindowTemplates.MissionComplete() : ResultWindowTemplates.MissionLose());
        var rects = root.GetComponentsInChildren<RectTransform>(true);
        var inner = rects.Single(r => r.SceneObject.Name == "Inner");
        var body = inner.Rect;
        foreach (var name in buttons)
        {
            // The bounds are taken in the inner body's own space, the one body is expressed in, so
            // the edges can be subtracted directly.
            var button = rects.Single(r => r.SceneObject.Name == name).GetBoundsIn(inner);
            // The foot has a tolerance of 0.01, the sides below have none, and the top edge isn't
            // compared.
            Assert.True(button.YMin - body.YMin >= ResultWindowTemplates.CardMargin - 0.01f, $"{name}: {button.YMin - body.YMin:0.#} above the body's foot");
            Assert.True(button.XMin >= body.XMin + ResultWindowTemplates.CardMargin && button.XMax <= body.XMax - ResultWindowTemplates.CardMargin, $"{name}: {button} in {body}");
        }
    }
}

/*
 * Checks the layout of the offer windows by opening their real templates in a headless world and
 * measuring the laid-out rectangles. Open fixes the scaling and screen size, instantiates a
 * template and runs frames until it can be measured. Named and GlowOf find the parts by object
 * name, and Box turns them into centre and size for the comparisons. Renaming an object in a
 * template therefore breaks these tests even when the layout is unchanged.
 */
using System.Globalization;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Game.Content.GameUi.Offers;

namespace Orv.GameUi.Tests.Offers;

public sealed class OfferLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    /// <summary>
    /// Keeps number formatting the same whatever the machine's locale.
    /// </summary>
    public OfferLayoutTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size and scaling are set before the template is instantiated, so its first layout
    /// already uses them. The frames must run before anything is measured.
    /// </summary>
    private SceneObject Open(Template template, int width = 1280, int height = 720)
    {
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(template);
        _host.RunFrames(2);
        return root;
    }

    /// <summary>
    /// Takes the first match, inactive objects included, and throws if there is none. Pass the
    /// parent's name when several objects share a name.
    /// </summary>
    private static RectTransform Named(SceneObject root, string name, string? parent = null) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name && (parent == null || r.ParentRect?.SceneObject.Name == parent));

    /// <summary>The window's glow (its rings), not a reward cell's own.</summary>
    private static RectTransform GlowOf(SceneObject root) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "Glow" && r.SceneObject.Find("Outer") != null);

    /// <summary>The screen rectangle of a laid-out object: its centre and size.</summary>
    private static (Vector2 Centre, Vector2 Size) Box(RectTransform rect)
    {
        // Taking the least and greatest of the four corners gives the upright box around the
        // rectangle even if it is turned or mirrored, when the order of the corners no longer
        // tells which is left or top.
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float xMin = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), xMax = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float yMin = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), yMax = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return (new Vector2((xMin + xMax) / 2f, (yMin + yMax) / 2f), new Vector2(xMax - xMin, yMax - yMin));
    }

    /// <summary>
    /// The plan and builder windows come twice, with a shorter and a longer text, as the longer one
    /// is harder to fit.
    /// </summary>
    public static TheoryData<string, string> Windows => new()
    {
        { "plan", "+300%" }, { "plan", "+1000%" }, { "builder", "+250%" }, { "upgrade", "+200%" }, { "bundle", "+50%" }, { "builder", "+9999%" },
    };

    /// <summary>
    /// An unknown key throws, so a misspelt row fails and does not test some other window.
    /// </summary>
    private static Template TemplateOf(string window) => window switch
    {
        "plan" => OfferWindowTemplates.RewardPlanOffer(),
        "builder" => OfferWindowTemplates.SecondBuilderOffer(),
        "upgrade" => OfferWindowTemplates.GoldUpgrade(),
        "bundle" => OfferWindowTemplates.GachaBundle(),
        "free" => OfferWindowTemplates.SecondBuilderFree(),
        "pack" => OfferWindowTemplates.TimedPack(),
        _ => throw new ArgumentOutOfRangeException(nameof(window)),
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_benefit_badge_s_text_stays_on_one_line_inside_the_badge_s_disc(string window, string text) => BadgeTextFits(window, text, 1);

    [Theory]
    [InlineData("plan", "+1000%\nvalue")]
    [InlineData("bundle", "+300%\nвыгоды")]
    public void A_benefit_badge_s_number_and_what_it_measures_stay_inside_the_badge_s_disc(string window, string text) => BadgeTextFits(window, text, 2);

    private void BadgeTextFits(string window, string text, int lines)
    {
        var root = Open(TemplateOf(window));
        var badge = Named(root, "Benefit");
        // Single also requires that the badge holds exactly one label.
        var label = badge.SceneObject.GetComponentsInChildren<Label>(true).Single();
        // The text changes after the window was laid out, so frames must run again before the line
        // count and size are read.
        label.Text = text;
        _host.RunFrames(2);

        Assert.Equal(lines, label.Layout.LineCount);
        // The text's corners, measured in the badge's own (unturned) frame, lie within the plain disc of its face.
        var radius = badge.Size.X * OfferKit.BadgeDisc;
        // A box centred in a disc fits when half its diagonal is no longer than the radius. A text
        // of 60 x 20 has a half diagonal of √(30² + 10²) ≈ 31.6, so it needs a radius of about 32,
        // not 30.
        var half = new Vector2(label.Layout.Width, label.Layout.Height) / 2f;
        Assert.True(half.Length() <= radius + 0.5f, $"\"{text}\" is {label.Layout.Width} x {label.Layout.Height}; the badge's disc has radius {radius}");
        // Without this lower limit a text could pass the fit by shrinking until nobody could read
        // it.
        Assert.True(label.FontSizeUsed >= 10f, $"\"{text}\" shrank to {label.FontSizeUsed}");
    }

    /// <summary>
    /// The sizes share the 16:9 shape of the 1280 x 720 reference, so only the scale differs, from
    /// 0.625 at 800 x 450 to 2 at 2560 x 1440.
    /// </summary>
    [Theory]
    [InlineData("plan", "MainReward", 800, 450)]
    [InlineData("plan", "MainReward", 1280, 720)]
    [InlineData("builder", "Rewards", 1280, 720)]
    [InlineData("free", "Reward", 2560, 1440)]
    [InlineData("bundle", "Rewards", 1280, 720)]
    [InlineData("pack", "Rewards", 1280, 720)]
    public void The_glow_is_centred_behind_the_reward_tile(string window, string tile, int width, int height)
    {
        var root = Open(TemplateOf(window), width, height);
        var glow = Box(GlowOf(root));
        var reward = Box(Named(root, tile));
        Assert.True(Vector2.Distance(glow.Centre, reward.Centre) < 1f, $"the glow's centre {glow.Centre}, the tile's {reward.Centre}");
        // The glow reaches round the tile above and below.
        Assert.True(glow.Size.Y > reward.Size.Y * 1.2f, $"the glow {glow.Size}, the tile {reward.Size}");
    }

    [Theory]
    [InlineData("plan", "Description")]
    [InlineData("free", "Text")]
    public void The_caption_keeps_off_the_glow_and_inside_its_panel(string window, string caption)
    {
        var root = Open(TemplateOf(window));
        var label = Named(root, caption);
        label.SceneObject.GetComponent<Label>()!.Text = "Buy the plan: the first day at once, a new day opens every day.";
        _host.RunFrames(2);
        var text = Box(label);
        var glow = Box(GlowOf(root));
        // The glow counts as a disc as wide as its box. With its centre at x = 60 and a caption
        // from 100 to 300 at the same height, the nearest point is at 100, 40 away. A centre
        // inside the caption gives 0 and fails.
        var radius = glow.Size.X / 2f;
        // The nearest point of the caption's box to the glow's centre lies outside the glow's disc.
        var nearest = Vector2.Clamp(glow.Centre, text.Centre - text.Size / 2f, text.Centre + text.Size / 2f);
        Assert.True(Vector2.Distance(nearest, glow.Centre) >= radius - 1f, $"the caption {text.Centre} {text.Size} reaches into the glow {glow.Centre} r {radius}");
        var panel = Box(label.ParentRect!);
        // Across, the caption must be centred in its panel; up and down, it only has to stay
        // within the panel's edges.
        Assert.True(MathF.Abs(text.Centre.X - panel.Centre.X) < 1f, $"the caption's centre {text.Centre.X}, its panel's {panel.Centre.X}");
        Assert.True(text.Centre.Y - text.Size.Y / 2f >= panel.Centre.Y - panel.Size.Y / 2f && text.Centre.Y + text.Size.Y / 2f <= panel.Centre.Y + panel.Size.Y / 2f,
            "the caption leaves its panel");
    }

    [Fact]
    public void The_pack_s_rewards_fill_a_plate_beside_the_tasks_as_tall_as_their_list()
    {
        var root = Open(OfferWindowTemplates.TimedPack());
        var prize = Box(Named(root, "Prize"));
        var first = Box(Named(root, "Quest0"));
        var last = Box(Named(root, "Quest" + (OfferWindowTemplates.PackQuests - 1)));
        // Y grows upwards, so centre plus half the height is the top edge. The plate's top must
        // meet the first task's top, and its bottom the last task's bottom, within half a pixel.
        Assert.Equal(first.Centre.Y + first.Size.Y / 2f, prize.Centre.Y + prize.Size.Y / 2f, 0.5f);
        Assert.Equal(last.Centre.Y - last.Size.Y / 2f, prize.Centre.Y - prize.Size.Y / 2f, 0.5f);
        // The plate takes the left half: it ends short of the tasks and reaches past the middle of the window's left half.
        Assert.True(prize.Centre.X + prize.Size.X / 2f < first.Centre.X - first.Size.X / 2f);
        Assert.True(prize.Size.X > 300f, $"the plate is {prize.Size.X} wide");
        var rewards = Named(root, "Rewards");
        // A scale above 1 means the rewards are drawn enlarged on the plate.
        Assert.True(rewards.Transform.LocalScale.X > 1f);
    }
    /// <summary>
    /// Returns the same portrait for any asset id and never a figure, so the view has only the
    /// portrait to draw the hero from.
    /// </summary>
    private sealed class StudioDouble : Orv.HeroUpgrading.Abstractions.IHeroPortraitStudio
    {
        public Orv.HeroUpgrading.Abstractions.HeroPortrait? GetPortrait(string assetId) => new("studio card", 0f, 0f, 1f, 1f, 192f, 256f);
        public void ReleasePortraits() { }
        public string? ShowFigure(string assetId) => null;
        public void HideFigure() { }
        public string? FigureAssetId => null;
        public bool FigureDrawing => false;
    }

    [Fact]
    public void The_gold_upgrade_draws_its_hero_in_the_golden_look_it_sells()
    {
        var root = Open(OfferWindowTemplates.GoldUpgrade());
        var view = root.GetComponent<Orv.Offers.Runtime.UI.Windows.HeroOfferGoldUpgrade.HeroOfferGoldUpgradeWindowView>()!;
        // The studio is set before ShowHero, so that the view has a source for the picture when
        // the hero is shown.
        view.Studio = new StudioDouble();
        view.ShowHero("brick", "Brick");
        _host.RunFrames(1);

        var figure = view.HeroFigure!;
        Assert.True(figure.SceneObject.ActiveInHierarchy);
        Assert.Equal("BRICK", view.HeroName!.Text);
        // Gold, not the hero's everyday colours: warm, red over green over blue, the blue well down.
        var c = figure.Color;
        // The first check ties the figure to the template's constant, the second tests the colour
        // itself, so changing the constant to something not golden still fails.
        Assert.Equal(OfferWindowTemplates.GoldenFigure, c);
        Assert.True(c.R > c.G && c.G > c.B && c.B < 0.5f, $"the figure is drawn in {c}");
    }

    [Theory]
    [InlineData("free")]
    [InlineData("builder")]
    [InlineData("plan")]
    [InlineData("pack")]
    public void The_title_ribbons_tails_end_short_of_the_close_button(string window)
    {
        var root = Open(TemplateOf(window));
        var close = Box(Named(root, "CloseButton"));
        foreach (var tail in new[] { "RibbonTailL", "RibbonTailR" })
        {
            var (centre, size) = Box(Named(root, tail));
            // Two boxes are apart when, on at least one axis, their centres are no closer than
            // half the sum of their sizes. Widths of 40 and 60 need 50 between the centres; at
            // exactly 50 the edges touch, which passes.
            var apart = MathF.Abs(centre.X - close.Centre.X) >= (size.X + close.Size.X) / 2f
                || MathF.Abs(centre.Y - close.Centre.Y) >= (size.Y + close.Size.Y) / 2f;
            Assert.True(apart, $"{window}: {tail} at {centre} ({size}) meets the close button at {close.Centre} ({close.Size})");
        }
    }
}

/*
 * Checks the static helpers that place tooltips, rewrite style tags, build survey addresses and
 * write skill values. The tooltip tests give TooltipLayout.Choose a source point or rectangle, a
 * body size and the screen, then read back the side, centre and deficit. Y grows upwards, and a
 * side names the edge of the body that faces its source, so Bottom means the body stands above.
 * The skill tests reach SkillValueText through small doubles of a level, a behaviour and a star
 * level. The one piece of shared state is the current culture, which a single test changes and
 * puts back.
 */
using System.Numerics;
using Orv.ClientWindows.Runtime;
using Orv.Hints.Runtime;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;

namespace Orv.Ui.Tests;

public class TooltipLayoutTests
{
    // A 1000 × 600 canvas with its origin at the bottom-left corner and padding 8.
    private static TooltipPlacement Choose(Vector2 call, float width, float height, float need = 16f) =>
        TooltipLayout.Choose(call, new CanvasBounds(0, width, 0, height), need, 0, 0, 1000, 600, 8);

    [Fact]
    public void Near_the_bottom_edge_the_body_goes_above_and_near_the_top_edge_below()
    {
        // From y 20 a body below would end at 20 - 16 - 100 = -96, off the screen, while above it
        // spans 36..136. From y 590 a body above would end at 706, past the limit of 592.
        Assert.Equal(TooltipSide.Bottom, Choose(new Vector2(500, 20), 200, 100).Side);
        Assert.Equal(TooltipSide.Top, Choose(new Vector2(500, 590), 200, 100).Side);
    }

    [Fact]
    public void Equal_room_above_and_below_prefers_the_body_above()
    {
        var chosen = Choose(new Vector2(500, 300), 200, 100);
        Assert.Equal(TooltipSide.Bottom, chosen.Side);
        // The centre lies the gap and half the body's height from the point: 300 + 16 + 50 = 366.
        Assert.Equal(new Vector2(500, 300 + 16 + 50), chosen.Center);
    }

    [Fact]
    public void A_body_too_tall_for_above_or_below_goes_left_of_a_point_at_the_right()
    {
        // Above, the body would reach 300 + 16 + 590 = 906, and to the right of the point 980 + 16
        // + 200 = 1196. On the left it spans 764..964, which fits.
        var chosen = Choose(new Vector2(980, 300), 200, 590);
        Assert.Equal(TooltipSide.Right, chosen.Side);
        // The body is 590 tall and the padded screen 584, yet the deficit is 0: for a body beside
        // its point the height overrun is not counted.
        Assert.Equal(0f, chosen.Deficit);
    }

    [Theory]
    [InlineData(100f, 8f)]    // point left of minX + halfW: left edge at minX
    [InlineData(900f, 992f)]  // otherwise the right edge at maxX
    public void A_body_wider_than_the_area_is_pinned_to_one_edge(float x, float expectedEdge)
    {
        // The padded area runs from 8 to 992, so a body 1200 wide cannot fit, and minX + halfW is
        // 608. Point 100 is left of that and gives a left edge at 8; point 900 gives a right edge
        // at 992.
        var chosen = Choose(new Vector2(x, 20), 1200, 100);
        Assert.Equal(TooltipSide.Bottom, chosen.Side);
        var left = chosen.Center.X - 600;
        var right = chosen.Center.X + 600;
        Assert.True(MathF.Abs(left - expectedEdge) < 0.01f || MathF.Abs(right - expectedEdge) < 0.01f);
        // The check before this accepts either edge; this one tells them apart. For x = 900 the
        // left edge must be 992 - 1200 = -208.
        Assert.Equal(x < 500 ? expectedEdge : expectedEdge - 1200, left, 2);
    }

    // A 76 × 76 source centred on (300, y); a 460 × 232 body.
    [Theory]
    [InlineData(300f, null, TooltipSide.Bottom, 300f, 338f + 16f + 116f)]                                          // above its top edge
    [InlineData(300f, new[] { TooltipSide.Top, TooltipSide.Bottom }, TooltipSide.Top, 300f, 262f - 16f - 116f)]   // below its bottom edge
    [InlineData(150f, new[] { TooltipSide.Top, TooltipSide.Left }, TooltipSide.Left, 338f + 16f + 230f, 150f)]   // no room below: beside it
    public void A_body_pointing_at_a_rectangle_stands_clear_of_it_on_the_first_side_of_its_order_that_fits(float y, TooltipSide[]? order,
        TooltipSide side, float x, float centreY)
    {
        // The gap is measured from the rectangle's edge, not its centre. For y = 300 the source
        // spans 262..338, so a body above starts at 354 and ends at 586, within 592. For y = 150 a
        // body below would end at 112 - 16 - 232 = -136, so the next side in the order is taken.
        var source = new CanvasBounds(262, 338, y - 38, y + 38);
        var chosen = TooltipLayout.Choose(source, new CanvasBounds(0, 460, 0, 232), 16f, 0, 0, 1000, 600, 8, order);
        Assert.Equal(side, chosen.Side);
        Assert.Equal(0f, chosen.Deficit);
        Assert.Equal(new Vector2(x, centreY), chosen.Center);
    }

    // The hero card (460 × 250) opened from a 140 × 160 reward tile centred on (562, y), on a 1280 × 720 screen whose
    // window has its title across (300..980, 600..690); the card tries above, below, right, left in turn.
    [Theory]
    [InlineData(360f, false, TooltipSide.Bottom)] // no title to mind: above the tile
    [InlineData(360f, true, TooltipSide.Top)]     // above would cover the title: below
    [InlineData(330f, true, TooltipSide.Right)]   // below runs off the screen too: beside the tile
    [InlineData(560f, true, TooltipSide.Top)]     // a tile under the title: below, clear of it
    public void The_hero_card_keeps_clear_of_the_windows_title_and_the_screen_edge(float y, bool title, TooltipSide side)
    {
        // At y = 360 the tile spans 280..440, so a card above it spans 456..706: inside the
        // screen, but across the title at 600..690. Below, it spans 14..264. At y = 330 below
        // would end at -16, and the card goes to the tile's left, spanning 16..476.
        var source = new CanvasBounds(492, 632, y - 80, y + 80);
        CanvasBounds[] keepOut = title ? [new CanvasBounds(300, 980, 600, 690)] : [];
        TooltipSide[] order = [TooltipSide.Bottom, TooltipSide.Top, TooltipSide.Right, TooltipSide.Left];
        var chosen = TooltipLayout.Choose(source, new CanvasBounds(0, 460, 0, 250), 16f, 0, 0, 1280, 720, 8, order, keepOut);
        Assert.Equal(side, chosen.Side);
        Assert.Equal(0f, chosen.Deficit);
        // Rebuilds the card's rectangle from its centre and half sizes, so that its edges can be
        // held against the title, the tile and the padded screen, 8..1272 by 8..712.
        var body = new CanvasBounds(chosen.Center.X - 230, chosen.Center.X + 230, chosen.Center.Y - 125, chosen.Center.Y + 125);
        Assert.Equal(0f, TooltipLayout.Covered(body, keepOut));
        Assert.Equal(0f, TooltipLayout.Covered(body, [source]));
        Assert.InRange(body.Left, 8f, 1272f);
        Assert.InRange(body.Right, 8f, 1272f);
        Assert.InRange(body.Bottom, 8f, 712f);
        Assert.InRange(body.Top, 8f, 712f);
    }

    [Fact]
    public void Where_every_side_covers_the_title_the_one_covering_least_wins()
    {
        // A card (460 × 680) from a tile in the middle of the screen, too tall to slide under the title spanning the whole top.
        var source = new CanvasBounds(590, 690, 310, 410);
        // The title leaves 8..620 free, 612 units for a card 680 tall, so no shift up or down can
        // clear it.
        CanvasBounds[] keepOut = [new CanvasBounds(0, 1280, 620, 720)];
        var chosen = TooltipLayout.Choose(source, new CanvasBounds(0, 460, 0, 680), 16f, 0, 0, 1280, 720, 8,
            [TooltipSide.Bottom, TooltipSide.Top, TooltipSide.Right, TooltipSide.Left], keepOut);
        // Beside the tile the card (20..700) reaches 80 into the title; above it covers the title more, and below,
        // pushed up off the screen's bottom edge, it covers the tile.
        Assert.Equal(TooltipSide.Right, chosen.Side);
        // The deficit here is a depth, 700 - 620 = 80, not an area. A card on the tile's other
        // side would reach just as far into the title, so the tie goes to Right, which comes
        // earlier in the order.
        Assert.Equal(80f, chosen.Deficit, 2);
    }

    [Theory]
    [InlineData(500f, true)]  // room below the badge: the card slides down along the tile, clear of it
    [InlineData(600f, false)] // a tile level with the badge: a card clear of it could no longer point at the tile, so it stays
    public void A_card_beside_its_tile_slides_along_it_clear_of_a_badge_where_it_can(float tileY, bool clear)
    {
        // Level with a tile at 500 the card would span 375..625 and reach 65 into the badge, which
        // starts at 560. Moved down by 65 it spans 310..560 and still has the tile's middle within
        // its height. For a tile at 600 a card ending at 560 would lie wholly below that middle.
        var source = new CanvasBounds(300, 440, tileY - 80, tileY + 80);
        CanvasBounds[] keepOut = [new CanvasBounds(480, 1000, 560, 640)];
        var chosen = TooltipLayout.Choose(source, new CanvasBounds(0, 460, 0, 250), 16f, 0, 0, 1280, 720, 8, [TooltipSide.Left], keepOut);
        var body = new CanvasBounds(chosen.Center.X - 230, chosen.Center.X + 230, chosen.Center.Y - 125, chosen.Center.Y + 125);
        Assert.Equal(TooltipSide.Left, chosen.Side);
        // Coverage and deficit must agree: a card that stays over the badge has to report a
        // deficit above zero, so that a caller can tell it from a clean fit.
        Assert.Equal(clear, TooltipLayout.Covered(body, keepOut) == 0f);
        Assert.Equal(clear, chosen.Deficit == 0f);
        // Either way the card still reaches its tile's middle for the arrow.
        Assert.InRange(tileY, body.Bottom + 16f, body.Top - 16f);
    }

    [Fact]
    public void The_required_gap_covers_the_arrow_and_the_tip_clearance()
    {
        // The three results equal the largest of the first argument, the second, and first +
        // second - third: 20 + 8 - 4 = 24, then 8 from the second argument, then 30 from the
        // first.
        Assert.Equal(24f, TooltipLayout.RequiredGap(20f, 8f, 4f));
        Assert.Equal(8f, TooltipLayout.RequiredGap(2f, 8f, 4f));
        Assert.Equal(30f, TooltipLayout.RequiredGap(30f, 0f, 4f));
    }

    [Fact]
    public void The_arrow_is_clamped_inside_the_body_and_inset()
    {
        // The bounds are left, right, bottom, top. The target x of 50 lies left of the body, so
        // the arrow stops 10 in from the corner at 110, and its y is the bottom edge plus the
        // inset, 200 + 4 = 204.
        var body = new CanvasBounds(100, 300, 200, 300);
        var (point, rotation) = TooltipLayout.ArrowPose(TooltipSide.Bottom, new Vector2(50, 150), body, 10, 4);
        Assert.Equal(new Vector2(110, 204), point);
        Assert.Equal(MathF.PI, rotation);
        var (right, rot) = TooltipLayout.ArrowPose(TooltipSide.Right, new Vector2(400, 250), body, 10, 4);
        // Here the target's y of 250 is within 210..290 and stays as it is, while x is the right
        // edge less the inset, 300 - 4 = 296.
        Assert.Equal(new Vector2(296, 250), right);
        Assert.Equal(3 * MathF.PI / 2, rot);
    }
}

public class StyledTextTests
{
    /// <summary>
    /// Existing style tags are stripped, even one with an empty name, and the joined text gets a
    /// single new pair. That is why the third row's two runs end up inside one tag.
    /// </summary>
    [Theory]
    [InlineData("<style=A>hello</style>", "<style=B>hello</style>")]
    [InlineData("plain", "<style=B>plain</style>")]
    [InlineData("<style=>x<style=A>y</style>", "<style=B>xy</style>")]
    public void Restyling_leaves_exactly_one_style(string input, string expected) =>
        Assert.Equal(expected, StyledText.Restyle("B", input));

    /// <summary>
    /// Unlike Restyle, the tags stay where they are and just their names change, so text between
    /// two tags remains unstyled. The wrap is for input without a tag.
    /// </summary>
    [Theory]
    [InlineData("<style=A>a</style> <style=C>b</style>", "<style=B>a</style> <style=B>b</style>")]
    [InlineData("text", "<style=B>text</style>")]
    public void Changing_the_style_renames_every_tag_or_wraps(string input, string expected) =>
        Assert.Equal(expected, StyledText.ChangeStyle("B", input));
}

public class SurveyUrlTests
{
    /// <summary>
    /// The id is percent-escaped before it goes into the format, so a space or an ampersand in it
    /// cannot end the address or start another query parameter.
    /// </summary>
    [Theory]
    [InlineData("https://survey.example/q?id={0}", "abc", "https://survey.example/q?id=abc")]
    [InlineData("https://survey.example/{0}", "a b&c", "https://survey.example/a%20b%26c")]
    public void Web_addresses_are_built_with_the_escaped_id(string format, string id, string expected) =>
        Assert.Equal(expected, SurveyUrl.Build(format, id));

    /// <summary>
    /// Refusal is a null result, not an exception. It covers plain http as well as other schemes,
    /// an index with no argument, an unclosed brace, and an empty or null format.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd?{0}")]
    [InlineData("http://survey.example/{0}")]
    [InlineData("javascript:alert({0})")]
    [InlineData("cmd /c calc {0}")]
    [InlineData("https://survey.example/{1}")]
    [InlineData("https://survey.example/{0")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_schemes_and_malformed_formats_are_refused(string? format) =>
        Assert.Null(SurveyUrl.Build(format, "id"));
}

public class SkillValueTextTests
{
    /// <summary>
    /// Just IsAbsolute varies between instances. As a plain class it compares by reference, so two
    /// behaviours with the same flag remain separate dictionary keys.
    /// </summary>
    private sealed class Behavior(bool absolute) : Orv.AbilityService.Abstractions.Effect.IAbilityBehavior
    {
        public Orv.BattlerFramework.InputModels.Enums.AbilityBehaviorType Type => default;
        public bool IsAbsolute => absolute;
        public bool IsScalable => true;
        public float BaseScalableValue => 0;
        public float ScaleValue => 0;
        public bool HasExtraBehavior => false;
        public Orv.BattlerFramework.InputModels.Enums.AbilityMultiplierType ExtraBehaviorType => default;
        public float ExtraBehaviorValue => 0;
        public bool HasDotBehavior => false;
        public int DotBehaviorCount => 0;
        public TimeSpan DotBehaviorInterval => TimeSpan.Zero;
        public bool HasRequirementBehavior => false;
        public Orv.RequirementSystem.Abstractions.IRequirements? Requirements => null;
        public Orv.BattlerFramework.InputModels.Behaviors.BehaviorModel? ToBattleModel(float overrideValue) => null;
    }

    private sealed class Level : IAbilityLevel
    {
        /// <summary>
        /// The expected texts come in the order the values were passed in, so the tests rely on
        /// this dictionary being enumerated in insertion order.
        /// </summary>
        private readonly Dictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> _values = new();

        public Level(params (bool Absolute, float Value)[] values)
        {
            foreach (var (absolute, value) in values) _values[new Behavior(absolute)] = value;
        }

        public IAbilityLevel? Next { get; set; }
        public IAbilityLevel? Previous { get; set; }
        /// <summary>
        /// Implemented explicitly because a C# class cannot declare a member with its own name.
        /// </summary>
        int IAbilityLevel.Level => 1;
        public Orv.RequirementSystem.Abstractions.IRequirements? Requirements => null;
        public Orv.Cost.Abstractions.ICost? Cost => null;
        public Orv.Reward.Abstractions.IRewards? Rewards => null;
        public IReadOnlyDictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> BehaviorValues => _values;
        public IReadOnlyDictionary<Orv.AbilityService.Abstractions.Effect.IAbilityBehavior, float> ScaledBehaviorValues => _values;
    }

    private sealed record Star(int Level, float SumValue) : IAbilityStarLevel
    {
        public IAbilityStarLevel? Next { get; set; }
        public IAbilityStarLevel? Previous { get; set; }
        public float SelfValue => SumValue;
        public Orv.Reward.Abstractions.IRewards? Rewards => null;
    }

    [Fact]
    public void Values_replace_the_marks_in_order_and_the_name_everywhere()
    {
        // A relative value is a fraction written as a percentage, 0.155 to 15.5%; an absolute one
        // is written as it stands.
        var values = SkillValueText.ForLevel(new Level((false, 0.155f), (true, 12f)), "en");
        Assert.Equal(["15.5%", "12"], values);
        // Each %value% mark takes the next text in the list and is wrapped in the colour tag,
        // while both %name% marks get the same name.
        var text = SkillValueText.FillDescription("%name% hits %value% then %value%, %name%!", "Bob", values);
        Assert.Equal("Bob hits <color=#6CD001>15.5%</color> then <color=#6CD001>12</color>, Bob!", text);
    }

    [Fact]
    public void A_level_without_values_reads_zero_percent_and_star_bonuses_keep_their_sign()
    {
        Assert.Equal(["0%"], SkillValueText.ForLevel(new Level(), "en"));
        Assert.Equal("+12.5%", SkillValueText.ForStarLevel(new Star(1, 0.125f), false, "en"));
        // The plus sign is a fixed prefix, not a sign format, so a negative bonus reads "+-3".
        Assert.Equal("+-3", SkillValueText.ForStarLevel(new Star(1, -3f), true, "en"));
    }

    [Theory]
    [InlineData("en", "15.5%", "2.25", "+12.5%")]
    [InlineData("ru", "15,5%", "2,25", "+12,5%")]
    public void The_skill_tooltip_writes_its_decimals_as_the_players_language_writes_them(string language, string relative, string absolute, string star)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The tooltip's own language decides, not the culture the game runs in.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(language == "ru" ? "en-US" : "ru-RU");
        // The culture belongs to the thread, so it is restored even when an assertion throws;
        // otherwise later tests on that thread would format numbers with it.
        try
        {
            Assert.Equal([relative, absolute], SkillValueText.ForLevel(new Level((false, 0.155f), (true, 2.25f)), language));
            Assert.Equal(star, SkillValueText.ForStarLevel(new Star(1, 0.125f), false, language));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}

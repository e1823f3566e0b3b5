/*
 * Checks the arithmetic and text building behind several widgets: scroll snapping, the off-screen
 * pointer, simulation results, gun arrows, the shake panel, the gym's level line and icons inside
 * text. Most cases call static functions with plain numbers and need no world. Those that need
 * components or the asset catalogue start a headless host, which is disposed when the test ends.
 * The icon tests compare texture keys, partly against what the top bar itself uses, so that text
 * and counters keep the same picture.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Pointers;
using Orv.Core.Runtime.UI.SnapableScrollView;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Windows;

public sealed class WidgetMathTests
{
    /// <summary>
    /// The content moves left as items advance, so the item is -x / step. The first two rows are
    /// 1.5 and 2.5, which both round to 2, and 0.5 rounds to 0. A step of zero must give item 0
    /// instead of a division result.
    /// </summary>
    [Theory]
    [InlineData(-480f, 320f, 2)]
    [InlineData(-800f, 320f, 2)]
    [InlineData(-160f, 320f, 0)]
    [InlineData(-1000f, 0f, 0)]
    public void The_current_item_rounds_halves_to_the_even_neighbour(float x, float step, int item) =>
        Assert.Equal(item, SnapToItem.NearestItem(x, step));

    [Fact]
    public void A_snap_accelerates_and_lands_exactly_on_the_item()
    {
        const float dt = 1f / 60f;
        // The speed returned by one step is passed into the next, and that is what makes the snap
        // accelerate. It grows by 1000 / 60 a step, so the moves are 16.667, 33.333 and 50, which
        // add up to the target of 100 on the third call.
        var (x, speed, snapped) = SnapToItem.SnapStep(0f, 100f, 0f, 1000f, 1f, dt);
        Assert.Equal(16.667f, x, 3);
        Assert.False(snapped);
        (x, speed, snapped) = SnapToItem.SnapStep(x, 100f, speed, 1000f, 1f, dt);
        Assert.Equal(50f, x, 3);
        Assert.False(snapped);
        (x, _, snapped) = SnapToItem.SnapStep(x, 100f, speed, 1000f, 1f, dt);
        Assert.Equal(100f, x);
        Assert.True(snapped);
    }

    /// <summary>
    /// Expected positions are measured from the centre of a 1080 by 1920 canvas, so the edges lie
    /// at 540 and 960. In the third row the offset is (1, 4040); scaling it by 960 / 4040 to reach
    /// the top edge gives x = 0.24.
    /// </summary>
    [Theory]
    [InlineData(2000f, 960f, 540f, 0f, 0f)]
    [InlineData(540f, 5000f, 0f, 960f, 90f)]
    [InlineData(541f, 5000f, 0.24f, 960f, 89.99f)]
    [InlineData(540f, -4000f, 0f, -960f, -90f)]
    public void The_arrow_leaves_the_canvas_where_the_ray_to_the_target_does(float px, float py, float ex, float ey, float degrees)
    {
        var c = new Vector2(540f, 960f);
        var p = new Vector2(px, py);
        var edge = Pointer.EdgePosition(p, c, 1080f, 1920f);
        Assert.Equal(ex, edge.X, 1);
        Assert.Equal(ey, edge.Y, 1);
        var d = Pointer.Direction(p, c);
        Assert.Equal(degrees, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, 1);
    }

    /// <summary>
    /// The offset has zero length here, and normalising it would give NaN, so both functions must
    /// answer with zero.
    /// </summary>
    [Fact]
    public void A_target_at_the_centre_gives_no_direction_and_stays_at_the_centre()
    {
        Assert.Equal(Vector2.Zero, Pointer.Direction(new Vector2(540f, 960f), new Vector2(540f, 960f)));
        Assert.Equal(Vector2.Zero, Pointer.EdgePosition(new Vector2(540f, 960f), new Vector2(540f, 960f), 1080f, 1920f));
    }

    [Fact]
    public void A_target_behind_the_camera_is_mirrored_before_the_on_screen_test()
    {
        // A negative depth flips the signs of all three coordinates. The point (-500, -400) would
        // count as off the screen, but mirrored to (500, 400) it falls inside 1080 by 1920.
        var (p, onScreen) = Pointer.Classify(new Vector3(-500f, -400f, -3f), 1080f, 1920f);
        Assert.Equal(new Vector3(500f, 400f, 3f), p);
        Assert.True(onScreen);
        Assert.False(Pointer.Classify(new Vector3(2000f, 400f, 3f), 1080f, 1920f).OnScreen);
    }

    /// <summary>
    /// The rows cover rounding (2 of 3 is 66.67), no finished runs, where the rate must read 0 and
    /// not fail on the division, and a rate written without a trailing zero (1 of 8 is 12.5).
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0, 1, "Total:3 | Win:2 | Lose:0 | TimeIsUp:1\nWinRate:66.67%")]
    [InlineData(0, 0, 0, 0, "Total:0 | Win:0 | Lose:0 | TimeIsUp:0\nWinRate:0%")]
    [InlineData(8, 1, 7, 0, "Total:8 | Win:1 | Lose:7 | TimeIsUp:0\nWinRate:12.5%")]
    public void The_simulation_results_read_totals_and_a_two_decimal_win_rate(int total, int wins, int losses, int timeUps, string text) =>
        Assert.Equal(text, BattleTestMissionItem.ResultsText(total, wins, losses, timeUps));

    [Fact]
    public void Finished_simulations_count_by_state_and_a_wipe_goes_back_to_the_power()
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new Orv.Engine.HeadlessHost()));
        var o = host.World.CreateObject("Row");
        var label = o.CreateChild("Simulate").AddComponent<Label>();
        var row = o.AddComponent<BattleTestMissionItem>();
        row.SimulateLabel = label;
        // None and Running are not finished results and must be left out, so five calls give a
        // total of 3.
        foreach (var state in new[] { BattleState.HostWin, BattleState.TimeIsUp, BattleState.HostWin, BattleState.None, BattleState.Running })
            row.SaveFinishResults(state);
        Assert.Equal("Total:3 | Win:2 | Lose:0 | TimeIsUp:1\nWinRate:66.67%", label.Text);
        row.Wipe();
        Assert.Equal("SIMULATE (Power: 0)", label.Text);
    }

    /// <summary>
    /// Ids are taken to run from 1 to count without gaps: after 6 of 6 comes 1, and before 1 comes
    /// 6. Stepping over missing ids is covered by the shop window's own test.
    /// </summary>
    [Theory]
    [InlineData(6L, 6, 1L, 5L)]
    [InlineData(1L, 6, 2L, 6L)]
    [InlineData(3L, 6, 4L, 2L)]
    public void The_gun_arrows_wrap_around_the_table(long id, int count, long next, long previous)
    {
        Assert.Equal(next, WeaponsWindow.NextId(id, count));
        Assert.Equal(previous, WeaponsWindow.PreviousId(id, count));
    }

    [Fact]
    public void Shake_fields_that_are_no_numbers_raise_nothing_and_a_negative_duration_is_sent_as_zero()
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new Orv.Engine.HeadlessHost()));
        var panel = host.World.CreateObject("Panel").AddComponent<CameraShakingSetterPanel>();
        var sent = new List<(string, float, Vector3)>();
        panel.OnShakeSet += (t, d, v) => sent.Add((t, d, v));
        panel.SetList(["soft", "hard"], "hard");
        // The negative duration is raised to zero when sent, while the negative Z of the shake
        // vector goes through unchanged.
        panel.SetValues(-2f, new Vector3(1.5f, 0f, -1f));
        Assert.True(panel.Press());
        Assert.Equal(("hard", 0f, new Vector3(1.5f, 0f, -1f)), sent.Single());
        // A decimal comma does not parse as a number here, so the press reports false and the list
        // still holds the one earlier event.
        panel.XValue = "1,5";
        Assert.False(panel.Press());
        Assert.Single(sent);
    }

    /// <summary>
    /// Below the top the line shows the level plus one after the arrow; at the top MAX takes that
    /// place and the arrow goes.
    /// </summary>
    [Theory]
    [InlineData(4, false, "Level 4 <size=58><sprite=\"GreenArrow_Spaced\" index=0><style=Style 3 Oswald> Level 5</style></size>")]
    [InlineData(10, true, "Level 10 <size=58><style=Style 3 Oswald>MAX</style></size>")]
    public void The_gym_level_line(int level, bool max, string text) => Assert.Equal(text, StatsWindow.LevelLine(level, max));
}

public sealed class InlineIconsTests
{
    [Fact]
    public void Named_icons_come_from_the_inline_folder_and_paths_are_left_to_the_texture_lookup()
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new Orv.Engine.HeadlessHost()));
        var icons = new Orv.Content.GameUi.Windows.InlineIcons(host.World.Catalogue);
        // An icon asked for by name, with an empty asset, maps to a file of that name in the
        // inline folder. The refusals below cover a full path given as the asset, a name with no
        // file, and a name that steps out of the folder.
        Assert.True(icons.TryResolve(string.Empty, 0, "GreenArrow", out var arrow));
        Assert.Equal("ui/icons/inline/GreenArrow.png", arrow.TextureKey);
        Assert.False(icons.TryResolve("ui/icons/coin.png", 0, null, out _));
        Assert.False(icons.TryResolve(string.Empty, 0, "no_such_icon", out _));
        Assert.False(icons.TryResolve(string.Empty, 0, "../secret", out _));
    }

    [Fact]
    public void A_steel_price_in_text_draws_the_hud_counters_steel_icon()
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new Orv.Engine.HeadlessHost()));
        var icons = new Orv.Content.GameUi.Windows.InlineIcons(host.World.Catalogue);
        // A price's "<sprite=\"steel\">", the gun van's upgrade price among them.
        Assert.True(icons.TryResolve(string.Empty, 0, "steel", out var steel));
        // The expected key comes from the top bar's own lookup, so changing the steel icon in one
        // place alone fails here.
        Assert.Equal(Orv.Content.GameUi.Hud.HudArt.Icon("steel").TextureKey, steel.TextureKey);
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("bricks")]
    [InlineData("steel")]
    [InlineData("gems")]
    public void A_currency_in_text_is_drawn_with_the_very_icon_of_its_top_bar_counter(string label)
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new Orv.Engine.HeadlessHost()));
        // The top bar as the turf map builds it, looked at out of play (nothing of it is woken).
        (string Texture, Color Tint)? counter = null;
        // Asking the template for its component types runs the build callback, which fills counter
        // as a side effect. It has to happen before the assertions below, which read counter's
        // value.
        new Orv.Engine.Template("Hud", root =>
        {
            var hud = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.Build(root);
            // Single makes the test fail if the top bar has no counter for this currency, or more
            // than one.
            var chip = hud.TopHUDPanel!.HudPanels!.Single(p => p.IdItem == label).SceneObject;
            var image = chip.Transform.Children.Single(c => c.SceneObject.Name == "Icon").SceneObject.GetComponent<Image>()!;
            counter = (image.Sprite!.TextureKey, image.Color);
        }).ComponentTypes(host.World);

        var icons = new Orv.Content.GameUi.Windows.InlineIcons(host.World.Catalogue);
        // As a price writes it: "<sprite=\"cash\" index=0> 900".
        Assert.True(icons.TryResolve(label, 0, null, out var inline));
        Assert.Equal(counter!.Value.Texture, inline.TextureKey);
        // The same picture in the same colour: the counter's icon is drawn untinted, as a sprite in text is.
        Assert.Equal(Color.White, counter.Value.Tint);
    }
}

/*
 * Presses and measures the turf map's HUD through a synthetic pointer, with window sizes set on
 * the UI by the tests themselves. The constructor brings a game to the map, with the pointer
 * connected to the host and to the bot player, and closes whatever windows are open, so each test
 * begins with a bare HUD. Frames, Press and PressAndOpen advance the game while waiting, and Span
 * measures how much of the screen's height a group of rectangles covers. The tests cover button
 * positions and presses, the heading of a feature window, the ways into the bank and the gacha,
 * and the builders' counter.
 */
using System.Globalization;
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>The turf map's HUD as a new player finds it, pressed where it shows, at the window sizes the game supports.</summary>
public sealed class TurfHudRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the rig, pointer and player are
    /// not shared between tests.
    /// </summary>
    private readonly GameRig _rig = new();
    private readonly SyntheticInputDevice _pointer = new();
    private readonly BotPlayer _player;

    public TurfHudRoadTests()
    {
        // The pointer joins the host's devices before the game starts, and the same object is
        // handed to the bot player, so what the player does reaches the game as input.
        _rig.Host.Devices.Add(_pointer);
        _rig.Start();
        _rig.PumpToMap();
        _player = new BotPlayer(_rig.World, _pointer);
        CloseWindows();
    }

    public void Dispose() => _rig.Dispose();

    private IWindowManager Windows => _rig.Service<IWindowManager>();

    /// <summary>
    /// The controller is searched for at each use instead of being kept in a field.
    /// </summary>
    private TurfsMapHUDController Hud => _rig.World.FindObjectOfType<TurfsMapHUDController>()!;

    /// <summary>Closes what the map opened over the HUD (the new player's offer) and lets the screen settle.</summary>
    private void CloseWindows()
    {
        _rig.OnMain(() =>
        {
            // The loop runs over a copy, because hiding a window may change the manager's own
            // collection.
            foreach (var window in Windows.OpenedWindows.ToList()) window.Hide();
        });
        Frames(30);
        Assert.True(Windows.IsAllClosed);
    }

    private void Frames(int count)
    {
        var frames = 0;
        // The predicate is true on call count + 1, so Frames(3) ends on the fourth call; the limit
        // of count + 10 leaves it room to get there.
        _rig.PumpAtMost(() => ++frames > count, count + 10);
    }

    private void Press(Vector2 point)
    {
        // ClickAt yields the click as a sequence of steps. Each call of the predicate advances it
        // by one, so the game runs between the steps, and the pump ends when no step is left.
        var click = _player.ClickAt(point).GetEnumerator();
        _rig.PumpAtMost(() => !click.MoveNext(), 600);
    }

    private void PressAndOpen(Component element, string windowKey)
    {
        var centre = _player.CentreOf(element);
        Assert.NotNull(centre);
        Press(centre.Value);
        // The window may take some frames to open after the click, so the wait is separate from
        // the press.
        _rig.PumpAtMost(() => Windows.IsWindowOpened(windowKey), 600);
    }

    [Fact]
    public void Every_HUD_button_lies_inside_the_screen_and_takes_a_press_at_its_middle_at_every_window_size()
    {
        var items = Hud.TurfsHUDItems!.ParentItems!;
        var corners = new Vector3[4];
        foreach (var (width, height) in new[] { (800, 450), (1280, 720), (2560, 1440) })
        {
            _player.Ui.SetScreenSize(width, height);
            Frames(3);
            // Buttons under ParentItems are left out of the checks; those that remain belong to
            // the HUD itself.
            var buttons = Hud.GetComponentsInChildren<Button>()
                .Where(b => !b.Transform.IsChildOf(items))
                .ToList();
            // These two checks make sure the list holds the buttons that matter. An empty list
            // would let the loop below pass without testing anything.
            Assert.Contains(buttons, b => b.SceneObject.Name == "HeroesButton");
            Assert.Contains(buttons, b => b.GetComponent<TurfMapBankButton>() != null);
            foreach (var button in buttons)
            {
                var where = string.Create(CultureInfo.InvariantCulture, $"{button.SceneObject.Name} at {width}x{height}");
                button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
                foreach (var corner in corners)
                {
                    // Half a pixel of tolerance on either side absorbs rounding: at width 800 a
                    // corner may lie between -0.5 and 800.5.
                    Assert.True(corner.X is >= -0.5f && corner.X <= width + 0.5f, where + " reaches past a side: " + corner);
                    Assert.True(corner.Y is >= -0.5f && corner.Y <= height + 0.5f, where + " reaches past the top or bottom: " + corner);
                }
                var centre = _player.CentreOf(button);
                // Having a centre is not enough: the player must also reach this very button
                // there, so a button covered by another element fails.
                Assert.True(centre is { } c && _player.Reaches(c, button), where + " does not take a press at its middle");
            }
        }
    }

    [Fact]
    public void The_unlocked_feature_s_heading_lies_below_the_top_panel_at_every_window_size()
    {
        _rig.OnMain(() => _ = Windows.ShowAsync<Orv.Core.Runtime.UI.Windows.UnlockGameFeatureWindow>(w => w.SetFeature(Orv.Ui.GameWindows.GameFeatureType.Guns, null)));
        _rig.PumpAtMost(() => Windows.IsWindowOpened(WindowKeys.UnlockGameFeature), 600);
        // The extra frames give the window time to settle before its heading is measured.
        Frames(120);
        var window = _rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Windows.UnlockGameFeatureWindow>()!;
        var badge = Hud.TopHUDPanel!.TopBar!.Transform.Children.Single(c => c.SceneObject.Name == "Player");
        // Besides three 16:9 sizes the list has a 4:3 and a wider one, where the layout has
        // different room to place the heading.
        foreach (var (width, height) in new[] { (800, 450), (1280, 720), (2560, 1440), (1024, 768), (2560, 1080) })
        {
            _player.Ui.SetScreenSize(width, height);
            Frames(3);
            // The badge is measured together with its descendants, since a child may reach beyond
            // its parent's rectangle.
            var panel = Span(badge.SceneObject.GetComponentsInChildren<RectTransform>());
            var heading = Span([window.FeatureText!.SceneObject.GetComponent<RectTransform>()!]);
            var where = string.Create(CultureInfo.InvariantCulture, $"at {width}x{height}: heading {heading}, top panel {panel}");
            // The two spans may touch but not overlap: a panel from 640 to 700 and a heading from
            // 600 to 640 pass, while a heading up to 650 fails.
            Assert.True(heading.Min >= panel.Max || heading.Max <= panel.Min, where);
            Assert.True(heading.Min >= -0.5f && heading.Max <= height + 0.5f, where);
        }
    }

    /// <summary>The vertical screen span the rectangles cover together.</summary>
    private static (float Min, float Max) Span(IEnumerable<RectTransform> rects)
    {
        var corners = new Vector3[4];
        // The start values are reversed so that the first corner replaces both. With no rectangles
        // they are returned as they are, with Min above Max.
        var (min, max) = (float.MaxValue, float.MinValue);
        foreach (var rect in rects)
        {
            rect.GetWorldCorners(corners);
            foreach (var corner in corners) (min, max) = (MathF.Min(min, corner.Y), MathF.Max(max, corner.Y));
        }
        return (min, max);
    }

    [Fact]
    public void The_gem_plus_opens_the_bank_and_the_gacha_building_s_badge_opens_the_gacha()
    {
        var bank = _rig.World.FindObjectOfType<TurfMapBankButton>()!;
        Assert.True(bank.IsShown);
        // The press goes to the middle of the plus itself, not to the middle of the bank button
        // around it.
        PressAndOpen(bank.Transform.Children.Single(c => c.SceneObject.Name == "Plus").SceneObject.GetComponent<RectTransform>()!, WindowKeys.BankWindow);
        CloseWindows();

        // The gacha's building is not taken yet, and its label's badge leads to the gacha all the same.
        var label = _rig.World.FindObjectsOfType<BuildingUIItem>().Single(l => l.Id == 5 && l.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, label.Building!.Level);
        var badges = _rig.World.FindObjectsOfType<BuildingUIItem>()
            .Where(l => l.GachaNotification?.Indicator.ActiveInHierarchy == true)
            .Select(l => l.Id);
        // Building 5 has to be the one label whose gacha indicator is active, so a badge on
        // another building fails as well.
        Assert.Equal([5], badges);
        PressAndOpen(label.BtnGachaNotification!, WindowKeys.GachaMainWindow);
    }

    [Fact]
    public void The_builders_pill_counts_free_over_all_builders_and_offers_a_second_only_until_the_hideout_s_second_level_gives_one()
    {
        var offer = _rig.World.FindObjectOfType<Orv.Offers.Runtime.UI.HUD.SecondBuilderOfferBubbleVisibility>(true)!;
        var pill = offer.SceneObject;
        var plus = offer.Bubble!;
        var count = pill.GetComponent<Orv.Ui.Runtime.BuildersHudPanel>()!.CountTxt!;
        var buildings = (Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager)_rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>();
        Assert.True(pill.ActiveInHierarchy);
        Assert.True(plus.ActiveInHierarchy);
        Assert.Equal(1, buildings.Model.BuildersQueuesLimit());
        // The number of free builders is worked out from the queue, so the test holds whether or
        // not a building is under construction: with an empty queue the pill reads 1/1, with one
        // building queued 0/1.
        var free = 1 - buildings.Model.BuildingsInQueue.Count;
        Assert.Equal($"<b>{free}/1</b>", count.Text);

        // Reaching the hideout's second level grants the permanent builder bonus: the pill's offer is met, so its plus
        // goes, and the pill counts the new builder.
        Assert.True(buildings.Model.TryGetBuildingContextById(1, out var hideout));
        var reward = Assert.Single(hideout!.LevelDescriptions[2].Reward, r => r.Type == "bonus");
        var bonuses = _rig.Service<Com.Morvale.Tessel.Strategic.Bonuses.IBonusesManager>();
        // The bonus is checked to be a permanent one for the queue limit before it is granted, so
        // that the second builder can be put down to the hideout's reward.
        Assert.True(bonuses.Lib.TryGetBonusDescriptionById(reward.Id, out var bonus) && bonus is { BonusType: "buildingQueueLimit", IsPermanent: true });
        // The bonus is added directly, without upgrading the hideout, so the queue is not touched
        // and the free count should grow by exactly one.
        _rig.OnMain(() => bonuses.Service.AddBonus(reward.Id));
        Frames(5);

        Assert.Equal(2, buildings.Model.BuildersQueuesLimit());
        Assert.True(pill.ActiveInHierarchy);
        // The pill and its plus are separate objects: the offer disappears while the counter
        // stays, reading for example 2/2 after 1/1.
        Assert.False(plus.ActiveInHierarchy);
        Assert.Equal($"<b>{free + 1}/2</b>", count.Text);
        Assert.True(Hud.SceneObject.ActiveInHierarchy);
    }
}

/*
 * Checks the labels, badges and plates that float over buildings and map objects, using a HudRig
 * and hand-set doubles in place of the game's systems. Most building tests go through Label, which
 * registers a BuildingDouble, injects the layer, and creates and initializes a label for it. They
 * then change the double, raise a signal or call RuntimeUpdate, and read the label's objects.
 * Setting a property on the double notifies nobody, so the update or signal that follows is part
 * of each check. Layout tests swap in the game's own templates and compare world-space boxes; a
 * second class covers the outpost's resident places badge.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.GameUi.Tests.Hud;

public sealed class BuildingLabelTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so the rig and the dispatcher start fresh
    /// and Dispose ends them with that case.
    /// </summary>
    private readonly HudRig _rig = new();
    private readonly RequirementDispatcherDouble _dispatcher = new();

    /// <summary>
    /// Bound before a test calls Inject, so labels register their requirement listeners with this
    /// dispatcher and tests can count them or fire them through Check.
    /// </summary>
    public BuildingLabelTests() => _rig.Host.World.Container.BindInstance<Orv.RequirementSystem.Abstractions.IRequirementDispatcher>(_dispatcher);

    public void Dispose() => _rig.Dispose();

    /// <summary>The rig's gacha badge is a plain badge the tests bind themselves.</summary>
    private static HudBadge Gacha(BuildingUIItem label) => (HudBadge)label.GachaNotification!;
    private static HudBadge Resident(BuildingUIItem label) => (HudBadge)label.ResidentNotification!;

    /// <summary>
    /// The building must be in Sources before the label is created, because the lookup goes by id.
    /// Calling this again after RemoveItem gives back the pooled label, which is how the reuse
    /// tests get the same instance for a second building. Initialize runs here on top of creation,
    /// so the checks made through this helper also hold for a repeated Initialize.
    /// </summary>
    private BuildingUIItem Label(BuildingDouble building)
    {
        _rig.Sources.Buildings[building.BuildingId] = building;
        _rig.Inject();
        var label = _rig.Layer.CreateTurfUIItemById(building.BuildingId)!;
        label.Initialize(building.BuildingId);
        return label;
    }

    /// <summary>
    /// Hours are the total and do not roll over into days: 93600 / 3600 = 26. Fractions are cut,
    /// not rounded, so 59.9 seconds reads 59, and a negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(3723, "01:02:03")]
    [InlineData(93600, "26:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59.9, "00:00:59")]
    [InlineData(-5, "00:00:00")]
    public void Time_texts_count_whole_hours_past_a_day(double seconds, string text) =>
        Assert.Equal(text, HudTime.Format(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// A zero whole gives 0 instead of dividing, NaN and negative shares give 0, and 5 of 4 is
    /// capped at 1, so the result can go straight into a fill amount.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.0, 0f)]
    [InlineData(3.0, 4.0, 0.75f)]
    [InlineData(5.0, 4.0, 1f)]
    [InlineData(double.NaN, 4.0, 0f)]
    [InlineData(-1.0, 4.0, 0f)]
    public void Shares_are_guarded_against_an_empty_whole(double part, double whole, float share) =>
        Assert.Equal(share, HudFraction.Of(part, whole));

    [Fact]
    public void A_construction_past_a_day_shows_its_total_hours_and_the_text_is_rebuilt_only_when_the_second_changes()
    {
        // The progress is NaN on purpose: the bar must show an empty fill, not pass NaN on to the
        // layout.
        var building = new BuildingDouble { ConstructionState = 1, ConstructionRemaining = TimeSpan.FromSeconds(360000.7), ConstructionProgress = float.NaN };
        var label = Label(building);
        Assert.True(label.UpgradingPanel!.ActiveSelf);
        label.RuntimeUpdate(new Vector3(100f, 200f, 5f));
        Assert.Equal("100:00:00", label.TimeText);
        Assert.Equal(0f, label.ProgressBarUpgrade!.FillAmount);
        var shown = label.TxtOnProgressBarUpgrade!.Text;
        // 360000.7 and 360000.2 share the whole second 360000, so the label has to keep the very
        // same string object. Assert.Same compares references, and an equal but newly built text
        // would fail.
        building.ConstructionRemaining = TimeSpan.FromSeconds(360000.2);
        label.RuntimeUpdate(new Vector3(100f, 200f, 5f));
        Assert.Same(shown, label.TxtOnProgressBarUpgrade.Text);
        building.ConstructionRemaining = TimeSpan.FromSeconds(3723);
        building.ConstructionProgress = 0.25f;
        label.RuntimeUpdate(new Vector3(100f, 200f, 5f));
        Assert.Equal("01:02:03", label.TimeText);
        Assert.Equal(0.25f, label.ProgressBarUpgrade.FillAmount);
        // The incoming point counts y down from the top of a 720-high screen and the label's
        // position counts it up, so 200 becomes 520. The depth of 5 is dropped to 0.
        Assert.Equal(new Vector3(100f, 720f - 200f, 0f), label.Transform.Position);
    }

    /// <summary>
    /// A y of 760 maps to 720 - 760 = -40, under the bottom edge, and 1278 leaves two units to the
    /// right edge. In both cases the plate has to shift until its four corners lie inside 1280 by
    /// 720, with 0.01 allowed for float error.
    /// </summary>
    [Theory]
    // The newcomer's round plate whose point is just under the bottom edge, one at the right edge, and one well inside.
    [InlineData(640f, 760f)]
    [InlineData(1278f, 300f)]
    [InlineData(640f, 360f)]
    public void A_round_plate_near_an_edge_rests_against_it_whole(float x, float y)
    {
        // The template has to be in place before the layer creates the plate, since the plate is
        // made from it.
        _rig.Layer.PrefabResidentMapObjectItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.ResidentPlate();
        _rig.Inject();
        var plate = _rig.Layer.CreateResidentMapUIItemById(2)!;
        plate.RuntimeUpdate(new Vector3(x, y, 5f));
        Span<Vector3> corners = stackalloc Vector3[4];
        plate.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            Assert.InRange(c.X, -0.01f, 1280.01f);
            Assert.InRange(c.Y, -0.01f, 720.01f);
        }
        // Away from the edges it sits exactly at its point.
        if (x == 640f && y == 360f) Assert.Equal(new Vector3(640f, 360f, 0f), plate.Transform.Position);
    }

    /// <summary>
    /// A y of -150 maps to 870, which is 150 above the top edge, and 1500 is 220 past the right
    /// one. Resting such plates against the edge would crowd the screen's border with marks for
    /// things far away, so the position must be exactly the mapped point.
    /// </summary>
    [Theory]
    // Points farther past an edge than the plate is big: the plate stays at its point, off the screen.
    [InlineData(640f, -150f)]
    [InlineData(1500f, 300f)]
    public void A_round_plate_of_something_well_off_the_screen_is_not_pulled_onto_it(float x, float y)
    {
        _rig.Layer.PrefabResidentMapObjectItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.ResidentPlate();
        _rig.Inject();
        var plate = _rig.Layer.CreateResidentMapUIItemById(2)!;

        plate.RuntimeUpdate(new Vector3(x, y, 5f));

        Assert.Equal(new Vector3(x, 720f - y, 0f), plate.Transform.Position);
    }

    [Fact]
    public void Per_frame_updates_within_one_second_allocate_nothing()
    {
        // The loop takes off 100 times 8 ms, or 0.8 s, so the time runs from 500.9 down to 500.1
        // and stays within second 500, which reads 00:08:20. A larger step or more rounds would
        // cross a second, and the text would rightly be rebuilt.
        var building = new BuildingDouble { ConstructionState = 1, ConstructionRemaining = TimeSpan.FromSeconds(500.9), ConstructionProgress = 0.1f };
        var label = Label(building);
        // The first update builds the text and does any one-time work, so it must come before the
        // allocation count is read.
        label.RuntimeUpdate(new Vector3(10f, 10f, 1f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            building.ConstructionRemaining -= TimeSpan.FromMilliseconds(8);
            building.ConstructionProgress += 0.001f;
            // Position and progress change on each pass, so the zero covers moving the label and
            // filling the bar, not just an update with nothing to do.
            label.RuntimeUpdate(new Vector3(10f + i, 10f, 1f));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:08:20", label.TimeText);
    }

    /// <summary>
    /// The rows put Resident above Gacha, Gacha above Weapon, and Resident above Stat and Weapon
    /// together. The names are those of the badges' scene objects, which the test matches to decide
    /// which ones to bind.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Resident", "Gacha" }, "Resident")]
    [InlineData(new[] { "Gacha", "Weapon" }, "Gacha")]
    [InlineData(new[] { "Weapon" }, "Weapon")]
    [InlineData(new[] { "Stat", "Weapon", "Resident" }, "Resident")]
    public void At_most_one_badge_shows_the_highest_priority_first(string[] active, string shown)
    {
        var label = Label(new BuildingDouble());
        var badges = new[] { Resident(label), Gacha(label), label.UpgradeStatNotification!, label.UpgradeWeaponIndicator! };
        foreach (var badge in badges)
            if (active.Contains(badge.SceneObject.Name)) badge.Bind(() => true);
        // Comparing the whole list of visible names with a single entry fails both when the wrong
        // badge shows and when a second one shows beside it.
        Assert.Equal([shown], badges.Where(b => b.SceneObject.ActiveSelf).Select(b => b.SceneObject.Name));
    }

    /// <summary>
    /// The badge is read again when the building dispatches its update, not when the property is
    /// set. After RemoveItem the label must have dropped its subscription: free places return and
    /// the building updates, yet the badge of the pooled label stays hidden.
    /// </summary>
    [Fact]
    public void The_resident_badge_follows_the_free_places_at_each_building_update_and_is_let_go_on_reclaim()
    {
        var building = new BuildingDouble { ResidentSlotsFree = true };
        var label = Label(building);
        Assert.True(Resident(label).SceneObject.ActiveSelf);
        building.ResidentSlotsFree = false;
        building.Update();
        Assert.False(Resident(label).SceneObject.ActiveSelf);
        _rig.Layer.RemoveItem(label);
        building.ResidentSlotsFree = true;
        building.Update();
        Assert.False(Resident(label).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The ranking hides a lower badge but does not bring it back when the higher one goes off.
    /// Gacha's condition is true throughout, and still it reappears only after its own Refresh.
    /// </summary>
    [Fact]
    public void A_badge_hidden_by_the_ranking_stays_hidden_until_it_raises_its_own_change()
    {
        var label = Label(new BuildingDouble());
        var gachaOn = true;
        Gacha(label).Bind(() => gachaOn);
        Resident(label).Bind(() => true);
        Assert.False(Gacha(label).SceneObject.ActiveSelf);
        Resident(label).Bind(() => false);
        Assert.False(Gacha(label).SceneObject.ActiveSelf);
        Gacha(label).Refresh();
        Assert.True(Gacha(label).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first row shows the mark; each later row changes one thing from it: the level reaches
    /// the maximum, the state is 3 instead of 2, or the cost is not held. Requirements hold in each
    /// row, so no listener may be left waiting for them.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 5, true, true, true)]
    [InlineData(2, 5, 5, true, true, false)]
    [InlineData(3, 1, 5, true, true, false)]
    [InlineData(2, 1, 5, false, true, false)]
    public void The_upgrade_mark_needs_a_built_building_below_the_top_level_with_the_cost_held(int state, int level, int max,
        bool affordable, bool requirements, bool shown)
    {
        var label = Label(new BuildingDouble { ConstructionState = state, Level = level, MaxLevel = max, CanAffordUpgrade = affordable, NextLevelRequirementsHold = requirements });
        Assert.Equal(shown, label.MentionUpgrade!.ActiveSelf);
        Assert.False(label.HasRequirementListener);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_upgrade_mark_follows_the_inventory_on_a_new_and_a_reused_label_and_is_let_go_on_reclaim(bool reused)
    {
        var inventory = new Orv.Tests.Shared.InventoryDouble();
        var cash = inventory.Add("soft", 1, 0);
        // Handed to the rig before Label runs the injection, so that the label listens to this
        // inventory.
        _rig.Use<Orv.Inventory.Abstractions.IInventory>(inventory);
        var building = new BuildingDouble { ConstructionState = 2, Level = 1, MaxLevel = 5 };
        var label = Label(building);
        if (reused)
        {
            _rig.Layer.RemoveItem(label);
            // Same proves the pool gave the label back, so what follows tests a subscription made
            // again after a reclaim.
            Assert.Same(label, Label(building));
        }
        Assert.False(label.MentionUpgrade!.ActiveSelf);
        building.CanAffordUpgrade = true;
        // CanAffordUpgrade is a plain property that raises nothing. It is the inventory change
        // that makes the label read it again.
        cash.AddAmount(100);
        Assert.True(label.MentionUpgrade.ActiveSelf);
        _rig.Layer.RemoveItem(label);
        building.CanAffordUpgrade = false;
        cash.RemoveAmount(100);
        // The mark is still on because nobody listens any more: a label that had kept its
        // inventory subscription would have read the false value and switched the mark off.
        Assert.True(label.MentionUpgrade.ActiveSelf);
    }

    /// <summary>
    /// Label and building.Update both evaluate the failing requirements, and one listener must
    /// remain, not one for each evaluation. When Check runs the callback with the requirements met,
    /// the label shows the mark and takes its listener out.
    /// </summary>
    [Fact]
    public void Failing_requirements_keep_one_listener_until_they_hold()
    {
        var building = new BuildingDouble { CanAffordUpgrade = true, NextLevelRequirementsHold = false };
        var label = Label(building);
        building.Update();
        Assert.False(label.MentionUpgrade!.ActiveSelf);
        Assert.Single(_dispatcher.Listeners);
        building.NextLevelRequirementsHold = true;
        _dispatcher.Check();
        Assert.True(label.MentionUpgrade.ActiveSelf);
        Assert.Empty(_dispatcher.Listeners);
    }

    /// <summary>
    /// Building 25 gets the call caption and the call image in place of the usual icon, even though
    /// it has missions. For other buildings the caption depends on whether there are missions:
    /// capture with them, build without.
    /// </summary>
    [Theory]
    [InlineData(25, 0, true, "UI_Call!")]
    [InlineData(7, 0, true, "UI_Capture!")]
    [InlineData(7, 0, false, "UI_Build!")]
    public void The_capture_mark_is_captioned_by_building_and_missions(int id, int level, bool missions, string caption)
    {
        var label = Label(new BuildingDouble { BuildingId = id, Level = level, ConstructionState = 0, HasMissions = missions, MissionsWon = true });
        Assert.Equal(caption, label.TxtOnCaptureMention!.Text);
        Assert.True(label.CaptureMention!.ActiveSelf);
        Assert.Equal(id == 25, label.CallImage!.ActiveSelf);
        Assert.Equal(id != 25, label.IconCaptureMention!.ActiveSelf);
    }

    /// <summary>
    /// The double records each call by name, so comparing the whole list also shows that one tap
    /// runs exactly one action and never both.
    /// </summary>
    [Theory]
    [InlineData(false, "start")]
    [InlineData(true, "instant")]
    public void The_capture_tap_starts_the_construction_or_builds_at_once(bool instant, string call)
    {
        var building = new BuildingDouble { Level = 0, ConstructionState = 0, CanConstructInstantly = instant };
        Label(building).BtnCaptureMention!.Press();
        Assert.Equal([call], building.Calls);
    }

    /// <summary>
    /// One label passes through ten buildings, going back to the pool after each but the last. A
    /// click handler left over from an earlier building would show as repeated calls on the tenth
    /// building's list.
    /// </summary>
    [Fact]
    public void A_label_reused_for_ten_buildings_runs_each_tap_once_and_a_tap_during_the_first_construction_does_nothing()
    {
        _rig.Inject();
        BuildingUIItem? label = null;
        BuildingDouble? last = null;
        for (var id = 1; id <= 10; id++)
        {
            last = new BuildingDouble { BuildingId = id, Level = 0, NextLevelRequirementsHold = true, MissionsWon = false, HasMissions = true };
            _rig.Sources.Buildings[id] = last;
            var next = _rig.Layer.CreateTurfUIItemById(id)!;
            // The first round has nothing to compare with; from the second on, the layer must hand
            // out the same instance.
            Assert.True(label == null || ReferenceEquals(label, next));
            label = next;
            if (id < 10) _rig.Layer.RemoveItem(label);
        }
        Assert.True(label!.MissionMention!.ActiveSelf);
        label.BtnMissionMention!.Press();
        Assert.Equal(["focus"], last!.Calls);
        // No update is raised after this change, so the tap has to read the construction state at
        // the moment it is pressed. The list then still holds only the earlier focus call.
        last.ConstructionState = 1;
        label.BtnMissionMention.Press();
        Assert.Single(last.Calls);
    }

    [Fact]
    public void The_gacha_badge_opens_the_gacha_window_only_once_the_ability_step_is_completed()
    {
        var label = Label(new BuildingDouble { BuildingId = 5 });
        // Adds a button only when the label has none. Initialize must run again afterwards so that
        // the new button gets its click handler.
        label.BtnGachaNotification ??= Gacha(label).SceneObject.AddComponent<Button>();
        label.Initialize(5);
        Gacha(label).Bind(() => true);
        label.BtnGachaNotification.Press();
        // The step is not in the tutorial double, which reports Unknown for it, so the tap opens
        // nothing although the badge is bound as active.
        Assert.Empty(_rig.Windows.Shown);
        _rig.Tutorial.Steps[TutorId.UpgradeAbility] = TutorialStatus.Completed;
        label.BtnGachaNotification.Press();
        Assert.Equal([WindowKeys.GachaMainWindow], _rig.Windows.Shown);
    }

    [Fact]
    public void The_gacha_building_s_badge_follows_refills_and_tickets_and_a_label_reused_elsewhere_does_not_keep_it()
    {
        // The rig's gacha sits in building 5 and offers a spin while the free spin or a ticket is
        // held. The test switches these two sources on and off in turn to see the badge follow
        // each of them.
        var (ticket, free, _) = _rig.UseGacha();
        _rig.Layer.PrefabItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.BuildingLabel();
        // The gacha's building has not been taken yet: its badge still leads to the gacha.
        var label = Label(new BuildingDouble { BuildingId = 5, Level = 0, ConstructionState = 0 });
        var badge = label.GachaNotification!.Indicator;
        Assert.False(badge.ActiveSelf);

        Assert.True(free.TryRefill(HudRig.Later));
        Assert.True(badge.ActiveSelf);
        // Using up the free spin while no ticket is held must hide the badge, which shows that it
        // follows decreases too.
        Assert.True(free.TryConsume(2));
        Assert.False(badge.ActiveSelf);
        ticket.AddAmount(5);
        Assert.True(badge.ActiveSelf);

        // Back in the pool and over another building, the label shows no gacha badge, whatever the tickets do.
        _rig.Layer.RemoveItem(label);
        // The tickets added above are still held here, so the badge is hidden because the building
        // differs, not because no spin is left.
        Assert.Same(label, Label(new BuildingDouble { BuildingId = 3 }));
        Assert.False(badge.ActiveSelf);
        ticket.AddAmount(1);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// Gives the axis-aligned box around the object's four world corners. Starting from the largest
    /// and smallest floats lets the first corner set both ends, and all boxes share world space, so
    /// objects under different parents can be compared.
    /// </summary>
    private static RectF Box(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>
    /// The box is measured in both rows, even where the mark is hidden, so the mark's place on the
    /// plate does not depend on whether the missions are won.
    /// </summary>
    [Theory]
    // A plot whose missions wait: the mark alone, in the plate's icon place. Won, it shows the plate's target again.
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void A_plot_shows_one_target_and_its_mission_mark_sits_on_the_plate_not_above_it(bool won, bool markShown, bool plateTarget)
    {
        _rig.Layer.PrefabItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.BuildingLabel();
        var building = new BuildingDouble { Level = 0, ConstructionState = 0, NextLevelRequirementsHold = true, HasMissions = true, MissionsWon = won };
        var label = Label(building);
        label.RuntimeUpdate(new Vector3(640f, 400f, 5f));
        Assert.Equal(markShown, label.MissionMention!.ActiveSelf);
        Assert.Equal(plateTarget, label.IconGun!.ActiveInHierarchy);
        var plate = Box(label.Transform.Find("Plate")!.SceneObject);
        var mark = Box(label.MissionMention);
        // The mark's centre is on the plate's middle line, at its left end.
        Assert.InRange(mark.Y + mark.Height / 2f, plate.Y + plate.Height / 2f - 1f, plate.Y + plate.Height / 2f + 1f);
        // The mark must straddle the plate's left edge, starting before it and ending after it.
        Assert.True(mark.X < plate.X && mark.X + mark.Width > plate.X);
    }

    /// <summary>
    /// The object's point is matched by the centre of the mark and not by the middle of the whole
    /// item, which the name on the right would pull sideways.
    /// </summary>
    [Fact]
    public void A_map_object_s_round_mark_stands_right_over_the_object_with_its_name_to_the_right()
    {
        var parent = _rig.Host.World.CreateObject("Parent");
        // The item is placed under a canvas of its own here because it is instantiated directly
        // and not through the rig's layer.
        parent.AddComponent<RectTransform>();
        parent.AddComponent<Canvas>();
        var item = _rig.Host.World.Instantiate(Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.MapObjectItem(named: true), parent.Transform)
            .GetComponent<NamePlateObjectUIItem>()!;
        item.RuntimeUpdate(new Vector3(640f, 360f, 5f));
        var mark = Box(item.Transform.Find("Mark")!.SceneObject);
        var name = Box(item.Transform.Find("Name")!.SceneObject);
        Assert.InRange(mark.X + mark.Width / 2f, 639f, 641f);
        Assert.True(name.X > mark.X + mark.Width / 2f);
    }

    /// <summary>
    /// Names of different lengths and scripts go through the same check, as the pill's width has to
    /// come from the measured text and not from a fixed size.
    /// </summary>
    [Theory]
    [InlineData("Bar")]
    [InlineData("Promoter Paulie")]
    [InlineData("Фургон Винни")]
    public void A_name_pill_takes_its_name_s_width_with_a_margin_at_both_ends_and_the_mark_stays_over_the_object(string text)
    {
        var parent = _rig.Host.World.CreateObject("Parent");
        parent.AddComponent<RectTransform>();
        parent.AddComponent<Canvas>();
        var item = _rig.Host.World.Instantiate(Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.MapObjectItem(named: true), parent.Transform)
            .GetComponent<NamePlateObjectUIItem>()!;
        item.NameTitle!.Text = text;
        // Runs after the text is set, since the width is taken from the current name, and before
        // the item is placed over its point.
        item.FitName();
        item.RuntimeUpdate(new Vector3(640f, 360f, 5f));
        var textWidth = item.NameTitle.GetPreferredSize().X;
        // Guards the checks below: if the text measured next to nothing, a pill made of margins
        // alone would pass them.
        Assert.True(textWidth > 10f);
        var pill = Box(item.Transform.Find("Name")!.SceneObject);
        var mark = Box(item.Transform.Find("Mark")!.SceneObject);
        var root = Box(item.SceneObject);
        // The pill is wider than its text by one margin at each end. The uneven tolerance leaves
        // up to 1.5 units for a width that comes out larger and only 0.5 for one that comes out
        // smaller.
        Assert.InRange(pill.Width - textWidth, 2f * PillFit.Margin - 0.5f, 2f * PillFit.Margin + 1.5f);
        // The root must end where the pill ends, so the item's own box grows with the name as
        // well.
        Assert.InRange(root.X + root.Width - (pill.X + pill.Width), -0.5f, 0.5f);
        Assert.InRange(mark.X + mark.Width / 2f, 639f, 641f);
    }

    [Fact]
    public void A_building_plate_grows_with_its_name_and_keeps_a_margin_after_it()
    {
        _rig.Layer.PrefabItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.BuildingLabel();
        var widths = new List<float>();
        // The first label is not returned to the pool, so the two names are laid out on separate
        // labels, one per building id.
        foreach (var (id, name) in new[] { (3, "Bar"), (4, "A Resident House Down The Road") })
        {
            var label = Label(new BuildingDouble { BuildingId = id, Name = name });
            label.RuntimeUpdate(new Vector3(640f, 360f, 5f));
            var plate = Box(label.Transform.Find("Plate")!.SceneObject);
            var text = label.NameTitle!;
            // The name's start is its anchored offset added to the plate's left edge.
            var nameStart = plate.X + text.RectTransform.AnchoredPosition.X;
            Assert.Equal(name, text.Text);
            // The name ends a margin short of the plate's right end (a short name keeps the narrowest plate).
            if (plate.Width > BuildingUIItem.MinPlateWidth + 0.5f) Assert.InRange(plate.X + plate.Width - (nameStart + text.GetPreferredSize().X), PillFit.Margin - 0.5f, PillFit.Margin + 1.5f);
            widths.Add(plate.Width);
        }
        // The short name must give exactly the minimum width. This also covers the case that the
        // margin check above passes over.
        Assert.Equal(BuildingUIItem.MinPlateWidth, widths[0]);
        Assert.True(widths[1] > 300f);
    }

    /// <summary>
    /// Id 99 is not among the sources, so the lookup fails and the label has no building. Updates
    /// must still run without throwing and leave the time text empty.
    /// </summary>
    [Fact]
    public void A_building_without_a_model_keeps_the_template_look()
    {
        _rig.Inject();
        var label = _rig.Layer.CreateTurfUIItemById(99)!;
        Assert.Null(label.Building);
        label.RuntimeUpdate(new Vector3(1f, 2f, 3f));
        Assert.Equal(string.Empty, label.TimeText);
    }
}

/// <summary>
/// Covers the badge through which the outpost reports free resident places: first that the label
/// passes on its building and its release, using a recording badge, then that the game's template
/// carries the real indicator.
/// </summary>
public sealed class ResidentPlacesBadgeTests : IDisposable
{
    private readonly HudRig _rig = new();

    public ResidentPlacesBadgeTests() =>
        _rig.Host.World.Container.BindInstance<Orv.RequirementSystem.Abstractions.IRequirementDispatcher>(new RequirementDispatcherDouble());

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Records the ids it is initialized with and counts UnSubscribe calls as releases. Raising
    /// StateChanged from Initialize lets the label react as it would to a badge that has just read
    /// its building.
    /// </summary>
    private sealed class PlacesBadge : Component, Orv.Utils.Runtime.INotificationIndicator, Orv.Outpost.Abstractions.IResidentPlacesBadge
    {
        public List<int> Initialized { get; } = new();
        public int Released { get; private set; }
        public event Action? StateChanged;
        public SceneObject Indicator => SceneObject;
        public void Initialize(int buildingId)
        {
            Initialized.Add(buildingId);
            StateChanged?.Invoke();
        }
        public void Subscribe() { }
        public void UnSubscribe() => Released++;
        public bool IsActiveCondition() => SceneObject.ActiveSelf;
    }

    [Fact]
    public void The_label_hands_the_outpost_s_badge_its_building_and_releases_it_with_the_label()
    {
        _rig.Sources.Buildings[7] = new BuildingDouble { BuildingId = 7 };
        _rig.Sources.Buildings[8] = new BuildingDouble { BuildingId = 8 };
        _rig.Inject();
        var label = _rig.Layer.CreateTurfUIItemById(7)!;
        var badge = HudRig.Child(label.SceneObject, "Places").AddComponent<PlacesBadge>();
        // Attached after the label was created, so only the explicit Initialize calls below reach
        // the badge and the recorded list starts at 7.
        label.ResidentNotification = badge;
        label.Initialize(7);
        Assert.Equal([7], badge.Initialized);
        label.OnReclaim();
        Assert.Equal(1, badge.Released);
        // A reclaimed label can serve another building: the badge gets the new id after exactly
        // one release.
        label.Initialize(8);
        Assert.Equal([7, 8], badge.Initialized);
    }

    [Fact]
    public void The_game_s_building_label_carries_the_outpost_s_resident_places_indicator()
    {
        var container = _rig.Host.World.Container;
        // Both outpost managers are built over blank services, so they hold no producer for any
        // building. They are bound before Inject, which is when the template's indicator can
        // receive them.
        container.BindInstance(new Com.Morvale.Tessel.Strategic.ResourceProduction.StrategicResourceProductionManager(Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IGameServer>.Create(),
            Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IDataCache>.Create(), Orv.Tests.Shared.Blank<Orv.TimeSystem.Abstractions.ITimeSystem>.Create(), Orv.Tests.Shared.Blank<Orv.Reward.Abstractions.IRewardDataManager>.Create(),
            Orv.Tests.Shared.Blank<Com.Morvale.Tessel.Strategic.Bonuses.IBonusesManager>.Create(), Orv.Tests.Shared.Blank<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>.Create(),
            Orv.Tests.Shared.Blank<Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry>.Create(), Orv.Tests.Shared.Blank<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>.Create()));
        container.BindInstance<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>(new Com.Morvale.Tessel.Strategic.Residents.StrategicResidentManager(
            Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IGameServer>.Create(), Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IDataCache>.Create(), Orv.Tests.Shared.Blank<Orv.Reward.Abstractions.IRewardDataManager>.Create(),
            Orv.Tests.Shared.Blank<Com.Morvale.Tessel.Strategic.Bonuses.IBonusesManager>.Create(), _rig.Host.World.KeyValueStore));
        _rig.Layer.PrefabItem = Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.BuildingLabel();
        // The label data claims free places while the outpost knows of none, so a visible badge
        // would mean the wrong source was read.
        _rig.Sources.Buildings[3] = new BuildingDouble { BuildingId = 3, ResidentSlotsFree = true };
        _rig.Inject();
        var label = _rig.Layer.CreateTurfUIItemById(3)!;
        label.Initialize(3);
        // IsType demands exactly this class, so the plain badge used by the rig's own label would
        // fail here.
        var badge = Assert.IsType<Com.Morvale.Tessel.Strategic.ResourceProduction.Notification.ResidentNotificationIndicator>(label.ResidentNotification);
        // The outpost knows no producer for the building: no free places to show, whatever the label data says.
        Assert.False(badge.Indicator.ActiveSelf);
        Assert.False(badge.IsActiveCondition());
    }
}

/*
 * Tests the income, resident and chapter windows, along with the small functions that format their
 * times, rates and bars. The formatting classes call static functions directly, while the window
 * classes fill doubles, open a window through the rig and press its handlers. Each window class
 * owns its rig and disposes it, so nothing carries over between cases. In the income and resident
 * tests the outpost double is both the source of the rows and the record of what was collected or
 * sent.
 */
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Ui.Runtime.Windows;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Ui.Runtime;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.GameUi.Tests.TurfWindows;

public sealed class TimeLabelTests
{
    /// <summary>
    /// Hours are the total and are not cut at a day: 90000 seconds are 25 hours. A negative span
    /// reads as zero, so a countdown that has run over shows no minus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "25:00:00")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Time_labels_count_total_hours(int seconds, string text) => Assert.Equal(text, WindowLook.Clock(TimeSpan.FromSeconds(seconds)));
}

public sealed class IncomeRowsTests
{
    /// <summary>
    /// A half goes to the even neighbour: 10.5 becomes 10 and 11.5 becomes 12, 2.5 becomes 2 and
    /// 3.5 becomes 4. Rounding halves up would give 11 and 3 for the first of each pair.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 11.5f, "<style=S>10/min</style>", "<style=S>12/min</style>")]
    [InlineData(2.5f, 3.5f, "<style=S>2/min</style>", "<style=S>4/min</style>")]
    public void Rates_round_halves_to_even(float current, float changed, string currentText, string changedText)
    {
        Assert.Equal(currentText, ChangeIncomeItem.Rate("S", current));
        Assert.Equal(changedText, ChangeIncomeItem.Rate("S", changed));
    }

    /// <summary>The game's text tables of the content folder in <paramref name="language"/>.</summary>
    internal static ILocalizationService Texts(HeadlessHost host, string language)
    {
        // The language is stored before the service is created and started, and the tables are
        // delivered after the start but before the return, so the caller receives a service whose
        // texts are already loaded.
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var tables = new Orv.Game.Content.Demos.ContentTables(System.IO.Path.Combine(ContentLocator.Find()!, "configs"));
        var service = new LocalizationService(tables, host.World.KeyValueStore);
        service.StartService();
        tables.Deliver();
        return service;
    }

    /// <summary>
    /// The unit comes from the text tables while the numbers stay the same: 10.4 reads as 10, and
    /// going from 10 to 12 adds the difference in brackets. The change line puts its style name in
    /// quotes and the rate does not.
    /// </summary>
    [Theory]
    [InlineData("en", "<style=S>10/min</style>", "<style=\"S\">10 > 12 /min (+2)</style>")]
    [InlineData("ru", "<style=S>10/мин</style>", "<style=\"S\">10 > 12 /мин (+2)</style>")]
    public void The_rates_per_minute_read_in_the_player_s_language(string language, string rate, string change)
    {
        using var host = new HeadlessHost();
        var texts = Texts(host, language);
        Assert.Equal(rate, ChangeIncomeItem.Rate("S", 10.4f, texts));
        var panel = host.World.CreateObject("Panel").AddComponent<Orv.Core.Runtime.UI.BuildingWindow.PanelAssignedWorker>();
        panel.TxtChangeIncome = host.World.CreateObject("Line").AddComponent<Orv.Engine.Ui.Label>();
        panel.UpdateItem("info", 10f, 12f, "S", texts);
        Assert.Equal(change, panel.TxtChangeIncome.Text);
    }

    /// <summary>
    /// The second number is the floor of the sum, not a sum of floors: 59.9 + 12.7 = 72.6 gives 72,
    /// where 59 + 12 would give 71. The colour appears when there is something to add. A value a
    /// hair below a whole number, such as 0.99999994, counts as that number, so float error does
    /// not take one off.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 0f, "59 → 59/min")]
    [InlineData(59.9f, 12.7f, "59 → <color=#57B300>72</color>/min")]
    [InlineData(0.99999994f, 0f, "1 → 1/min")]
    public void Income_lines_floor_both_values(float current, float next, string text) => Assert.Equal(text, DescIncomeItem.ValueText(current, next));

    /// <summary>
    /// No change counts as a raise; the drop style needs a lower value afterwards.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, ChangeIncomeWindow.RaiseStyle)]
    [InlineData(5f, 6f, ChangeIncomeWindow.RaiseStyle)]
    [InlineData(6f, 5f, ChangeIncomeWindow.DropStyle)]
    public void The_change_style_follows_the_direction(float before, float after, string style) => Assert.Equal(style, ChangeIncomeWindow.StyleFor(before, after));

    /// <summary>
    /// Each bar is the per-resident value divided by the average cost, which is the total cost over
    /// the number of residents. In the last case the average cost is 1 / 2 = 0.5, so 0.25 fills
    /// half of the bar and 0.5 fills it all. A cost of zero gives a full bar instead of a division
    /// by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1, 1f, 1f)]
    [InlineData(0.5f, 2f, 3f, 0f, 1, 0.25f, 1f)]
    [InlineData(1f, 4f, 1f, 2f, 1, 0.25f, 0.5f)]
    // Two residents costing 0.5 each, with 0.25 per resident: half of what each costs, not a quarter.
    [InlineData(0.25f, 1f, 0.5f, 1f, 2, 0.5f, 1f)]
    public void Resident_bars_weigh_the_per_resident_values_against_the_average_cost(float loyalty, float loyaltyCost, float readiness,
        float readinessCost, int residents, float l, float r) =>
        Assert.Equal((l, r), ResidentsWindow.DetailsFractions(loyalty, loyaltyCost, readiness, readinessCost, residents));
}

public sealed class IncomeWindowTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();
    private readonly OutpostDouble _outpost = new();
    private readonly CameraDouble _camera = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Opening a window takes control from this camera and closing gives it back, so it has to be
    /// set before Open.
    /// </summary>
    public IncomeWindowTests() => _rig.MapCamera.Set(_camera);

    private BuildingIncomeWindow Open() => _rig.Open<BuildingIncomeWindow>(WindowKeys.TurfIncomeWindow,
        w => w.Inject(_outpost, Blank<Orv.Ui.Layers.IUILayersManager>.Create(), _rig.Hud));

    /// <summary>
    /// Covers the cases the window has to tell apart: producers 1 and 2 make the same resource, 3
    /// has a resident but no produce yet, and 4 has produce but no resident.
    /// </summary>
    private void Producers()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 3, 1f, new StrategicResidentModel(1, true)) { Produced = 30 });
        _outpost.Producers.Add(new ProducerDouble(2, "material", 1, 3, 1f, new StrategicResidentModel(2, true)) { Produced = 20 });
        _outpost.Producers.Add(new ProducerDouble(3, "material", 2, 3, 1f, new StrategicResidentModel(3, true)) { Produced = 0 });
        _outpost.Producers.Add(new ProducerDouble(4, "material", 3, 3, 1f) { Produced = 40 });
    }

    [Fact]
    public void Produce_of_one_resource_is_summed_and_idle_or_empty_producers_are_left_out()
    {
        Producers();
        _outpost.ProductionDouble.SinceCollect = TimeSpan.FromSeconds(360000);
        _outpost.ProductionDouble.Cap = 0.25f;
        var window = Open();
        var row = Assert.Single(window.Items);
        // 30 and 20 of material 1 make one row of 50. Producer 3 has nothing to show, and the 40
        // of producer 4 are left out because nobody works there.
        Assert.Equal(("material", 1, 50L), (row.Reward!.Type, row.Reward.Id, row.Reward.Amount));
        Assert.Equal("+50", row.View!.ValueText!.Text);
        Assert.True(row.View.IsReady && row.SceneObject.ActiveSelf && row.View.Icon!.Sprite != null);
        Assert.Equal("Since last collection: 100:00:00", window.TxtOnBar!.Text);
        // The bar shows what is left of one after Cap: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, window.ProgressBar!.FillAmount, 3);
        Assert.False(_camera.IsActiveController);

        window.OnClickClaimBtn();
        // Collecting goes by residents, not by produce: producer 3 is collected although it had no
        // row, and producer 4 is not.
        Assert.Equal([1, 2, 3], _outpost.ProductionDouble.Collected);
        Assert.Equal(1, _outpost.ProductionDouble.FirstTicks);
        Assert.False(window.IsOpened);
        Assert.True(_camera.IsActiveController);
    }

    /// <summary>
    /// Rewards passed in from outside replace the producers' rows, and an amount of zero gets no
    /// row. Claiming them just closes the window: nothing is collected from the producers.
    /// </summary>
    [Fact]
    public void External_rewards_show_what_they_hold_grant_nothing_and_end_with_the_window()
    {
        Producers();
        var window = Open();
        window.SetExternalRewards([new RewardValue("material", 1, 0), new RewardValue("premium", 1, 5)]);
        var row = Assert.Single(window.Items);
        Assert.Equal("premium", row.Reward!.Type);
        window.OnClickClaimBtn();
        Assert.Empty(_outpost.ProductionDouble.Collected);
        Assert.False(window.IsOpened);
        Assert.False(window.UseExternalRewards);

        _rig.Host.RunFrames(2);
        // The external list must not outlive the window, so the reopened one shows the producers'
        // material again.
        window = Open();
        Assert.Equal("material", Assert.Single(window.Items).Reward!.Type);
        // An empty list does not switch the window to external rewards, so the producers' row
        // stays.
        window.SetExternalRewards([]);
        Assert.False(window.UseExternalRewards);
        Assert.Single(window.Items);
    }

    /// <summary>
    /// Rows stand for the resources present in both counts. The shop appears in the second count
    /// alone, so there are two rows, not three, though its one resident belongs to the total of
    /// five.
    /// </summary>
    [Fact]
    public void Change_rows_pair_the_resources_of_both_counts_and_a_reused_window_starts_afresh()
    {
        var bar = new ProducerDouble(1, "material", 1, 2, 2f);
        var diner = new ProducerDouble(2, "material", 2, 4, 1f);
        var shop = new ProducerDouble(3, "material", 3, 4, 1f);
        var window = _rig.Open<ChangeIncomeWindow>(WindowKeys.ChangeIncomeWindow);
        // The second pass repeats the same call on the open window; rows that piled up would make
        // the count four.
        for (var i = 0; i < 2; i++)
        {
            window.UpdateIncomes(new Dictionary<Orv.GameUi.Abstractions.TurfWindows.IResidentProducerInfo, int> { [bar] = 1, [diner] = 4 },
                new Dictionary<Orv.GameUi.Abstractions.TurfWindows.IResidentProducerInfo, int> { [bar] = 2, [diner] = 2, [shop] = 1 });
            Assert.Equal(2, window.IncomeItems.Count);
        }
        // A rate is the full rate times the share of filled places, times 60. The bar has rate 2
        // and two places, so one resident gives 2 × 1/2 × 60 = 60 and two give 120. The diner
        // drops to two of four places, 1 × 2/4 × 60 = 30, and so wears the other style.
        Assert.Equal("<style=Style 15 NotoSans>60/min</style>", window.IncomeItems[0].TxtCurrentIncome!.Text);
        Assert.Equal("<style=Style 15 NotoSans>120/min</style>", window.IncomeItems[0].TxtChangedIncome!.Text);
        Assert.Equal("<style=Style 13 NotoSans>30/min</style>", window.IncomeItems[1].TxtChangedIncome!.Text);
        // The count reads in its label's own type, with no style of its own.
        Assert.EndsWith(" 5", window.AssignedInfo!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("<", window.AssignedInfo.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_change_window_takes_the_height_of_its_rows_leaving_no_empty_half(int resources)
    {
        var producers = Enumerable.Range(1, resources).Select(i => new ProducerDouble(i, "material", i, 4, 1f)).ToList();
        var window = _rig.Open<ChangeIncomeWindow>(WindowKeys.ChangeIncomeWindow);
        window.UpdateIncomes(producers.ToDictionary(p => (Orv.GameUi.Abstractions.TurfWindows.IResidentProducerInfo)p, _ => 1),
            producers.ToDictionary(p => (Orv.GameUi.Abstractions.TurfWindows.IResidentProducerInfo)p, _ => 2));
        // Sizes are read after two frames, once the layout has had a chance to follow the new
        // rows.
        _rig.Host.RunFrames(2);
        Assert.Equal(resources, window.IncomeItems.Count);
        // The list's view is exactly as tall as its rows: nothing scrolls away, nothing stands empty under them.
        var content = window.IncomeItemsParent!.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!;
        var view = content.ParentRect!;
        Assert.Equal(content.Size.Y, view.Size.Y, 1);
        // The panel grows with its rows but has to stay within a height of 620 at the row counts
        // tested.
        Assert.True(window.Panel!.Size.Y <= 620f);
        // Each rate reads on one line, the unit written out beside the number.
        Assert.All(window.IncomeItems, r => Assert.Equal(1, r.TxtCurrentIncome!.Layout.LineCount));
        Assert.All(window.IncomeItems, r => Assert.Equal(1, r.TxtChangedIncome!.Layout.LineCount));
    }
}

public sealed class ResidentsWindowTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();
    private readonly OutpostDouble _outpost = new();
    private readonly CameraDouble _camera = new();

    public void Dispose() => _rig.Dispose();

    public ResidentsWindowTests() => _rig.MapCamera.Set(_camera);

    /// <summary>
    /// Uses a blank resident manager, no assets and texts without entries; a test that needs real
    /// names opens the window itself.
    /// </summary>
    private ResidentsWindow Open() => _rig.Open<ResidentsWindow>(WindowKeys.ResidentsWindow,
        w => w.Inject(_outpost, Orv.Tests.Shared.Blank<Com.Morvale.Tessel.Strategic.Residents.IStrategicResidentManager>.Create(), new UiServices.NoAssets(), new UiServices.KeyTexts(), _rig.Hud));

    private static StrategicResidentModel R(int id) => new(id, true);

    /// <summary>
    /// The picture follows the building id, not the building's name. Producers 1 and 2 map to
    /// buildings 2 and 5, while producer 3 has no entry and gets the general building icon.
    /// </summary>
    [Fact]
    public void Each_row_shows_its_own_building_s_picture_and_a_building_without_one_the_plain_house()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 2, 1f, R(1)));
        _outpost.Producers.Add(new ProducerDouble(2, "material", 1, 2, 1f));
        _outpost.Producers.Add(new ProducerDouble(3, "material", 1, 2, 1f));
        _outpost.BuildingIds[1] = 2;
        _outpost.BuildingIds[2] = 5;
        _outpost.Buildings[1] = "Bar";
        _outpost.Buildings[2] = "Gun Shop";
        var window = Open();
        Assert.Equal([IconIds.BuildingOf(2), IconIds.BuildingOf(5), IconIds.Building], window.ProducerItems.Select(r => r.BuildingIconView!.Shown));
        var icons = IconsMap.Of(window.World);
        // Compares the sprites as well as the ids, since a row could record the right id and still
        // draw another picture.
        Assert.Equal([icons[IconIds.BuildingOf(2)], icons[IconIds.BuildingOf(5)], icons[IconIds.Building]], window.ProducerItems.Select(r => r.IconBuilding!.Sprite));
    }

    /// <summary>
    /// Names are looked up under "resident_" plus the id. Resident 3 has no such text and falls
    /// back to its number. A row names the residents working in it, while the other page names them
    /// all, including the free one.
    /// </summary>
    [Fact]
    public void Both_pages_name_the_residents_as_their_cards_do_and_a_resident_without_a_name_by_number()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 3, 1f, R(1), R(2)));
        _outpost.ProductionDouble.Free.Add(R(3));
        var residents = new ResidentsDouble();
        residents.All.AddRange([R(1), R(2), R(3)]);
        var texts = new UiServices.KeyTexts(new Dictionary<string, string>
        {
            ["resident_1"] = "Big Mo", ["resident_2"] = "Rosa", [ResidentsWindow.ResidentNamesKey] = "Residents: {0}",
        });
        var window = _rig.Open<ResidentsWindow>(WindowKeys.ResidentsWindow,
            w => w.Inject(_outpost, residents, new UiServices.NoAssets(), texts, _rig.Hud));
        var row = window.ProducerItems[0];
        Assert.Equal("Big Mo, Rosa", row.ResidentNames!.Text);
        Assert.Equal("Residents: Big Mo, Rosa, Resident No. 3", window.ResidentNames!.Text);
        // Adding a resident has to refresh the row's names too: resident 3 is the only free one
        // and goes to the end.
        row.OnClickAddResident();
        Assert.Equal("Big Mo, Rosa, Resident No. 3", row.ResidentNames.Text);
    }

    /// <summary>
    /// Rows are filled from the top, each up to its places, from the front of the free list. The
    /// first row has one place left and takes 2; the second takes 3 and 4 and stays at 2 of 5
    /// because no one is left.
    /// </summary>
    [Fact]
    public void Fill_all_fills_the_rows_in_order_and_each_change_is_sent_as_it_is_made()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 2, 1f, R(1)));
        _outpost.Producers.Add(new ProducerDouble(2, "material", 2, 5, 1f));
        _outpost.Buildings[1] = "Bar";
        _outpost.ProductionDouble.Free.AddRange([R(2), R(3), R(4)]);
        var window = Open();
        // Producer 2 has no building name, so its row shows the UnknownProducer text.
        Assert.Equal(["Bar", ResidentsWindow.UnknownProducer], window.ProducerItems.Select(r => r.ProducerName!.Text));
        Assert.Equal(["1/2", "0/5"], window.ProducerItems.Select(r => r.TxtOnResidentPanel!.Text));
        Assert.Equal(ResidentsWindow.FrameType.ResidentStatus, window.CurrentFrame);

        window.OnClickOptimize();
        Assert.Equal(["2/2", "2/5"], window.ProducerItems.Select(r => r.TxtOnResidentPanel!.Text));
        Assert.Equal("0", window.FreeResidentsCount!.Text);
        Assert.Equal("4", window.WorkingResidentsCount!.Text);
        // Sent at once, before the window closes.
        Assert.Equal([(1, "1,2"), (2, "3"), (2, "3,4")], _outpost.ProductionDouble.Sent.Select(s => (s.Producer, string.Join(",", s.Residents))));
        Assert.Equal([1, 2], _outpost.Producers[0].Residents.Select(r => r.Id));

        // The model keeps its own list: a later local edit is not the model's until it is sent.
        Assert.NotSame(window.ProducerItems[0].WorkingResidents, _outpost.Producers[0].Residents);
    }

    /// <summary>
    /// With nobody free the button makes no edit, so ResidentUpdated stays false, and closing
    /// neither sends a list nor opens the income summary.
    /// </summary>
    [Fact]
    public void Fill_all_without_free_residents_changes_nothing_and_closing_sends_nothing()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 2, 1f));
        var window = Open();
        window.OnClickOptimize();
        Assert.False(window.ResidentUpdated);
        window.Hide();
        _rig.Host.RunFrames(2);
        Assert.Empty(_outpost.ProductionDouble.Sent);
        Assert.False(_rig.Manager.IsWindowOpened(WindowKeys.ChangeIncomeWindow));
    }

    /// <summary>
    /// Adding and then removing the same resident leaves the row as it was, yet it still counts as
    /// an edit: both lists were sent, and closing opens the summary.
    /// </summary>
    [Fact]
    public void Adding_and_removing_one_resident_is_an_edit_and_closing_opens_the_summary()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 3, 1f, R(1)));
        _outpost.ProductionDouble.Free.Add(R(2));
        var window = Open();
        var row = window.ProducerItems[0];
        // The row has a slot for each of its three places, filled from the left.
        Assert.Equal([true, false, false], row.SlotItems.Select(s => s.Resident != null));
        row.OnClickAddResident();
        row.OnClickRemoveResident();
        Assert.Equal([1], row.WorkingResidents.Select(r => r.Id));
        Assert.Equal(["1,2", "1"], _outpost.ProductionDouble.Sent.Select(s => string.Join(",", s.Residents)));
        window.Hide();
        _rig.Host.RunFrames(3);
        Assert.True(_rig.Manager.IsWindowOpened(WindowKeys.ChangeIncomeWindow));
        // The camera is given back even though the summary window is now open.
        Assert.True(_camera.IsActiveController);
    }

    /// <summary>
    /// The page chosen before closing is not remembered: the reopened window starts on
    /// ResidentStatus with its rows built anew.
    /// </summary>
    [Fact]
    public void A_reopened_window_lists_each_producer_once_and_opens_on_the_producers_page()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 2, 1f));
        _outpost.Producers.Add(new ProducerDouble(2, "material", 2, 2, 1f));
        var window = Open();
        window.SelectFrame(ResidentsWindow.FrameType.AtributeDetails);
        window.Hide();
        _rig.Host.RunFrames(2);
        window = Open();
        Assert.Equal(2, window.ProducerItems.Count);
        Assert.Equal(ResidentsWindow.FrameType.ResidentStatus, window.CurrentFrame);
        _rig.Host.RunFrame();
        // Objects still waiting to be destroyed remain children for a while, so they are left out
        // of the count.
        Assert.Equal(2, Enumerable.Range(0, window.ParentItems!.ChildCount).Count(i => !window.ParentItems.GetChild(i).SceneObject.IsDestroying));
    }

    /// <summary>
    /// All rows draw on one free list, so a change in one row has to update the buttons of the
    /// others. Once row 2 takes the last free resident, row 1 can add no one; when row 1 gives up a
    /// resident, row 2 can add again.
    /// </summary>
    [Fact]
    public void Two_rows_share_the_free_list_and_removing_takes_the_latest_resident()
    {
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 3, 1f, R(1), R(5)));
        _outpost.Producers.Add(new ProducerDouble(2, "material", 2, 3, 1f));
        _outpost.ProductionDouble.Free.Add(R(2));
        var window = Open();
        window.ProducerItems[1].OnClickAddResident();
        Assert.False(window.ProducerItems[0].ColoredBtnAddResident!.IsActive);
        window.ProducerItems[0].OnClickRemoveResident();
        // Row 1 held 1 and 5, and the one added last, 5, is the one that returns to the free list.
        Assert.Equal([5], window.FreeResidents.Select(r => r.Id));
        Assert.True(window.ProducerItems[1].ColoredBtnAddResident!.IsActive);
    }
}

public sealed class ChapterWindowTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Continue_waits_two_seconds_then_speeds_the_story_up_and_closes_on_the_next_press()
    {
        var window = _rig.Open<ChapterPresentationWindow>(WindowKeys.ChapterPresentationWindow, w => w.SetChapter(2));
        Assert.False(window.ContinueButton!.Interactable);
        // With the time scale at zero the button still has to become available, so its wait and
        // the text must run on unscaled time.
        _rig.Host.World.Time.TimeScale = 0f;
        _rig.Host.Advance(TimeSpan.FromSeconds(2.1));
        Assert.True(window.ContinueButton.Interactable);
        Assert.True(window.AnimFinished);
        var animator = window.TextAppearAnimator!;
        // Puts the text back in motion, because the first press speeds up a text that is still
        // appearing, while a press on a finished one closes the window.
        animator.Restart();
        window.Continue();
        Assert.True(window.IsOpened);
        Assert.Equal(window.TextAppearSkipSpeed, animator.Speed);
        _rig.Host.RunFrames(3);
        Assert.True(animator.IsFinished);
        window.Continue();
        Assert.False(window.IsOpened);
    }

    /// <summary>
    /// Two conditions have to hold before the page is settled: the text has finished and the button
    /// takes presses. The raised speed ends the text within the first second, so the button's
    /// two-second wait is what remains.
    /// </summary>
    [Fact]
    public void The_page_is_settled_only_once_its_button_takes_presses_and_then_the_button_wears_its_normal_tint()
    {
        var window = _rig.Open<ChapterPresentationWindow>(WindowKeys.ChapterPresentationWindow, w => w.SetChapter(2));
        var button = window.ContinueButton!;
        window.TextAppearAnimator!.Speed = window.TextAppearSkipSpeed;
        _rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(window.TextAppearAnimator.IsFinished);
        Assert.False(window.IsSettled);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.Tint);

        // This brings the total to 2.1 seconds, just past the wait, and the button's tint has to
        // have changed from disabled to normal by then.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.True(window.IsSettled);
        Assert.Equal(button.Colors.Normal, button.TargetGraphic.Tint);
    }
}

/*
 * Opens strategic-map windows on a test rig and checks what they show as calls are made and time
 * passes. The callback given to Open or ShowAsync injects the doubles and sets the id; after that
 * a test steps frames or advances the clock, because pictures, layout and closing settle over
 * frames, and reads the window's labels and panels. The resident tests share state with the window
 * through the outpost and resident doubles: pressing a button changes them and the test reads the
 * change back. The chapter tests instead follow quest data through a HUD button or a helper to the
 * window that gets opened. TurfLog catches the messages that windows write when an id is unknown.
 */
using Orv.Content.GameUi.Portraits;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.TurfWindows;

/// <summary>Records the log lines this test's flow writes while alive (tests beside it keep their own).</summary>
public sealed class TurfLog : IDebuggerHost, IDisposable
{
    private readonly IDisposable _capture;
    /// <summary>
    /// Capturing starts in the constructor body, after the initializer of Lines has run, so a
    /// message written straight away already has a list to go to.
    /// </summary>
    public TurfLog() => _capture = Debugger.Capture(this);
    public List<string> Lines { get; } = new();
    /// <summary>
    /// Frame count, uptime and clock are constants, so nothing recorded here depends on the machine
    /// or on when the test runs.
    /// </summary>
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context) => Lines.Add(text);
    /// <summary>
    /// Debug messages are switched on here so that the tests searching Lines for a message do not
    /// depend on a project's own settings.
    /// </summary>
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
}

/// <summary>
/// xUnit builds a new instance for each test case, each row of a theory included, so the rig, the
/// doubles and the log start fresh and residents added by one case do not reach the next.
/// </summary>
public sealed class ResidentCardAndAdviceTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();
    private readonly OutpostDouble _outpost = new();
    private readonly ResidentsDouble _residents = new();
    private readonly TurfLog _log = new();

    public void Dispose()
    {
        // The log goes first, so whatever the rig writes while it shuts down is no longer recorded
        // by this test.
        _log.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Accepting_marks_the_resident_hides_the_close_button_and_closes_after_the_confirmation_while_paused()
    {
        _residents.All.Add(new StrategicResidentModel(4, false));
        var window = _rig.Open<AssigneResidentWindow>(WindowKeys.AssigneResidentWindow, w =>
        {
            w.Inject(_residents, _outpost, new UiServices.NoAssets(), new UiServices.KeyTexts());
            w.UpdateWindow(4);
        });
        // OutpostDouble builds the card from the id: the age is 20 + 4 = 24, the loyalty cost 0.25
        // (the bar's fill and the 25%) and the readiness cost 0.5.
        Assert.Equal("Age 24", window.AgeResident!.Text);
        Assert.Equal(0.25f, window.BarCostLoyalty!.FillAmount, 3);
        // The card says what taking them in costs, in numbers.
        Assert.Equal("25%", window.CostLoyaltyText!.Text);
        Assert.StartsWith("Taking them in costs 25% loyalty and ", window.CostsText!.Text);
        // The rest of the sentence after the known prefix must repeat the readiness label, so the
        // two texts are checked against each other and not against a fixed number.
        Assert.Equal(window.CostReadinessText!.Text + " readiness", window.CostsText.Text["Taking them in costs 25% loyalty and ".Length..]);
        Assert.True(window.CloseButton!.SceneObject.ActiveSelf);
        // The card and the confirmation show the newcomer as the map dresses them, from one picture.
        _rig.Host.RunFrames(1);
        var pictures = window.SceneObject.GetComponentsInChildren<PersonPortraitView>(includeInactive: true);
        Assert.Equal(2, pictures.Count());
        Assert.All(pictures, p => Assert.Equal(PersonPicture.Resident(4), p.Shown));
        var studio = PeoplePortraitStudio.Of(_rig.Host.World);
        Assert.Equal(2, studio.UsesOf(PersonPicture.Resident(4)));

        // With the time scale at zero only unscaled time moves on, so the window can close below
        // only if its confirmation delay ignores the pause.
        _rig.Host.World.Time.TimeScale = 0f;
        window.OnClickBtn();
        Assert.True(_residents.All[0].IsReadyToWork);
        Assert.False(window.CloseButton.SceneObject.ActiveSelf);
        // The two steps bracket the delay: still open after 1.6 seconds, closed by 1.6 + 0.4 = 2.0
        // seconds. A change to the delay must stay inside that span or move these numbers.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.6));
        Assert.True(window.IsOpened);
        _rig.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.False(window.IsOpened);
        _rig.Host.Advance(TimeSpan.FromSeconds(1));
        // Both portrait views held the same picture, hence the count of 2 above; zero shows that
        // closing the window gave both uses back.
        Assert.Equal(0, studio.UsesOf(PersonPicture.Resident(4)));
    }

    /// <summary>
    /// A resident with a name of their own gets a separate number label. Without one the fallback
    /// name already holds "No. 4", so the number label must be hidden or the number would appear
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("Rico", "Rico", "No. 4")]
    [InlineData(null, "Resident No. 4", null)]
    public void The_card_writes_the_residents_number_once(string? ownName, string nameLine, string? numberLine)
    {
        _residents.All.Add(new StrategicResidentModel(4, false));
        // The key has to match the name key that OutpostDouble puts on the card, "resident_" plus
        // the id; passing null leaves the texts without an entry for it.
        var texts = ownName == null ? null : new Dictionary<string, string> { ["resident_4"] = ownName };
        var window = _rig.Open<AssigneResidentWindow>(WindowKeys.AssigneResidentWindow, w =>
        {
            w.Inject(_residents, _outpost, new UiServices.NoAssets(), new UiServices.KeyTexts(texts));
            w.UpdateWindow(4);
        });
        Assert.Equal(nameLine, window.NameResident!.Text);
        Assert.Equal(numberLine != null, window.NumberResident!.SceneObject.ActiveSelf);
        if (numberLine != null) Assert.Equal(numberLine, window.NumberResident.Text);
    }

    /// <summary>
    /// The resident list is empty here while OutpostDouble hands out a card for any id, so it is
    /// the failed lookup in ResidentsDouble that must keep the card blank.
    /// </summary>
    [Fact]
    public void An_unknown_resident_leaves_the_card_and_accepting_only_warns()
    {
        var window = _rig.Open<AssigneResidentWindow>(WindowKeys.AssigneResidentWindow, w =>
        {
            w.Inject(_residents, _outpost, new UiServices.NoAssets(), new UiServices.KeyTexts());
            w.UpdateWindow(9);
        });
        Assert.Equal(string.Empty, window.AgeResident!.Text);
        _rig.Host.RunFrames(1);
        Assert.All(window.SceneObject.GetComponentsInChildren<PersonPortraitView>(includeInactive: true), p => Assert.Null(p.Shown));
        window.OnClickBtn();
        // The message names id 0 and not 9: the window did not take over the id it could not find,
        // so accepting works on the default.
        Assert.Contains("Failed to set resident id = 0 ready to work.", _log.Lines);
    }

    /// <summary>
    /// The columns follow the parameters of the test below: residents not yet ready, ids of the
    /// unlocked houses, whether producer 2 has a worker, then the three expected results. With 16
    /// and 17 both unlocked, 16 is the one offered; a house of 0 means that no build panel is
    /// expected.
    /// </summary>
    public static TheoryData<int, int[], bool, bool, bool, int> Advice => new()
    {
        // ready, not ready, producer 2 has a worker, welcome shown, job tweak shown, house to build
        { 0, [16, 17], false, false, false, 16 },
        { 2, [], true, true, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Advice))]
    public void The_advice_shows_only_the_ways_that_exist(int waiting, int[] unlockedHouses, bool otherWorks, bool welcome, bool tweak, int house)
    {
        var own = new StrategicResidentModel(1, true);
        _residents.All.Add(own);
        // Ids start at 10 to stay clear of residents 1 and 2, who work at the producers.
        for (var i = 0; i < waiting; i++) _residents.All.Add(new StrategicResidentModel(10 + i, false));
        _outpost.Producers.Add(new ProducerDouble(1, "material", 1, 3, 1f, own));
        var other = new ProducerDouble(2, "material", 2, 3, 1f);
        if (otherWorks)
        {
            var worker = new StrategicResidentModel(2, true);
            _residents.All.Add(worker);
            other.Working.Add(worker);
            // A name in Buildings is what makes TryGetProducerBuilding return true for producer 2.
            // Producer 1, the one the window is opened for, gets no entry.
            _outpost.Buildings[2] = "Diner";
        }
        _outpost.Producers.Add(other);
        foreach (var id in unlockedHouses) _outpost.Unlocked.Add(id);
        var navigation = new NavigationDouble();
        var window = _rig.Open<GetMoreResidentsWindow>(WindowKeys.GetMoreResidentsWindow, w =>
        {
            w.Inject(_outpost, _residents, navigation, new UiServices.KeyTexts());
            w.SetProducerId(1);
        });
        Assert.Equal(welcome, window.PanelWelcomeIn!.ActiveSelf);
        Assert.Equal(welcome, window.Line!.ActiveSelf);
        Assert.Equal(tweak, window.PanelJobTweek!.ActiveSelf);
        Assert.Equal(house != 0, window.PanelBuild!.ActiveSelf);
        // The build button's colour depends on whether the welcome panel is shown with it: purple
        // beside it, green when it is not.
        Assert.Equal(welcome ? Orv.Ui.Runtime.ButtonColor.Purple : Orv.Ui.Runtime.ButtonColor.Green, window.BtnBuild!.CurrentColor);
        // The panel closes up under the last way shown: no empty third under it.
        _rig.Host.RunFrames(2);
        var shown = new[] { window.PanelWelcomeIn, window.Line, window.PanelJobTweek, window.PanelBuild }.Where(o => o.ActiveSelf).ToList();
        var panel = window.Panel!;
        var lowest = shown.Min(o => o.GetComponent<RectTransform>()!.GetBoundsIn(panel).YMin);
        // The gap from the lowest shown part to the panel's bottom edge must lie between 18 and 36
        // units; a hidden panel that still took up space would push it past the upper limit.
        Assert.InRange(lowest - panel.Rect.YMin, 18f, 18f + 16f + 2f);
        if (house == 0) return;
        window.OnClickBuilding();
        // The building is looked up after 1.1 seconds and not right after the press, so the
        // navigation may come with a delay. The list must then hold exactly this one id.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal([house], navigation.Buildings);
    }

    /// <summary>
    /// The columns are locked and occupied, then whether name, lock and add icon show and whether
    /// the button can be pressed. The rows cover a locked slot, a vacant one, which alone is
    /// pressable, and an occupied one.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, false, false)]
    [InlineData(false, false, true, false, true, true)]
    [InlineData(false, true, true, false, false, false)]
    public void A_building_slot_shows_a_lock_a_vacancy_or_its_resident(bool locked, bool occupied, bool nameShown, bool lockShown, bool addShown, bool pressable)
    {
        // The slot's fields are wired in the template, so the instance has its labels, icons and
        // button in place before Init writes to them.
        var template = new Template("Slot", root =>
        {
            root.AddComponent<RectTransform>();
            var slot = root.AddComponent<ResidentUIItemForBuildingWindow>();
            slot.NameResidentTxt = root.CreateChild("Name").AddComponent<Label>();
            slot.IconLock = root.CreateChild("Lock");
            slot.IconAdd = root.CreateChild("Add");
            slot.IconResident = root.CreateChild("Icon").AddComponent<Image>();
            slot.Btn = root.AddComponent<Button>();
        });
        var item = _rig.Host.World.Instantiate(template).GetComponent<ResidentUIItemForBuildingWindow>()!;
        var added = 0;
        item.Init(occupied ? new StrategicResidentModel(3, true) : null, null, null, locked, () => added++);
        Assert.Equal(nameShown, item.NameResidentTxt!.SceneObject.ActiveSelf);
        Assert.Equal(lockShown, item.IconLock!.ActiveSelf);
        Assert.Equal(addShown, item.IconAdd!.ActiveSelf);
        Assert.Equal(pressable, item.Btn!.Interactable);
        if (!locked && !occupied) Assert.Equal("Vacant", item.NameResidentTxt.Text);
        // Calling OnClick directly goes past the button's Interactable flag. The callback
        // therefore runs for the locked slot as well as the vacant one, and only the occupied slot
        // leaves the count at 0.
        item.OnClick();
        Assert.Equal(occupied ? 0 : 1, added);
    }
}

public sealed class ChapterPresentationTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Presenting_a_second_chapter_replaces_the_first_picture()
    {
        var quests = new QuestSystemDouble();
        quests.Chapters[1] = new ChapterDouble(1);
        quests.Chapters[2] = new ChapterDouble(2);
        var window = _rig.Open<ChapterPresentationWindow>(WindowKeys.ChapterPresentationWindow, w =>
        {
            w.Inject(_rig.Loader, quests);
            w.SetChapter(1);
        });
        var container = window.ChapterImageContainer!;
        _rig.Host.RunFrames(2);
        Assert.Equal(["chapter_1"], Live(container));
        Assert.Equal("Chapter 1", window.ChapterNameLabel!.TextComponent!.Text);
        // SetChapter is called again on the open window, without closing it, so the window itself
        // has to remove the old picture.
        window.SetChapter(2);
        _rig.Host.RunFrames(2);
        Assert.Equal(["chapter_2"], Live(container));
        // Chapter 7 is not in the double, so the old picture must go and nothing may take its
        // place.
        window.SetChapter(7);
        _rig.Host.RunFrames(2);
        Assert.Empty(Live(container));
    }

    [Fact]
    public void Completing_a_chapter_from_the_huds_quest_button_presents_the_next_chapter_with_its_picture_name_and_number()
    {
        var quests = new QuestSystemDouble();
        // The quest is already in the Completed state, which makes its chain and so the chapter
        // ready: TryCompleteChapter succeeds on the first press.
        var first = new ChapterDouble(1, new ChainDouble(1, new QuestDouble(1, 1, 1, Quest.Core.View.Rpc.QuestStateView.Completed)));
        var second = new ChapterDouble(2);
        quests.Chapters[1] = first;
        quests.Chapters[2] = second;
        quests.CurrentChapter = first;
        // The switch to the second chapter happens inside TryCompleteChapter, so by the time that
        // call returns CurrentChapter is the chapter to present.
        first.OnCompleted = _ => quests.CurrentChapter = second;
        // The button opens the window itself and this test never calls Inject on it, so the quest
        // system is bound in the world's container.
        _rig.Host.World.Container.BindInstance<Orv.QuestSystem.Abstractions.IQuestSystem>(quests);
        var hud = _rig.Host.World.CreateObject("Hud");
        hud.AddComponent<Orv.Engine.Ui.Canvas>();
        var button = Orv.GameUi.Tests.Hud.QuestButtonRig.Build(hud);
        button.Init(quests, _rig.Manager, null);
        _rig.Host.RunFrame();

        button.ButtonNavigateQuest!.Press();
        _rig.Host.RunFrames(3);
        Assert.True(first.IsCompleted);
        Assert.True(_rig.Manager.TryGetOpenedWindow(WindowKeys.ChapterPresentationWindow, out var opened));
        var window = Assert.IsType<ChapterPresentationWindow>(opened);
        Assert.Equal(["chapter_2"], Live(window.ChapterImageContainer!));
        Assert.Equal("Chapter 2", window.ChapterNameLabel!.TextComponent!.Text);
        Assert.Equal("CHAPTER 2", window.ChapterNumberLabel!.TextComponent!.Text);
        Assert.NotEmpty(window.ChapterStoryLabel!.TextComponent!.Text);
    }

    /// <summary>
    /// Names the container's children in order, leaving out objects already marked for destruction,
    /// which can still be attached when a picture has just been replaced.
    /// </summary>
    private static List<string> Live(Orv.Engine.Transform container) =>
        Enumerable.Range(0, container.ChildCount).Select(container.GetChild).Where(c => !c.SceneObject.IsDestroying).Select(c => c.SceneObject.Name).ToList();
}

/// <summary>
/// Knows just the comic ids passed in; the event drops its subscribers and ShowComic does nothing,
/// so only the answer of HaveComic can steer a test.
/// </summary>
public sealed class ComicsDouble(params string[] comics) : Orv.TutorialSystem.Abstractions.IComicService
{
    public event Action? ComicShown { add { } remove { } }
    public void ShowComic(string id) { }
    public bool HaveComic(string id) => comics.Contains(id);
}

public sealed class ChapterChoiceTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();
    private readonly TurfLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// The comic service knows "comic_3" alone, so the chapter's image name decides: a match opens
    /// the splash, "chapter_3" opens the page. The chapter id is 3 in both rows.
    /// </summary>
    [Theory]
    [InlineData("comic_3", WindowKeys.NewChapterWindow)]
    [InlineData("chapter_3", WindowKeys.ChapterPresentationWindow)]
    public void A_chapter_with_a_comic_opens_the_splash_and_any_other_the_page(string imageName, string key)
    {
        var chapter = new ChapterDouble(3) { ImageName = imageName };
        ChapterPresentationHelper.ShowChapterPresentation(_rig.Manager, chapter, new ComicsDouble("comic_3"));
        _rig.Host.RunFrames(2);
        Assert.True(_rig.Manager.IsWindowOpened(key));
        // The chapter is presented once: the other window stays closed.
        var other = key == WindowKeys.NewChapterWindow ? WindowKeys.ChapterPresentationWindow : WindowKeys.NewChapterWindow;
        Assert.False(_rig.Manager.IsWindowOpened(other));
    }

    [Theory]
    [InlineData(1, NewChapterWindow.StoryBeginsKey)]
    [InlineData(3, NewChapterWindow.StoryGoesOnKey)]
    public void The_splash_says_the_story_begins_on_the_first_chapter_and_goes_on_after(int id, string hint)
    {
        // Both rows use an image the comic service knows, so both reach the splash and the hint
        // can differ by chapter id alone.
        var chapter = new ChapterDouble(id) { ImageName = "comic" };
        ChapterPresentationHelper.ShowChapterPresentation(_rig.Manager, chapter, new ComicsDouble("comic"));
        _rig.Host.RunFrames(2);
        Assert.True(_rig.Manager.TryGetOpenedWindow(WindowKeys.NewChapterWindow, out var splash));
        Assert.Equal(hint, ((NewChapterWindow)splash!).HintLabel!.Text);
    }

    [Fact]
    public void A_chapter_the_quest_system_does_not_hold_closes_the_splash_at_once()
    {
        var quests = new QuestSystemDouble();
        // The reference is kept from the callback because the window closes itself, after which
        // the manager can no longer be asked for it.
        NewChapterWindow? splash = null;
        // The task is discarded, not awaited: opening moves on only as the test runs the frames
        // below.
        _ = _rig.Manager.ShowAsync(WindowKeys.NewChapterWindow, w =>
        {
            splash = (NewChapterWindow)w;
            splash.Inject(quests, Orv.Tests.Shared.Blank<Orv.TutorialSystem.Abstractions.IComicService>.Create());
            splash.SetChapter(99);
        });
        _rig.Host.RunFrames(3);
        Assert.NotNull(splash);
        Assert.False(splash!.IsOpened);
        // The window counts as closed after three frames, but the manager is asked only after
        // another half second, which leaves time for the closing to finish.
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(_rig.Manager.IsWindowOpened(WindowKeys.NewChapterWindow));
        Assert.Contains("NewChapterWindow Error: Chapter quest 99 not found.", _log.Lines);
    }
}

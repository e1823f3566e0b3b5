/*
 * Tests the turf map HUD: its message line, button visibility, pooled building labels and resident
 * plates, income button and disposal. HudRig builds a small HUD in a headless world, binding
 * doubles for the services before it creates the controller and the item layer. A test sets up the
 * doubles, calls Inject to hand the services to the layer, drives the controller or layer, and
 * reads the result from the views or the doubles. Time moves only when the test advances the host
 * or runs a frame.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.GameUi.Tests.Hud;

/// <summary>A small HUD made in code: the item layer with its buttons, message line and label template.</summary>
internal sealed class HudRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public TurfsHUDItems Layer { get; }
    public TurfsMapHUDController Controller { get; }
    public WindowManagerDouble Windows { get; } = new();
    public TutorialDouble Tutorial { get; } = new();
    public CharactersDouble Characters { get; } = new();
    public SourcesDouble Sources { get; } = new();
    public QuestSystemDouble Quests { get; } = new();
    public Orv.LocalMapSystem.Abstractions.TurfMapCamera Camera { get; } = new();
    /// <summary>
    /// Counts runs of the label template's build action, which lets a test tell a label reused from
    /// the pool from a newly made one.
    /// </summary>
    public int LabelsMade { get; private set; }
    /// <summary>Where the live HUD of the rig's world is found.</summary>
    public TurfMapHud Hud { get; } = new();

    public HudRig()
    {
        var c = Host.World.Container;
        // The bindings come before the HUD's objects, so that the components find the doubles in
        // the container when they look for their services.
        c.BindInstance(Hud);
        c.BindInstance<Orv.Ui.Runtime.Windows.IWindowManager>(Windows);
        c.BindInstance<Orv.TutorialSystem.Abstractions.ITutorialSystem>(Tutorial);
        c.BindInstance<Orv.CharacterService.Abstractions.ICharacterService>(Characters);
        c.BindInstance<ITurfHudSources>(Sources);
        c.BindInstance<Orv.QuestSystem.Abstractions.IQuestSystem>(Quests);
        c.BindInstance(Camera);
        Orv.Tests.Shared.UiServices.BindQuiet(c);
        Blanks.StandInFor(Host);
        UiSystem.Of(Host.World).SetScreenSize(1280, 720);
        var root = Host.World.CreateObject("HUD");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        Controller = root.AddComponent<TurfsMapHUDController>();
        var layerObject = root.CreateChild("Items");
        layerObject.AddComponent<RectTransform>();
        Layer = layerObject.AddComponent<TurfsHUDItems>();
        Layer.BtnIncomeTurfs = Child(layerObject, "Income");
        Layer.HeroesButton = Child(layerObject, "Heroes").AddComponent<Button>();
        Layer.QuestButton = QuestButtonRig.Build(layerObject);
        var message = Child(layerObject, "Message");
        Layer.MessageNorEnoughIncome = message.AddComponent<CanvasGroup>();
        // The line starts transparent, as it is again once a message has faded out.
        Layer.MessageNorEnoughIncome.Alpha = 0f;
        Layer.MessageTxt = Child(message, "Text").AddComponent<Label>();
        // The action runs for each label made from the template, not here, so LabelsMade stays 0
        // until the controller asks for its first label.
        Layer.PrefabItem = new Template("Label", o =>
        {
            LabelsMade++;
            o.AddComponent<RectTransform>();
            var label = o.AddComponent<BuildingUIItem>();
            label.NameTitle = Child(o, "Name").AddComponent<Label>();
            label.LvlTxt = Child(o, "Level").AddComponent<Label>();
            label.UpgradingPanel = Child(o, "Upgrading");
            label.ProgressBarUpgrade = Child(label.UpgradingPanel, "Fill").AddComponent<Image>();
            label.TxtOnProgressBarUpgrade = Child(label.UpgradingPanel, "Time").AddComponent<Label>();
            label.MentionUpgrade = Child(o, "Mention");
            label.MissionMention = Child(o, "Mission");
            label.BtnMissionMention = label.MissionMention.AddComponent<Button>();
            label.CaptureMention = Child(o, "Capture");
            label.BtnCaptureMention = label.CaptureMention.AddComponent<Button>();
            label.TxtOnCaptureMention = Child(label.CaptureMention, "Text").AddComponent<Label>();
            label.CallImage = Child(o, "Call");
            label.IconCaptureMention = Child(o, "CaptureIcon");
            label.ResidentNotification = Badge(o, "Resident");
            label.GachaNotification = Badge(o, "Gacha");
            label.UpgradeStatNotification = Badge(o, "Stat");
            label.UpgradeWeaponIndicator = Badge(o, "Weapon");
        });
        // The controller gets the layer once its references are filled in, and only then does the
        // first frame run.
        Controller.TurfsHUDItems = Layer;
        Host.RunFrame();
    }

    /// <summary>
    /// Badges start hidden, so one that is found active was switched on by the code under test.
    /// </summary>
    private static HudBadge Badge(SceneObject parent, string name)
    {
        var badge = Child(parent, name).AddComponent<HudBadge>();
        badge.SceneObject.SetActive(false);
        return badge;
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>
    /// Kept out of the constructor so that a test can first fill the doubles, swap a service with
    /// Use or set another template on the layer.
    /// </summary>
    public void Inject() => Layer.InjectServices(null);

    /// <summary>
    /// Binds a gacha housed in building 5 with no premium ticket and an empty free spin that refills one every four
    /// hours up to two, for what is made from now on.
    /// </summary>
    public (Orv.Tests.Shared.InventoryItemDouble Ticket, Orv.Refillables.Abstractions.RefillableModel FreeSpin, GachaDouble Gacha) UseGacha()
    {
        var inventory = new Orv.Tests.Shared.InventoryDouble();
        var ticket = inventory.Add("premium", 2, 0);
        var refillables = new Orv.Tests.Shared.RefillablesDouble();
        var free = refillables.Add(1, 0);
        free.SetCapAmount(2);
        free.SetRefillAmount(1);
        free.SetRate(TimeSpan.FromHours(4));
        // The gacha is given the same inventory and refillables that are bound below, so a change
        // to the returned ticket or free spin reaches it and the HUD alike.
        var gacha = new GachaDouble(5, inventory, refillables);
        Use<Orv.Inventory.Abstractions.IInventory>(inventory);
        Use<Orv.Refillables.Abstractions.IRefillablesSystem>(refillables);
        Use<Orv.GachaSystem.Abstractions.IGachaSystem>(gacha);
        return (ticket, free, gacha);
    }

    /// <summary>A time after any refill period of the gacha's free spin.</summary>
    public static readonly DateTime Later = new(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Binds <paramref name="service"/> as the world's <typeparamref name="T"/> for what is made from now on.</summary>
    public void Use<T>(T service) where T : class
    {
        // The old binding goes first, so that the new instance replaces it and does not stand
        // beside it.
        Host.World.Container.Unbind<T>();
        Host.World.Container.BindInstance(service);
    }

    public void Dispose()
    {
        // The controller lets go of its labels and listeners while the world still exists. Some
        // tests have disposed it already, so its Dispose must bear a second call.
        Controller.Dispose();
        Host.Dispose();
    }
}

public sealed class TurfHudTests : IDisposable
{
    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Moves the host's time on. Successive calls add up, which the message tests rely on.
    /// </summary>
    private void Seconds(double seconds) => _rig.Host.Advance(TimeSpan.FromSeconds(seconds));

    [Fact]
    public void The_live_HUD_is_published_and_a_second_one_stays_inert_until_the_first_is_disposed()
    {
        // Instance is read twice to show that reading it does not change what is published.
        Assert.Same(_rig.Controller, _rig.Hud.Instance);
        Assert.Same(_rig.Controller, _rig.Hud.Instance);
        var second = _rig.Host.World.CreateObject("Second HUD").AddComponent<TurfsMapHUDController>();
        _rig.Host.RunFrame();
        Assert.True(second.IsInert);
        Assert.Same(_rig.Controller, _rig.Hud.Instance);

        // Disposing the first HUD leaves nothing published: the inert second one is not put in its
        // place by the disposal itself.
        _rig.Controller.Dispose();
        Assert.Null(_rig.Hud.Instance);
        Assert.Null(_rig.Hud.Instance);
        Assert.False(_rig.Controller.Ready);
    }

    /// <summary>
    /// At a height of 720 the expected values lie on 1 - 0.3 × zoom: 0.5 gives 0.85 and 1 gives
    /// 0.7. A zoom of 2 gives the same as 1. Doubling the height to 1440 leaves the floor at 0.7,
    /// while a height of 450 raises it to 0.914.
    /// </summary>
    [Theory]
    [InlineData(0f, 720f, 1f)]       // zoomed in: full size
    [InlineData(0.5f, 720f, 0.85f)]  // half way out: shrinks with the zoom
    [InlineData(1f, 720f, 0.7f)]     // all the way out: down to the floor
    [InlineData(1f, 1440f, 0.7f)]
    [InlineData(1f, 450f, 0.914f)]   // a small window keeps the names legible
    [InlineData(2f, 720f, 0.7f)]     // past the farthest framing: no smaller
    public void The_labels_shrink_with_the_zoom_down_to_a_legible_floor(float zoomOut, float screenHeight, float scale) =>
        Assert.Equal(scale, TurfsHUDItems.LabelScale(zoomOut, screenHeight), 3);

    [Fact]
    public void A_message_arriving_while_one_shows_is_dropped_and_the_line_is_free_again_after_the_fade_out()
    {
        // Counted from this message, the line is opaque at 0.25 s, still held at 1 s when the
        // second message comes, and free at 2.35 s. Messages are not queued: once the line is
        // free, nothing shows until the next call.
        _rig.Layer.ShowMessage("first");
        Seconds(0.25);
        Assert.Equal(1f, _rig.Layer.MessageNorEnoughIncome!.Alpha, 3);
        Seconds(0.75);
        _rig.Layer.ShowMessage("second");
        Assert.Equal("first", _rig.Layer.MessageTxt!.Text);

        Seconds(1.2); // 2.2 s after the first message: fading out
        Assert.True(_rig.Layer.MessageIsShowed);
        _rig.Layer.ShowMessage("dropped too");
        Seconds(0.15); // 2.35 s
        Assert.False(_rig.Layer.MessageIsShowed);
        Assert.Equal(0f, _rig.Layer.MessageNorEnoughIncome.Alpha, 3);
        _rig.Layer.ShowMessage("third");
        Assert.Equal("third", _rig.Layer.MessageTxt.Text);
    }

    [Fact]
    public void The_message_times_ignore_the_game_time_scale()
    {
        _rig.Host.World.Time.TimeScale = 0f;
        _rig.Layer.ShowMessage("paused");
        // At a time scale of 0 scaled time stands still and the message would never end. 2.4 s is
        // just past the 2.35 s at which the test above finds the line free.
        Seconds(2.4);
        Assert.False(_rig.Layer.MessageIsShowed);
    }

    /// <summary>
    /// With the tutorial inactive all three buttons show, whatever the steps and even with no
    /// heroes. While it is active, the rows show income and quests for a step in progress,
    /// completed or skipped, and hide them for an unknown one. Heroes is stricter: the step must be
    /// completed or skipped, in progress is not enough, and at least one hero must be owned.
    /// </summary>
    public static TheoryData<bool, TutorialStatus, TutorialStatus, TutorialStatus, int, bool, bool, bool> Visibility => new()
    {
        // tutorial active, income step, quests step, heroes step, heroes owned -> income, quest, heroes shown
        { false, TutorialStatus.Unknown, TutorialStatus.Unknown, TutorialStatus.Unknown, 0, true, true, true },
        { true, TutorialStatus.Unknown, TutorialStatus.Unknown, TutorialStatus.Completed, 1, false, false, true },
        { true, TutorialStatus.InProgress, TutorialStatus.Skipped, TutorialStatus.InProgress, 2, true, true, false },
        { true, TutorialStatus.Completed, TutorialStatus.Completed, TutorialStatus.Completed, 0, true, true, false },
        { true, TutorialStatus.Completed, TutorialStatus.Unknown, TutorialStatus.Skipped, 1, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void Buttons_show_by_the_tutorial_steps_and_are_recomputed_after_being_hidden(bool active, TutorialStatus income,
        TutorialStatus quests, TutorialStatus heroes, int owned, bool incomeShown, bool questShown, bool heroesShown)
    {
        _rig.Tutorial.IsActive = active;
        _rig.Tutorial.Steps[TutorId.IncomeUnlock] = income;
        _rig.Tutorial.Steps[TutorId.QuestsUnlock] = quests;
        _rig.Tutorial.Steps[TutorId.HeroesUnlock] = heroes;
        // Only the number of heroes matters here, so blank instances will do.
        for (var i = 0; i < owned; i++) _rig.Characters.Instances.Add(Blank<Orv.CharacterService.Abstractions.ICharacterInstance>.Create());
        _rig.Inject();

        // Hiding first proves that showing works the state out afresh. If it merely switched
        // everything back on, the second row would wrongly show income and quests.
        _rig.Controller.SetTurfHUDBtnEnabled(false);
        Assert.False(_rig.Layer.BtnIncomeTurfs!.ActiveSelf || _rig.Layer.HeroesButton!.SceneObject.ActiveSelf || _rig.Layer.QuestButton!.SceneObject.ActiveSelf);
        _rig.Controller.SetTurfHUDBtnEnabled(true);
        Assert.Equal((incomeShown, questShown, heroesShown),
            (_rig.Layer.BtnIncomeTurfs.ActiveSelf, _rig.Layer.QuestButton!.SceneObject.ActiveSelf, _rig.Layer.HeroesButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_heroes_button_opens_the_heroes_list_by_key()
    {
        _rig.Inject();
        _rig.Layer.HeroesButton!.Press();
        Assert.Equal([WindowKeys.HeroesListWindow], _rig.Windows.Shown);
    }

    [Fact]
    public void A_label_removed_twice_goes_back_to_the_pool_once()
    {
        _rig.Sources.Buildings[3] = new BuildingDouble();
        _rig.Inject();
        var label = _rig.Controller.CreateTurfHUDItemById(3)!;
        _rig.Controller.RemoveTurfHUDItem(label);
        // If this second removal put the label into the pool again, the two requests below would
        // both get the same object.
        _rig.Controller.RemoveTurfHUDItem(label);
        Assert.Empty(_rig.Layer.Items);

        var again = _rig.Controller.CreateTurfHUDItemById(3);
        var other = _rig.Controller.CreateTurfHUDItemById(3);
        Assert.Same(label, again);
        Assert.NotSame(label, other);
        // Three labels were handed out but two were made: the first, reused as the second, and the
        // extra one needed while that was in use.
        Assert.Equal(2, _rig.LabelsMade);
    }

    [Fact]
    public void A_label_made_before_its_building_is_known_binds_it_once_the_building_arrives()
    {
        _rig.Inject();
        var label = _rig.Controller.CreateTurfHUDItemById(3)!;
        // An unknown building is no error: the label stays unbound, and a later RuntimeUpdate
        // looks again. That call binds the building and fills in the name as well.
        label.RuntimeUpdate(new Vector3(100f, 100f, 5f));
        Assert.Null(label.Building);

        _rig.Sources.Buildings[3] = new BuildingDouble { Name = "Bar" };
        label.RuntimeUpdate(new Vector3(100f, 100f, 5f));
        Assert.NotNull(label.Building);
        Assert.Equal("Bar", label.NameTitle!.Text);
    }

    [Fact]
    public void Disposing_the_HUD_reclaims_its_labels_and_stops_the_quest_button()
    {
        var building = new BuildingDouble();
        _rig.Sources.Buildings[3] = building;
        _rig.Inject();
        var label = _rig.Controller.CreateTurfHUDItemById(3)!;
        // Checked before the disposal, so that the zero afterwards proves listeners were removed
        // and not that there were none.
        Assert.True(_rig.Quests.Listeners > 0);
        _rig.Controller.Dispose();
        Assert.Empty(_rig.Layer.Items);
        Assert.Null(label.Building);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.Equal(0, _rig.Quests.Listeners);
    }

    /// <summary>
    /// The limits themselves are outside: x = -200 and x = 1280 + 200 = 1480 are hidden, -199.9 is
    /// shown. Vertically the limit is 720 + 200 = 920, so 919.9 is shown. A depth of 0 is hidden
    /// even at the middle of the screen.
    /// </summary>
    [Theory]
    [InlineData(-200f, 300f, 1f, false)]
    [InlineData(-199.9f, 300f, 1f, true)]
    [InlineData(1480f, 300f, 1f, false)]
    [InlineData(640f, 919.9f, 1f, true)]
    [InlineData(640f, 360f, 0f, false)]
    public void Labels_live_within_the_screen_widened_by_200_pixels_in_front_of_the_camera(float x, float y, float depth, bool visible) =>
        Assert.Equal(visible, WorldLabelVisibility.IsVisible(new Vector3(x, y, depth), 1280f, 720f));

    [Fact]
    public void Resident_plates_open_the_assignment_window_and_are_released_once()
    {
        var plateTemplate = new Template("Plate", o =>
        {
            o.AddComponent<RectTransform>();
            o.AddComponent<ResidentMapUIItem>().BtnMention = o.AddComponent<Button>();
        });
        // The layer has no plate template from the rig, so the test supplies one before the
        // services go in.
        _rig.Layer.PrefabResidentMapObjectItem = plateTemplate;
        _rig.Inject();
        var plate = _rig.Controller.CreateResidentMapObjectItemById(7)!;
        plate.BtnMention!.Press();
        Assert.Equal([WindowKeys.AssigneResidentWindow], _rig.Windows.Shown);
        _rig.Controller.RemoveResidentMapObjectItem(plate);
        _rig.Controller.RemoveResidentMapObjectItem(plate);
        // The pool is not split by id: the plate made for 7 is handed out again for 8.
        Assert.Same(plate, _rig.Controller.CreateResidentMapObjectItemById(8));
    }

    [Fact]
    public void The_income_button_opens_the_window_when_income_waits_and_otherwise_says_why()
    {
        var income = new IncomeDouble();
        _rig.Sources.Income = income;
        // The text is bound before the button is added, so that the button finds this service and
        // not the rig's own.
        _rig.Use<Orv.AddressablesSystem.Abstractions.ILocalizationService>(
            new UiServices.KeyTexts(new Dictionary<string, string> { [ClaimIncomeBtnIndicator.NoIncomeKey] = "Income in {0}" }));
        var button = HudRig.Child(_rig.Layer.SceneObject, "IncomeButton").AddComponent<ClaimIncomeBtnIndicator>();
        button.RedNotification = HudRig.Child(button.SceneObject, "Dot");
        // Without its canvas group the line cannot fade, yet the text must still reach the label.
        _rig.Layer.MessageNorEnoughIncome = null;

        button.OnClickIncome();
        Assert.Equal(ClaimIncomeBtnIndicator.NotWorkingText, _rig.Layer.MessageTxt!.Text);
        // Lets the first message run out. While it showed, the next one would be dropped and the
        // label would keep the old text.
        Seconds(2.5);

        income.Working = true;
        // The 40 seconds left are written as 00:00:40 behind a timer sprite, and together they
        // fill the {0} of the bound text.
        income.Remaining = TimeSpan.FromSeconds(40);
        button.OnClickIncome();
        Assert.Equal("Income in <sprite=\"Timer\" index=0> 00:00:40", _rig.Layer.MessageTxt.Text);
        Assert.Empty(_rig.Windows.Shown);

        // Lets a single click through although CanClaim has not been set. The first click opens
        // the window and uses the permission up, so the second adds no entry to Shown.
        button.CanClaimOnes();
        button.OnClickIncome();
        button.OnClickIncome();
        Assert.Equal([WindowKeys.TurfIncomeWindow], _rig.Windows.Shown);

        income.CanClaim = true;
        // The notification dot is checked only after the income has raised its change. CanClaim
        // then lets the click through without a one-time permission, which makes the second
        // window.
        income.Raise();
        Assert.True(button.RedNotification.ActiveSelf);
        button.OnClickIncome();
        Assert.Equal(2, _rig.Windows.Shown.Count);
    }
}

/*
 * Fills a fixed list of builder slots from the outpost's build queue when the window shows, and
 * counts down the time of a temporary extra builder. OnShowCallback pairs queue entry i with slot
 * i; from then on a busy slot follows its own build timer and turns itself free when that timer
 * completes. The window follows one more timer, picked from the queue-limit bonuses. The timers
 * belong to the models, so whatever is subscribed on show has to be removed on hide. A click on a
 * slot travels back through its event to the window, which closes and navigates to the building.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Outpost.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>The builders: one slot per builder, busy with a building (name, levels, time left, progress) or free.</summary>
[WindowName(WindowKeys.BuildQueueWindow)]
public class BuildQueueWindow : WindowBase
{
    public const string QueueBonusType = "buildingQueueLimit";

    /// <summary>
    /// The followed timer and its two handlers are set together in FollowTemporaryBuilder and
    /// cleared together in StopFollowing; a null timer means nothing is followed.
    /// </summary>
    private OneShotTimer? _slotTimer;
    private Action? _slotTimerUpdated;
    private Action? _slotTimerCompleted;
    /// <summary>
    /// Wire runs from Awake and again on show; this flag keeps a slot's click from being handled
    /// twice.
    /// </summary>
    private bool _wired;

    /// <summary>
    /// The order matters: slot i shows queue entry i. Slots must be in the list before the first
    /// Wire, because later additions get no click handler.
    /// </summary>
    public List<BuildQueueSlotItem> QueueItems { get; set; } = new();
    public SceneObject? SlotTimeLeftContainer { get; set; }
    public Label? SlotTimeLeftLabel { get; set; }
    /// <summary>The text of the temporary builder's time; its one value is the time left.</summary>
    public string SlotTimeLeftFormat { get; set; } = "Extra builder leaves in {0}";

    public IStrategicOutpostBuildingsManager? BuildingsManager { get; private set; }
    public INavigationSystem? Navigation { get; private set; }
    public IBonusesManager? Bonuses { get; private set; }

    public OneShotTimer? SlotTimer => _slotTimer;

    public override string GetWindowName() => WindowKeys.BuildQueueWindow;

    private ILocalizationService _localization = null!;

    /// <summary>
    /// Has to run before the window is shown, since OnShowCallback hands the localization on to the
    /// slots.
    /// </summary>
    public void Inject(IStrategicOutpostBuildingsManager buildingsManager, INavigationSystem navigationSystem, IBonusesManager bonusesManager,
        ILocalizationService localization)
    {
        _localization = localization;
        BuildingsManager = buildingsManager;
        Navigation = navigationSystem;
        Bonuses = bonusesManager;
    }

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        foreach (var slot in QueueItems) slot.OnButtonClicked += SelectBuildingForItem;
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        Wire();
        var localization = _localization;
        // Without a manager, or with a model that keeps no build queues, the list is empty and the
        // loop below shows each slot as free.
        var queue = (BuildingsManager?.Model as IStrategicOutpostBuildQueues)?.BuildingsInQueue.ToList() ?? [];
        for (var i = 0; i < QueueItems.Count; i++)
        {
            var slot = QueueItems[i];
            // A slot that already has its own localization keeps it. This must precede SetData and
            // SetEmpty, which both translate texts.
            slot.Localization ??= localization;
            // The manager cannot be null here, because a non-empty queue was read from it. An
            // entry whose building can't be found leaves its slot free, and entries beyond the
            // last slot are not shown. With 3 slots and 2 entries, slots 0 and 1 are busy and slot
            // 2 is free.
            if (i < queue.Count && BuildingsManager!.Model.TryGetBuildingContextById(queue[i].Key, out var found)
                && found is IStrategicOutpostBuildingDetails building)
                slot.SetData(new BuildQueueSlotItem.Data(building.BuildingId, UiTexts.Name(localization, building.Name, building.Label), building.CurrentLevel, queue[i].Value,
                    () => UpgradeFrame.SkipPriceText(building, BuildingsManager.Service as IStrategicOutpostBuildingCommands)));
            else
                slot.SetEmpty();
        }
        FollowTemporaryBuilder();
    }

    /// <summary>The timer of the temporary builder that stays longest; none when a permanent extra builder exists.</summary>
    public static OneShotTimer? TemporaryBuilderTimer(IBonusesManager? bonuses)
    {
        if (bonuses == null) return null;
        OneShotTimer? taken = null;
        foreach (var bonus in bonuses.Model.GetBonusesOfType(QueueBonusType))
        {
            // One permanent bonus settles the result, even if a timer was already picked from an
            // earlier bonus.
            if (bonus.Description.IsPermanent) return null;
            // Keeps the longest remaining time: timers of 10 and 25 minutes give the 25-minute
            // one, and on a tie the first found stays. Bonuses without a timer are passed over.
            if (bonuses.Model.TryGetTimerOfBonus(bonus.Description.BonusId, out var timer) && timer != null
                && (taken == null || timer.RemainingTime > taken.RemainingTime))
                taken = timer;
        }
        return taken;
    }

    private void FollowTemporaryBuilder()
    {
        // Drops the previous subscriptions first, so showing the window again can't leave handlers
        // on an older timer.
        StopFollowing();
        var timer = TemporaryBuilderTimer(Bonuses);
        if (timer == null)
        {
            SlotTimeLeftContainer?.SetActive(false);
            return;
        }
        _slotTimer = timer;
        // The delegates are stored so that StopFollowing can hand the same ones to remove.
        _slotTimerUpdated = RefreshSlotTimeLeft;
        _slotTimerCompleted = StopFollowing;
        timer.OnUpdated.add(_slotTimerUpdated);
        timer.OnCompleted.add(_slotTimerCompleted);
        SlotTimeLeftContainer?.SetActive(true);
    }

    private void RefreshSlotTimeLeft()
    {
        var timer = _slotTimer;
        // StopFollowing clears the field, so an update arriving after that has nothing to show.
        if (timer == null) return;
        string text;
        if (timer.IsCompleted)
        {
            // Unsubscribes on completion, yet the method goes on to write a final zero time to the
            // label; it relies on the local copy of the timer, not on the field.
            StopFollowing();
            text = "00:00:00";
        }
        else
        {
            text = FormatUtils.FormatTimeSpan(timer.RemainingTime);
        }
        if (SlotTimeLeftLabel != null) SlotTimeLeftLabel.Text = string.Format(CultureInfo.InvariantCulture, SlotTimeLeftFormat, text);
    }

    /// <summary>
    /// Can be called repeatedly: with no timer held it only sets null fields to null again.
    /// Completion, hiding and a new follow all end up here.
    /// </summary>
    private void StopFollowing()
    {
        if (_slotTimer != null)
        {
            if (_slotTimerUpdated != null) _slotTimer.OnUpdated.remove(_slotTimerUpdated);
            if (_slotTimerCompleted != null) _slotTimer.OnCompleted.remove(_slotTimerCompleted);
        }
        _slotTimer = null;
        _slotTimerUpdated = null;
        _slotTimerCompleted = null;
    }

    public void SelectBuildingForItem(BuildQueueSlotItem item)
    {
        // The id is read before Hide, because hiding resets the slots and Reset clears ItemData.
        var id = item.ItemData?.BuildingId;
        Hide();
        // A free slot has no id, so its click just closes the window.
        if (id is { } buildingId) Navigation?.NavigateToBuilding(buildingId);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        StopFollowing();
        // Takes the slots off the model's timers, so a hidden window is not refreshed. Their
        // visuals stay as they are until the next show fills them again.
        foreach (var slot in QueueItems) slot.Reset();
    }
}

/// <summary>One builder slot of the build queue window.</summary>
public class BuildQueueSlotItem : Component
{
    /// <summary>What a busy slot shows; the timer stays the model's. The speed-up price is asked again as the time
    /// runs down (it falls with it), from the same rule the building window's Complete button uses.</summary>
    public sealed record Data(int BuildingId, string BuildingName, int BuildingLevel, OneShotTimer BuildTimer, Func<string?>? SpeedUpPrice = null);

    /// <summary>The size of the price under the speed-up button's verb.</summary>
    public const int PriceSize = 30;

    /// <summary>
    /// Both handlers are non-null while the slot is busy; Reset needs these same delegates to
    /// unsubscribe from the build timer.
    /// </summary>
    private Action? _timeRefresh;
    private Action? _completed;
    /// <summary>
    /// Set only once a button exists, so SetData can still wire a button assigned after Awake.
    /// </summary>
    private bool _wired;

    public Image? BuildingImage { get; set; }
    public Color BusyColor { get; set; } = Color.FromBytes(0xE0, 0x8A, 0x2E);
    public Color EmptyColor { get; set; } = Color.FromBytes(0x3A, 0x40, 0x52);
    public Label? NameText { get; set; }
    public string EmptyText { get; set; } = "UI_BuildQueue_Free";
    public Label? FromLevelLabel { get; set; }
    public Label? ToLevelLabel { get; set; }
    public SceneObject? LevelContainer { get; set; }
    public Label? BuildTimeText { get; set; }
    public RectTransform? ProgressContainer { get; set; }
    public RectTransform? ProgressFiller { get; set; }
    public Button? Button { get; set; }
    public Label? ButtonText { get; set; }
    public string SpeedUpLocale { get; set; } = "UI_BuildQueue_SpeedUp";
    public string BuildLocale { get; set; } = "UI_BuildQueue_Build";
    public SceneObject? AvailableText { get; set; }

    /// <summary>The picture of the building a builder works on, shown while the slot is busy.</summary>
    public SceneObject? BusyPicture { get; set; }

    /// <summary>Shows the busy builder's building in its own drawn front (the plain house for one without).</summary>
    public IconView? BuildingIconView { get; set; }

    /// <summary>The picture of a builder waiting for a job (a hammer), shown while the slot is free.</summary>
    public SceneObject? FreePicture { get; set; }
    public ILocalizationService? Localization { get; set; }

    /// <summary>
    /// Null means the slot is free. Otherwise its BuildTimer is the timer the handlers are attached
    /// to.
    /// </summary>
    public Data? ItemData { get; private set; }

    /// <summary>
    /// Raised for free slots too; the receiver tells them apart by a null ItemData.
    /// </summary>
    public event Action<BuildQueueSlotItem>? OnButtonClicked;

    public void Inject(ILocalizationService localizationService) => Localization = localizationService;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(() => OnButtonClicked?.Invoke(this));
    }

    private string Translate(string key) => UiTexts.Translate(Localization, key);

    public void SetData(Data data)
    {
        Wire();
        // Must come before ItemData is replaced, because Reset finds the old timer through it.
        // Otherwise the old timer would keep refreshing this slot.
        Reset();
        ItemData = data;
        if (BuildingImage != null) BuildingImage.Color = BusyColor;
        if (NameText != null) NameText.Text = data.BuildingName;
        AvailableText?.SetActive(false);
        BusyPicture?.SetActive(true);
        FreePicture?.SetActive(false);
        // Falls back to the generic building icon when the icon set has none for this id; without
        // a view or an icon set the picture is left alone.
        if (BuildingIconView is { Icons: { } icons } view)
            view.Show(icons.Contains(IconIds.BuildingOf(data.BuildingId)) ? IconIds.BuildingOf(data.BuildingId) : IconIds.Building);
        _timeRefresh = RefreshTime;
        // The slot frees itself when the build completes, without the window reading the queue
        // again.
        _completed = SetEmpty;
        data.BuildTimer.OnUpdated.add(_timeRefresh);
        data.BuildTimer.OnCompleted.add(_completed);
        LevelContainer?.SetActive(true);
        if (FromLevelLabel != null) FromLevelLabel.Text = data.BuildingLevel.ToString(CultureInfo.InvariantCulture);
        // The target is one above the current level, so a building at level 0 reads 0 to 1.
        if (ToLevelLabel != null) ToLevelLabel.Text = (data.BuildingLevel + 1).ToString(CultureInfo.InvariantCulture);
        // Comes last because a timer that has already completed sends the slot straight to
        // SetEmpty, which must undo everything set above.
        RefreshTime();
    }

    private void RefreshTime()
    {
        var timer = ItemData?.BuildTimer;
        if (timer == null) return;
        if (timer.IsCompleted)
        {
            SetEmpty();
            return;
        }
        ProgressContainer?.SceneObject.SetActive(true);
        // The price is asked for on each refresh; a null or empty answer leaves the verb alone on
        // the button.
        if (ButtonText != null)
            ButtonText.Text = ItemData?.SpeedUpPrice?.Invoke() is { Length: > 0 } price
                ? UpgradeFrame.PriceCaption(Translate(SpeedUpLocale), price, PriceSize)
                : Translate(SpeedUpLocale);
        if (BuildTimeText != null) BuildTimeText.Text = Orv.Utils.Runtime.FormatUtils.FormatClock(timer.RemainingTime);
        // The width is the container's width times the progress: 200 wide at 0.25 gives 50. The
        // height is kept.
        if (ProgressFiller != null && ProgressContainer != null)
            ProgressFiller.SizeDelta = ProgressFiller.SizeDelta with { X = ProgressContainer.Rect.Width * timer.NormalizedProgress };
    }

    /// <summary>
    /// Detaches from the timer and forgets the data without touching the visuals. On a free slot it
    /// does nothing, so callers needn't check first.
    /// </summary>
    public void Reset()
    {
        if (ItemData == null) return;
        if (_timeRefresh != null) ItemData.BuildTimer.OnUpdated.remove(_timeRefresh);
        if (_completed != null) ItemData.BuildTimer.OnCompleted.remove(_completed);
        _timeRefresh = null;
        _completed = null;
        ItemData = null;
    }

    /// <summary>
    /// Serves both as the window's way to show a free slot and as the timer's completion handler.
    /// Reset runs first, so no later timer update can overwrite the free look.
    /// </summary>
    public void SetEmpty()
    {
        Reset();
        if (BuildingImage != null) BuildingImage.Color = EmptyColor;
        if (NameText != null) NameText.Text = Translate(EmptyText);
        ProgressContainer?.SceneObject.SetActive(false);
        if (ButtonText != null) ButtonText.Text = Translate(BuildLocale);
        AvailableText?.SetActive(true);
        BusyPicture?.SetActive(false);
        FreePicture?.SetActive(true);
        LevelContainer?.SetActive(false);
    }
}

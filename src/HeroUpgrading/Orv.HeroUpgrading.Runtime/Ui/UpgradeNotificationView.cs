/*
 * Drives two red dots, one for a hero's available upgrades and one for a gacha spin, and supplies
 * the story quest test that the hero dot's checker asks. With AutoUpdate on, enabling a dot
 * subscribes it to its events and checks once; each later event runs the check again and switches
 * the Notification object on or off. Services arrive through Inject or the properties and are read
 * for subscribing only in OnEnable, so they have to be set before that.
 */
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Inventory.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>A hero's story chapter can be taken now: its chain's requirements hold, it is not complete and one of its quests can be completed.</summary>
public sealed class StoryQuestProgress : IHeroStoryProgress
{
    public static readonly StoryQuestProgress Instance = new();

    public bool HasCompletableStoryQuest(ICharacterTemplate template) => HasCompletable(template.StoryQuestChain);

    /// <summary>
    /// The tests run left to right and stop at the first failure, so quests are looked at only for
    /// an unlocked, unfinished chain. A null chain or one with no quests gives false; of three
    /// quests, one completable is enough.
    /// </summary>
    public static bool HasCompletable(IQuestChain? chain) =>
        chain != null && chain.Requirements.Check() && !chain.IsComplete() && chain.Quests.Any(q => q.IsCanComplete());
}

/// <summary>
/// The red dot that answers one upgrade question for a hero. Bound to the hero of its last
/// <see cref="TryShow(ICharacterTemplate)"/>; with <see cref="AutoUpdate"/> it re-checks on inventory changes and
/// when a hero upgrade window closes.
/// </summary>
public sealed class UpgradeNotificationView : Component, IUpgradeNotificationView
{
    /// <summary>
    /// Built on first use and then kept, so it goes on using the services it was built with even if
    /// Inject is called again.
    /// </summary>
    private UpgradeAvailabilityChecker? _checker;
    /// <summary>
    /// The instance subscribed to in OnEnable, kept so that OnDisable unsubscribes from that same
    /// one even if the property has changed since.
    /// </summary>
    private IInventory? _followedInventory;
    private IWindowManager? _followedWindows;
    private bool _wired;

    public bool AutoUpdate { get; set; }
    public SceneObject? Notification { get; set; }
    public Button? Button { get; set; }
    public AvailabilityUpgradeType UpgradeType { get; set; }

    public ICharacterService? Characters { get; set; }
    public IInventory? Inventory { get; set; }
    public IWindowManager? Windows { get; set; }

    public ICharacterTemplate? BoundTemplate { get; private set; }
    public bool IsShown => Notification?.ActiveSelf ?? false;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        Button?.OnClick.AddListener(() =>
        {
            // Read at click time, so the button opens the hero bound last; the local copy keeps
            // the window's Construct on that hero if the binding changes while it opens.
            var template = BoundTemplate;
            if (template != null)
                _ = FindWindows()?.ShowAsync<HeroUpgradeWindow>(w => w.Construct(template, null));
        });
    }

    protected override void OnEnable()
    {
        // Read only here: turning AutoUpdate on for an enabled dot subscribes nothing until it is
        // next enabled.
        if (!AutoUpdate)
            return;
        _followedInventory = FindInventory();
        if (_followedInventory != null)
            _followedInventory.OnChanged += Recheck;
        _followedWindows = FindWindows();
        if (_followedWindows != null)
            _followedWindows.OnCloseWindow += OnWindowClosed;
        // Catches up on changes that happened while the dot was disabled and not listening.
        Recheck();
    }

    protected override void OnDisable()
    {
        if (_followedInventory != null)
            _followedInventory.OnChanged -= Recheck;
        if (_followedWindows != null)
            _followedWindows.OnCloseWindow -= OnWindowClosed;
        _followedInventory = null;
        _followedWindows = null;
    }

    private void OnWindowClosed(WindowBase window)
    {
        if (window is HeroUpgradeWindow)
            Recheck();
    }

    public bool TryShow(ICharacterTemplate characterTemplate)
    {
        // Bound before the answer is known, so a hero that answers false is still the one
        // rechecked and opened by the button.
        BoundTemplate = characterTemplate;
        var checker = Checker();
        var answer = checker != null && checker.IsAvailable(characterTemplate, UpgradeType);
        Notification?.SetActive(answer);
        return answer;
    }

    /// <summary>Asks the playable heroes in the roster's order, stopping at the first that answers true.</summary>
    public bool TryShow()
    {
        var characters = FindCharacters();
        if (characters == null)
        {
            Hide();
            return false;
        }
        // Each call rebinds the dot and redraws it. With answers false, true, true it stops at the
        // second hero, leaving the dot shown and bound to that one.
        foreach (var template in characters.GetPlayableTemplates())
            if (TryShow(template))
                return true;
        return false;
    }

    /// <summary>
    /// Keeps the bound hero, so a later recheck can show the dot again.
    /// </summary>
    public void Hide() => Notification?.SetActive(false);

    /// <summary>Shows the dot, then lets the hero of an open hero upgrade window decide.</summary>
    public void Show()
    {
        Notification?.SetActive(true);
        // With no such window open, or none with a hero, the dot stays on unchecked; otherwise
        // that hero becomes the bound one and its answer replaces the forced state.
        if (FindWindows() is { } windows && windows.TryGetOpenedWindow<HeroUpgradeWindow>(out var window)
            && window?.CurrentCharacterTemplate is { } template)
            TryShow(template);
    }

    private void Recheck()
    {
        if (BoundTemplate != null)
            TryShow(BoundTemplate);
        else
            TryShow();
    }

    private UpgradeAvailabilityChecker? Checker()
    {
        if (_checker != null)
            return _checker;
        var inventory = FindInventory();
        // A missing inventory gives null without caching it, so TryShow answers false for now and
        // the next call tries again.
        return inventory == null ? null : _checker = new UpgradeAvailabilityChecker(FindCharacters(), inventory, StoryQuestProgress.Instance);
    }

    public void Inject(ICharacterService characters, IInventory inventory, IWindowManager windows)
    {
        Characters = characters;
        Inventory = inventory;
        Windows = windows;
    }

    private ICharacterService? FindCharacters() => Characters;
    private IInventory? FindInventory() => Inventory;
    private IWindowManager? FindWindows() => Windows;
}

/// <summary>The red dot that tells that a gacha spin can be taken.</summary>
public sealed class GachaAvailabilityNotification : Component
{
    private IWindowManager? _followedWindows;

    public bool AutoUpdate { get; set; }
    public SceneObject? Notification { get; set; }
    public IGachaSystem? Gacha { get; set; }

    private IWindowManager _windows = null!;

    public void Inject(IGachaSystem gacha, IWindowManager windows)
    {
        Gacha = gacha;
        _windows = windows;
    }

    protected override void OnEnable()
    {
        if (!AutoUpdate)
            return;
        _followedWindows = _windows;
        // The field is null until Inject runs, despite its non-nullable type, so an enable before
        // that only skips the subscription.
        if (_followedWindows != null)
            _followedWindows.OnCloseWindow += OnWindowClosed;
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (_followedWindows != null)
            _followedWindows.OnCloseWindow -= OnWindowClosed;
        _followedWindows = null;
    }

    private void OnWindowClosed(WindowBase window)
    {
        if (window.GetWindowName() == WindowKeys.GachaMainWindow)
            UpdateView();
    }

    public void UpdateView()
    {
        // Without a gacha system the pattern fails and the dot is hidden.
        Notification?.SetActive(Gacha is { IsGachaSpinAvailable: true });
    }
}

/*
 * Branches a linear script by cutting the pending queue. The constructor parses the condition and
 * the two branch lengths, Inject supplies the game services, and Activate evaluates Holds and
 * removes the branch that does not apply. The action shares its ActionQueue with whoever built it,
 * so the amounts must match the number of actions that really follow it. It finishes within
 * Activate and keeps no subscriptions.
 */
using System.Globalization;
using Orv.Engine;
using Orv.ActionSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>
/// "if:condition,trueAmount,falseAmount": tests a game condition and removes from the queue the branch not taken
/// (the next trueAmount pending actions are the true branch, the falseAmount after them the false branch).
/// </summary>
public sealed class IfAction : Action
{
    /// <summary>
    /// Scripts reach these members by exact name or by number, since Enum.TryParse accepts both.
    /// Renaming or renumbering one therefore changes what existing scripts mean. A new member also
    /// needs an arm in Holds, or it falls to the default and is false.
    /// </summary>
    public enum Condition
    {
        None = 0,
        HaveOpenedWindow = 1,
        HaveOffer1 = 2,
        QuestWindowOpened = 3,
        StepIsReadyToSkip = 4,
        CanFarmTimedPack1 = 5,
        BuildingWindowOpened = 6,
        IsGymTabSelected = 7,
        IsArmoryTabSelected = 8,
        IsFurnitureTabSelected = 9,
        CanRecruitAnyExcept10 = 10,
        CanHireResident2 = 11,
        HaveSaveSugarWindow = 12,
        IsMapObject4Visible = 13,
    }

    private const string QuestWindowKey = "NewQuestWindow";
    private const string BuildingWindowKey = "TurfInfoWindow";
    private const string SaveSugarWindowKey = "HeroOfferGoldUpgradeStoryWindow";
    private const int OfferId = 1;
    private const int TimedPackId = 1;
    private const long HeroLeftOut = 10;
    private const int ResidentId = 2;

    private readonly ActionQueue _queue;
    private readonly int _conditionValue;
    private readonly int _trueAmount;
    private readonly int _falseAmount;
    private IWindowManager _windowManager = null!;
    private ITutorialSystem _tutorialSystem = null!;
    private ScenePart<IMapObjectsManager> _mapObjectsSlot = null!;
    /// <summary>
    /// Read from the slot at each use instead of being stored at injection, so a test sees the
    /// instance present at that moment, or null when there is none.
    /// </summary>
    private IMapObjectsManager? LiveMapObjects => _mapObjectsSlot.Instance;
    private IOffersModel _offers = null!;
    private ITimedPackService _timedPacks = null!;
    private ICharacterService _characters = null!;
    private IInventory _inventory = null!;
    private ScenePart<IMapResidents> _residentsSlot = null!;
    private IMapResidents? LiveResidents => _residentsSlot.Instance;

    public IfAction(string[] parameters, ActionQueue queue)
    {
        _queue = queue;
        // Leaves before IsValid is set, so Activate fails without touching the queue. Parameters
        // after the third are ignored.
        if (parameters.Length < 3) return;
        // A member name (case-sensitive) or any number; numbers without a member never hold.
        var conditionOk = Enum.TryParse<Condition>(parameters[0], ignoreCase: false, out var condition);
        _conditionValue = (int)condition;
        var trueOk = int.TryParse(parameters[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _trueAmount);
        var falseOk = int.TryParse(parameters[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out _falseAmount);
        // A negative amount counts as an empty branch and does not make the action invalid: "-1"
        // becomes 0.
        _trueAmount = Math.Max(0, _trueAmount);
        _falseAmount = Math.Max(0, _falseAmount);
        IsValid = conditionOk && trueOk && falseOk;
    }

    public Condition ConditionValue => (Condition)_conditionValue;

    /// <summary>The map objects and the residents belong to the turf map and are absent elsewhere.</summary>
    public void Inject(IWindowManager windowManager, ITutorialSystem tutorialSystem, ScenePart<IMapObjectsManager> mapObjects,
        IOffersModel offers, ITimedPackService timedPacks, ICharacterService characters, IInventory inventory, ScenePart<IMapResidents> residents)
    {
        _windowManager = windowManager;
        _tutorialSystem = tutorialSystem;
        _mapObjectsSlot = mapObjects;
        _offers = offers;
        _timedPacks = timedPacks;
        _characters = characters;
        _inventory = inventory;
        _residentsSlot = residents;
    }

    public override void Activate()
    {
        if (IsValid)
        {
            // Take amounts 2 and 1 with A, B, C, D pending. If the condition holds,
            // RemoveFromQueue(2, 1) drops C and leaves A, B, D; if not, RemoveFromQueue(0, 2)
            // drops A and B and leaves C, D. An empty branch needs no removal.
            if (Holds())
            {
                if (_falseAmount > 0) _queue.RemoveFromQueue(_trueAmount, _falseAmount);
            }
            else if (_trueAmount > 0)
            {
                _queue.RemoveFromQueue(0, _trueAmount);
            }
        }
        // Reports whether the parameters were usable, not how the test came out: a condition that
        // does not hold still completes with true. The queue is already cut by then.
        Complete(IsValid);
    }

    public override void Deactivate()
    {
    }

    /// <summary>
    /// A missing window or one without a registered name gives null, which equals none of the keys,
    /// so the comparison is simply false.
    /// </summary>
    private static string? KeyOf(WindowBase? window) =>
        window != null && WindowNameAttribute.TryGetName(window, out var key) ? key : null;

    /// <summary>
    /// The quest and building window tests look only at the window opened last, whereas the tab and
    /// sugar tests search all open windows, so a tab test can hold while another window is on top.
    /// Missing scene services, scenarios or steps make their condition false rather than throw, and
    /// None falls to the default arm.
    /// </summary>
    private bool Holds() => (Condition)_conditionValue switch
    {
        Condition.HaveOpenedWindow => !_windowManager.IsAllClosed,
        Condition.HaveOffer1 => _offers.TryGetActiveOffer(OfferId, out _),
        Condition.QuestWindowOpened => KeyOf(_windowManager.LastOpenedWindow) == QuestWindowKey,
        Condition.StepIsReadyToSkip => _tutorialSystem.ActiveScenario?.ActiveStep?.IsReadyToSkip == true,
        Condition.CanFarmTimedPack1 => _timedPacks.IsActive(TimedPackId) && _timedPacks.CanComplete(TimedPackId),
        Condition.BuildingWindowOpened => KeyOf(_windowManager.LastOpenedWindow) == BuildingWindowKey,
        Condition.IsGymTabSelected => BuildingWindowShows(w => w.CurrentFrameType == FrameType.Gym),
        Condition.IsArmoryTabSelected => BuildingWindowShows(w => w.CurrentFrameType == FrameType.Armory),
        Condition.IsFurnitureTabSelected => BuildingWindowShows(w => w.CurrentFrameType == FrameType.BuildingUpgrade && w.IsFurnitureUpgrade),
        Condition.CanRecruitAnyExcept10 => CanRecruitAnyExcept(HeroLeftOut),
        Condition.CanHireResident2 => LiveResidents?.GetResidentById(ResidentId) is { IsWaiting: true },
        Condition.HaveSaveSugarWindow => _windowManager.OpenedWindows.Any(w => KeyOf(w) == SaveSugarWindowKey),
        Condition.IsMapObject4Visible => LiveMapObjects != null && LiveMapObjects.TryGetObject(4, out var mapObject) && mapObject is { ActiveInHierarchy: true },
        _ => false,
    };

    /// <summary>Whether an open building window answers <paramref name="shows"/>.</summary>
    private bool BuildingWindowShows(Func<IBuildingWindow, bool> shows) =>
        _windowManager.OpenedWindows.Any(w => w is IBuildingWindow building && w.IsOpened && shows(building));

    /// <summary>A playable hero other than <paramref name="leftOut"/> that the player does not own and whose unlock cost the inventory covers.</summary>
    private bool CanRecruitAnyExcept(long leftOut)
    {
        // Collected once as a set, so each template below is checked against the owned ids without
        // walking the instances again.
        var owned = _characters.GetPlayableInstances().Select(h => h.Template.Id).ToHashSet();
        // One match is enough. With heroes 1 and 10 owned and templates 1, 2 and 10, only 2
        // reaches the cost check. A template with a null UnlockCost is skipped, not treated as
        // free.
        return _characters.GetPlayableTemplates().Any(t =>
            t.Id != leftOut && !owned.Contains(t.Id) && t.UnlockCost is { } cost && _inventory.IsHasItems(cost));
    }
}

/*
 * Lets a tutorial script wait for windows to open or close, and restrict which window may open.
 * The wait turns script names into window keys on activation, tests the window manager's present
 * state, and only then listens to its open and close events, repeating the same test on each. The
 * restriction is a single write to the manager's TutorialAllowedWindow and completes at once; it
 * stays in force after the action ends, until something sets that property again.
 */
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Windows;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>
/// "waitopen" and "waitclose": hold the script until the named windows have opened or closed, or, with "Any" or
/// "All", until some window is open or all are closed. Script names map to window keys.
/// </summary>
public sealed class WaitWindowStateAction : Action
{
    /// <summary>Script name to window key.</summary>
    public static readonly IReadOnlyDictionary<string, string> WindowKeysByName = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["GachaUnpackWindow"] = "GachaUnpackWindow",
        ["WeaponsWindow"] = "GunShopWindow",
        ["RewardWindow"] = "RewardWindow",
        ["ComicWindow"] = "ComicWindow",
        ["StarCompletedWindow"] = "StarCompletedWindow",
        ["BattlePreparingWindow"] = "BattlePreparingWindow",
        ["QuestWindow"] = "NewQuestWindow",
        ["GachaMainWindow"] = "GachaMainWindow",
        ["HeroOfferRewardPlanWindowController"] = "HeroOfferRewardPlanWindow",
        ["BuildingIncomeWindow"] = "TurfIncomeWindow",
        ["HeroesListWindow"] = "HeroesListWindow",
        ["NewGameFeatureWindow"] = "UnlockGameFeature",
        ["RankWindow"] = "MainSettingsWindow",
        ["HeroUpgradeWindow"] = "HeroUpgradeWindow",
        ["HeroUnlockedWindow"] = "HeroUnlockedWindow",
        ["ResidentWindow"] = "AssigneResidentWindow",
        ["SaveSugarWindow"] = "HeroOfferGoldUpgradeStoryWindow",
        ["ChapterWindow"] = "ChapterPresentationWindow",
        ["BuildingWindow"] = "TurfInfoWindow",
    };

    private readonly string[] _ids;
    private readonly bool _state;
    private readonly List<string> _windowList = new();
    private IWindowManager _windowManager = null!;
    /// <summary>
    /// Set by "Any" and "All" alike; which of the two was written makes no difference, only _state
    /// does.
    /// </summary>
    private bool _isAny;
    private bool _listening;

    public WaitWindowStateAction(string[] parameters, bool state)
    {
        _ids = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    public void Inject(IWindowManager windowManager) => _windowManager = windowManager;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        foreach (var id in _ids)
        {
            // Ends the loop, so names after the word are not read, and keys collected before it
            // are ignored by Holds.
            if (id is "Any" or "All")
            {
                _isAny = true;
                break;
            }
            // An unknown name is logged and left out, and the wait goes on with the rest; if none
            // is left, the action fails below.
            if (WindowKeysByName.TryGetValue(id, out var key)) _windowList.Add(key);
            else Debugger.LogError("WaitWindowStateAction: Unsupported window " + id);
        }
        if (!_isAny && _windowList.Count == 0)
        {
            Complete(false);
            return;
        }
        if (Holds())
        {
            Complete(true);
            return;
        }
        // Both events are needed for either state: closing a window can change which one
        // LastOpenedWindow returns, and so satisfy a wait for opening.
        _windowManager.OnOpenWindow += OnWindowChanged;
        _windowManager.OnCloseWindow += OnWindowChanged;
        _listening = true;
    }

    private static string? KeyOf(WindowBase? window) =>
        window != null && WindowNameAttribute.TryGetName(window, out var key) ? key : null;

    private bool Holds()
    {
        var manager = _windowManager!;
        // For waitopen one open window of any kind is enough; for waitclose none may be left.
        if (_isAny) return _state ? !manager.IsAllClosed : manager.IsAllClosed;
        // Closed means that none of the listed windows is open; others may stay open. A window
        // without a key is passed over.
        if (!_state) return !manager.OpenedWindows.Any(w => KeyOf(w) is { } key && _windowList.Contains(key));
        // A single window must be the last opened one, not merely open: with the quest window
        // beneath another, "waitopen:QuestWindow" keeps waiting.
        if (_windowList.Count == 1) return KeyOf(manager.LastOpenedWindow) == _windowList[0];
        // Several windows need only be open together, in any order and at any depth.
        return _windowList.All(key => manager.OpenedWindows.Any(w => KeyOf(w) == key));
    }

    private void OnWindowChanged(WindowBase _)
    {
        if (!Holds()) return;
        // Comes before Complete, so windows opened or closed as a result of it no longer reach
        // this handler.
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (!_listening) return;
        _windowManager.OnOpenWindow -= OnWindowChanged;
        _windowManager.OnCloseWindow -= OnWindowChanged;
        _listening = false;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>"allowwindows": only the named window may open; "All" lifts the rule, "None" lets no window open.</summary>
public sealed class SetAllowedWindowAction : Action
{
    private readonly string _window;
    private IWindowManager _windowManager = null!;

    public SetAllowedWindowAction(string[] parameters)
    {
        _window = parameters.Length > 0 ? parameters[0] : string.Empty;
        IsValid = parameters.Length > 0;
    }

    public void Inject(IWindowManager windowManager) => _windowManager = windowManager;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        // Other text is passed on as a window key without going through WindowKeysByName, so the
        // quest window is named "NewQuestWindow" here but "QuestWindow" in waitopen.
        _windowManager.TutorialAllowedWindow = _window switch
        {
            "All" => null,
            "None" => string.Empty,
            _ => _window,
        };
        Complete(true);
    }

    /// <summary>
    /// Nothing to undo: Activate subscribes to nothing, and the rule is meant to outlast the
    /// action.
    /// </summary>
    public override void Deactivate()
    {
    }
}

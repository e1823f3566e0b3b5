using System.Numerics;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.TutorialSystem.Abstractions;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>The pieces the pointing-hand actions share.</summary>
internal static class Navigation
{
    /// <summary>Camera travel before the hand shows on a map object or resident, in seconds.</summary>
    public const float CameraTravel = 0.7f;

    /// <summary>
    /// The button of the id's elements to press: the first active element whose button is pressable; when none is,
    /// the button of the last active element walked, whatever its state.
    /// </summary>
    public static Button? ChooseButton(IReadOnlyCollection<ITutorialComponent>? components)
    {
        Button? last = null;
        foreach (var component in components ?? [])
        {
            if (!ActionArgs.IsLive(component) || ActionArgs.ButtonOf(component) is not { } button) continue;
            if (ActionArgs.Pressable(button)) return button;
            last = button;
        }
        return last;
    }

    /// <summary>A call after real seconds (it runs while the game is paused), dropped with its owner.</summary>
    public static void AfterRealSeconds(SceneObject owner, float seconds, System.Action callback) =>
        owner.DelayedCall(seconds, callback, unscaled: true);

    /// <summary>
    /// The hint (a localization key) an action gives the hand's bubble, or null: the third parameter of
    /// "navigatetobutton", the one after the numbers of "navigatetobuilding".
    /// </summary>
    public static string? HintKey(string key, string[] parameters)
    {
        var at = key switch
        {
            NavigateToButton.Key => 2,
            NavigationHandOnBuildingAction.Key => ActionArgs.TryNumber(parameters, 2, out _) ? 3 : 2,
            _ => parameters.Length,
        };
        return at < parameters.Length && parameters[at].Trim() is { Length: > 0 } hint ? hint : null;
    }
}

/// <summary>
/// "navigatetobutton:button,[navigate],[hint]": blocks every button but the one to press, points the hand at it (or at the
/// navigate element), with the hint (a localization key) in a bubble by it when one is given, and holds the script until
/// the player presses it; the input filter's earlier state then comes back.
/// </summary>
public sealed class NavigateToButton : Action
{
    private readonly string _buttonId = string.Empty;
    private readonly string? _navigateId;
    private readonly string? _hintKey;
    private IInterceptInputService? _interceptor;
    private IUILayersManager? _layers;
    private Button? _button;
    private bool _stashed;

    public NavigateToButton(string[] parameters)
    {
        if (parameters.Length == 0) return;
        _buttonId = parameters[0];
        if (parameters.Length > 1 && parameters[1].Length > 0) _navigateId = parameters[1];
        _hintKey = Navigation.HintKey(Key, parameters);
        IsValid = true;
    }

    public const string Key = "navigatetobutton";

    public void Inject(Optional<IInterceptInputService> interceptor, Optional<IUILayersManager> layers)
    {
        _interceptor = interceptor.Value;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        var components = IsValid ? GetAllComponents(_buttonId) : null;
        var button = Navigation.ChooseButton(components);
        if (button == null)
        {
            Complete(false);
            return;
        }
        Transform? target = button.Transform;
        if (_navigateId != null)
        {
            target = null;
            foreach (var component in GetAllComponents(_navigateId) ?? [])
                if (ActionArgs.IsLive(component)) target = ActionArgs.RectOf(component.SceneObject);
            if (target == null)
            {
                Complete(false);
                return;
            }
        }
        if (_interceptor == null || _layers == null)
        {
            Complete(false);
            return;
        }
        _interceptor.StashStateAndBlock();
        _stashed = true;
        _interceptor.AllowButtons([button]);
        if (_hintKey is null) _layers.MoveToTarget(target, float.PositiveInfinity);
        else _layers.MoveToTarget(target, float.PositiveInfinity, _hintKey);
        _button = button;
        button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        _button?.OnClick.RemoveListener(OnClick);
        _button = null;
        _layers?.HideFinger();
        RestoreInput();
        Complete(true);
    }

    private void RestoreInput()
    {
        if (!_stashed) return;
        _stashed = false;
        _interceptor?.ApplyStash();
    }

    /// <summary>
    /// Stopped before the press (a step ended early, a scenario reset): the blocking set at the start goes too, so that
    /// no button stays dead after the hand has gone.
    /// </summary>
    public override void Deactivate()
    {
        if (_button != null)
        {
            _button.OnClick.RemoveListener(OnClick);
            _button = null;
            _layers?.HideFinger();
        }
        RestoreInput();
    }
}

/// <summary>
/// "navigatetouiitem:navigate,[delay],[button]": points the hand at an element (after a delay of game time); a click on
/// the named button cancels a hand that has not appeared yet.
/// </summary>
public sealed class NavigateToUIItemAction : Action
{
    private readonly string _navigateId = string.Empty;
    private readonly float _delay;
    private readonly string? _buttonId;
    private IUILayersManager? _layers;
    private Button? _button;
    private Tween? _pending;

    public NavigateToUIItemAction(string[] parameters)
    {
        if (parameters.Length == 0) return;
        _navigateId = parameters[0];
        _delay = ActionArgs.Number(parameters, 1);
        if (parameters.Length > 2 && parameters[2].Length > 0) _buttonId = parameters[2];
        IsValid = true;
    }

    public void Inject(Optional<IUILayersManager> layers) => _layers = layers.Value;

    public override void Activate()
    {
        Transform? target = null;
        if (IsValid)
            foreach (var component in GetAllComponents(_navigateId) ?? [])
            {
                if (!ActionArgs.IsLive(component) || ActionArgs.RectOf(component.SceneObject) is not { } rect) continue;
                target = rect;
                break;
            }
        if (target == null || _layers == null)
        {
            Complete(false);
            return;
        }
        var layers = _layers;
        if (_buttonId != null && Navigation.ChooseButton(GetAllComponents(_buttonId)) is { } button)
        {
            _button = button;
            button.OnClick.AddListener(OnButtonClick);
        }
        if (MathF.Abs(_delay) < 1e-6f)
            layers.MoveToTarget(target, float.PositiveInfinity);
        else
            _pending = target.SceneObject.DelayedCall(_delay, () =>
            {
                _pending = null;
                layers.MoveToTarget(target, float.PositiveInfinity);
            });
        Complete(true);
    }

    private void OnButtonClick()
    {
        _pending?.Kill();
        _pending = null;
        _button?.OnClick.RemoveListener(OnButtonClick);
        _button = null;
    }

    // The delayed hand and the button's watch outlive the action: they belong to what it showed.
    public override void Deactivate()
    {
    }
}

/// <summary>"navigatetobuilding:building,show,[travel],[hint]": the map camera travels to a building; the hand then shows on
/// its label, with the hint (a localization key) in a bubble by it when one is given.</summary>
public sealed class NavigationHandOnBuildingAction : Action
{
    public const string Key = "navigatetobuilding";
    public const float DefaultNavigationTime = 0.7f;

    private readonly int _buildingId;
    private readonly int _handShowTime;
    private readonly float _navigationTime = DefaultNavigationTime;
    private readonly string? _hintKey;
    private ScenePart<IBuildingViewsManager> _viewsSlot = null!;
    private IBuildingViewsManager? LiveViews => _viewsSlot.Instance;
    private IUILayersManager? _layers;

    public NavigationHandOnBuildingAction(string[] parameters)
    {
        if (parameters.Length < 2) return;
        _buildingId = ActionArgs.Int(parameters, 0);
        _handShowTime = ActionArgs.Int(parameters, 1);
        if (ActionArgs.TryNumber(parameters, 2, out var travel)) _navigationTime = travel;
        // After the numbers, a localization key: the hint shown in a bubble by the hand, saying what to do.
        _hintKey = Navigation.HintKey(Key, parameters);
        IsValid = true;
    }

    public void Inject(ScenePart<IBuildingViewsManager> views, Optional<IUILayersManager> layers)
    {
        _viewsSlot = views;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        var view = IsValid ? LiveViews?.GetItemById(_buildingId) : null;
        if (view == null)
        {
            Complete(false);
            return;
        }
        view.FocusCameraOnTurfWithoutZoom(_navigationTime);
        if (_handShowTime > 0 && _layers is { } layers)
        {
            var show = _handShowTime;
            var hint = _hintKey;
            Navigation.AfterRealSeconds(view.SceneObject, _navigationTime + 0.01f, () =>
            {
                if (hint is null) layers.MoveToTarget(view.GetUIItemFunc, show);
                else layers.MoveToTarget(view.GetUIItemFunc, show, hint);
            });
        }
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"navigatetobuildingnotify:building,mention,show": pops a mention button of a building's label and points the hand at it.</summary>
public sealed class NavigateToBuildingNameplate : Action
{
    public const string ClubMention = "club";
    public const float PopTime = 0.2f;

    private readonly int _buildingId;
    private readonly string _mentionName = string.Empty;
    private readonly int _timeShow;
    private ScenePart<IBuildingViewsManager> _viewsSlot = null!;
    private IBuildingViewsManager? LiveViews => _viewsSlot.Instance;
    private IUILayersManager? _layers;

    public NavigateToBuildingNameplate(string[] parameters)
    {
        if (parameters.Length < 3) return;
        _buildingId = ActionArgs.Int(parameters, 0);
        _mentionName = parameters[1];
        _timeShow = ActionArgs.Int(parameters, 2);
        IsValid = true;
    }

    public void Inject(ScenePart<IBuildingViewsManager> views, Optional<IUILayersManager> layers)
    {
        _viewsSlot = views;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        var label = IsValid ? LiveViews?.GetItemById(_buildingId)?.BuildingLabel : null;
        var button = _mentionName == ClubMention ? label?.BtnGachaNotification : null;
        if (button == null)
        {
            Complete(false);
            return;
        }
        var layers = _layers;
        var show = _timeShow;
        var transform = button.Transform;
        transform.ScaleTo(1f, PopTime).SetEase(Ease.OutBack).SetLink(button.SceneObject).OnComplete(() =>
        {
            var point = transform.ChildCount > 0 ? transform.GetChild(0) : transform;
            layers?.MoveToPos(point.Position, show);
        });
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"navigatetomapobject:object,show": the camera travels to an active map object; the hand then shows on its plate.</summary>
public sealed class NavigateToMapObjectAction : Action
{
    private readonly int _mapObjectId;
    private readonly int _timeShow;
    private ScenePart<IMapObjectsManager> _mapObjectsSlot = null!;
    private IMapObjectsManager? LiveMapObjects => _mapObjectsSlot.Instance;
    private TurfMapCamera _cameraSlot = null!;
    private IMapCameraController? LiveCamera => _cameraSlot.Instance;
    private IUILayersManager? _layers;

    public NavigateToMapObjectAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _mapObjectId) & ActionArgs.TryInt(parameters, 1, out _timeShow);
    }

    public void Inject(ScenePart<IMapObjectsManager> mapObjects, TurfMapCamera camera, Optional<IUILayersManager> layers)
    {
        _mapObjectsSlot = mapObjects;
        _cameraSlot = camera;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        if (!IsValid || LiveMapObjects == null || !LiveMapObjects.TryGetObject(_mapObjectId, out var mapObject) || mapObject is not { ActiveInHierarchy: true })
        {
            Complete(false);
            return;
        }
        LiveCamera?.SetPositionCameraTarget(mapObject.Transform.Position, Navigation.CameraTravel);
        if (_timeShow > 0 && _layers is { } layers)
        {
            var show = _timeShow;
            Navigation.AfterRealSeconds(mapObject, Navigation.CameraTravel,
                () => layers.MoveToTarget(() => mapObject.GetComponentInChildren<IMapObjectHudItem>()?.FingerPosition, show));
        }
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"navigatetoresident:resident": the camera travels to a resident on the map; the hand then stays on its plate.</summary>
public sealed class NavigateHandOnResidentAction : Action
{
    private readonly int _residentId;
    private ScenePart<IMapResidents> _residentsSlot = null!;
    private IMapResidents? LiveResidents => _residentsSlot.Instance;
    private TurfMapCamera _cameraSlot = null!;
    private IMapCameraController? LiveCamera => _cameraSlot.Instance;
    private IUILayersManager? _layers;

    public NavigateHandOnResidentAction(string[] parameters)
    {
        IsValid = ActionArgs.TryInt(parameters, 0, out _residentId);
    }

    public void Inject(ScenePart<IMapResidents> residents, TurfMapCamera camera, Optional<IUILayersManager> layers)
    {
        _residentsSlot = residents;
        _cameraSlot = camera;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        var resident = IsValid ? LiveResidents?.GetResidentById(_residentId) : null;
        if (resident == null || !resident.SceneObject.ActiveInHierarchy)
        {
            Complete(false);
            return;
        }
        LiveCamera?.SetPositionCameraTarget(resident.Transform.Position, Navigation.CameraTravel);
        if (_layers is { } layers)
            Navigation.AfterRealSeconds(resident.SceneObject, Navigation.CameraTravel, () => layers.MoveToTarget(resident.GetUIItemFunc, float.PositiveInfinity));
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>
/// "herocardonandpoint:[hero],[check]": on the heroes list (or the pre-battle squad screen) points the hand at the
/// card of a hero, or of the first hero that passes the check, and lets its buttons be pressed.
/// </summary>
public sealed class NavigateToHeroCardAction : Action
{
    public enum CheckType
    {
        None = 0,
        Any = 1,
        Level = 2,
        Star = 3,
        Ability = 4,
        Recruit = 5,
    }

    private readonly int _heroId;
    private readonly CheckType _checkType;
    private IWindowManager _windows = null!;
    private IHeroCards? _squadScreen;
    private Orv.GameFlow.Abstractions.IGameFlowStates? _flow;
    private ICharacterService? _characterService;
    private IInventory? _inventory;
    private IInterceptInputService? _interceptor;
    private IUILayersManager? _layers;

    public NavigateToHeroCardAction(string[] parameters)
    {
        _heroId = ActionArgs.Int(parameters, 0);
        _checkType = (CheckType)ActionArgs.Int(parameters, 1);
        IsValid = true;
    }

    public void Inject(IWindowManager windows, Optional<IHeroCards> squadScreen, Optional<Orv.GameFlow.Abstractions.IGameFlowStates> flow, Optional<ICharacterService> characters,
        Optional<IInventory> inventory, Optional<IInterceptInputService> interceptor, Optional<IUILayersManager> layers)
    {
        _windows = windows;
        _squadScreen = squadScreen.Value;
        _flow = flow.Value;
        _characterService = characters.Value;
        _inventory = inventory.Value;
        _interceptor = interceptor.Value;
        _layers = layers.Value;
    }

    public override void Activate()
    {
        IReadOnlyList<IHeroCard>? cards = null;
        if (_windows.TryGetOpenedWindow(WindowKeys.HeroesListWindow, out var list) && list is IHeroCards heroes) cards = heroes.HeroCards;
        else if ((_squadScreen ?? SquadBattle.Stage(_flow)?.BattleView?.SquadPicker) is { } squad) cards = squad.HeroCards;
        var card = cards?.FirstOrDefault(Matches);
        if (card == null)
        {
            Complete(false);
            return;
        }
        var buttons = card.GetClickButtons();
        foreach (var button in buttons) button.Interactable = true;
        _interceptor?.AllowButtons(buttons);
        _layers?.MoveToTarget(card.Transform, float.PositiveInfinity);
        Complete(true);
    }

    private bool Matches(IHeroCard card)
    {
        if (card.Template is not { } template) return false;
        if (_heroId >= 1) return template.Id == _heroId;
        if (_inventory == null) return false;
        var checker = new UpgradeAvailabilityChecker(_characterService, _inventory);
        return _checkType switch
        {
            CheckType.Level => checker.GetLevelAvailability(template),
            CheckType.Star => checker.GetStarAvailability(template),
            CheckType.Ability => checker.GetAbilityAvailability(template),
            CheckType.Any => checker.GetLevelAvailability(template) || checker.GetStarAvailability(template) || checker.GetAbilityAvailability(template),
            CheckType.Recruit => _characterService?.GetCharacterInstance(template.Id) == null
                                 && template.UnlockCost != null && _inventory.IsHasItems(template.UnlockCost),
            _ => false,
        };
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"offnavigatehand": hides the pointing hand.</summary>
public sealed class OffNavigateHand : Action
{
    private IUILayersManager? _layers;

    public OffNavigateHand() => IsValid = true;

    public void Inject(Optional<IUILayersManager> layers) => _layers = layers.Value;

    public override void Activate()
    {
        _layers?.HideFinger();
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

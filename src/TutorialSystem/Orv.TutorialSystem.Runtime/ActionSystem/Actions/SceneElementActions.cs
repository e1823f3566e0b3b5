using System.Numerics;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Tools;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>"on" and "off": switch the objects of every element of the named ids on or off; "on" completes a frame later.</summary>
public sealed class SetActiveAction : Action
{
    private readonly string[] _objectIds;
    private readonly bool _state;
    private World _world = null!;

    public SetActiveAction(string[] parameters, bool state)
    {
        _objectIds = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    public void Inject(World world) => _world = world;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        foreach (var id in _objectIds)
        foreach (var component in GetAllComponents(id) ?? [])
            if (!component.SceneObject.IsDestroyed) component.SceneObject.SetActive(_state);
        if (!_state)
        {
            Complete(true);
            return;
        }
        // The frame lets the switched-on elements wake and lay out; a stop of the queue does not withdraw it.
        _world.StartRoutine(NextFrame());
    }

    private System.Collections.IEnumerator NextFrame()
    {
        yield return null;
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"interacton" and "interactoff": the buttons, canvas groups and scroll views of the named elements.</summary>
public sealed class SetInteractableAction : Action
{
    private readonly string[] _objectIds;
    private readonly bool _state;

    public SetInteractableAction(string[] parameters, bool state)
    {
        _objectIds = parameters;
        _state = state;
        IsValid = parameters.Length > 0;
    }

    public override void Activate()
    {
        if (IsValid)
        {
            foreach (var id in _objectIds)
            foreach (var component in GetAllComponents(id) ?? [])
            {
                var so = component.SceneObject;
                if (so.IsDestroyed) continue;
                if (so.GetComponent<Button>() is { } button) button.Interactable = _state;
                if (so.GetComponent<CanvasGroup>() is { } group) group.Interactable = _state;
                if (so.GetComponent<ScrollView>() is { } scroll) scroll.Enabled = _state;
            }
        }
        Complete(IsValid);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>
/// "addcanvas": the element gets a canvas of its own sorted above the tutorial overlay (32767 unless an order is given),
/// so it draws and takes presses over everything; "removecanvas" takes that canvas away again.
/// </summary>
public sealed class SetCanvasAction : Action
{
    public const int TopSortingOrder = 32767;

    private readonly string _objectId = string.Empty;
    private readonly int _sortingOrder = -1;
    private readonly bool _state;

    public SetCanvasAction(string[] parameters, bool state)
    {
        _state = state;
        if (parameters.Length == 0) return;
        _objectId = parameters[0];
        if (parameters.Length > 1) _sortingOrder = ActionArgs.Int(parameters, 1);
        IsValid = true;
    }

    public override void Activate()
    {
        if (!IsValid || GetComponent(_objectId)?.SceneObject is not { IsDestroyed: false } so)
        {
            Complete(false);
            return;
        }
        if (_state)
        {
            var canvas = so.GetComponent<Canvas>() ?? so.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = _sortingOrder == -1 ? TopSortingOrder : _sortingOrder;
        }
        else
        {
            so.GetComponent<Canvas>()?.Destroy();
        }
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"scale": sets the element's scale at once, or animates it over the duration (bound to the element).</summary>
public sealed class SetScaleAction : Action
{
    private readonly string _objectId = string.Empty;
    private readonly float _scale;
    private readonly float _duration;

    public SetScaleAction(string[] parameters)
    {
        if (parameters.Length < 2) return;
        _objectId = parameters[0];
        _scale = ActionArgs.Number(parameters, 1);
        _duration = ActionArgs.Number(parameters, 2);
        IsValid = true;
    }

    public override void Activate()
    {
        if (!IsValid || GetComponent(_objectId) is not { SceneObject.IsDestroyed: false } component)
        {
            Complete(false);
            return;
        }
        var transform = component.Transform;
        if (MathF.Abs(_duration) < MathF.Max(1e-6f * MathF.Abs(_duration), 8 * float.Epsilon))
            transform.LocalScale = new Vector3(_scale);
        else
            transform.ScaleTo(_scale, _duration).SetLink(transform.SceneObject);
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>
/// "click": clicks the first active, pressable button of the id's elements for the player (past the input filter);
/// when none is pressable, the last button found.
/// </summary>
public sealed class ClickOnButtonAction : Action
{
    private readonly string _id = string.Empty;

    public ClickOnButtonAction(string[] parameters)
    {
        if (parameters.Length == 0) return;
        _id = parameters[0];
        IsValid = true;
    }

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        Button? chosen = null;
        Button? last = null;
        foreach (var component in GetAllComponents(_id) ?? [])
        {
            if (ActionArgs.ButtonOf(component) is not { } button) continue;
            last = button;
            if (ActionArgs.IsLive(component) && ActionArgs.Pressable(button))
            {
                chosen = button;
                break;
            }
        }
        chosen ??= last;
        if (chosen == null)
        {
            Complete(false);
            return;
        }
        chosen.OnClick.Invoke(e => Debugger.LogError(e.ToString()));
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"waitclick": holds the script until the player clicks the button of the id's first element.</summary>
public sealed class WaitClickAction : Action
{
    private readonly string _id = string.Empty;
    private Button? _buttonComponent;

    public WaitClickAction(string[] parameters)
    {
        if (parameters.Length == 0) return;
        _id = parameters[0];
        IsValid = true;
    }

    public override void Activate()
    {
        var button = IsValid ? ActionArgs.ButtonOf(GetComponent(_id)) : null;
        if (button == null)
        {
            Complete(false);
            return;
        }
        _buttonComponent = button;
        button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        Unsubscribe();
        Complete(true);
    }

    private void Unsubscribe()
    {
        _buttonComponent?.OnClick.RemoveListener(OnClick);
        _buttonComponent = null;
    }

    public override void Deactivate() => Unsubscribe();
}

/// <summary>
/// "blockallbuttons", "blockallbuttonsexcept" and "unblockallbuttons": the input filter blocks every button (leaving
/// the elements of the listed ids usable) or lets every button go.
/// </summary>
public sealed class LockInputAction : Action
{
    private readonly string[] _objectIds;
    private readonly bool _state;
    private IInterceptInputService? _interceptInputService;

    public LockInputAction(string[] parameters, bool state)
    {
        _objectIds = parameters;
        _state = state;
        IsValid = true;
    }

    /// <summary>The filter of the running game, taken anew for every action (a restart may bring a new one).</summary>
    public void Inject(Optional<IInterceptInputService> interceptInputService) => _interceptInputService = interceptInputService.Value;

    public override void Activate()
    {
        if (_interceptInputService is not { } filter)
        {
            Complete(false);
            return;
        }
        if (_state)
        {
            filter.UnblockAllButtons();
        }
        else
        {
            filter.BlockAllButtons();
            filter.AllowTutorialComponents(_objectIds.Where(id => id.Length > 0));
        }
        Complete(true);
    }

    public override void Deactivate()
    {
    }
}

/// <summary>"waitregistertutorialcomponent": holds the script until an element is registered under the id.</summary>
public sealed class WaitRegisterTutorialComponentAction : Action
{
    private readonly string _id = string.Empty;
    private ITutorialComponentRegistrator _tutorialSystem = null!;
    private bool _listening;

    public WaitRegisterTutorialComponentAction(string[] parameters)
    {
        if (parameters.Length == 0) return;
        _id = parameters[0];
        IsValid = true;
    }

    public void Inject(ITutorialComponentRegistrator registrator) => _tutorialSystem = registrator;

    public override void Activate()
    {
        if (!IsValid)
        {
            Complete(false);
            return;
        }
        if (GetComponent(_id) != null)
        {
            Debugger.Message("Tutorial " + _id + " registered alredy");
            Complete(true);
            return;
        }
        _tutorialSystem.OnRegisteredComponent += OnRegistered;
        _listening = true;
    }

    private void OnRegistered(string id)
    {
        if (id != _id) return;
        Unsubscribe();
        Debugger.Message("Tutorial " + _id + " registered");
        Complete(true);
    }

    private void Unsubscribe()
    {
        if (!_listening) return;
        _tutorialSystem.OnRegisteredComponent -= OnRegistered;
        _listening = false;
    }

    public override void Deactivate() => Unsubscribe();
}

using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Attributes;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>
/// Hides or shows the street-mission HUD, the characters' health panels and the player's control together (a
/// cut-scene, a scripted moment), with the letterbox bars while they are hidden unless told otherwise. The HUD counts
/// requests: every show takes back one hide.
/// </summary>
public sealed class HudStateActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private bool _state;
    [NodeSetting, ExposeAsParameter] private bool _withLetterBoxing = true;
    private IPlayer _player = null!;
    private IDirectControlMissionHud _hud = null!;
    private ICharacterUiPanelProvider _panelProvider = null!;
    private IUILayersManager _uiLayersManager = null!;

    public void Inject(IPlayer player, IDirectControlMissionHud hud, ICharacterUiPanelProvider panelProvider, IUILayersManager uiLayersManager)
    {
        _player = player;
        _hud = hud;
        _panelProvider = panelProvider;
        _uiLayersManager = uiLayersManager;
    }

    public override void Execute()
    {
        if (_state)
        {
            if (_hud.IsActive) Debugger.LogError("HudStateActionNode error: excessive show event occurred");
            _hud.RequestShow();
            _panelProvider.RequestShow();
            _player.MoveController?.RequestActivation();
        }
        else
        {
            _hud.RequestHide();
            _panelProvider.RequestHide();
            _player.MoveController?.RequestDeactivation();
        }
        if (_withLetterBoxing) _uiLayersManager.SetMovieEffectLayerVisible(!_state);
    }
}

/// <summary>
/// Opens a dialogue over the street: while it reads, only its NEXT button takes presses, the HUD is hidden and the
/// player stands; at its end the window closes and all of that is given back.
/// </summary>
public sealed class DialogueActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private string _dialogueId = string.Empty;
    private IDirectControlMissionHud _hud = null!;
    private IDialogueSystem _dialogueSystem = null!;
    private IWindowManager _windows = null!;
    private IInterceptInputService _interceptInputService = null!;
    private IPlayer _player = null!;

    public void Inject(IDirectControlMissionHud hud, IDialogueSystem dialogueSystem, IWindowManager windows, IInterceptInputService interceptInput,
        IPlayer player)
    {
        _hud = hud;
        _dialogueSystem = dialogueSystem;
        _windows = windows;
        _interceptInputService = interceptInput;
        _player = player;
    }

    public override void Execute()
    {
        var dialogue = _dialogueSystem.GetDialogueById(_dialogueId);
        _ = DialogueHelper.ShowDialogue(_windows, dialogue, OnFinished, OnWindowCreated);
    }

    private void OnWindowCreated(IDialogueWindowController controller)
    {
        _interceptInputService.StashStateAndBlock();
        _interceptInputService.AllowButtons([controller.NextButton]);
        _hud.RequestHide();
        _player.MoveController?.RequestDeactivation();
    }

    private void OnFinished()
    {
        DialogueHelper.HideDialogue(_windows);
        _hud.RequestShow();
        _player.MoveController?.RequestActivation();
        _interceptInputService.ApplyStash();
    }
}

using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Runtime.UI;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.TypingTextOutput.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.DialogueSystem.Runtime;

/// <summary>Where a dialogue window finds its speakers' portraits: a sprite key by portrait name, held until released.</summary>
public interface IDialoguePortraits
{
    /// <summary>The sprite key of the portrait, or null when there is none of that name.</summary>
    string? Show(string iconPersonName);
    void Release(string iconPersonName);
}

/// <summary>
/// Shows one message: the speaker's portrait on its side with the side's small arrow and the name, the dark
/// background, the text typed character by character with the continue arrow after it, a character effect on the
/// portrait and, a while after the text is done, a pressing hand as a hint.
/// </summary>
public sealed class DialogueView : Component
{
    public const string NullActor = "_NullActor";

    private Image? _currentPortrait;
    private string? _shownPortrait;
    private Tween? _hintTimer;
    private Tween? _arrowBounce;
    private Vector3 _arrowRest;
    private bool _arrowRestKnown;
    private bool _hintAvailable = true;
    private IAssetsManager _assets = null!;
    private ILocalizationService _texts = null!;

    public Image? LeftPortrait { get; set; }
    public Image? RightPortrait { get; set; }
    /// <summary>The frames the portraits sit in, shown with their portrait (optional).</summary>
    public SceneObject? LeftPortraitFrame { get; set; }
    public SceneObject? RightPortraitFrame { get; set; }
    public SceneObject? LeftArrow { get; set; }
    public SceneObject? RightArrow { get; set; }
    public SceneObject? ContinueArrow { get; set; }
    public Label? NameLabel { get; set; }
    /// <summary>
    /// The plate the name stands on (shown with the name). The template places it for a speaker on the left; for a
    /// speaker on the right it stands mirrored across its parent's middle, on the side of the right portrait.
    /// </summary>
    public SceneObject? NamePlate { get; set; }
    public CharByCharOutput? TextOutput { get; set; }
    public TutorHand? HintHand { get; set; }
    public float HintDelay { get; set; } = 4f;
    public SceneObject? DarkBackground { get; set; }
    public RectTransform? TextPanel { get; set; }
    /// <summary>Portraits drawn for the game (a studio's pictures); the packaged sprite of that name when it has none.</summary>
    public IDialoguePortraits? Portraits { get; set; }

    public bool MessageIsTyping { get; private set; }
    public bool HintAvailable => _hintAvailable;
    public Image? CurrentPortrait => _currentPortrait;

    /// <summary>The sprite source and the texts (a text that is a localization key shows its translation).</summary>
    public void Inject(IAssetsManager assets, ILocalizationService texts)
    {
        _assets = assets;
        _texts = texts;
    }

    public void SetMessage(IDialogue dialogue, IDialogueMessage message)
    {
        MessageIsTyping = true;
        HideArrow();
        ReleasePortrait();
        _currentPortrait = null;
        LeftArrow?.SetActive(false);
        RightArrow?.SetActive(false);
        NameLabel?.SceneObject.SetActive(false);
        NamePlate?.SetActive(false);
        LeftPortrait?.SceneObject.SetActive(false);
        RightPortrait?.SceneObject.SetActive(false);
        LeftPortraitFrame?.SetActive(false);
        RightPortraitFrame?.SetActive(false);
        var actor = message.Actor;
        if (actor != null && actor.Label != NullActor)
        {
            var left = actor.SideView == SideDialogue.Left;
            _currentPortrait = left ? LeftPortrait : RightPortrait;
            if (_currentPortrait != null)
            {
                ShowPortrait(_currentPortrait, actor.IconPersonName);
                _currentPortrait.SceneObject.SetActive(true);
                (left ? LeftPortraitFrame : RightPortraitFrame)?.SetActive(true);
            }
            (left ? LeftArrow : RightArrow)?.SetActive(true);
            if (NameLabel != null)
            {
                NameLabel.Text = Translate(actor.Name);
                NameLabel.SceneObject.SetActive(true);
            }
            PlaceNamePlate(actor.SideView);
            NamePlate?.SetActive(true);
        }
        else
        {
            RightArrow?.SetActive(true);
        }
        DarkBackground?.SetActive(dialogue.WithDarkBg);
        KillHint();
        if (!string.IsNullOrEmpty(message.Effect) && _currentPortrait != null) PlayCharacterEffect(_currentPortrait, message.Effect, actor?.SideView ?? SideDialogue.Right);
        if (TextOutput != null) TextOutput.Write(Translate(message.Text), OnMessageFinished);
        else OnMessageFinished();
    }

    private (Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position)? _leftPlate;

    /// <summary>Stands the name plate on the speaker's side: as the template placed it on the left, mirrored on the right.</summary>
    private void PlaceNamePlate(SideDialogue side)
    {
        if (NamePlate?.GetComponent<RectTransform>() is not { } rect) return;
        _leftPlate ??= (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition);
        var (min, max, pivot, position) = _leftPlate.Value;
        if (side == SideDialogue.Right)
        {
            (min, max) = (new Vector2(1f - max.X, min.Y), new Vector2(1f - min.X, max.Y));
            pivot = new Vector2(1f - pivot.X, pivot.Y);
            position = new Vector2(-position.X, position.Y);
        }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
    }

    private string Translate(string text) => string.IsNullOrEmpty(text) ? text : _texts.Translate(text);

    private void ShowPortrait(Image image, string name)
    {
        image.Color = Color.White;
        if (Portraits?.Show(name) is { } key)
        {
            image.SpriteKey = key;
            _shownPortrait = name;
            return;
        }
        var sprite = _assets.GetAsset<Sprite>(name, string.Empty, AssetType.None);
        if (sprite != null) image.Sprite = sprite;
        else image.Color = Color.Clear;
    }

    private void ReleasePortrait()
    {
        if (_shownPortrait == null) return;
        Portraits?.Release(_shownPortrait);
        _shownPortrait = null;
    }

    /// <summary>The whole text at once (no finished call from the typewriter; the view finishes the message itself).</summary>
    public void SkipTyping()
    {
        TextOutput?.SkipTyping();
        OnMessageFinished();
    }

    private void OnMessageFinished()
    {
        MessageIsTyping = false;
        ShowArrow();
        StartHintTimer();
    }

    public void SetTextViewYPosition(float y)
    {
        if (TextPanel != null) TextPanel.AnchoredPosition = new Vector2(TextPanel.AnchoredPosition.X, y);
    }

    public void SetHintAvailable(bool available)
    {
        _hintAvailable = available;
        if (!available) KillHint();
    }

    private void StartHintTimer()
    {
        if (!_hintAvailable || HintHand == null) return;
        KillHint();
        var hand = HintHand;
        _hintTimer = SceneObject.DelayedCall(HintDelay, () =>
        {
            _hintTimer = null;
            hand.SceneObject.SetActive(true);
            hand.ShowPress(null);
        }, unscaled: true);
    }

    private void KillHint()
    {
        _hintTimer?.Kill();
        _hintTimer = null;
        if (HintHand != null)
        {
            HintHand.Hide();
            HintHand.SceneObject.SetActive(false);
        }
    }

    private void ShowArrow()
    {
        if (ContinueArrow == null) return;
        _arrowBounce?.Kill();
        var t = ContinueArrow.Transform;
        if (!_arrowRestKnown)
        {
            _arrowRest = t.LocalPosition;
            _arrowRestKnown = true;
        }
        t.LocalPosition = _arrowRest;
        ContinueArrow.SetActive(true);
        _arrowBounce = t.LocalMoveTo(_arrowRest - new Vector3(0, 20, 0), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(ContinueArrow);
    }

    private void HideArrow()
    {
        _arrowBounce?.Kill();
        _arrowBounce = null;
        if (ContinueArrow == null) return;
        if (_arrowRestKnown) ContinueArrow.Transform.LocalPosition = _arrowRest;
        ContinueArrow.SetActive(false);
    }

    /// <summary>Plays a character effect on the portrait; an unknown name is a warning and plays nothing.</summary>
    public static void PlayCharacterEffect(Image portrait, string effect, SideDialogue side)
    {
        var t = portrait.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        // Back to its rest in its holder (where the layout puts it; its local origin is the holder's pivot, a corner):
        // a portrait moved to that origin stood half off the screen, behind the text panel.
        portrait.RectTransform.AnchoredPosition = Vector2.Zero;
        var owner = portrait.SceneObject;
        switch (effect.ToLowerInvariant())
        {
            case "shake":
                t.ShakePosition(new Vector3(50, 50, 0), 1.5f, 10).SetLink(owner);
                break;
            case "shock":
                owner.World.Tweens().Sequence().Append(t.ScaleTo(1.4f, 0.1f)).Append(t.ScaleTo(1f, 0.5f)).SetLink(owner);
                break;
            case "bounce":
                t.ShakePosition(new Vector3(0, 55, 0), 1f, 5).SetLink(owner);
                break;
            case "fade":
                var alpha = portrait.Color.A;
                owner.World.Tweens().Sequence().Append(portrait.FadeTo(0.3f, 0.3f)).Append(portrait.FadeTo(alpha, 0.3f)).SetLink(owner);
                break;
            case "slide_in":
                var home = t.LocalPosition;
                t.LocalPosition = home + new Vector3(side == SideDialogue.Right ? 300 : -300, 0, 0);
                t.LocalMoveTo(home, 2.5f).SetEase(Ease.OutQuart).SetLink(owner);
                break;
            default:
                Debugger.LogWarning("DialogueView: Unknown effect '" + effect + "' - no animation played");
                break;
        }
    }

    protected override void OnDestroy()
    {
        KillHint();
        _arrowBounce?.Kill();
        ReleasePortrait();
    }

    protected override void OnDisable() => ReleasePortrait();
}

/// <summary>
/// Walks a dialogue message by message: the next button skips the typing or goes on, the last message completes the
/// dialogue (or, with a custom close button, waits for it); the start and the end go to the event bus with the whole
/// seconds the dialogue took.
/// </summary>
public sealed class DialogueWindowController : Component, IDialogueWindowController
{
    private IDialogue? _dialogue;
    private EventBus.Runtime.EventBus _eventBus = null!;
    private int _messageIndex;
    private Action? _dialogueFinished;
    private DateTimeOffset _startTime;
    private Button? _customCloseButton;
    private bool _initialized;

    public event Action<IDialogueMessage>? OnNewMessage;

    public DialogueView? View { get; set; }
    public Button? NextButton { get; set; }
    public IDialogue? Dialogue => _dialogue;
    public int MessageIndex => _messageIndex;

    public void Inject(EventBus.Runtime.EventBus eventBus) => _eventBus = eventBus;

    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        NextButton?.OnClick.AddListener(OnClicked);
    }

    public void SetDialogue(IDialogue dialogue, Action? dialogueFinished)
    {
        _dialogue = dialogue;
        if (dialogue == null) return;
        Debugger.Log("Loading dialogue: " + dialogue.Id);
        // A window kept for reuse starts each dialogue with the next button ending it and the hint on.
        ClearCustomCloseButton();
        View?.SetHintAvailable(true);
        View?.SceneObject.SetActive(true);
        _dialogueFinished = dialogueFinished;
        _startTime = World.Clock.UtcNow;
        _messageIndex = 0;
        if (dialogue.HasMessage(0)) ShowMessage(dialogue.Messages[0]);
        try
        {
            _eventBus.Fire(new DialogueStartEvent(dialogue.Id, 0f));
        }
        catch (Exception e)
        {
            Debugger.LogError("DialogueLoader: Error firing DialogueStartEvent: " + e.Message);
            throw;
        }
    }

    private void ShowMessage(IDialogueMessage message)
    {
        View?.SetMessage(_dialogue!, message);
        OnNewMessage?.Invoke(message);
    }

    public void SetCustomCloseButon(Button button)
    {
        ClearCustomCloseButton();
        _customCloseButton = button;
        button.OnClick.AddListener(CompleteDialogue);
        View?.SetHintAvailable(false);
    }

    private void ClearCustomCloseButton()
    {
        _customCloseButton?.OnClick.RemoveListener(CompleteDialogue);
        _customCloseButton = null;
    }

    public void SetYPosition(float y) => View?.SetTextViewYPosition(y);

    private void OnClicked()
    {
        if (_dialogue == null) return;
        if (View is { MessageIsTyping: true }) View.SkipTyping();
        else NextMessage();
    }

    public void NextMessage()
    {
        if (_dialogue == null) return;
        _messageIndex++;
        Debugger.Message("Next message");
        if (_dialogue.HasMessage(_messageIndex)) ShowMessage(_dialogue.Messages[_messageIndex]);
        else if (_customCloseButton == null) CompleteDialogue();
    }

    public void CompleteDialogue()
    {
        var dialogue = _dialogue;
        if (dialogue == null) return;
        DisableView();
        ClearCustomCloseButton();
        var finished = _dialogueFinished;
        _dialogueFinished = null;
        _dialogue = null;
        finished?.Invoke();
        _messageIndex = 0;
        var seconds = (float)Math.Truncate((World.Clock.UtcNow - _startTime).TotalSeconds);
        _eventBus.Fire(new DialogueCompletedEvent(dialogue.Id, seconds));
    }

    public void DisableView() => View?.SceneObject.SetActive(false);
}

/// <summary>A dialogue without pictures (window key "DialoguesWindow").</summary>
[WindowName(WindowKeys.DialoguesWindow)]
public class DialogueWindow : WindowBase, IDialogueWindow
{
    private IAudioManager _audio = null!;

    public DialogueWindowController? DialogueController { get; set; }

    public IDialogueWindowController Controller => DialogueController!;

    public void Inject(IAudioManager audio) => _audio = audio;

    public override string GetWindowName() => "DialogueWindow";

    public void SetDialogue(IDialogue dialogue, Action? dialogueFinished) => DialogueController?.SetDialogue(dialogue, dialogueFinished);

    protected override void OnInitialize() => DialogueController?.Init();

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _audio.StartFadeOutBackground();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _audio.StopFadeOutBackground();
    }
}

/// <summary>A dialogue with pictures (window key "DialogueWithPictureWindow"): a message's picture shows above the text.</summary>
[WindowName(WindowKeys.DialogueWithPictureWindow)]
public class DialogueWithPictureWindow : WindowBase, IDialogueWindow
{
    private IAudioManager _audio = null!;
    private IResourceLoader _loader = null!;
    private string _lastPicture = string.Empty;
    private SceneObject? _picture;
    private int _load;

    public Transform? PictureContainer { get; set; }
    public Image? LeftActorImage { get; set; }
    public Image? RightActorImage { get; set; }
    public DialogueWindowController? DialogueController { get; set; }

    public IDialogueWindowController Controller => DialogueController!;
    public SceneObject? Picture => _picture;

    public void Inject(IAudioManager audio, IResourceLoader loader)
    {
        _audio = audio;
        _loader = loader;
    }

    public override string GetWindowName() => "DialogueWithPictureWindow";

    public void SetDialogue(IDialogue dialogue, Action? dialogueFinished) => DialogueController?.SetDialogue(dialogue, dialogueFinished);

    protected override void OnInitialize()
    {
        if (DialogueController == null) return;
        DialogueController.Init();
        DialogueController.OnNewMessage += SetPicture;
    }

    public void SetPicture(IDialogueMessage message)
    {
        if (message.Picture == _lastPicture) return;
        _lastPicture = message.Picture;
        if (_picture is { IsDestroyed: false }) _picture.Destroy();
        _picture = null;
        var load = ++_load;
        if (string.IsNullOrEmpty(message.Picture)) return;
        _ = Load(message.Picture, load);
    }

    private async Task Load(string key, int load)
    {
        try
        {
            var picture = await _loader.InstantiateAsync(key, PictureContainer);
            if (picture == null) throw new InvalidOperationException("no picture " + key);
            if (load != _load)
            {
                picture.Destroy();
                return;
            }
            _picture = picture;
            picture.Transform.LocalPosition = Vector3.Zero;
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to load picture: " + e.Message);
        }
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _audio.StartFadeOutBackground();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _audio.StopFadeOutBackground();
        _load++;
        _lastPicture = string.Empty;
        if (_picture is { IsDestroyed: false }) _picture.Destroy();
        _picture = null;
    }
}

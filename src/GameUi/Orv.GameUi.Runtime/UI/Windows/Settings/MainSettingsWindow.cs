using Orv.AddressablesSystem.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.Ui.Platform;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>One language button of the settings window.</summary>
public sealed class LanguageOption
{
    public string Code { get; set; } = string.Empty;
    public Button? Button { get; set; }
    /// <summary>Shown while this language is the current one.</summary>
    public SceneObject? Selected { get; set; }
}

/// <summary>A page button of the settings window.</summary>
public class MainSettingFrameBtn : FrameBtn
{
    public MainSettingsWindow.FrameType FrameType { get; set; }
}

/// <summary>A page of the settings window.</summary>
public class MainSettingWindowFrame : FrameWindow
{
    public MainSettingsWindow.FrameType FrameType { get; set; }
}

/// <summary>
/// The settings window of the turf map: pages switched by a row of page buttons; the settings page holds the
/// music, sound and vibration switches, the privacy-policy and contact buttons, the player's user id with a
/// copy button, and the buttons that write the mails asking for a copy of the player's data or its removal.
/// </summary>
[WindowName(WindowKeys.MainSettingsWindow)]
public class MainSettingsWindow : WindowBase
{
    public enum FrameType
    {
        Other = 0,
        Settings = 1,
    }

    public const string PRIVACY_POLICY_URL = "https://orv.example/privacy";
    public const string CONTACT_US_URL = "https://orv.example/contact";
    public const float CopiedFadeIn = 0.3f;
    public const float CopiedHold = 0.5f;
    public const float CopiedFadeOut = 0.5f;

    private IAudioVolumes _audio = null!;
    private IVibrationSettings _vibration = null!;
    private IGameServer _gameServer = null!;
    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    private IMapCameraController? MapCamera => _mapCamera.Instance;
    private IExternalBrowser _browser = null!;
    private IClipboard _clipboard = null!;
    private EmailSender _emails = null!;
    private ILanguageSelection _language = null!;
    private UiTween? _fadeTween;
    private Orv.Engine.Tweens.Tween? _delayTween;

    public List<MainSettingFrameBtn> FrameBtns { get; set; } = new();
    public List<MainSettingWindowFrame> Frames { get; set; } = new();
    public PanelToggle? ToggleMusic { get; set; }
    public PanelToggle? ToggleSound { get; set; }
    public PanelToggle? ToggleVibro { get; set; }
    /// <summary>The music and sound volume sliders beside their switches.</summary>
    public SettingsBar? MusicBar { get; set; }
    public SettingsBar? SoundBar { get; set; }
    public Button? BtnPP { get; set; }
    public Button? BtnContactUs { get; set; }
    public Button? BtnCopyUID { get; set; }
    public Button? BtnRequestData { get; set; }
    public Button? BtnRemoveData { get; set; }
    public Label? TxtUID { get; set; }
    public CanvasGroup? CopiedMessage { get; set; }
    public List<LanguageOption> LanguageButtons { get; set; } = new();

    public void Inject(IAudioVolumes audio, IVibrationSettings vibration, IGameServer gameServer,
        IExternalBrowser browser, IClipboard clipboard, ILanguageSelection language, EmailSender emails)
    {
        _emails = emails;
        _language = language;
        _audio = audio;
        _vibration = vibration;
        _gameServer = gameServer;
        _browser = browser;
        _clipboard = clipboard;
    }

    public override string GetWindowName() => WindowKeys.MainSettingsWindow;

    protected override void OnInitialize()
    {
        foreach (var btn in FrameBtns)
        {
            var type = btn.FrameType;
            btn.Btn?.OnClick.AddListener(() => SelectFrame(type));
        }
        if (ToggleMusic != null) ToggleMusic.OnToggle += OnToggleMusic;
        if (ToggleSound != null) ToggleSound.OnToggle += OnToggleSound;
        if (ToggleVibro != null) ToggleVibro.OnToggle += OnToggleVibro;
        MusicBar?.Init(OnMusicBar, _audio.MusicVolume);
        SoundBar?.Init(OnSoundBar, _audio.SoundVolume);
        BtnPP?.OnClick.AddListener(OnClickPPBtn);
        BtnContactUs?.OnClick.AddListener(OnClickContackUsBtn);
        BtnCopyUID?.OnClick.AddListener(OnClickCopyUID);
        BtnRequestData?.OnClick.AddListener(() => _emails.SendRequestDataEmail());
        BtnRemoveData?.OnClick.AddListener(() => _emails.SendRemoveDataEmail());
        foreach (var option in LanguageButtons)
        {
            var code = option.Code;
            option.Button?.OnClick.AddListener(() => SelectLanguage(code));
        }
    }

    /// <summary>Switches the texts to the language and marks its button.</summary>
    public void SelectLanguage(string code)
    {
        _language.SetLanguage(code);
        UpdateLanguageButtons();
    }

    private void UpdateLanguageButtons()
    {
        var current = _language.CurrentLanguage;
        foreach (var option in LanguageButtons)
        {
            option.Selected?.SetActive(option.Code == current);
            option.Button?.SceneObject.SetActive(_language.Languages.Contains(option.Code));
        }
    }

    protected override void OnShowCallback()
    {
        MapCamera?.DeactivateController();
        base.OnShowCallback();
        SelectFrame(FrameType.Settings);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        MapCamera?.ActivateController();
    }

    public FrameType? SelectedFrame { get; private set; }

    public void SelectFrame(FrameType type)
    {
        SelectedFrame = type;
        foreach (var btn in FrameBtns) btn.SetSelected(btn.FrameType == type);
        foreach (var frame in Frames) frame.SetOpened(frame.FrameType == type);
        if (type == FrameType.Settings) UpdateSettingsFrameWindow();
        UpdateLanguageButtons();
    }

    /// <summary>The user id as 32 lower-case hex digits in groups 8-4-4-4-12; empty before the login state arrived.</summary>
    /// <summary>The key of the user-id line ("UID: {0}" in English).</summary>
    public const string UidKey = "UI_Settings_Uid";

    public string UserId => _gameServer.InitState?.Seed?.UserId.ToString("D") ?? string.Empty;

    private void UpdateSettingsFrameWindow()
    {
        KillCopiedTweens();
        if (CopiedMessage != null) CopiedMessage.Alpha = 0f;
        ShowVolume(MusicBar, _audio.MusicVolume);
        ShowVolume(SoundBar, _audio.SoundVolume);
        ToggleMusic?.UpdatePanel(_audio.MusicVolume > 0f, false);
        ToggleSound?.UpdatePanel(_audio.SoundVolume > 0f, false);
        ToggleVibro?.UpdatePanel(_vibration.IsVibrationActive, false);
        if (TxtUID != null) Orv.Localization.Runtime.LocalizationLabel.Of(TxtUID).SetKeyAndFormatValue(UidKey, UserId);
    }

    private void OnToggleMusic()
    {
        _audio.ToggleMusic();
        ShowVolume(MusicBar, _audio.MusicVolume);
        ToggleMusic?.UpdatePanel(_audio.MusicVolume > 0f, true);
        Feedback(ToggleMusic);
    }

    private void OnToggleSound()
    {
        _audio.ToggleSound();
        ShowVolume(SoundBar, _audio.SoundVolume);
        ToggleSound?.UpdatePanel(_audio.SoundVolume > 0f, true);
        Feedback(ToggleSound);
    }

    /// <summary>A volume slider moved: the volume follows it and the switch shows on while it is above 0.</summary>
    private void OnMusicBar(float volume)
    {
        if (_audio.MusicVolume != volume) _audio.SetMusicVolume(volume);
        ToggleMusic?.UpdatePanel(volume > 0f, false);
    }

    private void OnSoundBar(float volume)
    {
        if (_audio.SoundVolume != volume) _audio.SetSoundVolume(volume);
        ToggleSound?.UpdatePanel(volume > 0f, false);
    }

    /// <summary>Puts a slider at the volume without moving the volume again.</summary>
    private static void ShowVolume(SettingsBar? bar, float volume)
    {
        if (bar == null) return;
        bar.Bar?.SetValueWithoutNotify(volume);
        bar.UpdateValue(volume);
    }

    private void OnToggleVibro()
    {
        var on = !_vibration.IsVibrationActive;
        _vibration.SetVibrationStatus(on);
        ToggleVibro?.UpdatePanel(on, true);
        Feedback(ToggleVibro);
    }

    private static void Feedback(Component? target)
    {
        if (target != null) ButtonAction.ClickEffect(target.Transform, false, true, true, ColoredButton.ClickSound);
    }

    public void OnClickPPBtn()
    {
        _browser.OpenUrl(PRIVACY_POLICY_URL);
    }

    public void OnClickContackUsBtn()
    {
        _browser.OpenUrl(CONTACT_US_URL);
    }

    /// <summary>
    /// Copies the user id and flashes the notice. Before the window is injected, or without a user id, nothing is
    /// copied, so the notice does not claim it was.
    /// </summary>
    public void OnClickCopyUID()
    {
        if (UserId.Length == 0) return;
        _clipboard.SetText(UserId);
        KillCopiedTweens();
        if (CopiedMessage == null) return;
        var group = CopiedMessage;
        var start = group.Alpha;
        _fadeTween = UiTween.Float(SceneObject, start, 1f, CopiedFadeIn, a => group.Alpha = a);
        _delayTween = DelayedCall.After(SceneObject, CopiedHold, () =>
        {
            _delayTween = null;
            _fadeTween?.Kill();
            var from = group.Alpha;
            _fadeTween = UiTween.Float(SceneObject, from, 0f, CopiedFadeOut, a => group.Alpha = a);
        }, unscaled: true);
    }

    private void KillCopiedTweens()
    {
        _fadeTween?.Kill();
        _fadeTween = null;
        _delayTween?.Kill();
        _delayTween = null;
    }
}

using Orv.Analytics.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Platform;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The pause window of a running mission: continue or leave the mission, the music, sound and vibration switches,
/// the privacy terms and a support mail. Every way of closing it other than leaving resumes the mission.
/// </summary>
[WindowName(WindowKeys.SettingWindow)]
public class SettingWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 300;
    public const string SupportMail = "support@orv.example";
    public const string VibroSetting = "Vibro";

    private IMissionStateControl? _missionStateControl;
    private IAudioVolumes _audioManager = null!;
    private IVibrationSettings _vibrationManager = null!;
    private IMissionSystem _missionSystem = null!;
    private IAnalytics _analytics = null!;
    private IExternalBrowser _browser = null!;
    private bool _isAborted;
    private bool _bound;

    public Button? BtnPP { get; set; }
    /// <summary>Opens the support mail (<see cref="SendRequest"/>) with an empty body for the player to write.</summary>
    public Button? BtnSupport { get; set; }
    public Button? BtnContinue { get; set; }
    public Button? BtnToMainMenu { get; set; }
    public SceneObject? TxtAboutMission { get; set; }
    public PanelToggle? ToggleMusic { get; set; }
    public PanelToggle? ToggleSound { get; set; }
    public PanelToggle? ToggleVibro { get; set; }

    public bool IsAborted => _isAborted;

    public void Inject(IAudioVolumes audio, IVibrationSettings vibration, IMissionSystem missionSystem,
        IAnalytics analytics, IExternalBrowser browser)
    {
        _audioManager = audio;
        _vibrationManager = vibration;
        _missionSystem = missionSystem;
        _analytics = analytics;
        _browser = browser;
    }

    public override string GetWindowName() => WindowKeys.SettingWindow;

    /// <summary>
    /// Takes the running mission's control. The buttons are bound once however often a kept window is opened, and
    /// each opening starts with the mission not left.
    /// </summary>
    public void Init(IMissionStateControl missionStateControl)
    {
        _missionStateControl = missionStateControl;
        _isAborted = false;
        BindControls();
    }

    /// <summary>Binds the buttons and switches once; a window opened without <see cref="Init"/> binds them as it shows.</summary>
    private void BindControls()
    {
        if (_bound) return;
        _bound = true;
        BtnContinue?.OnClick.AddListener(ResumeMission);
        BtnToMainMenu?.OnClick.AddListener(AbortMission);
        BtnPP?.OnClick.AddListener(ShowPrivacyPolicy);
        BtnSupport?.OnClick.AddListener(() => SendRequest(string.Empty));
        if (ToggleMusic != null) ToggleMusic.OnToggle += ToggleMusicVolume;
        if (ToggleSound != null) ToggleSound.OnToggle += ToggleSoundVolume;
        if (ToggleVibro != null) ToggleVibro.OnToggle += ToggleVibration;
    }

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    public void ResumeMission() => Hide();

    public void AbortMission()
    {
        _isAborted = true;
        _missionStateControl?.AbortMission();
        Hide();
    }

    public void ShowPrivacyPolicy() => _ = WindowManager?.ShowAsync(WindowKeys.ReadMoreWindow);

    public void ToggleMusicVolume()
    {
        _audioManager.ToggleMusic();
        ToggleMusic?.UpdatePanel(_audioManager.MusicVolume > 0f, true);
    }

    public void ToggleSoundVolume()
    {
        _audioManager.ToggleSound();
        ToggleSound?.UpdatePanel(_audioManager.SoundVolume > 0f, true);
    }

    public void ToggleVibration()
    {
        var on = !_vibrationManager.IsVibrationActive;
        _vibrationManager.SetVibrationStatus(on);
        ToggleVibro?.UpdatePanel(on, true);
        _analytics.SendSettingsEvent(VibroSetting, on);
    }

    /// <summary>Missions with an id below 3 cannot be left from this window.</summary>
    public bool CanAbortMission()
    {
        return !(_missionSystem.IsInitialized && _missionSystem.CurrentMission is { } mission && mission.Id < 3);
    }

    /// <summary>Opens the mail client with the support address, the subject "Player" and the text as the body (escaped).</summary>
    public void SendRequest(string body)
    {
        var address = "mailto:" + SupportMail + "?subject=" + Uri.EscapeDataString("Player") + "&body=" + Uri.EscapeDataString(body ?? string.Empty);
        _browser.OpenUrl(address);
    }

    protected override void OnShowCallback()
    {
        BindControls();
        base.OnShowCallback();
        ToggleMusic?.UpdatePanel(_audioManager.MusicVolume > 0f, true);
        ToggleSound?.UpdatePanel(_audioManager.SoundVolume > 0f, true);
        ToggleVibro?.UpdatePanel(_vibrationManager.IsVibrationActive, false);
        // Opened without a mission to leave (no Init), the window offers no leave button.
        var canAbort = _missionStateControl != null && CanAbortMission();
        BtnToMainMenu?.SceneObject.SetActive(canAbort);
        TxtAboutMission?.SetActive(canAbort);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        if (!_isAborted) _missionStateControl?.ResumeMission();
    }
}

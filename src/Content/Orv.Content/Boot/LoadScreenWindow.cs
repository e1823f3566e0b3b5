using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.AudioSystem.Abstractions;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>The full-screen loading picture with a progress bar that follows one progress source at a time.</summary>
[WindowName("LoadScreenWindow")]
public class LoadScreenWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 500;

    private Progress<float>? _progress;
    private bool _showing;

    public Slider? ProgressBar { get; set; }
    public Image? Background { get; set; }
    public Orv.Engine.SceneObject? LogoObject { get; set; }
    public Sprite? DefaultBackgroundSprite { get; set; }
    /// <summary>The share loaded so far, in per cent, beside the bar.</summary>
    public Label? ProgressText { get; set; }
    /// <summary>The game's version in a corner.</summary>
    public Label? VersionText { get; set; }

    /// <summary>The value the bar shows.</summary>
    public float Value => ProgressBar?.Value ?? 0f;

    public override string GetWindowName() => "LoadScreenWindow";

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    /// <summary>
    /// Stops following the previous source and follows <paramref name="progress"/>; the bar starts from 0 when the
    /// screen was hidden, and otherwise keeps what it shows: while the screen stays up, the bar never moves back.
    /// </summary>
    public void SetProgress(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        Unfollow();
        _progress = progress as Progress<float>;
        if (_progress != null) _progress.ProgressChanged += OnProgressChanged;
        if (!_showing) ProgressBar?.SetValueWithoutNotify(0f);
    }

    public void SetDefaultBackground()
    {
        LogoObject?.SetActive(true);
        if (Background != null) Background.Sprite = DefaultBackgroundSprite;
    }

    /// <summary>A packaged background picture by name; the default one when the name is empty or not found.</summary>
    public void SetCustomBackground(string? backgroundName)
    {
        if (string.IsNullOrEmpty(backgroundName))
        {
            SetDefaultBackground();
            return;
        }
        var path = "ui/backgrounds/" + backgroundName + ".png";
        if (!World.Catalogue.ResourceExists(path))
        {
            Debugger.LogError("Custom background " + backgroundName + " not found");
            SetDefaultBackground();
            return;
        }
        LogoObject?.SetActive(false);
        if (Background != null) Background.Sprite = new Sprite(path, 0, 0, name: backgroundName);
    }

    private void OnProgressChanged(object? sender, float value)
    {
        if (!ReferenceEquals(sender, _progress) || IsDestroying || ProgressBar is not { } bar) return;
        bar.SetValueWithoutNotify(_showing ? MathF.Max(bar.Value, value) : value);
        ShowProgress();
    }

    private void ShowProgress()
    {
        if (ProgressText != null)
            ProgressText.Text = ((int)MathF.Floor(Math.Clamp(Value, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void Unfollow()
    {
        if (_progress != null) _progress.ProgressChanged -= OnProgressChanged;
        _progress = null;
    }

    private IAudioManager? _audio;

    /// <summary>The game's audio manager, when the game has one.</summary>
    public void Inject(Optional<IAudioManager> audioManager) => _audio = audioManager.Value;

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        if (!_showing) ProgressBar?.SetValueWithoutNotify(0f);
        _showing = true;
        ShowProgress();
        if (VersionText != null) VersionText.Text = "v" + World.AppInfo.Version;
        Debugger.Message("Show load screen");
        // Effects stay silent for exactly as long as the load screen shows; its own music plays meanwhile.
        _audio?.MuteSFX();
        _audio?.Play(SoundIds.Music.LoadScreen);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _showing = false;
        Debugger.Message("Hide load screen");
        _audio?.UnmuteSFX();
        _audio?.Stop(SoundIds.Music.LoadScreen);
        Unfollow();
    }

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }
}

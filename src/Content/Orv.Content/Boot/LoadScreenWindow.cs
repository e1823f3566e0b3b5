using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.AudioSystem.Abstractions;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The full-screen loading picture with a progress bar that follows one progress source at a time. A load that
/// reports no progress of its own (a scene built in one go, the wait after the start-up) still sees the bar move: the
/// made-up fill of <see cref="FakeProgress"/> runs from the moment the screen comes up until the source reports a
/// share above zero, and the screen goes as soon as the load is done, after a short minimum at most.
/// </summary>
[WindowName("LoadScreenWindow")]
public class LoadScreenWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 500;

    /// <summary>Seconds a screen that came up on made-up progress stays at least, so that a quick load does not flash it.</summary>
    public const float MinimumShowSeconds = 0.5f;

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
    /// <summary>
    /// The made-up fill (a child object whose component fills <see cref="ProgressBar"/> over a few seconds while it is
    /// active); switched on when the screen comes up and off at the first real report or when the screen goes.
    /// </summary>
    public Orv.Engine.SceneObject? FakeProgress { get; set; }

    /// <summary>The bar shows made-up progress: nothing the screen follows has reported a share yet.</summary>
    public bool ShowsFakeProgress => FakeProgress is { ActiveSelf: true };

    /// <summary>How many loads the screen was given (each <see cref="SetProgress"/> is one).</summary>
    public int Loads { get; private set; }

    /// <summary>
    /// Seconds left until the screen may go: one that came up on made-up progress stays at least
    /// <see cref="MinimumShowSeconds"/> from when it came up (0 once that is over, or without a made-up fill).
    /// </summary>
    public float HoldSeconds => _fakeShownAt is { } at ? MathF.Max(0f, MinimumShowSeconds - (float)(World.Time.UnscaledTime - at)) : 0f;

    private double? _fakeShownAt;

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
        Loads++;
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
        if (value > 0f && ShowsFakeProgress) StopFakeProgress();
        if (ShowsFakeProgress) return;
        bar.SetValueWithoutNotify(_showing ? MathF.Max(bar.Value, value) : value);
        ShowProgress();
    }

    /// <summary>The load is done: the bar shows it full while the screen waits out its minimum.</summary>
    public void Complete()
    {
        if (ShowsFakeProgress) StopFakeProgress();
        ProgressBar?.SetValueWithoutNotify(1f);
        ShowProgress();
    }

    /// <summary>The share beside the bar follows the made-up fill too.</summary>
    protected override void Update()
    {
        base.Update();
        if (_showing && ShowsFakeProgress) ShowProgress();
    }

    private void StopFakeProgress()
    {
        FakeProgress?.SetActive(false);
        // The fill gives the sounds back as it stops; the screen keeps them silent for as long as it shows.
        if (_showing) _audio.MuteSFX();
    }

    private int _shownPercent = -1;

    private void ShowProgress()
    {
        var percent = (int)MathF.Floor(Math.Clamp(Value, 0f, 1f) * 100f);
        if (ProgressText == null || (percent == _shownPercent && ProgressText.Text.Length > 0)) return;
        _shownPercent = percent;
        ProgressText.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void Unfollow()
    {
        if (_progress != null) _progress.ProgressChanged -= OnProgressChanged;
        _progress = null;
    }

    private IAudioManager _audio = null!;

    /// <summary>The game's audio manager (bound before the first load screen opens).</summary>
    public void Inject(IAudioManager audioManager) => _audio = audioManager;

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        if (!_showing)
        {
            ProgressBar?.SetValueWithoutNotify(0f);
            // Newly up: the bar fills by itself until the load reports how far it is.
            _fakeShownAt = FakeProgress != null ? World.Time.UnscaledTime : null;
            FakeProgress?.SetActive(true);
        }
        _showing = true;
        ShowProgress();
        if (VersionText != null) VersionText.Text = "v" + World.AppInfo.Version;
        Debugger.Message("Show load screen");
        // Effects stay silent for exactly as long as the load screen shows; its own music plays meanwhile.
        _audio.MuteSFX();
        _audio.Play(SoundIds.Music.LoadScreen);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _showing = false;
        _fakeShownAt = null;
        FakeProgress?.SetActive(false);
        Debugger.Message("Hide load screen");
        _audio.UnmuteSFX();
        _audio.Stop(SoundIds.Music.LoadScreen);
        Unfollow();
    }

    protected override void OnDestroy()
    {
        Unfollow();
        base.OnDestroy();
    }
}

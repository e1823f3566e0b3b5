/*
 * Fills a window with a hero's star level, unlocked abilities, and stats and power before and
 * after, and plays a star animation with a sound on each show. Inject comes before SetStats, which
 * passes the injected localization on to the stat rows. Showing the window sets one clock,
 * _animationTime, to zero; Update advances it and computes scale and rotation from it, and hiding
 * makes it negative again. Views left null are skipped.
 */
using System.Globalization;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui.Windows;

/// <summary>Celebrates a star step that completed a whole star: stars reached, skills, stats and power before and after.</summary>
[WindowName(WindowKeys.StarCompletedWindow)]
public sealed class StarCompletedWindow : WindowBase
{
    public const string WindowName = WindowKeys.StarCompletedWindow;
    public const string StarState = "UI_star";
    public const string StarSound = "sound_star_completed";

    /// <summary>
    /// Seconds since the animation started; a negative value means it is not running, so Update
    /// does nothing before the first show.
    /// </summary>
    private float _animationTime = -1f;

    public UnlockedAbilitiesView? UnlockedAbilitiesView { get; set; }
    public Label? CurrentPower { get; set; }
    public Label? NextPower { get; set; }
    public LocalizationLabel? StarsLabel { get; set; }
    public Label? StarsCount { get; set; }
    public StatView[] StatsView { get; set; } = [];
    /// <summary>The big star the animation pops in and turns.</summary>
    public Transform? AnimatedStar { get; set; }
    public Transform? Rays { get; set; }
    public IAudioManager? Audio { get; set; }
    public Orv.AddressablesSystem.Abstractions.ILocalizationService? Localization { get; set; }

    public string LastAnimationState { get; private set; } = string.Empty;
    public int AnimationPlays { get; private set; }

    public override string GetWindowName() => WindowName;

    /// <summary>The audio manager is absent until the game's audio is built.</summary>
    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService localization, Optional<IAudioManager> audio)
    {
        Localization = localization;
        Audio = audio.Value;
    }

    public void SetStats(ICharacterInstance characterInstance, IReadOnlyDictionary<CharacterStatType, int> fromStats,
        IReadOnlyDictionary<CharacterStatType, int> toStats, int fromPower, int toPower)
    {
        UnlockedAbilitiesView?.Show(characterInstance);
        StarsLabel?.SetFormatValue(characterInstance.StarLevel.Level);
        if (StarsCount != null)
            StarsCount.Text = characterInstance.StarLevel.Level.ToString(CultureInfo.InvariantCulture);
        foreach (var row in StatsView)
        {
            // Set before SetStatValues so the row has it while filling; a row that already has a
            // localization keeps its own.
            row.Localization ??= Localization;
            row.SetStatValues(fromStats, toStats);
        }
        if (CurrentPower != null)
            CurrentPower.Text = string.Format(CultureInfo.InvariantCulture, "{0}", fromPower);
        if (NextPower != null)
            NextPower.Text = string.Format(CultureInfo.InvariantCulture, "{0}", toPower);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        PlayStarAnimation();
    }

    protected override void OnHideCallback()
    {
        // The star sound is a one-shot of the audio manager; it ends by itself.
        _animationTime = -1f;
        base.OnHideCallback();
    }

    public void PlayStarAnimation()
    {
        // Without an audio manager only the sound is skipped; the animation still starts and is
        // counted.
        Audio?.Play(StarSound);
        LastAnimationState = StarState;
        AnimationPlays++;
        _animationTime = 0f;
    }

    protected override void Update()
    {
        if (_animationTime < 0f)
            return;
        // Unscaled time keeps the star moving when the game's time scale is zero.
        _animationTime += World.Time.UnscaledDeltaTime;
        if (AnimatedStar != null)
        {
            // Pops in with an overshoot over 0.45 s, then breathes.
            var t = Math.Clamp(_animationTime / 0.45f, 0f, 1f);
            // Cubic in t - 1: 0 at t = 0, a peak of about 1.10 near t = 0.58 (0.26 s), and exactly
            // 1 at t = 1.
            var pop = 1f + 2.7f * MathF.Pow(t - 1f, 3) + 1.7f * MathF.Pow(t - 1f, 2);
            // The sine starts from zero at 0.45 s, so the scale passes from pop to breathing
            // without a jump, then swings between 0.96 and 1.04 about every 2.1 s.
            var s = t < 1f ? pop : 1f + 0.04f * MathF.Sin((_animationTime - 0.45f) * 3f);
            AnimatedStar.LocalScale = new Vector3(s, s, 1f);
        }
        if (Rays != null)
            Rays.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _animationTime * 0.4f);
    }
}

using System.Numerics;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.AudioSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Platform;
using Orv.Ui.Runtime.Tools;

namespace Orv.Ui.Runtime;

/// <summary>
/// The click feedback every button shares: a short scale punch of the tapped object, a click sound and a vibration.
/// One punch runs per world at a time: a click anywhere stops the previous click's punch where it stands.
/// </summary>
public static class ButtonAction
{
    public const float PunchScale = 0.9f;
    public const float PunchHalfDuration = 0.1f;

    /// <summary>Per-world holder of the punch that is running.</summary>
    public sealed class SharedTween
    {
        public UiTween? Current { get; internal set; }
    }

    public static void ClickEffect(Transform btn, bool withScale = true, bool withSound = true, bool withVibro = true,
        string soundName = "sound_on_click_button") =>
        Click(btn, scaledObject: false, withScale, withSound, withVibro, soundName);

    /// <summary>
    /// The same for objects whose scale is not 1: the punch goes from the current scale to 0.9 times it, and the
    /// scale from before the punch is restored when the punch ends or is stopped.
    /// </summary>
    public static void ClickEffectForScaledObject(Transform btn, bool withScale = true, bool withSound = true, bool withVibro = true,
        string soundName = "sound_on_click_button") =>
        Click(btn, scaledObject: true, withScale, withSound, withVibro, soundName);

    private static void Click(Transform btn, bool scaledObject, bool withScale, bool withSound, bool withVibro, string soundName)
    {
        if (btn == null)
            return;
        if (withScale)
        {
            var shared = SharedFor(btn.SceneObject.World);
            // Stopping the previous punch first lets a scaled object get its own scale back before it is read.
            shared.Current?.Kill();
            if (!scaledObject)
                btn.LocalScale = Vector3.One;
            shared.Current = Punch(btn, btn.LocalScale, restoreOnKill: scaledObject);
        }
        PlaySoundAndVibration(btn, withSound, withVibro, soundName);
    }

    /// <summary>Scale to 0.9 of <paramref name="baseScale"/> over 0.1 s and back over 0.1 s, on unscaled time.</summary>
    private static UiTween Punch(Transform btn, Vector3 baseScale, bool restoreOnKill)
    {
        var tween = UiTween.Start(btn.SceneObject, 2 * PunchHalfDuration, k =>
        {
            var leg = k < 0.5f ? k * 2f : 2f - k * 2f;
            btn.LocalScale = baseScale * (1f + (PunchScale - 1f) * Eases.Evaluate(Ease.OutQuad, leg));
        });
        if (restoreOnKill)
            tween.OnKill = () =>
            {
                if (!btn.SceneObject.IsDestroyed)
                    btn.LocalScale = baseScale;
            };
        return tween;
    }

    public static SharedTween SharedFor(World world) => world.Services.GetOrAdd(static () => new SharedTween());

    // A static helper has no Inject method: it asks the world's container, where the sound and haptics services are bound.
    private static T? Optional<T>(World world) where T : class =>
        world.Container.HasBinding<T>() && world.Container.TryResolve<T>(out var service) ? service : null;

    /// <summary>Plays a named interface sound through the world's audio manager; nothing when the world has none.</summary>
    public static void PlaySound(World world, string soundName)
    {
        if (!string.IsNullOrEmpty(soundName)) Optional<IAudioManager>(world)?.Play(soundName);
    }

    /// <summary>Stops a named sound (music leaves the music stack); nothing when the world has no audio manager.</summary>
    public static void StopSound(World world, string soundName)
    {
        if (!string.IsNullOrEmpty(soundName)) Optional<IAudioManager>(world)?.Stop(soundName);
    }

    private static void PlaySoundAndVibration(Transform btn, bool withSound, bool withVibro, string soundName)
    {
        var world = btn.SceneObject.World;
        if (withSound && !string.IsNullOrEmpty(soundName))
            Optional<IAudioManager>(world)?.Play(soundName);
        if (withVibro)
            Optional<IVibrationService>(world)?.PlayVibration(VibrationType.ButtonClick);
    }
}


/// <summary>Plays the shared click feedback for every click of its button.</summary>
public sealed class ButtonEffects : Component
{
    private Button? _subscribed;

    public Button? Button { get; set; }
    public bool IsAnimated { get; set; } = true;
    public string SoundName { get; set; } = "sound_on_click_button";
    public bool IsVibrate { get; set; } = true;

    protected override void Start()
    {
        Button ??= GetComponent<Button>();
        if (Button == null || _subscribed == Button)
            return;
        _subscribed = Button;
        Button.OnClick.AddListener(OnClick);
    }

    private void OnClick()
    {
        if (Button != null)
            ButtonAction.ClickEffect(Button.Transform, IsAnimated, !string.IsNullOrEmpty(SoundName), IsVibrate, SoundName);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null)
            _subscribed.OnClick.RemoveListener(OnClick);
    }
}

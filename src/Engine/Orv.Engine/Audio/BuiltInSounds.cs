/*
 * Builds a bank of sound events whose samples come from delegates over SoundSynth, so creating the
 * bank computes no audio. The SoundSystem constructor calls CreateBank and publishes the result,
 * but its events can be played only after a bank load has completed in a later Run. Each
 * description then caches its buffer on first use; once dropped, it is rebuilt with identical
 * samples, since the noise seeds are fixed. Every CreateBank call makes new descriptions, so
 * worlds share no cached buffers.
 */
namespace Orv.Engine.Audio;

/// <summary>
/// The sounds the client makes in code at start-up, published under the label <see cref="Label"/>: interface
/// clicks, hits, whooshes, steps, shots, explosions, pick-ups and a music loop. Each sound is synthesised when its
/// bank loads with samples, or on first play.
/// </summary>
public static class BuiltInSounds
{
    public const string Label = "builtin banks";
    /// <summary>
    /// Loaded banks are keyed by this name, not by the label: UnloadBank expects it, and LoadBank
    /// ignores another bank of the same name while this one is loaded or loading.
    /// </summary>
    public const string BankName = "Master";

    /// <summary>
    /// Paths must start with "event:/" and differ within the bank, or CreateBank throws; lookup is
    /// case-sensitive.
    /// </summary>
    public const string Click = "event:/UI/Click";
    public const string Confirm = "event:/UI/Confirm";
    public const string Punch = "event:/SFX/Punch";
    public const string Hit = "event:/SFX/Hit";
    public const string Whoosh = "event:/SFX/Whoosh";
    public const string Step = "event:/SFX/Step";
    public const string Shot = "event:/SFX/Shot";
    public const string Explosion = "event:/SFX/Explosion";
    public const string Collect = "event:/SFX/Collect";
    public const string Music = "event:/Music/Street";

    /// <summary>A new bank holding the built-in events.</summary>
    public static SoundBank CreateBank() => new SoundBank(BankName)
        .Add(Click, () => SoundSynth.Tone(0.05f, 1400f, 900f, Waveform.Square, 0.25f, 0.001f, 0.03f), is3D: false, channel: SoundSystem.UiChannel)
        .Add(Confirm, () => SoundSynth.Sequence(
            SoundSynth.Tone(0.08f, SoundSynth.Hz(76), SoundSynth.Hz(76), Waveform.Triangle, 0.35f),
            SoundSynth.Tone(0.14f, SoundSynth.Hz(83), SoundSynth.Hz(83), Waveform.Triangle, 0.35f)), is3D: false, channel: SoundSystem.UiChannel)
        .Add(Punch, () => SoundSynth.Mix(SoundSynth.Tone(0.12f, 180f, 60f, Waveform.Sine, 0.7f, 0.001f, 0.06f), SoundSynth.Noise(0.08f, 0.6f, 30f, 0.5f, 7)))
        .Add(Hit, () => SoundSynth.Mix(SoundSynth.Tone(0.09f, 320f, 120f, Waveform.Square, 0.3f, 0.001f, 0.05f), SoundSynth.Noise(0.1f, 0.3f, 25f, 0.45f, 11)))
        .Add(Whoosh, () => SoundSynth.Noise(0.25f, 0.9f, 6f, 0.6f, 3))
        .Add(Step, () => SoundSynth.Noise(0.06f, 0.8f, 50f, 0.35f, 5))
        .Add(Shot, () => SoundSynth.Mix(SoundSynth.Noise(0.22f, 0.1f, 18f, 0.8f, 13), SoundSynth.Tone(0.1f, 900f, 150f, Waveform.Saw, 0.25f, 0.001f, 0.05f)))
        .Add(Explosion, () => SoundSynth.Mix(SoundSynth.Noise(1.2f, 0.95f, 3f, 0.9f, 17), SoundSynth.Tone(0.6f, 90f, 30f, Waveform.Sine, 0.7f, 0.005f, 0.3f)))
        .Add(Collect, () => SoundSynth.Sequence(
            SoundSynth.Tone(0.06f, SoundSynth.Hz(84), SoundSynth.Hz(84), Waveform.Sine, 0.3f),
            SoundSynth.Tone(0.06f, SoundSynth.Hz(88), SoundSynth.Hz(88), Waveform.Sine, 0.3f),
            SoundSynth.Tone(0.12f, SoundSynth.Hz(91), SoundSynth.Hz(91), Waveform.Sine, 0.3f)))
        .Add(new SoundEventDescription(Music, () => new SoundBuffer(StreetTune()))
        {
            // Events are 3D by default, which would fade the music with distance from the
            // listener.
            Is3D = false,
            Channel = SoundSystem.MusicChannel,
            Loop = true,
            Volume = 0.6f,
            FadeOutSeconds = 1f,
        });

    private static float[] StreetTune()
    {
        (int, float)[] melody =
        [
            (69, 1), (72, 0.5f), (74, 0.5f), (76, 1), (74, 1),
            (72, 1), (69, 0.5f), (67, 0.5f), (69, 2),
            (76, 1), (79, 0.5f), (76, 0.5f), (74, 1), (72, 1),
            (71, 1), (72, 0.5f), (71, 0.5f), (69, 2),
        ];
        // The melody's 16 beats fill four bars, one per bass key; at 112 beats per minute the loop
        // lasts about 8.57 seconds (16 * 60 / 112).
        return SoundSynth.Tune(melody, [45, 41, 43, 40], 112f);
    }
}

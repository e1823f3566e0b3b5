/*
 * Builds each effect as an array of float samples by layering SoundSynth parts with Mix or joining
 * them end to end with Sequence. Note and Notes turn key numbers into tuned runs for the chimes
 * and fanfares, while Click and Chime also serve as parts of larger recipes. The class keeps no
 * state, so a result depends on the arguments alone. Noise seeds come from the caller or are fixed
 * in the recipe, which lets a caller vary a sound by passing another seed.
 */
using Orv.Engine.Audio;

namespace Orv.AudioSystem.Runtime.Sounds;

/// <summary>The game's sound effects, made in code from tones and filtered noise.</summary>
internal static class EffectRecipes
{
    /// <summary>
    /// The last argument is capped at half the note, so short notes stay in proportion: 0.06 s
    /// gives 0.03, while 0.12 s or more gives 0.06.
    /// </summary>
    private static float[] Note(float seconds, int key, Waveform wave = Waveform.Triangle, float volume = 0.3f) =>
        SoundSynth.Tone(seconds, SoundSynth.Hz(key), SoundSynth.Hz(key), wave, volume, 0.003f, MathF.Min(0.06f, seconds * 0.5f));

    /// <summary>
    /// The last note is held 2.5 times as long to close the run. Four keys at 0.06 s last 3 × 0.06
    /// + 0.15 = 0.33 s.
    /// </summary>
    private static float[] Notes(float each, Waveform wave, float volume, params int[] keys) =>
        SoundSynth.Sequence(keys.Select((k, i) => Note(i == keys.Length - 1 ? each * 2.5f : each, k, wave, volume)).ToArray());

    public static float[] Click(float hz) => SoundSynth.Tone(0.05f, hz, hz * 0.65f, Waveform.Square, 0.22f, 0.001f, 0.03f);

    public static float[] Chime(params int[] keys) => Notes(0.06f, Waveform.Sine, 0.3f, keys);

    /// <summary>
    /// Both layers use the same note length and key count, so the quieter one, 12 keys higher,
    /// stays in step with the first.
    /// </summary>
    public static float[] Fanfare(params int[] keys) =>
        SoundSynth.Mix(Notes(0.11f, Waveform.Triangle, 0.3f, keys), Notes(0.11f, Waveform.Sine, 0.18f, keys.Select(k => k + 12).ToArray()));

    public static float[] Descend(params int[] keys) => Notes(0.06f, Waveform.Triangle, 0.25f, keys);

    /// <summary>
    /// The noise's third argument varies inversely with the tail, keeping their product at 3.96: a
    /// tail of 0.22 gives 18, 0.44 gives 9. The tail must be above zero because it is a divisor.
    /// </summary>
    public static float[] Shot(float tail, float bite, uint seed) =>
        SoundSynth.Mix(SoundSynth.Noise(tail, 0.1f, 18f / tail * 0.22f, 0.8f, seed), SoundSynth.Tone(0.1f, 900f * bite, 150f, Waveform.Saw, 0.25f, 0.001f, 0.05f));

    public static float[] Explosion(float seconds, float low, uint seed) =>
        SoundSynth.Mix(SoundSynth.Noise(seconds, 0.95f, 3f / seconds * 1.2f, 0.9f, seed), SoundSynth.Tone(seconds * 0.5f, low, low * 0.35f, Waveform.Sine, 0.7f, 0.005f, 0.3f));

    public static float[] Hit(float hz, uint seed) =>
        SoundSynth.Mix(SoundSynth.Tone(0.12f, hz, hz * 0.35f, Waveform.Sine, 0.7f, 0.001f, 0.06f), SoundSynth.Noise(0.08f, 0.6f, 30f, 0.5f, seed));

    public static float[] Whoosh(float seconds, uint seed) => SoundSynth.Noise(seconds, 0.9f, 6f / seconds * 0.25f, 0.6f, seed);

    public static float[] Step(uint seed) => SoundSynth.Noise(0.06f, 0.8f, 50f, 0.35f, seed);

    public static float[] Grunt(float hz, uint seed) =>
        SoundSynth.Mix(SoundSynth.Tone(0.28f, hz, hz * 0.55f, Waveform.Saw, 0.22f, 0.01f, 0.12f), SoundSynth.Noise(0.2f, 0.7f, 12f, 0.15f, seed));

    /// <summary>
    /// The second layer sits just off double the pitch: 200 Hz is paired with 402 Hz.
    /// </summary>
    public static float[] Voice(float from, float to, float seconds) =>
        SoundSynth.Mix(SoundSynth.Tone(seconds, from, to, Waveform.Triangle, 0.25f, 0.03f, 0.15f),
            SoundSynth.Tone(seconds, from * 2.01f, to * 2.01f, Waveform.Sine, 0.1f, 0.03f, 0.15f));

    public static float[] Reload() =>
        SoundSynth.Sequence(SoundSynth.Mix(Click(2200f), SoundSynth.Noise(0.04f, 0.3f, 60f, 0.3f, 21)), SoundSynth.Silence(0.12f),
            SoundSynth.Mix(Click(1600f), SoundSynth.Noise(0.05f, 0.3f, 50f, 0.35f, 22)));

    public static float[] Beep() => SoundSynth.Tone(0.08f, 1250f, 1250f, Waveform.Square, 0.18f, 0.002f, 0.02f);

    public static float[] Engine() => SoundSynth.Mix(SoundSynth.Tone(0.9f, 70f, 210f, Waveform.Saw, 0.3f, 0.02f, 0.2f), SoundSynth.Noise(0.9f, 0.85f, 1.5f, 0.2f, 31));

    public static float[] Thud(uint seed) => SoundSynth.Mix(SoundSynth.Tone(0.3f, 110f, 40f, Waveform.Sine, 0.8f, 0.002f, 0.15f), SoundSynth.Noise(0.15f, 0.85f, 20f, 0.4f, seed));

    /// <summary>
    /// Takes three consecutive seeds, so calls with neighbouring seeds share some of them: 5 uses
    /// 5, 6 and 7.
    /// </summary>
    public static float[] Crunch(uint seed) =>
        SoundSynth.Sequence(SoundSynth.Noise(0.08f, 0.7f, 25f, 0.6f, seed), SoundSynth.Noise(0.12f, 0.8f, 18f, 0.5f, seed + 1), SoundSynth.Noise(0.1f, 0.85f, 20f, 0.4f, seed + 2));

    public static float[] Paper() => SoundSynth.Noise(0.18f, 0.35f, 14f, 0.35f, 41);

    public static float[] Revive() => SoundSynth.Mix(SoundSynth.Tone(0.8f, 300f, 1200f, Waveform.Sine, 0.25f, 0.05f, 0.3f), Chime(72, 76, 79, 84));

    public static float[] Stab() =>
        SoundSynth.Mix(Note(0.9f, 38, Waveform.Saw, 0.25f), Note(0.9f, 41, Waveform.Saw, 0.2f), Note(0.9f, 44, Waveform.Saw, 0.2f), SoundSynth.Noise(0.6f, 0.9f, 4f, 0.4f, 51));

    /// <summary>A car alarm: two tones taking turns, then a wail.</summary>
    public static float[] CarAlarm()
    {
        var parts = new List<float[]>();
        // Even turns sound 880 Hz and odd turns 660 Hz, 0.84 s in all.
        for (var i = 0; i < 6; i++) parts.Add(SoundSynth.Tone(0.14f, i % 2 == 0 ? 880f : 660f, i % 2 == 0 ? 880f : 660f, Waveform.Square, 0.16f, 0.005f, 0.01f));
        parts.Add(SoundSynth.Tone(0.5f, 600f, 1400f, Waveform.Square, 0.14f, 0.01f, 0.05f));
        // Starts at the 1400 Hz where the rise ended, so the wail turns without a jump in pitch.
        parts.Add(SoundSynth.Tone(0.5f, 1400f, 600f, Waveform.Square, 0.14f, 0.01f, 0.1f));
        return SoundSynth.Sequence(parts.ToArray());
    }

    /// <summary>Two seconds of a fire in a drum: a low roar with pops and crackles scattered over it (it loops).</summary>
    public static float[] FireCrackle()
    {
        // This is the only noise whose third argument is 0, and its length sets the length of the
        // loop.
        var roar = SoundSynth.Noise(2f, 0.95f, 0f, 0.18f, 71);
        var parts = new List<float[]> { roar };
        // The fixed seed repeats the same pops on each call. Length, volume and delay are drawn in
        // that order, so an added or moved draw changes the pops after it.
        var random = new Random(72);
        for (var i = 0; i < 14; i++)
        {
            var pop = SoundSynth.Noise(0.03f + random.NextSingle() * 0.05f, 0.3f, 40f, 0.25f + random.NextSingle() * 0.3f, (uint)(73 + i));
            // The delay stays below 1.9 s and a pop below 0.08 s, so even the latest ends by about
            // 1.98 s, inside the roar.
            parts.Add(SoundSynth.Sequence(SoundSynth.Silence(random.NextSingle() * 1.9f), pop));
        }
        var mixed = SoundSynth.Mix(parts.ToArray());
        // Holds the result to the roar's length, so a late pop cannot stretch the loop.
        return mixed.Length > roar.Length ? mixed[..roar.Length] : mixed;
    }

    /// <summary>A few frog croaks: a low buzz pulsed on and off.</summary>
    public static float[] Frogs()
    {
        var croak = SoundSynth.Tone(0.16f, 210f, 150f, Waveform.Square, 0.12f, 0.01f, 0.05f);
        // Gates the tone 28 times a second: a positive sine gives 1, a negative one 0, and the
        // first sample 0.5. The 0.16 s croak gets five bursts, and changing it in place before the
        // join pulses all three copies.
        for (var i = 0; i < croak.Length; i++) croak[i] *= 0.5f + 0.5f * MathF.Sign(MathF.Sin(2f * MathF.PI * 28f * i / SoundBuffer.DefaultSampleRate));
        return SoundSynth.Sequence(croak, SoundSynth.Silence(0.12f), croak, SoundSynth.Silence(0.5f), croak);
    }

    /// <summary>A heartbeat, one beat pair per loop.</summary>
    public static float[] Heartbeat() =>
        SoundSynth.Sequence(SoundSynth.Tone(0.12f, 70f, 45f, Waveform.Sine, 0.6f, 0.005f, 0.08f), SoundSynth.Silence(0.1f),
            SoundSynth.Tone(0.14f, 60f, 40f, Waveform.Sine, 0.5f, 0.005f, 0.1f), SoundSynth.Silence(0.6f));
}

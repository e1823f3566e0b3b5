/*
 * Mixes notes, drums and noise into one mono buffer. Each instrument computes its samples from a
 * start time in seconds and adds them through Put, which wraps positions round the buffer; Echo
 * then works on the mix in place, and Finish returns a scaled copy. Noise comes from state held by
 * the instance, so equal output needs the same calls in the same order. Volumes matter only
 * relative to each other, because Finish rescales the whole mix.
 */
namespace Orv.AudioSystem.Runtime.Sounds;

/// <summary>
/// The instruments the game's music and effects are made of, rendered into a float buffer that wraps around (a
/// note ringing past the end of a loop sounds at its start, so loops have no seam). Deterministic.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;
    /// <summary>
    /// Must not be zero: the shifts and exclusive-ors in NextNoise would then yield zero forever.
    /// </summary>
    private uint _noise = 0x2545F491u;

    /// <summary>
    /// At least one sample, so that the remainder in Put has no zero divisor.
    /// </summary>
    public Synth(float seconds) => _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public int Length => _buffer.Length;

    /// <summary>
    /// Key 69 is 440 Hz and twelve keys double the frequency, so 57 gives 220 Hz.
    /// </summary>
    public static float Hz(int midiKey) => 440f * MathF.Pow(2f, (midiKey - 69) / 12f);

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>White noise with its lows taken out (the difference of two draws).</summary>
    private float HighNoise(ref float last)
    {
        var white = NextNoise();
        var high = white - last;
        last = white;
        return high;
    }

    private void Put(int at, float value)
    {
        // In a buffer of 1000 samples, position 1010 lands on 10. C# keeps the sign of a
        // remainder, so -1 stays -1 and the next line makes it 999.
        var i = at % _buffer.Length;
        if (i < 0) i += _buffer.Length;
        _buffer[i] += value;
    }

    /// <summary>An electric-piano-like note: a few decaying harmonics.</summary>
    public void Keys(float start, float seconds, int key, float volume, float brightness = 0.5f)
    {
        var hz = Hz(key);
        // The extra time has to cover the 0.25-second release below, or the note would break off
        // with a click. The other instruments with a release keep the same rule.
        var n = (int)((seconds + 0.6f) * SampleRate);
        var at = (int)(start * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var env = Attack(t, 0.004f) * MathF.Exp(-t * 2.2f) * Release(t, seconds, 0.25f);
            var p = 2f * MathF.PI * hz * t;
            // The higher harmonics die away faster, so the note starts bright and ends close to a
            // plain sine.
            var v = MathF.Sin(p) + brightness * 0.5f * MathF.Sin(2f * p) * MathF.Exp(-t * 5f) + brightness * 0.2f * MathF.Sin(3f * p) * MathF.Exp(-t * 8f);
            Put(at + i, v * env * volume);
        }
    }

    /// <summary>A soft pad: detuned triangles with a slow swell.</summary>
    public void Pad(float start, float seconds, IReadOnlyList<int> keys, float volume)
    {
        var n = (int)((seconds + 0.8f) * SampleRate);
        var at = (int)(start * SampleRate);
        foreach (var key in keys)
        {
            var hz = Hz(key);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / SampleRate;
                var env = Attack(t, MathF.Min(0.6f, seconds * 0.3f)) * Release(t, seconds, 0.7f);
                // The second triangle is 0.4 percent sharp and drifts against the first, which
                // gives the slow movement; the sine sounds an octave below.
                var v = Triangle(hz * t) + Triangle(hz * 1.004f * t + 0.3f) + 0.4f * MathF.Sin(2f * MathF.PI * hz * 0.5f * t);
                // Dividing by the number of keys keeps three-note and four-note chords about
                // equally loud.
                Put(at + i, v * env * volume / keys.Count * 0.5f);
            }
        }
    }

    /// <summary>A round bass note with a little bite at its start.</summary>
    public void Bass(float start, float seconds, int key, float volume, float bite = 0.3f)
    {
        var hz = Hz(key);
        var n = (int)((seconds + 0.05f) * SampleRate);
        var at = (int)(start * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var env = Attack(t, 0.006f) * MathF.Exp(-t * 1.5f) * Release(t, seconds, 0.04f);
            var p = hz * t;
            var v = MathF.Sin(2f * MathF.PI * p) * 0.8f + Triangle(2f * p) * bite * MathF.Exp(-t * 12f);
            Put(at + i, v * env * volume);
        }
    }

    /// <summary>A plucked lead (a filtered saw that darkens as it rings).</summary>
    public void Pluck(float start, float seconds, int key, float volume, float decay = 6f)
    {
        var hz = Hz(key);
        var n = (int)((seconds + 0.2f) * SampleRate);
        var at = (int)(start * SampleRate);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var env = Attack(t, 0.003f) * MathF.Exp(-t * decay) * Release(t, seconds, 0.08f);
            var saw = 2f * Frac(hz * t) - 1f;
            // The share of the difference the filter follows per sample falls from 0.58 towards
            // 0.08, which removes the saw's highs as time passes.
            var cut = 0.08f + 0.5f * MathF.Exp(-t * 10f);
            low += (saw - low) * cut;
            Put(at + i, low * env * volume);
        }
    }

    public void Kick(float start, float volume)
    {
        var n = (int)(0.35f * SampleRate);
        var at = (int)(start * SampleRate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var hz = 45f + 90f * MathF.Exp(-t * 30f);
            // The pitch drops from 135 towards 45 Hz, so the phase is summed sample by sample;
            // multiplying the current pitch by the time would bend the sweep.
            phase += hz / SampleRate;
            Put(at + i, MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t * 9f) * volume);
        }
    }

    public void Snare(float start, float volume)
    {
        var n = (int)(0.22f * SampleRate);
        var at = (int)(start * SampleRate);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var high = HighNoise(ref last);
            var tone = MathF.Sin(2f * MathF.PI * 190f * t) * MathF.Exp(-t * 25f);
            Put(at + i, (high * 0.5f * MathF.Exp(-t * 16f) + tone * 0.5f) * volume);
        }
    }

    public void Hat(float start, float volume, float length = 0.05f)
    {
        var n = (int)(length * SampleRate);
        var at = (int)(start * SampleRate);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var high = HighNoise(ref last);
            // Longer hats fade more slowly: 0.05 seconds gives a rate of 120, 0.12 gives 50. The
            // lower limit of 0.2 keeps very short lengths from dividing by almost nothing.
            Put(at + i, high * MathF.Exp(-t * 60f / MathF.Max(0.2f, length * 10f)) * volume);
        }
    }

    /// <summary>A simple echo (wrapping, so the loop stays seamless).</summary>
    public void Echo(float seconds, float feedback)
    {
        var d = (int)(seconds * SampleRate);
        // A delay of zero or of a whole buffer or more is ignored, leaving the mix dry.
        if (d <= 0 || d >= _buffer.Length) return;
        for (var pass = 0; pass < 2; pass++)
        for (var i = 0; i < _buffer.Length; i++)
        {
            var j = i - d;
            if (j < 0) j += _buffer.Length;
            // Reads samples this pass has already changed, so echoes repeat and fade. The second,
            // weaker pass carries echoes from the end of the loop into its start.
            _buffer[i] += _buffer[j] * feedback * (pass == 0 ? 1f : 0.5f);
        }
    }

    /// <summary>The finished samples: gently saturated and scaled to a peak of <paramref name="peak"/>.</summary>
    public float[] Finish(float peak = 0.8f)
    {
        // The tiny floor avoids a division by zero for a silent buffer, which comes out as zeros.
        var max = 1e-6f;
        foreach (var v in _buffer) max = MathF.Max(max, MathF.Abs(v));
        var drive = 1.4f / max;
        var outMax = MathF.Tanh(1.4f);
        var result = new float[_buffer.Length];
        // The loudest sample reaches tanh(1.4) / outMax = 1 and so lands exactly on the peak. One
        // at half that level gives about 0.68 of the peak, so quiet parts are lifted.
        for (var i = 0; i < result.Length; i++) result[i] = MathF.Tanh(_buffer[i] * drive) / outMax * peak;
        return result;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Runs from 1 at the start of a cycle to -1 at its middle and back.
    /// </summary>
    private static float Triangle(float cycles) => 4f * MathF.Abs(Frac(cycles) - 0.5f) - 1f;

    private static float Attack(float t, float seconds) => seconds <= 0f || t >= seconds ? 1f : t / seconds;

    /// <summary>
    /// Held for 1 second with a release of 0.25, the level at 1.125 seconds is 0.5.
    /// </summary>
    private static float Release(float t, float held, float release) =>
        t <= held ? 1f : t >= held + release ? 0f : 1f - (t - held) / release;
}

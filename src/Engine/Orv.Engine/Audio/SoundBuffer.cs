namespace Orv.Engine.Audio;

/// <summary>Mono sound samples in -1 to 1 at <see cref="SampleRate"/> samples per second. Immutable.</summary>
public sealed class SoundBuffer
{
    public const int DefaultSampleRate = 22050;
    private readonly float[] _samples;

    public SoundBuffer(float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        _samples = samples;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The samples as 16-bit signed integers, clipped.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(_samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }
}

/// <summary>Wave shapes of <see cref="SoundSynth.Tone"/>.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Makes sounds in code: tones and sweeps with attack and release, filtered noise bursts, mixes and sequences,
/// and a looping tune from a note list. Deterministic: the same call gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/>, shaped by a linear attack and an exponential release.</summary>
    public static float[] Tone(float seconds, float startHz, float endHz, Waveform wave = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f, int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var hz = startHz + (endHz - startHz) * t;
            phase += hz / sampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var v = wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            samples[i] = v * volume * Envelope(i, n, attack, release, sampleRate);
        }
        return samples;
    }

    /// <summary>A burst of noise, low-passed by <paramref name="smoothing"/> (0 raw to 0.99 dull) and decaying at <paramref name="decay"/> per second.</summary>
    public static float[] Noise(float seconds, float smoothing = 0.5f, float decay = 8f, float volume = 0.5f, uint seed = 1,
        int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        var n = Math.Max(1, (int)(seconds * sampleRate));
        var samples = new float[n];
        var state = seed == 0 ? 0x9E3779B9u : seed;
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            last = last * smoothing + white * (1f - smoothing);
            var time = (float)i / sampleRate;
            samples[i] = last * volume * MathF.Exp(-decay * time) * Envelope(i, n, 0.002f, 0.02f, sampleRate);
        }
        return samples;
    }

    /// <summary>The sum of the parts (each starting at sample 0), as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var n = parts.Length == 0 ? 0 : parts.Max(p => p.Length);
        var result = new float[n];
        foreach (var part in parts)
            for (var i = 0; i < part.Length; i++) result[i] += part[i];
        return result;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Sequence(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var part in parts)
        {
            part.CopyTo(result, at);
            at += part.Length;
        }
        return result;
    }

    /// <summary>Silence of the given length.</summary>
    public static float[] Silence(float seconds, int sampleRate = SoundBuffer.DefaultSampleRate) => new float[Math.Max(0, (int)(seconds * sampleRate))];

    /// <summary>
    /// A tune: each note is a MIDI key (69 = A 440 Hz; below 0 a rest) and a length in beats, at <paramref name="bpm"/>,
    /// over a bass line of one key per bar of four beats and a soft hi-hat on every off-beat. Its length is a whole
    /// number of bars, so it loops without a seam.
    /// </summary>
    public static float[] Tune(IReadOnlyList<(int Key, float Beats)> melody, IReadOnlyList<int> bassPerBar, float bpm, int sampleRate = SoundBuffer.DefaultSampleRate)
    {
        var beat = 60f / bpm;
        var bars = Math.Max(bassPerBar.Count, (int)MathF.Ceiling(melody.Sum(m => m.Beats) / 4f));
        var total = (int)(bars * 4 * beat * sampleRate);
        var result = new float[total];
        var at = 0f;
        foreach (var (key, beats) in melody)
        {
            if (key >= 0) Add(result, Tone(beats * beat * 0.95f, Hz(key), Hz(key), Waveform.Triangle, 0.22f, 0.01f, 0.08f, sampleRate), (int)(at * beat * sampleRate));
            at += beats;
        }
        for (var bar = 0; bar < bars; bar++)
        {
            var key = bassPerBar[bar % bassPerBar.Count];
            for (var b = 0; b < 4; b++)
            {
                var start = (int)((bar * 4 + b) * beat * sampleRate);
                Add(result, Tone(beat * 0.8f, Hz(key), Hz(key), Waveform.Square, 0.08f, 0.005f, 0.1f, sampleRate), start);
                Add(result, Noise(0.05f, 0.2f, 60f, 0.06f, (uint)(bar * 4 + b + 1), sampleRate), start + (int)(beat * 0.5f * sampleRate));
            }
        }
        return result;
    }

    public static float Hz(int midiKey) => 440f * MathF.Pow(2f, (midiKey - 69) / 12f);

    private static void Add(float[] into, float[] part, int at)
    {
        for (var i = 0; i < part.Length && at + i < into.Length; i++) into[at + i] += part[i];
    }

    private static float Envelope(int i, int n, float attack, float release, int sampleRate)
    {
        var a = Math.Max(1, (int)(attack * sampleRate));
        var r = Math.Max(1, (int)(release * sampleRate));
        var e = 1f;
        if (i < a) e = (float)i / a;
        var fromEnd = n - 1 - i;
        if (fromEnd < r) e *= (float)fromEnd / r;
        return e;
    }
}

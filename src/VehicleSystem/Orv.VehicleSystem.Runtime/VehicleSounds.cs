using Orv.Engine.Audio;

namespace Orv.VehicleSystem.Runtime;

/// <summary>
/// The cars' sounds, made in code: an engine loop whose pitch follows the parameter <see cref="EnginePitchParameter"/>
/// (0 idle to 1 the top of a gear), a looping tyre squeal, and a crash for hits.
/// </summary>
public static class VehicleSounds
{
    public const string BankName = "Vehicles";
    public const string Engine = "event:/Vehicles/Engine";
    public const string TyreSqueal = "event:/Vehicles/TyreSqueal";
    public const string Crash = "event:/Vehicles/Crash";
    public const string EnginePitchParameter = "rpm";

    private const int Rate = SoundBuffer.DefaultSampleRate;

    /// <summary>Loads the bank into the world's sound system unless it is there already.</summary>
    public static void EnsureLoaded(SoundSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (!audio.IsBankLoaded(BankName)) audio.LoadBank(CreateBank());
    }

    public static SoundBank CreateBank() => new SoundBank(BankName)
        .Add(new SoundEventDescription(Engine, () => new SoundBuffer(EngineLoop()))
        {
            Loop = true,
            Volume = 0.45f,
            MinDistance = 4,
            MaxDistance = 45,
            PitchParameter = EnginePitchParameter,
            PitchRange = (0.55f, 1.9f),
        })
        .Add(new SoundEventDescription(TyreSqueal, () => new SoundBuffer(SquealLoop()))
        {
            Loop = true,
            Volume = 0.35f,
            MinDistance = 4,
            MaxDistance = 40,
            FadeOutSeconds = 0.15f,
        })
        .Add(new SoundEventDescription(Crash, () => new SoundBuffer(SoundSynth.Mix(
            SoundSynth.Noise(0.5f, 0.55f, 7f, 0.8f, 23),
            SoundSynth.Tone(0.25f, 120f, 45f, Waveform.Sine, 0.7f, 0.001f, 0.12f),
            SoundSynth.Noise(0.3f, 0.05f, 14f, 0.3f, 29))))
        {
            MinDistance = 4,
            MaxDistance = 50,
        });

    /// <summary>One second of a low, pulsing engine note: whole periods, so it loops without a seam.</summary>
    private static float[] EngineLoop()
    {
        var samples = new float[Rate];
        const double f0 = Rate / 400.0; // 55.125 Hz: 400 periods in the second
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)Rate;
            var p = 2 * Math.PI * f0 * t;
            var v = 0.55 * Math.Sin(p) + 0.3 * Math.Sin(2 * p + 0.3) + 0.18 * Math.Sin(3 * p + 1.1) + 0.1 * Math.Sin(5 * p);
            // The firing pulse: four beats per period pair.
            var pulse = 0.75 + 0.25 * Math.Sin(p * 0.5);
            samples[i] = (float)(Math.Tanh(v * 1.6) * pulse * 0.8);
        }
        return samples;
    }

    /// <summary>Half a second of squeal: two bright partials wavering over hiss, in whole periods.</summary>
    private static float[] SquealLoop()
    {
        var n = Rate / 2;
        var samples = new float[n];
        var hiss = SoundSynth.Noise(0.5f, 0.2f, 0f, 0.25f, 31);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var wobble = Math.Sin(2 * Math.PI * 6 * t);
            var v = 0.45 * Math.Sin(2 * Math.PI * 1100 * t + 0.8 * wobble) + 0.2 * Math.Sin(2 * Math.PI * 1650 * t + 1.2 * wobble);
            samples[i] = (float)(v * 0.7) + (i < hiss.Length ? hiss[i] : 0);
        }
        return samples;
    }
}

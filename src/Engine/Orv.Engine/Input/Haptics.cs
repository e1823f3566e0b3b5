namespace Orv.Engine;

/// <summary>One haptic pattern: how long and how strongly the device vibrates (0 to 1).</summary>
public sealed record HapticPreset(string Name, float Duration, float Amplitude);

/// <summary>The device's vibration motor.</summary>
public interface IHapticsDevice
{
    void Play(HapticPreset preset);
}

/// <summary>A device without a vibration motor (every desktop): plays nothing.</summary>
public sealed class NoHapticsDevice : IHapticsDevice
{
    public static NoHapticsDevice Instance { get; } = new();

    public void Play(HapticPreset preset)
    {
    }
}

/// <summary>
/// The world's haptics player: it hands presets to the device while <see cref="Enabled"/>. The desktop hosts keep the
/// default device, which plays nothing; <see cref="Played"/> counts what was handed over all the same.
/// </summary>
public sealed class HapticsPlayer
{
    public bool Enabled { get; set; } = true;

    public IHapticsDevice Device { get; set; } = NoHapticsDevice.Instance;

    public int Played { get; private set; }

    public HapticPreset? LastPlayed { get; private set; }

    /// <summary>Hands <paramref name="preset"/> to the device; false (nothing played) while switched off.</summary>
    public bool Play(HapticPreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        if (!Enabled) return false;
        Device.Play(preset);
        Played++;
        LastPlayed = preset;
        return true;
    }

    public static HapticsPlayer Of(World world) => world.Services.GetOrAdd(static () => new HapticsPlayer());
}

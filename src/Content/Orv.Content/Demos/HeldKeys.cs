using Orv.Engine;

namespace Orv.Content.Demos;

/// <summary>
/// The keys something driving the game by itself (an autopilot, the bot) holds on a synthetic device: each frame it
/// names the keys it wants held, and only the changes are pressed and released.
/// </summary>
public sealed class HeldKeys
{
    private Key[] _held = [];

    public IReadOnlyList<Key> Held => _held;

    /// <summary>Releases the held keys not in <paramref name="want"/>, presses those not held yet.</summary>
    public void Hold(SyntheticInputDevice device, Key[] want)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(want);
        foreach (var k in _held.Except(want)) device.ReleaseKey(k);
        foreach (var k in want.Except(_held)) device.PressKey(k);
        _held = want;
    }

    /// <summary>Lets every held key go.</summary>
    public void Release(SyntheticInputDevice device) => Hold(device, []);
}

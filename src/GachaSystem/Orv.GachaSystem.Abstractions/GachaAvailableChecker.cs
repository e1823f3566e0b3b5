using Orv.Inventory.Abstractions;
using Orv.Refillables.Abstractions;

namespace Orv.GachaSystem.Abstractions;

/// <summary>
/// Tells whether an open gacha exists and a spin is available, and raises a change of that answer. It follows every
/// inventory change (tickets bought, spent or granted) and the free spin's refills and consumptions, so whatever shows
/// the answer needs no other trigger. The HUD's dots and badges each make one and dispose it with themselves.
/// </summary>
public sealed class GachaAvailableChecker : IDisposable
{
    private readonly IGachaSystem _gacha;
    private readonly IInventory? _inventory;
    private readonly IRefillableModel? _freeSpin;
    private readonly Action _onInventoryChanged;
    private readonly Action<int> _onFreeSpinChanged;
    private bool _available;
    private bool _disposed;

    public GachaAvailableChecker(IGachaSystem gacha, IInventory? inventory, IRefillablesSystem? refillables)
    {
        ArgumentNullException.ThrowIfNull(gacha);
        _gacha = gacha;
        _inventory = inventory;
        _onInventoryChanged = Recompute;
        _onFreeSpinChanged = _ => Recompute();
        _freeSpin = refillables?.Get(RefillableId.FREE_GACHA_TICKET);
        if (_inventory != null) _inventory.OnChanged += _onInventoryChanged;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled += _onFreeSpinChanged;
            _freeSpin.OnConsumed += _onFreeSpinChanged;
        }
        Recompute();
    }

    /// <summary>Raised with the new answer each time it changes.</summary>
    public event Action<bool>? OnAvailabilityChanged;

    /// <summary>An open gacha exists (its requirements hold) and the free spin or a premium ticket is held.</summary>
    public bool GetGachaAvailable() => _gacha.TryGetActiveGachaModel(out _) && _gacha.IsGachaSpinAvailable;

    private void Recompute()
    {
        if (_disposed) return;
        var now = GetGachaAvailable();
        if (now == _available) return;
        _available = now;
        OnAvailabilityChanged?.Invoke(now);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_inventory != null) _inventory.OnChanged -= _onInventoryChanged;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled -= _onFreeSpinChanged;
            _freeSpin.OnConsumed -= _onFreeSpinChanged;
        }
        OnAvailabilityChanged = null;
        _disposed = true;
    }
}

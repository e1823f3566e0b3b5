using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.LocalMapSystem.Abstractions;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>
/// Follows the map state for the HUD: once the turf map has loaded and its services are ready the live HUD is
/// injected; when the map is left it is disposed.
/// </summary>
public sealed class TurfHudMapListener : IMapStateListener
{
    private readonly TurfMapHud _hud;
    private readonly IInstantiator _instantiator;

    public TurfHudMapListener(TurfMapHud hud, IInstantiator instantiator)
    {
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
        _instantiator = instantiator ?? throw new ArgumentNullException(nameof(instantiator));
    }

    public void OnMapEntered() { }

    public void OnMapLoaded()
    {
        if (_hud.Instance is not TurfsMapHUDController hud || hud.Ready) return;
        hud.InjectHUDElements(_instantiator);
    }

    public void OnMapExited() => (_hud.Instance as TurfsMapHUDController)?.Dispose();
}

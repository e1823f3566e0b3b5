using Orv.Engine;
using Orv.GameFlow.Abstractions;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>
/// Follows the map state for the HUD: once the turf map has loaded and its services are ready the live HUD is
/// injected; when the map is left it is disposed.
/// </summary>
public sealed class TurfHudMapListener : IMapStateListener
{
    private readonly Func<Container?> _container;

    public TurfHudMapListener(Func<Container?> container) => _container = container;

    public void OnMapEntered() { }

    public void OnMapLoaded()
    {
        var hud = TurfsMapHUDController.Instance;
        if (hud == null || hud.Ready) return;
        hud.InjectHUDElements(_container() ?? hud.World.Container);
    }

    public void OnMapExited() => TurfsMapHUDController.Instance?.Dispose();
}

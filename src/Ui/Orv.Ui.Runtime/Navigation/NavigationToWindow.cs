/*
 * Hides the top window, shows the window of type TWindow and, if a marker with a target was set
 * beforehand, points the hand at it half a second later.
 */
using Orv.Engine;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Opens a window and points at the marker (no navigation type uses it).</summary>
public sealed class NavigationToWindow<TWindow> : WindowReleaseHandler where TWindow : WindowBase
{
    private INavigationMarker? _marker;

    public NavigationToWindow(NavigationEnvironment env) : base(env) { }

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        // Ties the hand's release to this window's hide.
        Env.WindowManager?.ShowAsync<TWindow>(w => ReleaseOnHide(w));
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}

/*
 * Clears the way by hiding the top window, then points at the target of the last marker it was
 * given.
 */
using Orv.Engine;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Hides the top window and points at the heroes marker.</summary>
public sealed class NavigationToBattlerHeroes : WindowReleaseHandler
{
    private INavigationMarker? _marker;

    public NavigationToBattlerHeroes(NavigationEnvironment env) : base(env) { }

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        // The target is read now, not after the half second; with no marker or target, nothing is
        // scheduled.
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}

/*
 * Hides the top window, then either opens the gacha window or, while the requirement check fails,
 * passes the first requirement to the navigation system to lead there instead.
 */
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the main gacha, or to its first unlock requirement while it is locked.</summary>
public sealed class NavigationToGacha : WindowReleaseHandler
{
    private INavigationMarker? _marker;
    private readonly INavigationSystem _navigation;
    internal int NumberMainGacha = 1;

    public NavigationToGacha(NavigationEnvironment env, INavigationSystem navigation) : base(env) => _navigation = navigation;

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        Env.HideTopWindow();
        var gacha = Env.Gacha;
        if (!gacha.CheckRequirementsGachaModel(NumberMainGacha))
        {
            // An empty requirement list gives null here, and then hiding the top window is all
            // that happens.
            var first = gacha.GetRequirementsGachaModel(NumberMainGacha).Items.FirstOrDefault();
            if (first != null)
                _navigation.Navigate(first);
            return;
        }
        Env.WindowManager?.ShowAsync(WindowKeys.GachaMainWindow);
        // The hand appears only if SetMarker supplied a marker with a target before this point.
        if (_marker?.TargetToFinger is { } target)
            Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
    }
}

using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// "allPopupsClosed": none of the ten big windows (building, hero unlocked, hero upgrade, settings, gacha, income,
/// quests, gun shop, heroes list, feature unlocked) is open; any other window may be.
/// </summary>
public sealed class AllPopupWindowClosedVisitor : RequirementVisitorBase<IRequirement>
{
    private static readonly string[] DisallowedClasses =
    [
        "BuildingWindow", "HeroUnlockedWindow", "HeroUpgradeWindow", "MainSettingsWindow", "GachaMainWindow",
        "BuildingIncomeWindow", "QuestsWindow", "WeaponsWindow", "HeroesListWindow", "UnlockGameFeatureWindow",
    ];

    private readonly IWindowManager _windowManager;
    private readonly List<string> _disallowedWindows;

    public AllPopupWindowClosedVisitor(IWindowManager windowManager)
    {
        _windowManager = windowManager ?? throw new ArgumentNullException(nameof(windowManager));
        _disallowedWindows = DisallowedClasses.Select(c => WindowKeys.ByClassName[c]).ToList();
    }

    public override bool Check(IRequirement requirement) =>
        requirement.Name == RequirementKinds.AllPopupsClosed
        && !_windowManager.OpenedWindows.Any(w => _disallowedWindows.Contains(w.GetWindowName(), StringComparer.Ordinal));
}

/*
 * Turns an unmet requirement into on-screen guidance through two lookups: requirement name to
 * navigation type, then type to handler. The constructor fills both tables and Inject passes
 * services to the environment and the handlers, while scene markers join and leave at run time
 * through NavigationMarker. Navigate gives the handler the requirement, then the marker registered
 * for its type if there is one, and only then lets it act. CanNavigate consults the same two
 * tables without acting. Handlers are reused, so state stored by one navigation is still there at
 * the next.
 */
using System.Collections;
using System.Globalization;
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>
/// Leads the player to the place where an unmet requirement can be met: maps the requirement's name to a
/// navigation type, the type to a handler, and lets the handler act. Handlers are created once and keep their
/// last requirement data and marker between navigations.
/// </summary>
public class NavigationSystem : ServiceBase, INavigationSystem, IService
{
    /// <summary>
    /// Holds at most one marker per type, keyed by the marker's Id. Its content follows the scene,
    /// whereas the two tables below are filled in the constructor.
    /// </summary>
    private readonly Dictionary<NavigationType, INavigationMarker> _markers = new();
    private readonly Dictionary<NavigationType, INavigationHandler> _handlers = new();
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "gunLevel" is found, "gunlevel" is not.
    /// </summary>
    private readonly Dictionary<string, NavigationType> _navigationToRequirementMap = new(StringComparer.Ordinal);
    /// <summary>Navigation over an environment that is injected with the navigation system.</summary>
    public NavigationSystem() : this(new NavigationEnvironment())
    {
    }

    public NavigationSystem(NavigationEnvironment environment)
    {
        Environment = environment;
        // Several names may share a type, as "gunLevel" and "gunLevelUpgradeAny" both lead to Gun.
        // A new type needs an entry here and a handler below: with the name alone, CanNavigate
        // warns and returns false, and Navigate returns without a word.
        Map(NavigationType.Building, "buildingLevel");
        Map(NavigationType.BuildingMission, "turfMissionCompleted");
        Map(NavigationType.Gacha, "gachaUse", "gachaUseTotal");
        Map(NavigationType.BattlerHeroes, "addHeroAny", "heroLevelUpgradeAny", "heroLevelXUpgradeAny",
            "heroLevel5UpgradeAny", "heroLevel10UpgradeAny", "heroLevel15UpgradeAny", "heroLevel20UpgradeAny",
            "heroLevel25UpgradeAny", "heroLevel30UpgradeAny", "heroLevel35UpgradeAny", "heroLevel40UpgradeAny",
            "heroLevel45UpgradeAny", "heroLevel50UpgradeAny");
        Map(NavigationType.BattlerMission, "battlerWinTotal");
        Map(NavigationType.Chapter, "questChapterCompleted");
        Map(NavigationType.CanUpgradeTurf, "buildingLevelUpdateAny");
        Map(NavigationType.Gun, "gunLevel", "gunLevelUpgradeAny");
        Map(NavigationType.Gym, "characterLevel");
        Map(NavigationType.MapMissionObject, "mapObjectMissionCompleted");
        Map(NavigationType.HireResident, "resourceProductionResidentsCount");
        Map(NavigationType.Resource, "hasResource");
        Map(NavigationType.HeroLevel, "heroLevel");

        _handlers[NavigationType.Building] = new NavigationToBuilding(environment);
        // This handler gets the navigation system itself because it may pass a blocked mission's
        // unmet requirement back through CanNavigate and Navigate. The constructor is still
        // running here, so the handler only stores the reference.
        _handlers[NavigationType.BuildingMission] = new NavigationToBuildingMission(environment, this);
        _handlers[NavigationType.Gacha] = new NavigationToGacha(environment, this);
        _handlers[NavigationType.BattlerHeroes] = new NavigationToBattlerHeroes(environment);
        _handlers[NavigationType.BattlerMission] = new NavigationToBattlerMission(environment);
        _handlers[NavigationType.Chapter] = new NavigationToChapter(environment);
        _handlers[NavigationType.CanUpgradeTurf] = new NavigationToCanUpgradeTurf(environment);
        _handlers[NavigationType.Gun] = new NavigationToArmory(environment);
        _handlers[NavigationType.Gym] = new NavigationToGym(environment);
        _handlers[NavigationType.MapMissionObject] = new NavigationToMapObjectMission(environment);
        _handlers[NavigationType.HireResident] = new NavigationToHireResidents(environment);
        _handlers[NavigationType.Resource] = new NavigationToResource(environment);
        _handlers[NavigationType.HeroLevel] = new NavigationToHeroLevel(environment);
    }

    public NavigationEnvironment Environment { get; }

    public IReadOnlyDictionary<NavigationType, INavigationMarker> Markers => _markers;

    public IReadOnlyCollection<string> RequirementNames => _navigationToRequirementMap.Keys;

    public INavigationHandler? GetHandler(NavigationType type) => _handlers.GetValueOrDefault(type);

    /// <summary>
    /// Assigns through the indexer, so mapping a name twice keeps the later type instead of
    /// throwing.
    /// </summary>
    private void Map(NavigationType type, params string[] names)
    {
        foreach (var name in names)
            _navigationToRequirementMap[name] = type;
    }

    /// <summary>The environment and the handlers get their services with the navigation system: each declares what it
    /// uses in its own <c>Inject</c> method (a missing one fails, naming the handler and the service).</summary>
    public void Inject(IInstantiator instantiator)
    {
        instantiator.Inject(Environment);
        foreach (var handler in _handlers.Values)
            instantiator.Inject(handler);
    }

    /// <summary>
    /// Drops the markers only; handlers and name mappings stay. A marker destroyed after this still
    /// unregisters harmlessly, because removing an absent key does nothing.
    /// </summary>
    public override void StopService()
    {
        base.StopService();
        _markers.Clear();
    }

    public virtual void Navigate(IRequirement requirement)
    {
        // A null requirement, an unmapped name or a type without a handler ends the call silently;
        // the warnings for the last two come from CanNavigate.
        if (requirement == null || !_navigationToRequirementMap.TryGetValue(requirement.Name, out var type) || !_handlers.TryGetValue(type, out var handler))
            return;
        handler.SetRequirement(requirement);
        // A missing marker is reported but does not stop navigation, since some handlers ignore
        // markers, as NavigationToBuildingMission does. A handler that stores its marker then
        // still works with the one from an earlier navigation, if any.
        if (_markers.TryGetValue(type, out var marker))
            handler.SetMarker(marker);
        else
            Environment.Warn("NavigationSystem can't find marker for requirement " + requirement.Name);
        handler.Navigate();
    }

    /// <summary>
    /// True means that both lookups succeed. Markers are not consulted, so Navigate may still warn
    /// about a missing one afterwards. NavigationToBuildingMission relies on this answer before it
    /// redirects to a blocking requirement.
    /// </summary>
    public virtual bool CanNavigate(IRequirement requirement)
    {
        if (requirement == null)
            return false;
        if (!_navigationToRequirementMap.TryGetValue(requirement.Name, out var type))
        {
            Environment.Warn("NavigationSystem can't find handler for requirement " + requirement.Name);
            return false;
        }
        if (!_handlers.ContainsKey(type))
        {
            Environment.Warn(string.Format(CultureInfo.InvariantCulture, "NavigationSystem can't find handler for marker {0}", type));
            return false;
        }
        return true;
    }

    /// <summary>
    /// The first marker for an id wins: if a second one arrives with Id Gun, it is refused with a
    /// warning and the first stays in use.
    /// </summary>
    public virtual void RegisterMarker(INavigationMarker marker)
    {
        if (!_markers.TryAdd(marker.Id, marker))
            Environment.Warn(string.Format(CultureInfo.InvariantCulture, "Marker with id {0} already registered", marker.Id));
    }

    public virtual void UnregisterMarker(INavigationMarker marker) => _markers.Remove(marker.Id);

    /// <summary>
    /// Goes straight to the building handler, with no requirement and no marker lookup. The id
    /// stays in the handler until the next SetRequirement or SetEntity.
    /// </summary>
    public virtual void NavigateToBuilding(int buildingId)
    {
        if (_handlers.TryGetValue(NavigationType.Building, out var handler) && handler is NavigationToBuilding toBuilding)
        {
            toBuilding.SetEntity(buildingId);
            toBuilding.Navigate();
        }
    }
}

/// <summary>A scene target that navigation handlers point the hand at; registers with the navigation system while it lives.</summary>
public sealed class NavigationMarker : Component, INavigationMarker
{
    private INavigationSystem _navigation = null!;
    /// <summary>
    /// Set only once Awake has registered the marker, so OnDestroy leaves the navigation system
    /// alone when registration never happened.
    /// </summary>
    private bool _registered;

    /// <summary>
    /// Must run before Awake, which uses the navigation system without a null check.
    /// </summary>
    public void Inject(INavigationSystem navigation) => _navigation = navigation;

    /// <summary>
    /// Serves as the key for both registering and unregistering, so it has to be set before Awake
    /// and left unchanged until OnDestroy.
    /// </summary>
    public NavigationType Id { get; set; }

    public Transform? TargetToFinger { get; set; }

    protected override void Awake()
    {
        _navigation.RegisterMarker(this);
        _registered = true;
    }

    protected override void OnDestroy()
    {
        if (_registered) _navigation.UnregisterMarker(this);
    }
}

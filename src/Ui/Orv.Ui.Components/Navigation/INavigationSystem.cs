/*
 * Contracts for leading the player from a requirement to a place in the game. The navigation
 * system is given a requirement or a building id, and also takes markers, each pairing a
 * navigation kind with a transform that may be null.
 */
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.Runtime.Navigation;

public enum NavigationType
{
    None = 0,
    Building = 1,
    Gacha = 2,
    BattlerHeroes = 3,
    BattlerMission = 4,
    Chapter = 5,
    CanUpgradeTurf = 6,
    Resource = 7,
    Gun = 8,
    Gym = 9,
    MapMissionObject = 10,
    HireResident = 11,
    BuildingMission = 12,
    HeroLevel = 13,
}

/// <summary>A target that some navigation handlers point the hand at.</summary>
public interface INavigationMarker
{
    /// <summary>
    /// Names a kind, not an instance, so two markers of one kind share it.
    /// </summary>
    NavigationType Id { get; }
    Transform? TargetToFinger { get; }
}

public interface INavigationHandler
{
    /// <summary>
    /// Takes no arguments, so a requirement or marker has to arrive through the setters first.
    /// </summary>
    void Navigate();
    void SetRequirement(IRequirement requirement);
    void SetMarker(INavigationMarker marker);
}

/// <summary>Leads the player to the place where an unmet requirement can be met.</summary>
public interface INavigationSystem : IService
{
    void Navigate(IRequirement requirement);
    bool CanNavigate(IRequirement requirement);
    void RegisterMarker(INavigationMarker marker);
    void UnregisterMarker(INavigationMarker marker);
    void NavigateToBuilding(int buildingId);
}

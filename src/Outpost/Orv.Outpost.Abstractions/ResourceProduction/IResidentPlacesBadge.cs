namespace Orv.Outpost.Abstractions;

/// <summary>
/// The badge of a building's label that shows while the building's resident-worked producer has free places. The label
/// hands it the building's id each time it is bound to a building; giving the label back releases the badge.
/// </summary>
public interface IResidentPlacesBadge
{
    void Initialize(int buildingId);
}

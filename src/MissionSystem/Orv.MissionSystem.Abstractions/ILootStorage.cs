namespace Orv.MissionSystem.Abstractions;

/// <summary>The loot budget of a street-mission scene.</summary>
public interface ILootStorage
{
    void Initialize(IMission mission);
}

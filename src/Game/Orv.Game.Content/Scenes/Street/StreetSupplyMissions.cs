using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The resident house's street missions after its squad battle: the yard held from the gun on the tripod, and the
/// burning back street cleared with the first aid kits and grenades the first one pays.
/// </summary>
public static class StreetSupplyMissions
{
    /// <summary>Man the gun in the middle of the yard, hold off the gang, then leave it and get out through the gate.</summary>
    public static StreetMissionScene Turret { get; } = new("mission_yard_turret", StreetLayouts.Yard, "turret_yard", "Hold the yard", [])
    {
        Mobs =
        [
            new(StreetMobFactory.TurretMount, "Gun_1", "Markers/Arena"),
            new(StreetMobFactory.Gunman, "Gunman_1", "Boss"), new(StreetMobFactory.Thug, "Thug_1", "Enemy_1"),
            new(StreetMobFactory.Gunman, "Gunman_2", "Enemy_3"), new(StreetMobFactory.Gunman, "Gunman_3", "Enemy_4"),
        ],
    };

    /// <summary>The gang in the burning back street, with the player's first aid kits and grenades on the HUD.</summary>
    public static StreetMissionScene HotStreet { get; } = new("mission_backstreet_hot", StreetLayouts.BackStreet, "hot_backstreet", "Hot street", [])
    {
        Mobs =
        [
            new(StreetMobFactory.Thug, "Thug_1", "Enemy_1"), new(StreetMobFactory.Thug, "Thug_2", "Enemy_2"),
            new(StreetMobFactory.Gunman, "Gunman_1", "Enemy_3"), new(StreetMobFactory.Gunman, "Gunman_2", "Enemy_4"),
            new(StreetMobFactory.Thug, "Thug_3", "Enemy_6"),
        ],
    };
}

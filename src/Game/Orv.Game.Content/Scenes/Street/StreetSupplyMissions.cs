using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The resident house's street missions after its squad battle: the yard held from the gun on the tripod, and the
/// burning back street cleared with the first aid kits and grenades the first one pays.
/// </summary>
public static class StreetSupplyMissions
{
    /// <summary>Where the yard's pallets stand up its middle, and where they stand in the yard the gun is held in.</summary>
    public static readonly Vector3 MiddlePallets = new(-2f, 0f, 8f);
    public static readonly Vector3 TurretYardPallets = new(-9f, 0f, 15.6f);

    /// <summary>Where the yard's crate by the thug's corner stands, and where it stands in the yard the gun is held in.</summary>
    public static readonly Vector3 CornerCrate = new(-7f, 0f, 5f);
    public static readonly Vector3 TurretYardCrate = new(-11f, 0f, -1f);

    /// <summary>
    /// The yard the gun is held in, open from wall to wall: the pallets up its middle and the crate by the thug's corner, in the gang's way to
    /// the gun, stand by the far wall and down the yard instead, so that the gang comes on over open ground and falls
    /// there, not across them.
    /// </summary>
    public static StreetLayout TurretYard { get; } = StreetLayouts.OpenYard with
    {
        Props = [.. StreetLayouts.Yard.Props.Select(p => p.Kind == StreetPropKind.Pallets && p.Position == MiddlePallets ? p with { Position = TurretYardPallets, Yaw = 0f } : p)],
        Destroyables = [.. StreetLayouts.Yard.Destroyables.Select(d => d.Position == CornerCrate ? d with { Position = TurretYardCrate } : d)],
    };

    /// <summary>Man the gun in the middle of the yard, hold off the gang, then leave it and get out through the gate.</summary>
    public static StreetMissionScene Turret { get; } = new("mission_yard_turret", TurretYard, "turret_yard", "Hold the yard", [])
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

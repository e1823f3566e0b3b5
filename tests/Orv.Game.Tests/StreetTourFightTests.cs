using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Game.Drivers.Tour;
using static Orv.Game.Drivers.Tour.StreetTour;

namespace Orv.Game.Tests;

/// <summary>When the tour's street-fight picture counts the fight as on screen.</summary>
public sealed class StreetTourFightTests
{
    private static readonly Vector3 Player = new(0f, 0f, -13f);

    private static Fighter Ally(float x, float z) => new(CombatTeam.Allies, new Vector3(x, 0f, z), 1f);
    private static Fighter Gang(float x, float z, float health = 0.7f) => new(CombatTeam.Enemies, new Vector3(x, 0f, z), health);

    public static TheoryData<string, Fighter[], bool> Cases => new()
    {
        // The squad following the player and the gang still up the street: no fight yet.
        { "gang far off", [Ally(-1f, -15f), Ally(1f, -15f), Gang(0f, -4f), Gang(2f, -4f)], false },
        // The gang at a follower, one of it hurt: the fight is on.
        { "gang at a follower", [Ally(-1f, -15f), Ally(1f, -15f), Gang(-1.5f, -13.5f), Gang(2f, -10f, 1f)], true },
        { "gang at the player", [Ally(-1f, -18f), Ally(1f, -18f), Gang(0.5f, -11.5f), Gang(2f, -9f, 1f)], true },
        // Health not set up yet reads as empty: close, but nobody hurt.
        { "health not set up", [Ally(-1f, -15f), Ally(1f, -15f), Gang(-1.5f, -13.5f, 0f), Gang(-1f, -14f, 0f)], false },
        { "nobody hurt", [Ally(-1f, -15f), Ally(1f, -15f), Gang(-1.5f, -13.5f, 1f), Gang(-1f, -14f, 1f)], false },
        // Too few on either side in view.
        { "one follower", [Ally(-1f, -15f), Gang(-1.5f, -13.5f), Gang(-1f, -14f)], false },
        { "one of the gang", [Ally(-1f, -15f), Ally(1f, -15f), Gang(-1.5f, -13.5f)], false },
        // Passers-by are neither side.
        { "neutrals are not the gang", [Ally(-1f, -15f), Ally(1f, -15f), Gang(-1.5f, -13.5f), new(CombatTeam.Neutral, new Vector3(0f, 0f, -13f), 0.5f)], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fight_counts_once_the_gang_is_hurt_and_at_close_quarters_with_the_squad(string name, Fighter[] seen, bool expected)
    {
        _ = name;
        Assert.Equal(expected, FightInView(seen, Player));
    }
}

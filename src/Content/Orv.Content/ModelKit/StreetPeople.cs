using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>
/// The looks of the people who come back across the game: the player's own character, the rival gangs and their
/// bosses, and the turf's residents. The map, the demos and the windows' pictures dress them alike.
/// </summary>
public static class StreetPeople
{
    private static readonly Rgba[] ResidentShirts =
        [new(230, 90, 60), new(70, 150, 230), new(240, 200, 60), new(120, 200, 110), new(190, 90, 200), new(240, 240, 240)];

    /// <summary>The player's character: a red shirt, a black cap, broad shoulders.</summary>
    public static CharacterLook Player { get; } = new() { Shirt = new Rgba(220, 60, 50), Cap = new Rgba(30, 30, 34), Heavy = true };

    /// <summary>The boss of a rival gang: taller, in black, with the gang's red cap and dark glasses.</summary>
    public static CharacterLook GangBoss { get; } = new()
    {
        Shirt = new Rgba(30, 30, 36), Trousers = new Rgba(24, 24, 28), Cap = new Rgba(200, 40, 40),
        Glasses = new Rgba(14, 14, 18), Heavy = true, Height = 1.95f,
    };

    /// <summary>How many residents look different before the looks repeat.</summary>
    public static int ResidentLooks => ResidentShirts.Length;

    /// <summary>A member of a rival gang: in black, with the gang's red cap.</summary>
    public static CharacterLook GangMember(bool heavy = false) => new()
    {
        Shirt = new Rgba(36, 36, 42), Trousers = new Rgba(30, 30, 34), Cap = new Rgba(200, 40, 40), Heavy = heavy,
    };

    /// <summary>The turf's resident of that place in the line (from 0; the looks repeat after <see cref="ResidentLooks"/>).</summary>
    public static CharacterLook Resident(int index)
    {
        var i = ((index % ResidentShirts.Length) + ResidentShirts.Length) % ResidentShirts.Length;
        return new CharacterLook { Shirt = ResidentShirts[i], Cap = i % 2 == 0 ? new Rgba(40, 40, 48) : null };
    }
}

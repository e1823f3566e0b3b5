using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>
/// A small town bird, about half a unit from beak to tail and a unit across the wings: a round body with a tail fan, a
/// head with a beak (facing +z, the body's middle at the origin), and two wings, each a model of its own pivoted at its
/// shoulder so an animator can flap it about z.
/// </summary>
public static class BirdModels
{
    /// <summary>How far each shoulder sits from the body's middle: where a wing's object goes.</summary>
    public const float ShoulderX = 0.06f;

    private static readonly Rgba Feathers = new(128, 132, 144);
    private static readonly Rgba WingGrey = new(104, 108, 122);
    private static readonly Rgba Tips = new(44, 46, 54);

    public static Model Body(KitMaterials kit)
    {
        var b = new ModelBuilder("Bird body");
        b.Ball(kit.Paint, new Vector3(0, 0, 0.03f), 0.1f, Feathers, rings: 4, segments: 6);
        b.Ball(kit.Paint, new Vector3(0, -0.005f, -0.08f), 0.08f, Buildings.Darker(Feathers, 0.92f), rings: 3, segments: 6);
        b.Ball(kit.Paint, new Vector3(0, 0.055f, 0.15f), 0.062f, new Rgba(84, 94, 112), rings: 3, segments: 6);
        b.Box(kit.Paint, new Vector3(0, 0.045f, 0.225f), new Vector3(0.03f, 0.025f, 0.06f), new Rgba(226, 168, 52));
        // The tail fans out behind, wider at its end.
        b.Box(kit.Paint, new Vector3(0, -0.01f, -0.19f), new Vector3(0.08f, 0.02f, 0.1f), WingGrey);
        b.Box(kit.Paint, new Vector3(0, -0.012f, -0.26f), new Vector3(0.13f, 0.018f, 0.06f), Tips);
        return b.Build();
    }

    /// <summary>A wing reaching out along +x (<paramref name="side"/> 1) or −x (−1) from its shoulder, swept back at its tip.</summary>
    public static Model Wing(KitMaterials kit, float side)
    {
        var w = new ModelBuilder("Bird wing");
        w.Box(kit.Paint, new Vector3(side * 0.11f, 0, -0.01f), new Vector3(0.22f, 0.025f, 0.15f), WingGrey);
        w.Push(new Vector3(side * 0.21f, 0, -0.02f), yawDegrees: side * 18f);
        w.Box(kit.Paint, new Vector3(side * 0.1f, 0, -0.01f), new Vector3(0.2f, 0.02f, 0.11f), WingGrey);
        w.Box(kit.Paint, new Vector3(side * 0.17f, 0.002f, -0.02f), new Vector3(0.1f, 0.02f, 0.08f), Tips);
        w.Pop();
        return w.Build();
    }
}

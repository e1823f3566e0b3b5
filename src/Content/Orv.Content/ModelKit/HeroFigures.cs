using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;

namespace Orv.Content.ModelKit;

/// <summary>The fighting style a hero figure is dressed and armed for.</summary>
public enum HeroFigureClass
{
    None = 0,
    /// <summary>Heavy, with a bat and knuckle guards.</summary>
    Bruiser = 1,
    /// <summary>Slim, in a cap and a long coat, with a pistol.</summary>
    Killer = 2,
    /// <summary>With a backpack of charges and a grenade in hand.</summary>
    Bomber = 3,
}

/// <summary>How a hero figure looks: its class, its rarity (0 none to 4 best) and a seed for hair and skin.</summary>
public sealed record HeroFigureLook(HeroFigureClass Class, int Rarity, int Seed);

/// <summary>What a hero fights with.</summary>
public enum HeroGun
{
    Bat = 0,
    Pistol = 1,
    Rifle = 2,
    Shotgun = 3,
    Grenade = 4,
}

/// <summary>
/// Hero figures: people of the model kit dressed and equipped by class, trimmed in the colour of their rarity, with
/// an idle clip for the animator.
/// </summary>
public static class HeroFigures
{
    private static readonly Rgba[] Skins = [new(236, 196, 160), new(198, 150, 110), new(150, 100, 70), new(224, 172, 132), new(110, 72, 50)];
    private static readonly Rgba[] Hairs = [new(40, 30, 24), new(90, 60, 30), new(200, 170, 90), new(30, 30, 34), new(150, 60, 30)];

    /// <summary>The trim colour of a rarity: grey, green, blue, purple, gold.</summary>
    public static Rgba RarityTrim(int rarity) => rarity switch
    {
        4 => new Rgba(255, 196, 40),
        3 => new Rgba(170, 90, 240),
        2 => new Rgba(60, 140, 240),
        1 => new Rgba(70, 190, 100),
        _ => new Rgba(150, 150, 160),
    };

    /// <summary>The weapon a hero carries: bruisers a bat, bombers grenades, killers the gun of their own (by the seed).</summary>
    public static HeroGun GunOf(HeroFigureLook hero) => hero.Class switch
    {
        HeroFigureClass.Bruiser => HeroGun.Bat,
        HeroFigureClass.Bomber => hero.Seed == 9 ? HeroGun.Shotgun : HeroGun.Grenade,
        HeroFigureClass.Killer => hero.Seed is 5 or 1005 ? HeroGun.Rifle : HeroGun.Pistol,
        _ => HeroGun.Bat,
    };

    /// <summary>
    /// A gun held in the fist and pointing along the arm (down the arm's -y, from the hand at <paramref name="handY"/>),
    /// so an arm raised forward aims it forward. The grip sits at the origin.
    /// </summary>
    public static Model GunAlongArm(KitMaterials kit, HeroGun gun, float scale, Rgba trim)
    {
        var s = scale;
        var b = new ModelBuilder("gun " + gun);
        var dark = new Rgba(40, 42, 48);
        switch (gun)
        {
            case HeroGun.Pistol:
                b.Box(kit.Metal, new Vector3(0, -0.1f * s, 0.03f * s), new Vector3(0.05f * s, 0.24f * s, 0.06f * s), dark);
                b.Box(kit.Metal, new Vector3(0, -0.02f * s, -0.02f * s), new Vector3(0.045f * s, 0.06f * s, 0.1f * s), new Rgba(30, 30, 34));
                break;
            case HeroGun.Rifle:
                b.Box(kit.Metal, new Vector3(0, -0.28f * s, 0.04f * s), new Vector3(0.05f * s, 0.62f * s, 0.07f * s), dark);
                b.Box(kit.Wood, new Vector3(0, 0.08f * s, 0.02f * s), new Vector3(0.06f * s, 0.22f * s, 0.1f * s), new Rgba(110, 72, 40));
                b.Box(kit.Metal, new Vector3(0, -0.14f * s, 0.1f * s), new Vector3(0.035f * s, 0.08f * s, 0.06f * s), trim);
                break;
            case HeroGun.Shotgun:
                b.Box(kit.Metal, new Vector3(-0.018f * s, -0.24f * s, 0.04f * s), new Vector3(0.035f * s, 0.5f * s, 0.05f * s), dark);
                b.Box(kit.Metal, new Vector3(0.018f * s, -0.24f * s, 0.04f * s), new Vector3(0.035f * s, 0.5f * s, 0.05f * s), dark);
                b.Box(kit.Wood, new Vector3(0, 0.06f * s, 0.02f * s), new Vector3(0.07f * s, 0.2f * s, 0.09f * s), new Rgba(120, 80, 44));
                break;
            case HeroGun.Grenade:
                b.Ball(kit.Metal, new Vector3(0, -0.04f * s, 0.02f * s), 0.07f * s, new Rgba(70, 90, 50));
                b.Box(kit.Metal, new Vector3(0, 0.03f * s, 0.02f * s), new Vector3(0.03f * s, 0.04f * s, 0.03f * s), trim);
                break;
            default:
                b.Cylinder(kit.Wood, new Vector3(0, -0.24f * s, 0), 0.03f, 0.26f * s, new Rgba(90, 60, 36), 8);
                b.Cylinder(kit.Wood, new Vector3(0, -0.86f * s, 0), 0.06f, 0.62f * s, new Rgba(176, 128, 76), 8, topRadius: 0.035f);
                break;
        }
        return b.Build();
    }

    /// <summary>
    /// Which of its class's outfits a hero wears (0, 1 or 2). Heroes of one class come three ids apart, so the outfit
    /// steps with every third id and no two of the roster's heroes of a class share one.
    /// </summary>
    public static int Outfit(int seed) => Math.Abs(seed - 1) / 3 % 3;

    // Each class's three outfits: the shirt (or coat) and what the head wears.
    private static readonly Rgba[] BruiserShirts = [new(150, 44, 36), new(58, 72, 96), new(116, 80, 44)];
    private static readonly Rgba[] KillerCoats = [new(34, 36, 46), new(84, 30, 42), new(176, 178, 188)];
    private static readonly Rgba[] BomberShirts = [new(96, 110, 52), new(150, 118, 64), new(62, 86, 104)];
    private static readonly Rgba Shades = new(22, 22, 28);

    public static CharacterLook Look(HeroFigureLook hero)
    {
        var skin = Skins[Math.Abs(hero.Seed) % Skins.Length];
        var hair = Hairs[Math.Abs(hero.Seed / 2 + 1) % Hairs.Length];
        var outfit = Outfit(hero.Seed);
        var trim = RarityTrim(hero.Rarity);
        return hero.Class switch
        {
            // Bare-headed, then in dark glasses, then in a cap of the rarity's colour.
            HeroFigureClass.Bruiser => new CharacterLook
            {
                Skin = skin, Hair = hair, Shirt = Mix(BruiserShirts[outfit], trim, 0.15f),
                Trousers = new Rgba(40, 44, 58), Shoes = new Rgba(26, 24, 22), Heavy = true, Height = 1.9f + outfit * 0.04f,
                Glasses = outfit == 1 ? Shades : null, Cap = outfit == 2 ? Mix(new Rgba(40, 40, 46), trim, 0.6f) : null,
            },
            // Capped, then bare-headed in dark glasses, then capped and in glasses with a pale coat.
            HeroFigureClass.Killer => new CharacterLook
            {
                Skin = skin, Hair = hair, Shirt = Mix(KillerCoats[outfit], trim, 0.2f),
                Trousers = new Rgba(28, 28, 34), Shoes = new Rgba(18, 18, 20), Height = 1.82f - outfit * 0.03f,
                Cap = outfit == 1 ? null : Mix(new Rgba(30, 30, 38), trim, 0.35f), Glasses = outfit == 0 ? null : Shades,
            },
            // Bare-headed, then in a cap and goggles, then in goggles.
            HeroFigureClass.Bomber => new CharacterLook
            {
                Skin = skin, Hair = hair, Shirt = Mix(BomberShirts[outfit], trim, 0.15f),
                Trousers = new Rgba(70, 62, 44), Shoes = new Rgba(52, 40, 30), Height = 1.78f + outfit * 0.03f,
                Cap = outfit == 1 ? Mix(new Rgba(90, 60, 40), trim, 0.3f) : null, Glasses = outfit == 0 ? null : new Rgba(60, 120, 140),
            },
            _ => new CharacterLook { Skin = skin, Hair = hair },
        };
    }

    /// <summary>Spawns the hero standing at <paramref name="position"/>, equipped, with an animator playing its idle clip.</summary>
    public static CharacterRig Spawn(World world, KitMaterials kit, HeroFigureLook hero, Vector3 position, float yawDegrees = 0f, SceneObject? parent = null)
    {
        var look = Look(hero);
        var rig = Characters.Spawn(world, kit, look, position, yawDegrees, parent);
        var s = look.Height / 1.8f;
        var trim = RarityTrim(hero.Rarity);
        // A chain in the rarity's colour across the chest, a shade under the feet.
        Attach(rig.Body.SceneObject, "Chain", b =>
            b.Box(kit.Metal, new Vector3(0, 0.5f * s, 0.14f * s), new Vector3(0.3f * s, 0.035f * s, 0.02f * s), trim));
        var shade = Attach(rig.Root, "Shade", b => b.Cylinder(kit.Rubber, Vector3.Zero, 0.42f * s, 0.01f, new Rgba(20, 20, 26), 16));
        var settle = shade.AddComponent<GroundShade>();
        settle.Root = rig.Root.Transform;
        settle.Over = rig.Body;
        settle.RestHeight = rig.Root.Transform.LocalPosition.Y;
        settle.Lift = 0.005f;
        settle.Settle();
        switch (hero.Class)
        {
            case HeroFigureClass.Bruiser:
                Attach(rig.RightArm.SceneObject, "Bat", b =>
                {
                    b.Push(new Vector3(0, -0.62f * s, 0.05f * s), pitchDegrees: 70f);
                    b.Cylinder(kit.Wood, new Vector3(0, -0.1f, 0), 0.03f, 0.25f, new Rgba(90, 60, 36), 8);
                    b.Cylinder(kit.Wood, new Vector3(0, 0.15f, 0), 0.035f, 0.62f, new Rgba(176, 128, 76), 8, topRadius: 0.06f);
                    b.Pop();
                });
                Attach(rig.LeftArm.SceneObject, "Knuckles", b =>
                    b.Box(kit.Metal, new Vector3(0, -0.6f * s, 0.07f * s), new Vector3(0.13f * s, 0.05f * s, 0.04f * s), trim));
                break;
            case HeroFigureClass.Killer:
                Attach(rig.RightArm.SceneObject, "Pistol", b =>
                {
                    b.Box(kit.Metal, new Vector3(0, -0.63f * s, 0.1f * s), new Vector3(0.05f * s, 0.06f * s, 0.24f * s), new Rgba(40, 42, 48));
                    b.Box(kit.Metal, new Vector3(0, -0.7f * s, 0.03f * s), new Vector3(0.045f * s, 0.1f * s, 0.06f * s), new Rgba(30, 30, 34));
                });
                Attach(rig.Body.SceneObject, "Coat", b =>
                {
                    b.Box(kit.Cloth, new Vector3(0, -0.12f * s, -0.08f * s), new Vector3(0.5f * s, 0.5f * s, 0.12f * s), look.Shirt);
                    b.Box(kit.Cloth, new Vector3(0, 0.35f * s, 0.135f * s), new Vector3(0.08f * s, 0.3f * s, 0.01f * s), trim);
                });
                break;
            case HeroFigureClass.Bomber:
                Attach(rig.Body.SceneObject, "Backpack", b =>
                {
                    b.Box(kit.Cloth, new Vector3(0, 0.28f * s, -0.2f * s), new Vector3(0.36f * s, 0.4f * s, 0.16f * s), new Rgba(70, 74, 40));
                    for (var i = -1; i <= 1; i++)
                        b.Cylinder(kit.Paint, new Vector3(i * 0.1f * s, 0.5f * s, -0.2f * s), 0.035f * s, 0.14f * s, new Rgba(200, 50, 40), 8);
                    b.Box(kit.Glow, new Vector3(0, 0.32f * s, -0.285f * s), new Vector3(0.06f * s, 0.06f * s, 0.01f * s), trim);
                });
                Attach(rig.RightArm.SceneObject, "Grenade", b =>
                {
                    b.Ball(kit.Metal, new Vector3(0, -0.67f * s, 0.06f * s), 0.07f * s, new Rgba(70, 90, 50));
                    b.Box(kit.Metal, new Vector3(0, -0.6f * s, 0.06f * s), new Vector3(0.03f * s, 0.04f * s, 0.03f * s), trim);
                });
                break;
        }
        var animator = rig.Root.AddComponent<Animator>();
        animator.Controller = Controller(hero.Class);
        return rig;
    }

    /// <summary>The idle of a hero: breathing, a slow sway of the arms and a glance to the side; fighters hold their weapon up.</summary>
    public static AnimatorController Controller(HeroFigureClass heroClass)
    {
        var controller = new AnimatorController("Hero figure");
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle", Idle(heroClass));
        return controller;
    }

    private static AnimationClip Idle(HeroFigureClass heroClass)
    {
        var armUp = heroClass switch { HeroFigureClass.Bruiser => -35f, HeroFigureClass.Killer => -55f, HeroFigureClass.Bomber => -25f, _ => 0f };
        return new AnimationClip("Idle", 2.4f, loop: true)
            .Rotate("Body", (0f, new Vector3(0f, 0f, 0f)), (1.2f, new Vector3(2.5f, 4f, 0f)), (2.4f, new Vector3(0f, 0f, 0f)))
            .Rotate("Body/Head", (0f, new Vector3(0f, -8f, 0f)), (1.2f, new Vector3(-3f, 10f, 0f)), (2.4f, new Vector3(0f, -8f, 0f)))
            .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -6f)), (1.2f, new Vector3(-6f, 0f, -10f)), (2.4f, new Vector3(0f, 0f, -6f)))
            .Rotate("Body/RightArm", (0f, new Vector3(armUp, 0f, 8f)), (1.2f, new Vector3(armUp - 8f, 0f, 12f)), (2.4f, new Vector3(armUp, 0f, 8f)))
            .Rotate("LeftLeg", (0f, new Vector3(0f, 0f, -3f)))
            .Rotate("RightLeg", (0f, new Vector3(0f, 0f, 3f)));
    }

    private static SceneObject Attach(SceneObject parent, string name, Action<ModelBuilder> build)
    {
        var o = parent.CreateChild(name);
        var b = new ModelBuilder(name);
        build(b);
        b.Build().AddRenderers(o);
        return o;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));
}

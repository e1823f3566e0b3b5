using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The breakable props of the street scenes: crates and barrels that burst into pieces when shot to 0, and red
/// explosive barrels whose blast (after a short warning ring) hurts everything around them through the combat damage
/// path, less towards the edge of the blast, and sets off the barrels and crates it breaks.
/// </summary>
public static class StreetDestroyables
{
    public const float BarrelBlastRadius = 4.5f;
    public const float BarrelBlastDamage = 70f;

    public static DestroyObject Build(World world, KitMaterials kit, SceneObject parent, DestroyablePlacement d)
    {
        var root = world.CreateObject(d.Explosive ? "ExplosiveBarrel" : d.Barrel ? "Barrel" : "Crate", parent);
        root.Transform.Position = d.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, d.Yaw, 0f);
        var intact = root.CreateChild("Intact");
        var model = d.Explosive ? ExplosiveBarrel(kit) : d.Barrel ? StreetLevel.Barrel(kit) : Props.Crate(kit);
        model.AddRenderers(intact);
        var size = model.Bounds.Size;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = model.Bounds.Center;
        collider.Size = size;
        var obstacle = root.AddComponent<NavMeshObstacle>();
        obstacle.Center = model.Bounds.Center;
        obstacle.Size = size;
        var destroy = root.AddComponent<DestroyObject>();
        destroy.MaxHp = d.HitPoints;
        destroy.FullModel = intact;
        var aim = root.CreateChild("HitPoint");
        aim.Transform.LocalPosition = new Vector3(0f, size.Y * 0.6f, 0f);
        destroy.PosForHitBullet = aim.Transform;
        var wreck = root.CreateChild("Wreck");
        var piece = StreetLevel.Plank(kit, d.Barrel || d.Explosive);
        for (var i = 0; i < 5; i++)
        {
            var p = wreck.CreateChild("Piece");
            p.Transform.LocalPosition = new Vector3(0f, 0.2f + 0.15f * i, 0f);
            p.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 72f * i, 0f);
            piece.AddRenderers(p);
        }
        wreck.SetActive(false);
        destroy.DestroyedModel = wreck;
        if (d.Explosive)
        {
            destroy.BreakSound = Orv.AudioSystem.Abstractions.SoundIds.BarrelExplosion;
            destroy.HitSound = true;
            var explosion = AddExplosion(world, root);
            destroy.ExplosionObject = explosion;
            if (StreetCombatContent.Templates.Find(StreetCombatContent.Explosion) is { } effect)
            {
                var fx = world.Instantiate(effect, root.Transform);
                fx.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
                destroy.FxDestroy = fx.GetComponent<ParticleSystem>();
            }
            // The wreck shows at the blast, not at the last hit.
            explosion.OnExplodeEvent += destroy.DestroyView;
        }
        else
        {
            // A plain crate bursts at once: a charge without damage, sound or shake, whose blast shows the wreck.
            var burst = root.CreateChild("Burst").AddComponent<ExplosionObject>();
            burst.TimeDetonation = 0f;
            burst.WithDamage = burst.WithSound = burst.WithVibro = burst.WithCameraShake = false;
            burst.LayerMask = 0;
            destroy.ExplosionObject = burst;
            burst.OnExplodeEvent += destroy.DestroyView;
        }
        Layers.SetLayerRecursively(root, Layers.DestroyObject);
        return destroy;
    }

    /// <summary>The blast of an explosive barrel: its warning ring grows over the 0.8 s fuse.</summary>
    public static ExplosionObject AddExplosion(World world, SceneObject root)
    {
        var o = root.CreateChild("Explosion");
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var explosion = o.AddComponent<ExplosionObject>();
        explosion.RadiusExpl = BarrelBlastRadius;
        explosion.Damage = new Damage { HitPoints = BarrelBlastDamage, Source = DamageSource.Grenade, EnableImpact = true, Impact = 6f, ImpactForRagdoll = 8f };
        explosion.DamageFalloff = 0.7f;
        explosion.TimeDetonation = 0.8f;
        explosion.ImpactExpl = 6f;
        explosion.StrongExplosion = true;
        explosion.LayerMask = (1 << Layers.Player) | (1 << Layers.Enemy) | (1 << Layers.DestroyObject) | (1 << Layers.Civil) | (1 << Layers.Default);
        var zone = world.CreateObject("BlastZone", o);
        zone.Transform.Position = root.Transform.Position + new Vector3(0f, 0.04f, 0f);
        var ring = zone.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(0.86f, 1f, 40);
        ring.Material = WarningRing;
        ring.CastShadows = false;
        zone.SetActive(false);
        explosion.ExplosionZone = zone;
        return explosion;
    }

    private static readonly Material WarningRing = new("blast warning")
    {
        Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(255, 70, 40, 220),
    };

    /// <summary>A red fuel barrel with a yellow hazard band and a white flame mark.</summary>
    public static Model ExplosiveBarrel(KitMaterials kit)
    {
        var b = new ModelBuilder("explosive barrel");
        var paint = new Rgba(196, 40, 32);
        b.Cylinder(kit.Metal, Vector3.Zero, 0.32f, 0.95f, paint, 12);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.42f, 0f), 0.328f, 0.16f, new Rgba(250, 204, 40), 12);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.2f, 0f), 0.335f, 0.05f, Buildings.Darker(paint, 0.7f), 12);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.75f, 0f), 0.335f, 0.05f, Buildings.Darker(paint, 0.7f), 12);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.95f, 0f), 0.06f, 0.04f, new Rgba(60, 60, 64), 8);
        return b.Build();
    }
}

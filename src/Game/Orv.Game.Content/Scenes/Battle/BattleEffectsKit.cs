/*
 * Builds the battle's short-lived visuals in code. HitSpark, Bullet and Grenade return templates
 * whose callback assembles an inactive root object, while EffectViews builds straight under one
 * figure. Burst is the shared one-shot particle setup, and callers adjust the system it returns.
 * EffectViews ties effect types to visuals through start, timed and finish events, then gathers
 * the finished views into the receiver, so that step has to come last. HitFlash tints a figure's
 * renderers and is driven by those events.
 */
using System.Numerics;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Rendering;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>
/// The effects of battle figures and their weapons, made in code: hit sparks, bullets with tracers, grenades and
/// explosions as pooled templates, and the effect views a figure switches on (a hit flash, dust, fire, marks).
/// </summary>
public static class BattleEffectsKit
{
    /// <summary>
    /// The light colour marks ordinary hits and bullet impacts; Heavy marks ultra hits and the
    /// finisher.
    /// </summary>
    public static readonly Rgba Spark = new(255, 214, 120);
    public static readonly Rgba Heavy = new(255, 150, 60);

    /// <summary>A burst of sparks that follows a hit point until its particles are gone.</summary>
    public static Template HitSpark(string name, Rgba color, int count, float size) => new(name, root =>
    {
        // The root goes inactive before its components are added and stays so when the callback
        // ends; whoever uses an instance has to switch it on.
        root.SetActive(false);
        root.AddComponent<VFX>();
        Burst(root.CreateChild("Sparks"), color, count, size, speed: 5f, lifetime: 0.3f);
    });

    /// <summary>
    /// Sets up a burst that emits once: the emission rate is 0, so the particles come from the
    /// single entry at time 0. It does not start by itself, so something has to call Play.
    /// </summary>
    private static ParticleSystem Burst(SceneObject o, Rgba color, int count, float size, float speed, float lifetime, bool additive = true)
    {
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = false;
        p.PlayOnAwake = false;
        p.Duration = 0.15f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, count));
        // The arguments are upper limits and the lower ones are shares of them: a lifetime of 0.3
        // gives 0.18 to 0.3, a speed of 5 gives 2.5 to 5.
        p.StartLifetimeMin = lifetime * 0.6f;
        p.StartLifetimeMax = lifetime;
        p.StartSpeedMin = speed * 0.5f;
        p.StartSpeedMax = speed;
        p.StartSizeMin = size * 0.6f;
        p.StartSizeMax = size;
        p.StartColor = color;
        // Both ends are white and differ in alpha alone, so particles fade out without a change of
        // hue.
        p.ColorOverLifetime = (Rgba.White, new Rgba(255, 255, 255, 0));
        p.SizeOverLifetime = (1f, 0.25f);
        p.Shape = ParticleShape.Sphere;
        p.Radius = 0.08f;
        p.Gravity = new Vector3(0f, -5f, 0f);
        p.Additive = additive;
        // Twice the count leaves room for a second burst over the first, with a floor of 16: a
        // count of 6 gives 16, a count of 36 gives 72.
        p.MaxParticles = Math.Max(count * 2, 16);
        return p;
    }

    /// <summary>A bullet: a glowing slug with a tracer, an impact of sparks on arrival.</summary>
    public static Template Bullet(KitMaterials kit, string name, Rgba tracer, float length, float tracerTime, bool spiral = false, bool impact = true) => new(name, root =>
    {
        // Inactive while it is wired up: the muzzle flash hangs on OnEnableEvent, which gets its
        // handler further down, once the flash exists.
        root.SetActive(false);
        var bullet = root.AddComponent<RangeBullet>();
        var body = root.CreateChild("Slug");
        var b = new ModelBuilder(name);
        b.Box(kit.Glow, Vector3.Zero, new Vector3(0.05f, 0.05f, length), new Rgba(255, 240, 190));
        b.Build().AddRenderers(body);
        // The root is inactive at this point, so the search has to include inactive objects to
        // reach the slug's renderers.
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.CastShadows = false;
        var trail = root.CreateChild("Tracer");
        var t = trail.AddComponent<TrailRenderer>();
        t.Time = tracerTime;
        t.StartWidth = 0.07f;
        t.EndWidth = 0f;
        t.StartColor = tracer;
        // Keeps the tracer's own colour with alpha 0, so the tail fades instead of shifting to
        // another hue.
        t.EndColor = new Rgba(tracer.R, tracer.G, tracer.B, 0);
        t.Additive = true;
        t.MinVertexDistance = 0.05f;
        trail.AddComponent<TrailAutoClear>();
        // The slug alone is listed here; the tracer is left out, so its tail is not cut off
        // together with the slug.
        bullet.SetOffWhenMoveComplete.Add(body);
        bullet.SetOffWhenMoveCompleteDelay = 0.05f;
        var flash = Burst(root.CreateChild("MuzzleFlash"), new Rgba(255, 220, 120), 6, 0.28f, speed: 1.2f, lifetime: 0.08f);
        flash.Gravity = Vector3.Zero;
        // Tied to enabling rather than to the build, so a bullet that is switched off and used
        // again flashes at its next shot too.
        bullet.OnEnableEvent.Add(() => flash.Play());
        bullet.IsSpiral = spiral;
        bullet.SpiralRadius = 0.25f;
        if (impact)
        {
            // With impact false, as for shotgun pellets, ExplosionEffect is left unset and no
            // Impact object is made.
            var explosion = root.CreateChild("Impact");
            bullet.ExplosionEffect = Burst(explosion, Spark, 10, 0.12f, speed: 4f, lifetime: 0.25f);
        }
    });

    /// <summary>A grenade thrown on an arc; its explosion is scaled to the hit's area.</summary>
    public static Template Grenade(KitMaterials kit) => new("Grenade", root =>
    {
        root.SetActive(false);
        var grenade = root.AddComponent<GrenadeBullet>();
        var body = root.CreateChild("Body");
        var b = new ModelBuilder("grenade");
        b.Ball(kit.Metal, Vector3.Zero, 0.11f, new Rgba(70, 90, 50));
        b.Box(kit.Glow, new Vector3(0f, 0.11f, 0f), new Vector3(0.04f, 0.05f, 0.04f), new Rgba(255, 120, 40));
        b.Build().AddRenderers(body);
        grenade.SetOffWhenMoveComplete.Add(body);
        // The identity curve: progress along the flight equals elapsed progress, so 0.5 stays 0.5
        // with no easing.
        grenade.FlyCurve = t => t;
        var explosion = root.CreateChild("Explosion");
        var fire = Burst(explosion, new Rgba(255, 150, 50), 36, 0.7f, speed: 4.5f, lifetime: 0.7f);
        // Replaces Burst's downward pull of -5 with a rise, since flames and smoke should climb
        // where sparks fall.
        fire.Gravity = new Vector3(0f, 1.5f, 0f);
        fire.Radius = 0.3f;
        // Smoke is a child of the explosion object because the fire is the one system handed over
        // as ExplosionEffect; as a child it shares the explosion's place and scale. Additive
        // blending is off, since it can only brighten and would lose the dark grey.
        var smoke = Burst(explosion.CreateChild("Smoke"), new Rgba(70, 64, 60, 200), 18, 1.1f, speed: 1.6f, lifetime: 1.1f, additive: false);
        smoke.Gravity = new Vector3(0f, 1.2f, 0f);
        smoke.Radius = 0.4f;
        grenade.ExplosionEffect = fire;
        grenade.Sound.Reference = BattleFigures.Sound(Orv.AudioSystem.Abstractions.SoundIds.GrenadeExplosion, BuiltInSounds.Explosion);
    });

    /// <summary>Flashes a figure's parts with a coloured rim for a moment (the AnyDamage effect).</summary>
    public sealed class HitFlash : Component
    {
        private readonly MaterialPropertyBlock _block = new();
        /// <summary>
        /// Filled by the first Flash that has a Figure and kept from then on, so parts added to the
        /// figure later are not tinted.
        /// </summary>
        private MeshRenderer[] _renderers = [];

        public Rgba Color { get; set; } = new(255, 70, 50, 230);
        public SceneObject? Figure { get; set; }

        public void Flash()
        {
            // An empty array means "not looked up yet". Searching at the first flash rather than
            // at setup lets it find whatever has been attached to the figure by then.
            if (_renderers.Length == 0 && Figure != null) _renderers = Figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            _block.SetColor(MaterialProperty.RimColor, Color);
            foreach (var r in _renderers)
            {
                // The kept array can outlive parts of the figure, so renderers that are being
                // destroyed are passed over.
                if (!r.IsDestroying) r.SetPropertyBlock(_block);
            }
        }

        /// <summary>
        /// Before the first flash the array is empty and this does nothing. Running it twice is
        /// harmless, which EffectViews relies on.
        /// </summary>
        public void Clear()
        {
            foreach (var r in _renderers)
            {
                if (!r.IsDestroying) r.SetPropertyBlock(null);
            }
        }
    }

    /// <summary>The effect views of a figure under <paramref name="parent"/>, with the receiver that finds them.</summary>
    public static BattleEffectReceiver EffectViews(KitMaterials kit, SceneObject parent, SceneObject figure, float height)
    {
        // The effects hang under the parent, beside the figure; the figure itself is needed just
        // for the flash, and the height places the rest.
        var root = parent.CreateChild("Effects");
        var receiver = root.AddComponent<BattleEffectReceiver>();

        var flash = root.AddComponent<HitFlash>();
        flash.Figure = figure;
        var any = View(root, "AnyDamage", BattleEffectType.AnyDamage);
        any.StartEvent.Add(flash.Flash);
        // The tint is removed at time 0.12, and once more on finish, so an effect that ends
        // earlier does not leave the figure coloured.
        any.CustomEvents.Add(Timed(0.12f, flash.Clear));
        any.FinishEvent.Add(flash.Clear);

        var dust = Burst(root.CreateChild("Dust"), new Rgba(210, 200, 180, 200), 8, 0.35f, speed: 1.5f, lifetime: 0.5f, additive: false);
        dust.Transform.LocalPosition = new Vector3(0f, height * 0.55f, 0.1f);
        var physical = View(root, "PhysicalDamage", BattleEffectType.PhysicalDamage);
        // No finish handler is needed: the dust is a one-shot burst that runs out by itself.
        physical.StartEvent.Add(() => dust.Play());

        var fireObject = root.CreateChild("Fire");
        fireObject.Transform.LocalPosition = new Vector3(0f, height * 0.4f, 0f);
        var fire = fireObject.AddComponent<ParticleSystem>();
        // Loops, unlike a Burst, so it burns until the finish event stops it. At 24 particles a
        // second living at most 0.6, about 14 are alive at once, well under the limit of 40.
        fire.Loop = true;
        fire.PlayOnAwake = false;
        fire.EmissionRate = 24f;
        fire.StartLifetimeMin = 0.35f;
        fire.StartLifetimeMax = 0.6f;
        fire.StartSpeedMin = 0.8f;
        fire.StartSpeedMax = 1.6f;
        fire.StartSizeMin = 0.25f;
        fire.StartSizeMax = 0.45f;
        fire.StartColor = new Rgba(255, 140, 40);
        fire.ColorOverLifetime = (Rgba.White, new Rgba(255, 60, 20, 0));
        fire.SizeOverLifetime = (1f, 0.3f);
        fire.Shape = ParticleShape.Sphere;
        fire.Radius = 0.3f;
        fire.Gravity = new Vector3(0f, 2f, 0f);
        fire.Additive = true;
        fire.MaxParticles = 40;
        var burning = View(root, "FireDamage", BattleEffectType.FireDamage);
        burning.StartEvent.Add(() => fire.Play());
        burning.FinishEvent.Add(() => fire.Stop());

        var skull = root.CreateChild("Skull");
        // For a height of 1.8 this is 2.55, a quarter above the HP bar's anchor, which
        // BattleFigures puts at 2.3.
        skull.Transform.LocalPosition = new Vector3(0f, height + 0.75f, 0f);
        var sb = new ModelBuilder("skull mark");
        sb.Ball(kit.Glow, Vector3.Zero, 0.16f, new Rgba(235, 230, 220));
        sb.Box(kit.Paint, new Vector3(-0.06f, 0.02f, 0.13f), new Vector3(0.06f, 0.06f, 0.04f), new Rgba(20, 20, 24));
        sb.Box(kit.Paint, new Vector3(0.06f, 0.02f, 0.13f), new Vector3(0.06f, 0.06f, 0.04f), new Rgba(20, 20, 24));
        sb.Build().AddRenderers(skull);
        // The view sits on its own SkullMark object, so hiding the skull does not switch off the
        // view that has to show it again.
        skull.SetActive(false);
        var mark = View(root, "SkullMark", BattleEffectType.SkullMark);
        mark.StartEvent.Add(() => skull.SetActive(true));
        mark.FinishEvent.Add(() => skull.SetActive(false));

        var speedObject = root.CreateChild("Speed");
        speedObject.Transform.LocalPosition = new Vector3(0f, height * 0.5f, -0.2f);
        var speed = speedObject.AddComponent<ParticleSystem>();
        speed.Loop = true;
        speed.PlayOnAwake = false;
        speed.EmissionRate = 12f;
        speed.StartLifetimeMin = 0.2f;
        speed.StartLifetimeMax = 0.35f;
        speed.StartSpeedMin = 2f;
        speed.StartSpeedMax = 3f;
        speed.StartSizeMin = 0.08f;
        speed.StartSizeMax = 0.12f;
        speed.StartColor = new Rgba(120, 220, 255);
        speed.Shape = ParticleShape.Box;
        speed.BoxSize = new Vector3(0.5f, height * 0.8f, 0.1f);
        speed.Additive = true;
        var fast = View(root, "FastSpeedMark", BattleEffectType.FastSpeedMark);
        fast.StartEvent.Add(() => speed.Play());
        fast.FinishEvent.Add(() => speed.Stop());

        // Collects the views that exist now; one added below this line would be missing from the
        // receiver's list.
        receiver.AllBattleEffects.AddRange(root.GetComponentsInChildren<BattleEffectView>(includeInactive: true));
        return receiver;
    }

    private static BattleEffectView View(SceneObject parent, string name, BattleEffectType type)
    {
        var view = parent.CreateChild(name).AddComponent<BattleEffectView>();
        view.Type = type;
        return view;
    }

    /// <summary>
    /// Wraps an action as an event at the given time, for a view's CustomEvents.
    /// </summary>
    private static TimeEvent Timed(float time, Action action)
    {
        var e = new TimeEvent { Time = time };
        e.Event.Add(action);
        return e;
    }
}

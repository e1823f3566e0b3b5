/*
 * Turns a character template into a complete battle figure. Register files one template per asset
 * key, and its callback, Build, derives the look, lets FigureKit.Of choose the fighting style and
 * weapon kinds, and spawns the model. Guns, animator and event dispatcher come next, because
 * Weapon needs the muzzles and the dispatcher to time its shots and hits. The parts are joined on
 * the BattleCharacterPresenter, which holds the animator, anchors, effects and the three weapons.
 */
using Orv.AudioSystem.Abstractions;
using Orv.AudioSystem.Runtime.Sounds;
using System.Numerics;
using Orv.AnimatorEvents.Runtime;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Finisher;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Rendering;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>How a figure shows its two attacks.</summary>
public enum WeaponKind
{
    /// <summary>
    /// Weapon has no case for this kind: its default branch builds it, and would do the same for a
    /// new kind added here without a case.
    /// </summary>
    Melee = 0,
    AnimatedMelee = 1,
    Range = 2,
    AnimatedRange = 3,
    Multibarrel = 4,
    Shotgun = 5,
    Grenade = 6,
    /// <summary>
    /// Built in the same branch of Weapon as AnimatedRange and Multibarrel; Build then adds the
    /// wolf and its attack.
    /// </summary>
    RedHood = 7,
}

/// <summary>A figure's fighting kit: its style of clips, the weapon shows of its default attack and its ultra, its gun.</summary>
public sealed record FigureKit(FightStyle Style, WeaponKind Default, WeaponKind Ultra, HeroGun Gun, bool DualGuns = false, bool Pet = false)
{
    /// <summary>
    /// The arms are tried from top to bottom, so the special seeds must stay above the general
    /// ones: a Killer with seed 8 gets the RedHood ultra even if its gun is a rifle. Seed 1005
    /// replaces the look's gun with two pistols. A look that is neither Killer nor Bomber fights in
    /// melee with a bat, whatever gun GunOf returned.
    /// </summary>
    public static FigureKit Of(HeroFigureLook look)
    {
        var gun = HeroFigures.GunOf(look);
        return look.Class switch
        {
            HeroFigureClass.Killer when look.Seed == 8 => new FigureKit(FightStyle.Shoot, WeaponKind.Range, WeaponKind.RedHood, gun, Pet: true),
            HeroFigureClass.Killer when look.Seed == 1005 => new FigureKit(FightStyle.Shoot, WeaponKind.Range, WeaponKind.Multibarrel, HeroGun.Pistol, DualGuns: true),
            HeroFigureClass.Killer when gun == HeroGun.Rifle => new FigureKit(FightStyle.Shoot, WeaponKind.Range, WeaponKind.AnimatedRange, gun),
            HeroFigureClass.Killer => new FigureKit(FightStyle.Shoot, WeaponKind.Range, WeaponKind.Range, gun),
            HeroFigureClass.Bomber when gun == HeroGun.Shotgun => new FigureKit(FightStyle.Blast, WeaponKind.AnimatedMelee, WeaponKind.Shotgun, gun),
            HeroFigureClass.Bomber => new FigureKit(FightStyle.Bomb, WeaponKind.AnimatedMelee, WeaponKind.Grenade, gun),
            _ => new FigureKit(FightStyle.Melee, WeaponKind.Melee, WeaponKind.Melee, HeroGun.Bat),
        };
    }
}

/// <summary>
/// The battle figures: for each hero and enemy a template "BattleCharacter_" + asset id (in "Prefabs") holding the
/// hero screens' figure, dressed, armed and animated for battle, with its presenter, weapons, effects and anchors.
/// </summary>
public static class BattleFigures
{
    /// <summary>
    /// Taken from the instantiator, like the prefix in Key, so both sides build the same path from
    /// the same constants.
    /// </summary>
    public const string Directory = BattleCharactersInstantiator.TEMPLATES_DIRECTORY;

    /// <summary>How far over the top of a figure's head its HP bar stands (metres), clear of the hair and the cap.</summary>
    public const float BarOverHead = 0.5f;

    public static string Key(string assetId) => Directory + "/" + BattleCharactersInstantiator.MODEL_PREFIX + assetId;

    /// <summary>Registers the template of each character (once per key).</summary>
    public static void Register(IContentCatalogue catalogue, KitMaterials kit, IEnumerable<ICharacterTemplate> templates)
    {
        foreach (var template in templates)
        {
            var key = Key(template.AssetId);
            // The first character with a given asset id wins; later ones with that id, or a second
            // call with the same list, add nothing.
            if (!catalogue.Contains(key)) catalogue.Register(key, Template(kit, template));
        }
    }

    public static HeroFigureLook LookOf(ICharacterTemplate template) => HeroPortraitStudio.LookOf(template);

    public static Template Template(KitMaterials kit, ICharacterTemplate template) =>
        new(BattleCharactersInstantiator.MODEL_PREFIX + template.AssetId, root => Build(root, kit, template));

    /// <summary>
    /// The order matters: guns are fitted before the weapons that shoot from their muzzles, the
    /// clip views exist before the ultra's view is looked up, and the dispatcher exists before the
    /// weapons that listen to it.
    /// </summary>
    private static void Build(SceneObject root, KitMaterials kit, ICharacterTemplate template)
    {
        var look = LookOf(template);
        var kitOf = FigureKit.Of(look);
        // Characters are told apart by id alone: the limit itself still counts as playable, one
        // above it is an enemy. Here this decides nothing but the gang marks.
        var enemy = template.Id > BattleObjectUIBar.MAX_PLAYABLE_CHAR_ID;
        var presenter = root.AddComponent<BattleCharacterPresenter>();
        var rig = HeroFigures.Spawn(root.World, kit, look, Vector3.Zero, 0f, root);
        rig.Root.Name = "Model";
        // Sizes are written for a figure 1.8 tall and multiplied by this: a look of height 2.16
        // gives 1.2. The next line turns the factor back into the real height for the anchors.
        var scale = HeroFigures.Look(look).Height / 1.8f;
        var height = 1.8f * scale;
        if (enemy) GangMarks(kit, rig, scale);
        var muzzles = ArmGuns(kit, rig, kitOf, look, scale);

        // Relies on HeroFigures.Spawn having put an Animator on the rig's root; the facade and the
        // dispatcher below share this one.
        var animator = rig.Root.GetComponent<Animator>()!;
        var facade = rig.Root.AddComponent<BattleCharacterAnimator>();
        facade.Animator = animator;
        facade.BaseController = BattleAnimations.BaseController();
        var clips = rig.Root.CreateChild("Clips");
        // Makes one child per clip of the chosen style, named after its animation type, and lists
        // its view in the facade, where the ultra's view is found again below.
        foreach (var (type, clip) in BattleAnimations.Clips(kitOf.Style))
        {
            var view = clips.CreateChild(type.ToString()).AddComponent<BattleAnimationView>();
            view.Type = type;
            view.AnimationClip = clip;
            facade.AllAnimationViews.Add(view);
        }
        var dispatcher = rig.Root.AddComponent<EngineAnimatorEventDispatcher>();
        dispatcher.Animator = animator;
        rig.Root.AddComponent<BattleCharacterAnimationSettings>();
        presenter.Animator = facade;

        var bar = root.CreateChild("UiBarAnchor");
        // A figure 1.8 tall gets its bar anchor at 2.3.
        bar.Transform.LocalPosition = new Vector3(0f, height + BarOverHead, 0f);
        presenter.UIBarTransform = bar.Transform;
        var hit = root.CreateChild("HitFx");
        // A little above the middle and slightly in front of the body, at 1.116 for a height of
        // 1.8, so sparks are not buried in the model.
        hit.Transform.LocalPosition = new Vector3(0f, height * 0.62f, 0.12f);
        presenter.HitFxTransform = hit.Transform;
        var finisherHit = hit.AddComponent<FinisherHit>();
        finisherHit.HitTemplate = BattleEffectsKit.HitSpark("Finisher hit", BattleEffectsKit.Heavy, 24, 0.3f);
        finisherHit.PoolSize = 4;
        presenter.EffectReceiver = BattleEffectsKit.EffectViews(kit, root, rig.Root, height);

        var weapons = root.CreateChild("Weapons");
        presenter.DefaultWeapon = Weapon(kit, weapons, "Default", kitOf.Default, kitOf, muzzles, dispatcher, rig, isUltra: false);
        presenter.UltraWeapon = Weapon(kit, weapons, "Ultra", kitOf.Ultra, kitOf, muzzles, dispatcher, rig, isUltra: true);
        // This slot gets a NoneWeaponPresenter for each character, whatever its kit.
        presenter.SoloBuffWeapon = weapons.CreateChild("SoloBuff").AddComponent<NoneWeaponPresenter>();
        // Goes by the presenter that was really built, not by the kit's Pet flag. The wolf stands
        // 0.9 to the side and 0.4 behind.
        if (presenter.UltraWeapon is RedHoodWeaponPresenter redHood)
        {
            redHood.Pet = WolfFigure.Spawn(kit, root, new Vector3(0.9f, 0f, -0.4f));
            // First throws if the style's clips include no UltraAttack, so a style used with a
            // RedHood ultra must supply one.
            var ultraView = facade.AllAnimationViews.First(v => v.Type == AnimationType.UltraAttack);
            // The time is a share of the clip, not seconds: the wolf is sent when 30 percent of
            // the ultra has played.
            var send = new NormalizedTimeEvent { Time = 0.3f };
            send.Event.Add(redHood.DoWolfAttack);
            ultraView.CustomEvents.Add(send);
        }
    }

    /// <summary>A red bandana and arm band on the gang's fighters.</summary>
    private static void GangMarks(KitMaterials kit, CharacterRig rig, float s)
    {
        var red = new Rgba(170, 30, 34);
        var b = new ModelBuilder("bandana");
        b.Box(kit.Cloth, new Vector3(0, 0.06f * s, 0.02f * s), new Vector3(0.27f * s, 0.07f * s, 0.28f * s), red);
        // The bandana hangs on the head and the band on the left arm, so both follow the
        // animation; their sizes grow with the figure's scale.
        var o = rig.Head.SceneObject.CreateChild("Bandana");
        b.Build().AddRenderers(o);
        var band = new ModelBuilder("arm band");
        band.Box(kit.Cloth, new Vector3(0, -0.2f * s, 0), new Vector3(0.15f * s, 0.06f * s, 0.16f * s), red);
        band.Build().AddRenderers(rig.LeftArm.SceneObject.CreateChild("Band"));
    }

    /// <summary>Replaces the figure's hip-held gun by one aimed along the arm; the muzzles at the guns' ends.</summary>
    private static List<Transform> ArmGuns(KitMaterials kit, CharacterRig rig, FigureKit figureKit, HeroFigureLook look, float s)
    {
        var muzzles = new List<Transform>();
        // Figures that neither use the Shoot style nor carry a shotgun keep their look and return
        // an empty list, for which Weapon falls back to the right arm. A grenade Bomber ends here;
        // a shotgun Bomber, whose style is Blast, goes on.
        if (figureKit.Style != FightStyle.Shoot && figureKit.Gun != HeroGun.Shotgun) return muzzles;
        // Removes the model's own pistol, so the figure does not show two guns; nothing happens
        // where the arm has no child of that name.
        foreach (var name in new[] { "Pistol" }) rig.RightArm.SceneObject.Find(name)?.Destroy();
        var trim = HeroFigures.RarityTrim(look.Rarity);
        muzzles.Add(Gun(kit, rig.RightArm.SceneObject, figureKit.Gun, s, trim));
        // The right hand's muzzle goes in first, which makes muzzles[0] the right gun for weapons
        // that use a single barrel.
        if (figureKit.DualGuns) muzzles.Add(Gun(kit, rig.LeftArm.SceneObject, figureKit.Gun, s, trim));
        return muzzles;
    }

    private static Transform Gun(KitMaterials kit, SceneObject arm, HeroGun gun, float s, Rgba trim)
    {
        var hand = arm.CreateChild("Gun");
        hand.Transform.LocalPosition = new Vector3(0f, -0.64f * s, 0.02f * s);
        HeroFigures.GunAlongArm(kit, gun, s, trim).AddRenderers(hand);
        var muzzle = hand.CreateChild("Muzzle");
        // The barrel's length below the hand. With the hand at -0.64 along the arm, a rifle's
        // muzzle lies at -1.24 from the arm's origin, times the scale.
        var reach = gun switch { HeroGun.Rifle => 0.6f, HeroGun.Shotgun => 0.5f, _ => 0.24f };
        muzzle.Transform.LocalPosition = new Vector3(0f, -reach * s, 0.04f * s);
        return muzzle.Transform;
    }

    /// <summary>
    /// Builds one weapon object for a kind and gives it what that kind needs: melee kinds a hit
    /// spark, shooting kinds bullets and start points, animated kinds events on the attack state.
    /// </summary>
    private static BattleWeaponPresenter Weapon(KitMaterials kit, SceneObject parent, string name, WeaponKind kind, FigureKit figureKit,
        List<Transform> muzzles, EngineAnimatorEventDispatcher dispatcher, CharacterRig rig, bool isUltra)
    {
        var o = parent.CreateChild(name);
        // Event times are given in the clip's own time, but the animator events want a share of
        // the clip, so they are divided by this length; the length must therefore match the slot
        // the weapon fills.
        var length = isUltra ? BattleAnimations.UltraAttackLength : BattleAnimations.DefaultAttackLength;
        var hit = isUltra ? BattleEffectsKit.HitSpark("Heavy hit", BattleEffectsKit.Heavy, 22, 0.26f) : BattleEffectsKit.HitSpark("Hit", BattleEffectsKit.Spark, 14, 0.18f);
        // Keeps a usable start point for figures without a gun.
        var muzzle = muzzles.Count > 0 ? muzzles[0] : rig.RightArm;
        switch (kind)
        {
            case WeaponKind.AnimatedMelee:
            {
                var w = o.AddComponent<AnimatedMeleeWeaponPresenter>();
                w.Dispatcher = dispatcher;
                // Starts the attack 0.1 into the clip; the hit follows its own time, divided by
                // the same length.
                w.StartEvents = [new AttackStartEvent { StateFullPath = BattleAnimations.AttackPath, AnimatorEventType = AnimatorEventType.ON_TIME, NormalizedTime = 0.1f / length }];
                w.HitEvents = [new ApplyHitEvent { StateFullPath = BattleAnimations.AttackPath, AnimatorEventType = AnimatorEventType.ON_TIME, NormalizedTime = BattleAnimations.DefaultHitTime / length }];
                w.HitTemplate = hit;
                w.ShotSound.Reference = Sound(SoundIds.HitMelee, BuiltInSounds.Punch);
                return w;
            }
            case WeaponKind.Range:
            {
                var w = o.AddComponent<RangeWeaponPresenter>();
                Gunner(w, kit, figureKit, muzzles, isUltra);
                return w;
            }
            case WeaponKind.Shotgun:
            {
                var w = o.AddComponent<ShotgunPresenter>();
                w.BulletStartPoints = [muzzle];
                // Pellets come without impact sparks, and their tracers are shorter than those of
                // the round used by the animated shooters.
                w.BulletTemplate = BattleEffectsKit.Bullet(kit, "Pellet", new Rgba(255, 200, 120, 200), 0.08f, 0.12f, impact: false);
                w.Root = rig.Root.Transform;
                w.BulletsInShot = 7;
                w.MaxDistance = 9f;
                w.ShotSound.Reference = Sound(SoundIds.ShotgunShoot, BuiltInSounds.Shot);
                return w;
            }
            case WeaponKind.Grenade:
            {
                var w = o.AddComponent<GrenadeWeaponPresenter>();
                w.StartPoint = rig.RightArm;
                w.Template = BattleEffectsKit.Grenade(kit);
                return w;
            }
            // The three kinds share one base presenter, so the bullet, the shot times and the
            // sound are set once for all of them, after the settings that belong to one kind.
            case WeaponKind.AnimatedRange:
            case WeaponKind.Multibarrel:
            case WeaponKind.RedHood:
            {
                AnimatedRangeWeaponPresenter w = kind switch
                {
                    WeaponKind.Multibarrel => o.AddComponent<MultibarrelWeaponPresenter>(),
                    WeaponKind.RedHood => o.AddComponent<RedHoodWeaponPresenter>(),
                    _ => o.AddComponent<AnimatedRangeWeaponPresenter>(),
                };
                // The multibarrel gets all muzzles, so a figure with two guns has both; the shot
                // events below still name the first one.
                if (w is MultibarrelWeaponPresenter barrels) barrels.BulletStartPoints = muzzles.ToArray();
                if (w is RedHoodWeaponPresenter redHood) redHood.HitFx = BattleEffectsKit.HitSpark("Bite", new Rgba(255, 90, 70), 16, 0.2f);
                w.Dispatcher = dispatcher;
                w.BulletTemplate = BattleEffectsKit.Bullet(kit, "Round", new Rgba(255, 230, 150, 220), 0.18f, 0.18f);
                w.FollowTheTarget = true;
                // RedHood shoots at the first and third hit times and so needs at least three
                // entries; the other kinds shoot at each of them. The times are those of the
                // ultra, so these kinds belong in the ultra slot, where length is the ultra's too.
                var times = kind == WeaponKind.RedHood ? new[] { BattleAnimations.UltraHitTimes[0], BattleAnimations.UltraHitTimes[2] } : BattleAnimations.UltraHitTimes;
                w.ShotEvents = times.Select(t => new ShotEvent
                {
                    StateFullPath = BattleAnimations.AttackPath,
                    AnimatorEventType = AnimatorEventType.ON_TIME,
                    NormalizedTime = t / length,
                    BulletStartPoints = [muzzle],
                }).ToArray();
                w.ShotSound.Reference = Sound(SoundIds.Shoot, BuiltInSounds.Shot);
                return w;
            }
            // Plain melee: no dispatcher or timed events are set here, unlike for the animated
            // kind.
            default:
            {
                var w = o.AddComponent<MeleeWeaponPresenter>();
                w.HitTemplate = hit;
                w.ShotSound.Reference = Sound(SoundIds.BossBatWhoosh, BuiltInSounds.Whoosh);
                w.ShotSound.Delay = 0f;
                return w;
            }
        }
    }

    /// <summary>
    /// Sets up the plain gun for both slots. As an ultra its bullets follow the target and leave a
    /// longer tracer, 0.2 against 0.08; a rifle has a longer slug and its own sound.
    /// </summary>
    private static void Gunner(RangeWeaponPresenter w, KitMaterials kit, FigureKit figureKit, List<Transform> muzzles, bool isUltra)
    {
        w.BulletStartPoints = muzzles.ToArray();
        var rifle = figureKit.Gun == HeroGun.Rifle;
        w.BulletTemplate = BattleEffectsKit.Bullet(kit, rifle ? "Rifle round" : "Bullet", new Rgba(255, 230, 150, 220), rifle ? 0.22f : 0.14f, isUltra ? 0.2f : 0.08f);
        w.FollowTheTarget = isUltra;
        w.ShotSound.Reference = Sound(rifle ? SoundIds.Shoot : SoundIds.RevolverShoot, BuiltInSounds.Shot);
        w.ShotSoundFrequency = 1f;
    }

    /// <summary>The game's sound event of that id, or the platform's own sound while the game has none.</summary>
    internal static string Sound(string id, string fallback) => GameSounds.EventOf(id) ?? fallback;
}

using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The street HUD's parts the scene binds and wires.</summary>
public sealed record StreetHudParts(SceneObject Root, JoystickAdapter Joysticks, PlayerUiPanel PlayerPanel, MissionHUDWeaponButton WeaponButton, FloatTextManager Numbers, SceneObject Panels);

/// <summary>
/// The street-mission HUD: the movement joystick over the lower part of the screen (it appears where the finger or the
/// mouse presses; W/A/S/D and the arrows hold it too), the fixed joystick of the turrets, the weapon switch button,
/// the player's panel over its head, the floating damage numbers and a flash of sparks where the screen is pressed.
/// </summary>
public static class StreetHud
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>How far under the player's panel point his head is (metres), and how far over his head (reference
    /// pixels) his panel stands at the most.</summary>
    public const float PlayerHeadBelowPanel = 0.5f;
    public const float PlayerPanelHeadLift = 14f;

    public static StreetHudParts Build(Scene scene, StreetPlayerParts player)
    {
        var root = scene.CreateObject("StreetHud");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        root.AddComponent<Canvas>().SortingOrder = 10;

        var panels = UiBuild.Child(root, "CharacterPanels");
        UiBuild.Fill(panels);
        var playerPanel = PlayerPanel(panels, player.PanelPoint);

        var joysticks = UiBuild.Child(root, "Joysticks");
        UiBuild.Fill(joysticks);
        var adapter = joysticks.AddComponent<JoystickAdapter>();
        adapter.PrimaryJoystick = FloatingJoystick(joysticks);
        adapter.SecondaryJoystick = FixedJoystick(joysticks);

        var button = WeaponButton(root);

        var numbers = scene.CreateObject("DamageNumbers");
        var manager = numbers.AddComponent<FloatTextManager>();
        // A figure hit again while its last number still shows gets the new one beside it, a little higher: two
        // numbers never run together into one.
        manager.Stagger = NumberStagger;
        // Quick hits on one figure (a burst, a shotgun's pellets) add up in one number instead of a row over its head.
        manager.MergeWithin = NumberMergeWithin;
        var samples = numbers.CreateChild("Samples");
        foreach (NumberType type in Enum.GetValues<NumberType>()) manager.Templates.Add(NumberTemplate(type));
        samples.SetActive(false);
        TapFlash(scene);
        return new StreetHudParts(root, adapter, playerPanel, button, manager, panels);
    }

    public const string TapFlashName = "TapFlash";
    public const int TapFlashSortingOrder = 30;

    /// <summary>
    /// A ring of sparks where the finger or the mouse presses, over the street and the HUD: the press moves the
    /// screen-space effect there and plays it again; its own canvas paints it above the HUD.
    /// </summary>
    private static void TapFlash(Scene scene)
    {
        var layer = scene.CreateObject(TapFlashName);
        layer.AddComponent<RectTransform>();
        layer.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        layer.AddComponent<Canvas>().SortingOrder = TapFlashSortingOrder;
        var effect = scene.CreateObject(TapFlashName + " effect", layer);
        var sparks = effect.AddComponent<ParticleSystem>();
        sparks.ScreenSpace = true;
        sparks.PlayOnAwake = false;
        sparks.Loop = false;
        sparks.Duration = 0.1f;
        sparks.EmissionRate = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 14));
        sparks.Shape = ParticleShape.Sphere;
        sparks.Radius = 6f;
        (sparks.StartLifetimeMin, sparks.StartLifetimeMax) = (0.25f, 0.4f);
        (sparks.StartSpeedMin, sparks.StartSpeedMax) = (90f, 170f);
        (sparks.StartSizeMin, sparks.StartSizeMax) = (10f, 18f);
        sparks.Drag = 4f;
        sparks.StartColor = new Rgba(255, 226, 120);
        sparks.StartColorB = new Rgba(255, 255, 230);
        sparks.ColorOverLifetime = (Rgba.White, new Rgba(255, 170, 60, 0));
        sparks.SizeOverLifetime = (1f, 0.35f);
        var paint = UiBuild.Child(layer, "Sparks");
        UiBuild.Fill(paint);
        var painted = paint.AddComponent<ScreenParticles>();
        painted.Source = sparks;
        painted.Sprite = HudArt.Icon("circle");
        layer.AddComponent<Orv.PointClick.Runtime.PointClickLayer>().PointClickEffect = sparks;
    }

    /// <summary>How soon after a figure's last hit (seconds) the next one adds to its number.</summary>
    public const float NumberMergeWithin = 0.35f;

    /// <summary>How far apart the numbers of hits close together stand: about a two-digit number's width aside, half its height up.</summary>
    public static readonly Vector2 NumberStagger = new(0.62f, 0.3f);

    private static Template NumberTemplate(NumberType type)
    {
        var (color, height) = type switch
        {
            NumberType.Damage => (new Rgba(255, 236, 120), 0.55f),
            NumberType.BattlerCriticalDamage => (new Rgba(255, 90, 60), 0.7f),
            NumberType.BattleHeal => (new Rgba(120, 240, 120), 0.5f),
            _ => (Rgba.White, 0.5f),
        };
        return new Template("Number " + type, o =>
        {
            var text = o.AddComponent<WorldText>();
            text.Height = height;
            text.Color = color;
            text.Outline = new Rgba(30, 20, 16, 220);
            text.Offset = new Vector3(0f, 2.7f, 0f);
            var number = o.AddComponent<FloatingNumber>();
            number.Lifetime = 0.9f;
            number.Rise = 1.1f;
        });
    }

    /// <summary>The player's panel: a health bar with a trailing damage bar, the name plate, and the ammunition of a picked-up gun.</summary>
    private static PlayerUiPanel PlayerPanel(SceneObject parent, Transform follow)
    {
        var root = UiBuild.Child(parent, "PlayerPanel");
        UiBuild.Fill(root);
        var panel = root.AddComponent<PlayerUiPanel>();
        // Just over the head, however close a cut-scene's camera comes.
        panel.HeadBelow = PlayerHeadBelowPanel;
        panel.HeadLift = PlayerPanelHeadLift;
        var group = root.AddComponent<CanvasGroup>();
        var moving = UiBuild.Child(root, "Panel");
        UiBuild.Place(moving, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 46f), new Vector2(0.5f, 0f));
        var (health, damage) = Bar(moving, new Vector2(0f, 0f), new Vector2(112f, 16f), HudArt.Green);
        var name = UiBuild.Child(moving, "Name");
        UiBuild.Place(name, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(120f, 24f), new Vector2(0.5f, 0f));
        HudArt.Sliced(name, HudArt.Navy, pill: true, raycast: false);
        var nameText = UiBuild.Child(name, "Text");
        UiBuild.Fill(nameText);
        UiBuild.Text(nameText, "UI_Hud_You", 16f, HudArt.Gold, wrap: false).FontStyle = Orv.Engine.Ui.Rendering.UiFontStyle.Bold;
        var ammo = UiBuild.Child(moving, "Ammo");
        UiBuild.Place(ammo, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(120f, 24f), new Vector2(0.5f, 0f));
        HudArt.Sliced(ammo, HudArt.Navy, pill: true, raycast: false);
        var bar = ammo.AddComponent<AmmoBar>();
        var icon = UiBuild.Child(ammo, "Bullet");
        UiBuild.Place(icon, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(22f, 22f), new Vector2(0f, 0.5f));
        var iconImage = UiBuild.Panel(icon, HudArt.Gold, raycast: false);
        iconImage.Sprite = HudArt.Icon("gun");
        iconImage.PreserveAspect = true;
        bar.BulletIcon = iconImage;
        bar.AmmoCountLabel = UiBuild.TextAt(ammo, "Count", "x0", 16f, Orv.Engine.Ui.Color.White, new Vector2(0.5f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 24f), bold: true, wrap: false);
        bar.ReloadingLabel = UiBuild.TextAt(ammo, "Reloading", "UI_Hud_Reloading", 14f, HudArt.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116f, 24f), bold: true, wrap: false);
        ammo.SetActive(false);
        panel.CanvasGroup = group;
        panel.PanelTransform = UiBuild.Rect(moving);
        panel.HealthBar = health;
        panel.DamageBar = damage;
        panel.AmmoBar = bar;
        panel.NameBar = name;
        panel.SetupFollowTransform(follow);
        return panel;
    }

    /// <summary>A health bar: the dark track, the trailing damage fill and the health fill over it.</summary>
    public static (Slider Health, Slider Damage) Bar(SceneObject parent, Vector2 position, Vector2 size, Orv.Engine.Ui.Color fill)
    {
        var track = UiBuild.Child(parent, "Track");
        UiBuild.Place(track, new Vector2(0.5f, 0f), position, size, new Vector2(0.5f, 0f));
        HudArt.Sliced(track, Orv.Engine.Ui.Color.FromBytes(0x10, 0x12, 0x1A, 0xE0), pill: true, raycast: false);
        Slider Fill(string name, Orv.Engine.Ui.Color color)
        {
            var area = UiBuild.Child(track, name);
            UiBuild.Fill(area, 3f);
            var f = UiBuild.Child(area, "Fill");
            var rect = UiBuild.Fill(f);
            HudArt.Sliced(f, color, pill: true, raycast: false);
            var slider = area.AddComponent<Slider>();
            slider.FillRect = rect;
            slider.Interactable = false;
            slider.Value = 1f;
            return slider;
        }
        var damage = Fill("Damage", Orv.Engine.Ui.Color.FromBytes(0xFF, 0xE6, 0xA0));
        var health = Fill("Health", fill);
        return (health, damage);
    }

    private static Joystick FloatingJoystick(SceneObject parent)
    {
        var area = UiBuild.Child(parent, "MoveJoystick");
        var rect = UiBuild.Rect(area);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0.62f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        UiBuild.Panel(area, Orv.Engine.Ui.Color.Clear);
        var stick = area.AddComponent<Joystick>();
        var (background, handle) = Stick(area, new Vector2(0.18f, 0.3f), 190f);
        stick.Background = background;
        stick.Handle = handle;
        stick.Floating = true;
        stick.Keyboard = true;
        stick.Radius = 80f;
        return stick;
    }

    private static Joystick FixedJoystick(SceneObject parent)
    {
        var area = UiBuild.Child(parent, "TurretJoystick");
        UiBuild.Place(area, new Vector2(0f, 0f), new Vector2(60f, 60f), new Vector2(230f, 230f), new Vector2(0f, 0f));
        UiBuild.Panel(area, Orv.Engine.Ui.Color.Clear);
        var stick = area.AddComponent<Joystick>();
        var (background, handle) = Stick(area, new Vector2(0.5f, 0.5f), 210f);
        stick.Background = background;
        stick.Handle = handle;
        stick.Floating = false;
        stick.Keyboard = true;
        stick.Radius = 85f;
        return stick;
    }

    private static (RectTransform Background, RectTransform Handle) Stick(SceneObject parent, Vector2 anchor, float size)
    {
        var ring = UiBuild.Child(parent, "Background");
        var rr = UiBuild.Place(ring, anchor, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var ringImage = UiBuild.Panel(ring, Orv.Engine.Ui.Color.White.WithAlpha(0.28f), raycast: false);
        ringImage.Sprite = HudArt.Icon("ring");
        var inner = UiBuild.Child(ring, "Inner");
        UiBuild.Fill(inner, size * 0.08f);
        UiBuild.Panel(inner, Orv.Engine.Ui.Color.FromBytes(0x10, 0x14, 0x22, 0x40), raycast: false).Sprite = HudArt.Icon("circle");
        var knob = UiBuild.Child(ring, "Handle");
        var kr = UiBuild.Place(knob, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.42f, size * 0.42f), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(knob, Orv.Engine.Ui.Color.White.WithAlpha(0.78f), raycast: false).Sprite = HudArt.Icon("circle");
        var dot = UiBuild.Child(knob, "Dot");
        UiBuild.Fill(dot, size * 0.1f);
        UiBuild.Panel(dot, HudArt.Blue.WithAlpha(0.85f), raycast: false).Sprite = HudArt.Icon("circle");
        return (rr, kr);
    }

    /// <summary>The weapon switch: a round button in the lower right corner with the icon of the gun in hand.</summary>
    private static MissionHUDWeaponButton WeaponButton(SceneObject root)
    {
        var (button, o) = HudArt.RoundButton(root, "WeaponButton", "weapon_pistol", HudArt.NavyLight, "UI_Hud_Weapon", 118f);
        UiBuild.Place(o, new Vector2(1f, 0f), new Vector2(-112f, 132f), new Vector2(118f, 118f), new Vector2(0.5f, 0.5f));
        var component = o.AddComponent<MissionHUDWeaponButton>();
        component.WeaponsButton = button;
        component.Icon = o.Find("Icon")?.GetComponent<Image>();
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.Revolver, HudArt.Icon("weapon_revolver")));
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.AK, HudArt.Icon("weapon_rifle")));
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.Shotgun, HudArt.Icon("weapon_shotgun")));
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.SMG, HudArt.Icon("weapon_smg")));
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.SniperRifle, HudArt.Icon("weapon_sniper")));
        component.WeaponList.Add(new MissionHUDWeaponButton.WeaponOption(WeaponType.RocketLauncher, HudArt.Icon("weapon_rocket")));
        return component;
    }
}

/*
 * Runs the HUD shown during a battle. BattlerHUDController passes calls and event subscriptions on
 * to BattlerHUD, which holds the services, game speed, auto-ultra mode and hero panels. Init comes
 * first, as it wires the buttons and settles which are unlocked; Show then reads that to choose
 * the starting auto mode, CreateAbilityPanel adds heroes, and Hide destroys their panels. Each
 * panel polls its ultra, health and buffs in Update but learns of death, revival and the battle's
 * end from its owner's event. A press on a ready ultra travels from panel to HUD to the HUD's
 * subscribers, which act on it.
 */
using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.MechanicUnlocking.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime;
using CharacterClassType = Orv.BattlerFramework.InputModels.Enums.CharacterClassType;

namespace Orv.BattleService.Runtime.BattleView.UI;

/// <summary>Pictures of heroes and players for the battle's HUDs when the packaged assets have none.</summary>
public interface IBattlePortraits
{
    /// <summary>The sprite key of a small bust of the hero of that asset id, or null.</summary>
    string? HeroAvatar(string assetId);

    /// <summary>The sprite key of the avatar of that player asset (the player's own, an enemy leader), or null.</summary>
    string? UserAvatar(string assetId);
}

/// <summary>The services the battle HUDs use, handed over by the battle view when it initialises them.</summary>
public sealed record BattleHudServices(
    ILocalizationService Localization,
    IAssetsManager AssetsManager,
    IMechanicUnlockService MechanicUnlocks,
    IHintsLayer? HintsLayer,
    ICharacterService Characters,
    IBattlePortraits? Portraits);

/// <summary>
/// BattlerHUD.UpdateView calls this for both sides. Inside BattleCharacterAbilityPanel the same
/// name means that panel's own list of images.
/// </summary>
internal static class Avatars
{
    /// <summary>The packaged sprite, else the portrait; nothing changes when neither exists.</summary>
    public static void Show(Image? image, IAssetsManager? assets, string id, string directory, Func<string?>? portrait)
    {
        if (image == null) return;
        var sprite = assets?.GetAsset<Sprite>(id, directory, AssetType.None);
        if (sprite != null)
        {
            image.Sprite = sprite;
            return;
        }
        // The portrait comes as a delegate so that it is looked up only after the packaged sprite
        // turns out to be missing.
        var key = portrait?.Invoke();
        if (key == null) return;
        image.Sprite = null;
        image.SpriteKey = key;
        // A tint left on the image would colour the portrait too, so it goes back to white; the
        // packaged sprite above keeps whatever colour the image has.
        image.Color = Color.White;
    }
}

/// <summary>One side's header: avatar, name and power.</summary>
public sealed class BattleUserView : Component
{
    public Image? Avatar { get; set; }
    public Label? Nick { get; set; }
    public Label? Power { get; set; }

    /// <summary>
    /// A null avatar leaves the current picture alone. UpdateView relies on this: it passes null
    /// here and sets the picture through Avatars.Show.
    /// </summary>
    public void SetUser(string nick, Sprite? avatar)
    {
        if (Nick != null) Nick.Text = nick;
        if (avatar != null && Avatar != null) Avatar.Sprite = avatar;
    }

    public void SetPower(int power)
    {
        if (Power != null) Power.Text = power.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>One entry of a panel's class icons.</summary>
public sealed class ClassTypeIcons
{
    /// <summary>
    /// Draw compares this with the hero's class: the matching entry shows its live or dead icon,
    /// and other entries hide both.
    /// </summary>
    public CharacterClassType ClassType { get; set; }
    public SceneObject? LiveIcon { get; set; }
    public SceneObject? DeadIcon { get; set; }
}

/// <summary>A button that stays locked until its mechanic is unlocked; pressed while locked it shows what is missing.</summary>
public sealed class LockedButton : Component
{
    /// <summary>
    /// Kept after the check so that a press on the locked button can tell what is missing.
    /// </summary>
    private IRequirements? _requirements;
    private IHintsLayer? _hintLayer;
    private ILocalizationService? _localization;
    /// <summary>
    /// The last tooltip shown. It is not cleared when that tooltip closes, so ask the layer with
    /// HasHint before treating it as open.
    /// </summary>
    private TooltipType? _hintId;
    /// <summary>
    /// The button that carries our listener now, which can differ from Button until the next Wire.
    /// </summary>
    private Button? _wired;

    public Button? Button { get; set; }
    public Label? LabelLocked { get; set; }
    public Label? LabelUnlocked { get; set; }
    public Image? ButtonImage { get; set; }
    public Color LockedButtonColor { get; set; } = Color.FromBytes(0x55, 0x5B, 0x6A);
    public Color UnlockedButtonColor { get; set; } = Color.FromBytes(0x2F, 0x6F, 0xC4);
    public SceneObject[] LockedViews { get; set; } = [];
    public SceneObject[] UnlockedViews { get; set; } = [];
    public RectTransform? HintPosition { get; set; }

    /// <summary>
    /// A stored result, not a live check: it changes when SetRequirements or SetAvailable is
    /// called, so progress made in between does not open the button by itself.
    /// </summary>
    public bool IsAvailable { get; private set; }
    public TooltipType? HintId => _hintId;

    public event Action? OnClick;

    protected override void Awake() => Wire();

    /// <summary>Listens to the button set (once per button: the button may be set after the component woke).</summary>
    private void Wire()
    {
        HintPosition ??= GetComponent<RectTransform>();
        // Returns early for the same button, so repeated calls never add a second listener, which
        // would raise OnClick twice per press.
        if (ReferenceEquals(_wired, Button)) return;
        // The old button must let go first, or a press on it would still be handled here after the
        // swap.
        _wired?.OnClick.RemoveListener(OnButtonClick);
        _wired = Button;
        _wired?.OnClick.AddListener(OnButtonClick);
    }

    /// <summary>
    /// Uses the wired button rather than Button, since Button may have been replaced after the
    /// listener was added.
    /// </summary>
    protected override void OnDestroy() => _wired?.OnClick.RemoveListener(OnButtonClick);

    protected override void OnDisable()
    {
        // Closes the tooltip along with its button, so that it does not stay on screen pointing at
        // something hidden.
        if (_hintId is { } hint && _hintLayer != null && _hintLayer.HasHint(hint)) _hintLayer.CloseHint(hint);
    }

    public void SetRequirements(IRequirements? requirements)
    {
        // The button may have been assigned after Awake, so this is another chance to start
        // listening to it.
        Wire();
        _requirements = requirements;
        // No requirements at all means the button is open.
        SetAvailable(requirements?.Check() ?? true);
    }

    /// <summary>
    /// Without a layer a press on the locked button does nothing; without localization the tooltip
    /// opens with no text.
    /// </summary>
    public void SetHint(IHintsLayer? hintsLayer, ILocalizationService? localization)
    {
        _hintLayer = hintsLayer;
        _localization = localization;
    }

    public void SetText(string text)
    {
        if (LabelLocked != null) LabelLocked.Text = text;
        if (LabelUnlocked != null) LabelUnlocked.Text = text;
    }

    /// <summary>
    /// Overrides the result of the requirements until the next SetRequirements.
    /// BattlerHUD.SetAutoMode uses it that way to lock or open the auto button directly.
    /// </summary>
    public void SetAvailable(bool value)
    {
        IsAvailable = value;
        foreach (var view in LockedViews) view.SetActive(!value);
        foreach (var view in UnlockedViews) view.SetActive(value);
        if (ButtonImage != null) ButtonImage.Color = value ? UnlockedButtonColor : LockedButtonColor;
    }

    private void OnButtonClick()
    {
        if (IsAvailable)
        {
            OnClick?.Invoke();
            return;
        }
        if (_hintLayer == null) return;
        // Repeated presses while the tooltip is still up must not stack further ones.
        if (_hintId is { } open && _hintLayer.HasHint(open)) return;
        // The text is taken from the first requirement in the list; later ones are not mentioned.
        var first = _requirements?.Items.FirstOrDefault();
        var text = string.Empty;
        if (first != null && _localization != null)
        {
            var (key, parameters) = first.GetLocaleWithParams();
            text = _localization.TranslateFormat(key, parameters);
        }
        var self = GetComponent<RectTransform>();
        // HintPosition is normally filled in by Wire; with no rectangle to point at, no tooltip is
        // shown.
        var start = HintPosition ?? self;
        if (start == null) return;
        _hintId = _hintLayer.ShowLineTooltip(start, text, 3f, self != null ? [self] : null, "battler_hud");
    }

    /// <summary>Presses the button (also for checks and bots that do not go through the pointer).</summary>
    public void Press() => Button?.Press();
}

/// <summary>
/// One hero's panel of the battle HUD: avatar, class icon, health in sectors, buff icons, and the ultra button with its
/// charge bar. In auto mode it presses its own button the moment the ultra is ready.
/// </summary>
public sealed class BattleCharacterAbilityPanel : Component
{
    /// <summary>
    /// Joined with the template's AssetId to form the sprite's id, so "knight" gives
    /// "Img_batler_knight". The spelling is part of the asset id.
    /// </summary>
    public const string LIVE_AVATAR_PREFIX = "Img_batler_";
    private static readonly int ShowHash = AnimatorHash.Of("Show");
    private static readonly int DieHash = AnimatorHash.Of("Die");

    private IBattleFighter? _ownerModel;
    private ICharacterTemplate? _ownerCharacterModel;
    private IBattleSkill? _ultraAbilityModel;
    /// <summary>
    /// The ultra's state as the previous Update saw it, which lets the ready sound play on the
    /// change to Available instead of every frame.
    /// </summary>
    private BattleAbilityState _lastAbilityState;
    /// <summary>
    /// Set by SetModel and cleared when the owner wins or loses; Update does nothing while it is
    /// false.
    /// </summary>
    private bool _isInBattle;
    private bool _isDead = true;
    private float _curHealth;
    /// <summary>
    /// How much health one sector stands for. The scale comes from the healthiest team member, so
    /// bars can be compared between panels.
    /// </summary>
    private float _sectorHealth;
    private bool _wired;

    public List<Image> Avatars { get; set; } = new();
    public Button? Button { get; set; }
    public List<ClassTypeIcons> ClassTypeIcons { get; set; } = new();
    public Label? DeadLabel { get; set; }
    public List<Image> HealthSectors { get; set; } = new();
    public RectTransform? CooldownRect { get; set; }
    /// <summary>
    /// The charge bar's height when empty; CooldownMaxHeight is its height when full, and a reload
    /// moves between the two.
    /// </summary>
    public float CooldownMinHeight { get; set; }
    public float CooldownMaxHeight { get; set; } = 100f;
    public Animator? Animator { get; set; }
    public SceneObject? AttackBuffsGroup { get; set; }
    public SceneObject? AttackSingle { get; set; }
    public SceneObject? AttackMultiply { get; set; }
    public Label? AttackMultiplyLabel { get; set; }
    public SceneObject? DefenceBuffsGroup { get; set; }
    public SceneObject? DefenceSingle { get; set; }
    public SceneObject? DefenceMultiply { get; set; }
    public Label? DefenceMultiplyLabel { get; set; }
    public BattleSound UltClickNotReadySound { get; } = new();
    public BattleSound UltReadyToUseSound { get; } = new();
    public IAssetsManager? AssetsManager { get; set; }
    public IBattlePortraits? Portraits { get; set; }

    /// <summary>What shows that the hero has an ultra at all (hidden for a hero without one).</summary>
    public SceneObject? UltraBadge { get; set; }

    public bool IsAutoUse { get; set; }
    public IBattleSkill? AbilityModel => _ultraAbilityModel;
    public IBattleFighter? Owner => _ownerModel;
    public bool IsInBattle => _isInBattle;
    public bool IsShownDead => _isDead;
    public float ChargeHeight => CooldownRect?.SizeDelta.Y ?? 0f;

    /// <summary>
    /// Raised only when the ultra is Available. The panel does not use the skill itself; the
    /// subscriber has to.
    /// </summary>
    public event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked;

    protected override void Start() => Wire();

    private void Wire()
    {
        // Wiring happens once, with the button set at that moment, so assign Button before
        // SetModel or Start; one assigned later gets no listener.
        if (_wired) return;
        _wired = true;
        Button?.OnClick.AddListener(OnButtonClick);
    }

    /// <summary>
    /// Binds the panel to a hero and draws it at once. AssetsManager and Portraits must be set
    /// beforehand, because Draw looks up the pictures during this call. A null template leaves the
    /// avatars and class icons as they are.
    /// </summary>
    public void SetModel(IBattleFighter character, ICharacterTemplate? template)
    {
        Wire();
        // Lets a panel be given another hero without still reacting to the previous one.
        if (_ownerModel != null) _ownerModel.OnStateChanged -= OnOwnerStateChanged;
        _ownerModel = character;
        _ownerCharacterModel = template;
        _ultraAbilityModel = null;
        // A hero whose ultra is not open yet still shows its picture and health; its button stays empty.
        _ultraAbilityModel = character.TryGetAbility(AbilityType.Ultra, out var ultra) ? ultra : null;
        UltraBadge?.SetActive(_ultraAbilityModel != null);
        _isInBattle = true;
        // The event reports later changes only, so a hero who is already dead has to be noticed
        // here, before Draw reads the flag.
        _isDead = character.State == BattleObjectState.Dead;
        Draw();
        var highest = 0f;
        foreach (var member in character.Team.Members)
        {
            var hp = member.TryGetCurrentStat(CharacterStatType.HP, out var value) ? value : float.MaxValue;
            if (hp > highest) highest = hp;
        }
        // Takes the highest current health in the team as a full bar. With members at 1000, 800
        // and 600 and five sectors, one sector is worth 200, so the hero with 600 shows three.
        // With no sectors the division by zero is avoided.
        _sectorHealth = HealthSectors.Count > 0 ? highest / HealthSectors.Count : highest;
        _curHealth = character.TryGetCurrentStat(CharacterStatType.HP, out var current) ? current : 0f;
        DrawHealth();
        character.OnStateChanged += OnOwnerStateChanged;
    }

    private void Draw()
    {
        if (_ownerCharacterModel is { } template)
        {
            var sprite = AssetsManager?.GetAsset<Sprite>(LIVE_AVATAR_PREFIX + template.AssetId, string.Empty, AssetType.None);
            // The portrait is asked for only when there is no packaged sprite; if both are
            // missing, the avatars keep what they had.
            var key = sprite == null ? Portraits?.HeroAvatar(template.AssetId) : null;
            foreach (var avatar in Avatars)
            {
                if (sprite != null) avatar.Sprite = sprite;
                else if (key != null)
                {
                    avatar.Sprite = null;
                    avatar.SpriteKey = key;
                }
            }
            foreach (var icons in ClassTypeIcons)
            {
                var mine = icons.ClassType == template.Class;
                icons.LiveIcon?.SetActive(mine && !_isDead);
                icons.DeadIcon?.SetActive(mine && _isDead);
            }
        }
        DeadLabel?.SceneObject.SetActive(_isDead);
        foreach (var avatar in Avatars) avatar.Color = _isDead ? new Color(0.45f, 0.45f, 0.5f) : Color.White;
        // The rest applies to the fallen only. After a revival DrawHealth brings the sectors back,
        // and DrawBuffs restores the buff groups on the next Update.
        if (!_isDead) return;
        if (Animator != null)
        {
            Animator.SetBool(ShowHash, false);
            Animator.SetTrigger(DieHash);
        }
        foreach (var sector in HealthSectors) sector.SceneObject.SetActive(false);
        AttackBuffsGroup?.SetActive(false);
        DefenceBuffsGroup?.SetActive(false);
    }

    private void OnOwnerStateChanged(IBattleUnit owner)
    {
        var state = owner.State;
        // Win and Lose are left out on purpose: a fallen hero whose state moves to one of them at
        // the end of the battle must stay shown as dead, not as revived.
        if (_isDead && state is not (BattleObjectState.Dead or BattleObjectState.Win or BattleObjectState.Lose))
        {
            _isDead = false;
            Draw();
            // Draw hid the sectors at death, so they must be redrawn. This uses the health known
            // before death, as Update skips the dead; the next Update reads the current value.
            DrawHealth();
        }
        else if (!_isDead && state == BattleObjectState.Dead)
        {
            _isDead = true;
            Draw();
        }
        // Checked apart from the branches above, for living and dead alike. Update stops once
        // _isInBattle is false, so the animation and the charge have to be put to rest here.
        if (state is BattleObjectState.Win or BattleObjectState.Lose)
        {
            _isInBattle = false;
            Animator?.SetBool(ShowHash, false);
            SetCharge(CooldownMinHeight);
        }
    }

    private void DrawHealth()
    {
        if (_sectorHealth <= 0f || HealthSectors.Count == 0) return;
        // With 200 per sector and 500 health, 2.5 rounds up to 3: the first two sectors are full,
        // the third is filled to (500 - 400) / 200 = 0.5 and the rest are hidden. The minimum caps
        // the count when health has risen above the team's starting highest.
        var n = Math.Min(HealthSectors.Count, (int)MathF.Ceiling(_curHealth / _sectorHealth));
        // At zero health the sectors are left as they are; Draw hides them when the owner's state
        // turns to Dead.
        if (n < 1) return;
        for (var i = 0; i < HealthSectors.Count; i++)
        {
            var sector = HealthSectors[i];
            if (i < n - 1)
            {
                sector.SceneObject.SetActive(true);
                sector.FillAmount = 1f;
            }
            else if (i == n - 1)
            {
                sector.SceneObject.SetActive(true);
                sector.FillAmount = (_curHealth - _sectorHealth * (n - 1)) / _sectorHealth;
            }
            else
            {
                sector.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Read anew each frame from Update, so modifiers that start or run out need no event.
    /// </summary>
    private void DrawBuffs()
    {
        var owner = _ownerModel;
        if (owner == null) return;
        DrawBuffGroup(owner.VisibleModifierCount(CharacterStatType.ATK), AttackBuffsGroup, AttackSingle, AttackMultiply, AttackMultiplyLabel);
        DrawBuffGroup(owner.VisibleModifierCount(CharacterStatType.DEF), DefenceBuffsGroup, DefenceSingle, DefenceMultiply, DefenceMultiplyLabel);
    }

    /// <summary>
    /// A count of 0 hides the whole group, 1 shows the single icon, and 3 shows the multiple icon
    /// with the label "×3".
    /// </summary>
    private static void DrawBuffGroup(int count, SceneObject? group, SceneObject? single, SceneObject? multiply, Label? label)
    {
        if (label != null)
        {
            label.Text = string.Format(CultureInfo.InvariantCulture, "×{0}", count);
            label.SceneObject.SetActive(count > 1);
        }
        single?.SetActive(count == 1);
        multiply?.SetActive(count > 1);
        group?.SetActive(count > 0);
    }

    /// <summary>
    /// Changes the height only; the width set in the layout is kept.
    /// </summary>
    private void SetCharge(float height)
    {
        if (CooldownRect == null) return;
        CooldownRect.SizeDelta = new Vector2(CooldownRect.SizeDelta.X, height);
    }

    protected override void Update()
    {
        if (!_isInBattle || _isDead || _ownerModel == null) return;
        // A hero without an ultra has no charge to draw, but health and buffs must still follow
        // the fight.
        if (_ultraAbilityModel == null)
        {
            FollowHealth();
            DrawBuffs();
            return;
        }
        var ultra = _ultraAbilityModel;
        var state = ultra.State;
        switch (state)
        {
            case BattleAbilityState.Reloading:
                var full = (float)ultra.DefaultCooldown.TotalSeconds;
                var elapsed = full - (float)ultra.CurrentCooldown.TotalSeconds;
                // With a cooldown of 10 seconds, 4 of them left and heights from 0 to 100, 6 have
                // elapsed and the bar stands at 60. A default cooldown of zero counts as full,
                // which avoids dividing by it.
                SetCharge(CooldownMinHeight + (full > 0f ? elapsed / full : 1f) * (CooldownMaxHeight - CooldownMinHeight));
                break;
            case BattleAbilityState.Applying:
                SetCharge(CooldownMaxHeight);
                break;
            case BattleAbilityState.Available:
                SetCharge(CooldownMaxHeight);
                if (_lastAbilityState != BattleAbilityState.Available) UltReadyToUseSound.Play(SceneObject);
                break;
            default:
                SetCharge(CooldownMinHeight);
                break;
        }
        Animator?.SetBool(ShowHash, state == BattleAbilityState.Applying);
        // Takes the same path as a real press, so the subscriber gets the same event. It repeats
        // each frame for as long as the ultra stays Available.
        if (IsAutoUse && state == BattleAbilityState.Available) OnButtonClick();
        FollowHealth();
        DrawBuffs();
        // Stores the state read at the top, not one the automatic press may have just caused, so
        // the next frame compares with what this one showed.
        _lastAbilityState = state;
    }

    private void FollowHealth()
    {
        // Redraws only when the health has really moved, as this runs every frame.
        if (_ownerModel != null && _ownerModel.TryGetCurrentStat(CharacterStatType.HP, out var hp) && !Approximately(hp, _curHealth))
        {
            _curHealth = hp;
            DrawHealth();
        }
    }

    /// <summary>
    /// The tolerance grows with the values: around 1000 a difference below about 0.001 counts as
    /// equal. The tiny floor makes two zeros equal, which a strict comparison with zero would not.
    /// </summary>
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private void OnButtonClick()
    {
        if (_ultraAbilityModel == null || _ownerModel == null) return;
        // Every press is checked against the current state, so a click during a reload plays the
        // refusal sound and raises nothing.
        if (_ultraAbilityModel.State != BattleAbilityState.Available)
        {
            UltClickNotReadySound.Play(SceneObject);
            return;
        }
        OnAbilityButtonClicked?.Invoke(_ownerModel, _ultraAbilityModel);
    }

    /// <summary>Presses the ultra button (also for checks and bots that do not go through the pointer).</summary>
    public void Press() => Button?.Press();

    protected override void OnDestroy()
    {
        // The fighter can outlive its panel; while subscribed it would keep the panel in memory
        // and call it after its destruction.
        if (_ownerModel != null) _ownerModel.OnStateChanged -= OnOwnerStateChanged;
        Button?.OnClick.RemoveListener(OnButtonClick);
    }
}

/// <summary>
/// The in-battle HUD: the two sides with their power, the time left, a panel per hero of the squad, and the pause,
/// speed (x1, x2, x4) and auto-ultra controls; the last two open through the mechanic unlocks.
/// </summary>
public sealed class BattlerHUD : Component
{
    public const string PLAYER_AVATAR_ID = "main_characterNew_battlerAvatar";
    public const string AVATAR_DIRECTORY = "Avatars";
    /// <summary>
    /// Panels beyond this number are still created and tracked, but switched off.
    /// </summary>
    public const int MaxShownPanels = 5;

    private readonly List<BattleCharacterAbilityPanel> _abilities = new();
    /// <summary>
    /// The values are applied directly as the world's time scale and shown on the button;
    /// _currentSpeedIndex points into this list.
    /// </summary>
    private readonly List<int> _speedList = [1, 2, 4];
    private int _currentSpeedIndex;
    private bool _isAutoMode;
    private BattleHudServices? _services;
    private bool _wired;

    public BattleUserView? SelfUser { get; set; }
    public BattleUserView? EnemyUser { get; set; }
    public Label? DeadlineTimerLabel { get; set; }
    public Button? PauseButton { get; set; }
    public LockedButton? IncreaseSpeedButton { get; set; }
    public LockedButton? AutoBuffLockedButton { get; set; }
    public Image? AutoBuffButton { get; set; }
    public Color ActiveButtonColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color InactiveButtonColor { get; set; } = Color.FromBytes(0x55, 0x5B, 0x6A);
    public Template? BRarityAbilityPrototype { get; set; }
    public Template? ARarityAbilityPrototype { get; set; }
    public Template? SRarityAbilityPrototype { get; set; }
    public Transform? AbilitiesContainer { get; set; }
    public RectTransform? UIBarsArea { get; set; }

    public IReadOnlyList<BattleCharacterAbilityPanel> Abilities => _abilities;
    public bool IsAutoMode => _isAutoMode;
    public int CurrentSpeed => _speedList[_currentSpeedIndex];

    public event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked;
    public event Action? OnPauseButtonClicked;

    public void Init(BattleHudServices services)
    {
        _services = services;
        // Init may be called again with new services: the requirements are then checked afresh,
        // but the listeners must not be added twice.
        if (!_wired)
        {
            _wired = true;
            PauseButton?.OnClick.AddListener(OnPause);
            if (IncreaseSpeedButton != null) IncreaseSpeedButton.OnClick += OnSpeed;
            if (AutoBuffLockedButton != null) AutoBuffLockedButton.OnClick += OnAuto;
        }
        AutoBuffLockedButton?.SetRequirements(services.MechanicUnlocks.GetRequirements(MechanicNames.BATTLER_AUTO_ULT));
        AutoBuffLockedButton?.SetHint(services.HintsLayer, services.Localization);
        IncreaseSpeedButton?.SetRequirements(services.MechanicUnlocks.GetRequirements(MechanicNames.BATTLER_SPEED));
        IncreaseSpeedButton?.SetHint(services.HintsLayer, services.Localization);
        // Stays hidden until Show, which sets the starting speed and auto mode first.
        SceneObject.SetActive(false);
    }

    public void Show()
    {
        _currentSpeedIndex = 0;
        // Each battle starts at normal speed, whatever was chosen in the one before.
        World.Time.TimeScale = _speedList[0];
        IncreaseSpeedButton?.SetText(SpeedText());
        // Auto-ultra starts switched on whenever it is unlocked; the player can then turn it off.
        _isAutoMode = AutoBuffLockedButton?.IsAvailable ?? false;
        DrawAuto();
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        foreach (var panel in _abilities)
        {
            if (!panel.IsDestroying) panel.SceneObject.Destroy();
        }
        // Empties the list so that the next battle numbers its panels from 1 and counts from zero
        // towards MaxShownPanels.
        _abilities.Clear();
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the battle is paused: its HUD then steps back behind the pause window.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// While the battle is paused the HUD (top bar, time, speed and auto buttons, hero panels, bars) is neither drawn
    /// nor pressed: the pause window over its dim is all there is over the field, nothing pokes out round its edges.
    /// </summary>
    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        // The group is added the first time it is needed. The HUD object stays active, and the
        // time scale is not touched here.
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = paused ? 0f : 1f;
        group.Interactable = !paused;
        group.BlocksRaycasts = !paused;
    }

    private string SpeedText() => string.Format(CultureInfo.InvariantCulture, "×{0}", _speedList[_currentSpeedIndex]);

    public void UpdateView(IBattleLevel level, int playerPower, int enemyPower)
    {
        // Shows the full time limit to begin with; UpdateTimer later replaces it with the time
        // left.
        if (DeadlineTimerLabel != null) DeadlineTimerLabel.Text = Seconds(_services?.Localization, level.DeadlineTimeout);
        var services = _services;
        SelfUser?.SetUser(services?.Localization.Translate("UI_You") ?? "You", null);
        Avatars.Show(SelfUser?.Avatar, services?.AssetsManager, PLAYER_AVATAR_ID, AVATAR_DIRECTORY, () => services?.Portraits?.UserAvatar(PLAYER_AVATAR_ID));
        SelfUser?.SetPower(playerPower);
        // The enemy's nick is passed through translation as a key; before Init, with no services,
        // it is shown as it stands.
        EnemyUser?.SetUser(services?.Localization.Translate(level.EnemyUser.Nick) ?? level.EnemyUser.Nick, null);
        Avatars.Show(EnemyUser?.Avatar, services?.AssetsManager, level.EnemyUser.AssetId, AVATAR_DIRECTORY, () => services?.Portraits?.UserAvatar(level.EnemyUser.AssetId));
        EnemyUser?.SetPower(enemyPower);
    }

    /// <summary>
    /// Fractions are cut off and negative times become zero: 9.9 seconds give "9s" and -3 gives
    /// "0s".
    /// </summary>
    public static string WholeSeconds(TimeSpan time) => string.Format(CultureInfo.InvariantCulture, "{0}s", (long)Math.Max(0, Math.Truncate(time.TotalSeconds)));

    /// <summary>The key of the time limit's whole seconds ("{0}s", "{0} с").</summary>
    public const string SecondsKey = "UI_Fix_Seconds_Short";

    /// <summary>The time limit's whole seconds in the player's language (<see cref="WholeSeconds"/> while the texts lack the key).</summary>
    public static string Seconds(ILocalizationService? texts, TimeSpan time) => texts != null && texts.HasIdent(SecondsKey)
        ? texts.TranslateFormat(SecondsKey, (long)Math.Max(0, Math.Truncate(time.TotalSeconds)))
        : WholeSeconds(time);

    public void UpdateTimer(TimeSpan timeLeft)
    {
        if (DeadlineTimerLabel != null) DeadlineTimerLabel.Text = Seconds(_services?.Localization, timeLeft);
    }

    public BattleCharacterAbilityPanel? CreateAbilityPanel(int posId, IBattleFighter character, BattleCharacterPresenter presenter)
    {
        var template = presenter.CharacterInstance?.Template;
        // Any rarity other than A and S, a missing template, or a missing A or S prototype falls
        // back to the B prototype; only when that is absent too is no panel made.
        var prototype = template?.Rarity switch
        {
            CharacterRarityType.A => ARarityAbilityPrototype,
            CharacterRarityType.S => SRarityAbilityPrototype,
            _ => BRarityAbilityPrototype,
        } ?? BRarityAbilityPrototype;
        if (prototype == null) return null;
        var root = World.Instantiate(prototype, AbilitiesContainer ?? Transform);
        root.Name = "AbilityPanel" + (_abilities.Count + 1).ToString(CultureInfo.InvariantCulture);
        // The panel component may sit on the root or deeper inside, even on an inactive child.
        var panel = root.GetComponent<BattleCharacterAbilityPanel>() ?? root.GetComponentInChildren<BattleCharacterAbilityPanel>(includeInactive: true);
        if (panel == null)
        {
            // An instance without the component is of no use and would otherwise be left in the
            // container.
            root.Destroy();
            return null;
        }
        // These and the auto flag go in before SetModel, which draws the pictures straight away.
        // Values the panel already has are kept.
        panel.AssetsManager ??= _services?.AssetsManager;
        panel.Portraits ??= _services?.Portraits;
        panel.IsAutoUse = _isAutoMode;
        panel.SetModel(character, template);
        // The HUD's event is read at the moment of the press, so those who subscribe after the
        // panel was made are told as well.
        panel.OnAbilityButtonClicked += (owner, ability) => OnAbilityButtonClicked?.Invoke(owner, ability);
        _abilities.Add(panel);
        // The new panel is already counted, so with a limit of 5 the sixth is the first to be
        // hidden. It stays in the list and is returned, so FindAbilityView still finds it.
        if (_abilities.Count >= MaxShownPanels + 1 && _abilities.Count - 1 >= MaxShownPanels) root.SetActive(false);
        return panel;
    }

    public BattleCharacterAbilityPanel? FindAbilityView(IBattleSkill ability) => _abilities.FirstOrDefault(p => ReferenceEquals(p.AbilityModel, ability));

    public void SetAutoMode(bool autoModeAvailability, bool autoModeValue)
    {
        AutoBuffLockedButton?.SetAvailable(autoModeAvailability);
        // The mode cannot be on while locked: a value of true with availability false gives off.
        _isAutoMode = autoModeValue && autoModeAvailability;
        DrawAuto();
    }

    /// <summary>
    /// Must follow every change of _isAutoMode, because the panels act on their own copy of the
    /// flag.
    /// </summary>
    private void DrawAuto()
    {
        if (AutoBuffButton != null) AutoBuffButton.Color = _isAutoMode ? ActiveButtonColor : InactiveButtonColor;
        foreach (var panel in _abilities) panel.IsAutoUse = _isAutoMode;
    }

    private void OnPause()
    {
        if (PauseButton != null) ButtonAction.ClickEffect(PauseButton.Transform, true, true, true, "sound_on_click_button");
        OnPauseButtonClicked?.Invoke();
    }

    private void OnSpeed()
    {
        if (IncreaseSpeedButton != null) ButtonAction.ClickEffect(IncreaseSpeedButton.Transform, true, true, true, "sound_on_click_button");
        // Wraps round at the end of the list, so the speed goes 1, 2, 4 and back to 1.
        _currentSpeedIndex = (_currentSpeedIndex + 1) % _speedList.Count;
        World.Time.TimeScale = _speedList[_currentSpeedIndex];
        IncreaseSpeedButton?.SetText(SpeedText());
    }

    private void OnAuto()
    {
        if (AutoBuffLockedButton != null) ButtonAction.ClickEffectForScaledObject(AutoBuffLockedButton.Transform, true, true, true, "sound_on_click_button");
        // Needs no check for the lock, since LockedButton raises OnClick only while it is
        // available.
        _isAutoMode = !_isAutoMode;
        DrawAuto();
    }
}

/// <summary>The scene's battle HUD as the battle view and tutorial actions reach it.</summary>
public sealed class BattlerHUDController : Component
{
    /// <summary>
    /// While this is null the calls below do nothing and CreateAbilityPanel returns null.
    /// </summary>
    public BattlerHUD? BattlerHud { get; set; }

    public BattlerHUD? View => BattlerHud;

    /// <summary>
    /// Has no usable value until Inject is called, which must happen before Awake goes through it.
    /// </summary>
    private SceneRoster<BattlerHUDController> _controllers = null!;

    public void Inject(SceneRoster<BattlerHUDController> controllers) => _controllers = controllers;

    protected override void Awake()
    {
        foreach (var other in _controllers)
        {
            // Controllers in other scenes and those being destroyed do not count as duplicates. A
            // real one is only logged, once, and both keep working.
            if (!ReferenceEquals(other, this) && !other.IsDestroying && other.SceneObject.Scene == SceneObject.Scene)
            {
                Debugger.LogError("More than one instance of BattlerHUDController " + Name);
                break;
            }
        }
    }

    public event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked
    {
        // The handler is attached to the HUD itself, so BattlerHud must be set before anyone
        // subscribes: a subscription made while it is null is dropped, and one made earlier does
        // not move to a HUD assigned later.
        add { if (BattlerHud != null) BattlerHud.OnAbilityButtonClicked += value; }
        remove { if (BattlerHud != null) BattlerHud.OnAbilityButtonClicked -= value; }
    }

    public event Action? OnPauseButtonClicked
    {
        add { if (BattlerHud != null) BattlerHud.OnPauseButtonClicked += value; }
        remove { if (BattlerHud != null) BattlerHud.OnPauseButtonClicked -= value; }
    }

    public void Show() => BattlerHud?.Show();
    public void Hide() => BattlerHud?.Hide();
    public void SetPaused(bool paused) => BattlerHud?.SetPaused(paused);
    public void UpdateView(IBattleLevel level, int playerPower, int enemyPower) => BattlerHud?.UpdateView(level, playerPower, enemyPower);
    public void UpdateTimer(TimeSpan timeLeft) => BattlerHud?.UpdateTimer(timeLeft);

    public BattleCharacterAbilityPanel? CreateAbilityPanel(int posId, IBattleFighter character, BattleCharacterPresenter presenter) =>
        BattlerHud?.CreateAbilityPanel(posId, character, presenter);
}

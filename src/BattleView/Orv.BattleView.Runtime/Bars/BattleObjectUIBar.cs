using System.Globalization;
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.TutorialSystem.Abstractions;
using User.View;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>
/// The HP bar over one battle character: health with a damage trail that follows 0.5 s after the last change, the
/// class icon or a boss skull, and before the battle the level and the hero's upgrade dot.
/// </summary>
public sealed class BattleObjectUIBar : Component
{
    public const int MAX_PLAYABLE_CHAR_ID = 999;
    public const float TrailDelay = 0.5f;
    public const float TrailSlide = 0.5f;

    private Sequence? _damageSliderTween;
    private ICharacterInstance? _characterInstance;
    private Tween? _slide;

    public SceneObject? SkullGroup { get; set; }
    public SceneObject? AdditionalInfoGroup { get; set; }
    public SceneObject? BruiserClassIcon { get; set; }
    public SceneObject? KillerClassIcon { get; set; }
    public SceneObject? BomberClassIcon { get; set; }
    public SceneObject? LevelLabelObj { get; set; }
    public Label? LevelLabel { get; set; }
    public SceneObject? UpgradeViewContainer { get; set; }
    public IUpgradeNotificationView? UpgradeNotificationView { get; set; }
    public Image? HealthBarFillImage { get; set; }
    public Color HeroHealthBarColor { get; set; } = Color.FromBytes(0x5C, 0xD6, 0x4A);
    public Color EnemyHealthBarColor { get; set; } = Color.FromBytes(0xE8, 0x44, 0x3A);
    public Slider? DamageSlider { get; set; }
    public Slider? HealthSlider { get; set; }
    public ITutorialSystem? TutorialSystem { get; set; }

    public ICharacterInstance? CharacterInstance => _characterInstance;
    public bool IsBoss { get; private set; }

    protected override void Awake() => EnsureTrail();

    private void EnsureTrail()
    {
        if (_damageSliderTween != null) return;
        _damageSliderTween = World.Tweens().Sequence();
        _damageSliderTween.AppendInterval(TrailDelay).AppendCallback(StartSlide).SetAutoKill(false).SetLink(SceneObject);
        _damageSliderTween.Pause();
    }

    private void StartSlide()
    {
        if (DamageSlider == null || HealthSlider == null) return;
        _slide?.Kill();
        var target = HealthSlider.Value;
        var damage = DamageSlider;
        _slide = World.Tweens().Value(damage.Value, target, TrailSlide, v => damage.Value = v).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    public void UpdateHp(float currentHp, float maxHp)
    {
        if (HealthSlider != null) HealthSlider.Value = maxHp > 0f ? currentHp / maxHp : 0f;
        EnsureTrail();
        _slide?.Kill();
        _damageSliderTween!.Restart();
        _damageSliderTween.Play();
    }

    private bool? _playerSide;

    /// <summary>Which side the character fights on: its bar takes that side's colour, whatever hero it is (a lent one too).</summary>
    public void SetSide(bool playerSide)
    {
        _playerSide = playerSide;
        if (HealthBarFillImage != null) HealthBarFillImage.Color = playerSide ? HeroHealthBarColor : EnemyHealthBarColor;
        if (_characterInstance != null) ShowLevel(_characterInstance);
    }

    /// <summary>Every fighter of the squad (a lent one too) shows its level before the battle; others only if they are heroes.</summary>
    private void ShowLevel(ICharacterInstance character) =>
        LevelLabelObj?.SetActive(_playerSide == true || character.Template.Id <= MAX_PLAYABLE_CHAR_ID);

    public void SetAdditionalInfo(ICharacterInstance character)
    {
        _characterInstance = character;
        var template = character.Template;
        var isHero = template.Id <= MAX_PLAYABLE_CHAR_ID;
        if (HealthBarFillImage != null) HealthBarFillImage.Color = _playerSide ?? isHero ? HeroHealthBarColor : EnemyHealthBarColor;
        IsBoss = !isHero && template.Rarity > CharacterRarityType.B;
        SkullGroup?.SetActive(IsBoss);
        BruiserClassIcon?.SetActive(!IsBoss && template.Class == CharacterClassType.Bruiser);
        KillerClassIcon?.SetActive(!IsBoss && template.Class == CharacterClassType.Killer);
        BomberClassIcon?.SetActive(!IsBoss && template.Class == CharacterClassType.Bomber);
        if (LevelLabel != null) Orv.Localization.Runtime.LocalizationLabel.Of(LevelLabel).SetKeyAndFormatValue("UI_Battle_Level", character.Level.Level);
        ShowLevel(character);
        UpgradeViewContainer?.SetActive(isHero);
        CheckUpgradeNotificationView();
    }

    public void SetAdditionalInfoActive(bool value)
    {
        AdditionalInfoGroup?.SetActive(value);
        CheckUpgradeNotificationView();
    }

    public void CheckUpgradeNotificationView()
    {
        var character = _characterInstance;
        if (character != null && character.Template.Id > MAX_PLAYABLE_CHAR_ID) return;
        var shown = AdditionalInfoGroup is { ActiveSelf: true } && character != null && TutorialSystem != null
                    && TutorialSystem.GetTutorialStepStatus(TutorId.HeroesUnlock) != TutorialStatus.Unknown;
        if (shown)
        {
            UpgradeNotificationView?.TryShow(character!.Template);
            UpgradeViewContainer?.SetActive(true);
        }
        else
        {
            UpgradeNotificationView?.Hide();
            UpgradeViewContainer?.SetActive(false);
        }
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Whether the bar shows something over its track (the level or the upgrade dot), so it stands its whole height.</summary>
    public bool ShowsInfo => AdditionalInfoGroup is { ActiveSelf: true } && (LevelLabelObj is { ActiveSelf: true } || UpgradeViewContainer is { ActiveSelf: true });

    protected override void OnDestroy()
    {
        _damageSliderTween?.Kill();
        _slide?.Kill();
    }
}

/// <summary>Makes the HP bars and keeps each over the screen point of its character, nearer characters' bars on top.</summary>
public sealed class BattleObjectUIBarDirector : Component
{
    private readonly Dictionary<BattleObjectUIBar, Transform> _uiBars = new();
    private readonly List<(BattleObjectUIBar Bar, float Distance)> _order = new();
    private RectTransform? _uiBarsArea;
    private bool _hasArea;

    public Camera? Camera { get; set; }
    public Template? UIBarPrototype { get; set; }
    public ITutorialSystem? TutorialSystem { get; set; }

    public RectTransform? UIBarsArea => _uiBarsArea;
    public IReadOnlyDictionary<BattleObjectUIBar, Transform> Bars => _uiBars;

    public void SetUIBarsArea(RectTransform? area)
    {
        _uiBarsArea = area;
        _hasArea = area != null;
        if (area == null) return;
        foreach (var (bar, anchor) in _uiBars)
        {
            if (bar.IsDestroying) continue;
            bar.Transform.SetParent(area.Transform, keepWorldPose: false);
            Place(bar, anchor);
        }
    }

    public BattleObjectUIBar? CreateCharacterUIBar(Transform anchor)
    {
        if (!_hasArea || UIBarPrototype == null) return null;
        var root = World.Instantiate(UIBarPrototype, _uiBarsArea!.Transform);
        var bar = root.GetComponent<BattleObjectUIBar>() ?? root.AddComponent<BattleObjectUIBar>();
        bar.TutorialSystem ??= TutorialSystem;
        _uiBars[bar] = anchor;
        Place(bar, anchor);
        return bar;
    }

    public void Deinitialize()
    {
        foreach (var bar in _uiBars.Keys)
        {
            if (!bar.IsDestroying) bar.SceneObject.Destroy();
        }
        _uiBars.Clear();
    }

    protected override void OnDestroy() => Deinitialize();

    protected override void LateUpdate()
    {
        if (!_hasArea || _uiBars.Count == 0 || (Camera ?? RenderRegistry.Of(World).MainCamera) is not { } camera)
        {
            _boxes.Clear();
            return;
        }
        var eye = camera.Transform.Position;
        _order.Clear();
        foreach (var (bar, anchor) in _uiBars)
        {
            if (bar.IsDestroying || !bar.SceneObject.ActiveSelf || anchor.SceneObject.IsDestroying) continue;
            _order.Add((bar, Vector3.DistanceSquared(eye, anchor.Position)));
        }
        _order.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        for (var i = 0; i < _order.Count; i++)
        {
            var bar = _order[i].Bar;
            bar.Transform.SiblingIndex = i;
            Place(bar, _uiBars[bar], camera);
        }
        Unstack();
    }

    /// <summary>The height a bar takes on screen in the fight (its track and badge); with its level above it, its whole height.</summary>
    public const float FightBarHeight = 20f;

    /// <summary>
    /// How far a bar's drawing reaches past its rectangle at each side (the class badge stands out on the left): two bars
    /// side by side count as meeting unless that much more lies between them, so a badge never sits on a neighbour's track.
    /// </summary>
    public const float BarSideRoom = 6f;

    /// <summary>Room left between two bars moved apart.</summary>
    public const float BarGap = 2f;

    private readonly List<RectTransform> _rects = new();
    private readonly List<(Vector2 At, Vector2 Size)> _boxes = new();

    /// <summary>Bars of characters standing close would cover each other: they are moved apart (see <see cref="Unstack(List{ValueTuple{Vector2, Vector2}})"/>).</summary>
    private void Unstack()
    {
        _rects.Clear();
        _boxes.Clear();
        foreach (var (bar, _) in _order)
        {
            // Off screen, or not yet laid out (a point the camera cannot place): nothing to keep clear of.
            if (bar.SceneObject.GetComponent<RectTransform>() is not { } rect || rect.AnchoredPosition.X < -50000f
                || !float.IsFinite(rect.AnchoredPosition.X) || !float.IsFinite(rect.AnchoredPosition.Y)) continue;
            _rects.Add(rect);
            _boxes.Add((rect.AnchoredPosition, new Vector2(rect.SizeDelta.X + 2f * BarSideRoom, bar.ShowsInfo ? rect.SizeDelta.Y : FightBarHeight)));
        }
        Unstack(_boxes);
        for (var i = 0; i < _rects.Count; i++) _rects[i].AnchoredPosition = _boxes[i].At;
    }

    /// <summary>
    /// Moves the boxes (bottom-centre points, screen up) apart: from the lowest on screen up, a box that meets one already
    /// placed goes up above it, and after each move it is checked against all placed ones again, so it never comes to
    /// rest on one it passed before. The nearer characters' bars (lower on screen) keep their places.
    /// </summary>
    internal static void Unstack(List<(Vector2 At, Vector2 Size)> boxes)
    {
        var order = Enumerable.Range(0, boxes.Count).OrderBy(i => boxes[i].At.Y).ToList();
        for (var n = 0; n < order.Count; n++)
        {
            var (at, size) = boxes[order[n]];
            for (var moved = true; moved;)
            {
                moved = false;
                for (var p = 0; p < n; p++)
                {
                    var (there, otherSize) = boxes[order[p]];
                    if (MathF.Abs(at.X - there.X) >= (size.X + otherSize.X) * 0.5f) continue;
                    if (at.Y >= there.Y + otherSize.Y + BarGap || at.Y + size.Y + BarGap <= there.Y) continue;
                    at.Y = there.Y + otherSize.Y + BarGap;
                    moved = true;
                }
            }
            boxes[order[n]] = (at, size);
        }
    }

    /// <summary>
    /// Where a box (its centre and size, in the bars area's units) stands clear of the bars shown this frame: moved
    /// straight up over each one it meets, and checked against all of them again after each move. A damage number put
    /// here never hides a fighter's health.
    /// </summary>
    public Vector2 AboveBars(Vector2 centre, Vector2 size) => AboveBars(_boxes, centre, size);

    internal static Vector2 AboveBars(IReadOnlyList<(Vector2 At, Vector2 Size)> bars, Vector2 centre, Vector2 size)
    {
        if (!float.IsFinite(centre.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return centre;
        // The box's foot, moved up only: each pass either clears every bar or lifts it over one more, so a pass per bar will do.
        var half = MathF.Max(size.Y, 0f) * 0.5f;
        var foot = centre.Y - half;
        for (var pass = 0; pass <= bars.Count; pass++)
        {
            var moved = false;
            foreach (var (at, barSize) in bars)
            {
                if (MathF.Abs(centre.X - at.X) >= (size.X + barSize.X) * 0.5f) continue;
                var top = at.Y + barSize.Y + BarGap;
                if (foot >= top || foot + 2f * half + BarGap <= at.Y) continue;
                foot = top;
                moved = true;
            }
            if (!moved) break;
        }
        return new Vector2(centre.X, foot + half);
    }

    private static float Y(BattleObjectUIBar bar) => bar.SceneObject.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0f;

    private void Place(BattleObjectUIBar bar, Transform anchor, Camera? camera = null)
    {
        camera ??= Camera ?? RenderRegistry.Of(World).MainCamera;
        var rect = bar.SceneObject.GetComponent<RectTransform>();
        var area = _uiBarsArea;
        if (camera == null || rect == null || area == null) return;
        var screen = camera.WorldToScreenPoint(anchor.Position);
        if (screen.Z <= 0f || !UiSystem.Of(World).ScreenToLocal(area, new Vector2(screen.X, screen.Y), out var local))
        {
            rect.AnchoredPosition = new Vector2(-100000f, -100000f);
            return;
        }
        rect.AnchoredPosition = local;
    }
}

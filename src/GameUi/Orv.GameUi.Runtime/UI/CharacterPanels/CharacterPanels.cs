using System.Globalization;
using System.Numerics;
using Orv.Engine;
using Orv.Cameras.Abstractions;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Tools;

namespace Orv.Core.Runtime.UI.CharacterPanels;

/// <summary>Plane distances of the panels' canvases in front of the gameplay camera: the player's nearest, enemies' farthest.</summary>
public static class CharacterUiPanelPlaneDistances
{
    public const float PLAYER = 5f;
    public const float FOLLOWER = 6f;
    public const float BOSS = 7f;
    public const float ENEMY = 8f;
}

/// <summary>
/// The scene's registry of active panels; nested hide requests need as many show requests. Once a frame it lays the
/// shown panels out so that none covers another: the player's keeps its place over the player, then in turn the
/// boss's, the followers' and the enemies' (in the order they came) each step over or under those already placed.
/// </summary>
public sealed class CharacterUiPanelProvider : ICharacterUiPanelProvider
{
    private readonly HashSet<BaseCharacterUiPanel> _activePanels = new();
    private readonly Dictionary<BaseCharacterUiPanel, long> _order = new();
    private readonly Dictionary<BaseCharacterUiPanel, Vector2> _placed = new();
    private readonly List<(BaseCharacterUiPanel Panel, Vector2 At)> _queue = new();
    private readonly List<(Vector2 At, Vector2 Size, Vector2 Pivot)> _taken = new();
    private long _next;
    private long _laidOutFrame = -1;
    private int _hideCounter;

    public int HideCounter => _hideCounter;

    /// <summary>The player's panel, which the other panels keep clear of.</summary>
    public PlayerUiPanel? Player { get; set; }
    public IReadOnlyCollection<BaseCharacterUiPanel> ActivePanels => _activePanels;

    public void Register(BaseCharacterUiPanel panel)
    {
        if (_activePanels.Add(panel)) _order[panel] = _next++;
    }

    public void Unregister(BaseCharacterUiPanel panel)
    {
        _activePanels.Remove(panel);
        _order.Remove(panel);
        _placed.Remove(panel);
    }

    /// <summary>Where <paramref name="panel"/>, over its character at <paramref name="local"/>, stands this frame once the panels have made room for each other.</summary>
    internal Vector2 Placed(BaseCharacterUiPanel panel, Vector2 local, long frame)
    {
        if (frame != _laidOutFrame)
        {
            _laidOutFrame = frame;
            LayOut();
        }
        if (_placed.TryGetValue(panel, out var at)) return at;
        // A panel shown without being registered (a training dummy's) still keeps clear of those laid out.
        if (panel.PanelTransform is not { } rect) return local;
        at = LayOutOne(local, panel.ClearSize, rect.Pivot, _taken);
        _placed[panel] = at;
        _taken.Add((at, panel.ClearSize, rect.Pivot));
        return at;
    }

    private void LayOut()
    {
        _placed.Clear();
        _queue.Clear();
        _taken.Clear();
        if (Player is { } player && !_activePanels.Contains(player) && Shown(player, out var p)) _queue.Add((player, p));
        foreach (var panel in _activePanels)
            if (Shown(panel, out var at)) _queue.Add((panel, at));
        _queue.Sort((a, b) =>
        {
            var first = Rank(a.Panel).CompareTo(Rank(b.Panel));
            return first != 0 ? first : Order(a.Panel).CompareTo(Order(b.Panel));
        });
        foreach (var (panel, at) in _queue)
        {
            var size = panel.ClearSize;
            var pivot = panel.PanelTransform!.Pivot;
            var placed = LayOutOne(at, size, pivot, _taken);
            _placed[panel] = placed;
            _taken.Add((placed, size, pivot));
        }
    }

    /// <summary>
    /// Steps a panel out of every one already placed: over or under the first it meets (over when its middle is level with
    /// or over that one's), then on the same way past any other it would then cover.
    /// </summary>
    public static Vector2 LayOutOne(Vector2 at, Vector2 size, Vector2 pivot, IReadOnlyList<(Vector2 At, Vector2 Size, Vector2 Pivot)> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        var way = 0;
        for (var step = 0; step <= taken.Count; step++)
        {
            var moved = false;
            foreach (var other in taken)
            {
                var next = BaseCharacterUiPanel.StepAside(at, size, pivot, other.At, other.Size, other.Pivot, BaseCharacterUiPanel.ClearGap);
                if (next == at) continue;
                var up = next.Y > at.Y;
                if (way == 0) way = up ? 1 : -1;
                else if (up != way > 0)
                {
                    // Keep going the way it first stepped: past the other's far side.
                    var bottom = other.At.Y - other.Pivot.Y * other.Size.Y;
                    next = new Vector2(at.X, way > 0
                        ? bottom + other.Size.Y + BaseCharacterUiPanel.ClearGap + pivot.Y * size.Y
                        : bottom - BaseCharacterUiPanel.ClearGap - size.Y + pivot.Y * size.Y);
                }
                at = next;
                moved = true;
            }
            if (!moved) break;
        }
        return at;
    }

    private static bool Shown(BaseCharacterUiPanel panel, out Vector2 at)
    {
        at = default;
        return panel.PanelTransform != null && panel.IsActive && panel.SceneObject.ActiveInHierarchy && !panel.SceneObject.IsDestroyed && panel.TryFollowedPoint(out at);
    }

    private int Rank(BaseCharacterUiPanel panel) => ReferenceEquals(panel, Player) ? -1 : panel is CharacterUiPanel c ? c.Type switch
    {
        CharacterUiPanel.CharacterType.BOSS => 1,
        CharacterUiPanel.CharacterType.FOLLOWER => 2,
        _ => 3,
    } : 0;

    private long Order(BaseCharacterUiPanel panel) => _order.TryGetValue(panel, out var o) ? o : -1;

    /// <summary>Whether the panels are put away (a cut-scene, a scripted moment): a panel activated meanwhile waits for the show.</summary>
    public bool IsHidden => _hideCounter > 0;

    /// <summary>Puts away every panel shown, the player's too.</summary>
    public void RequestHide()
    {
        if (_hideCounter++ == 0)
        {
            foreach (var panel in _activePanels.ToList()) panel.HidePanel();
            if (Player is { SceneObject.IsDestroyed: false } player && !_activePanels.Contains(player)) player.HidePanel();
        }
    }

    public void RequestShow()
    {
        if (_hideCounter-- == 1)
        {
            foreach (var panel in _activePanels.ToList()) panel.ShowPanel();
            if (Player is { SceneObject.IsDestroyed: false } player && !_activePanels.Contains(player)) player.ShowPanel();
        }
    }
}

/// <summary>
/// A fighting character's screen panel: a health bar with a trailing damage bar, an optional target arrow, fading,
/// and following its character's anchor on screen right before the canvases are drawn.
/// </summary>
public abstract class BaseCharacterUiPanel : Component, Orv.Core.Abstractions.ICharacterUiPanel
{
    private CharacterUiPanelProvider _provider = null!;
    private IGameplayCamera _gameplayCamera = null!;
    private Transform? _followedTransform;
    private UiTween? _fade;
    // The damage trail: it waits its delay (game time, counted on while the panel is off) and then slides from where
    // it stands to the last health; a newer hit starts the wait again. Stepped here, so hits allocate nothing.
    private double _trailStartsAt = double.NaN;
    private float _trailTarget;
    private float _slideFrom;
    private float _slideTo;
    private float _slideElapsed = -1f;
    private float _hpMaxPrev = -1f;
    private float _hpValPrev = -1f;
    private bool _loggedNoFollow;

    public Canvas? Canvas { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public RectTransform? PanelTransform { get; set; }
    public Slider? DamageBar { get; set; }
    public Slider? HealthBar { get; set; }
    public SceneObject? Arrow { get; set; }
    public float PanelShowTime { get; set; } = 0.2f;
    public float PanelHideTime { get; set; } = 0.2f;
    public float DamageDelayTime { get; set; } = 0.1f;
    public float DamageAnimationTime { get; set; } = 0.3f;

    public abstract float PlaneDistance { get; }

    /// <summary>
    /// How far (metres) under the followed point the character's head is, and how far (the panel's units) from the head
    /// the panel stands at the most: seen from a camera close by (a cut-scene's), the height between the head and the
    /// followed point would open up into a gap that leaves the panel floating over its character. No lift (0) keeps the
    /// panel on the followed point whatever the camera.
    /// </summary>
    public float HeadBelow { get; set; }
    public float HeadLift { get; set; }

    /// <summary>The scene's gameplay camera, which the panel projects its character's point with.</summary>
    public void Inject(CharacterUiPanelProvider provider, IGameplayCamera gameplayCamera)
    {
        _provider = provider;
        _gameplayCamera = gameplayCamera;
    }

    public bool IsActive => CanvasGroup != null && CanvasGroup.Alpha > 0f;

    public void SetupFollowTransform(Transform followTransform) => _followedTransform = followTransform;

    public void ShowPanel() => Fade(1f, PanelShowTime);

    public void HidePanel() => Fade(0f, PanelHideTime);

    private void Fade(float alpha, float time)
    {
        if (CanvasGroup == null) return;
        var group = CanvasGroup;
        _fade?.Kill();
        _fade = UiTween.Float(SceneObject, group.Alpha, alpha, time, a => group.Alpha = a, unscaled: false);
    }

    /// <summary>Registers the panel and shows it, unless the panels are put away: then it shows with them.</summary>
    public void ActivatePanel()
    {
        if (_provider.IsHidden) HidePanel();
        else ShowPanel();
        _provider.Register(this);
    }

    public void DeactivatePanel()
    {
        HidePanel();
        _provider.Unregister(this);
    }

    public void SetArrowVisible(bool isVisible) => Arrow?.SetActive(isVisible);

    /// <summary>Equal when the difference is below the larger of a millionth of the larger magnitude and 8 × the smallest float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public void UpdateHp(float currentHp, float maxHp)
    {
        if (Approximately(currentHp, _hpValPrev) && Approximately(maxHp, _hpMaxPrev)) return;
        _hpValPrev = currentHp;
        _hpMaxPrev = maxHp;
        // A character without maximum health shows an empty bar rather than a division by zero.
        var share = maxHp > 0f ? Math.Clamp(currentHp / maxHp, 0f, 1f) : 0f;
        if (HealthBar != null) HealthBar.Value = share;
        if (DamageBar == null || SceneObject.IsDestroying) return;
        _trailTarget = share;
        if (DamageDelayTime > 0f)
        {
            _trailStartsAt = World.Time.Time + DamageDelayTime;
            return;
        }
        _trailStartsAt = double.NaN;
        StartTrailSlide();
    }

    private void StartTrailSlide()
    {
        if (DamageBar == null) return;
        _slideFrom = DamageBar.Value;
        _slideTo = _trailTarget;
        _slideElapsed = 0f;
        if (DamageAnimationTime > 0f) return;
        DamageBar.Value = _slideTo;
        _slideElapsed = -1f;
    }

    protected override void Update()
    {
        if (!double.IsNaN(_trailStartsAt) && World.Time.Time >= _trailStartsAt)
        {
            _trailStartsAt = double.NaN;
            StartTrailSlide();
            return;
        }
        if (_slideElapsed < 0f || DamageBar == null) return;
        _slideElapsed += World.Time.DeltaTime;
        var t = Math.Clamp(_slideElapsed / DamageAnimationTime, 0f, 1f);
        DamageBar.Value = _slideFrom + (_slideTo - _slideFrom) * t;
        if (t >= 1f) _slideElapsed = -1f;
    }

    protected override void Start()
    {
        if (Canvas != null) Canvas.PlaneDistance = PlaneDistance;
    }

    protected CharacterUiPanelProvider Provider => _provider;

    /// <summary>
    /// Puts the panel over its character for this frame's drawing. A panel that cannot be placed this frame (its
    /// character gone, or the panel just come on and not yet laid out on the screen) draws nothing rather than stand
    /// where it was left, or in the middle of the screen where it was made.
    /// </summary>
    protected override void OnBeforeUi()
    {
        if (_followedTransform == null || _followedTransform.SceneObject.IsDestroyed)
        {
            if (!_loggedNoFollow) Debugger.LogError("Followed transform not set", SceneObject);
            _loggedNoFollow = true;
            Place(false);
            return;
        }
        if (PanelTransform == null) return;
        var placed = TryFollowedPoint(out var local);
        if (placed) PanelTransform.AnchoredPosition = Clear(local);
        Place(placed);
    }

    /// <summary>Whether the panel stands over its character this frame (its moving part drawn).</summary>
    public bool IsPlaced => PanelTransform is { SceneObject.ActiveSelf: true };

    private void Place(bool placed)
    {
        if (PanelTransform is { } rect && rect.SceneObject != SceneObject && rect.SceneObject.ActiveSelf != placed) rect.SceneObject.SetActive(placed);
    }

    /// <summary>Where the panel stands this frame over its character, in its parent's units, before it steps aside.</summary>
    public bool TryFollowedPoint(out Vector2 local)
    {
        local = default;
        if (_followedTransform == null || _followedTransform.SceneObject.IsDestroyed) return false;
        var camera = _gameplayCamera.Camera;
        var screen = camera.WorldToScreenPoint(_followedTransform.Position);
        // A point behind the camera projects mirrored onto the screen: nowhere to stand.
        if (screen.Z <= 0f) return false;
        var self = SceneObject.GetComponent<RectTransform>();
        var ui = UiSystem.Of(World);
        if (self == null || !ui.ScreenToLocal(self, new Vector2(screen.X, screen.Y), out local)) return false;
        if (HeadLift <= 0f) return true;
        var head = camera.WorldToScreenPoint(_followedTransform.Position - new Vector3(0f, HeadBelow, 0f));
        if (!ui.ScreenToLocal(self, new Vector2(head.X, head.Y), out var headLocal)) return true;
        var lift = local - headLocal;
        if (lift.Length() > HeadLift) local = headLocal + Vector2.Normalize(lift) * HeadLift;
        return true;
    }

    /// <summary>The panel's place once it has made room for the other panels shown.</summary>
    protected virtual Vector2 Clear(Vector2 local) => _provider.Placed(this, local, World.Time.FrameCount);

    /// <summary>The room the panel takes on screen, in its parent's units.</summary>
    public virtual Vector2 ClearSize => PanelTransform?.SizeDelta ?? Vector2.Zero;

    /// <summary>The gap kept between a panel that steps aside and the panel it clears.</summary>
    public const float ClearGap = 8f;

    /// <summary>
    /// Moves a panel's rectangle (at <paramref name="position"/> with its pivot) straight up or down until it is
    /// <paramref name="gap"/> clear of another's: above when its middle is level with or over the other's middle, below
    /// otherwise; a panel already clear stays where it is.
    /// </summary>
    public static Vector2 StepAside(Vector2 position, Vector2 size, Vector2 pivot, Vector2 otherPosition, Vector2 otherSize, Vector2 otherPivot, float gap)
    {
        var left = position.X - pivot.X * size.X;
        var bottom = position.Y - pivot.Y * size.Y;
        var otherLeft = otherPosition.X - otherPivot.X * otherSize.X;
        var otherBottom = otherPosition.Y - otherPivot.Y * otherSize.Y;
        var apartX = left >= otherLeft + otherSize.X + gap || left + size.X + gap <= otherLeft;
        var apartY = bottom >= otherBottom + otherSize.Y + gap || bottom + size.Y + gap <= otherBottom;
        if (apartX || apartY) return position;
        var newBottom = bottom + size.Y * 0.5f >= otherBottom + otherSize.Y * 0.5f
            ? otherBottom + otherSize.Y + gap
            : otherBottom - gap - size.Y;
        return new Vector2(position.X, newBottom + pivot.Y * size.Y);
    }

    protected override void OnDestroy()
    {
        _provider.Unregister(this);
        _trailStartsAt = double.NaN;
        _slideElapsed = -1f;
    }
}

/// <summary>The panel of a follower, boss or enemy.</summary>
public class CharacterUiPanel : BaseCharacterUiPanel
{
    public enum CharacterType
    {
        FOLLOWER = 0,
        BOSS = 1,
        ENEMY = 2,
    }

    public CharacterType Type { get; set; }

    /// <summary>With the kill goal's arrow standing on the bar, the arrow's room too.</summary>
    public override Vector2 ClearSize
    {
        get
        {
            var size = base.ClearSize;
            if (Arrow is { ActiveSelf: true } && Arrow.GetComponent<RectTransform>() is { } arrow) size.Y += arrow.SizeDelta.Y + arrow.AnchoredPosition.Y;
            return size;
        }
    }

    public override float PlaneDistance
    {
        get
        {
            switch (Type)
            {
                case CharacterType.FOLLOWER: return CharacterUiPanelPlaneDistances.FOLLOWER;
                case CharacterType.BOSS: return CharacterUiPanelPlaneDistances.BOSS;
                case CharacterType.ENEMY: return CharacterUiPanelPlaneDistances.ENEMY;
                default:
                    Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Unknown character type: {0}", (int)Type));
                    return -1f;
            }
        }
    }
}

/// <summary>The panel of a turret; its ammunition bar shows only for a gun with a magazine.</summary>
public class TurretUiPanel : BaseCharacterUiPanel
{
    public SceneObject? AmmoBar { get; set; }
    public Slider? AmmoFill { get; set; }
    public Label? AmmoText { get; set; }

    public override float PlaneDistance => CharacterUiPanelPlaneDistances.PLAYER;

    public void UpdateAmmo(int currentValue, int maxValue)
    {
        if (AmmoFill != null) AmmoFill.Value = maxValue > 0 ? Math.Clamp(currentValue / (float)maxValue, 0f, 1f) : 0f;
        if (AmmoText != null) AmmoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentValue, maxValue);
        AmmoBar?.SetActive(maxValue != 0);
    }
}

/// <summary>
/// The player's panel: health, and in place of the name the ammunition of a temporary gun (one picked up or handed over)
/// while that gun is in hand; the equipped gun's magazine is shown by the range ring instead.
/// </summary>
public class PlayerUiPanel : BaseCharacterUiPanel, Orv.Core.Runtime.Player.IPlayerUiPanel
{
    private Orv.Core.Runtime.Player.IPlayer? _player;

    public Orv.Core.Runtime.UI.AmmoBar? AmmoBar { get; set; }
    public SceneObject? NameBar { get; set; }

    public override float PlaneDistance => CharacterUiPanelPlaneDistances.PLAYER;

    public void Inject(Orv.Core.Runtime.Player.IPlayer player) => _player = player;

    protected override void Start()
    {
        base.Start();
        Provider.Player = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Provider.Player, this)) Provider.Player = null;
        base.OnDestroy();
    }

    public bool IsAmmoVisible => AmmoBar?.SceneObject.ActiveSelf ?? false;

    public void UpdateAmmo(int currentValue, int maxValue)
    {
        if (maxValue < 1)
        {
            SetAmmoVisible(false);
            return;
        }
        var show = CanShowAmmoBar();
        SetAmmoVisible(show);
        if (show) AmmoBar!.UpdateAmmo(currentValue, maxValue);
    }

    public bool CanShowAmmoBar() => AmmoBar != null && _player?.WeaponView is { IsTemporaryInUse: true };

    public void SetAmmoVisible(bool isVis)
    {
        AmmoBar?.SceneObject.SetActive(isVis);
        NameBar?.SetActive(!isVis);
    }

    public void EnableAmmoBar(bool isOn) => SetAmmoVisible(isOn && CanShowAmmoBar());

    public void StartReloadAmmo(float time)
    {
        var show = CanShowAmmoBar();
        SetAmmoVisible(show);
        if (show) AmmoBar!.StartReloadAmmo(time);
    }

    public void StopReloadAmmo()
    {
        var show = CanShowAmmoBar();
        SetAmmoVisible(show);
        if (show) AmmoBar!.StopReloadAmmo();
    }
}

using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The texts and change lists of stat rows and change popups.</summary>
public static class StatTexts
{
    public const string TitlePrefix = "UI_Heroes_Stats_";

    /// <summary>"UI_Heroes_Stats_" and the stat's name with only its first letter upper-case (Hp, Def, Atk); empty for an unnamed value.</summary>
    public static string GenerateTitleKey(CharacterStatType statType)
    {
        var name = Enum.IsDefined(statType) ? statType.ToString() : string.Empty;
        if (name.Length == 0)
            return string.Empty;
        var lower = name.ToLowerInvariant();
        return TitlePrefix + char.ToUpperInvariant(lower[0]) + lower[1..];
    }

    /// <summary>The stat's name key of a change popup, or null for a stat without one.</summary>
    public static string? GetStatNameLocalizationKey(CharacterStatType statType) => statType switch
    {
        CharacterStatType.HP => "UI_Stat_Health",
        CharacterStatType.DEF => "UI_Stat_Defense",
        CharacterStatType.ATK => "UI_Stat_Attack",
        _ => null,
    };

    /// <summary>
    /// The popups of a change, in the order of the new map: new minus previous (0 when the previous map lacks the
    /// stat); with <paramref name="skipUnchanged"/> (level-ups) stats that did not change are left out.
    /// </summary>
    public static List<(string? Key, int Change)> Changes(IReadOnlyDictionary<CharacterStatType, int> previous,
        IReadOnlyDictionary<CharacterStatType, int> next, bool skipUnchanged)
    {
        var list = new List<(string?, int)>();
        foreach (var (stat, value) in next)
        {
            var change = unchecked(value - previous.GetValueOrDefault(stat));
            if (skipUnchanged && change == 0)
                continue;
            list.Add((GetStatNameLocalizationKey(stat), change));
        }
        return list;
    }
}

/// <summary>One stat row: title, current value, arrow and next value.</summary>
public sealed class StatView : Component
{
    public CharacterStatType StatType { get; set; }
    public Label? CurrentValueText { get; set; }
    public Label? NextValueText { get; set; }
    public Label? Title { get; set; }
    public SceneObject? Arrow { get; set; }
    public ILocalizationService? Localization { get; set; }
    public ICharacterService? Characters { get; set; }

    /// <summary>The stars tab's row: the owned hero's own stat now (or base plus current for a hero not owned) and after the next step.</summary>
    public void Construct(IReadOnlyDictionary<CharacterStatType, int> currentStats, IReadOnlyDictionary<CharacterStatType, int> nextStats,
        bool isMaxLevel, IReadOnlyDictionary<CharacterStatType, int> baseStats, ICharacterTemplate characterTemplate)
    {
        var instance = Characters?.GetCharacterInstance(characterTemplate.Id);
        var current = instance != null
            ? instance.Stats.GetValueOrDefault(StatType)
            : currentStats.GetValueOrDefault(StatType) + baseStats.GetValueOrDefault(StatType);
        SetCurrent(current);
        ShowNext(isMaxLevel ? null : nextStats.GetValueOrDefault(StatType), current);
        SetTitle();
    }

    /// <summary>The star completed window's row: the value before and, when given, after.</summary>
    public void SetStatValues(IReadOnlyDictionary<CharacterStatType, int> currentStats, IReadOnlyDictionary<CharacterStatType, int>? nextStats)
    {
        var current = currentStats.GetValueOrDefault(StatType);
        SetCurrent(current);
        ShowNext(nextStats?.GetValueOrDefault(StatType), current);
        SetTitle();
    }

    private void SetCurrent(int value)
    {
        if (CurrentValueText != null)
            CurrentValueText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowNext(int? value, int current)
    {
        // Every row with a next step tells it, so the rows read alike; an unchanged value keeps the current's colour below.
        var changes = value.HasValue;
        Arrow?.SetActive(changes);
        if (NextValueText == null)
            return;
        NextValueText.SceneObject.SetActive(changes);
        if (!value.HasValue)
            return;
        NextValueText.Text = value.Value.ToString(CultureInfo.InvariantCulture);
        // The next value wears the row's gain colour only when it is a change; an unchanged one reads like the current.
        _gainColor ??= NextValueText.Color;
        NextValueText.Color = value.Value == current && CurrentValueText != null ? CurrentValueText.Color : _gainColor.Value;
    }

    private Color? _gainColor;

    private void SetTitle()
    {
        if (Title != null)
            Title.Text = HeroServices.Text(Localization, StatTexts.GenerateTitleKey(StatType));
    }
}

/// <summary>One queued stat popup.</summary>
public readonly record struct ShowPopupData(Vector3 StartPosition, string? StatLocalizationKey, int Value);

/// <summary>
/// One floating stat popup. It rises in three moves (quick start, slow middle, fading end) and then goes back to
/// its pool by deactivating; <see cref="Hide"/> cuts it short with the last move.
/// </summary>
public sealed class StatPopupItem : Component
{
    private readonly record struct Leg(Vector3 Move, float Time, int Ease);

    private readonly List<Leg> _legs = new();
    private int _leg;
    private float _legTime;
    private Vector3 _legStart;
    private float _fadeFrom;
    private bool _fading;
    private float _fadeTime;
    private float _fadeElapsed;

    public Label? StatNameLabel { get; set; }
    public Label? StatValueLabel { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public ILocalizationService? Localization { get; set; }

    public float StartTime { get; set; } = 0.25f;
    public Vector3 StartMove { get; set; } = new(0, 100, 0);
    public float MainTime { get; set; } = 1f;
    public Vector3 MainMove { get; set; } = new(0, 50, 0);
    public float EndTime { get; set; } = 0.25f;
    public Vector3 EndMove { get; set; } = new(0, 100, 0);

    public string? TitleKey { get; private set; }
    public bool IsMoving => _leg < _legs.Count;

    public void SetTitle(string text)
    {
        if (StatNameLabel != null)
            StatNameLabel.Text = text;
    }

    public void SetTitleLocalizationKey(string? key)
    {
        TitleKey = key;
        SetTitle(key == null ? string.Empty : HeroServices.Text(Localization, key));
    }

    public void SetValue(string text)
    {
        if (StatValueLabel != null)
            StatValueLabel.Text = text;
    }

    public void ShowDefault() => Show(StartTime);

    public void Show(float time)
    {
        Kill();
        SetAlpha(1f);
        SceneObject.SetActive(true);
        _legs.Add(new Leg(StartMove, time, 1));
        _legs.Add(new Leg(MainMove, MainTime, 0));
        _legs.Add(new Leg(EndMove, EndTime, 2));
        Begin();
    }

    public void Hide(float time)
    {
        Kill();
        _legs.Add(new Leg(EndMove, time, 2));
        _fading = true;
        _fadeFrom = CanvasGroup?.Alpha ?? 1f;
        _fadeTime = EndTime;
        _fadeElapsed = 0f;
        Begin();
    }

    private void Begin()
    {
        _leg = 0;
        _legTime = 0f;
        _legStart = Position;
    }

    private void Kill()
    {
        _legs.Clear();
        _leg = 0;
        _fading = false;
    }

    protected override void OnDisable() => Kill();

    protected override void Update()
    {
        if (!IsMoving)
            return;
        var dt = World.Time.UnscaledDeltaTime;
        var leg = _legs[_leg];
        // The fade of the full motion starts with its last move.
        if (!_fading && _legs.Count == 3 && _leg == 2)
        {
            _fading = true;
            _fadeFrom = CanvasGroup?.Alpha ?? 1f;
            _fadeTime = EndTime;
            _fadeElapsed = 0f;
        }
        _legTime += dt;
        var t = leg.Time <= 0f ? 1f : Math.Clamp(_legTime / leg.Time, 0f, 1f);
        var k = leg.Ease switch { 1 => 1f - (1f - t) * (1f - t), 2 => t * t, _ => t };
        Position = _legStart + leg.Move * k;
        if (_fading)
        {
            _fadeElapsed += dt;
            SetAlpha(_fadeFrom * (1f - Math.Clamp(_fadeTime <= 0f ? 1f : _fadeElapsed / _fadeTime, 0f, 1f)));
        }
        if (t < 1f)
            return;
        _leg++;
        _legTime = 0f;
        _legStart = Position;
        if (_leg >= _legs.Count)
        {
            Kill();
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The popup's place in its area (its rectangle's anchored position when it has one).</summary>
    public Vector3 Position
    {
        get => GetComponent<RectTransform>() is { } rt ? new Vector3(rt.AnchoredPosition, 0f) : Transform.LocalPosition;
        set
        {
            if (GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = new Vector2(value.X, value.Y);
            else
                Transform.LocalPosition = value;
        }
    }

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup != null)
            CanvasGroup.Alpha = alpha;
    }
}

/// <summary>
/// The area stat popups float up in: a new list first flushes what is still queued and fades out what is shown,
/// then queues one popup per change climbing the area with random gaps, started one by one on the frame tick.
/// </summary>
public sealed class StatPopupsAreaView : Component
{
    private readonly List<StatPopupItem> _popups = new();
    private readonly Queue<ShowPopupData> _showQueue = new();
    private float _timer;

    public RectTransform? Area { get; set; }
    public Template? StatPopupItemPrototype { get; set; }
    public float PrototypeWidth { get; set; } = 220f;
    public float PrototypeHeight { get; set; } = 48f;
    public int MaxItemsCount { get; set; } = 10;
    public float DelayTime { get; set; } = 0.01f;
    public ILocalizationService? Localization { get; set; }
    /// <summary>Random floats between two ends, both included; the engine's uniform generator by default.</summary>
    public Func<float, float, float> Random { get; set; } = (a, b) => a + (float)System.Random.Shared.NextDouble() * (b - a);

    public IReadOnlyList<StatPopupItem> Popups => _popups;
    public int QueuedCount => _showQueue.Count;

    /// <summary>The popups' stat names are translated with the game's localization.</summary>
    public void Inject(ILocalizationService localization) => Localization = localization;

    public void ShowPopups(IReadOnlyList<(string? Key, int Change)> stats)
    {
        while (_showQueue.Count > 0)
            ShowPopup(_showQueue.Dequeue(), false);
        foreach (var popup in _popups)
            if (popup.SceneObject.ActiveSelf)
                popup.Hide(0.05f);
        _showQueue.Clear();
        _timer = 0f;
        var n = stats.Count;
        if (n == 0)
            return;
        var size = Area?.Size ?? new Vector2(PrototypeWidth * 2f, PrototypeHeight * 6f);
        var h = PrototypeHeight;
        var gap = (size.Y - h) / n;
        var previous = h;
        for (var i = 0; i < n; i++)
        {
            var x = Random(0f, Math.Max(0f, size.X - PrototypeWidth));
            var y = (i == 0 ? h : previous) + Random(Math.Min(h, gap), Math.Max(h, gap));
            previous = y;
            _showQueue.Enqueue(new ShowPopupData(new Vector3(x, y - h, 0f), stats[i].Key, stats[i].Change));
        }
    }

    protected override void Update()
    {
        if (_showQueue.Count == 0)
            return;
        if (_timer > 0f)
        {
            _timer -= World.Time.UnscaledDeltaTime;
            return;
        }
        ShowPopup(_showQueue.Dequeue(), true);
        _timer = DelayTime;
        while (_popups.Count > MaxItemsCount)
        {
            _popups[0].SceneObject.Destroy();
            _popups.RemoveAt(0);
        }
    }

    private void ShowPopup(ShowPopupData data, bool defaultMode)
    {
        var popup = TakeFree();
        if (popup == null)
            return;
        popup.SetTitleLocalizationKey(data.StatLocalizationKey);
        popup.SetValue(UpgradeTexts.SignedChange(data.Value));
        popup.Position = data.StartPosition;
        popup.Transform.SetAsLastSibling();
        if (defaultMode)
            popup.ShowDefault();
        else
            popup.Show(0.05f);
    }

    private StatPopupItem? TakeFree()
    {
        var free = _popups.FirstOrDefault(p => !p.SceneObject.ActiveSelf);
        if (free != null)
            _popups.Remove(free);
        else
        {
            if (StatPopupItemPrototype == null)
                return null;
            free = World.Instantiate(StatPopupItemPrototype, Transform, active: false).GetComponent<StatPopupItem>();
            if (free == null)
                return null;
        }
        // Popups the area was built with translate through the area's service as the ones it makes do.
        free.Localization = Localization;
        _popups.Add(free);
        return free;
    }

    /// <summary>Drops what is queued and takes away what is shown at once (a window opening over the area's own).</summary>
    public void HideAll()
    {
        _showQueue.Clear();
        _timer = 0f;
        foreach (var popup in _popups)
            popup.SceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _showQueue.Clear();
        foreach (var popup in _popups)
            popup.SceneObject.Destroy();
        _popups.Clear();
    }
}

/// <summary>The power change popup; shown again while still on screen it restarts.</summary>
public sealed class PowerPopupItem : Component
{
    private float _shownFor = -1f;

    public SceneObject? View { get; set; }
    public Label? ValueLabel { get; set; }
    public CanvasGroup? Group { get; set; }
    /// <summary>How long the popup stays before it fades (seconds of unscaled time).</summary>
    public float StayTime { get; set; } = 1.6f;
    public float FadeTime { get; set; } = 0.3f;
    public string LastState { get; private set; } = string.Empty;

    public void SetValue(string text)
    {
        if (ValueLabel != null)
            ValueLabel.Text = text;
    }

    public void Show()
    {
        LastState = View is { ActiveSelf: true } ? "ReShow" : "Show";
        View?.SetActive(true);
        _shownFor = 0f;
        if (Group != null)
            Group.Alpha = 1f;
    }

    public void Hide()
    {
        LastState = "Hide";
        _shownFor = StayTime;
    }

    /// <summary>Takes the popup away at once, without its fade (a window opening over it).</summary>
    public void HideNow()
    {
        LastState = "Hide";
        _shownFor = -1f;
        View?.SetActive(false);
    }

    // Hidden until first shown: a popup shown before its first frame keeps showing.
    protected override void Start()
    {
        if (_shownFor < 0f)
            View?.SetActive(false);
    }

    protected override void OnDisable()
    {
        View?.SetActive(false);
        _shownFor = -1f;
    }

    protected override void Update()
    {
        if (_shownFor < 0f || View == null)
            return;
        _shownFor += World.Time.UnscaledDeltaTime;
        var s = 1f + 0.25f * MathF.Max(0f, 1f - _shownFor / 0.15f);
        View.Transform.LocalScale = new Vector3(s, s, 1f);
        if (_shownFor < StayTime)
            return;
        var fade = (_shownFor - StayTime) / FadeTime;
        if (Group != null)
            Group.Alpha = Math.Clamp(1f - fade, 0f, 1f);
        if (fade < 1f)
            return;
        View.SetActive(false);
        _shownFor = -1f;
    }

    /// <summary>The value text of a power change: "+" or "-" and the size of the change.</summary>
    public static string ChangeText(int previousPower, int newPower) => UpgradeTexts.SignedChange(newPower - previousPower);
}

/*
 * Drives hint panels that sit beside a point on a canvas, from plain text to hero, skill and
 * reward cards. The show methods of the base turn their point into canvas-local coordinates,
 * activate the panel, rebuild its layout, place the body and then attach the arrow to the placed
 * body. Closing by button, outside touch or timer ends in deactivation, which runs the closed
 * callback, so subclasses put their cleanup there. A card that opens another hint suspends its own
 * outside-touch closing until that child reports closed. The card setters look services up on each
 * call and work with what they find.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.AudioSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.GachaSystem.Abstractions;
using Orv.Heroes.Abstractions;
using Orv.Items.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Platform;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Localization;
using Orv.Ui.Runtime.Tools;

namespace Orv.Hints.Runtime;

/// <summary>
/// Base of every hint panel: places its body on the side of the pointed-at spot that leaves the required gap
/// (or comes closest), attaches the arrow, and closes on a touch outside it.
/// </summary>
public abstract class TooltipBase : Component
{
    /// <summary>
    /// Set only by ShowFromWorld; CanvasRect derives from it, so without it placement and arrow
    /// work return early.
    /// </summary>
    private Canvas? _canvas;
    private Action? _onClosed;
    private bool _closeOnClickOutside = true;
    /// <summary>
    /// Never null, because the setter turns null into an empty array; single entries may still be
    /// null and are skipped when touches are checked.
    /// </summary>
    private RectTransform[] _ignoredAreas = [];

    public TooltipType Type { get; set; }
    public RectTransform? RootRect { get; set; }
    public RectTransform? BodyRect { get; set; }
    public RectTransform? ArrowRect { get; set; }
    public float ScreenPadding { get; set; } = 8f;
    /// <summary>
    /// Used both for the required gap and for the arrow's pose, so the two calculations must keep
    /// reading the same value.
    /// </summary>
    public float ArrowInset { get; set; } = 4f;
    public float TipClearance { get; set; } = 8f;

    public bool IsActive => SceneObject.ActiveSelf;
    public Canvas? Canvas => _canvas;
    public RectTransform? CanvasRect => _canvas?.RectTransform;
    public bool CloseOnClickOutside => _closeOnClickOutside;

    /// <summary>The side chosen by the last placement.</summary>
    public TooltipSide? LastSide { get; private set; }

    public void SetAutoCloseOnClickOutside(bool isClose) => _closeOnClickOutside = isClose;

    public void SetCloseOnClickOutsideIgnoredAreas(RectTransform[]? areas) => _ignoredAreas = areas ?? [];

    /// <summary>
    /// Converts the world point into the canvas's local space and drops its depth. Canvas and
    /// callback are stored before anything is shown, since activation and placement rely on them;
    /// with a null canvas the panel is not activated.
    /// </summary>
    public void ShowFromWorld(Vector3 worldPoint, Canvas? canvas, Action? onClosed)
    {
        _canvas = canvas;
        _onClosed = onClosed;
        if (canvas == null)
            return;
        var local = canvas.RectTransform.Transform.InverseTransformPoint(worldPoint);
        ShowFromCanvasLocal(new Vector2(local.X, local.Y));
    }

    /// <summary>
    /// Reuses the canvas and callback stored by ShowFromWorld, so it does nothing until a canvas
    /// was given there or when the screen point cannot be mapped onto it.
    /// </summary>
    public void ShowFromScreen(Vector2 screenPoint)
    {
        if (_canvas == null || !_canvas.ScreenToCanvas(screenPoint, out var local))
            return;
        ShowFromCanvasLocal(local);
    }

    /// <summary>
    /// The order matters: layout is rebuilt before the body is measured, otherwise the side would
    /// be chosen from the size of the previous content, and the arrow comes last because it is
    /// fixed to the body's final position.
    /// </summary>
    public void ShowFromCanvasLocal(Vector2 call)
    {
        SceneObject.SetActive(true);
        if (BodyRect != null)
            UiSystem.Of(World).RebuildLayout(BodyRect);
        if (RootRect != null)
            UiSystem.Of(World).RebuildLayout(RootRect);
        var side = PlaceBodyWithClearance(call);
        AttachArrow(side, call);
    }

    /// <summary>
    /// Callers must have checked BodyRect and CanvasRect for null first. The result reflects the
    /// layout at this moment, so it goes stale as soon as the root moves.
    /// </summary>
    private CanvasBounds GetBodyBoundsCanvas()
    {
        var r = BodyRect!.GetBoundsIn(CanvasRect!);
        return new CanvasBounds(r.XMin, r.XMax, r.YMin, r.YMax);
    }

    /// <summary>
    /// Measures the body, asks TooltipLayout for a side and centre, and moves the panel there.
    /// Without a body or canvas it returns Bottom, moves nothing and leaves LastSide as it was.
    /// </summary>
    public TooltipSide PlaceBodyWithClearance(Vector2 call)
    {
        if (BodyRect == null || CanvasRect == null)
            return TooltipSide.Bottom;
        var body = GetBodyBoundsCanvas();
        // Without an arrow the height counts as 0, so the required gap rests on the clearance and
        // inset alone.
        var arrowH = ArrowRect == null ? 0f : ArrowRect.Size.Y * ArrowRect.Transform.LossyScale.Y;
        var need = TooltipLayout.RequiredGap(arrowH, TipClearance, ArrowInset);
        var canvasRect = CanvasRect.Rect;
        var chosen = TooltipLayout.Choose(call, body, need, canvasRect.XMin, canvasRect.YMin, canvasRect.Width, canvasRect.Height, ScreenPadding);
        var root = RootRect ?? BodyRect;
        // Shifts the root by the distance the body's centre has to travel, so root and body may
        // have different centres. With the body at (10, 20) and a chosen centre of (40, -30), the
        // root moves by (30, -50). The shift is in canvas units, so the root's parent has to share
        // the canvas's axes and scale.
        root.AnchoredPosition += chosen.Center - body.Center;
        LastSide = chosen.Side;
        return chosen.Side;
    }

    public void AttachArrow(TooltipSide side, Vector2 call)
    {
        if (ArrowRect == null || BodyRect == null || CanvasRect == null)
            return;
        // The pivot becomes the middle of the arrow's bottom edge before the pose is applied,
        // because position and rotation both act on the pivot.
        ArrowRect.Pivot = new Vector2(0.5f, 0f);
        // Measured afresh, because placement has just moved the body and the earlier bounds no
        // longer hold.
        var body = GetBodyBoundsCanvas();
        var halfArrowW = ArrowRect.Size.X * ArrowRect.Transform.LossyScale.X / 2f;
        var (point, rotation) = TooltipLayout.ArrowPose(side, call, body, halfArrowW, ArrowInset);
        ArrowRect.Transform.Position = CanvasRect.Transform.TransformPoint(new Vector3(point, 0f));
        // The angle from ArrowPose is taken as radians, about the axis that points out of the
        // canvas.
        ArrowRect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation);
        ArrowRect.SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (IsActive)
            SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_closeOnClickOutside)
            CheckOutsideTouch();
    }

    /// <summary>Closes the panel when a touch has just begun outside its body and its ignored areas.</summary>
    public void CheckOutsideTouch()
    {
        if (!UiSpace.TryGetNewTouch(World.Input, out var touch))
            return;
        if (BodyRect != null && UiSpace.ContainsScreenPoint(BodyRect, touch))
            return;
        // Lets controls outside the body, such as the one that opened the hint, be touched without
        // closing it.
        foreach (var area in _ignoredAreas)
            if (area != null && UiSpace.ContainsScreenPoint(area, touch))
                return;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => OnDeactivated();

    /// <summary>Runs when the panel is deactivated: calls the closed callback once.</summary>
    protected virtual void OnDeactivated()
    {
        // The field is cleared before the call, so a callback that shows this panel again with a
        // new callback does not have that one wiped afterwards, and a second deactivation finds
        // nothing to call.
        var callback = _onClosed;
        _onClosed = null;
        callback?.Invoke();
    }
}

/// <summary>A plain hint with optional title, subtitle and icon.</summary>
public sealed class HintPopup : TooltipBase
{
    /// <summary>
    /// Keeps Hide from being added to the button twice should Awake run again.
    /// </summary>
    private bool _wired;

    public Button? CloseButton { get; set; }
    public SceneObject? SeparatorImage { get; set; }
    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    public Label? SubtitleView { get; set; }

    protected override void Awake()
    {
        if (!_wired && CloseButton != null)
        {
            _wired = true;
            CloseButton.OnClick.AddListener(Hide);
        }
    }

    /// <summary>
    /// The icon's presence also decides the alignment: title and subtitle are left-aligned beside
    /// an icon and centred without one.
    /// </summary>
    public void SetView(string text, string title, string subtitle, Sprite? icon)
    {
        SetIcon(icon);
        SetTitle(title, icon != null);
        SetSubtitle(subtitle, icon != null);
        SetText(text);
    }

    /// <summary>
    /// Toggles the icon's parent when it has one, so a frame around the icon disappears with it;
    /// anything else placed under that parent is hidden too.
    /// </summary>
    public void SetIcon(Sprite? icon)
    {
        if (IconView == null)
            return;
        IconView.Sprite = icon;
        (IconView.SceneObject.Parent ?? IconView.SceneObject).SetActive(icon != null);
    }

    public void SetTitle(string title, bool leftAlign)
    {
        var show = !string.IsNullOrEmpty(title);
        // Handled before the label check, so the separator follows the title even in a layout that
        // has no title label.
        SeparatorImage?.SetActive(show);
        if (TitleText == null)
            return;
        TitleText.SceneObject.SetActive(show);
        TitleText.Text = title ?? string.Empty;
        TitleText.Alignment = leftAlign ? TextAlignment.Left : TextAlignment.Center;
    }

    public void SetSubtitle(string subtitle, bool leftAlign)
    {
        if (SubtitleView == null)
            return;
        SubtitleView.SceneObject.SetActive(!string.IsNullOrEmpty(subtitle));
        SubtitleView.Text = subtitle ?? string.Empty;
        SubtitleView.Alignment = leftAlign ? TextAlignment.Left : TextAlignment.Center;
    }

    public void SetText(string text)
    {
        if (TextView != null)
            TextView.Text = text ?? string.Empty;
    }
}

/// <summary>A one-line message that fades in, and fades out by itself after its lifetime (unscaled time).</summary>
public sealed class LinePopup : TooltipBase
{
    private Orv.Engine.Tweens.Tween? _timeOut;
    private UiTween? _fade;
    /// <summary>
    /// Holds a lifetime set while the popup is hidden; OnEnable turns it into a running timer and
    /// clears it.
    /// </summary>
    private float? _pendingLifetime;

    public CanvasGroup? CanvasGroup { get; set; }
    public Label? TextView { get; set; }
    public float FadeTime { get; set; } = 0.1f;

    public void SetText(string text)
    {
        if (TextView != null)
            TextView.Text = text ?? string.Empty;
    }

    /// <summary>Arms the fade-out after <paramref name="time"/> seconds of real time (from the show when still hidden).</summary>
    public void SetLifetime(float time)
    {
        // A new lifetime replaces the earlier one, running or pending. If 3 is set while hidden
        // and the popup is shown 5 seconds later, the fade-out starts 3 seconds after the show,
        // not at once.
        _timeOut?.Kill();
        _timeOut = null;
        _pendingLifetime = null;
        if (SceneObject.ActiveInHierarchy)
            _timeOut = DelayedCall.After(SceneObject, time, FadeOut, unscaled: true);
        else
            _pendingLifetime = time;
    }

    protected override void OnEnable()
    {
        // Done before the CanvasGroup check, so a popup that cannot fade still closes by itself.
        if (_pendingLifetime is { } pending)
        {
            _pendingLifetime = null;
            _timeOut = DelayedCall.After(SceneObject, pending, FadeOut, unscaled: true);
        }
        _fade?.Kill();
        if (CanvasGroup == null)
            return;
        var group = CanvasGroup;
        group.Alpha = 0f;
        _fade = UiTween.Float(SceneObject, 0f, 1f, FadeTime, a => group.Alpha = a);
    }

    /// <summary>
    /// Without a CanvasGroup there is nothing to fade, so the popup is deactivated at once;
    /// otherwise deactivation, and with it the closed callback, waits for the fade to complete.
    /// </summary>
    public void FadeOut()
    {
        _timeOut = null;
        _fade?.Kill();
        if (CanvasGroup == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var group = CanvasGroup;
        group.Alpha = 1f;
        _fade = UiTween.Float(SceneObject, 1f, 0f, FadeTime, a => group.Alpha = a);
        _fade.OnComplete = () => SceneObject.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        // Timer and fade are stopped before the base runs the closed callback, so a leftover timer
        // cannot close a later show, and a callback that reopens the popup does not have its new
        // timer killed here. A pending lifetime is dropped as well.
        _timeOut?.Kill();
        _timeOut = null;
        _pendingLifetime = null;
        _fade?.Kill();
        _fade = null;
        base.OnDeactivated();
    }
}

/// <summary>Texts of ability values.</summary>
public static class SkillValueText
{
    public const string ValueColorOpen = "<color=#6CD001>";
    public const string ValueColorClose = "</color>";

    /// <summary>One text per value of a level: absolute values as they are, others as percentages.</summary>
    public static IReadOnlyList<string> ForLevel(IAbilityLevel level)
    {
        var values = level.ScaledBehaviorValues;
        // A level without values still gives one text, so a description with one placeholder gets
        // filled.
        if (values.Count == 0)
            return ["0%"];
        var result = new List<string>(values.Count);
        foreach (var v in values)
        {
            var x = v.IsAbsolute ? v.Value : v.Value * 100f;
            // The sign is dropped, leaving the wording to say whether it is a gain or a loss: a
            // relative -0.25 gives "25%", 0.125 gives "12.5%" and an absolute 40 gives "40".
            // Halves round away from zero and trailing zeros are not shown.
            var text = Math.Round(Math.Abs((double)x), 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture);
            result.Add(v.IsAbsolute ? text : text + "%");
        }
        return result;
    }

    /// <summary>The text of a star level's bonus, with its sign.</summary>
    public static string ForStarLevel(IAbilityStarLevel star, bool templateIsAbsolute)
    {
        // The caller says whether the value is absolute, as the flag comes from the ability
        // template: 0.25 becomes "+25%" when relative, and 40 becomes "+40" when absolute.
        var x = templateIsAbsolute ? star.SumValue : star.SumValue * 100f;
        var text = "+" + Math.Round((double)x, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture);
        return templateIsAbsolute ? text : text + "%";
    }

    /// <summary>Replaces every "%name%" by the hero's name and each "%value%", in order, by the next coloured value.</summary>
    public static string FillDescription(string description, string heroName, IReadOnlyList<string> values)
    {
        var text = (description ?? string.Empty).Replace("%name%", heroName ?? string.Empty, StringComparison.Ordinal);
        foreach (var value in values)
        {
            // Each pass fills the first placeholder still left. With two placeholders and one
            // value the second stays in the text as "%value%"; surplus values are ignored.
            var at = text.IndexOf("%value%", StringComparison.Ordinal);
            if (at < 0)
                break;
            text = text[..at] + ValueColorOpen + value + ValueColorClose + text[(at + "%value%".Length)..];
        }
        return text;
    }

    /// <summary>
    /// Team buffs and abilities without levels use key 1, others their highest key, so levels 1, 5
    /// and 10 give 10. Key 1 may be absent from Levels, so look it up with TryGetValue.
    /// </summary>
    public static int LevelKey(IAbilityTemplate ability) =>
        ability.Type == AbilityType.TeamBuff || ability.Levels.Count == 0 ? 1 : ability.Levels.Keys.Max();
}

/// <summary>One skill slot of the hero card.</summary>
public sealed class HeroTooltipSkillItem : Component
{
    private bool _wired;

    public RectTransform? TooltipRoot { get; set; }
    public Image? SkillIcon { get; set; }
    public Label? LevelText { get; set; }
    public Button? Button { get; set; }
    public long SkillId { get; private set; }

    public event Action<RectTransform, long>? OnClicked;

    protected override void Awake()
    {
        if (_wired || Button == null)
            return;
        _wired = true;
        // TooltipRoot and SkillId are read at the click, not at wiring, so data set after Awake is
        // the data reported.
        Button.OnClick.AddListener(() => OnClicked?.Invoke(TooltipRoot ?? SceneObject.GetComponent<RectTransform>()!, SkillId));
    }

    public void SetData(long skillId, Sprite? icon, int level)
    {
        SkillId = skillId;
        if (SkillIcon != null)
            SkillIcon.Sprite = icon;
        if (LevelText != null)
            LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Base of the panels that open a child panel and stay open while it is shown.</summary>
public abstract class ParentTooltip : TooltipBase
{
    protected IHintsLayer? HintsLayerRef;
    /// <summary>
    /// Has a value only while a child hint opened from this panel counts as open; deactivation uses
    /// it to decide whether a child must be closed too.
    /// </summary>
    protected TooltipType? ChildTooltip;

    /// <summary>
    /// The child lies outside this panel's body, so a touch on it would close the parent if
    /// outside-touch closing stayed on.
    /// </summary>
    protected void OpenChild(TooltipType type)
    {
        ChildTooltip = type;
        SetAutoCloseOnClickOutside(false);
    }

    /// <summary>
    /// Given to the child as its closed callback. The immediate check lets the touch that closed
    /// the child also close this panel when it fell outside, instead of asking for a second touch.
    /// </summary>
    protected void ActivateAutoClose()
    {
        ChildTooltip = null;
        SetAutoCloseOnClickOutside(true);
        CheckOutsideTouch();
    }

    protected override void OnDeactivated()
    {
        if (ChildTooltip is { } child)
        {
            // Cleared before the child is closed, because closing it can call back into this
            // panel, which must then no longer see an open child.
            ChildTooltip = null;
            HintsLayerRef?.CloseHint(child);
        }
        base.OnDeactivated();
    }
}

/// <summary>A hero card: name, class, stats at the highest level and the skills.</summary>
public sealed class HeroTooltip : ParentTooltip
{
    /// <summary>
    /// Paired with SkillItems by index: the first slot shows the Ultra ability, the last the
    /// TeamBuff. Reordering either array changes which skill a slot shows.
    /// </summary>
    private static readonly AbilityType[] SlotTypes = [AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil, AbilityType.TeamBuff];
    private bool _wired;

    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    public Image? ClassImage { get; set; }
    public Label? AttackValue { get; set; }
    public Label? DefenceValue { get; set; }
    public Label? HpValue { get; set; }
    public HeroTooltipSkillItem[] SkillItems { get; set; } = [];

    protected override void Awake()
    {
        if (_wired)
            return;
        _wired = true;
        foreach (var slot in SkillItems)
            slot.OnClicked += ShowSkillTooltip;
    }

    private void ShowSkillTooltip(RectTransform root, long skillId)
    {
        if (HintsLayerRef == null)
            return;
        HintsLayerRef.ShowSkillTooltip(root, skillId, "hero_tooltip", ActivateAutoClose);
        // Called after the show, so that if showing closes an earlier child whose callback
        // re-enables auto-close, this call still has the last word.
        OpenChild(TooltipType.HERO_SKILL);
    }

    public void SetHero(long heroId, IHintsLayer hintsLayer)
    {
        HintsLayerRef = hintsLayer;
        var characters = UiServices.Find<ICharacterService>(World);
        var assets = UiServices.Find<IAssetsManager>(World);
        var localization = UiServices.Find<ILocalizationService>(World);
        var template = characters?.GetCharacterTemplate(heroId);
        // An unknown hero leaves the card's previous contents untouched.
        if (template == null)
            return;
        if (TitleText != null)
            TitleText.Text = localization?.Translate(template.Name) ?? template.Name;
        if (TextView != null)
            TextView.Text = localization?.Translate(template.Class.ToString()) ?? template.Class.ToString();
        if (IconView != null)
            IconView.Sprite = assets?.GetSprite(template.AssetId, SpriteType.Small, "", AssetType.Image);
        if (ClassImage != null)
            ClassImage.Sprite = assets?.GetClassIcon((int)template.Class);
        var stats = characters!.CalculateMaxStats(template);
        SetStat(AttackValue, stats, StatType.ATK);
        SetStat(DefenceValue, stats, StatType.DEF);
        SetStat(HpValue, stats, StatType.HP);
        // Stops at the shorter array, so slots beyond the listed types keep their state. A slot
        // whose ability type the hero lacks is hidden, and comes back when a later hero has it.
        for (var i = 0; i < SlotTypes.Length && i < SkillItems.Length; i++)
        {
            var slot = SkillItems[i];
            if (template.AbilitiesByType.TryGetValue(SlotTypes[i], out var ability))
            {
                slot.SceneObject.SetActive(true);
                slot.SetData(ability.Id, assets?.GetSprite(ability.Label, SpriteType.Small, "", AssetType.None), SkillValueText.LevelKey(ability));
            }
            else
            {
                slot.SceneObject.SetActive(false);
            }
        }
    }

    private static void SetStat(Label? label, IReadOnlyDictionary<StatType, float> stats, StatType type)
    {
        // The cast cuts off the fraction, so 1234.9 shows as "1234"; a stat missing from the
        // dictionary shows as "0".
        if (label != null)
            label.Text = ((long)stats.GetValueOrDefault(type)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A hero skill with its values and star bonuses.</summary>
public sealed class HeroSkillTooltip : TooltipBase
{
    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    public Label? SubtitleView { get; set; }
    public Label? LevelText { get; set; }
    public SceneObject? StarImage { get; set; }

    public void SetSkill(long skillId)
    {
        var abilities = UiServices.Find<IAbilityService>(World);
        var characters = UiServices.Find<ICharacterService>(World);
        var assets = UiServices.Find<IAssetsManager>(World);
        var localization = UiServices.Find<ILocalizationService>(World);
        IAbilityTemplate? ability = null;
        if (abilities == null || !abilities.TryGetAbilityTemplate(skillId, out ability) || ability == null)
            return;
        var hero = characters?.GetCharacterTemplate(ability.HeroId);
        // Falls back to the key itself when there is no localization service or it returns null.
        string T(string key) => localization?.Translate(key) ?? key;

        if (IconView != null)
            IconView.Sprite = assets?.GetSprite(ability.Label, SpriteType.Small, "", AssetType.None);
        if (TitleText != null)
            TitleText.Text = T(ability.Locale);
        var levelKey = SkillValueText.LevelKey(ability);
        // The level may be missing under the key, as LevelKey answers 1 for an ability without
        // levels; "0%" then fills the description.
        var values = ability.Levels.TryGetValue(levelKey, out var level) ? SkillValueText.ForLevel(level) : (IReadOnlyList<string>)["0%"];
        var description = SkillValueText.FillDescription(T(ability.DescLocale), hero == null ? string.Empty : T(hero.Name), values);

        // A team buff shows its description in the main text and hides subtitle and star. Other
        // skills put the star bonuses in the main text and move the description to the subtitle,
        // so both branches must set the visibility for a reused panel.
        if (ability.Type == AbilityType.TeamBuff)
        {
            SetText(TextView, description);
            SubtitleView?.SceneObject.SetActive(false);
            StarImage?.SetActive(false);
        }
        else
        {
            var s = new StringBuilder(T(ability.StarsBonusLocale) + " <alpha=#66>");
            var top = ability.StarLevels.Count == 0 ? int.MinValue : ability.StarLevels.Keys.Max();
            // Ascending order puts the top star last, which its highlight relies on: the colour
            // tag is left open and runs to the end of the text. Bonuses of 10, 20 and 30 percent
            // read "+10%/+20%/+30%", the first two dimmed. The zero-width space after each slash
            // lets a long list wrap there.
            foreach (var star in ability.StarLevels.Values.OrderBy(v => v.Level))
            {
                var value = SkillValueText.ForStarLevel(star, ability.IsAbsolute);
                if (star.Level == top)
                    s.Append("<color=#6CD001><alpha=#FF>").Append(value);
                else
                    s.Append(value).Append('/').Append('\u200B');
            }
            SetText(TextView, s.ToString());
            SubtitleView?.SceneObject.SetActive(true);
            SetText(SubtitleView, description);
            StarImage?.SetActive(true);
        }
        SetText(LevelText, levelKey.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}

/// <summary>A reward item with the player's stock and, for hero shards, a link to the hero card.</summary>
public sealed class SimpleRewardItemTooltip : ParentTooltip
{
    private bool _wired;

    public Label? NameAndAmount { get; set; }
    public LocalizedText? HaveAmount { get; set; }
    public LocalizedText? Description { get; set; }
    public Button? InfoButton { get; set; }
    public long HeroId { get; private set; }

    protected override void Awake()
    {
        if (_wired || InfoButton == null)
            return;
        _wired = true;
        // HeroId and the hints layer are read at the click, so one listener serves each reward
        // shown later.
        InfoButton.OnClick.AddListener(() =>
        {
            if (HintsLayerRef == null || InfoButton.SceneObject.GetComponent<RectTransform>() is not { } anchor)
                return;
            HintsLayerRef.ShowHeroTooltip(anchor, HeroId, "simple_reward_tooltip", ActivateAutoClose);
            OpenChild(TooltipType.HERO);
        });
    }

    public void SetData(IReward reward, IHintsLayer hintsLayer)
    {
        var rewards = UiServices.Find<IRewardDataManager>(World);
        var localization = UiServices.Find<ILocalizationService>(World);
        var inventory = UiServices.Find<IInventory>(World);
        var nameLocale = rewards?.GetNameLocale(reward.Id, reward.Type) ?? string.Empty;
        var descriptionLocale = rewards?.GetDescriptionLocale(reward.Id, reward.Type) ?? string.Empty;
        var item = inventory?.GetItemByTypeAndId(reward.Type, reward.Id);
        if (HaveAmount != null)
        {
            // With no matching item in the inventory the stock line is hidden rather than showing
            // zero.
            HaveAmount.SceneObject.SetActive(item != null);
            if (item != null)
                HaveAmount.SetFormatValues(item.Quantity);
        }
        Description?.SetKeyNoFormat(descriptionLocale);
        if (NameAndAmount != null)
            NameAndAmount.Text = localization?.Translate(nameLocale) ?? nameLocale;

        var showInfo = false;
        if (reward.Type == "heroShard")
        {
            HintsLayerRef = hintsLayer;
            // A shard is tied to its hero through the unlock cost: the first playable hero whose
            // cost includes this reward's id is taken, and without a match the info button stays
            // hidden.
            var hero = UiServices.Find<ICharacterService>(World)?.GetPlayableTemplates()
                .FirstOrDefault(t => t.UnlockCost?.Items.Any(c => c.Id == reward.Id) == true);
            if (hero != null)
            {
                showInfo = true;
                HeroId = hero.Id;
            }
        }
        // Set for each reward, so a button shown for an earlier shard disappears. HeroId may still
        // hold the earlier hero then, but the hidden button keeps it from being opened.
        InfoButton?.SceneObject.SetActive(showInfo);
    }
}

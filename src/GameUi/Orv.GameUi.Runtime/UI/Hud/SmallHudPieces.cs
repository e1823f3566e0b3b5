using System.Globalization;
using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Extensions.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>The "you beat N % of players" line; the stored figure grows by 1.4 at every showing.</summary>
public sealed class ShowRating : Component
{
    public const string RatingPercentKey = "RatingPercent";
    public const float Growth = 1.4f;

    /// <summary>The line's key; its English row reads as <see cref="TextTemplate"/>.</summary>
    public const string TextKey = "UI_Rating_Beat";

    private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

    public Label? Text { get; set; }
    public string TextTemplate { get; set; } = "You beat {0}% of players!";
    public float StartValue { get; set; } = 53f;

    public void Inject(Orv.AddressablesSystem.Abstractions.ILocalizationService localization) => _localization = localization;

    protected override void OnEnable()
    {
        var store = World.KeyValueStore;
        if (!store.HasKey(RatingPercentKey)) store.SetFloat(RatingPercentKey, StartValue);
        var value = store.GetFloat(RatingPercentKey, StartValue);
        var shown = (int)MathF.Round(value, MidpointRounding.ToEven);
        // In the player's language, following a change of it, when the tables hold the line; else the English line.
        if (Text != null && _localization.HasIdent(TextKey))
            Orv.Localization.Runtime.LocalizationLabel.Of(Text).SetKeyAndFormatValue(TextKey, shown);
        else if (Text != null) Text.Text = string.Format(CultureInfo.InvariantCulture, TextTemplate, shown);
        store.SetFloat(RatingPercentKey, value + Growth);
    }
}

/// <summary>A volume slider with off and on icons (both show at exactly 0).</summary>
public sealed class SettingsBar : Component
{
    public SceneObject? OffIcon { get; set; }
    public SceneObject? OnIcon { get; set; }
    public Slider? Bar { get; set; }

    public void Init(Action<float> action, float value)
    {
        if (Bar != null)
        {
            Bar.OnValueChanged.AddListener(UpdateValue);
            Bar.OnValueChanged.AddListener(action);
            Bar.Value = value;
        }
        UpdateValue(value);
    }

    public void UpdateValue(float value)
    {
        OffIcon?.SetActive(value == 0f);
        OnIcon?.SetActive(value >= 0f);
    }
}

/// <summary>A sliding on/off switch; a press raises <see cref="OnToggle"/> and the owner sets the new state.</summary>
public sealed class PanelToggle : Component
{
    private RectTransform? _pinRect;
    private Tween? _pinTween;
    private Tween? _bgTween;
    private bool _isInited;

    public Image? BgOn { get; set; }
    public Image? BgOff { get; set; }
    public SceneObject? PinMovable { get; set; }
    public SceneObject? PinOn { get; set; }
    public SceneObject? PinOff { get; set; }
    public bool DebugShowCalculatedPositions { get; set; }
    public Button? Btn { get; set; }
    public float AnimationDuration { get; set; } = 0.3f;

    public bool IsOn { get; private set; }
    public Vector2 OnPosition { get; private set; }
    public Vector2 OffPosition { get; private set; }

    public event Action? OnToggle;

    public void InitializePositions()
    {
        if (_isInited) return;
        _isInited = true;
        Btn?.OnClick.AddListener(() => OnToggle?.Invoke());
        var width = SceneObject.GetComponent<RectTransform>()?.Rect.Width ?? 0f;
        _pinRect = PinMovable?.GetComponent<RectTransform>();
        var pin = _pinRect?.Rect.Width ?? 0f;
        OffPosition = new Vector2(pin / 2f - width / 2f, 0f);
        OnPosition = new Vector2(width / 2f - pin / 2f, 0f);
        if (DebugShowCalculatedPositions)
        {
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Toggle width: {0}, Pin width: {1}", width, pin));
            Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Calculated positions - OFF: {0}, ON: {1}", OffPosition, OnPosition));
        }
        Apply(IsOn);
        BgOn?.SceneObject.SetActive(true);
        BgOff?.SceneObject.SetActive(true);
    }

    private void Apply(bool isOn)
    {
        PinOn?.SetActive(isOn);
        PinOff?.SetActive(!isOn);
        if (_pinRect != null) _pinRect.AnchoredPosition = isOn ? OnPosition : OffPosition;
        if (BgOn != null) BgOn.Color = BgOn.Color.WithAlpha(isOn ? 1f : 0f);
    }

    public void UpdatePanel(bool isOn, bool withTween)
    {
        InitializePositions();
        _pinTween?.Kill();
        _bgTween?.Kill();
        IsOn = isOn;
        if (!withTween || AnimationDuration <= 0f)
        {
            Apply(isOn);
            return;
        }
        PinOn?.SetActive(isOn);
        PinOff?.SetActive(!isOn);
        if (BgOn != null) _bgTween = BgOn.FadeTo(isOn ? 1f : 0f, AnimationDuration).SetEase(Ease.OutQuart).SetUpdate(true).SetLink(SceneObject);
        if (_pinRect != null)
            _pinTween = _pinRect.AnchorPosTo(isOn ? OnPosition : OffPosition, AnimationDuration).SetEase(Ease.OutQuart).SetUpdate(true).SetLink(SceneObject);
    }

    protected override void OnDestroy()
    {
        _pinTween?.Kill();
        _bgTween?.Kill();
    }
}

/// <summary>A collapsible section with an arrow: a press opens or closes the content.</summary>
public class ItemShowMoreWindow : Component
{
    public static readonly Vector3 OpenedAngles = new(0f, 0f, 90f);
    public static readonly Vector3 ClosedAngles = new(0f, 0f, -90f);
    private bool _bound;

    public Button? Btn { get; set; }
    public Transform? Image { get; set; }
    public Label? TitleLabel { get; set; }
    public SceneObject? HideObject { get; set; }

    public bool IsOpened { get; private set; }
    public Transform? List => HideObject?.Transform;

    protected override void OnEnable() => Bind();

    protected void Bind()
    {
        if (_bound || Btn == null) return;
        _bound = true;
        Btn.OnClick.AddListener(OnClick);
        Show();
    }

    public void SetTitle(string title)
    {
        if (TitleLabel != null) TitleLabel.Text = title;
    }

    public void OnClick()
    {
        IsOpened = !IsOpened;
        Show();
    }

    private void Show()
    {
        if (Image != null) Image.LocalRotation = Angles(IsOpened ? OpenedAngles : ClosedAngles);
        HideObject?.SetActive(IsOpened);
    }

    private static Quaternion Angles(Vector3 euler) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * MathF.PI / 180f);
}

/// <summary>A collapsible terms point: title and text, the text showing while opened.</summary>
public sealed class ItemReadMoreWindow : ItemShowMoreWindow
{
    public Label? TextLabel { get; set; }

    /// <summary>
    /// Shows a key's text on a label in the player's language and keeps it so (the start-up screens' builder gives its
    /// own, which reads the packaged tables until the game's arrive); without one the label shows the key.
    /// </summary>
    public Action<Label, string>? Caption { get; set; }

    public void Init(string titleKey, string textKey)
    {
        if (TitleLabel != null) Show(TitleLabel, titleKey);
        if (TextLabel != null)
        {
            Show(TextLabel, textKey);
            HideObject ??= TextLabel.SceneObject;
        }
        Bind();
    }

    private void Show(Label label, string key)
    {
        if (Caption != null) Caption(label, key);
        else label.Text = key;
    }
}

/// <summary>Turns its object about the local z axis at a steady speed of unscaled time.</summary>
public sealed class SimpleRotation : Component
{
    public float RotationSpeed { get; set; } = 0.2f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationSpeed * World.Time.UnscaledDeltaTime * MathF.PI / 180f);
}

/// <summary>Pulses its object's scale to <see cref="Scale"/> and back forever, in unscaled time.</summary>
public sealed class SimpleScaleLoop : Component
{
    private Vector3 _startScale;
    private Tween? _tween;

    public float Scale { get; set; } = 0.8f;

    protected override void OnEnable()
    {
        if (_startScale == Vector3.Zero) _startScale = Transform.LocalScale;
        Transform.LocalScale = _startScale;
        _tween = Transform.ScaleTo(_startScale * Scale, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable() => _tween?.Kill();
}

/// <summary>Turns its object to the main camera's rotation after every frame's updates (a sign that faces the viewer).</summary>
public sealed class Billboard : Component
{
    private Transform? _camera;

    protected override void Start() => _camera = RenderRegistry.Of(World).MainCamera?.Transform;

    protected override void LateUpdate()
    {
        // A scene whose camera comes (or is replaced) after the sign started takes the new one.
        if (_camera is null || _camera.SceneObject.IsDestroyed || !_camera.SceneObject.ActiveInHierarchy)
            _camera = RenderRegistry.Of(World).MainCamera?.Transform;
        if (_camera != null) Transform.Rotation = _camera.Rotation;
    }
}

/// <summary>
/// A speech bubble in the world: its canvas pops up to full size and shrinks away again (0.35 s each, game time), and
/// faces the main camera while it shows.
/// </summary>
public sealed class BubbleTxt : Component
{
    public const float PopDuration = 0.35f;

    private Tween? _showTween;
    private Tween? _hideTween;

    public Canvas? Canvas { get; set; }
    public Label? Txt { get; set; }

    public bool IsShowed { get; private set; }

    public void SetTxt(string text)
    {
        if (Txt != null) Txt.Text = text;
    }

    public void ShowPanel()
    {
        if (IsShowed || Canvas == null) return;
        Canvas.Enabled = true;
        IsShowed = true;
        // The hide that was under way never resumes: it is dropped rather than left paused.
        _hideTween?.Kill();
        _hideTween = null;
        _showTween = Canvas.Transform.ScaleTo(1f, PopDuration).SetEase(Ease.OutBack).SetLink(SceneObject);
    }

    public void HidePanel()
    {
        if (!IsShowed || Canvas == null) return;
        IsShowed = false;
        _showTween?.Kill();
        _showTween = null;
        var canvas = Canvas;
        _hideTween = canvas.Transform.ScaleTo(0f, PopDuration).SetEase(Ease.InBack).SetLink(SceneObject)
            .OnComplete(() => canvas.Enabled = false);
    }

    protected override void LateUpdate()
    {
        if (!IsShowed || Canvas == null) return;
        if (RenderRegistry.Of(World).MainCamera is { } camera) Canvas.Transform.Rotation = camera.Transform.Rotation;
    }
}

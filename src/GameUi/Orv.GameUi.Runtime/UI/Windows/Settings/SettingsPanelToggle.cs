using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Tools;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The sliding on/off switch of the settings windows: a knob that slides between the two ends of its track and a
/// track that takes the on or off colour. A press raises <see cref="OnToggle"/>; the owner decides the new state
/// and shows it with <see cref="UpdatePanel"/>.
/// </summary>
public sealed class SettingsPanelToggle : Component
{
    public const float AnimationDuration = 0.3f;
    public const string OnKey = "UI_On";
    public const string OffKey = "UI_Off";

    private UiTween? _knobTween;
    private bool _bound;

    public Button? Btn { get; set; }
    public Image? Track { get; set; }
    public RectTransform? Knob { get; set; }
    public Label? StateText { get; set; }
    public Color OnColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color OffColor { get; set; } = Color.FromBytes(0x4A, 0x50, 0x60);

    public bool IsOn { get; private set; }

    public event Action? OnToggle;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound || Btn == null) return;
        _bound = true;
        Btn.OnClick.AddListener(() => OnToggle?.Invoke());
    }

    /// <summary>The knob ends: half the free width of the track either side of its centre.</summary>
    public static (float Off, float On) KnobPositions(float trackWidth, float knobWidth)
    {
        var half = Math.Max(0f, (trackWidth - knobWidth) / 2f);
        return (-half, half);
    }

    public void UpdatePanel(bool isOn, bool withTween)
    {
        Bind();
        IsOn = isOn;
        if (Track != null) Track.Color = isOn ? OnColor : OffColor;
        // The state word is a localized caption when the template gave it one, so it follows the player's language.
        if (StateText?.SceneObject.GetComponent<Orv.Localization.Runtime.LocalizationLabel>() is { } localized) localized.SetKeyNoFormat(isOn ? OnKey : OffKey);
        else if (StateText != null) StateText.Text = isOn ? "ON" : "OFF";
        if (Knob == null) return;
        var trackWidth = Track?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        var (off, on) = KnobPositions(trackWidth, Knob.SizeDelta.X);
        var target = new Vector2(isOn ? on : off, Knob.AnchoredPosition.Y);
        // The state word sits in the free half of the track, opposite the knob.
        if (StateText?.SceneObject.GetComponent<RectTransform>() is { } textRect)
            textRect.AnchoredPosition = new Vector2(isOn ? off : on, textRect.AnchoredPosition.Y);
        _knobTween?.Kill();
        if (!withTween)
        {
            Knob.AnchoredPosition = target;
            return;
        }
        var knob = Knob;
        var from = knob.AnchoredPosition;
        _knobTween = UiTween.Start(SceneObject, AnimationDuration, k => knob.AnchoredPosition = Vector2.Lerp(from, target, k), unscaled: true);
    }
}

using Orv.Analytics.Abstractions;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The consent form of the first play: two required consents and one optional one. Accept works only with both
/// required consents (otherwise it draws the eye to them); accept-all switches them on one by one and closes. Either
/// reports the agreement and the optional choice to analytics before it raises <see cref="PrivacyPolicyAccepted"/>;
/// the window stores nothing itself. Its links open the configured privacy policy and terms of use in the desktop's
/// browser, and the terms summary.
/// </summary>
[WindowName("PrivacyPolicyWindow")]
public class PrivacyPolicyWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 510;

    private bool _bound;
    private bool _completing;
    private IExternalBrowser? _browser;
    private IAnalytics? _analytics;

    public event Action? PrivacyPolicyAccepted;

    public Toggle? Toggle1 { get; set; }
    public Toggle? Toggle2 { get; set; }
    public Toggle? Toggle3 { get; set; }
    public Button? BtnAccept { get; set; }
    public Button? BtnAcceptAll { get; set; }
    public Button? BtnLinkPp { get; set; }
    public Button? BtnLinkTou { get; set; }
    public Button? BtnLinkRm { get; set; }
    /// <summary>The policy's addresses and summary, set by the template.</summary>
    public PolicyConfig? Config { get; set; }
    /// <summary>
    /// The accept button's face: green once both required boxes are ticked; before that blue, still pressable (a
    /// press points at the boxes still to tick), never the grey of a button that does nothing.
    /// </summary>
    public Image? AcceptImage { get; set; }
    public Color OnColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color OffColor { get; set; } = Color.FromBytes(0x2F, 0x6F, 0xB8);

    public override string GetWindowName() => "PrivacyPolicyWindow";

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    public void Inject(IExternalBrowser browser, IAnalytics analytics)
    {
        _browser = browser;
        _analytics = analytics;
    }

    protected override void OnInitialize()
    {
        if (_bound) return;
        _bound = true;
        BtnAccept?.OnClick.AddListener(Accept);
        BtnAcceptAll?.OnClick.AddListener(AcceptAll);
        Toggle1?.OnValueChanged.AddListener(TryUpdateButton);
        Toggle2?.OnValueChanged.AddListener(TryUpdateButton);
        BtnLinkPp?.OnClick.AddListener(() => OpenLink(Config?.PrivacyLink));
        BtnLinkTou?.OnClick.AddListener(() => OpenLink(Config?.TermsLink));
        BtnLinkRm?.OnClick.AddListener(() => _ = WindowManager?.ShowAsync(WindowKeys.ReadMoreWindow));
    }

    /// <summary>Opens one of the configuration's addresses in the desktop's browser.</summary>
    public void OpenLink(string? url)
    {
        if (!string.IsNullOrEmpty(url)) _browser?.OpenUrl(url);
    }

    /// <summary>The accept button: hides and reports the consent when both required toggles are on.</summary>
    public void Accept()
    {
        if (_completing) return;
        if (Toggle1?.IsOn != true || Toggle2?.IsOn != true)
        {
            Pulse(Toggle1);
            Pulse(Toggle2);
            return;
        }
        _completing = true;
        Hide();
        _analytics?.SendAgreePolicyEvent(true);
        _analytics?.SendTransferDataEvent(Toggle3?.IsOn == true);
        PrivacyPolicyAccepted?.Invoke();
    }

    /// <summary>The accept-all button: every consent on, one after another, then the window closes.</summary>
    public void AcceptAll()
    {
        if (_completing) return;
        _completing = true;
        _analytics?.SendAgreePolicyEvent(true);
        _analytics?.SendTransferDataEvent(true);
        foreach (var button in new[] { BtnAccept, BtnAcceptAll, BtnLinkPp, BtnLinkTou, BtnLinkRm })
        {
            if (button != null) button.Interactable = false;
        }
        if (Toggle1 != null) Toggle1.IsOn = true;
        _ = Complete();
    }

    private async Task Complete()
    {
        await World.Delay(TimeSpan.FromSeconds(0.3));
        if (Toggle2 != null) Toggle2.IsOn = true;
        await World.Delay(TimeSpan.FromSeconds(0.3));
        if (Toggle3 != null) Toggle3.IsOn = true;
        await World.Delay(TimeSpan.FromSeconds(0.4));
        if (IsDestroying) return;
        Hide();
        PrivacyPolicyAccepted?.Invoke();
    }

    private void TryUpdateButton(bool _)
    {
        if (AcceptImage != null) AcceptImage.Color = Toggle1?.IsOn == true && Toggle2?.IsOn == true ? OnColor : OffColor;
    }

    private readonly Tween?[] _pulses = new Tween?[2];

    private void Pulse(Toggle? toggle)
    {
        if (toggle == null) return;
        var slot = ReferenceEquals(toggle, Toggle1) ? 0 : 1;
        _pulses[slot]?.Kill();
        toggle.Transform.LocalScale = System.Numerics.Vector3.One;
        _pulses[slot] = toggle.Transform.ScaleTo(1.1f, 0.25f).SetLoops(2, LoopType.Yoyo);
    }
}

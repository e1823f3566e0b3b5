using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The summary of the terms as expandable points, with buttons that open the privacy policy and the terms of use in
/// the desktop's browser. Opened from the consent form and from the in-mission settings window; it draws above the
/// load screen.
/// </summary>
[WindowName(WindowKeys.ReadMoreWindow)]
public class ReadMoreWindow : WindowBase
{
    public const int CUSTOM_SORTING_ORDER = 510;

    private IExternalBrowser? _browser;
    private bool _bound;
    private readonly List<ItemReadMoreWindow> _points = new();

    public PolicyConfig? Config { get; set; }
    public Template? TermsPointPrototype { get; set; }
    public Transform? TermsPointParent { get; set; }
    public Button? BtnPp { get; set; }
    public Button? BtnTou { get; set; }

    /// <summary>The terms points made from the configuration, in order.</summary>
    public IReadOnlyList<ItemReadMoreWindow> Points => _points;

    public void Inject(IExternalBrowser browser) => _browser = browser;

    public override string GetWindowName() => WindowKeys.ReadMoreWindow;

    public override void SetSortingOrder(int order) => base.SetSortingOrder(order + CUSTOM_SORTING_ORDER);

    protected override void OnInitialize()
    {
        if (_bound) return;
        _bound = true;
        BtnPp?.OnClick.AddListener(() => OpenLink(Config?.PrivacyLink));
        BtnTou?.OnClick.AddListener(() => OpenLink(Config?.TermsLink));
        if (Config == null || TermsPointPrototype == null || TermsPointParent == null) return;
        foreach (var point in Config.TermsSummaryPoints)
        {
            var copy = World.Instantiate(TermsPointPrototype, TermsPointParent);
            if (copy.GetComponent<ItemReadMoreWindow>() is not { } item)
            {
                copy.Destroy();
                continue;
            }
            item.Init(point.TitleKey, point.TextKey);
            _points.Add(item);
        }
    }

    /// <summary>Opens one of the configuration's addresses in the desktop's browser.</summary>
    public void OpenLink(string? url)
    {
        if (!string.IsNullOrEmpty(url)) _browser?.OpenUrl(url);
    }
}

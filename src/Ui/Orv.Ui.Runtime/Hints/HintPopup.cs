/*
 * Fills a general-purpose hint panel and hides the parts for which no content is given. SetView
 * hands its arguments to the separate setters, and the presence of an icon decides whether the
 * title and subtitle are aligned left or centred. Placement and closing come from TooltipBase.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;

namespace Orv.Hints.Runtime;

/// <summary>A plain hint with optional title, subtitle and icon.</summary>
public sealed class HintPopup : TooltipBase
{
    private bool _wired;

    public Button? CloseButton { get; set; }
    public SceneObject? SeparatorImage { get; set; }
    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    public Label? SubtitleView { get; set; }

    /// <summary>
    /// The flag keeps a repeated Awake from adding a second listener, and it stays false while
    /// there is no button to wire.
    /// </summary>
    protected override void Awake()
    {
        if (!_wired && CloseButton != null)
        {
            _wired = true;
            CloseButton.OnClick.AddListener(Hide);
        }
    }

    public void SetView(string text, string title, string subtitle, Sprite? icon)
    {
        SetIcon(icon);
        SetTitle(title, icon != null);
        SetSubtitle(subtitle, icon != null);
        SetText(text);
    }

    public void SetIcon(Sprite? icon)
    {
        if (IconView == null)
            return;
        // The icon's parent is switched when it has one, so whatever surrounds the icon disappears
        // with it.
        IconView.Sprite = icon;
        (IconView.SceneObject.Parent ?? IconView.SceneObject).SetActive(icon != null);
    }

    public void SetTitle(string title, bool leftAlign)
    {
        var show = !string.IsNullOrEmpty(title);
        // The separator follows the title text and is updated before the null check, so it is
        // right even on a panel without a title label.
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

/*
 * Writes a set of requirements as one comma-separated line and shows whether they are all met.
 * UpdateItems checks and translates each requirement, remembers an unmet one, and from it decides
 * the check icon and whether the go button appears. Pressing that button navigates to the
 * remembered requirement and then raises OnNavigate. The view does not follow later changes, so
 * the owner has to call an update method again.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime.Navigation;

namespace Orv.Ui.Runtime;

public enum TitleType
{
    None = 0,
    Unlock = 1,
    Upgrade = 2,
}

/// <summary>A line listing requirements, with a go button that leads to the last unmet one.</summary>
public sealed class RequirementUIItem : Component
{
    public const string UNLOCK_REQ_LOCALE = "UI_Unlock_Requirements";
    public const string UPGRADE_REQ_LOCALE = "UI_Upgrade_Requirements";

    /// <summary>The services this component uses.</summary>
    public void Inject(IAssetsManager assetsManager, ILocalizationService localizationService, INavigationSystem navigationSystem)
    {
        _assetsManager = assetsManager;
        _localizationService = localizationService;
        _navigationSystem = navigationSystem;
    }

    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localizationService = null!;
    private INavigationSystem _navigationSystem = null!;
    /// <summary>
    /// The listener now on BtnGo, kept so that the next update can remove exactly that one.
    /// </summary>
    private Action? _goAction;

    public Image? Bg { get; set; }
    public TextStyler? TextStyler { get; set; }
    public Image? CheckIcon { get; set; }
    public Button? BtnGo { get; set; }
    public string DoneIconPath { get; set; } = "icon_done";
    public string CrossIconPath { get; set; } = "icon_cross";

    public event Action? OnNavigate;

    /// <summary>
    /// Reads the button's parent, since that is the object UpdateItems switches, and only its own
    /// flag, not whether its ancestors are active.
    /// </summary>
    public bool GoVisible => BtnGo?.SceneObject.Parent?.ActiveSelf ?? false;

    public void EnableBG(bool enable) => Bg?.SceneObject.SetActive(enable);

    public void UpdateItem(IRequirement requirement, bool useTextStyler, TitleType title) =>
        UpdateItems([requirement], useTextStyler, title);

    /// <summary>
    /// An empty sequence counts as met: the text is just the prefix, the go button is hidden and
    /// the done icon is shown.
    /// </summary>
    public void UpdateItems(IEnumerable<IRequirement> requirements, bool useTextStyler, TitleType title)
    {
        EnableBG(false);
        // Without this removal a reused line would stack listeners, and one press would also
        // navigate to earlier requirements.
        if (BtnGo != null && _goAction != null)
        {
            BtnGo.OnClick.RemoveListener(_goAction);
            _goAction = null;
        }
        IRequirement? unmet = null;
        var texts = new List<string>();
        foreach (var requirement in requirements)
        {
            var met = requirement.Check();
            // Later unmet entries overwrite earlier ones: with A met and B and C unmet, the button
            // leads to C.
            if (!met)
                unmet = requirement;
            var (shortKey, shortParams) = requirement.GetShortLocaleWithParams();
            // The short wording is used only if its key is known to the localization; otherwise
            // the full wording with its own arguments.
            var (key, args) = _localizationService.HasIdent(shortKey) ? (shortKey, shortParams) : requirement.GetLocaleWithParams();
            var text = _localizationService.TranslateFormat(key, args);
            if (useTextStyler)
                text = StyledText.Restyle(met ? TextStyleConstants.STYLE_1_NOTOSANS : TextStyleConstants.STYLE_4_NOTOSANS, text);
            texts.Add(text);
        }
        var line = string.Join(", ", texts);
        var prefix = title switch
        {
            TitleType.Unlock => Translate(UNLOCK_REQ_LOCALE) + " ",
            TitleType.Upgrade => Translate(UPGRADE_REQ_LOCALE) + " ",
            _ => string.Empty,
        };
        var element = TextStyler?.TextElement;
        if (element != null)
            element.Text = prefix + line;

        var goParent = BtnGo?.SceneObject.Parent;
        // An unmet requirement with nowhere to navigate to hides the button but still gets the
        // cross icon below.
        if (unmet != null && _navigationSystem.CanNavigate(unmet))
        {
            goParent?.SetActive(true);
            var target = unmet;
            _goAction = () =>
            {
                _navigationSystem.Navigate(target);
                OnNavigate?.Invoke();
            };
            if (BtnGo != null)
                BtnGo.OnClick.AddListener(_goAction);
        }
        else
        {
            goParent?.SetActive(false);
        }

        if (CheckIcon != null)
            CheckIcon.Sprite = _assetsManager.GetAsset<Sprite>(unmet != null ? CrossIconPath : DoneIconPath, string.Empty, AssetType.None);
    }

    private string Translate(string key) => _localizationService.Translate(key);
}

/*
 * Describes a reward item, shows how many the player owns and offers a button to the hero a shard
 * belongs to. SetData fills the labels and finds that hero, and the click handler wired in Awake
 * later reads the stored HeroId and layer. Inject must come before SetData.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;
using Orv.Localization.Runtime;

namespace Orv.Hints.Runtime;

/// <summary>A reward item with the player's stock and, for hero shards, a link to the hero card.</summary>
public sealed class SimpleRewardItemTooltip : ParentTooltip
{
    private bool _wired;
    private IRewardDataManager _rewardDataManager = null!;
    private ILocalizationService _localizationService = null!;
    private IInventory _inventory = null!;
    private ICharacterService _characterService = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IRewardDataManager rewardDataManager, ILocalizationService localizationService, IInventory inventory, ICharacterService characterService)
    {
        _rewardDataManager = rewardDataManager;
        _localizationService = localizationService;
        _inventory = inventory;
        _characterService = characterService;
    }

    public Label? NameAndAmount { get; set; }
    public LocalizationLabel? HaveAmount { get; set; }
    public LocalizationLabel? Description { get; set; }
    public Button? InfoButton { get; set; }
    public long HeroId { get; private set; }

    protected override void Awake()
    {
        if (_wired || InfoButton == null)
            return;
        _wired = true;
        InfoButton.OnClick.AddListener(() =>
        {
            if (HintsLayerRef == null || InfoButton.SceneObject.GetComponent<RectTransform>() is not { } anchor)
                return;
            // Opening comes before OpenChild for a reason: if this source already has a hero card
            // open, replacing it runs ActivateAutoClose, which clears the child and turns closing
            // on outside touches back on. OpenChild then has the last word and keeps this panel
            // open under its child.
            HintsLayerRef.ShowHeroTooltip(anchor, HeroId, "simple_reward_tooltip", ActivateAutoClose);
            OpenChild(TooltipType.HERO);
        });
    }

    public void SetData(IReward reward, IHintsLayer hintsLayer)
    {
        var nameLocale = _rewardDataManager.GetNameLocale(reward.Id, reward.Type);
        var descriptionLocale = _rewardDataManager.GetDescriptionLocale(reward.Id, reward.Type);
        var item = _inventory.GetItemByTypeAndId(reward.Type, reward.Id);
        if (HaveAmount != null)
        {
            // No inventory entry hides the amount altogether instead of showing a zero.
            HaveAmount.SceneObject.SetActive(item != null);
            if (item != null)
                HaveAmount.SetFormatValues(item.Quantity);
        }
        Description?.SetKeyNoFormat(descriptionLocale);
        if (NameAndAmount != null)
            NameAndAmount.Text = _localizationService.Translate(nameLocale);

        var showInfo = false;
        if (reward.Type == "heroShard")
        {
            HintsLayerRef = hintsLayer;
            // The hero is the first playable one whose unlock cost contains an item with the
            // reward's id; only ids are compared. Comparing with true turns the null of a hero
            // without an unlock cost into no match.
            var hero = _characterService.GetPlayableTemplates()
                .FirstOrDefault(t => t.UnlockCost?.Items.Any(c => c.Id == reward.Id) == true);
            if (hero != null)
            {
                showInfo = true;
                HeroId = hero.Id;
            }
        }
        // Without a match HeroId keeps its earlier value, so hiding the button is what keeps that
        // value from being used.
        InfoButton?.SceneObject.SetActive(showInfo);
    }
}

using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Heroes.Abstractions;
using Orv.Items.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Localization;

namespace Orv.Hints.Runtime;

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
            var hero = UiServices.Find<ICharacterService>(World)?.GetPlayableTemplates()
                .FirstOrDefault(t => t.UnlockCost?.Items.Any(c => c.Id == reward.Id) == true);
            if (hero != null)
            {
                showInfo = true;
                HeroId = hero.Id;
            }
        }
        InfoButton?.SceneObject.SetActive(showInfo);
    }
}

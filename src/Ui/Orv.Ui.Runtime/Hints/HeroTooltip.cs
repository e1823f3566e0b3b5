using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Ui.Runtime;

namespace Orv.Hints.Runtime;

/// <summary>
/// The pictures the hint panels fall back on where the packaged assets have none: a skill's kind and a hero's class,
/// from the icons map.
/// </summary>
public static class HintIcons
{
    public static string Skill(AbilityType type) => IconIds.SkillKind(type);

    public static string Class(CharacterClassType type) => IconIds.HeroClass(type);

    /// <summary>
    /// Shows <paramref name="sprite"/> on <paramref name="image"/>; without one, the image goes and
    /// <paramref name="fallback"/> (when the template has one) shows icon <paramref name="fallbackId"/> in its place.
    /// </summary>
    public static void Show(Image? image, IconView? fallback, Sprite? sprite, string fallbackId)
    {
        if (image != null)
        {
            image.Sprite = sprite;
            image.SceneObject.SetActive(sprite != null || fallback == null);
        }
        if (fallback == null)
            return;
        fallback.SceneObject.SetActive(sprite == null);
        if (sprite == null)
            fallback.Show(fallbackId);
    }
}

/// <summary>One skill slot of the hero card.</summary>
public sealed class HeroTooltipSkillItem : Component
{
    private bool _wired;

    public RectTransform? TooltipRoot { get; set; }
    public Image? SkillIcon { get; set; }
    /// <summary>The skill's kind, shown where the skill has no picture of its own.</summary>
    public IconView? KindIcon { get; set; }
    public Label? LevelText { get; set; }
    public Button? Button { get; set; }
    public long SkillId { get; private set; }

    public event Action<RectTransform, long>? OnClicked;

    protected override void Awake()
    {
        if (_wired || Button == null)
            return;
        _wired = true;
        Button.OnClick.AddListener(() => OnClicked?.Invoke(TooltipRoot ?? SceneObject.GetComponent<RectTransform>()!, SkillId));
    }

    public void SetData(long skillId, Sprite? icon, int level, AbilityType kind = AbilityType.None)
    {
        SkillId = skillId;
        HintIcons.Show(SkillIcon, KindIcon, icon, HintIcons.Skill(kind));
        if (LevelText != null)
            LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A hero card: name, class, stats at the highest level and the skills.</summary>
public sealed class HeroTooltip : ParentTooltip
{
    private static readonly AbilityType[] SlotTypes = [AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil, AbilityType.TeamBuff];
    private bool _wired;
    private ICharacterService _characterService = null!;
    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localizationService = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(ICharacterService characterService, IAssetsManager assetsManager, ILocalizationService localizationService)
    {
        _characterService = characterService;
        _assetsManager = assetsManager;
        _localizationService = localizationService;
    }

    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    public Image? ClassImage { get; set; }
    /// <summary>The class's icon where the class has no picture of its own.</summary>
    public IconView? ClassIcon { get; set; }
    /// <summary>Where the hero has no portrait: the class's icon in the portrait's frame.</summary>
    public IconView? PortraitFallback { get; set; }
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
        OpenChild(TooltipType.HERO_SKILL);
    }

    public void SetHero(long heroId, IHintsLayer hintsLayer)
    {
        HintsLayerRef = hintsLayer;
        var template = _characterService.GetCharacterTemplate(heroId);
        if (template == null)
            return;
        if (TitleText != null)
            TitleText.Text = _localizationService.Translate(template.Name);
        if (TextView != null)
            TextView.Text = _localizationService.Translate(template.Class.ToString());
        HintIcons.Show(IconView, PortraitFallback, _assetsManager.GetSprite(template.AssetId, SpriteType.Small, "", AssetType.Image), HintIcons.Class(template.Class));
        HintIcons.Show(ClassImage, ClassIcon, _assetsManager.GetClassIcon((int)template.Class), HintIcons.Class(template.Class));
        var stats = CharacterStatCalculator.CalculateMaxStats(template);
        SetStat(AttackValue, stats, CharacterStatType.ATK);
        SetStat(DefenceValue, stats, CharacterStatType.DEF);
        SetStat(HpValue, stats, CharacterStatType.HP);
        for (var i = 0; i < SlotTypes.Length && i < SkillItems.Length; i++)
        {
            var slot = SkillItems[i];
            if (template.AbilitiesByType.TryGetValue(SlotTypes[i], out var ability))
            {
                slot.SceneObject.SetActive(true);
                slot.SetData(ability.Id, _assetsManager.GetSprite(ability.Label, SpriteType.Small, "", AssetType.None), SkillValueText.LevelKey(ability), ability.Type);
            }
            else
            {
                slot.SceneObject.SetActive(false);
            }
        }
    }

    private static void SetStat(Label? label, IReadOnlyDictionary<CharacterStatType, int> stats, CharacterStatType type)
    {
        if (label != null)
            label.Text = stats.GetValueOrDefault(type).ToString(CultureInfo.InvariantCulture);
    }
}

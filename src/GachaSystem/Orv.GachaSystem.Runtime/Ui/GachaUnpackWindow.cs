/*
 * Plays out a gacha result and presents the heroes it brings. Construct has to run before the
 * unpack window is shown, because the Opening routine started on show works from the active cards
 * and stored rewards. Opening turns the cards, then shows HeroUnlockedWindow for one new hero at a
 * time and resumes when that window hides. FinishOpening ends both the full sequence and a skipped
 * one by bringing up the finish buttons. Spinning again goes through OpenPremiumChests, ShowChests
 * and Again, which refills the cards and starts Opening without reopening the window.
 */
using System.Collections;
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.ExtensionComponents.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.GachaSystem.Runtime.Ui.Windows;

/// <summary>
/// "GachaUnpackWindow": the result of a spin. One face-down card per reward is laid out and the cards turn over one
/// after another; every hero the player did not own before is then revealed in its own window (once, however many
/// copies the spin drew), and the player finishes or spins again with the tickets left.
/// </summary>
[WindowName(WindowKeys.GachaUnpackWindow)]
public sealed class GachaUnpackWindow : WindowBase
{
    public const string BoomSound = Orv.AudioSystem.Abstractions.SoundIds.GachaBoom;
    public const string CardsOpenedSound = Orv.AudioSystem.Abstractions.SoundIds.GachaCardsOpened;
    public const string HeroUnlockedSound = Orv.AudioSystem.Abstractions.SoundIds.HeroUnlocked;
    public const string OpenClickSound = Orv.AudioSystem.Abstractions.SoundIds.GachaOpenClick;
    public const string CompleteClickSound = Orv.AudioSystem.Abstractions.SoundIds.GachaCompleteClick;
    public const int GachaId = 1;
    public const int MaxSpins = 10;

    private ILocalizationService _localization = null!;
    private ICharacterService _characters = null!;
    private IInventory _inventory = null!;
    private IGachaSystem _gacha = null!;
    private List<IReward> _lastRewards = new();
    /// <summary>
    /// The roster as it stood before the spin. Construct and Opening both compare the rewards with
    /// it, so the cards and the reveals agree on which heroes are new.
    /// </summary>
    private List<ICharacterInstance> _unlockedHeroesList = new();
    /// <summary>
    /// The running card and reveal sequence. Only one may run at a time, so each start stops the
    /// previous one first.
    /// </summary>
    private Routine? _opening;
    /// <summary>
    /// The short delay between a repeated spin's result and its Opening; it counts as opening too.
    /// </summary>
    private Routine? _again;
    /// <summary>
    /// True from the request for a hero window until that window hides. Opening polls it once per
    /// frame.
    /// </summary>
    private bool _isWaiting;
    private bool _wired;

    public GridLayoutMiddleCenter? CardsLayout { get; set; }
    public List<GachaRewardCard> GachaRewardCards { get; set; } = new();
    public Button? SkipAnimationsButton { get; set; }
    public Button? FinishButton { get; set; }
    public Button? OnceAgainButton { get; set; }
    public SceneObject? SkipAnimationsButtonGroup { get; set; }
    public SceneObject? FinishButtonGroup { get; set; }
    public string AvailableSpinsMessage { get; set; } = "UI_Gacha_Open";
    public SceneObject? AllCardsOpenedParticleSystem { get; set; }
    public ColoredButton? OnceAgainColored { get; set; }

    public IReadOnlyList<IReward> LastRewards => _lastRewards;
    public bool IsOpening => _opening is { IsRunning: true } || _again is { IsRunning: true };
    public bool IsWaitingForHero => _isWaiting;

    /// <summary>The heroes revealed so far by this window, in order.</summary>
    public List<long> RevealedHeroes { get; } = new();

    public void Inject(ILocalizationService localization, ICharacterService characters, IInventory inventory, IGachaSystem gacha)
    {
        _localization = localization;
        _characters = characters;
        _inventory = inventory;
        _gacha = gacha;
    }

    public override string GetWindowName() => WindowKeys.GachaUnpackWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        // Looked up only when not assigned already, and ahead of the guard, so a later
        // OnInitialize can still find it.
        OnceAgainColored ??= OnceAgainButton?.SceneObject.GetComponent<ColoredButton>();
        if (_wired) return;
        _wired = true;
        FinishButton?.OnClick.AddListener(OnFinishClicked);
        OnceAgainButton?.OnClick.AddListener(OnOnceAgainClicked);
        SkipAnimationsButton?.OnClick.AddListener(OnSkipAnimationsClicked);
    }

    /// <summary>Fills the cards with the rewards; <paramref name="unlockedHeroesList"/> is the roster from before the spin.</summary>
    public void Construct(List<IReward> rewards, List<ICharacterInstance> unlockedHeroesList)
    {
        _lastRewards = rewards;
        _unlockedHeroesList = unlockedHeroesList;
        for (var i = 0; i < GachaRewardCards.Count; i++)
        {
            var card = GachaRewardCards[i];
            // Moving each card to the end in list order restores that order, undoing the raised
            // heroes of the previous spin before the layout is computed.
            card.Transform.SiblingIndex = int.MaxValue;
            // One card per reward. Rewards beyond the number of cards get no card, but still count
            // for conversion and hero reveals.
            card.SceneObject.SetActive(i < rewards.Count);
        }
        CardsLayout?.UpdateLayout();
        // Computed over the whole list at once, because a copy's result depends on the rewards
        // before it. The indexes match those of the rewards.
        var converted = ConvertedRewards(rewards, unlockedHeroesList.Select(h => h.Template.Id));
        for (var i = 0; i < rewards.Count && i < GachaRewardCards.Count; i++)
        {
            var reward = rewards[i];
            var card = GachaRewardCards[i];
            Debugger.Message(string.Format(CultureInfo.InvariantCulture, "reward {0}, {1}", reward.Id, reward.Type));
            // A hero is drawn above the other cards; its place in the grid is already set.
            if (reward.Type == RewardTypeName.Hero) card.Transform.SiblingIndex = int.MaxValue;
            card.Initialize(reward, converted[i], false);
        }
        FinishButtonGroup?.SetActive(false);
        // With a single reward there is no sequence to shorten, so the skip button is offered from
        // two rewards up.
        SkipAnimationsButtonGroup?.SetActive(rewards.Count > 1);
    }

    /// <summary>
    /// Which rewards of a spin turn into their hero's duplicate rewards: a hero owned before the spin, and every copy of
    /// a hero after the first one in the spin (the first copy made it owned). Rewards of other types never turn.
    /// </summary>
    public static bool[] ConvertedRewards(IReadOnlyList<IReward> rewards, IEnumerable<long> ownedBefore)
    {
        var owned = new HashSet<long>(ownedBefore);
        var converted = new bool[rewards.Count];
        for (var i = 0; i < rewards.Count; i++)
            if (rewards[i].Type == RewardTypeName.Hero)
                converted[i] = !owned.Add(rewards[i].Id);
        return converted;
    }

    /// <summary>
    /// Relies on Construct having filled the cards. The ticket button is refreshed on each show
    /// because the ticket count may have changed since.
    /// </summary>
    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        AllCardsOpenedParticleSystem?.SetActive(false);
        StopRoutine(_opening);
        _opening = StartRoutine(Opening());
        CheckPremiumTickets();
    }

    /// <summary>
    /// Stops both routines so that no card turns and no hero window opens from a hidden window. The
    /// cards are switched off and stay so until the next Construct.
    /// </summary>
    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        StopRoutine(_opening);
        StopRoutine(_again);
        _opening = null;
        _again = null;
        foreach (var card in GachaRewardCards) card.SceneObject.SetActive(false);
    }

    private List<GachaRewardCard> ShownCards => GachaRewardCards.Where(c => c.SceneObject.ActiveSelf).ToList();

    /// <summary>
    /// Three cards take about 0.3 + 3 × 0.1 = 0.6 seconds to turn, and one card 0.3 + 0.4 + 0.1 =
    /// 0.8. A further second passes before the first reveal.
    /// </summary>
    private IEnumerator Opening()
    {
        yield return Wait.Seconds(0.3);
        ButtonAction.PlaySound(World, BoomSound);
        var cards = ShownCards;
        var single = cards.Count == 1;
        foreach (var card in cards)
        {
            card.Open();
            if (single) yield return Wait.Seconds(0.4);
            yield return Wait.Seconds(0.1);
        }
        var converted = ConvertedRewards(_lastRewards, _unlockedHeroesList.Select(h => h.Template.Id));
        // Keeps only the first copy of each hero not owned before, in draw order. This also
        // selects the sound that follows the cards.
        var newHeroes = _lastRewards.Where((r, i) => r.Type == RewardTypeName.Hero && !converted[i]).ToList();
        ButtonAction.PlaySound(World, newHeroes.Count == 0 ? CardsOpenedSound : HeroUnlockedSound);
        yield return Wait.Seconds(1.0);
        foreach (var hero in newHeroes)
        {
            // Set before the request, so that a window hidden very soon afterwards cannot have its
            // reset overwritten.
            _isWaiting = true;
            var shown = false;
            var windows = WindowManager;
            // Without a window manager no reveal is possible; leaving the loop still reaches
            // FinishOpening, so the player gets the finish buttons.
            if (windows == null) break;
            // The task is not awaited, as a routine can only yield. The callback sets the hero and
            // reports through the captured flag that it ran.
            _ = windows.ShowAsync(WindowKeys.HeroUnlockedWindow, w =>
            {
                shown = true;
                (w as IHeroUnlockedWindow)?.SetHero(hero.Id);
                RevealedHeroes.Add(hero.Id);
                void OnHid(WindowBase hidden)
                {
                    // The handler removes itself after one use; otherwise a reused window would
                    // collect one handler per reveal.
                    hidden.OnWindowHid -= OnHid;
                    _isWaiting = false;
                }
                w.OnWindowHid += OnHid;
            });
            // A reveal that cannot be shown at all is skipped rather than waited for without end.
            yield return null;
            // Checked after one frame: if the callback has not run and the window is not open
            // either, this hero is passed over and the next one is tried.
            if (!shown && !windows.IsWindowOpened(WindowKeys.HeroUnlockedWindow))
            {
                _isWaiting = false;
                continue;
            }
            while (_isWaiting) yield return null;
        }
        FinishOpening();
    }

    /// <summary>
    /// Shared end of Opening and of a skip, leaving the same buttons and effect either way.
    /// Dropping the handle makes IsOpening false once no repeat is pending.
    /// </summary>
    private void FinishOpening()
    {
        SkipAnimationsButtonGroup?.SetActive(false);
        FinishButtonGroup?.SetActive(true);
        AllCardsOpenedParticleSystem?.SetActive(true);
        _opening = null;
    }

    /// <summary>
    /// Stops the routines before touching the cards, so that Opening cannot go on turning them.
    /// Hero reveals not yet reached end with it.
    /// </summary>
    public void OnSkipAnimationsClicked()
    {
        StopRoutine(_opening);
        StopRoutine(_again);
        _opening = null;
        _again = null;
        foreach (var card in ShownCards)
        {
            // A card may be caught in mid-turn, so rotation and scale are reset before it jumps to
            // its final state.
            card.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            card.Transform.LocalScale = System.Numerics.Vector3.One;
            card.Skip();
        }
        FinishOpening();
    }

    /// <summary>
    /// An inventory without the ticket item counts as zero tickets.
    /// </summary>
    private long Tickets => _inventory.GetItemByTypeAndId(GachaMainWindow.TicketType, GachaMainWindow.TicketId)?.Quantity ?? 0;

    /// <summary>The once-again button: as many chests as tickets, 1 to 10 (10 shown without a ticket, then not pressable).</summary>
    public void CheckPremiumTickets()
    {
        var q = Tickets;
        var button = OnceAgainColored;
        if (button == null) return;
        button.CheckActive(q > 0);
        // With 3 tickets n is 3, with 25 it is 10. The range is tested before the cast, so a large
        // long quantity never reaches the int conversion.
        var n = q is >= 1 and <= MaxSpins ? (int)q : MaxSpins;
        button.SetText(_localization.TranslateFormat(AvailableSpinsMessage, n));
        button.ShowCost();
        // Uses the same n as the text, so the price always matches the number of chests named on
        // the button.
        button.SetCost(new Orv.Cost.Abstractions.Cost(_inventory, [new CostItemModel(GachaMainWindow.TicketType, GachaMainWindow.TicketId, n)]), false, true, false);
    }

    public void OnOnceAgainClicked()
    {
        ButtonAction.PlaySound(World, OpenClickSound);
        SkipAnimationsButtonGroup?.SetActive(false);
        FinishButtonGroup?.SetActive(false);
        // The roster must be read before the chests are opened. Read afterwards, it could include
        // the heroes just drawn, and they would be treated as duplicates.
        _unlockedHeroesList = _characters.GetPlayableInstances();
        // Once again is paid with tickets, as its price says: the free spin is taken from the gacha main window.
        if (Tickets < 1) return;
        _gacha.OpenPremiumChests(ShowChests, GachaId);
    }

    /// <summary>
    /// Receives the rewards once the chests are opened. The button is refreshed first, as the spin
    /// may have changed the ticket count.
    /// </summary>
    private void ShowChests(IReadOnlyList<IReward> rewards)
    {
        CheckPremiumTickets();
        StopRoutine(_again);
        _again = StartRoutine(Again(rewards.ToList()));
    }

    /// <summary>
    /// Does for a repeated spin what showing the window does for the first one. Its 0.3 seconds add
    /// to the 0.3 at the start of Opening, so the first card turns after about 0.6.
    /// </summary>
    private IEnumerator Again(List<IReward> rewards)
    {
        Construct(rewards, _unlockedHeroesList);
        yield return Wait.Seconds(0.3);
        StopRoutine(_opening);
        _opening = StartRoutine(Opening());
        // Cleared only after _opening has started, so IsOpening does not drop to false between the
        // two routines.
        _again = null;
    }

    public void OnFinishClicked()
    {
        ButtonAction.PlaySound(World, CompleteClickSound);
        Hide();
        _ = WindowManager?.ShowAsync(WindowKeys.GachaMainWindow);
    }
}

/// <summary>
/// "HeroUnlockedWindow": a hero just gained, presented full screen as its lit 3D figure, styled by its rarity, with its
/// class, its four skills and a claim button that closes it.
/// </summary>
[WindowName(WindowKeys.HeroUnlockedWindow)]
public sealed class HeroUnlockedWindow : WindowBase, IHeroUnlockedWindow
{
    public const string OpenSound = Orv.AudioSystem.Abstractions.SoundIds.HeroWindowOpen;

    /// <summary>The look of a rarity: its name and its colour.</summary>
    public sealed record RarityLook(string TextStyle, Color Color);

    /// <summary>
    /// Fixes which skill goes in which slot. AbilityIcons, AbilityIconViews and AbilityNames are
    /// indexed by this order, so slot 0 of each belongs to Ultra.
    /// </summary>
    private static readonly AbilityType[] AbilityOrder = [AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil, AbilityType.TeamBuff];

    private ICharacterService _characters = null!;
    private ILocalizationService _localization = null!;
    /// <summary>
    /// Asset id of the figure the studio was drawing before this window took it over, or null if it
    /// drew none. OnHideCallback uses it to decide between restoring and hiding.
    /// </summary>
    private string? _previousFigure;
    private bool _wired;

    public Label? ClassIcon { get; set; }
    public IconView? ClassIconView { get; set; }
    public IconView? RarityIconView { get; set; }
    public Label? CharacterName { get; set; }
    public Label? ClassTitle { get; set; }
    public Label? NewTitle { get; set; }
    public Button? ClaimButton { get; set; }
    public Image? Figure { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }
    public FxRarityView? FxRarityView { get; set; }
    public FxRarityView? SecondFxRarityView { get; set; }
    public Label[] AbilityIcons { get; set; } = [];
    /// <summary>The skills' icons by kind, beside <see cref="AbilityIcons"/>.</summary>
    public IconView[] AbilityIconViews { get; set; } = [];
    public Label[] AbilityNames { get; set; } = [];

    /// <summary>The images that take the rarity's colour (backdrop, title plates, rays).</summary>
    public Image[] RarityImages { get; set; } = [];

    public RarityLook Rare { get; set; } = new("Rare", Color.FromBytes(0x2F, 0x7F, 0xD0));
    public RarityLook Epic { get; set; } = new("Epic", Color.FromBytes(0x8E, 0x4F, 0xD6));
    public RarityLook Legendary { get; set; } = new("Legendary", Color.FromBytes(0xE8, 0x8A, 0x1A));

    public ICharacterTemplate? Hero { get; private set; }

    public override string GetWindowName() => WindowKeys.HeroUnlockedWindow;

    public void Inject(ICharacterService characters, ILocalizationService localization)
    {
        _characters = characters;
        _localization = localization;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_wired) return;
        _wired = true;
        ClaimButton?.OnClick.AddListener(Hide);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        ButtonAction.PlaySound(World, OpenSound);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        // The figure is shared by the hero screens: the one shown before this window comes back.
        if (Studio == null) return;
        if (_previousFigure != null) Studio.ShowFigure(_previousFigure);
        else Studio.HideFigure();
    }

    /// <summary>
    /// An id without a template leaves the window's content unchanged. The id is narrowed to int
    /// for the lookup.
    /// </summary>
    public void SetHero(long id)
    {
        if (_characters.GetCharacterTemplate((int)id) is { } template) SetHero(template);
    }

    public void SetHero(ICharacterTemplate characterTemplate)
    {
        Hero = characterTemplate;
        if (CharacterName != null) CharacterName.Text = _localization.Translate(characterTemplate.Name).ToUpperInvariant();
        if (ClassIcon != null) ClassIcon.Text = GachaLooks.ClassLetter(characterTemplate.Class);
        ClassIconView?.Show(GachaLooks.ClassIconId(characterTemplate.Class));
        if (ClassTitle != null) ClassTitle.Text = _localization.Translate(characterTemplate.Class.ToString()).ToUpperInvariant();
        RarityIconView?.Show(GachaLooks.RarityIconId(characterTemplate.Rarity));
        if (Studio != null && Figure != null)
        {
            // Must be read before ShowFigure replaces the studio's figure. While the window is
            // open with a figure remembered, another SetHero keeps it, so closing does not bring
            // back a hero shown by this window.
            if (!IsOpened || _previousFigure == null) _previousFigure = Studio.FigureDrawing ? Studio.FigureAssetId : null;
            var key = Studio.ShowFigure(characterTemplate.AssetId);
            Figure.SpriteKey = key;
            // Without a sprite the image is made fully transparent, so no blank white rectangle
            // appears.
            Figure.Color = key == null ? Color.Clear : Color.White;
        }
        // Each array is bounds-checked on its own, so a layout may have fewer than four slots, or
        // only some of the arrays.
        for (var i = 0; i < AbilityOrder.Length; i++)
        {
            characterTemplate.AbilitiesByType.TryGetValue(AbilityOrder[i], out var ability);
            var name = ability == null ? string.Empty : _localization.Translate(ability.Locale);
            if (i < AbilityIcons.Length)
            {
                // The parent is toggled rather than the label, so the whole slot disappears when
                // the hero lacks this skill.
                AbilityIcons[i].SceneObject.Parent?.SetActive(ability != null);
                // The first character of the translated name stands in as an icon: "shield" gives
                // "S", and an empty name gives "?".
                AbilityIcons[i].Text = string.IsNullOrEmpty(name) ? "?" : name[..1].ToUpperInvariant();
            }
            if (i < AbilityIconViews.Length)
            {
                AbilityIconViews[i].SceneObject.Parent?.Parent?.SetActive(ability != null);
                AbilityIconViews[i].Show(GachaLooks.SkillIconId(AbilityOrder[i]));
            }
            if (i < AbilityNames.Length) AbilityNames[i].Text = name;
        }
        FxRarityView?.SetRarity(characterTemplate.Rarity);
        SecondFxRarityView?.SetRarity(characterTemplate.Rarity);
        // C and B share one look. An undefined rarity throws, but only after the texts, figure and
        // skills have already been set.
        var look = characterTemplate.Rarity switch
        {
            CharacterRarityType.None => null,
            CharacterRarityType.C or CharacterRarityType.B => Rare,
            CharacterRarityType.A => Epic,
            CharacterRarityType.S => Legendary,
            _ => throw new ArgumentOutOfRangeException(nameof(characterTemplate), characterTemplate.Rarity, "Not a hero rarity"),
        };
        // Rarity None has no look, so labels and images keep their current colours.
        if (look == null) return;
        foreach (var label in new[] { ClassTitle, NewTitle })
            if (label != null) label.Color = look.Color;
        // Only the hue is replaced; each image keeps its own alpha, so translucent rays or plates
        // stay translucent.
        foreach (var image in RarityImages) image.Color = look.Color.WithAlpha(image.Color.A);
        Look = look;
    }

    /// <summary>The rarity look the hero was shown with, or null (rarity None keeps the template's).</summary>
    public RarityLook? Look { get; private set; }
}

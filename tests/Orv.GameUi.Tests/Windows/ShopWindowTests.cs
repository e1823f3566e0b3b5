/*
 * Tests for the weapon shop, the gym, and the windows that announce a won gun or an unlocked
 * feature. They open the real windows through a shared rig, with hand-written doubles in place of
 * the weapon and stat models. A test fills or alters the doubles, opens a window, presses its
 * buttons, then reads back texts, colours, active flags and measured rectangles. Both sides share
 * the same double instances, so a press in the window shows up in the model and a changed model
 * shows after a redraw. Weapons have to be in the map before the shop opens, and tests that
 * measure layout run a frame or two first.
 */
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Core.Runtime.UI.Windows;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.GameWindows;
using Orv.WeaponSystem.Abstractions;
using Orv.WeaponSystem.Models;
using Orv.Engine.Ui;
using Orv.Tests.Shared;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Windows;

/// <summary>
/// Level 0 means locked and any higher level means owned, so one constructor argument picks both
/// states. The figures derive from the level: at level 2 the damage is 20 and the crit percentage
/// is 2, while the speed stays 1.5 throughout.
/// </summary>
public sealed class WeaponDouble(long id, int level, int max = 3, string? label = null, RarityColor rarity = RarityColor.Blue, ICost? cost = null, string? name = null,
    IRequirements? requirements = null) : IWeapon
{
    public event Action<IWeapon>? UpgradeWeapon;
    public long Id => id;
    public int Level { get; private set; } = level;
    public RarityColor RarityColor => rarity;
    public string Label => label ?? "gun" + id;
    public string Name => name ?? "Gun " + id;
    public string AssetId => string.Empty;
    public ICost? UpgradeCost => cost;
    public long MaxLvl => max;
    public long CurrentDamage => 10 * Level;
    public long CurrentCritPercentage => Level;
    public float CurrentSpeed => 1.5f;
    public bool IsUnlock => Level > 0;
    public WeaponLevelModel? CurrentLevelModel => Model(Level);
    /// <summary>
    /// At the top level this returns the current level's model again instead of null or a level
    /// past the maximum.
    /// </summary>
    public WeaponLevelModel? NextLevelModel => Model(Level >= max ? Level : Level + 1);
    public WeaponLevelModel? LastLevelModel => Model(max);
    public IRequirements? Requirements => requirements;
    public bool CanUpgrade { get; set; } = true;
    /// <summary>
    /// The cost is not consulted here. A gun whose price the player cannot pay still counts as
    /// upgradable, which the price test relies on to find the button interactable.
    /// </summary>
    public bool IsCanUpgrade() => CanUpgrade && Level < max && (requirements?.Check() ?? true);
    public bool IsMaxLvl() => Level >= max;
    /// <summary>
    /// A refused upgrade changes nothing and raises nothing. The level rises before the event goes
    /// out, so a handler reads the new level.
    /// </summary>
    public void Upgrade()
    {
        if (!IsCanUpgrade()) return;
        Level++;
        UpgradeWeapon?.Invoke(this);
    }
    public void CleanUp() { }
    private static WeaponLevelModel Model(long level) => new() { Level = level, Stats = new WeaponStatsModel { Damage = (int)(10 * level), Speed = 1.5f, CritPercentage = (int)level } };
}

public sealed class WeaponSystemDouble : IWeaponSystem
{
    /// <summary>
    /// The empty accessors discard subscribers, so an upgrade is announced through the weapon's own
    /// UpgradeWeapon event and not from here.
    /// </summary>
    public event Action<IWeapon>? OnUpgradedWeapon { add { } remove { } }
    public event Action<IWeapon>? OnEquipedWeapon;
    /// <summary>
    /// Tests fill this dictionary directly, and WeaponsMap exposes the same instance read-only, so
    /// additions are visible through the interface at once.
    /// </summary>
    public Dictionary<long, IWeapon> Map { get; } = new();
    public IReadOnlyDictionary<long, IWeapon> WeaponsMap => Map;
    public long EquipedWeaponID { get; set; } = 1;
    public bool IsInitialized => true;
    public bool IsCanUpgradeOneWeapon() => false;
    /// <summary>
    /// A locked weapon is ignored without an error. The id is stored before the event is raised, so
    /// handlers already see the new equipped weapon.
    /// </summary>
    public void EquipWeapon(IWeapon weapon)
    {
        if (!weapon.IsUnlock) return;
        EquipedWeaponID = weapon.Id;
        OnEquipedWeapon?.Invoke(weapon);
    }
}

public sealed class StatsDouble : ICharacterStats
{
    /// <summary>
    /// Subscribers are dropped, so a level change made here reaches nobody by event. Tests that
    /// alter this double call UpdateWindow on the window before reading it again.
    /// </summary>
    public event Action<ICharacterStats>? UpgradeLevel { add { } remove { } }
    public int Level { get; set; } = 4;
    public string Label => "hero";
    public ICost? CostUpgrade => null;
    public int CurrentHp => 100;
    public float CurrentSpeed => 1.5f;
    public int CurrentStrength => 7;
    public int MaxLevel => 10;
    public CharacterLevelModel? CurrentLevelModel => new() { Level = Level, Stats = new StatsPresetModel { Hp = 100, Speed = 1.5f, Strength = 7 } };
    /// <summary>
    /// The level is not capped here: at level 10 of 10 this still reports 11, and the top-level gym
    /// test expects that 11 among its text's arguments.
    /// </summary>
    public CharacterLevelModel? NextLevelModel => new() { Level = Level + 1, Stats = new StatsPresetModel { Hp = 120, Speed = 1.75f, Strength = 9 } };
    public IRequirements? Requirements => null;
    public bool IsInitialized => true;
    /// <summary>
    /// Stands for being able to afford the upgrade. Setting it to false blocks IsCanUpgrade and
    /// Upgrade without needing a cost or an inventory.
    /// </summary>
    public bool Enough { get; set; } = true;
    public void Upgrade()
    {
        if (IsCanUpgrade()) Level++;
    }
    public bool IsCanUpgrade() => Enough && Level < MaxLevel;
    public bool IsMaxLvl() => Level >= MaxLevel;
}

/// <summary>
/// xUnit builds a new instance for each test case, so the doubles and the rig start fresh and a
/// test may change them freely. Dispose then tears the rig down.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    private readonly WeaponSystemDouble _weapons = new();
    private readonly StatsDouble _stats = new();
    private readonly GameWindowsRig _rig;

    public ShopWindowTests()
    {
        // Binding the field instances, not the types, is what lets a test change a double and have
        // the opened window work with that same object.
        _rig = new GameWindowsRig(c =>
        {
            c.Bind<IWeaponSystem>().FromInstance(_weapons);
            c.Bind<ICharacterStats>().FromInstance(_stats);
        });
        // The building window is replaced by a bare canvas with a double on it, registered under
        // the key that the double's WindowName attribute carries. The two keys must match for the
        // rig to open it.
        _rig.Loader.Templates[WindowKeys.TurfInfoWindow] = new Template(WindowKeys.TurfInfoWindow, r => { r.AddComponent<Orv.Engine.Ui.Canvas>(); r.AddComponent<BuildingWindowDouble>(); });
    }

    public void Dispose() => _rig.Dispose();

    [WindowName(WindowKeys.TurfInfoWindow)]
    public sealed class BuildingWindowDouble : WindowBase
    {
        public override string GetWindowName() => "BuildingWindow";
    }

    [Fact]
    public void The_shop_opens_on_the_equipped_gun_and_steps_over_ids_the_table_lacks()
    {
        // Id 3 is left out to make a gap, and gun 4 gets level 0 so that it is locked. Starting
        // from 2, next must land on 4, next again must wrap to 1, and previous must wrap back to
        // 4.
        foreach (var id in new long[] { 1, 2, 4 }) _weapons.Map[id] = new WeaponDouble(id, id == 4 ? 0 : 1);
        _weapons.EquipedWeaponID = 2;
        var window = _rig.Open<WeaponsWindow>();
        Assert.Equal(2, window.CurrentWeapon!.Id);
        // The tiles follow the order 1, 2, 4, so the middle one belongs to the equipped gun 2.
        Assert.Equal([false, true, false], window.WeaponScrollItems.Select(t => t.IsSelected));
        Assert.True(window.EquippedObj!.ActiveSelf);
        // The button's parent is what gets switched off, so the check looks there and not at the
        // button's own object.
        Assert.False(window.EquipBtn!.SceneObject.Parent!.ActiveSelf);
        Assert.False(_rig.Camera.IsActiveController);

        window.NextWeaponBtn!.Press();
        Assert.Equal(4, window.CurrentWeapon!.Id);
        // A locked gun: the lock, no price, neither button, no equipped mark.
        Assert.True(window.LockIcon!.ActiveSelf);
        Assert.False(window.CostUpgrade!.SceneObject.ActiveSelf || window.UpgradeBtn!.SceneObject.Parent!.ActiveSelf || window.EquippedObj.ActiveSelf);
        window.NextWeaponBtn.Press();
        Assert.Equal(1, window.CurrentWeapon!.Id);
        window.PreviousWeaponBtn!.Press();
        Assert.Equal(4, window.CurrentWeapon!.Id);
    }

    [Fact]
    public void Each_gun_is_drawn_in_its_own_kind_in_the_stage_and_its_tile()
    {
        var labels = new[] { "pistol", "shotgun", "SMG", "flamethrower" };
        // Ids start at 1 to match the double's default equipped id, so the shop opens on the
        // pistol.
        for (var i = 0; i < labels.Length; i++) _weapons.Map[i + 1] = new WeaponDouble(i + 1, 1, label: labels[i]);
        var window = _rig.Open<WeaponsWindow>();
        var stage = window.WeaponSilhouette!.GetComponent<GunPicture>()!;
        // The last label, flamethrower, names no known kind and is expected to fall back to the
        // pistol drawing. SMG in capitals must still be recognised.
        var kinds = new[] { GunKind.Pistol, GunKind.Shotgun, GunKind.Smg, GunKind.Pistol };
        Assert.Equal(kinds, window.WeaponScrollItems.Select(t => t.SceneObject.GetComponentInChildren<GunPicture>()!.Shown));
        Assert.Equal(GunKind.Pistol, stage.Shown);

        window.NextWeaponBtn!.Press();
        // The stage picture is read after a frame has run, not straight after the press.
        _rig.Host.RunFrames(1);
        Assert.Equal(GunKind.Shotgun, stage.Shown);
        // Only the shown kind's drawing is on: one picture, the icon kit's joined drawing of that kind.
        var shown = Assert.Single(Enumerable.Range(0, stage.SceneObject.ChildCount).Select(stage.SceneObject.GetChild), o => o.ActiveSelf);
        var image = Assert.Single(shown.GetComponentsInChildren<Image>(true));
        Assert.Same(IconsMap.Of(window.World)[Kit.GunIcon(GunKind.Shotgun)], image.Sprite);
    }

    /// <summary>
    /// The names cover a short word, a long hyphenated one that has a permitted break, and a long
    /// single word that has none and so must fit on one line.
    /// </summary>
    [Theory]
    [InlineData("SMG")]
    [InlineData("Пистолет-пулемёт")]
    [InlineData("Револьвер")]
    public void Four_whole_tiles_fill_the_picker_and_each_name_fits_its_tile_breaking_only_between_words(string name)
    {
        // Five guns are one more than the picker shows whole, so the first four are measured with
        // another tile waiting beyond them. Guns 1 and 2 are owned and the rest locked, which
        // covers both looks of a tile.
        for (var id = 1; id <= 5; id++) _weapons.Map[id] = new WeaponDouble(id, id <= 2 ? 1 : 0, name: name);
        var window = _rig.Open<WeaponsWindow>();
        _rig.Host.RunFrames(2);
        // Corner 0 is bottom left, 1 is top left and 2 is top right. Every GetWorldCorners call
        // overwrites the buffer, so values needed later are copied out before the next call.
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        window.ParentWeaponItem!.Parent!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var (viewLeft, viewRight) = (corners[0].X, corners[2].X);
        foreach (var tile in window.WeaponScrollItems.Take(4))
        {
            // The tile and its selected frame lie whole inside the picker's view.
            tile.SelectedMark!.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            Assert.InRange(corners[0].X, viewLeft - 0.01f, viewRight);
            Assert.InRange(corners[2].X, viewLeft, viewRight + 0.01f);
            // The level tag starts inside the tile's frame.
            tile.Frame!.RectTransform.GetWorldCorners(corners);
            var (frameLeft, frameRight) = (corners[0].X, corners[2].X);
            tile.LevelText!.RectTransform.GetWorldCorners(corners);
            Assert.InRange(corners[0].X, frameLeft, frameRight);

            var label = tile.NameText!;
            var box = label.RectTransform.Rect;
            var layout = label.Layout;
            Assert.True(layout.Width <= box.Width + 0.01f && layout.Height <= box.Height + 0.01f, $"{name}: {layout.Width}x{layout.Height} in {box.Width}x{box.Height}");
            // Lines end between words or after a hyphen, never between two letters; the name stays readable.
            var text = label.PlainText;
            // The last line ends with the text and is skipped. End is read as the index just past
            // a line: a break at 9 in the hyphenated name has the hyphen at index 8 before it and
            // passes, while a break at 4 has letters on both sides and fails. The length test
            // comes first to keep the index inside the text.
            foreach (var line in layout.Lines.SkipLast(1))
                Assert.True(line.End >= text.Length || !char.IsLetter(text[line.End - 1]) || !char.IsLetter(text[line.End]), $"{name} breaks at {line.End}");
            // Fitting the box is not enough, since a label could shrink until anything fits. This
            // sets the smallest size accepted.
            Assert.True(label.FontSizeUsed >= 16f, $"{name} shrank to {label.FontSizeUsed}");
        }
    }

    [Fact]
    public void The_picker_lines_up_under_the_stage_and_each_tiles_gun_stays_clear_of_its_level()
    {
        for (var id = 1; id <= 4; id++) _weapons.Map[id] = new WeaponDouble(id, 1);
        var window = _rig.Open<WeaponsWindow>();
        _rig.Host.RunFrames(2);
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>()!;
        // The climb goes up the parents until it meets an object named Stage, and the picker is
        // found the same way below. Renaming either object in the window makes the loop run out of
        // parents and throw.
        var body = window.WeaponSilhouette!.Transform.Parent!.Parent!.SceneObject;
        while (body.Name != "Stage") body = body.Transform.Parent!.SceneObject;
        Rect(body).GetWorldCorners(corners);
        var (stageLeft, stageRight, stageBottom) = (corners[0].X, corners[2].X, corners[0].Y);
        var picker = window.ParentWeaponItem!.SceneObject;
        while (picker.Name != "Picker") picker = picker.Transform.Parent!.SceneObject;
        Rect(picker).GetWorldCorners(corners);
        Assert.Equal(stageLeft, corners[0].X, 0.5f);
        Assert.Equal(stageRight, corners[2].X, 0.5f);
        // World Y grows upwards, so the picker is below the stage when its top edge has the
        // smaller value.
        Assert.True(corners[1].Y < stageBottom, $"the picker's top {corners[1].Y} reaches into the stage above {stageBottom}");

        foreach (var tile in window.WeaponScrollItems)
        {
            tile.LevelText!.RectTransform.GetWorldCorners(corners);
            // The level's bottom edge has to be saved here, because measuring the gun picture
            // reuses the same buffer.
            var levelBottom = corners[0].Y;
            Rect(tile.SceneObject.GetComponentInChildren<GunPicture>()!.SceneObject).GetWorldCorners(corners);
            Assert.True(corners[1].Y <= levelBottom + 0.01f, $"the gun's top {corners[1].Y} overlaps the level above {levelBottom}");
        }
    }

    [Theory]
    [InlineData(RarityColor.Gold, IconIds.RarityS)]
    [InlineData(RarityColor.Purple, IconIds.RarityA)]
    [InlineData(RarityColor.Blue, IconIds.RarityB)]
    public void The_guns_rarity_badge_shows_the_drawn_gem_of_its_rarity_not_a_letter(RarityColor rarity, string gem)
    {
        _weapons.Map[1] = new WeaponDouble(1, 1, rarity: rarity);
        var window = _rig.Open<WeaponsWindow>();
        Assert.True(window.RarityLetterObj!.ActiveSelf);
        Assert.Equal(gem, window.RarityGem!.Shown);
        Assert.Same(IconsMap.Of(window.World)[gem], window.RarityLetterIcon!.Sprite);
        // Assert.All also passes on an empty list, so the badge may have no labels at all or blank
        // ones, but no letter.
        Assert.All(window.RarityLetterObj.GetComponentsInChildren<Label>(true), label => Assert.True(string.IsNullOrWhiteSpace(label.Text)));
    }

    [Theory]
    [InlineData(RarityColor.Gold, Orv.CharacterService.Abstractions.CharacterRarityType.S)]
    [InlineData(RarityColor.Purple, Orv.CharacterService.Abstractions.CharacterRarityType.A)]
    [InlineData(RarityColor.Blue, Orv.CharacterService.Abstractions.CharacterRarityType.B)]
    public void The_guns_rarity_wears_the_hero_cards_colour_and_its_gem_sits_on_a_dark_badge(RarityColor rarity,
        Orv.CharacterService.Abstractions.CharacterRarityType heroRarity)
    {
        _weapons.Map[1] = new WeaponDouble(1, 1, rarity: rarity);
        var window = _rig.Open<WeaponsWindow>();
        // The expected colour is taken from the hero card's own lookup, not written as a literal,
        // so the two looks must stay in step when the palette changes.
        var colour = Orv.HeroUpgrading.Runtime.Ui.HeroLook.Rarity(heroRarity);
        Assert.Equal(colour, window.BgImage!.Color);
        Assert.Equal(colour, window.WeaponScrollItems[0].Frame!.Color);
        // The gem stands on the badge's dark backing, not straight on the stage of its own colour.
        var backing = window.RarityLetterObj!.GetComponentsInChildren<Image>(true).Where(i => i != window.RarityLetterIcon).ToList();
        Assert.Contains(backing, i => i.Color == RarityPalette.BadgeBacking);
        // Dark means that red, green and blue add up to less than 0.6. The Contains check above
        // already proves the list is not empty, so this one cannot pass for want of images.
        Assert.All(backing, i => Assert.True(i.Color.R + i.Color.G + i.Color.B < 0.6f));
    }

    /// <summary>
    /// The price is 50, so 50 pays it exactly and 49 is one short. In both cases the button stays
    /// interactable; the difference shows in its colours.
    /// </summary>
    [Theory]
    [InlineData(50L, true)]
    [InlineData(49L, false)]
    public void An_upgrade_price_the_player_cannot_pay_greys_the_button_that_still_leads_to_the_resources(long cash, bool lit)
    {
        var inventory = new InventoryDouble();
        inventory.Add("material", 1, cash);
        // The gun still counts as upgradable: the missing cash is for sale, and the press leads there.
        _weapons.Map[1] = new WeaponDouble(1, 1, cost: new Cost.Abstractions.Cost(inventory, [new CostItemModel("material", 1, 50)]));
        var window = _rig.Open<WeaponsWindow>();
        Assert.True(window.UpgradeBtn!.Interactable);
        Assert.Equal(lit ? WeaponsWindow.UpgradeColor : ButtonLook.Inactive, window.ColoredBtnUpgrade!.Background!.Color);
        // The edge under the face greys with it: no green rim under a grey face.
        Assert.Equal(!lit, window.ColoredBtnUpgrade.Lip!.Color == ColoredButton.GreyedLip);
    }

    /// <summary>
    /// Reports one fixed language. SetLanguage does nothing, so a window under test cannot switch
    /// it.
    /// </summary>
    private sealed class Language(string code) : Orv.AddressablesSystem.Abstractions.ILanguageSelection
    {
        public IReadOnlyList<string> Languages => ["en", "ru"];
        public string CurrentLanguage => code;
        public void SetLanguage(string language) { }
    }

    [Theory]
    [InlineData("ru", "1,5")]
    [InlineData("en", "1.5")]
    public void The_shops_decimals_are_written_as_the_players_language_writes_them(string language, string speed)
    {
        _weapons.Map[1] = new WeaponDouble(1, 1);
        var window = _rig.Open<WeaponsWindow>();
        // The window is already open, so injecting the new language is followed by a press that
        // makes it draw again. With a single gun in the map, next wraps round to that same gun.
        window.Inject(_weapons, new Orv.Tests.Shared.UiServices.NoAssets(), new Language(language));
        window.NextWeaponBtn!.Press();
        Assert.Equal(speed, window.SpeedBar!.CurrentText!.Text);
    }

    [Theory]
    [InlineData("ru", "1,5", "1,75")]
    [InlineData("en", "1.5", "1.75")]
    public void The_gyms_decimals_are_written_as_the_players_language_writes_them(string language, string speed, string next)
    {
        var window = _rig.Open<StatsWindow>();
        window.Inject(_stats, new Language(language));
        // Injecting is followed by an explicit redraw, and the texts are read after that.
        window.UpdateWindow();
        Assert.Equal(speed, window.CurrentValueSpeed!.Text);
        Assert.Equal("<sprite=\"GreenArrow_Spaced\" index=0> " + next, window.NextValueSpeed!.Text);
    }

    [Theory]
    [InlineData("ru", "1,5")]
    [InlineData("en", "1.5")]
    public void The_won_guns_speed_is_written_as_the_players_language_writes_it(string language, string speed)
    {
        _weapons.Map[1] = new WeaponDouble(1, 1);
        // The gun's id and the language are handed over in the opening callback, so the text is
        // right from the opening and needs no later redraw.
        var window = _rig.Open<UnlockWeaponWindow>(w =>
        {
            w.SetWeaponId(1);
            w.Inject(_weapons, new Orv.Tests.Shared.UiServices.NoAssets(), new Language(language));
        });
        Assert.Equal(speed, window.SpeedWeapon!.Text);
    }

    [Fact]
    public void A_missing_equipped_gun_falls_back_to_the_first_one()
    {
        _weapons.Map[1] = new WeaponDouble(1, 1);
        // No gun has id 9, so looking up the equipped gun finds nothing in the map.
        _weapons.EquipedWeaponID = 9;
        var window = _rig.Open<WeaponsWindow>();
        Assert.Equal(1, window.CurrentWeapon!.Id);
    }

    [Fact]
    public void Upgrading_and_equipping_go_through_the_weapon_model_and_redraw()
    {
        _weapons.Map[1] = new WeaponDouble(1, 1);
        // Gun 2 starts one level below the double's maximum of 3. A single press therefore both
        // proves the upgrade and brings the window to its MAX state.
        _weapons.Map[2] = new WeaponDouble(2, 2);
        var window = _rig.Open<WeaponsWindow>();
        window.NextWeaponBtn!.Press();
        window.UpgradeBtn!.Press();
        Assert.Equal(3, _weapons.Map[2].Level);
        // Localised texts appear in these tests as the key, a bar and then the arguments, so the
        // check does not depend on any translation.
        Assert.Equal("UI_Weapon_Level|3", window.TxtLvl!.Text);
        Assert.Equal(["MAX", "MAX", "MAX"], new[] { window.DamageBar!, window.SpeedBar!, window.CritBar! }.Select(b => b.NextText!.Text));
        Assert.True(window.MaxLvlBtnObj!.ActiveSelf);
        window.EquipBtn!.Press();
        Assert.Equal(2, _weapons.EquipedWeaponID);
        Assert.True(window.EquippedObj!.ActiveSelf);
    }

    /// <summary>
    /// The shop is opened on top of another window. Hiding it must not switch the map camera back
    /// on, because the building window underneath is still open; the gym test covers hiding with
    /// nothing below.
    /// </summary>
    [Fact]
    public void Closing_the_shop_over_the_building_window_leaves_the_map_camera_to_it()
    {
        _weapons.Map[1] = new WeaponDouble(1, 1);
        _rig.Open<BuildingWindowDouble>();
        var window = _rig.Open<WeaponsWindow>();
        window.Hide();
        Assert.False(_rig.Camera.IsActiveController);
        Assert.Empty(window.WeaponScrollItems);
    }

    [Fact]
    public void The_gym_shows_the_next_level_upgrades_and_gives_the_camera_back_when_it_hides()
    {
        var window = _rig.Open<StatsWindow>();
        Assert.Equal("UI_Gym_Level_Next|4,5", window.LevelTxt!.Text);
        Assert.Equal("1.5", window.CurrentValueSpeed!.Text);
        Assert.Equal("<sprite=\"GreenArrow_Spaced\" index=0> 1.75", window.NextValueSpeed!.Text);
        Assert.False(_rig.Camera.IsActiveController);

        _stats.Enough = false;
        window.UpdateWindow();
        Assert.False(window.BtnUpgrade!.Interactable);
        // The handler is called directly because the button is switched off. The model refuses and
        // the level stays 4, yet the effect's play count is still expected to be 1.
        window.OnClickUpgrade();
        Assert.Equal(4, _stats.Level);
        Assert.Equal(1, window.UpgradeVFX!.PlayCount);
        _stats.Enough = true;
        // The double raises no event when Enough changes, so the button has to be refreshed by
        // hand before it can be pressed.
        window.UpdateWindow();
        window.BtnUpgrade.Press();
        Assert.Equal(5, _stats.Level);

        var hidden = 0;
        window.OnWindowHid += _ => hidden++;
        window.Hide();
        Assert.Equal(1, hidden);
        Assert.True(_rig.Camera.IsActiveController);
    }

    [Fact]
    public void The_gyms_price_and_button_stand_centred_under_its_figures_and_the_portrait_holds_only_the_figure()
    {
        var window = _rig.Open<StatsWindow>();
        _rig.Host.RunFrames(1);
        // An array is used here instead of a stack-allocated span because the local function below
        // captures it, and C# does not let a nested function capture a span.
        var corners = new System.Numerics.Vector3[4];
        float Middle(SceneObject o)
        {
            o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            return (corners[0].X + corners[2].X) / 2f;
        }
        var row = window.CurrentValueHealth!.SceneObject;
        while (row.Name != "Health") row = row.Transform.Parent!.SceneObject;
        var column = Middle(row);
        Assert.Equal(column, Middle(window.CostTxt!.SceneObject), 0.5f);
        Assert.Equal(column, Middle(window.BtnUpgrade!.SceneObject), 0.5f);
        // The search passes true to take in inactive objects too, so a hidden leftover would also
        // fail the test.
        Assert.DoesNotContain(window.SceneObject.GetComponentsInChildren<RectTransform>(true), t => t.SceneObject.Name == "Dumbbell");
    }

    [Fact]
    public void The_gym_at_the_top_level_shows_max_and_no_upgrade()
    {
        _stats.Level = 10;
        var window = _rig.Open<StatsWindow>();
        // Both arguments are still passed at the top level: 10 from the current model and 11 from
        // the double's uncapped next model.
        Assert.Equal("UI_Gym_Level_Max|10,11", window.LevelTxt!.Text);
        Assert.Equal(["MAX", "MAX", "MAX"], new[] { window.NextValueHealth!, window.NextValueSpeed!, window.NextValueStrength! }.Select(l => l.Text));
        Assert.False(window.BtnUpgrade!.SceneObject.Parent!.ActiveSelf || window.CostTxt!.SceneObject.ActiveSelf);
        Assert.True(window.MaxLvlBtn!.ActiveSelf);
    }

    [Fact]
    public void The_feature_window_waits_for_its_opening_then_flies_the_icon_in_1_2_seconds()
    {
        var window = _rig.Open<UnlockGameFeatureWindow>(w => w.SetFeature(GameFeatureType.Gym, null));
        Assert.False(window.BtnContinue!.Interactable);
        Assert.Equal(GameFeatureType.Gym, window.CurrentData!.FeatureType);
        // The filter keeps the entries whose animation is active, and comparing with a single true
        // checks two things at once: exactly one is active, and it belongs to the gym.
        Assert.Equal([true], window.Dates.Where(d => d.Animation!.SceneObject.ActiveSelf).Select(d => d.FeatureType == GameFeatureType.Gym));
        _rig.Host.RunFrames(60);
        Assert.True(window.BtnContinue.Interactable);
        var finished = 0;
        window.FinishFlyIcon += () => finished++;
        window.BtnContinue.Press();
        // At sixty frames a second, 1.2 seconds is 72 frames. The checks at 68 and 76 frames
        // bracket that moment, leaving four frames of slack on either side.
        _rig.Host.RunFrames(68);
        Assert.Equal(0, finished);
        _rig.Host.RunFrames(8);
        Assert.Equal(1, finished);
        Assert.False(window.IsOpened);
    }
}

using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.Demos;
using Orv.Game.Content.GameUi.BuildingWindow;
using Orv.Core.Runtime.UI;
using Orv.GameUi.Tests.Windows;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class ArmoryRowTextsTests
{
    [Theory]
    // The stats are named as the gun shop names them.
    [InlineData("en", new[] { "Damage", "Fire rate", "Crit chance", "Equip", "Equipped" })]
    [InlineData("ru", new[] { "Урон", "Темп огня", "Шанс крита", "Взять", "В руках" })]
    public void An_armory_row_s_captions_are_in_the_players_language(string language, string[] shown)
    {
        using var host = new HeadlessHost();
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        DemoTexts.Install(host.World);
        // The row's other services (its pictures, its button looks) stand in blank.
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        host.RunFrames(2);
        var labels = row.GetComponentsInChildren<Label>(true);
        string Caption(string objectName) => labels.First(l => l.SceneObject.Name == objectName || l.SceneObject.Parent?.Name == objectName).Text;
        Assert.Equal(shown, new[] { Caption("DMGTitle"), Caption("SPDTitle"), Caption("CRITTitle"), Caption("Equip"), Caption("Equipped") });
    }

    [Fact]
    public void An_armory_row_names_its_gun_as_the_weapon_system_translated_it()
    {
        using var host = new HeadlessHost();
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, "ru");
        var localization = DemoTexts.Install(host.World);
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        var item = row.GetComponent<WeaponUIItem>()!;
        // The gun's name arrives translated ("Gun 1"); its label ("pistol") is only the table's handle.
        item.Initialize(new WeaponSystemDouble(), localization, "ru", new WeaponDouble(1, 0, label: "pistol"));
        Assert.Contains("Gun 1", item.NameWeapon!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Pistol", item.NameWeapon.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ru", "1,5", "25,3k")]
    [InlineData("en", "1.5", "25.3k")]
    public void An_armory_row_writes_the_guns_speed_and_damage_as_the_players_language_writes_them(string language, string speed, string damage)
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        var item = row.GetComponent<WeaponUIItem>()!;
        // Level 2533 deals 25,330 now and 25,340 at the next level: both shortened with one decimal.
        item.Initialize(new WeaponSystemDouble(), null, language, new WeaponDouble(1, 2533, max: 3000));
        Assert.Equal(speed, item.SpeedCurrentValue!.Text);
        // Neither the speed (the same at the next level) nor the damage (the same once shortened) shows an arrow.
        Assert.Equal(string.Empty, item.SpeedNextValue!.Text);
        Assert.Equal(1, item.DamageCurrentValue!.Text.Split(damage).Length - 1);
        Assert.DoesNotContain("GreenArrow", item.DamageCurrentValue.Text, StringComparison.Ordinal);
    }

    [Theory]
    // Level 1 of 3: damage 10 to 20 and crit 1% to 2% rise, the speed stays 1.5.
    [InlineData(1, "10", "> 20", "", "> 2%")]
    // At the last level every stat reads alone, the next cells saying so.
    [InlineData(3, "30", "MAX", "MAX", "MAX")]
    public void Only_a_stat_the_next_level_changes_shows_an_arrow_to_its_next_value(int level, string damage, string damageNext, string speedNext, string critNext)
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var item = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow()).GetComponent<WeaponUIItem>()!;
        item.Initialize(new WeaponSystemDouble(), null, "en", new WeaponDouble(1, level, max: 3));
        static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(
            text.Replace("<sprite=\"GreenArrow_Spaced\" index=0>", ">", StringComparison.Ordinal).Replace("<sprite=\"GreenArrow\" index=0>", ">", StringComparison.Ordinal),
            "<[^>]+>", string.Empty);
        Assert.Equal(damage, Plain(item.DamageCurrentValue!.Text));
        Assert.Equal(damageNext, Plain(item.DamageNextValue!.Text));
        Assert.Equal(speedNext, Plain(item.SpeedNextValue!.Text));
        Assert.Equal(critNext, Plain(item.CritNextValue!.Text));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void An_armory_rows_stats_stand_in_one_grid_of_one_size_each_written_plainly(string language)
    {
        using var host = new HeadlessHost();
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        var localization = DemoTexts.Install(host.World);
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        var item = row.GetComponent<WeaponUIItem>()!;
        // Level 1 of 3: damage and crit rise at the next level, so both show their arrows.
        item.Initialize(new WeaponSystemDouble(), localization, language, new WeaponDouble(1, 1, max: 3));
        host.RunFrames(2);
        var labels = row.GetComponentsInChildren<Label>(true);
        Label Named(string name) => labels.First(l => l.SceneObject.Name == name);
        float X(Label l) => l.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.X;
        var stats = new[] { "DMG", "SPD", "CRIT" };
        for (var i = 0; i < stats.Length; i++)
        {
            var (title, value, next) = (Named(stats[i] + "Title"), Named(stats[i] + "Value"), Named(stats[i] + "Next"));
            // Caption and value start at the stat's column, the next value at the same offset in every column.
            Assert.Equal(i * BuildingWindowFrameTemplates.StatColumnWidth, X(title), 3);
            Assert.Equal(X(title), X(value), 3);
            Assert.Equal(BuildingWindowFrameTemplates.StatNextOffset, X(next) - X(value), 3);
            // One size and one weight for every value, the next values the same size; no markup makes one stat larger.
            Assert.Equal(BuildingWindowFrameTemplates.StatValueSize, value.FontSize);
            Assert.Equal(BuildingWindowFrameTemplates.StatValueSize, next.FontSize);
            Assert.Equal(Named("DMGValue").FontStyle, value.FontStyle);
            Assert.Equal(value.FontStyle, next.FontStyle);
            Assert.DoesNotMatch("<(size|style)", value.Text + next.Text);
            Assert.Equal(Named("DMGTitle").FontSize, title.FontSize);
        }
        Assert.NotEqual(string.Empty, Named("DMGNext").Text);
        Assert.Equal(Named("DMGNext").Text.Split(' ')[0], Named("CRITNext").Text.Split(' ')[0]);
    }
}

public sealed class ArmoryRowLayoutTests
{
    [Theory]
    // The template's own width, and the wider row the armory's list stretches it to.
    [InlineData(1080f)]
    [InlineData(1140f)]
    public void A_rows_buttons_close_it_at_its_right_edge_leaving_no_empty_column(float width)
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        // On a screen's canvas, as in the window, so the row's pieces are laid out against its width.
        var screen = host.World.CreateObject("Screen");
        Orv.Content.Windows.WindowChrome.Root(screen);
        var row = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow());
        row.SetParent(screen, keepWorldPose: false);
        var rowRect = row.GetComponent<RectTransform>()!;
        rowRect.SizeDelta = rowRect.SizeDelta with { X = width };
        host.RunFrames(2);
        var item = row.GetComponent<WeaponUIItem>()!;
        var price = item.BtnUpgrade!.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(rowRect);
        var equip = item.BtnEquip!.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(rowRect);
        var equipped = item.EquipedBtnObj!.GetComponent<RectTransform>()!.GetBoundsIn(rowRect);
        var max = item.MaxLvlBtnObj!.GetComponent<RectTransform>()!.GetBoundsIn(rowRect);
        var right = rowRect.Rect.XMax;
        Assert.Equal(right - BuildingWindowFrameTemplates.RowButtonMargin, price.XMax, 1);
        Assert.Equal(price.XMax, max.XMax, 1);
        // The equip state stands just left of the price, the same small gap as the margin, and clear of it.
        Assert.Equal(equip.XMax, equipped.XMax, 1);
        Assert.InRange(price.XMin - equip.XMax, 8f, BuildingWindowFrameTemplates.RowButtonMargin);
    }
}

public sealed class ArmoryRowLockTests
{
    internal sealed class Requirement(bool met) : Orv.RequirementSystem.Abstractions.IRequirement
    {
        public string Name => "characterLevel";
        public long Progress => 0;
        public Orv.RequirementSystem.Abstractions.RequirementArgs? Args => null;
        public bool Check() => met;
        public void SetProgress(long progress) { }
        public void AddProgress(long value) { }
        public void InitializeProgressableVisitor() { }
        public (string Key, object[] Params) GetLocaleWithParams() => ("UI_Requirement_Level", [12]);
        public (string Key, object[] Params) GetShortLocaleWithParams() => GetLocaleWithParams();
    }

    internal sealed class Requirements(params Orv.RequirementSystem.Abstractions.IRequirement[] items) : Orv.RequirementSystem.Abstractions.IRequirements
    {
        public IReadOnlyList<Orv.RequirementSystem.Abstractions.IRequirement> Items => items;
        public bool Check() => items.All(i => i.Check());
    }

    [Theory]
    // A gun not yet bought whose price and conditions hold is offered: a lit Buy, no padlock, its stats.
    [InlineData(0, true, null, false, true, false)]
    // One whose price the player lacks is locked: the padlock and a greyed Buy.
    [InlineData(0, false, null, true, false, false)]
    // One whose condition does not hold is locked and says why: the condition in the stats' place.
    [InlineData(0, true, false, true, false, true)]
    // A condition that holds is no reason: nothing listed.
    [InlineData(0, true, true, false, true, false)]
    // An owned gun never shows the padlock, whatever holds its next level back.
    [InlineData(1, false, false, false, false, true)]
    public void A_guns_padlock_goes_with_a_greyed_buy_and_its_reason_never_with_a_lit_buy(int level, bool affordable, bool? condition, bool padlock, bool lit, bool reasonShown)
    {
        using var host = new HeadlessHost();
        DemoTexts.Install(host.World);
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var item = host.World.Instantiate(BuildingWindowFrameTemplates.WeaponRow()).GetComponent<WeaponUIItem>()!;
        var requirements = condition is { } met ? new Requirements(new Requirement(met)) : null;
        var weapon = new WeaponDouble(2, level, requirements: requirements) { CanUpgrade = affordable };
        item.Initialize(new WeaponSystemDouble(), null, "en", weapon);
        host.RunFrames(1);

        Assert.Equal(padlock, item.LockItem!.ActiveSelf);
        Assert.Equal(lit, item.BtnUpgrade!.IsActive);
        Assert.Equal(lit, item.BtnUpgrade.Background!.Color != Orv.Ui.Runtime.ColoredButton.GreyedFace);
        Assert.Equal(reasonShown ? 1 : 0, item.RequirementItems.Count);
        Assert.Equal(!reasonShown, item.StatsGroup!.ActiveSelf);
    }
}

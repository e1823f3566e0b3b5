/*
 * Checks that buttons and class badges in several windows show drawn icons from the icon kit
 * instead of letters. Each test makes its own headless host, builds or instantiates the templates,
 * and reaches the buttons through the windows' own component fields, while the class badges are
 * found by object name. AssertDrawn holds the rule for buttons: no caption text, and an image
 * whose texture key is the kit's prefix followed by the icon's id.
 */
using Orv.Content.ModelKit;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.TestAndDebug;
using Orv.Game.Content.Scenes.Battle;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Windows;

public sealed class DrawnButtonIconsTests
{
    /// <summary>
    /// Inactive children are included, so a hidden caption with text fails too. A button with no
    /// label at all passes the first check, and the second then requires at least one image with
    /// the icon; other images, such as a background, are allowed.
    /// </summary>
    private static void AssertDrawn(Button button, string iconId)
    {
        Assert.All(button.SceneObject.GetComponentsInChildren<Label>(true), l => Assert.Equal(string.Empty, l.Text));
        Assert.Contains(button.SceneObject.GetComponentsInChildren<Image>(true), i => i.Sprite?.TextureKey == IconKit.KeyPrefix + iconId);
    }

    [Fact]
    public void The_battle_pickers_back_button_and_the_battle_test_rows_info_button_are_drawn_icons()
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var canvas = host.World.CreateObject("Canvas");
        var hud = BattleHudTemplates.PreBattleHud(canvas, null);
        AssertDrawn(hud.PreBattlerHud!.BackButton!, IconIds.ArrowLeft);

        var window = host.World.Instantiate(TestAndDebugTemplates.BattleTestWindow()).GetComponent<BattleTestWindow>()!;
        // The row is made from the window's own prototype, so the button checked is the one the
        // window's rows are built from.
        var row = host.World.Instantiate(window.ItemPrototype!).GetComponent<BattleTestMissionItem>()!;
        AssertDrawn(row.InfoButton!, IconIds.Info);
    }

    [Fact]
    public void The_battle_s_pause_button_is_a_drawn_icon()
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var canvas = host.World.CreateObject("Canvas");
        AssertDrawn(BattleHudTemplates.BattleHud(canvas, null).BattlerHud!.PauseButton!, IconIds.Pause);
    }

    /// <summary>
    /// Lists a transform and then its descendants, depth first: a root A with children B and D,
    /// where B holds C, gives A, B, C, D.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t) => t.Children.SelectMany(Tree).Prepend(t);

    [Fact]
    public void The_battle_s_class_badges_are_drawn_icons_not_letters()
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var badges = 0;
        foreach (var template in new[] { BattleHudTemplates.Card(null), BattleHudTemplates.UiBar(), BattleHudTemplates.AbilityPanel(Orv.CharacterService.Abstractions.CharacterRarityType.A, null) })
        {
            // The root is left inactive, so the component searches below pass true to reach what
            // lies under it.
            var root = host.World.Instantiate(template, active: false);
            // A badge is an object whose name ends in the class name, whatever precedes it, and
            // which has a child "Diamond"; the child keeps out other objects that merely share the
            // ending.
            foreach (var (name, iconId) in new[] { ("Bruiser", IconIds.ClassBruiser), ("Killer", IconIds.ClassKiller), ("Bomber", IconIds.ClassBomber) })
                foreach (var badge in Tree(root.Transform).Select(t => t.SceneObject).Where(o => o.Name.EndsWith(name, StringComparison.Ordinal) && o.Transform.Find("Diamond") != null))
                {
                    badges++;
                    // Empty labels are allowed; only one with text counts as a letter.
                    Assert.DoesNotContain(badge.GetComponentsInChildren<Label>(true), l => l.Text.Length > 0);
                    Assert.Contains(badge.GetComponentsInChildren<Image>(true), i => i.Sprite?.TextureKey == IconKit.KeyPrefix + iconId);
                }
        }
        // Without a minimum the loops would pass after finding no badge, for instance after a
        // rename. Nine is three templates times three classes, but it is a total, so it does not
        // prove that each template has its three.
        Assert.True(badges >= 9, "found " + badges + " class badges");
    }

    [Fact]
    public void The_gachas_and_the_timed_packs_info_buttons_the_packs_task_marks_and_the_gun_shops_arrows_are_drawn_icons()
    {
        using var host = new HeadlessHost();
        Blanks.StandInFor(UiServices.BindQuiet(host));
        var gacha = host.World.Instantiate(Orv.Game.Content.GameUi.Gacha.GachaWindowTemplates.Main()).GetComponent<Orv.GachaSystem.Runtime.Ui.Windows.GachaMainWindow>()!;
        AssertDrawn(gacha.OpenInfoButton!, IconIds.Info);
        var pack = host.World.Instantiate(Orv.Game.Content.GameUi.Offers.OfferWindowTemplates.TimedPack()).GetComponent<Orv.Offers.Runtime.UI.Windows.TimedPacks.TimedPackWindow>()!;
        AssertDrawn(pack.ActivePanel!.Header!.TimerPanel!.InfoButton!, IconIds.Info);
        // The task's mark is a plain object and not a button, so its own Image is compared
        // directly; the first task stands for the others.
        Assert.Equal(IconKit.KeyPrefix + IconIds.Timer, pack.ActivePanel.Quests!.QuestItems[0].InProgressObject!.GetComponent<Image>()!.Sprite?.TextureKey);
        var shop = host.World.Instantiate(Orv.Game.Content.GameUi.Windows.ShopWindowTemplates.GunShop()).GetComponent<Orv.Core.Runtime.UI.Windows.WeaponsWindow>()!;
        AssertDrawn(shop.PreviousWeaponBtn!, IconIds.ArrowLeft);
        AssertDrawn(shop.NextWeaponBtn!, IconIds.ArrowRight);
    }
}

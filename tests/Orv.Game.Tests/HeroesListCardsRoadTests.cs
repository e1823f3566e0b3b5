using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>The heroes list's cards as the player sees them.</summary>
public sealed class HeroesListCardsRoadTests
{
    [Fact]
    public void A_cards_exclamation_badges_sit_on_its_top_corner_clear_of_the_hero()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        _ = rig.OnMain(() => windows.ShowAsync<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var list);
        Assert.NotEmpty(list!.CardViews);
        foreach (var card in list.CardViews)
        {
            var cardRect = card.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!;
            var box = cardRect.GetBoundsIn(cardRect);
            var badges = card.UpgradeNotifications.Select(n => n.Notification!).Append(card.ReadyToRecruitDot!);
            foreach (var badge in badges)
            {
                var at = badge.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetBoundsIn(cardRect);
                // Its centre stands within a few points of the card's top right corner, above the portrait's head.
                Assert.InRange(at.Center.X, box.XMax - 12f, box.XMax + 2f);
                Assert.InRange(at.Center.Y, box.YMax - 12f, box.YMax + 2f);
            }
        }
    }

    [Fact]
    public void Each_card_shows_its_own_heroes_figure_darkened_until_owned_and_the_cut_off_row_says_the_list_scrolls()
    {
        using var rig = new GameRig();
        var player = rig.PlayerOnMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        _ = rig.OnMain(() => windows.ShowAsync<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var list);
        var cards = list!.CardViews;
        Assert.Contains(cards, c => c.Instance == null);
        Assert.Contains(cards, c => c.Instance != null);

        // Every hero stands in a picture of his own, and no two heroes of a class differ by their rarity's trim alone.
        var pictures = cards.Select(c => c.HeroIcon!.Sprite!.TextureKey).ToList();
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        var outfits = cards.Select(c => Orv.Content.ModelKit.HeroFigures.Look(Orv.Content.GameUi.Heroes.HeroPortraitStudio.LookOf(c.Template!) with { Rarity = 0 }))
            .ToList();
        Assert.Equal(outfits.Count, outfits.Distinct().Count());
        foreach (var card in cards)
            Assert.Equal(card.Instance == null ? card.LockedPortraitTint : Orv.Engine.Ui.Color.White, card.HeroIcon!.Color);

        // Two rows do not fit: the list's lower edge fades with an arrow until the list is scrolled to its end.
        var hint = list.SceneObject.GetComponentInChildren<Orv.Ui.Runtime.ScrollMoreHint>()!;
        rig.Host.RunFrames(2);
        Assert.True(hint.Showing);
        Assert.DoesNotContain(hint.Hint!.GetComponentsInChildren<Orv.Engine.Ui.Image>(true), i => i.RaycastTarget);
        var scroll = list.CardsScroll!;
        Assert.True(scroll.Vertical, "the list does not scroll");

        // The wheel and a drag over the faded edge both move the list on.
        var over = player.CentreOf(hint)!.Value;
        player.Pointer.MoveTo(over);
        rig.Host.RunFrames(2);
        player.Pointer.Scroll(-2f);
        rig.Host.RunFrames(30);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f, $"the wheel left the list at {scroll.VerticalNormalizedPosition}");
        rig.OnMain(() => scroll.VerticalNormalizedPosition = 1f);
        rig.Play(player.Drag(over, over - new System.Numerics.Vector2(0f, 160f)));
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f, $"the drag left the list at {scroll.VerticalNormalizedPosition}");

        rig.OnMain(() => scroll.VerticalNormalizedPosition = 0f);
        rig.Host.RunFrames(2);
        Assert.False(hint.Showing);
    }
}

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
}

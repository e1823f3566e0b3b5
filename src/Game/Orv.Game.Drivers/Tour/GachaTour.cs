using Orv.Boot.Runtime;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The gacha's stops, played as a player would: the gacha with its offer, its chances behind the info button, a
/// spin of every ticket up to ten (the cards turned, each new hero revealed and claimed on the way), and the hero
/// reveal of a hero the player does not own yet.
/// </summary>
public static class GachaTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var opened = false;
        stops.Add(Stop(game, WindowKeys.GachaMainWindow, world =>
        {
            var windows = Windows(game)!;
            if (windows.TryGetOpenedWindow<GachaMainWindow>(out var main) && main is { IsOpened: true, CurrentOffer: not null }
                && main.OfferContainer?.Transform.ChildCount > 0) return true;
            if (!opened)
            {
                opened = true;
                _ = windows.ShowAsync<GachaMainWindow>();
            }
            return false;
        }, null));
        var info = false;
        stops.Add(Stop(game, WindowKeys.GachaProbabilityWindow, world =>
        {
            var windows = Windows(game)!;
            if (windows.TryGetOpenedWindow<GachaProbabilityWindow>(out var chances) && chances is { IsOpened: true }) return true;
            if (!info && windows.TryGetOpenedWindow<GachaMainWindow>(out var main) && main != null)
            {
                info = true;
                main.OpenInfoButton?.Press();
            }
            return false;
        }, world => Windows(game)?.Hide<GachaProbabilityWindow>()));
        var spun = false;
        stops.Add(Stop(game, WindowKeys.GachaUnpackWindow, world =>
        {
            var windows = Windows(game)!;
            // A new hero is revealed on the way: claimed as the player would, and the cards are waited for.
            if (windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var reveal) && reveal is { IsOpened: true })
            {
                reveal.ClaimButton?.Press();
                return false;
            }
            if (windows.TryGetOpenedWindow<GachaUnpackWindow>(out var unpack) && unpack is { IsOpened: true })
                return unpack.FinishButtonGroup?.ActiveSelf == true;
            if (!spun && windows.TryGetOpenedWindow<GachaMainWindow>(out var main) && main != null)
            {
                spun = true;
                main.OpenMoreButton?.Press();
            }
            return false;
        }, world =>
        {
            if (Windows(game)?.TryGetOpenedWindow<GachaUnpackWindow>(out var unpack) == true) unpack!.FinishButton?.Press();
        }));
        var revealed = false;
        stops.Add(Stop(game, WindowKeys.HeroUnlockedWindow, world =>
        {
            var windows = Windows(game)!;
            if (windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var reveal) && reveal is { IsOpened: true }) return true;
            if (!revealed && NewHero(game) is { } hero)
            {
                revealed = true;
                _ = windows.ShowAsync<HeroUnlockedWindow>(w => w.SetHero(hero.Id));
            }
            return false;
        }, world =>
        {
            Windows(game)?.Hide<HeroUnlockedWindow>();
            Windows(game)?.Hide<GachaMainWindow>();
        }));
        return stops;
    }

    /// <summary>The rarest playable hero the player does not own, else the rarest of all.</summary>
    private static ICharacterTemplate? NewHero(TourSeams game)
    {
        var heroes = game.Heroes;
        var templates = heroes?.GetPlayableTemplates().OrderByDescending(t => t.Rarity).ToList() ?? [];
        return templates.FirstOrDefault(t => heroes!.GetCharacterInstance(t.Id) == null) ?? templates.FirstOrDefault();
    }

    private static TourStop Stop(TourSeams game, string name, Func<World, bool> shown, Action<World>? leave) =>
        new(name, world => InMap(game) && Windows(game) != null && shown(world), leave, GameTour.EdgeSizes, SettleFrames: 60);

    private static IWindowManager? Windows(TourSeams game) => game.Windows;

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}

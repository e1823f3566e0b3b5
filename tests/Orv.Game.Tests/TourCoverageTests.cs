using Orv.Engine;
using Orv.Game.Runtime;
using Orv.Game.Drivers.Tour;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

public sealed class TourCoverageTests
{
    /// <summary>The window keys of the game's window classes, from the key each class (or the base it is opened by) declares.</summary>
    private static IEnumerable<string> WindowKeysOfTheGame()
    {
        GameInstaller.FindWindowTypesAhead();
        foreach (var type in GameInstaller.WindowTypes())
        {
            for (var t = type; t != null && t != typeof(WindowBase); t = t.BaseType)
            {
                if (WindowNameAttribute.GetName(t) is not { } key) continue;
                yield return key;
                break;
            }
        }
    }

    /// <summary>Windows with a template that the game's content never opens, and why.</summary>
    private static readonly Dictionary<string, string> NotMetInPlay = new()
    {
        [WindowKeys.DialogueWithPictureWindow] = "no dialogue of the content has a picture",
        [WindowKeys.SurveyWindow] = "the content has no client-windows table, so no survey is ever started",
    };

    [Fact]
    public void Every_window_the_game_has_a_template_for_is_photographed_by_the_tour()
    {
        using var host = new HeadlessHost();
        var settings = new Orv.WebService.Abstractions.GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        var load = GameBoot.Start(host.World, settings);
        host.RunUntil(() => load.IsDone, 600);
        Assert.Null(load.Error);
        var catalogue = host.World.Catalogue;
        var stops = GameTour.All(debug: true).All.Select(s => s.Name).ToList();
        // A stop is named by the window's key, or by the window's class name where the two differ; pages and other
        // scenes' copies of a window add "-Page" or put the scene first.
        bool Shows(string name, string key) => name == key || name.StartsWith(key + "-", StringComparison.Ordinal) || name.EndsWith("-" + key, StringComparison.Ordinal);
        var aliases = WindowKeys.ByClassName.Where(p => p.Key != p.Value).ToLookup(p => p.Value, p => p.Key);
        var missing = WindowKeysOfTheGame().Distinct().Where(catalogue.Contains).Except(NotMetInPlay.Keys)
            .Where(key => !stops.Any(name => Shows(name, key) || aliases[key].Any(alias => Shows(name, alias))))
            .Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "Not in the tour: " + string.Join(", ", missing));
    }
}

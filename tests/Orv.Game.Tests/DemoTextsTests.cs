/*
 * Boots one scene on a headless host for each pairing of demo and language, then reads the text of
 * its active labels. The language is stored before the boot, so the scene builds its captions from
 * that choice. Three patterns judge the captions: one spots raw table keys, the others spot the
 * wrong script.
 */
using System.Text.RegularExpressions;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Game.Tests;

/// <summary>The race and the car street shown on their own (<c>--demo race</c>, <c>--demo vehicle</c>) read the text tables in the stored language.</summary>
public sealed class DemoTextsTests
{
    /// <summary>
    /// Needs a leading capital and at least two underscores: "UI_Gacha_No_Legendary" matches, an
    /// ordinary word does not.
    /// </summary>
    private static readonly Regex KeyLike = new(@"\b[A-Z][A-Za-z]*_[A-Za-z0-9]+_[A-Za-z0-9_]+\b", RegexOptions.CultureInvariant);
    private static readonly Regex Cyrillic = new(@"\p{IsCyrillic}", RegexOptions.CultureInvariant);
    private static readonly Regex Latin = new(@"[A-Za-z]{3,}", RegexOptions.CultureInvariant);

    [Theory]
    [InlineData("race", "ru")]
    [InlineData("race", "en")]
    [InlineData("vehicle", "ru")]
    [InlineData("vehicle", "en")]
    public void The_scene_s_captions_are_texts_of_the_chosen_language_not_keys(string demo, string language)
    {
        using var host = new HeadlessHost();
        host.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        if (demo == "race")
        {
            RaceDemo.Boot(host.World);
            host.RunUntil(() => RaceScenes.Find(host.World) is { Race.IsRunning: true }, 600);
        }
        else
        {
            VehicleStreetScene.Boot(host.World);
            host.RunUntil(() => host.World.Scenes.ActiveScene.Name == VehicleStreetScene.SceneName, 600);
        }
        // The waits above end as soon as the race runs or the scene is active; these frames give
        // the captions time to be filled.
        host.RunFrames(30);
        var texts = host.World.Scenes.ActiveScene.GetRootObjects()
            .SelectMany(r => r.GetComponentsInChildren<Label>(false))
            .Select(l => l.Text).Where(t => !string.IsNullOrWhiteSpace(t)).ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.False(KeyLike.IsMatch(t), $"a caption shows a key: '{t}'"));
        if (language == "ru")
        {
            Assert.Contains(texts, t => Cyrillic.IsMatch(t));
            // Markup tags are removed first, so a tag's own letters do not count as English. Runs
            // of one or two Latin letters pass.
            Assert.All(texts, t => Assert.False(Latin.IsMatch(Regex.Replace(t, "<[^>]*>", "")), $"English in the Russian scene: '{t}'"));
        }
        else Assert.DoesNotContain(texts, t => Cyrillic.IsMatch(t));
    }
}

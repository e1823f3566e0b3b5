using System.Text.Json;
using System.Text.RegularExpressions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Runtime;
using Orv.Game.Tests.Support;
using Orv.Localization.Runtime;

namespace Orv.Game.Tests;

/// <summary>
/// Every caption the game's templates show comes from a localization key, and every key the templates and the code
/// name has its English and its Russian text.
/// </summary>
public sealed partial class LocalizationKeysTests
{
    private static readonly string[] TextTables = ["localizationCommon", "localizationDcmGoals", "localizationLocalNotifications", "localizationComic"];

    /// <summary>The catalogue the templates are registered into, remembering what was registered.</summary>
    private sealed class RecordingCatalogue(IContentCatalogue inner) : IContentCatalogue
    {
        public List<Template> Templates { get; } = new();
        public string? ContentRoot => inner.ContentRoot;

        public void Register(string key, object asset, params string[] labels)
        {
            if (asset is Template template) Templates.Add(template);
            inner.Register(key, asset, labels);
        }

        public bool Contains(string key) => inner.Contains(key);
        public IReadOnlyList<string> GetKeys(string label) => inner.GetKeys(label);
        public Task<T> LoadAssetAsync<T>(string key, CancellationToken cancellationToken = default) where T : class => inner.LoadAssetAsync<T>(key, cancellationToken);
        public Task<IReadOnlyList<T>> LoadAssetsAsync<T>(string label, CancellationToken cancellationToken = default) where T : class => inner.LoadAssetsAsync<T>(label, cancellationToken);
        public Task<long> GetDownloadSizeAsync(string keyOrLabel, CancellationToken cancellationToken = default) => inner.GetDownloadSizeAsync(keyOrLabel, cancellationToken);
        public bool ResourceExists(string path) => inner.ResourceExists(path);
        public string? LoadTextResource(string path) => inner.LoadTextResource(path);
        public byte[]? LoadBytesResource(string path) => inner.LoadBytesResource(path);
        public Task<string?> LoadTextResourceAsync(string path, CancellationToken cancellationToken = default) => inner.LoadTextResourceAsync(path, cancellationToken);
        public SceneLoadOperation LoadSceneAsync(string key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true) => inner.LoadSceneAsync(key, mode, activateOnLoad);
        public Task DownloadAsync(string keyOrLabel, IProgress<float>? progress = null, CancellationToken cancellationToken = default) => inner.DownloadAsync(keyOrLabel, progress, cancellationToken);
    }

    private static Dictionary<string, (string En, string Ru)> Rows()
    {
        var rows = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        foreach (var table in TextTables)
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "configs", table + ".json")));
            foreach (var row in document.RootElement.EnumerateObject().Select(p => p.Value))
            {
                string Field(string name) => row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
                rows[Field("label")] = (Field("en"), Field("ru"));
            }
        }
        return rows;
    }

    private static (List<string> Keys, List<string> Written) TemplateCaptions()
    {
        // The templates are made where the game makes them, on the turf map with every service bound.
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var catalogue = new RecordingCatalogue(new ContentCatalogue(null, null));
        GameBoot.RegisterTemplates(catalogue);
        Assert.NotEmpty(catalogue.Templates);
        var keys = new List<string>();
        var written = new List<string>();
        rig.OnMain(() =>
        {
            foreach (var template in catalogue.Templates)
            {
                var root = rig.World.Instantiate(template, active: false);
                // The developers' panels speak the developers' language; the load screen and the connection-lost window
                // can show before any table has arrived, so they carry their English words.
                var developers = template.Name.Contains("Test", StringComparison.Ordinal) || template.Name.Contains("Debug", StringComparison.Ordinal);
                var beforeTables = template.Name is "LoadScreenWindow" or "ConnectLostWindow";
                var filledByCode = LabelsHeldByComponents(root);
                foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
                {
                    var localized = label.SceneObject.GetComponent<LocalizationLabel>();
                    if (localized != null && localized.CurrentKey.Length > 0) keys.Add(localized.CurrentKey);
                    else if (label.Key is { Length: > 0 } key) keys.Add(key);
                    else if (!developers && !beforeTables && !filledByCode.Contains(label) && !LanguageNames.Contains(label.Text) && Words().IsMatch(Tags().Replace(label.Text, "")))
                        written.Add(template.Name + "/" + PathOf(label.SceneObject) + ": \"" + label.Text + "\"");
                }
                root.Destroy();
            }
        });
        return (keys, written);
    }

    [Fact]
    public void Every_key_the_code_names_has_both_languages()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(System.IO.Path.Combine(root, "Orv.slnx"))) root = Directory.GetParent(root)?.FullName ?? throw new InvalidOperationException("no repository above the tests");
        var rows = Rows();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var named = 0;
        foreach (var file in Directory.EnumerateFiles(System.IO.Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(System.IO.Path.DirectorySeparatorChar + "obj" + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            foreach (Match m in CodeKey().Matches(File.ReadAllText(file)))
            {
                var key = m.Groups[1].Value;
                named++;
                if (!rows.TryGetValue(key, out var row) || row.En.Length == 0 || row.Ru.Length == 0) missing.Add(key + " (" + System.IO.Path.GetFileName(file) + ")");
            }
        }
        Assert.True(named > 50, "the code names only " + named + " keys");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_hint_the_tutorial_gives_the_pointing_hand_has_both_languages()
    {
        // The script names these keys, so no scan of the code finds them.
        var problems = new List<string>();
        var script = Orv.TutorialSystem.Runtime.TutorialScript.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Tutorials", "tutorial.json")), problems);
        Assert.Empty(problems);
        var rows = Rows();
        var hints = Orv.TutorialSystem.Runtime.TutorialScript.HintKeys(script!);
        Assert.Contains("UI_MapHud_Tutorial_UpgradeBar", hints);
        var missing = hints.Where(key => !rows.TryGetValue(key, out var row) || row.En.Length == 0 || row.Ru.Length == 0).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_street_mission_s_title_has_both_languages()
    {
        // The HUD's title key is made from the scene's name, so no scan of the code finds it.
        var rows = Rows();
        var missing = Orv.Game.Content.Scenes.Street.StreetMissionScenes.All.Select(Orv.Game.Content.Scenes.Street.StreetMissionHud.TitleKey)
            .Where(key => !rows.TryGetValue(key, out var row) || row.En.Length == 0 || row.Ru.Length == 0).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_key_made_from_a_content_name_has_both_languages()
    {
        // The HUDs make these keys from a scene's or a car's name, so no scan of the code finds them.
        var rows = Rows();
        var practice = Orv.Game.Content.Scenes.Street.StreetLayouts.All.Concat(Orv.Game.Content.Scenes.Street.StreetBossMissions.ArenaLayouts)
            .Select(Orv.Game.Content.Scenes.Street.StreetSceneBuilder.PracticeTitleKey);
        var races = Orv.Game.Content.Scenes.Race.RaceScenes.Definitions.Keys.Select(Orv.Game.Content.Scenes.Race.RaceHud.TitleKey);
        var cars = Orv.Game.Content.Scenes.Race.RaceScenes.Definitions.Values.Select(d => Orv.Game.Content.Scenes.Race.RaceHud.CarNameKey(d.PlayerCar!));
        var missing = practice.Concat(races).Concat(cars).Distinct()
            .Where(key => !rows.TryGetValue(key, out var row) || row.En.Length == 0 || row.Ru.Length == 0).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_boss_arenas_practice_banner_does_not_repeat_the_name_on_the_bosss_bar()
    {
        // The bar right under the banner names the boss; the banner names the place.
        var rows = Rows();
        var repeats = new List<string>();
        foreach (var layout in Orv.Game.Content.Scenes.Street.StreetLayouts.All.Concat(Orv.Game.Content.Scenes.Street.StreetBossMissions.ArenaLayouts))
        {
            if (!Orv.Game.Content.Scenes.Street.StreetBossMissions.Arenas.TryGetValue(layout.SceneName, out var arena)) continue;
            var banner = rows[Orv.Game.Content.Scenes.Street.StreetSceneBuilder.PracticeTitleKey(layout)];
            var name = rows[arena.Title];
            if (banner.En.Contains(name.En, StringComparison.OrdinalIgnoreCase)) repeats.Add(layout.SceneName + " (en)");
            if (banner.Ru.Contains(name.Ru, StringComparison.OrdinalIgnoreCase)) repeats.Add(layout.SceneName + " (ru)");
        }
        Assert.Empty(repeats);
    }

    /// <summary>The screen builders' text helpers and the place of the caption among their arguments.</summary>
    private static readonly Dictionary<string, int> CaptionArgument = new(StringComparer.Ordinal)
    {
        ["UiBuild.Text"] = 1, ["UiBuild.TextAt"] = 2, ["UiBuild.Button"] = 2,
        ["HeroUi.Text"] = 2, ["HeroUi.Button"] = 2, ["Kit.Text"] = 2, ["Kit.Button"] = 2, ["Kit.ColoredButton"] = 2,
        ["HudArt.Text"] = 2, ["HudArt.RoundButton"] = 4, ["TurfUiKit.Text"] = 2,
    };

    /// <summary>Marks that are signs, not words: the pause button's bars, the versus splash and the game's wordmark.</summary>
    private static readonly string[] Signs = ["II", "VS", "STREET TURF"];

    [Fact]
    public void No_screen_the_code_builds_writes_a_caption_as_a_literal()
    {
        // The HUDs of the battle, the race and the street missions are built by code into their scenes, not registered
        // as templates: their builders' captions are read from the source. A caption given as a text is a key (or a
        // key's prefix the code completes). The developers' screens and the start-up screens are read too; a file with
        // text helpers of its own of the kit's form is read for their calls as well.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(System.IO.Path.Combine(root, "Orv.slnx"))) root = Directory.GetParent(root)?.FullName ?? throw new InvalidOperationException("no repository above the tests");
        var written = new List<string>();
        var calls = 0;
        foreach (var file in Directory.EnumerateFiles(System.IO.Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var sep = System.IO.Path.DirectorySeparatorChar;
            if (file.Contains(sep + "obj" + sep, StringComparison.Ordinal) || ToolScenes().IsMatch(file.Replace(sep, '/'))) continue;
            var text = File.ReadAllText(file);
            var found = BuilderCall().Matches(text).Concat(BareKitHelpers().IsMatch(text) ? BareBuilderCall().Matches(text) : Enumerable.Empty<Match>());
            foreach (Match m in found)
            {
                var helper = m.Groups[1].Success && m.Groups[1].Value.Length > 0 ? m.Groups[1].Value : "Kit";
                if (!CaptionArgument.TryGetValue(helper + "." + m.Groups[2].Value, out var index)) continue;
                calls++;
                var arguments = Arguments(text, m.Index + m.Length);
                if (arguments.Count <= index) continue;
                var pieces = Literal().Matches(arguments[index]).Select(l => l.Groups[1].Value).ToList();
                if (pieces.Count == 0 || pieces.All(p => KeyOrPrefix().IsMatch(p)) || Signs.Contains(Tags().Replace(string.Concat(pieces), ""))) continue;
                if (Words().IsMatch(Tags().Replace(string.Concat(pieces), "")))
                    written.Add(System.IO.Path.GetFileName(file) + ":" + (text[..m.Index].Count(c => c == '\n') + 1) + ": " + arguments[index]);
            }
        }
        Assert.True(calls > 100, "the scan found only " + calls + " calls of the builders");
        Assert.True(written.Count == 0, "captions written as literals:\n" + string.Join("\n", written));
    }

    /// <summary>The arguments of a call from just after its opening bracket, split at the top level's commas.</summary>
    private static List<string> Arguments(string text, int start)
    {
        var list = new List<string>();
        var depth = 0;
        var from = start;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '"' or '\'')
            {
                for (i++; i < text.Length && text[i] != c; i++)
                    if (text[i] == '\\') i++;
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth-- == 0)
                {
                    list.Add(text[from..i].Trim());
                    return list;
                }
            }
            else if (c == ',' && depth == 0)
            {
                list.Add(text[from..i].Trim());
                from = i + 1;
            }
        }
        return list;
    }

    [GeneratedRegex(@"\b(UiBuild|HeroUi|Kit|HudArt|TurfUiKit)\.(Text|TextAt|Button|ColoredButton|RoundButton)\(")]
    private static partial Regex BuilderCall();

    [GeneratedRegex(@"(?<![\w.])()(Text|TextAt|Button|ColoredButton)\(")]
    private static partial Regex BareBuilderCall();

    [GeneratedRegex(@"private static Label Text\(SceneObject parent, string name, string text")]
    private static partial Regex BareKitHelpers();

    [GeneratedRegex(@"\$?""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    /// <summary>A whole key, or a key's prefix ending in "_" that the code completes; an empty text.</summary>
    [GeneratedRegex(@"^([A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)+|[A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)*_|)$")]
    private static partial Regex KeyOrPrefix();

    [GeneratedRegex(@"/(Demos|Showcase|Preview)/|Showcase|Tools/")]
    private static partial Regex ToolScenes();

    /// <summary>A whole interface-text key the code looks up, sets on a label or keeps as a key ("UI_" and words, not a
    /// prefix the code completes).</summary>
    [GeneratedRegex(@"(?:(?:Translate|TranslateFormat|SetKeyNoFormat|SetKeyAndFormatValue|Configure|HasIdent|Localized|Tr|Text|Button)\s*\((?:[^""();]*,\s*)?|Key\w*\s*=\s*|Key\w*\s*\?\?\s*|\w*Title\s*=\s*|=>\s*)""(UI_[A-Za-z0-9_]*[A-Za-z0-9])""")]
    private static partial Regex CodeKey();

    /// <summary>Each language's own name on the language buttons is written in that language.</summary>
    private static readonly string[] LanguageNames = ["English", "Русский"];

    /// <summary>The labels a window's or view's component holds: its code fills their texts (from its keys).</summary>
    private static HashSet<Label> LabelsHeldByComponents(SceneObject root)
    {
        var held = new HashSet<Label>();
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Shared controls (buttons, tabs, their stylers) hold their captions only to colour them.
            var assembly = component.GetType().Assembly.GetName().Name ?? "";
            if (assembly.StartsWith("Orv.Engine", StringComparison.Ordinal) || assembly == "Orv.Ui.Runtime") continue;
            foreach (var property in component.GetType().GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                if (property.GetIndexParameters().Length > 0 || !property.CanRead) continue;
                if (typeof(Label).IsAssignableFrom(property.PropertyType) && property.GetValue(component) is Label label) held.Add(label);
                else if (typeof(IEnumerable<Label>).IsAssignableFrom(property.PropertyType) && property.GetValue(component) is IEnumerable<Label> labels) held.UnionWith(labels);
            }
        }
        return held;
    }

    private static string PathOf(SceneObject o) => o.Parent is { Parent: not null } parent ? PathOf(parent) + "/" + o.Name : o.Name;

    [Fact]
    public void Every_caption_of_a_template_is_taken_from_a_key_that_has_both_languages()
    {
        var rows = Rows();
        var (keys, written) = TemplateCaptions();
        Assert.True(written.Count == 0, "captions written in templates:\n" + string.Join("\n", written));
        // A key ending in "_{0}" is a pattern the window's code completes (with a chapter's id); one without letters is
        // a bare number.
        Assert.Equal([], keys.Distinct()
            .Where(k => !k.EndsWith("_{0}", StringComparison.Ordinal) && Words().IsMatch(k) && (!rows.TryGetValue(k, out var row) || row.En.Length == 0 || row.Ru.Length == 0))
            .Order(StringComparer.Ordinal));
    }

    /// <summary>Two letters in a row: a word a player reads (numbers, signs and single letters are not captions).</summary>
    [GeneratedRegex(@"\p{L}\p{L}")]
    private static partial Regex Words();

    [GeneratedRegex(@"<[^>]*>")]
    private static partial Regex Tags();
}

/*
 * Holds the repository to its module rules and tests the rule checker itself. One group of tests
 * scans the real project files, sources and README, and fails with a list of what is out of line.
 * The other feeds small invented projects and sources to the same checker and compares the exact
 * messages. The scans would pass trivially if they found nothing, so several of them first assert
 * that a known project or namespace turned up.
 */
namespace Orv.Architecture.Tests;

public sealed class ModuleRulesTests
{
    /// <summary>
    /// The query is lazy and reads the files again on each enumeration, so callers that need the
    /// projects more than once should keep a list.
    /// </summary>
    private static IEnumerable<ProjectFile> AllProjects() =>
        new[] { "src", "tests", "bench" }
            .SelectMany(folder => Repository.Files(folder, ".csproj"))
            .Select(path => ProjectFile.Parse(path, Repository.Read(path)));

    [Fact]
    public void Every_project_keeps_the_module_rules()
    {
        var projects = AllProjects().ToList();
        // These two checks guard the empty results below: a scan that found no projects would also
        // report no violations.
        Assert.Contains(projects, p => p.Name == "Orv.Game.Runtime");
        Assert.Contains(projects, p => ProjectRules.KindOf(p) == ProjectKind.Drivers);
        Assert.Empty(ProjectRules.Violations(projects));
        // Fails when a name is exempted from the engine rule although its project no longer
        // reaches the engine or no longer exists, so an exemption cannot outlive its need.
        Assert.Empty(ProjectRules.StaleEngineBound(projects));
    }

    /// <summary>
    /// The namespaces the game's own assembly chose (the content kit's, the game content's, the registry's) each
    /// belong to one project, so a `using` names one place. The modules keep the namespaces of their design, which
    /// their abstractions, components and runtime share.
    /// </summary>
    private static readonly string[] OwnNamespaceRoots = ["Orv.Content", "Orv.Game.Content", "Orv.Game.Runtime", "Orv.Game.Drivers"];

    /// <summary>Each project folder under src with the namespaces its files declare.</summary>
    private static Dictionary<string, HashSet<string>> NamespacesByProject()
    {
        var byProject = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var project in Repository.Files("src", ".csproj"))
        {
            // Forward slashes make the key the same on each platform. It is later printed into the
            // README lines and compared with them as text.
            var folder = Path.GetDirectoryName(project)!.Replace('\\', '/');
            // The set is stored before any source is read, so a project that declares no namespace
            // still has an entry, an empty one.
            var declared = byProject[folder] = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in Repository.Files(folder + "/", ".cs"))
            {
                // Matches both file-scoped and block namespaces, indented or not, because
                // Multiline lets the anchor match at each line start. The captured name stops at
                // the first character that is not a word character or a dot, such as a semicolon,
                // brace or space.
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(Repository.Read(file), @"^\s*namespace\s+([\w.]+)", System.Text.RegularExpressions.RegexOptions.Multiline))
                    declared.Add(m.Groups[1].Value);
            }
        }
        return byProject;
    }

    /// <summary>
    /// The added dot keeps the match on whole name segments: Orv.Content covers Orv.Content.Models
    /// but not Orv.ContentKit.
    /// </summary>
    private static bool IsUnder(string ns, IEnumerable<string> roots) => roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    [Fact]
    public void The_content_and_game_namespaces_each_live_in_one_project()
    {
        // Maps each namespace to the names of the project folders that declare it. More than one
        // name in a set means the namespace is split.
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (folder, declared) in NamespacesByProject())
        {
            foreach (var ns in declared.Where(n => IsUnder(n, OwnNamespaceRoots)))
            {
                if (!owners.TryGetValue(ns, out var set)) owners[ns] = set = new HashSet<string>(StringComparer.Ordinal);
                set.Add(Path.GetFileName(folder));
            }
        }
        // Shows that the scan and the pattern still find a known namespace. Without it, an empty
        // map would pass as having no splits.
        Assert.Contains("Orv.Game.Content.Scenes.Street", owners.Keys);
        var split = owners.Where(o => o.Value.Count > 1).Select(o => o.Key + " is declared in " + string.Join(", ", o.Value.Order())).ToList();
        Assert.True(split.Count == 0, string.Join(Environment.NewLine, split));
    }

    /// <summary>Namespaces the root README's map leaves out: the platform's, the development server's, the executable's
    /// and the game's own.</summary>
    private static readonly string[] UnmappedNamespaceRoots = ["Orv.Engine", "Orv.DevServer", "Orv.App", "Orv.Content", "Orv.Game.Content", "Orv.Game.Drivers"];

    [Fact]
    public void The_readme_maps_each_project_to_the_namespaces_it_declares()
    {
        // Builds the lines the README must hold, one per project, with folders and namespaces both
        // in ordinal order. A project whose namespaces are all under the unmapped roots gets no
        // line.
        var expected = NamespacesByProject()
            .Select(p => (Folder: p.Key, Names: p.Value.Where(n => !IsUnder(n, UnmappedNamespaceRoots)).Order(StringComparer.Ordinal).ToList()))
            .Where(p => p.Names.Count > 0)
            .OrderBy(p => p.Folder, StringComparer.Ordinal)
            .Select(p => $"- `{p.Folder}`: {string.Join(", ", p.Names.Select(n => $"`{n}`"))}")
            .ToList();
        // Line endings are unified first, since a trailing carriage return would make the exact
        // search for the heading fail.
        var lines = Repository.Read("README.md").Replace("\r\n", "\n").Split('\n');
        var start = Array.IndexOf(lines, "### Namespaces and the projects that hold them");
        Assert.True(start >= 0, "README.md has no map of namespaces to projects");
        // The map ends at the next line that starts with a hash. Within it only the project
        // bullets count, so blank lines and prose may stand between them.
        var listed = lines.Skip(start + 1).TakeWhile(l => !l.StartsWith('#')).Where(l => l.StartsWith("- `src/", StringComparison.Ordinal)).ToList();
        Assert.Contains(expected, l => l.StartsWith("- `src/Items/Orv.Items.Runtime`: ", StringComparison.Ordinal));
        // Order matters as well as content. The failure message prints the full expected list,
        // which can be pasted under the heading.
        Assert.True(expected.SequenceEqual(listed),
            "README.md's map of namespaces differs from the code; its lines are:" + Environment.NewLine + string.Join(Environment.NewLine, expected));
    }

    [Fact]
    public void No_public_type_is_declared_twice_across_the_modules()
    {
        var sources = Repository.Files("src", ".cs").Select(p => (p, Repository.Read(p)));
        // Each entry must equal the checker's message character for character, including the
        // sorted paths. Moving one of these files, or declaring the type in a third, therefore
        // fails the test until the entry is updated.
        var allowed = new[]
        {
            // Two distinct contracts share a short name by design: the battle core's marker of its per-battle services,
            // and the battle-level service of the battle module.
            "IBattleService is declared in src/BattleService/Orv.BattleService.Abstractions/BattleLevels.cs, src/BattlerFramework/Orv.BattlerFramework.Runtime/Core.cs",
            // The two JSON libraries of the framework, each with its own enum converter and default-value attribute.
            "JsonEnumConverter is declared in src/Commons/Orv.Commons/Json/Converter/JsonEnumConverter.cs, src/Commons/Orv.Commons/Serialization/Converter/JsonEnumConverter.cs",
            "JsonEnumDefaultValueAttribute is declared in src/Commons/Orv.Commons/Json/Converter/JsonEnumDefaultValueAttribute.cs, src/Commons/Orv.Commons/Serialization/Converter/JsonEnumDefaultValueAttribute.cs",
        };
        // Except removes only exact matches. An allowed entry that no longer occurs goes
        // unnoticed, so remove it by hand when its duplicate is gone.
        var doubled = ProjectRules.DuplicateTypes(sources).Except(allowed).ToList();
        Assert.True(doubled.Count == 0, string.Join(Environment.NewLine, doubled));
    }

    /// <summary>
    /// The name comes from the file name, as it does in Parse, so a case only has to give the path
    /// and what it references.
    /// </summary>
    private static ProjectFile Project(string path, string[]? projects = null, string[]? packages = null) =>
        new(path, Path.GetFileNameWithoutExtension(path), projects ?? [], packages ?? []);

    /// <summary>
    /// Each row is judged as a repository of one project. Its own kind comes from its path and
    /// name, but its references are unknown projects and are classified by name alone. So
    /// Orv.Heroes.Pictures, which has no recognised ending, counts as a runtime, and an Items
    /// runtime referencing it breaks a rule. The lower-case raylib-cs row shows that package names
    /// are compared without regard to case.
    /// </summary>
    public static TheoryData<string, string[], string[], bool> Cases => new()
    {
        // path, project references, package references, breaks a rule
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Items.Abstractions", "Orv.Heroes.Abstractions"], [], false },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Heroes.Runtime"], [], true },
        { "src/Game/Orv.Game.Runtime/Orv.Game.Runtime.csproj", ["Orv.Heroes.Runtime", "Orv.Items.Runtime"], [], false },
        { "src/App/Orv.App.csproj", ["Orv.Game.Runtime"], [], false },
        // The tour and the bot drive the whole game from outside: they reference what they drive, and only the
        // executable and the tests reference them.
        { "src/Game/Orv.Game.Drivers/Orv.Game.Drivers.csproj", ["Orv.Game.Runtime", "Orv.Items.Runtime", "Orv.Engine.Ui"], [], false },
        { "src/Game/Orv.Game.Drivers/Orv.Game.Drivers.csproj", [], ["Raylib-cs"], true },
        { "src/App/Orv.App.csproj", ["Orv.Game.Runtime", "Orv.Game.Drivers"], [], false },
        { "tests/Orv.Game.Tests/Orv.Game.Tests.csproj", ["Orv.Game.Drivers"], [], false },
        { "src/Game/Orv.Game.Runtime/Orv.Game.Runtime.csproj", ["Orv.Game.Drivers"], [], true },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Game.Drivers"], [], true },
        { "src/Content/Orv.Content/Orv.Content.csproj", ["Orv.Game.Drivers"], [], true },
        { "tests/Orv.Items.Tests/Orv.Items.Tests.csproj", ["Orv.Items.Runtime"], [], false },
        { "src/Engine/Orv.Engine.Window/Orv.Engine.Window.csproj", [], ["Raylib-cs"], false },
        { "src/Ui/Orv.Ui.Runtime/Orv.Ui.Runtime.csproj", [], ["Raylib-cs"], true },
        { "tests/Orv.Ui.Tests/Orv.Ui.Tests.csproj", [], ["raylib-cs"], true },
        // A project is a runtime by what it is, not by its name: the module's content referencing a runtime breaks the rule.
        { "src/Items/Orv.Items.Pictures/Orv.Items.Pictures.csproj", ["Orv.Heroes.Runtime"], [], true },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Heroes.Pictures"], [], true },
        // The shared content (model kit, studios, scene data) builds on contracts and components; the game's scenes
        // and windows that place the modules' runtime components are assembled in the composition.
        { "src/Content/Orv.Content/Orv.Content.csproj", ["Orv.Items.Runtime"], [], true },
        { "src/Content/Orv.Content/Orv.Content.csproj", ["Orv.Items.Abstractions", "Orv.Ui.Components", "Orv.Core.Components"], [], false },
        { "src/Game/Orv.Game.Content/Orv.Game.Content.csproj", ["Orv.Content", "Orv.Items.Runtime", "Orv.Ui.Runtime"], [], false },
        { "src/Items/Orv.Items.Abstractions/Orv.Items.Abstractions.csproj", ["Orv.Engine"], [], true },
        { "src/DevServer/Orv.DevServer.csproj", ["Orv.Engine.Ui"], [], true },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Engine"], [], false },
        // Scene-facing contracts live in a module's components project: it may name the engine, runtimes build on it,
        // and neither contracts, the table list nor the server may reference it.
        { "src/Combat/Orv.Combat.Components/Orv.Combat.Components.csproj", ["Orv.Combat.Abstractions", "Orv.Core.Components", "Orv.Engine"], [], false },
        { "src/Combat/Orv.Combat.Components/Orv.Combat.Components.csproj", ["Orv.Heroes.Runtime"], [], true },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Combat.Components"], [], false },
        { "src/Items/Orv.Items.Abstractions/Orv.Items.Abstractions.csproj", ["Orv.Combat.Components"], [], true },
        { "src/Configs/Orv.Configs/Orv.Configs.csproj", ["Orv.Combat.Components"], [], true },
        { "src/DevServer/Orv.DevServer.csproj", ["Orv.Configs", "Orv.Combat.Components"], [], true },
        { "src/Configs/Orv.Configs/Orv.Configs.csproj", ["Orv.Engine"], [], true },
        // The plain contracts the engine shares (device facts, the key-value store, template handles) are engine-free.
        { "src/Core/Orv.Core.Abstractions/Orv.Core.Abstractions.csproj", ["Orv.Platform", "Orv.Commons"], [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rules_single_out_the_reference_that_breaks_them(string path, string[] projects, string[] packages, bool breaks)
    {
        // The empty set means no project is exempt from the engine rule, so the outcome does not
        // depend on the checker's own exemption list.
        var violations = ProjectRules.Violations([Project(path, projects, packages)], new HashSet<string>());
        Assert.Equal(breaks, violations.Count > 0);
        // Ties the violation to the project under test. For rows that break nothing the list is
        // empty and this passes.
        Assert.All(violations, v => Assert.StartsWith(path + ": ", v));
    }

    [Fact]
    public void Project_file_references_are_read_by_project_name()
    {
        // One reference uses forward slashes and the other backslashes. Both must reduce to the
        // bare project name, on systems where a backslash is not a path separator too.
        var project = ProjectFile.Parse("src/Heroes/Orv.Heroes.Runtime/Orv.Heroes.Runtime.csproj", """
            <Project Sdk="Microsoft.NET.Sdk">
              <ItemGroup><PackageReference Include="Raylib-cs" /></ItemGroup>
              <ItemGroup>
                <ProjectReference Include="../Orv.Heroes.Abstractions/Orv.Heroes.Abstractions.csproj" />
                <ProjectReference Include="..\..\Items\Orv.Items.Runtime\Orv.Items.Runtime.csproj" />
              </ItemGroup>
            </Project>
            """);
        Assert.Equal(["Orv.Heroes.Abstractions", "Orv.Items.Runtime"], project.ProjectReferences);
        // The order is part of the expectation: for one project, the checker reports runtime
        // references before the window library. The reference to the abstractions yields no
        // message.
        Assert.Equal(
            [
                "src/Heroes/Orv.Heroes.Runtime/Orv.Heroes.Runtime.csproj: references the runtime Orv.Items.Runtime; reference its abstractions instead",
                "src/Heroes/Orv.Heroes.Runtime/Orv.Heroes.Runtime.csproj: references Raylib-cs; only the engine may",
            ],
            ProjectRules.Violations([project], new HashSet<string>()));
    }

    [Fact]
    public void A_type_declared_in_two_files_is_named_with_both_whatever_its_kind()
    {
        // Only HeroModel and SoundTrigger may be reported. ISignal appears with zero, one and two
        // type parameters, which count as three different types. The second AnimatorHash is
        // internal, and one Nested sits inside a class, so neither counts. SoundTrigger is an enum
        // in one file and a class in another, and still clashes because kind is ignored.
        var found = ProjectRules.DuplicateTypes(
        [
            ("a.cs", "namespace A;\npublic sealed record HeroModel(int Id);\npublic interface ISignal<T> { }\npublic static class AnimatorHash { public sealed class Nested { } }\n"),
            ("b.cs", "namespace B;\n\npublic record HeroModel\n{\n}\npublic interface ISignal { }\ninternal static class AnimatorHash { }\npublic class Nested { }\n"),
            // Declarations inside a block namespace count as well; the parts of one partial type are one declaration.
            ("src/Engine/c.cs", "namespace C\n{\n    public enum SoundTrigger { Start }\n    public partial class Pool { }\n}\n"),
            ("src/Engine/d.cs", "namespace C\n{\n    public partial class Pool { }\n}\nnamespace D.E\n{\n    /// <summary>x</summary>\n    public sealed class SoundTrigger { }\n    public delegate void ISignal<A, B>(A a, B b);\n}\n"),
        ]);
        Assert.Equal(["HeroModel is declared in a.cs, b.cs", "SoundTrigger is declared in src/Engine/c.cs, src/Engine/d.cs"], found);
    }

    [Fact]
    public void The_development_server_reaching_the_engine_through_a_contract_is_named_with_the_way()
    {
        // The server never names the engine itself. It gets there in three steps, through a
        // library and a contracts project, so a check of direct references alone would miss it.
        var projects = new[]
        {
            Project("src/DevServer/Orv.DevServer.csproj", ["Orv.Configs"]),
            Project("src/Configs/Orv.Configs/Orv.Configs.csproj", ["Orv.Core.Abstractions"]),
            Project("src/Core/Orv.Core.Abstractions/Orv.Core.Abstractions.csproj", ["Orv.Engine"]),
            Project("src/Engine/Orv.Engine/Orv.Engine.csproj"),
        };
        // Each project on the way is reported with its own shorter chain, in the order of the
        // input. The engine project gets no message, since the rule is not applied to its kind.
        Assert.Equal(
        [
            "src/DevServer/Orv.DevServer.csproj: reaches the engine (Orv.DevServer -> Orv.Configs -> Orv.Core.Abstractions -> Orv.Engine); contracts and the development server stay free of it",
            "src/Configs/Orv.Configs/Orv.Configs.csproj: reaches the engine (Orv.Configs -> Orv.Core.Abstractions -> Orv.Engine); contracts and the development server stay free of it",
            "src/Core/Orv.Core.Abstractions/Orv.Core.Abstractions.csproj: reaches the engine (Orv.Core.Abstractions -> Orv.Engine); contracts and the development server stay free of it",
        ], ProjectRules.Violations(projects, new HashSet<string>()));
    }
}

/// <summary>
/// Checks that the culture was pinned before the tests in this assembly run, which
/// culture-dependent formatting and parsing in them would otherwise take from the machine.
/// </summary>
public sealed class SharedTestSetupTests
{
    [Fact]
    public void Test_assemblies_run_in_the_invariant_culture()
    {
        Assert.Equal(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture);
        // The default matters separately: it decides the culture of threads that have none set
        // explicitly, which the check on the current thread does not show.
        Assert.Equal(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
    }
}

namespace Orv.Architecture.Tests;

public sealed class ModuleRulesTests
{
    private static IEnumerable<ProjectFile> AllProjects() =>
        new[] { "src", "tests", "bench" }
            .SelectMany(folder => Repository.Files(folder, ".csproj"))
            .Select(path => ProjectFile.Parse(path, Repository.Read(path)));

    [Fact]
    public void Every_project_keeps_the_module_rules()
    {
        var projects = AllProjects().ToList();
        Assert.Contains(projects, p => p.Name == "Orv.Game.Runtime");
        Assert.Empty(ProjectRules.Violations(projects));
    }

    [Fact]
    public void No_interface_is_declared_twice_in_the_client()
    {
        // The development server is an application of its own and may name its types freely.
        var sources = Repository.Files("src", ".cs")
            .Where(p => !p.StartsWith("src/DevServer/", StringComparison.Ordinal))
            .Select(p => (p, Repository.Read(p)));
        // Two distinct contracts share a short name by design: the battle core's marker of its per-battle
        // services, and the battle-level service of the battle module.
        var sharedNames = new[] { "IBattleService is declared in src/BattleService/Orv.BattleService.Abstractions/BattleLevels.cs, src/BattlerFramework/Orv.BattlerFramework.Runtime/Core.cs" };
        Assert.Empty(ProjectRules.DuplicateInterfaces(sources).Except(sharedNames));
    }

    private static ProjectFile Project(string path, string[]? projects = null, string[]? packages = null) =>
        new(path, Path.GetFileNameWithoutExtension(path), projects ?? [], packages ?? []);

    public static TheoryData<string, string[], string[], bool> Cases => new()
    {
        // path, project references, package references, breaks a rule
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Items.Abstractions", "Orv.Heroes.Abstractions"], [], false },
        { "src/Items/Orv.Items.Runtime/Orv.Items.Runtime.csproj", ["Orv.Heroes.Runtime"], [], true },
        { "src/Game/Orv.Game.Runtime/Orv.Game.Runtime.csproj", ["Orv.Heroes.Runtime", "Orv.Items.Runtime"], [], false },
        { "src/App/Orv.App.csproj", ["Orv.Game.Runtime"], [], false },
        { "tests/Orv.Items.Tests/Orv.Items.Tests.csproj", ["Orv.Items.Runtime"], [], false },
        { "src/Engine/Orv.Engine.Window/Orv.Engine.Window.csproj", [], ["Raylib-cs"], false },
        { "src/Ui/Orv.Ui.Runtime/Orv.Ui.Runtime.csproj", [], ["Raylib-cs"], true },
        { "tests/Orv.Ui.Tests/Orv.Ui.Tests.csproj", [], ["raylib-cs"], true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rules_single_out_the_reference_that_breaks_them(string path, string[] projects, string[] packages, bool breaks)
    {
        var violations = ProjectRules.Violations([Project(path, projects, packages)]);
        Assert.Equal(breaks, violations.Count > 0);
        Assert.All(violations, v => Assert.StartsWith(path + ": ", v));
    }

    [Fact]
    public void Project_file_references_are_read_by_project_name()
    {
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
        Assert.Equal(
            [
                "src/Heroes/Orv.Heroes.Runtime/Orv.Heroes.Runtime.csproj: references the runtime Orv.Items.Runtime; reference its abstractions instead",
                "src/Heroes/Orv.Heroes.Runtime/Orv.Heroes.Runtime.csproj: references Raylib-cs; only the engine may",
            ],
            ProjectRules.Violations([project]));
    }

    [Fact]
    public void An_interface_declared_in_two_files_is_named_with_both()
    {
        var found = ProjectRules.DuplicateInterfaces(
        [
            ("a.cs", "namespace A;\npublic interface IMission\n{\n}\npublic interface ISignal<T> { }\n"),
            ("b.cs", "namespace B;\n\ninternal interface IMission { long Id { get; } }\npublic interface ISignal { }\n"),
        ]);
        Assert.Equal(["IMission is declared in a.cs, b.cs"], found);
    }
}

public sealed class SharedTestSetupTests
{
    [Fact]
    public void Test_assemblies_run_in_the_invariant_culture()
    {
        Assert.Equal(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(System.Globalization.CultureInfo.InvariantCulture, System.Globalization.CultureInfo.DefaultThreadCurrentCulture);
    }
}

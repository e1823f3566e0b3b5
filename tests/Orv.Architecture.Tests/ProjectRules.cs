using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using System.Xml.Linq;

namespace Orv.Architecture.Tests;

/// <summary>One project file: its path relative to the repository root, its name and what it references.</summary>
public sealed record ProjectFile(string Path, string Name, IReadOnlyList<string> ProjectReferences, IReadOnlyList<string> PackageReferences)
{
    /// <summary>Reads a project file; <paramref name="relativePath"/> uses forward slashes.</summary>
    public static ProjectFile Parse(string relativePath, string xml)
    {
        var document = XDocument.Parse(xml);
        var projects = document.Descendants("ProjectReference")
            .Select(e => (string?)e.Attribute("Include") ?? string.Empty)
            .Select(p => System.IO.Path.GetFileNameWithoutExtension(p.Replace('\\', '/')))
            .ToList();
        var packages = document.Descendants("PackageReference")
            .Select(e => (string?)e.Attribute("Include") ?? string.Empty)
            .ToList();
        return new ProjectFile(relativePath, System.IO.Path.GetFileNameWithoutExtension(relativePath), projects, packages);
    }
}

/// <summary>What a project is, by where it lives and what it holds (not by the end of its name).</summary>
public enum ProjectKind
{
    /// <summary>Tests and benchmarks.</summary>
    Test,
    /// <summary>What drives the running game from outside (an Orv.*.Drivers project: the screenshot tour, the bot): it
    /// may reference whatever it drives, and only the executable and the tests reference it.</summary>
    Drivers,
    /// <summary>The composition: the registry, the boot and the game's scenes and windows assembled from the modules'
    /// runtimes (src/Game), and the executable (src/App).</summary>
    Composition,
    /// <summary>The development server.</summary>
    Server,
    /// <summary>The platform (src/Engine).</summary>
    Engine,
    /// <summary>Shared libraries: the framework helpers, the server records and the table list.</summary>
    Library,
    /// <summary>Scene-facing contracts and scene components (an Orv.*.Components project): what names the engine's
    /// scene objects, kept out of the abstractions so that those stay free of the engine. The core framework's
    /// components (contexts, tick behaviours, routines) are one; every module's components build on them.</summary>
    Components,
    /// <summary>A module's contracts (an Orv.*.Abstractions project).</summary>
    Abstractions,
    /// <summary>Everything else of a module: its implementations, whatever the project is called.</summary>
    Runtime,
}

/// <summary>
/// The module rules that project files must keep: a runtime references other modules' abstractions, never their
/// runtime (only the composition assembles runtimes), and only the engine talks to the window library. The
/// development server and the modules' contracts do not reach the engine.
/// </summary>
public static class ProjectRules
{
    private static readonly string[] CompositionRoots = ["src/Game/", "src/App/"];
    private static readonly string[] Libraries = ["Orv.Commons", "Orv.Protocol", "Orv.Configs"];
    private const string COMPONENTS_SUFFIX = ".Components";
    private const string DRIVERS_SUFFIX = ".Drivers";
    private const string APP_ROOT = "src/App/";
    private const string ENGINE_ROOT = "src/Engine/";
    /// <summary>The engine-free part of the platform: the plain contracts the modules share with the engine.</summary>
    private const string PLATFORM = "Orv.Platform";
    private const string WINDOW_LIBRARY = "Raylib-cs";

    /// <summary>
    /// Abstractions projects that still reach the engine (their contracts name scene objects, they hold scene
    /// components, or they reference a contract project that does). The list only shrinks: a new abstractions project,
    /// the shared libraries and the development server are engine-free.
    /// </summary>
    public static readonly IReadOnlySet<string> EngineBound = new HashSet<string>(StringComparer.Ordinal);

    public static ProjectKind KindOf(ProjectFile project)
    {
        var path = project.Path;
        if (path.StartsWith("tests/", StringComparison.Ordinal) || path.StartsWith("bench/", StringComparison.Ordinal)) return ProjectKind.Test;
        if (project.Name.EndsWith(DRIVERS_SUFFIX, StringComparison.Ordinal)) return ProjectKind.Drivers;
        if (CompositionRoots.Any(r => path.StartsWith(r, StringComparison.Ordinal))) return ProjectKind.Composition;
        if (path.StartsWith("src/DevServer/", StringComparison.Ordinal)) return ProjectKind.Server;
        if (path.StartsWith(ENGINE_ROOT, StringComparison.Ordinal)) return ProjectKind.Engine;
        if (Libraries.Contains(project.Name)) return ProjectKind.Library;
        if (project.Name.EndsWith(".Abstractions", StringComparison.Ordinal)) return ProjectKind.Abstractions;
        if (project.Name.EndsWith(COMPONENTS_SUFFIX, StringComparison.Ordinal)) return ProjectKind.Components;
        return ProjectKind.Runtime;
    }

    public static IReadOnlyList<string> Violations(IEnumerable<ProjectFile> projects) => Violations(projects, EngineBound);

    public static IReadOnlyList<string> Violations(IEnumerable<ProjectFile> projects, IReadOnlySet<string> engineBound)
    {
        var all = projects.ToList();
        var byName = all.GroupBy(p => p.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        ProjectKind KindOfName(string name) => byName.TryGetValue(name, out var p) ? KindOf(p)
            : name.EndsWith(".Abstractions", StringComparison.Ordinal) ? ProjectKind.Abstractions
            : name.StartsWith("Orv.Engine", StringComparison.Ordinal) || name == PLATFORM ? ProjectKind.Engine
            : Libraries.Contains(name) ? ProjectKind.Library
            : name.EndsWith(COMPONENTS_SUFFIX, StringComparison.Ordinal) ? ProjectKind.Components
            : name.EndsWith(DRIVERS_SUFFIX, StringComparison.Ordinal) ? ProjectKind.Drivers : ProjectKind.Runtime;
        var found = new List<string>();
        foreach (var project in all)
        {
            var kind = KindOf(project);
            // The game ships without its drivers: only the executable, which offers them as options, and the tests use them.
            if (kind is not ProjectKind.Test && !project.Path.StartsWith(APP_ROOT, StringComparison.Ordinal))
            {
                foreach (var reference in project.ProjectReferences.Where(r => r != project.Name && KindOfName(r) is ProjectKind.Drivers))
                    found.Add($"{project.Path}: references the drivers {reference}; only the executable and the tests may");
            }
            if (kind is ProjectKind.Runtime or ProjectKind.Abstractions or ProjectKind.Library or ProjectKind.Components or ProjectKind.Server)
            {
                foreach (var reference in project.ProjectReferences.Where(r => r != project.Name && KindOfName(r) is ProjectKind.Runtime or ProjectKind.Composition))
                    found.Add($"{project.Path}: references the runtime {reference}; reference its abstractions instead");
            }
            if (kind is ProjectKind.Server or ProjectKind.Abstractions or ProjectKind.Library && !engineBound.Contains(project.Name))
            {
                if (PathToEngine(project, byName) is { } chain)
                    found.Add($"{project.Path}: reaches the engine ({string.Join(" -> ", chain)}); contracts and the development server stay free of it");
                else
                {
                    foreach (var reference in project.ProjectReferences.Where(r => KindOfName(r) is ProjectKind.Components))
                        found.Add($"{project.Path}: references the scene contracts {reference}; contracts and the development server stay free of the engine");
                }
            }
            if (!project.Path.StartsWith(ENGINE_ROOT, StringComparison.Ordinal)
                && project.PackageReferences.Any(p => string.Equals(p, WINDOW_LIBRARY, StringComparison.OrdinalIgnoreCase)))
                found.Add($"{project.Path}: references {WINDOW_LIBRARY}; only the engine may");
        }
        return found;
    }

    /// <summary>Names of <see cref="EngineBound"/> that no longer reach the engine (or no longer exist): the list shrinks
    /// by them.</summary>
    public static IReadOnlyList<string> StaleEngineBound(IEnumerable<ProjectFile> projects)
    {
        var byName = projects.GroupBy(p => p.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        return EngineBound.Where(n => !byName.TryGetValue(n, out var p) || PathToEngine(p, byName) == null).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The references from <paramref name="project"/> to an engine project, or null when it reaches none.</summary>
    private static IReadOnlyList<string>? PathToEngine(ProjectFile project, IReadOnlyDictionary<string, ProjectFile> byName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<List<string>>();
        queue.Enqueue([project.Name]);
        while (queue.Count > 0)
        {
            var chain = queue.Dequeue();
            var name = chain[^1];
            if (chain.Count > 1 && name.StartsWith("Orv.Engine", StringComparison.Ordinal)) return chain;
            if (!seen.Add(name) || !byName.TryGetValue(name, out var current)) continue;
            foreach (var reference in current.ProjectReferences) queue.Enqueue([.. chain, reference]);
        }
        return null;
    }

    /// <summary>
    /// Public top-level types declared in more than one place, named with their generic arity, each with the files that
    /// declare them: a contract is declared once, by its owner. The parts of one partial type in one namespace are one
    /// declaration. <paramref name="sources"/> maps a file path to its text.
    /// </summary>
    public static IReadOnlyList<string> DuplicateTypes(IEnumerable<(string Path, string Text)> sources)
    {
        var places = new Dictionary<string, Dictionary<string, List<string>>>(StringComparer.Ordinal);
        foreach (var (path, text) in sources)
        {
            var root = CSharpSyntaxTree.ParseText(text, path: path).GetRoot();
            foreach (var declaration in root.DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax).OfType<MemberDeclarationSyntax>())
            {
                if (!declaration.Modifiers.Any(SyntaxKind.PublicKeyword)) continue;
                var (name, arity) = declaration switch
                {
                    BaseTypeDeclarationSyntax t => (t.Identifier.ValueText, (t as TypeDeclarationSyntax)?.TypeParameterList?.Parameters.Count ?? 0),
                    DelegateDeclarationSyntax d => (d.Identifier.ValueText, d.TypeParameterList?.Parameters.Count ?? 0),
                    _ => (null, 0),
                };
                if (name == null) continue;
                var key = name + (arity > 0 ? "`" + arity : string.Empty);
                var ns = string.Join(".", declaration.Ancestors().OfType<BaseNamespaceDeclarationSyntax>().Reverse().Select(n => n.Name.ToString()));
                if (!places.TryGetValue(key, out var byNamespace)) places[key] = byNamespace = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                var partial = declaration.Modifiers.Any(SyntaxKind.PartialKeyword);
                // A partial type's parts share one entry per namespace; every other declaration is one of its own.
                var slot = partial ? ns : ns + "\n" + path + "\n" + declaration.SpanStart;
                if (!byNamespace.TryGetValue(slot, out var files)) byNamespace[slot] = files = new List<string>();
                files.Add(path);
            }
        }
        return places.Where(p => p.Value.Count > 1)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key} is declared in {string.Join(", ", p.Value.Values.Select(f => f[0]).Distinct().Order(StringComparer.Ordinal))}")
            .ToList();
    }
}

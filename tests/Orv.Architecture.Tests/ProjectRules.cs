using System.Text.RegularExpressions;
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

/// <summary>
/// The module rules that project files must keep: a runtime references other modules' abstractions, never
/// their runtime (only the composition root assembles runtimes), and only the engine talks to the window library.
/// </summary>
public static class ProjectRules
{
    private static readonly string[] CompositionRoots = ["src/Game/", "src/App/"];
    private const string ENGINE_ROOT = "src/Engine/";
    private const string WINDOW_LIBRARY = "Raylib-cs";

    public static IReadOnlyList<string> Violations(IEnumerable<ProjectFile> projects)
    {
        var found = new List<string>();
        foreach (var project in projects)
        {
            var inSources = project.Path.StartsWith("src/", StringComparison.Ordinal);
            var isRoot = CompositionRoots.Any(r => project.Path.StartsWith(r, StringComparison.Ordinal));
            if (inSources && !isRoot && IsRuntime(project.Name))
            {
                foreach (var reference in project.ProjectReferences.Where(r => IsRuntime(r) && r != project.Name))
                    found.Add($"{project.Path}: references the runtime {reference}; reference its abstractions instead");
            }
            if (!project.Path.StartsWith(ENGINE_ROOT, StringComparison.Ordinal)
                && project.PackageReferences.Any(p => string.Equals(p, WINDOW_LIBRARY, StringComparison.OrdinalIgnoreCase)))
                found.Add($"{project.Path}: references {WINDOW_LIBRARY}; only the engine may");
        }
        return found;
    }

    private static bool IsRuntime(string projectName) => projectName.EndsWith(".Runtime", StringComparison.Ordinal);

    private static readonly Regex InterfaceDeclaration = new(
        @"^\s*(?:(?:public|internal|protected|private|partial|unsafe)\s+)*interface\s+(?<name>I[A-Za-z0-9_]*)\s*(?<generic><[^>]*>)?",
        RegexOptions.Multiline | RegexOptions.CultureInvariant);

    /// <summary>
    /// Interfaces declared in more than one place, named with their generic arity, each with the files that
    /// declare it. <paramref name="sources"/> maps a file path to its text.
    /// </summary>
    public static IReadOnlyList<string> DuplicateInterfaces(IEnumerable<(string Path, string Text)> sources)
    {
        var places = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (path, text) in sources)
        {
            foreach (Match match in InterfaceDeclaration.Matches(text))
            {
                var generic = match.Groups["generic"];
                var key = match.Groups["name"].Value + (generic.Success ? "`" + (generic.Value.Count(c => c == ',') + 1) : string.Empty);
                if (!places.TryGetValue(key, out var files)) places[key] = files = new List<string>();
                files.Add(path);
            }
        }
        return places.Where(p => p.Value.Count > 1)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => $"{p.Key} is declared in {string.Join(", ", p.Value)}")
            .ToList();
    }
}

/*
 * Holds the installer's window search and the window key table to what reflection finds in the
 * game's assemblies. The first test walks the assembly references itself and compares its list
 * with GameInstaller.WindowTypes; the second takes those types and checks the keys they declare
 * against WindowKeys. Both call FindWindowTypesAhead before asking for the types.
 */
using System.Reflection;
using Orv.Game.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

public sealed class WindowTypesTests
{
    [Fact]
    public void The_window_search_finds_every_window_class_of_the_game_assemblies()
    {
        // Every type of every game assembly the installer reaches, read without skipping any assembly.
        var expected = new HashSet<Type>();
        // Assemblies can be reached by several paths; remembering their full names reads each once
        // and lets the walk end.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(GameInstaller).Assembly]);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            if (!seen.Add(assembly.FullName ?? "")) continue;
            foreach (var t in assembly.GetTypes())
                if (t.IsClass && !t.IsAbstract && typeof(WindowBase).IsAssignableFrom(t)) expected.Add(t);
            // Only references named "Orv." are followed. A failed Load throws and fails the test,
            // so the expected list cannot silently come out short.
            foreach (var name in assembly.GetReferencedAssemblies())
                if (name.Name?.StartsWith("Orv.", StringComparison.Ordinal) == true) pending.Push(Assembly.Load(name));
        }

        GameInstaller.FindWindowTypesAhead();
        var found = GameInstaller.WindowTypes();
        // Compared as sorted sequences, so a type found twice fails too: the expected set holds
        // each once.
        Assert.Equal(expected.OrderBy(t => t.FullName), found.OrderBy(t => t.FullName));
        Assert.Contains(typeof(Orv.Core.Runtime.UI.Windows.MissionCompleteWindow), found);
        // A second call must hand back the same instance, not an equal list built again.
        Assert.Same(found, GameInstaller.WindowTypes());
    }

    [Fact]
    public void Every_window_key_is_in_the_key_table_and_the_tables_class_names_lead_to_their_classes_keys()
    {
        // IsLiteral keeps the constants only; a static readonly string would not count as a key.
        var keys = typeof(WindowKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);
        // Every window class and the bases it is opened by, with the key each declares.
        var declared = new Dictionary<string, string>(StringComparer.Ordinal);
        GameInstaller.FindWindowTypesAhead();
        foreach (var type in GameInstaller.WindowTypes())
            for (var t = type; t != null && t != typeof(WindowBase); t = t.BaseType)
                if (WindowNameAttribute.GetName(t) is { } key) declared[t.Name] = key;

        // Gathers three kinds of mismatch before failing, so one run reports them all. Table names
        // that no walked class bears are checked only for their key's existence.
        var wrong = declared.Where(d => !keys.Contains(d.Value)).Select(d => $"{d.Key} declares '{d.Value}', which the key table lacks")
            .Concat(WindowKeys.ByClassName.Where(p => !keys.Contains(p.Value)).Select(p => $"'{p.Key}' leads to '{p.Value}', which the key table lacks"))
            .Concat(WindowKeys.ByClassName.Where(p => declared.TryGetValue(p.Key, out var key) && key != p.Value)
                .Select(p => $"'{p.Key}' leads to '{p.Value}', but that class declares '{declared[p.Key]}'"))
            .ToList();
        // Guards against an empty result: with nothing declared, the first and third checks would
        // pass without testing anything.
        Assert.Contains(nameof(Orv.Core.Runtime.UI.Windows.MissionCompleteWindow), declared.Keys);
        Assert.True(wrong.Count == 0, string.Join(Environment.NewLine, wrong));
    }
}

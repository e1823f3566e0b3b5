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
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(GameInstaller).Assembly]);
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            if (!seen.Add(assembly.FullName ?? "")) continue;
            foreach (var t in assembly.GetTypes())
                if (t.IsClass && !t.IsAbstract && typeof(WindowBase).IsAssignableFrom(t)) expected.Add(t);
            foreach (var name in assembly.GetReferencedAssemblies())
                if (name.Name?.StartsWith("Orv.", StringComparison.Ordinal) == true) pending.Push(Assembly.Load(name));
        }

        GameInstaller.FindWindowTypesAhead();
        var found = GameInstaller.WindowTypes();
        Assert.Equal(expected.OrderBy(t => t.FullName), found.OrderBy(t => t.FullName));
        Assert.Contains(typeof(Orv.Core.Runtime.UI.Windows.MissionCompleteWindow), found);
        Assert.Same(found, GameInstaller.WindowTypes());
    }
}

using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public sealed class UiHostTests
{
    [Fact]
    public void The_host_gives_what_was_attached_and_forgets_what_its_scene_destroyed()
    {
        using var t = new UiTestWorld();
        var ui = new UiHost();
        Assert.Null(ui.Windows);
        Assert.Null(ui.Layers);

        ui.Attach(t.Manager, t.Layers);
        Assert.Same(t.Manager, ui.Windows);
        Assert.Same(t.Layers, ui.Layers);

        // As the application closes, the modules' clean-up must not reach into a destroyed window host.
        t.Layers.SceneObject.Destroy();
        t.Host.RunFrames(2);
        Assert.Null(ui.Layers);
        Assert.Same(t.Manager, ui.Windows);
    }
}

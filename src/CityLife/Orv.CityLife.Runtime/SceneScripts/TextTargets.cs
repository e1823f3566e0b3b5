using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.SceneScripts;

/// <summary>The text of a label: a screen label or a text in the world, whichever the component is.</summary>
public static class TextTargets
{
    public static string Get(Component? text) => text switch
    {
        Label label => label.Text,
        WorldText world => world.Text,
        _ => string.Empty,
    };

    public static void Set(Component? text, string value)
    {
        switch (text)
        {
            case Label label: label.Text = value; break;
            case WorldText world: world.Text = value; break;
        }
    }

    /// <summary>The screen label or world text of an object, or null.</summary>
    public static Component? Of(SceneObject? owner) =>
        owner == null ? null : (Component?)owner.GetComponent<Label>() ?? owner.GetComponent<WorldText>();
}

using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Heroes;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>
/// The red upgrade dots of the hero windows sit on their tab's or button's corner, clear of the caption, in both
/// languages.
/// </summary>
public sealed class CornerDotLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("upgrade", "TabATTRIBUTES", "Dot", "ATTRIBUTES")]
    [InlineData("upgrade", "TabATTRIBUTES", "Dot", "ПАРАМЕТРЫ")]
    [InlineData("upgrade", "TabSKILLS", "Dot", "НАВЫКИ")]
    [InlineData("upgrade", "TabSTARS", "Dot", "ЗВЁЗДЫ")]
    [InlineData("list", "RecruitButton", "GachaDot", "RECRUIT")]
    [InlineData("list", "RecruitButton", "GachaDot", "НАНЯТЬ")]
    public void The_dot_sits_on_the_corner_clear_of_the_caption(string window, string holderName, string dotName, string text)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var root = _host.World.Instantiate(window == "list" ? HeroesListTemplates.Window() : HeroUpgradeTemplates.Window());
        var holder = root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == holderName);
        var dot = holder.SceneObject.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == dotName);
        var caption = holder.SceneObject.GetComponentsInChildren<Label>(true).First(l => l.SceneObject.Name == "Caption");
        caption.Text = text;
        var space = holder;
        var bounds = holder.GetBoundsIn(space);
        var dotBounds = dot.GetBoundsIn(space);

        // On the corner: the dot straddles the holder's top and right edges.
        Assert.True(dotBounds.XMin < bounds.XMax && dotBounds.XMax > bounds.XMax, $"dot {dotBounds} does not stand on the right edge of {bounds}");
        Assert.True(dotBounds.YMin < bounds.YMax && dotBounds.YMax > bounds.YMax, $"dot {dotBounds} does not stand on the top edge of {bounds}");

        // The caption, at the size it is drawn, ends well before the dot.
        if (caption.AutoSize) caption.FontSize = caption.FontSizeMax;
        var box = caption.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);
        var width = caption.GetPreferredSize().X;
        Assert.True(width <= box.Width, $"\"{text}\" needs {width}, has {box.Width}");
        var textRight = box.Center.X + width / 2f;
        Assert.True(dotBounds.XMin - textRight >= 8f, $"\"{text}\" ends at {textRight}, the dot starts at {dotBounds.XMin}");
    }
}

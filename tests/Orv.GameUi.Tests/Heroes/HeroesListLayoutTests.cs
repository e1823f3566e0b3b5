/*
 * Checks the sort button of the heroes list with a short and a long caption. The window is
 * instantiated from its template, the caption is replaced, and the text's preferred width and the
 * label boxes are compared in the button's own space.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Heroes;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>The heroes list's sorting button has room for its caption in every language, beside the sorting's name.</summary>
public sealed class HeroesListLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Sort:")]
    [InlineData("Сортировка:")]
    public void The_sort_caption_fits_at_its_full_size_and_stays_clear_of_the_sortings_name(string caption)
    {
        var root = _host.World.Instantiate(HeroesListTemplates.Window());
        var dropdown = root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "SortDropdown");
        // Searches below the dropdown alone, so a label of the same name elsewhere in the window
        // cannot be picked; a missing one throws.
        Label At(string name) => dropdown.SceneObject.GetComponentsInChildren<Label>(true).First(l => l.SceneObject.Name == name);
        var sortBy = At("SortBy");
        sortBy.Text = caption;
        var box = sortBy.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(dropdown);
        // The preferred width is measured after the caption is set, at the label's current font
        // size, so a caption that would have to shrink fails.
        Assert.True(sortBy.GetPreferredSize().X <= box.Width, $"\"{caption}\" needs {sortBy.GetPreferredSize().X}, has {box.Width}");
        var title = At("Title").SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(dropdown);
        Assert.False(box.Overlaps(title), $"caption {box} covers the sorting's name {title}");
        Assert.True(title.XMax <= dropdown.GetBoundsIn(dropdown).XMax, $"the sorting's name {title} runs off the button");
    }
}

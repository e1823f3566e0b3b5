/*
 * Instantiates the picture of chapter 3 in a headless world and checks that its one object named
 * "Moon", found even if inactive, carries the sprite "circle", because an image without that
 * sprite would not be round.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Game.Content.GameUi.TurfWindows;

namespace Orv.GameUi.Tests.Windows;

public sealed class ChapterPictureTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_chapter_pictures_moon_is_drawn_round_not_as_a_square()
    {
        var root = _host.World.Instantiate(ChapterWindowTemplates.Picture("ChapterPictureTest", 3));
        var moon = root.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == "Moon").SceneObject;
        Assert.Equal("circle", moon.GetComponent<Image>()!.Sprite?.Name);
    }
}

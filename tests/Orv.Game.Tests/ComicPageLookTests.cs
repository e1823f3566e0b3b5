/*
 * Checks the layout of the Arrival comic pages without playing them. The constructor builds a
 * canvas with a page of the comic's size on a headless host and instantiates the comic under it,
 * inactive; the tests then walk its ComicLayer components and compare corners and child objects.
 */
using System.Numerics;
using Orv.ComicSystem.Runtime.View.ComicComponents.Layer;
using Orv.Content.GameUi.Story;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Story;

namespace Orv.Game.Tests;

/// <summary>How the comic's inked pages read: their panels, the frames of panels still to come and the balloons' tails.</summary>
public sealed class ComicPageLookTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _comic;

    public ComicPageLookTests()
    {
        // The comic stays inactive, so lookups of its components must pass includeInactive: true
        // or they would find nothing.
        var canvas = _host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var page = UiBuild.Child(canvas, "Pages");
        UiBuild.Place(page, new Vector2(0.5f, 0.5f), Vector2.Zero, ComicPages.PageSize);
        _comic = _host.World.Instantiate(ComicPages.Arrival(), page.Transform, active: false);
    }

    public void Dispose() => _host.Dispose();

    private IEnumerable<ComicLayer> Layers() => _comic.GetComponentsInChildren<ComicLayer>(includeInactive: true);

    /// <summary>
    /// Takes the smallest Y of the four world corners, so a rotated rectangle is measured at its
    /// true lowest point. The object must have a RectTransform.
    /// </summary>
    private static float Lowest(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var lowest = float.MaxValue;
        foreach (var c in corners) lowest = MathF.Min(lowest, c.Y);
        return lowest;
    }

    [Fact]
    public void Every_speech_balloon_points_a_tail_clearly_below_its_body()
    {
        var balloons = Layers().Where(l => l.SceneObject.Transform.Find("Tail") != null).ToList();
        // Without this minimum the loop would pass on an empty list, for example if the "Tail"
        // children were renamed.
        Assert.True(balloons.Count >= 3);
        foreach (var balloon in balloons)
        {
            var tail = balloon.SceneObject.Transform.Find("Tail")!.SceneObject;
            var body = balloon.SceneObject.Transform.Find("Body")!.SceneObject;
            // Positive when the tail reaches lower than the body: a body bottom at 100 and a tail
            // bottom at 80 give 20, which passes, while a tail at 90 gives 10 and fails.
            var below = Lowest(body) - Lowest(tail);
            Assert.True(below >= 15f, $"{balloon.SceneObject.Parent!.Name}: the tail shows {below:0.#} units below the balloon");
        }
    }

    [Fact]
    public void A_panel_draws_its_picture_alone_and_nothing_in_its_place_until_revealed()
    {
        var panels = Layers().Where(l => l.SceneObject.GetComponentInChildren<ComicPanelPicture>(includeInactive: true) != null).ToList();
        Assert.Equal(5, panels.Count);
        foreach (var panel in panels)
        {
            // The search for images below includes the picture's own object, which is why that one
            // is exempted by comparison.
            var picture = panel.SceneObject.GetComponentInChildren<ComicPanelPicture>(includeInactive: true)!;
            // Nothing lies over the picture: no strip that would read as an empty caption bar.
            Assert.DoesNotContain(picture.SceneObject.GetComponentsInChildren<Image>(includeInactive: true), i => i.SceneObject != picture.SceneObject);

            // Its place holds the panel alone, so a panel still to come leaves no blank box on the page.
            var holder = panel.SceneObject.Parent!;
            Assert.Equal([panel.SceneObject], holder.Transform.Children.Select(c => c.SceneObject));
        }
    }
}

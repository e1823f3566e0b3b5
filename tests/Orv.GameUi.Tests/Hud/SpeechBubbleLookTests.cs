using System.Numerics;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Story;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Hud;

public sealed class SpeechBubbleLookTests
{
    [Fact]
    public void The_bubbles_tail_grows_out_of_its_lower_edge_drawn_over_the_balloon_in_one_outline()
    {
        using var host = new HeadlessHost();
        var canvas = host.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bubble = host.World.Instantiate(StoryBubbles.Bubble(), canvas.Transform);
        bubble.SetActive(true);
        host.RunFrames(1);
        var view = bubble.GetComponent<BubbleView>()!;
        var tail = view.Tail!;
        var body = bubble.Find("Body")!;

        // One piece, the kit's tail, drawn after the balloon so its white covers the edge's ink where they meet.
        Assert.Same(IconsMap.Of(host.World)[IconIds.BubbleTail], tail.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Single(tail.SceneObject.GetComponentsInChildren<Image>(true));
        Assert.True(tail.Transform.SiblingIndex > body.Transform.SiblingIndex);

        // Placed for a speaker on the right: the bubble turns the tail over; it stays where it was.
        tail.Transform.LocalScale = BubbleView.TAIL_R;
        host.RunFrames(1);
        Span<Vector3> corners = stackalloc Vector3[4];
        tail.GetWorldCorners(corners);
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in corners) (top, bottom) = (MathF.Max(top, c.Y), MathF.Min(bottom, c.Y));
        bubble.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var edge = float.MaxValue;
        foreach (var c in corners) edge = MathF.Min(edge, c.Y);
        // Its base reaches just past the balloon's 4-pixel ink edge, the rest hangs below it.
        Assert.InRange(top - edge, 4.5f, 8f);
        Assert.True(edge - bottom > StoryBubbles.TailSize / 2f);
    }
}

/*
 * Checks how a TextPill sizes itself around its caption: the short caption sets the width, while
 * the long one stops at the maximum width and is drawn in a smaller font.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Game.Tests;

public sealed class TextPillTests
{
    [Theory]
    [InlineData("FIRST JOB", false)]
    [InlineData("РАЗБОРКА У ОРУЖЕЙНОЙ ЛАВКИ НА УГЛУ СТАРОГО ПОРТА", true)]
    public void A_pill_takes_its_captions_width_up_to_its_limit_where_the_caption_shrinks(string caption, bool capped)
    {
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Hud");
        root.AddComponent<Canvas>();
        var pill = UiBuild.Child(root, "Title");
        UiBuild.Place(pill, new Vector2(0f, 1f), Vector2.Zero, new Vector2(100f, 44f));
        var label = UiBuild.TextAt(pill, "Text", caption, 21f, Color.White, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(360f, 36f), wrap: false);
        var hug = pill.AddComponent<TextPill>();
        hug.Caption = label;
        hug.Padding = 22f;
        hug.MaxWidth = 400f;
        // The pill's width is read after these frames, once the component has had a chance to run
        // with its caption, padding and limit set.
        host.RunFrames(2);

        var width = pill.GetComponent<RectTransform>()!.SizeDelta.X;
        // Padding counts on both sides, so the short caption gives its preferred width plus 2 x 22
        // = 44, and the long one gives exactly 400.
        Assert.Equal(capped ? 400f : label.GetPreferredSize().X + 44f, width, 1);
        Assert.Equal(capped, label.FontSizeUsed < 21f);
    }
}

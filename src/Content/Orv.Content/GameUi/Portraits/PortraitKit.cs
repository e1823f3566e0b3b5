using System.Numerics;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Content.GameUi.Portraits;

/// <summary>The pieces windows frame their studio pictures with.</summary>
public static class PortraitKit
{
    /// <summary>A backdrop filling its parent, in bands brightening from the bottom colour to the top one.</summary>
    public static SceneObject Backdrop(SceneObject parent, Color top, Color bottom)
    {
        var backdrop = UiBuild.Child(parent, "Backdrop");
        UiBuild.Fill(backdrop);
        const int bands = 14;
        for (var i = 0; i < bands; i++)
        {
            var band = UiBuild.Child(backdrop, "Band" + i);
            var rect = UiBuild.Rect(band);
            rect.AnchorMin = new Vector2(0f, 1f - (i + 1) / (float)bands);
            rect.AnchorMax = new Vector2(1f, 1f - i / (float)bands);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
            var k = i / (float)(bands - 1);
            UiBuild.Panel(band, new Color(top.R + (bottom.R - top.R) * k, top.G + (bottom.G - top.G) * k, top.B + (bottom.B - top.B) * k, 1f), raycast: false);
        }
        return backdrop;
    }

    /// <summary>
    /// A person's picture over the drawn figure it stands in for: the studio's drawing of whom
    /// <paramref name="subject"/> names while its window shows it, the figure otherwise.
    /// </summary>
    public static PersonPortraitView PersonPortrait(SceneObject parent, SceneObject figure, Vector2 anchor, Vector2 position, Vector2 size,
        Func<PersonPicture?> subject)
    {
        var o = UiBuild.Child(parent, "Portrait");
        UiBuild.Place(o, anchor, position, size);
        var view = o.AddComponent<PersonPortraitView>();
        view.Portrait = UiBuild.Panel(o, Color.Clear, raycast: false);
        view.Fallback = figure;
        view.Subject = subject;
        return view;
    }

    /// <summary>The size of a standing person's picture of that height (the studio's picture's shape).</summary>
    public static Vector2 StandingSize(float height) =>
        new Vector2(height * PeoplePortraitStudio.StandingPixelWidth / PeoplePortraitStudio.StandingPixelHeight, height);

    /// <summary>The size of a bust picture of that width (the studio's picture's shape).</summary>
    public static Vector2 BustSize(float width) =>
        new Vector2(width, width * PeoplePortraitStudio.BustPixelHeight / PeoplePortraitStudio.BustPixelWidth);
}

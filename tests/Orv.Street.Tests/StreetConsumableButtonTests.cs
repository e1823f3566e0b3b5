/*
 * Checks that the street HUD's grenade button carries the drawn grenade, keeps it within the disc
 * and has no unexpected image among its direct children. The test builds a bare canvas in a
 * headless host, creates the round button, lets StreetConsumables.GrenadeIcon dress it and runs
 * one frame before reading anything. Bounds turns both rectangles into world-space extents so that
 * they can be compared edge by edge.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

public sealed class StreetConsumableButtonTests
{
    /// <summary>
    /// Folds the four world corners into one axis-aligned box; starting from the float extremes
    /// lets the first corner set all four sides.
    /// </summary>
    private static (float L, float B, float R, float T) Bounds(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var (l, b, r, t) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var c in corners) (l, b, r, t) = (MathF.Min(l, c.X), MathF.Min(b, c.Y), MathF.Max(r, c.X), MathF.Max(t, c.Y));
        return (l, b, r, t);
    }

    [Fact]
    public void The_grenade_button_shows_the_drawn_grenade_inside_its_disc_with_no_loose_piece()
    {
        using var host = new HeadlessHost();
        var hud = host.World.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        Orv.Content.Windows.UiBuild.Rect(hud).Stretch();
        // The grenade's button as the street HUD makes it.
        var (_, button) = Orv.Content.GameUi.Hud.HudArt.RoundButton(hud, "UseConsumable_grenade", "circle", Orv.Content.GameUi.Hud.HudArt.GreenDark, "UI_Hud_Grenade", 96f);
        StreetConsumables.GrenadeIcon(button);
        host.RunFrames(1);

        var icon = button.Find("Icon")!;
        // Assert.Same compares references, so the icon must use the very sprite instance that the
        // kit hands out for this world.
        Assert.Same(Orv.Content.ModelKit.IconKit.Install(host.World)[Orv.Ui.Runtime.IconIds.Grenade], icon.GetComponent<Image>()!.Sprite);
        var (body, disc) = (Bounds(icon), Bounds(button));
        Assert.True(body.L >= disc.L && body.R <= disc.R && body.B >= disc.B && body.T <= disc.T, "the grenade reaches past the button's disc");
        // Nothing but the round button's own frame (shadow, rim, face, caption plate) and the drawing itself.
        Assert.All(button.GetComponentsInChildren<Image>(true).Select(i => i.SceneObject).Where(o => o.Parent == button),
            o => Assert.Contains(o.Name, new[] { "Icon", "Shadow", "Ring", "Body", "Caption" }));
    }
}

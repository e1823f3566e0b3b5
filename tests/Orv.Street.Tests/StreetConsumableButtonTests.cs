using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Street.Tests;

public sealed class StreetConsumableButtonTests
{
    private static (float L, float B, float R, float T) Bounds(SceneObject o)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        o.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var (l, b, r, t) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var c in corners) (l, b, r, t) = (MathF.Min(l, c.X), MathF.Min(b, c.Y), MathF.Max(r, c.X), MathF.Max(t, c.Y));
        return (l, b, r, t);
    }

    [Fact]
    public void The_grenade_buttons_drawing_is_one_grenade_inside_its_disc_with_no_loose_piece()
    {
        using var host = new HeadlessHost();
        var hud = host.World.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        Orv.Content.Windows.UiBuild.Rect(hud).Stretch();
        // The grenade's button as the street HUD makes it.
        var (_, button) = Orv.Content.GameUi.Hud.HudArt.RoundButton(hud, "UseConsumable_grenade", "circle", Orv.Content.GameUi.Hud.HudArt.GreenDark, "UI_Hud_Grenade", 96f);
        StreetConsumables.GrenadeIcon(button);
        host.RunFrames(1);

        var body = Bounds(button.Find("Icon")!);
        var disc = Bounds(button);
        var pieces = button.GetComponentsInChildren<Image>(true)
            .Select(i => i.SceneObject)
            // The round button's own frame (shadow, rim, face, caption plate), its icon and its count badge aside.
            .Where(o => o.Parent == button && o.Name is not ("Icon" or "Shadow" or "Ring" or "Body" or "Caption" or "Counter"))
            .ToList();
        Assert.NotEmpty(pieces);
        Assert.DoesNotContain(pieces, p => p.Name == "PinRing");
        foreach (var piece in pieces)
        {
            var p = Bounds(piece);
            // Every piece overlaps the body or a piece that does (the lever sits on the cap): none floats apart.
            var touches = new[] { body }.Concat(pieces.Where(o => o != piece).Select(Bounds))
                .Any(q => p.L < q.R && q.L < p.R && p.B < q.T && q.B < p.T);
            Assert.True(touches, piece.Name + " floats apart from the grenade");
            Assert.True(p.L >= disc.L && p.R <= disc.R && p.B >= disc.B && p.T <= disc.T, piece.Name + " reaches past the button's disc");
        }
    }
}

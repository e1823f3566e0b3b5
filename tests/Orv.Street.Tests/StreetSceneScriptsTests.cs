/*
 * Builds the yard and back street scenes in a StreetRig, steps the host and checks what their
 * scripted props do: the helicopter, the bar sign and the doorman's talk bubble. Each test makes
 * and disposes its own rig, so no state passes between them. They find their subject by component
 * type in the world, let frames run until the script has acted, then compare positions, texts or
 * flags with the constants of StreetSceneScripts. Texts in another language go in through the
 * rig's bind argument.
 */
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Engine.Rendering;

namespace Orv.Street.Tests;

public sealed class StreetSceneScriptsTests
{
    [Fact]
    public void The_yards_helicopter_patrols_hovers_at_its_stops_and_lights_the_parked_cars()
    {
        using var rig = new StreetRig(StreetLayouts.Yard.SceneName);
        var heli = Assert.Single(rig.World.FindObjectsOfType<HelicopterSpotlightController>());
        var stops = heli.SceneObject.GetComponent<SplineAnimateStops>()!;
        // The parked cars and the traffic's.
        Assert.True(CarRegistry.Of(rig.World).Cars.Count >= 2);
        Assert.Equal(2, rig.World.FindObjectsOfType<ClubSpotlight>().Length);
        // The set keeps the different cars seen so far and the flag keeps any hover, because the
        // two may happen in different frames.
        var tracked = new HashSet<CarTarget>();
        var hovered = false;
        // The result of the wait is dropped; the asserts after it check each half again, so a
        // failure tells which one was missed within the limit of 3600.
        rig.Host.TryRunUntil(() =>
        {
            if (heli.currentTarget is { } car) tracked.Add(car);
            hovered |= stops.state == SplineAnimateStops.State.Waiting;
            return tracked.Count >= 2 && hovered;
        }, 60 * 60, out _);
        Assert.True(tracked.Count >= 2);
        Assert.True(hovered);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_back_streets_bar_sign_hangs_from_the_bars_front_over_the_heads_and_lights_its_whole_words_up()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName);
        var sign = Assert.Single(rig.World.FindObjectsOfType<TypewriterEffect>());
        var lit = (Orv.Engine.Ui.Label)sign.textComponent!;
        // The edge sums below lay the board's width along x, which holds only for a board that
        // keeps its facing in the world.
        Assert.Null(sign.GetComponent<Orv.Core.Runtime.UI.Billboard>());
        Assert.Equal(Orv.Engine.Ui.CanvasRenderMode.WorldSpace, sign.GetComponent<Orv.Engine.Ui.Canvas>()!.RenderMode);
        // A blade sign: from just off the bar's front out over the pavement (short of the road's first lane's middle),
        // its lower edge over anyone walking under it, its iron arm reaching the wall.
        var (width, height) = (StreetSceneScripts.BarSignSize.X * sign.Transform.LossyScale.X, StreetSceneScripts.BarSignSize.Y * sign.Transform.LossyScale.Y);
        // The position is taken as the board's centre, so half the scaled width or height either
        // way gives its edges.
        var middle = sign.Transform.Position;
        Assert.InRange(middle.X - width / 2f, StreetSceneScripts.BarFrontX, StreetSceneScripts.BarFrontX + 0.3f);
        Assert.True(middle.X + width / 2f < -2f, "the board reaches into the road");
        Assert.True(middle.Y - height / 2f > 3f, "the board hangs in the way of the heads");
        // The arm is looked up two levels above the sign. Its world x scale is taken as its
        // length, so centre minus half of it is the end at the wall.
        var arm = sign.SceneObject.Parent!.Parent!.Find("Arm")!.Transform;
        Assert.True(arm.Position.X - arm.LossyScale.X / 2f <= StreetSceneScripts.BarFrontX + 0.01f, "the arm stops short of the wall");
        // The whole words stand on the board, unlit, from the start; the lit ones come over them.
        var unlit = lit.SceneObject.Transform.Parent!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        Assert.Equal(StreetSceneScripts.BarSignWords, unlit.Text);
        // The typing must still be under way here, or the wait below would prove nothing.
        Assert.True(lit.Text.Length < sign.fullText.Length);
        rig.Host.RunUntil(() => !sign.IsTyping, 60 * 10);
        Assert.Equal(StreetSceneScripts.BarSignWords, lit.Text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_bar_s_doorman_speaks_while_the_player_is_near_and_falls_silent_once_they_have_gone()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName);
        var talk = Assert.Single(rig.World.FindObjectsOfType<TalkWhenNear>());
        var bubble = talk.Bubble!;
        Assert.Equal(StreetSceneScripts.DoormanWords, bubble.Txt!.Text);
        var player = talk.Listener!;
        // Moving the listener itself puts it 2 m from the doorman, with no walking needed.
        player.Position = StreetSceneScripts.BarDoormanPosition + new System.Numerics.Vector3(2f, 0f, 0f);
        rig.Host.RunFrames(30);
        Assert.True(bubble.IsShowed);
        Assert.True(bubble.Canvas!.Enabled);
        // A bubble a few metres wide over his head, however it pops.
        Assert.InRange(bubble.Canvas.GetComponent<Orv.Engine.Ui.RectTransform>()!.SizeDelta.X * bubble.Canvas.Transform.LossyScale.X, 1.5f, 5f);
        // The step away is along z and 5 m beyond the talk radius. Flag and canvas are both
        // checked afterwards, since a bubble marked hidden could still be drawn.
        player.Position = StreetSceneScripts.BarDoormanPosition + new System.Numerics.Vector3(0f, 0f, StreetSceneScripts.DoormanTalkRadius + 5f);
        rig.Host.RunFrames(60);
        Assert.False(bubble.IsShowed);
        Assert.False(bubble.Canvas.Enabled);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Where sign and bubble fall on the screen depends on where the player stands, so three sides
    /// of the doorman are tried. The farthest is about 3.2 m off, and the bubble must be showing
    /// there for the comparison to mean anything.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 3f)]
    [InlineData(-3f, -1f)]
    public void The_doormans_bubble_never_covers_the_bar_sign_on_screen(float dx, float dz)
    {
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName);
        var talk = Assert.Single(rig.World.FindObjectsOfType<TalkWhenNear>());
        var sign = Assert.Single(rig.World.FindObjectsOfType<TypewriterEffect>());
        rig.Teleport(StreetSceneScripts.BarDoormanPosition + new System.Numerics.Vector3(dx, 0f, dz));
        rig.Host.RunFrames(60);
        Assert.True(talk.Bubble!.IsShowed);
        var camera = RenderRegistry.Of(rig.World).MainCamera!;
        (float Left, float Bottom, float Right, float Top) OnScreen(Orv.Engine.Ui.RectTransform rect)
        {
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            rect.GetWorldCorners(corners);
            // The box starts inside out, so the first corner sets all four sides and the others
            // widen it. A board seen at a slant gets its full upright box, which is never smaller
            // than the board.
            var (l, b, r, t) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var c in corners)
            {
                var p = camera.WorldToScreenPoint(c);
                (l, b, r, t) = (MathF.Min(l, p.X), MathF.Min(b, p.Y), MathF.Max(r, p.X), MathF.Max(t, p.Y));
            }
            return (l, b, r, t);
        }
        var board = OnScreen(sign.GetComponent<Orv.Engine.Ui.RectTransform>()!);
        var bubble = OnScreen(talk.Bubble.Canvas!.GetComponent<Orv.Engine.Ui.RectTransform>()!);
        // Two boxes are apart when one side line parts them; touching counts as apart. A board
        // starting at x = 300 and a bubble ending at 300 pass, while a bubble ending at 301 needs
        // a gap in height.
        var apart = board.Left >= bubble.Right || bubble.Left >= board.Right || board.Bottom >= bubble.Top || bubble.Bottom >= board.Top;
        Assert.True(apart, $"the board {board} and the bubble {bubble} overlap on screen");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_bar_sign_and_the_doormans_words_are_in_the_players_language()
    {
        var russian = new Dictionary<string, string>
        {
            [StreetSceneScripts.BarSignKey] = "БАР · ОТКРЫТ ВСЮ НОЧЬ",
            [StreetSceneScripts.DoormanKey] = "Выпивка внутри. Разборки снаружи.",
        };
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName,
            bind: c => c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(new Orv.Tests.Shared.UiServices.KeyTexts(russian)));
        var sign = Assert.Single(rig.World.FindObjectsOfType<TypewriterEffect>());
        rig.Host.RunUntil(() => !sign.IsTyping, 60 * 10);
        Assert.Equal(russian[StreetSceneScripts.BarSignKey], ((Orv.Engine.Ui.Label)sign.textComponent!).Text);
        // The lit label is a child of the unlit one, so both must carry the translated words.
        var unlit = ((Orv.Engine.Ui.Label)sign.textComponent!).SceneObject.Transform.Parent!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        Assert.Equal(russian[StreetSceneScripts.BarSignKey], unlit.Text);
        Assert.Equal(russian[StreetSceneScripts.DoormanKey], Assert.Single(rig.World.FindObjectsOfType<TalkWhenNear>()).Bubble!.Txt!.Text);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Bar_sign_words_too_long_for_the_board_shrink_to_its_frame_lit_and_unlit_alike()
    {
        var words = "БАР · ОТКРЫТ ВСЮ НОЧЬ · ТАНЦЫ · ЖИВАЯ МУЗЫКА · БИЛЬЯРД";
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName,
            bind: c => c.Bind<Orv.AddressablesSystem.Abstractions.ILocalizationService>().FromInstance(
                new Orv.Tests.Shared.UiServices.KeyTexts(new Dictionary<string, string> { [StreetSceneScripts.BarSignKey] = words })));
        var sign = Assert.Single(rig.World.FindObjectsOfType<TypewriterEffect>());
        // The limit is twice that of the shorter signs, as more letters have to be typed.
        rig.Host.RunUntil(() => !sign.IsTyping, 60 * 20);
        var lit = (Orv.Engine.Ui.Label)sign.textComponent!;
        var unlit = lit.SceneObject.Transform.Parent!.SceneObject.GetComponent<Orv.Engine.Ui.Label>()!;
        Assert.Equal(words, unlit.Text);
        // The lower bound rules out an empty label, which would fit any frame.
        Assert.InRange(unlit.GetPreferredSize().X, 1f, StreetSceneScripts.BarSignTextWidth + 0.5f);
        Assert.True(unlit.FontSize < 56f);
        // The lit words cover the unlit ones letter for letter only while both have the same size.
        Assert.Equal(unlit.FontSize, lit.FontSize);
    }
}

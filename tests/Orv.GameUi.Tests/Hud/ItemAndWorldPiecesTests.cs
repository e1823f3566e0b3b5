/*
 * Tests a billboard, a speech bubble and an item view in a headless world whose frames and time
 * the test advances itself. The helpers build each object by hand with the parts its component
 * needs. Animations are checked partway and again after they must have ended, so both the movement
 * and the final state are covered.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;

namespace Orv.GameUi.Tests.Hud;

public sealed class ItemAndWorldPiecesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Neither the billboard nor the bubble is handed a camera, so the tag marks the one they are
    /// to follow.
    /// </summary>
    private Transform Camera(Quaternion rotation)
    {
        var o = _host.World.CreateObject("Main Camera");
        // The full name is needed because in an expression Camera alone means this helper method,
        // not the type.
        o.Tag = Orv.Engine.Rendering.Camera.MainCameraTag;
        o.AddComponent<Camera>();
        o.Transform.Rotation = rotation;
        return o.Transform;
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. For unit
    /// quaternions a dot product of 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    [Fact]
    public void A_billboard_takes_the_camera_s_turn_after_every_frame_and_follows_it()
    {
        var camera = Camera(Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 0f));
        var sign = _host.World.CreateObject("Sign").AddComponent<Billboard>();
        _host.RunFrames(2);
        Assert.True(Same(camera.Rotation, sign.Transform.Rotation));
        camera.Rotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.2f, 0f);
        _host.RunFrames(1);
        Assert.True(Same(camera.Rotation, sign.Transform.Rotation));
    }

    /// <summary>
    /// Starts in the hidden state, with the canvas off and its scale at zero, so that showing must
    /// both turn it on and grow it.
    /// </summary>
    private (BubbleTxt Bubble, Canvas Canvas) Bubble()
    {
        var root = _host.World.CreateObject("Bubble");
        var bubble = root.AddComponent<BubbleTxt>();
        var canvasObject = root.CreateChild("Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Enabled = false;
        canvasObject.Transform.LocalScale = Vector3.Zero;
        bubble.Canvas = canvas;
        bubble.Txt = canvasObject.CreateChild("Text").AddComponent<Label>();
        return (bubble, canvas);
    }

    [Fact]
    public void A_speech_bubble_pops_up_facing_the_camera_and_shrinks_away_before_its_canvas_goes_off()
    {
        var camera = Camera(Quaternion.CreateFromYawPitchRoll(2.1f, -0.4f, 0f));
        var (bubble, canvas) = Bubble();
        bubble.SetTxt("Drinks inside.");
        Assert.Equal("Drinks inside.", bubble.Txt!.Text);

        bubble.ShowPanel();
        Assert.True(canvas.Enabled);
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration / 2));
        // The upper bound lies above the full size of 1, which leaves room for a pop that
        // overshoots before it settles.
        Assert.InRange(canvas.Transform.LocalScale.X, 0.05f, 1.2f);
        // Half a duration plus a whole one makes 1.5, so the pop must be over.
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration));
        Assert.Equal(1f, canvas.Transform.LocalScale.X, 3);
        Assert.True(Same(camera.Rotation, canvas.Transform.Rotation));

        // A second show while shown changes nothing; a hide shrinks it and turns the canvas off once small.
        bubble.ShowPanel();
        bubble.HidePanel();
        Assert.False(bubble.IsShowed);
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration / 2));
        // Halfway through the hide the canvas must still be on, or the shrinking would not be
        // seen.
        Assert.True(canvas.Enabled);
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration));
        Assert.Equal(0f, canvas.Transform.LocalScale.X, 3);
        Assert.False(canvas.Enabled);

        // Shown again halfway through a hide: the hide is dropped and the canvas stays on at full size.
        bubble.ShowPanel();
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration * 2));
        bubble.HidePanel();
        _host.Advance(TimeSpan.FromSeconds(0.1));
        bubble.ShowPanel();
        // Waits well past the point where the dropped hide would have ended; had its last step
        // still run, the canvas would now be off.
        _host.Advance(TimeSpan.FromSeconds(BubbleTxt.PopDuration * 2));
        Assert.True(canvas.Enabled);
        Assert.Equal(1f, canvas.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// With particles, three are emitted over 0.2 seconds and each lives 0.5 seconds, so arrivals
    /// are spread out and the test can tell the first from the later ones.
    /// </summary>
    private ItemView Item(bool withParticles)
    {
        var o = _host.World.CreateObject("Item");
        o.AddComponent<RectTransform>();
        var view = o.AddComponent<ItemView>();
        view.Icon = o.CreateChild("Icon").AddComponent<Image>();
        view.ValueText = o.CreateChild("Value").AddComponent<Label>();
        if (withParticles)
        {
            var emitter = o.CreateChild("Particles").AddComponent<UiParticleEmitter>();
            emitter.EmissionCount = 3;
            emitter.Duration = 0.2f;
            emitter.Lifetime = 0.5f;
            view.ParticleImage = emitter;
        }
        return view;
    }

    [Fact]
    public void An_item_view_shows_its_value_and_the_picture_drawn_for_its_icon_and_only_when_ready()
    {
        var view = Item(withParticles: false);
        var cash = new Sprite("cash", 32f, 32f);
        var gems = new Sprite("gems", 32f, 32f);
        var drawnCash = view.SceneObject.CreateChild("CashPicture");
        // Only cash gets a drawn picture, so gems must fall back to the plain image.
        view.Icons[cash] = drawnCash;
        var target = _host.World.CreateObject("Target").Transform;

        view.Construct(cash, "+33", isReady: true, target);
        Assert.Equal("+33", view.ValueText!.Text);
        Assert.True(drawnCash.ActiveSelf);
        Assert.False(view.Icon!.SceneObject.ActiveSelf);
        view.Show();
        Assert.True(view.SceneObject.ActiveSelf);

        // An icon without a drawn picture shows on the plain image; a view not ready hides itself.
        view.Construct(gems, "5", isReady: false, target);
        // The same view is constructed again for another item, so the picture left from the first
        // one must be switched off.
        Assert.False(drawnCash.ActiveSelf);
        Assert.True(view.Icon.SceneObject.ActiveSelf);
        Assert.Same(gems, view.Icon.Sprite);
        // The view is still active from the first Show, so this call must actively hide it, not
        // merely skip showing it.
        view.Show();
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_item_view_s_particles_fly_to_the_latest_target_which_bounces_once_as_the_first_arrives()
    {
        var view = Item(withParticles: true);
        var old = _host.World.CreateObject("Old target").Transform;
        var target = _host.World.CreateObject("Target").Transform;
        target.Position = new Vector3(300f, 200f, 0f);
        var sprite = new Sprite("cash", 32f, 32f);
        view.Construct(sprite, "1", true, old);
        // The second build replaces the first target; a link left to the old one would show up as
        // movement there.
        view.Construct(sprite, "1", true, target);
        Assert.Same(target, view.ParticleImage!.AttractorTarget);

        view.PlayFx();
        Assert.True(view.ParticleImage.IsPlaying);
        // Just past the 0.5 second lifetime, so a particle emitted at the start has arrived and
        // the bounce is still under way.
        _host.Advance(TimeSpan.FromSeconds(0.55));
        // The bounce lifts the target; the old target of the first build stays where it was.
        Assert.True(target.LocalPosition.Y > 200f);
        Assert.Equal(0f, old.LocalPosition.Y);
        _host.Advance(TimeSpan.FromSeconds(2));
        // Later particles arrive while the target is lifted. A new bounce started from there could
        // leave it off its place, so it must end at 200 with its scale back at one.
        Assert.Equal(200f, target.LocalPosition.Y, 2);
        Assert.Equal(Vector3.One, target.LocalScale);
    }
}

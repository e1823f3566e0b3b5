/*
 * Builds the story comics as UI templates: a view holding pages, a page holding strips, and a
 * strip holding layers such as a picture, a caption, a balloon or a sound word. The static shots
 * describe the sets to be filmed, and Arrival lays them out in panels and records the playing
 * order as steps. The helpers run from the outside in, since Page makes the object a Strip hangs
 * on and a Strip takes the layers. Steps refer to strips and layers by list index, so the order of
 * the helper calls is part of the comic's script.
 */
using System.Numerics;
using Orv.ComicSystem.Runtime.View.ComicComponents;
using Orv.ComicSystem.Runtime.View.ComicComponents.Layer;
using Orv.ComicSystem.Runtime.View.ComicComponents.Page;
using Orv.ComicSystem.Runtime.View.ComicComponents.Strip;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Story;

/// <summary>
/// The comics' view templates: pages of inked panels, each panel a picture of a set of the model kit's figures,
/// streets and cars filmed by the comic studio, with captions, speech balloons and sound words revealed in turn.
/// </summary>
public static class ComicPages
{
    /// <summary>
    /// The name Arrival gives its template; StoryWindowTemplates.Register puts templates in the
    /// catalogue by name and skips a name already there.
    /// </summary>
    public const string TurfArrival = "Comic_TurfArrival";
    /// <summary>
    /// The area the positions and sizes in Arrival are worked out for. The comic window gives its
    /// page holder this size and scales it by 0.86, so a page shows at about 1015 by 550 units.
    /// Changing it means laying the panels out again.
    /// </summary>
    public static readonly Vector2 PageSize = new(1180f, 640f);

    private static readonly Color Paper = Color.FromBytes(0xF3, 0xEA, 0xD6);
    private static readonly Color Ink = Color.FromBytes(0x12, 0x12, 0x16);
    /// <summary>
    /// Shared by the caption boxes and the burst behind a sound word, so a change shows in both.
    /// </summary>
    private static readonly Color CaptionYellow = Color.FromBytes(0xFF, 0xDC, 0x5A);
    private static readonly Color Sfx = Color.FromBytes(0xFF, 0x7A, 0x1C);

    /// <summary>
    /// Register takes its comics from this list, so a new comic has to be added here to reach the
    /// catalogue. The templates are made anew on each call.
    /// </summary>
    public static IEnumerable<Template> All() => [Arrival()];

    // ---- the shots ----------------------------------------------------------------------------------

    private static readonly Rgba Dusk = new(236, 138, 92);
    /// <summary>
    /// Static fields are initialised in textual order, so these three colours must stay above the
    /// shots that take them; below, the shots would be built with default values.
    /// </summary>
    private static readonly Rgba Evening = new(96, 70, 138);
    private static readonly Rgba Night = new(36, 46, 86);

    /// <summary>The crew's car pulls up on the old block at dusk.</summary>
    public static readonly ComicShot Street = new("arrival street", 1128, 292, Dusk, set =>
    {
        set.Place(Roads.Street(set.Kit, 60f), -30f, 0f, 90f);
        set.Place(TurfKit.Ruin(set.Kit), -2f, 12f);
        set.Place(Buildings.Create(set.Kit, BuildingKind.Apartment, 3), -14f, 13f);
        set.Place(Buildings.Create(set.Kit, BuildingKind.Shop, 2), 10f, 12f);
        set.Place(Buildings.Create(set.Kit, BuildingKind.Garage, 1), 21f, 12.5f);
        set.Place(Props.Lamp(set.Kit), -6f, 6.2f);
        set.Place(Props.Lamp(set.Kit), 8f, 6.2f);
        set.Place(Props.TrashCan(set.Kit), 4f, 6.5f);
        set.Car(CarKind.Sports, new Rgba(210, 40, 40), 1f, 1.6f, 90f);
        var player = set.Person(StreetPeople.Player, 1.2f, 4.1f, 180f);
        ComicSet.Pose(player, rightArmUp: 0.5f, headTurn: 0.4f);
        set.Light(1f, 3f, 2f, new Rgba(255, 200, 140), 1.4f);
    }, new Vector3(-3f, 2.2f, -9f), new Vector3(1.5f, 2.4f, 6f), 42f);

    /// <summary>The rival boss and his men in front of the wrecked bar.</summary>
    public static readonly ComicShot Rivals = new("arrival rivals", 552, 292, Evening, set =>
    {
        set.Place(Buildings.Create(set.Kit, BuildingKind.Bar, 1), 0f, 7f);
        set.Place(Props.Crate(set.Kit), 2.6f, 2.6f, 20f);
        var boss = set.Person(StreetPeople.GangBoss, 0f, 1f, 180f);
        ComicSet.Pose(boss, rightArmUp: 1.3f, rightArmOut: 0.3f);
        // The two men are turned 195 and 165, 15 to either side of the boss's 180, so the three
        // don't stand in exact parallel.
        ComicSet.Pose(set.Person(StreetPeople.GangMember(heavy: true), -1.4f, 2.2f, 195f), leftArmOut: 0.35f, rightArmOut: 0.35f);
        ComicSet.Pose(set.Person(StreetPeople.GangMember(heavy: false), 1.4f, 2.4f, 165f), leftArmUp: 0.4f);
        set.Light(0f, 3f, -2f, new Rgba(255, 120, 200), 1.6f);
    }, new Vector3(0f, 1.7f, -5.2f), new Vector3(0f, 1.55f, 2f), 38f);

    /// <summary>The player, close, not impressed.</summary>
    public static readonly ComicShot Answer = new("arrival answer", 552, 292, Night, set =>
    {
        set.Place(Props.Lamp(set.Kit), 1.6f, 1.6f);
        set.Place(Buildings.Create(set.Kit, BuildingKind.Warehouse, 1), 0f, 9f);
        var player = set.Person(StreetPeople.Player, 0f, 0f, 200f);
        ComicSet.Pose(player, leftArmOut: 0.5f, rightArmOut: 0.5f, headTurn: -0.2f);
        set.Light(-1f, 2.6f, -1.6f, new Rgba(255, 220, 170), 1.7f, 8f);
    }, new Vector3(-0.5f, 1.75f, -2.2f), new Vector3(0f, 1.55f, 0f), 36f);

    /// <summary>A resident shows the boss what is left of the place.</summary>
    public static readonly ComicShot Ruins = new("arrival ruins", 560, 608, Dusk, set =>
    {
        set.Place(TurfKit.Ruin(set.Kit, 8f, 6f, 3), 0f, 6f);
        set.Place(Props.Crate(set.Kit), -2.2f, 2.2f, 10f);
        set.Place(Props.Crate(set.Kit), -1.6f, 2.9f, 40f);
        set.Place(Props.Barrier(set.Kit), 2.4f, 2.6f, 70f);
        var resident = set.Person(StreetPeople.Resident(1), -0.8f, 0.4f, 160f);
        ComicSet.Pose(resident, rightArmUp: 1.4f, rightArmOut: 0.6f, headTurn: 0.5f);
        var player = set.Person(StreetPeople.Player, 1.0f, 0.9f, 210f);
        ComicSet.Pose(player, headTurn: -0.3f);
        set.Light(0f, 3f, -2f, new Rgba(255, 190, 130), 1.3f);
    }, new Vector3(0f, 1.8f, -5.4f), new Vector3(0f, 1.6f, 2f), 46f);

    /// <summary>The boss looks over the turf: scaffolding goes up on the bar.</summary>
    public static readonly ComicShot Rebuild = new("arrival rebuild", 560, 608, Evening, set =>
    {
        // The same kind of building as in the Rivals shot, built with 2 in place of 1, which ties
        // this picture to the bar the rivals stood at.
        set.Place(Buildings.Create(set.Kit, BuildingKind.Bar, 2), 0f, 9f);
        // Three sections stand 3 apart at -3, 0 and 3, centred on the bar's 0 and nearer than its
        // 9.
        for (var i = 0; i < 3; i++)
            set.Place(TurfKit.ScaffoldSection(set.Kit), -3f + i * 3f, 5.2f, 0f, 0f);
        set.Place(TurfKit.Crane(set.Kit, 12f, 8f), 5.5f, 11f, -40f);
        var player = set.Person(StreetPeople.Player, 0f, 0f, 180f);
        ComicSet.Pose(player, leftArmUp: 0.2f, rightArmUp: 2.4f, rightArmOut: 0.2f);
        set.Light(0f, 3f, -2f, new Rgba(255, 230, 180), 1.4f);
    }, new Vector3(0.6f, 1.1f, -4.8f), new Vector3(0f, 3.2f, 4f), 50f);

    // ---- the comic ----------------------------------------------------------------------------------

    /// <summary>"turf_arrival": the crew comes back to its block, finds the rivals in the bar and sets out to rebuild.</summary>
    public static Template Arrival() => new(TurfArrival, root =>
    {
        UiBuild.Fill(root);
        var view = root.AddComponent<ComicView>();
        view.Music = Orv.AudioSystem.Abstractions.SoundIds.Music.StreetMission;

        var one = Page(root, "Page1");
        var top = Strip(one.Page, one.Object, "Top");
        // The panel spans 26 to 1154 across and 24 to 316 down from the top. The two lower panels
        // rise to 316 from the bottom, which leaves a gutter of 640 - 316 - 316 = 8. The size
        // repeats the one given to the shot, so change both together.
        Panel(top, "Street", new Vector2(0f, 1f), new Vector2(26f, -24f), new Vector2(1128f, 292f), Street, LayerRevealType.Fade, 0.5f);
        Caption(top, "Caption", new Vector2(0f, 1f), new Vector2(44f, -38f), new Vector2(420f, 64f), "Comic_Arrival_1", "The old block. Our block.");
        var bottomLeft = Strip(one.Page, one.Object, "Rivals");
        // The slide offset points to the panel's own side of the page: -160 for this left panel,
        // +160 for the right one on page two.
        Panel(bottomLeft, "Rivals", new Vector2(0f, 0f), new Vector2(26f, 24f), new Vector2(552f, 292f), Rivals, LayerRevealType.Slide, 0.35f, new Vector2(-160f, 0f));
        Balloon(bottomLeft, "Balloon", new Vector2(0f, 0f), new Vector2(250f, 220f), new Vector2(300f, 82f), "Comic_Arrival_2", "This turf belongs to us now!", tailLeft: true);
        var bottomRight = Strip(one.Page, one.Object, "Answer");
        Panel(bottomRight, "Answer", new Vector2(1f, 0f), new Vector2(-26f, 24f), new Vector2(552f, 292f), Answer, LayerRevealType.ScalePop, 0.3f);
        Balloon(bottomRight, "Balloon", new Vector2(1f, 0f), new Vector2(-290f, 220f), new Vector2(250f, 70f), "Comic_Arrival_3", "Not for long.", tailLeft: false);
        // Added last in its strip, so it is both the last layer step and drawn over the panel and
        // balloon.
        SoundWord(bottomRight, "Sfx", new Vector2(1f, 0f), new Vector2(-110f, 100f), "Comic_Arrival_Sfx", "SLAM!", Orv.AudioSystem.Abstractions.SoundIds.HitMelee);
        // The numbers are indices into the page's strips in the order of the Strip calls above: 0
        // is Top, 1 Rivals, 2 Answer. Moving or inserting a strip means renumbering these steps.
        one.Page.Steps.Add(new PageStepData(PageStepType.PlayStrip, 0));
        one.Page.Steps.Add(new PageStepData(PageStepType.Wait, 0, 0.2f));
        one.Page.Steps.Add(new PageStepData(PageStepType.PlayStrip, 1));
        one.Page.Steps.Add(new PageStepData(PageStepType.PlayStrip, 2));

        var two = Page(root, "Page2");
        var left = Strip(two.Page, two.Object, "Ruins");
        // Anchored at mid-height, 608 of the page's 640 leaves 16 above and below. The two panels
        // span 26 to 586 and 594 to 1154, again with a gutter of 8.
        Panel(left, "Ruins", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(560f, 608f), Ruins, LayerRevealType.Fade, 0.45f);
        Balloon(left, "Balloon", new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(360f, 96f), "Comic_Arrival_4", "Boss! They wrecked the whole place...", tailLeft: true);
        var right = Strip(two.Page, two.Object, "Rebuild");
        Panel(right, "Rebuild", new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(560f, 608f), Rebuild, LayerRevealType.Slide, 0.35f, new Vector2(160f, 0f));
        Caption(right, "Caption", new Vector2(1f, 0f), new Vector2(-46f, 40f), new Vector2(460f, 96f), "Comic_Arrival_5", "Then we build it back. Brick by brick.");
        two.Page.Steps.Add(new PageStepData(PageStepType.PlayStrip, 0));
        two.Page.Steps.Add(new PageStepData(PageStepType.PlayStrip, 1));

        // Page only builds the page under the root; it enters the view's list here, in reading
        // order.
        view.Pages.Add(one.Page);
        view.Pages.Add(two.Page);
    });

    /// <summary>
    /// Returns the component and its object together, because a strip is listed on the one and
    /// parented to the other.
    /// </summary>
    private static (ComicPage Page, SceneObject Object) Page(SceneObject root, string name)
    {
        var o = UiBuild.Child(root, name);
        UiBuild.Fill(o);
        UiBuild.Bordered(o, Paper, Ink, 6f);
        return (o.AddComponent<ComicPage>(), o);
    }

    /// <summary>
    /// A strip fills its page, so its layers are placed in page coordinates whichever strip they
    /// belong to. Its index for the page's steps is its place in this list.
    /// </summary>
    private static ComicStrip Strip(ComicPage page, SceneObject pageObject, string name)
    {
        var o = UiBuild.Child(pageObject, name);
        UiBuild.Fill(o);
        var strip = o.AddComponent<ComicStrip>();
        page.Strips.Add(strip);
        return strip;
    }

    /// <summary>A layer of a strip: a holder placed on the page, revealed through its canvas group.</summary>
    private static (ComicLayer Layer, SceneObject Object) Layer(ComicStrip strip, string name, Vector2 anchor, Vector2 position, Vector2 size,
        LayerRevealType reveal, float duration, Vector2? pivot = null)
    {
        // Two objects share the work: the holder keeps the place on the page, while the child
        // inside it is the one the layer reveals. Sliding or scaling the child therefore leaves
        // the placement untouched.
        var holder = UiBuild.Child(strip.SceneObject, name + "Place");
        // With the pivot defaulting to the anchor, an offset is measured between matching corners:
        // anchor (1, 0) with (-26, 24) puts the layer's lower right corner 26 in and 24 up from
        // the page's.
        UiBuild.Place(holder, anchor, position, size, pivot ?? anchor);
        // A panel still to come is not drawn at all: the page fills in panel by panel, never showing a blank box.
        var o = UiBuild.Child(holder, name);
        var rect = UiBuild.Fill(o);
        var layer = o.AddComponent<ComicLayer>();
        layer.CanvasGroup = o.AddComponent<CanvasGroup>();
        // Lets taps through to the window's full-screen skip-strip button, which lies behind the
        // pages.
        layer.CanvasGroup.BlocksRaycasts = false;
        layer.RectTransform = rect;
        layer.LayerRevealType = reveal;
        layer.Duration = duration;
        // A starting value; Balloon and SoundWord replace it after this method returns.
        layer.Ease = Ease.OutCubic;
        strip.Layers.Add(layer);
        // Must follow the Add above, as the index is that of the layer just appended: in the
        // Answer strip the panel, balloon and sound word get 0, 1 and 2.
        strip.Steps.Add(new StripStepData(StripStepType.RevealLayer, strip.Layers.Count - 1, 0f, reveal == LayerRevealType.Fade ? 0.25f : 0.15f));
        return (layer, o);
    }

    private static void Panel(ComicStrip strip, string name, Vector2 anchor, Vector2 position, Vector2 size, ComicShot shot,
        LayerRevealType reveal, float duration, Vector2? slide = null)
    {
        var (layer, o) = Layer(strip, name, anchor, position, size, reveal, duration);
        // Without a slide the component's own offset stays as it is.
        if (slide is { } offset) layer.SlideOffset = offset;
        // Fill and edge are both ink, so the panel is a plain dark plate wherever the picture does
        // not cover it.
        var (inner, _) = UiBuild.Bordered(o, Ink, Ink, 6f, "Picture");
        // Relies on Bordered having put an Image on the inner object; that same image is handed on
        // to show the shot.
        var image = inner.GetComponent<Image>()!;
        var picture = inner.AddComponent<ComicPanelPicture>();
        picture.Image = image;
        picture.Shot = shot;
    }

    private static void Caption(ComicStrip strip, string name, Vector2 anchor, Vector2 position, Vector2 size, string key, string text)
    {
        var (_, o) = Layer(strip, name, anchor, position, size, LayerRevealType.Slide, 0.3f);
        // Reaches the caption's layer as the last in the list, which holds only while no other
        // layer is added in between.
        strip.Layers[^1]!.SlideOffset = new Vector2(0f, 40f);
        var (inner, _) = UiBuild.Bordered(o, CaptionYellow, Ink, 4f);
        var label = Text(inner, "Text", text, 27f, Ink, Center, Vector2.Zero, size - new Vector2(28f, 12f), TextAlignment.Center, bold: true);
        // The assignment replaces the style set through bold above, so Bold has to be named again
        // beside Italic.
        label.FontStyle = UiFontStyle.Bold | UiFontStyle.Italic;
        Localized(label, key);
    }

    private static void Balloon(ComicStrip strip, string name, Vector2 anchor, Vector2 position, Vector2 size, string key, string text, bool tailLeft)
    {
        // The tail stands at a fraction of the balloon's width: 0.22 of 300 is 66 from the left in
        // the rivals' balloon, 0.78 of 250 is 195 in the answer's.
        var (layer, o) = Layer(strip, name, anchor, position, size, LayerRevealType.ScalePop, 0.25f);
        layer.PopStartScale = 0.3f;
        // OutBack runs a little past its end value before settling, which gives the pop its
        // bounce.
        layer.Ease = Ease.OutBack;
        // The tail first, so the balloon's body covers its upper half: a diamond centred on the bottom edge, its lower
        // point towards the speaker.
        var tail = Box(o, "Tail", new Vector2(tailLeft ? 0.22f : 0.78f, 0f), Vector2.Zero, new Vector2(30f, 30f), Ink, pivot: Center);
        // Turned by 45 degrees, the 30-unit square is about 42 from point to point, so some 21
        // units show below the balloon.
        Rotated(tail, 45f);
        // 22 inside 30 leaves 4 units of ink all round, matching the body's edge.
        var tailFill = Box(tail, "Fill", Center, Vector2.Zero, new Vector2(22f, 22f), Color.White);
        // The fill is a child of the tail and already shares its 45 degrees; a turn of its own
        // would set it askew in the ink.
        tailFill.Transform.LocalRotation = Quaternion.Identity;
        var body = UiBuild.Child(o, "Body");
        UiBuild.Fill(body);
        var (inner, _) = UiBuild.Bordered(body, Color.White, Ink, 4f);
        var label = Text(inner, "Text", text, 26f, Ink, Center, Vector2.Zero, size - new Vector2(26f, 12f), TextAlignment.Center, bold: true);
        Localized(label, key);
    }

    private static void SoundWord(ComicStrip strip, string name, Vector2 anchor, Vector2 position, string key, string text, string sound)
    {
        var (layer, o) = Layer(strip, name, anchor, position, new Vector2(200f, 90f), LayerRevealType.ScalePop, 0.2f);
        // Starts at double size and shrinks into place, where a balloon grows from 0.3.
        layer.PopStartScale = 2f;
        layer.Ease = Ease.OutBack;
        layer.Sounds.Add(new SfxData(sound, 0.05f));
        var star = Box(o, "Burst", Center, Vector2.Zero, new Vector2(120f, 120f), CaptionYellow);
        Rotated(star, 45f);
        var burst = star.AddComponent<ComicBurst>();
        burst.Image = star.GetComponent<Image>();
        layer.Particles.Add(new VfxData(0f, burst));
        // Made before the word, so it lies beneath it, 4 to the right and 4 down. Both boxes are
        // 260 wide and centred, reaching 30 past the 200-wide layer on either side.
        var shadow = Text(o, "Shadow", text, 56f, Ink, Center, new Vector2(4f, -4f), new Vector2(260f, 90f), bold: true);
        Localized(shadow, key);
        var word = Text(o, "Word", text, 56f, Sfx, Center, Vector2.Zero, new Vector2(260f, 90f), bold: true);
        // Word and shadow carry the same key, so the two still match once translated.
        Localized(word, key);
        // Both texts take the same tilt, or the shadow would drift from its letters; turning them
        // rather than the layer leaves the burst at its own 45 degrees.
        Rotated(shadow.SceneObject, -8f);
        Rotated(word.SceneObject, -8f);
    }
}

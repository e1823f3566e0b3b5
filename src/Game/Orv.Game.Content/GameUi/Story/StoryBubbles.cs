using System.Numerics;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Story;

/// <summary>
/// A scene's speech bubbles: a screen canvas over the scene (under its HUD's windows) holding the bubble service, its
/// area and its bubble template, bound in the scene's container for the characters that speak.
/// </summary>
public static class StoryBubbles
{
    public const int SortingOrder = -45;
    public static readonly Vector2 BubbleSize = new(300f, 104f);
    public const float TailSize = 30f;
    /// <summary>How far the tail's base reaches up into the balloon: past its ink edge (4 px) into the white.</summary>
    public const float TailOverlap = 5f;

    /// <summary>Adds the bubble service to a scene: the area leaves the screen's top and bottom bands to the HUD.</summary>
    public static BubblesSystem AddTo(Scene scene, float topBand = 110f, float bottomBand = 150f)
    {
        var root = scene.CreateObject("Speech bubbles");
        UiBuild.Rect(root).Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var min = UiBuild.Child(root, "AreaMin");
        UiBuild.Place(min, Vector2.Zero, new Vector2(16f, bottomBand), Vector2.Zero);
        var max = UiBuild.Child(root, "AreaMax");
        UiBuild.Place(max, Vector2.One, new Vector2(-16f, -topBand), Vector2.Zero);
        var bubbles = scene.Container.AddComponent<BubblesSystem>(root);
        bubbles.AreaMin = min.Transform;
        bubbles.AreaMax = max.Transform;
        bubbles.BubbleTemplate = Bubble();
        scene.Container.BindInterfacesAndSelfToInstance(bubbles);
        return bubbles;
    }

    /// <summary>Makes a figure speak in the scene's bubbles under the actor label, the bubble over its head.</summary>
    public static BubbleSceneActor Speaker(SceneObject figure, BubblesSystem bubbles, string label, float headHeight = 2.25f)
    {
        var head = figure.CreateChild("Bubble point");
        head.Transform.LocalPosition = new Vector3(0f, headHeight, 0f);
        var actor = figure.AddComponent<BubbleSceneActor>();
        actor.Label = label;
        actor.Target = head.Transform;
        actor.Init(bubbles);
        return actor;
    }

    /// <summary>One bubble: a white balloon with an ink edge, the speaker's name and the line, its tail pointing down.</summary>
    public static Template Bubble() => new("SpeechBubble", root =>
    {
        var size = BubbleSize;
        UiBuild.Place(root, Vector2.Zero, Vector2.Zero, size, new Vector2(0.5f, 0f));
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var body = UiBuild.Child(root, "Body");
        UiBuild.Fill(body);
        var (inner, _) = UiBuild.Bordered(body, Color.White, GamePalette.Navy, 4f);
        var name = Text(inner, "Name", string.Empty, 20f, GamePalette.Orange, new Vector2(0f, 1f), new Vector2(14f, -6f), new Vector2(size.X - 28f, 26f),
            TextAlignment.TopLeft, bold: true, pivot: new Vector2(0f, 1f));
        var text = Text(inner, "Text", string.Empty, 24f, GamePalette.Navy, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(size.X - 28f, size.Y - 44f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0.5f, 0f));
        // The tail grows out of the balloon's lower edge: drawn over the body, its base covers the edge's ink between
        // its own two inked sides, so balloon and tail read as one outline. Its pivot is its middle, where the bubble
        // turns it over and mirrors it.
        var tailObject = UiBuild.Child(root, "Tail");
        var tail = UiBuild.Place(tailObject, new Vector2(0.5f, 0f), new Vector2(0f, TailOverlap - TailSize / 2f), new Vector2(TailSize, TailSize), new Vector2(0.5f, 0.5f));
        UiBuild.SetIcon(tailObject, Orv.Ui.Runtime.IconIds.BubbleTail);
        var lowerLeft = UiBuild.Child(root, "SizeMin");
        UiBuild.Place(lowerLeft, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var upperRight = UiBuild.Child(root, "SizeMax");
        UiBuild.Place(upperRight, Vector2.One, Vector2.Zero, Vector2.Zero);
        var view = root.AddComponent<BubbleView>();
        view.TextLabel = text;
        view.NameLabel = name;
        view.Tail = tail;
        view.SizeMin = lowerLeft.Transform;
        view.SizeMax = upperRight.Transform;
        root.SetActive(false);
    });
}

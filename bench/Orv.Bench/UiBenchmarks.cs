/*
 * Builds one canvas with a window, a grid of cards and endlessly looping tweens in a headless
 * host, then measures single frames of it. Setup makes the whole tree once and runs it in; after
 * that each call of the benchmark moves the pointer and runs a frame. The tweens loop without end,
 * so the load stays the same however many frames are measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;

namespace Orv.Bench;

/// <summary>
/// One headless frame with a window-like UI: 200 visible elements (140 images, 60 rich-text labels, in layout
/// groups under a mask and canvas groups) and 100 running tweens (moves, fades, punches, a sequence), with the pointer
/// moving over the elements.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        var ui = UiSystem.Of(world);
        // The labels refer to this style by its exact name, so it is added before they are made.
        // The closing tags undo the opening ones in reverse order.
        ui.Styles.Add("Style 1 Oswald", "<font=Oswald><size=32><color=#FFFFFF>", "</color></size></font>");
        var root = world.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();

        var window = root.CreateChild("Window");
        var wrt = window.AddComponent<RectTransform>();
        wrt.SizeDelta = new Vector2(1600, 900);
        window.AddComponent<CanvasGroup>();
        window.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.9f);
        window.AddComponent<RectMask>();
        var grid = window.CreateChild("Grid");
        var grt = grid.AddComponent<RectTransform>();
        grt.Stretch();
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150, 80);
        layout.Spacing = new Vector2(8, 8);
        var sprite = new Sprite("ui/card", 150, 80, border: new Vector4(12, 12, 12, 12));
        var runner = world.Tweens();
        // Counts the tweens started against the cap of 100. Each card adds two while there is
        // room, so the cards from Card0 to Card49 use it up and the later ones stand still.
        var tweens = 0;
        for (var i = 0; i < 70; i++)
        {
            var card = grid.CreateChild("Card" + i);
            card.AddComponent<RectTransform>();
            var bg = card.AddComponent<Image>();
            bg.Sprite = sprite;
            bg.Type = ImageType.Sliced;
            card.AddComponent<Button>();
            var icon = card.CreateChild("Icon");
            var irt = icon.AddComponent<RectTransform>();
            irt.SizeDelta = new Vector2(40, 40);
            irt.AnchoredPosition = new Vector2(-45, 0);
            var img = icon.AddComponent<Image>();
            img.SpriteKey = "icons/coin";
            // Only the first 60 of the 70 cards carry a label; the last ten have just their
            // background and icon.
            if (i < 60)
            {
                var text = card.CreateChild("Text");
                var trt = text.AddComponent<RectTransform>();
                trt.SizeDelta = new Vector2(90, 60);
                trt.AnchoredPosition = new Vector2(25, 0);
                var label = text.AddComponent<Label>();
                label.FontSize = 18;
                // Each label mixes a named style, bold and colour, so the rich-text parser has
                // several tags to handle. Card 7 reads "Item 7 x70".
                label.Text = $"<style=Style 1 Oswald>Item</style> <b>{i}</b> <color=#FFCC00>x{i * 10}</color>";
            }
            if (tweens < 100) { icon.Transform.PunchScale(new Vector3(0.2f), 1f).SetLoops(-1); tweens++; }
            // The fade runs between the icon's starting alpha and 0.5 and back. The lambdas
            // capture the img declared inside the loop body, so every tween drives its own icon.
            if (tweens < 100) { runner.To(() => img.Alpha, v => img.Alpha = v, 0.5f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetLink(icon); tweens++; }
        }
        while (tweens < 100)
        {
            var seq = runner.Sequence()
                .Append(wrt.AnchorPosTo(new Vector2(0, 10), 0.5f))
                .Append(wrt.AnchorPosTo(Vector2.Zero, 0.5f));
            seq.SetLoops(-1, LoopType.Yoyo);
            tweens++;
        }
        // Run before measuring, so the first layout and the other start-up work of the new tree
        // stay out of the results.
        _host.RunFrames(120);
    }

    /// <summary>
    /// Not reset between calls, so the pointer's path carries on from one measured frame to the
    /// next.
    /// </summary>
    private int _frame;

    /// <summary>The pointer sweeps over the cards, so hover enter and exit events run too.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        // x goes from 200 to 1628 in steps of 12 and then starts again; y cycles through seven
        // heights from 300 to 660. Frame 125 gives x = 200 + 5 * 12 = 260 and y = 300 + 6 * 60 =
        // 660. The move comes before the frame, so that same frame handles it.
        _host.Input.PointerMove(new Vector2(200 + (_frame % 120) * 12, 300 + (_frame % 7) * 60));
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

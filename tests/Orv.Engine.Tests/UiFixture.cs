using System.Numerics;
using Orv.Engine.Ui;

namespace Orv.Engine.Tests;

/// <summary>A headless world with one 1920×1080 overlay canvas (scale 1).</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public UiFixture(int sortingOrder = 0)
    {
        Ui = UiSystem.Of(World);
        Canvas = NewCanvas("Canvas", sortingOrder);
    }

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var o = World.CreateObject(name);
        o.AddComponent<RectTransform>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child with a rectangle centred on its anchors (anchors at the parent's centre by default).</summary>
    public RectTransform Rect(string name, Component parent, Vector2 pos, Vector2 size)
    {
        var o = parent.SceneObject.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public Image Image(string name, Component parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, pos, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>A screen point (y down) for a canvas point (y up, origin at the centre).</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 - y);

    public void Tap(Vector2 screen)
    {
        Host.Input.PointerMove(screen);
        Host.Input.PointerDown(screen);
        Frame();
        Host.Input.PointerUp(screen);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}

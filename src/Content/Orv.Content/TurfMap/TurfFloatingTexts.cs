/*
 * Shows what a resource change was as a short text that drifts up over the map. Awake builds a
 * fixed set of hidden texts, SpawnResourceText claims the next slot and resets its age, and Update
 * moves and fades each running slot until its age reaches Lifetime. The four arrays run in
 * parallel: one index is one slot in all of them.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;

namespace Orv.Content.TurfMap;

/// <summary>
/// Floating texts over the turf map from a small pool of world texts: each rises and fades over a second and a half.
/// The rich text's sign and sprite name pick the words and the colour (cash gold, loyalty pink, readiness blue).
/// </summary>
public sealed class TurfFloatingTexts : Component, ITurfFloatingTexts
{
    public const float Lifetime = 1.5f;
    public const float Rise = 1.8f;
    private const int PoolSize = 12;
    private readonly WorldText[] _texts = new WorldText[PoolSize];
    private readonly float[] _age = new float[PoolSize];
    private readonly Vector3[] _origin = new Vector3[PoolSize];
    private readonly Rgba[] _colour = new Rgba[PoolSize];
    private int _next;

    protected override void Awake()
    {
        for (var i = 0; i < PoolSize; i++)
        {
            var o = World.CreateObject("Floating text", SceneObject);
            var t = o.AddComponent<WorldText>();
            t.Height = 0.55f;
            o.SetActive(false);
            _texts[i] = t;
            // An age of Lifetime marks a slot as idle, so Update skips it.
            _age[i] = Lifetime;
        }
    }

    public void SpawnResourceText(Vector3 worldPosition, string richText)
    {
        // Calls that come before Awake has filled the pool are dropped.
        if (_texts[0] is null) return;
        // Slots are taken in turn, so a thirteenth text within 1.5 seconds takes over the oldest
        // one.
        var i = _next;
        _next = (_next + 1) % PoolSize;
        var sign = richText.Contains(">-<", StringComparison.Ordinal) ? "-" : "+";
        // Cash is tested first, and text matching neither test counts as readiness.
        var (word, colour) = richText.Contains("\"cash\"", StringComparison.Ordinal) ? ("$", new Rgba(255, 210, 60))
            : richText.Contains("Loyalty", StringComparison.Ordinal) ? (" loyalty", new Rgba(255, 120, 170))
            : (" readiness", new Rgba(110, 200, 255));
        var t = _texts[i];
        t.Text = sign + word;
        _colour[i] = colour;
        t.Color = colour;
        _origin[i] = worldPosition;
        _age[i] = 0f;
        t.Transform.Position = worldPosition;
        t.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < PoolSize; i++)
        {
            if (_age[i] >= Lifetime) continue;
            _age[i] += dt;
            // At 0.75 s, k is 0.5: the text has risen 0.9 and its alpha is 191.
            var k = Math.Clamp(_age[i] / Lifetime, 0f, 1f);
            var t = _texts[i];
            t.Transform.Position = _origin[i] + new Vector3(0, Rise * k, 0);
            var c = _colour[i];
            t.Color = new Rgba(c.R, c.G, c.B, (byte)(255 * (1f - k * k)));
            if (_age[i] >= Lifetime) t.SceneObject.SetActive(false);
        }
    }
}

using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Windows;

/// <summary>
/// The press mark under the pointing hand's fingertip: a round glow that swells and fades again and again while it is
/// on (the hand switches it on while it points and off once it has faded out), counted in unscaled time.
/// </summary>
public sealed class HandPressPulse : Component
{
    public const float Period = 0.9f;
    public const float StartScale = 0.6f;
    public const float EndScale = 1.5f;

    private float _time;

    public Image? Glow { get; set; }

    /// <summary>The glow's colour at the start of each swell; it fades to nothing by the end.</summary>
    public Color Color { get; set; } = Color.White;

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time = (_time + World.Time.UnscaledDeltaTime) % Period;
        Apply();
    }

    private void Apply()
    {
        var k = _time / Period;
        var scale = StartScale + (EndScale - StartScale) * k;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Glow != null) Glow.Color = Color.WithAlpha(Color.A * (1f - k));
    }
}

using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Graphics.Lighting;

/// <summary>
/// The stylised shadow's global values, set when the component is enabled: "ShadowPattern" (texture),
/// "ShadowPatternScale", "ShadowOffset" and "ShadowColor"; with <see cref="_shadowStrengthControl"/> it also gives the
/// main light <see cref="_shadowStrength"/>. Disabling it changes nothing.
/// </summary>
public sealed class ShadowEffectsController : Component
{
    private static readonly int ShadowPattern = ShaderGlobals.PropertyToId("ShadowPattern");
    private static readonly int ShadowPatternScale = ShaderGlobals.PropertyToId("ShadowPatternScale");
    private static readonly int ShadowOffset = ShaderGlobals.PropertyToId("ShadowOffset");
    private static readonly int ShadowColor = ShaderGlobals.PropertyToId("ShadowColor");

    public Light? _mainLight;
    public bool _shadowStrengthControl;
    public float _shadowStrength = 0.8f;
    public TextureData? _shadowPattern;
    public float _shadowPatternScale = 1f;
    public Rgba _shadowColor = Rgba.FromFloats(0.75f, 0.25f, 0.75f, 1f);
    public float _shadowOffset = -0.5f;

    protected override void OnEnable() => ApplyShadowSettings();

    public void ApplyShadowSettings()
    {
        var g = ShaderGlobals.Of(World);
        g.SetTexture(ShadowPattern, _shadowPattern);
        g.SetFloat(ShadowPatternScale, _shadowPatternScale);
        g.SetFloat(ShadowOffset, _shadowOffset);
        g.SetColor(ShadowColor, _shadowColor);
        if (_shadowStrengthControl && _mainLight != null) _mainLight.ShadowStrength = _shadowStrength;
    }
}

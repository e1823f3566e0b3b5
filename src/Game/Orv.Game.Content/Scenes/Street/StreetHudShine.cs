using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Tools.ArtTools;
using Orv.Ui.Runtime.Tools;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The HUD's light touches: the mission's name typing itself in as the mission starts, a light sweeping across the
/// name's pill every few seconds once the HUD is back from a cut-scene, and a steady sweep over a hint's pill.
/// </summary>
public static class StreetHudShine
{
    public const float TitleRevealSeconds = 0.8f;
    public const string BandName = "ShineBand";
    public const float BandWidth = 40f;

    /// <summary>The caption shows letter by letter over <see cref="TitleRevealSeconds"/> from the scene's start.</summary>
    public static TextAppearAnimatorProgress RevealTitle(Label caption)
    {
        ArgumentNullException.ThrowIfNull(caption);
        var reveal = caption.SceneObject.AddComponent<TextAppearAnimatorProgress>();
        reveal.Text = caption;
        var driver = caption.SceneObject.AddComponent<ProgressOverTime>();
        driver.Target = reveal;
        driver.Seconds = TitleRevealSeconds;
        return reveal;
    }

    /// <summary>
    /// A light that sweeps across <paramref name="pill"/> every few seconds after the HUD (<paramref name="hud"/>, given
    /// a canvas of its own) has been put away and brought back, as the boss missions' cut-scenes do.
    /// </summary>
    public static Shining ShineAfterCutscenes(SceneObject hud, SceneObject pill)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(pill);
        var canvas = hud.GetComponent<Canvas>() ?? hud.AddComponent<Canvas>();
        // Outside the HUD, so that it watches the HUD's canvas while the HUD is away.
        var holder = hud.Transform.Parent!.SceneObject.CreateChild(pill.Name + "Shine");
        var effect = holder.AddComponent<UiShineEffect>();
        effect.Location = 1f;
        var shining = holder.AddComponent<Shining>();
        shining.RootCanvas = canvas;
        Band(pill, effect);
        return shining;
    }

    /// <summary>A light that sweeps across <paramref name="pill"/> over and over while it shows.</summary>
    public static ShinyEffectAnimator SweepOver(SceneObject pill)
    {
        ArgumentNullException.ThrowIfNull(pill);
        var effect = pill.AddComponent<UiShineEffect>();
        var sweep = pill.AddComponent<ShinyEffectAnimator>();
        sweep.shinyEffect = effect;
        sweep.animationDuration = 1.8f;
        Band(pill, effect);
        return sweep;
    }

    /// <summary>The light band over <paramref name="graphic"/> that follows the shine effect's sweep: over the pill's
    /// face but under its words, so that the sweep never hides a letter.</summary>
    private static void Band(SceneObject graphic, UiShineEffect effect)
    {
        effect.Graphic = graphic.GetComponent<RectTransform>();
        var firstText = -1;
        for (var i = 0; i < graphic.Transform.Children.Count && firstText < 0; i++)
            if (graphic.Transform.Children[i].SceneObject.GetComponentInChildren<Label>(includeInactive: true) is not null) firstText = i;
        var band = UiBuild.Child(graphic, BandName);
        if (firstText >= 0) band.Transform.SiblingIndex = firstText;
        // A slanted streak the pill's height with soft edges: a bright core inside two fainter halos (a flat block of
        // light read as a stray rectangle over the words).
        var rect = UiBuild.Place(band, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BandCore, 0f), new Vector2(0.5f, 0.5f));
        rect.AnchorMin = new Vector2(0f, 0.14f);
        rect.AnchorMax = new Vector2(0f, 0.86f);
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, BandSlant * MathF.PI / 180f);
        var image = UiBuild.Panel(band, new Color(1f, 1f, 1f, 0f), raycast: false);
        var view = graphic.AddComponent<ShineBand>();
        view.Effect = effect;
        view.Band = image;
        foreach (var (width, weight) in Halos)
        {
            var halo = UiBuild.Child(band, "Halo");
            var haloRect = UiBuild.Place(halo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 0f), new Vector2(0.5f, 0.5f));
            haloRect.AnchorMin = new Vector2(0.5f, 0f);
            haloRect.AnchorMax = new Vector2(0.5f, 1f);
            view.Halos.Add((UiBuild.Panel(halo, new Color(1f, 1f, 1f, 0f), raycast: false), weight));
        }
    }

    /// <summary>The streak's bright core and its two halos, wide and faint (width, share of the core's light).</summary>
    public const float BandCore = 12f;
    private static readonly (float Width, float Weight)[] Halos = [(BandWidth * 0.6f, 0.5f), (BandWidth, 0.25f)];

    /// <summary>How far the streak leans from upright, degrees.</summary>
    public const float BandSlant = 18f;
}

/// <summary>Runs a progress text animator from 0 to 1 over <see cref="Seconds"/> of game time from its start.</summary>
public sealed class ProgressOverTime : Component
{
    private float _elapsed;

    public TextAppearAnimatorProgress? Target { get; set; }
    public float Seconds { get; set; } = 1f;

    protected override void Update()
    {
        if (Target == null) return;
        _elapsed += World.Time.DeltaTime;
        Target.Progress = Seconds > 0f ? MathF.Min(1f, _elapsed / Seconds) : 1f;
    }
}

/// <summary>Draws a shine effect: a soft light band across its graphic at the sweep's place, hidden at the sweep's ends.</summary>
public sealed class ShineBand : Component
{
    public const float Alpha = 0.18f;

    public UiShineEffect? Effect { get; set; }
    public Image? Band { get; set; }

    /// <summary>The fainter layers round the band's core, each with its share of the core's light.</summary>
    public List<(Image Image, float Weight)> Halos { get; } = new();

    protected override void LateUpdate()
    {
        if (Effect?.Graphic is not { } graphic || Band == null) return;
        var at = Effect.Location;
        var rect = Band.SceneObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(graphic.Rect.Width * at, 0f);
        var alpha = Alpha * MathF.Sin(MathF.PI * at);
        Band.Color = new Color(1f, 1f, 1f, alpha);
        foreach (var (image, weight) in Halos) image.Color = new Color(1f, 1f, 1f, alpha * weight);
    }
}

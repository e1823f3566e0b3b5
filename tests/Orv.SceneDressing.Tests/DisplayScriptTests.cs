/*
 * Checks scripts that show something over time or on demand: a label typed character by character,
 * a floor progress value, a line through points and a growing counter. Each test builds its
 * objects in a headless world, runs frames of fixed length and reads the label, property block,
 * line positions or scale. Scripts that start working on activation are wired up while their
 * object is inactive. Some assertions come directly after a call with no frame in between, because
 * the effect must be immediate.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.SceneDressing.Tests;

public sealed class DisplayScriptTests : IDisposable
{
    /// <summary>
    /// One frame is 0.01 s, and the frame counts below rely on it: 52 frames are 0.52 s. xUnit
    /// creates a new instance for each test, so no world is shared.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.01);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the sign still inactive, because activation starts the typing and the label, text
    /// and times must be set by then. The label begins as "old" so that clearing it can be seen.
    /// </summary>
    private (TypewriterEffect Typer, WorldText Text) Typewriter(string text, float delay, float speed)
    {
        var o = _host.World.CreateObject("sign");
        o.SetActive(false);
        var label = o.AddComponent<WorldText>();
        label.Text = "old";
        var typer = o.AddComponent<TypewriterEffect>();
        typer.textComponent = label;
        typer.fullText = text;
        typer.startDelay = delay;
        typer.typingSpeed = speed;
        return (typer, label);
    }

    [Fact]
    public void A_typewriter_empties_its_label_waits_its_delay_and_then_types_one_character_per_step()
    {
        var (typer, label) = Typewriter("Hello", delay: 0.2f, speed: 0.1f);
        var start = _host.World.Time.Time;
        typer.SceneObject.SetActive(true);
        // Activation itself clears the label; no frame has run yet.
        Assert.Equal("", label.Text);
        var seen = new List<(double At, string Text)>();
        // Records the label only when it changes, with the time since activation. Five characters
        // need 0.2 + 4 × 0.1 = 0.6 s, so 0.8 s is enough.
        while (_host.World.Time.Time - start < 0.8)
        {
            _host.RunFrames(1);
            if (label.Text.Length > 0 && (seen.Count == 0 || seen[^1].Text != label.Text)) seen.Add((_host.World.Time.Time - start, label.Text));
        }
        // A character as the delay ends and one every tenth of a second after it.
        Assert.Equal(["H", "He", "Hel", "Hell", "Hello"], seen.Select(s => s.Text));
        // A character may appear up to one frame late, plus a little for rounding: at i = 2 it is
        // due at 0.4 s and accepted up to 0.411 s.
        for (var i = 0; i < seen.Count; i++) Assert.InRange(seen[i].At, 0.2 + 0.1 * i - 1e-6, 0.2 + 0.1 * i + 0.011);
        Assert.False(typer.IsTyping);
    }

    [Fact]
    public void Showing_the_full_text_during_the_delay_ends_the_typing_and_a_new_text_waits_for_an_inactive_sign()
    {
        var (typer, label) = Typewriter("Open all night", delay: 0.5f, speed: 0.05f);
        typer.SceneObject.SetActive(true);
        // Ten frames are 0.1 s, still inside the 0.5 s delay. The 120 frames after the call run
        // past the end of that delay, where typing would have begun.
        _host.RunFrames(10);
        typer.ShowFullText();
        Assert.Equal("Open all night", label.Text);
        _host.RunFrames(120);
        Assert.Equal("Open all night", label.Text);

        typer.SceneObject.SetActive(false);
        // On an inactive sign the new text is only stored. The label keeps the old one until
        // activation clears it and starts the delay.
        typer.SetText("Closed");
        Assert.Equal("Open all night", label.Text);
        typer.SceneObject.SetActive(true);
        Assert.Equal("", label.Text);
        // The first character is due at 0.5 s and the second at 0.55 s, so 0.52 s shows exactly
        // one.
        _host.RunFrames(52);
        Assert.Equal("C", label.Text);
        // On an active sign a new text clears the label and starts over with the delay. Nine
        // characters end at 0.5 + 8 × 0.05 = 0.9 s, well within 200 frames.
        typer.SetText("Back soon");
        Assert.Equal("", label.Text);
        _host.RunFrames(200);
        Assert.Equal("Back soon", label.Text);
    }

    [Fact]
    public void A_floor_progress_is_applied_clamped_to_its_renderer_alone_and_a_point_line_skips_missing_points()
    {
        var floor = _host.World.CreateObject("floor");
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.Material = new Material("floor");
        var progress = floor.AddComponent<FloorProgress>();
        // The method clamps the field as well as the value it writes, and writes it at once.
        progress.SetProgress(1.7f);
        Assert.Equal(1f, progress.progress);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(FloorProgress.ProgressProperty));
        // A value set straight on the field is picked up by the next frame. It is clamped only on
        // its way to the renderer, so the field keeps -0.2.
        progress.progress = -0.2f;
        _host.RunFrames(1);
        renderer.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat(FloorProgress.ProgressProperty));
        Assert.Equal(-0.2f, progress.progress);
        // The shared material keeps its own value.
        Assert.Equal(-1f, renderer.Material.GetFloat(FloorProgress.ProgressProperty, -1f));

        var a = At("a", new Vector3(0, 0, 0));
        var gone = At("gone", new Vector3(5, 0, 0));
        var hidden = At("hidden", new Vector3(6, 0, 0));
        var b = At("b", new Vector3(0, 0, 9));
        var lineObject = _host.World.CreateObject("cable");
        var line = lineObject.AddComponent<LineRenderer>();
        var points = lineObject.AddComponent<DynamicLineRenderer>();
        points.points = [a, gone, hidden, b];
        gone.Destroy();
        hidden.SetActive(false);
        _host.RunFrames(2);
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, 9)], line.Positions);
        // Index 5 lies outside the four points and is ignored. The destroyed and the hidden point
        // still count in the array; they are left out only when the line is drawn.
        points.RemovePointAt(5);
        Assert.Equal(4, points.points!.Length);
        b.Transform.Position = new Vector3(1, 0, 9);
        // No frame runs here: AddPoint redraws the line itself and picks up b's new position as
        // well.
        points.AddPoint(At("c", new Vector3(2, 0, 2)));
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 9), new Vector3(2, 0, 2)], line.Positions);
        points.ClearPoints();
        Assert.Empty(line.Positions);
    }

    private SceneObject At(string name, Vector3 position)
    {
        var o = _host.World.CreateObject(name);
        o.Transform.Position = position;
        return o;
    }

    [Fact]
    public void A_counter_shows_half_its_number_at_half_its_time_grows_through_its_looks_and_switches_off_after_the_end()
    {
        var o = _host.World.CreateObject("counter");
        var text = _host.World.CreateObject("digits", o).AddComponent<WorldText>();
        var small = _host.World.CreateObject("small", o);
        var medium = _host.World.CreateObject("medium", o);
        var large = _host.World.CreateObject("large", o);
        var counter = o.AddComponent<CounterScript>();
        counter.finalNumber = 100;
        counter.duration = 2f;
        counter.smallNumber = 30;
        counter.mediumNumber = 60;
        counter.smallTextObject = text.SceneObject;
        counter.smallObject = small;
        counter.mediumObject = medium;
        counter.largeObject = large;
        counter.rotationAmplitude = 10f;
        counter.rotationSpeed = 3f;
        _host.RunFrames(1);
        var start = _host.World.Time.Time;
        // An even count to 100 in 2 s stands at 20 after 0.4 s, below the small limit of 30. After
        // 1 s it stands at 50, between 30 and 60, which is the medium look.
        _host.RunTo(start + 0.4);
        Assert.True(small.ActiveSelf && !medium.ActiveSelf);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        _host.RunTo(start + 1.0);
        // A frame adds about 0.5 to the number, so one either way allows for the frame on which
        // the run stops.
        Assert.InRange(counter.CurrentNumber, 49, 51);
        Assert.Equal(counter.CurrentNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.True(medium.ActiveSelf && !small.ActiveSelf);
        Assert.Equal(new Vector3(1.61f, 1.61f, 1f), o.Transform.LocalScale);
        // Stops on the first frame that shows the final number. The large look must be checked
        // here, because the very next frame switches the counter off.
        _host.RunUntil(() => counter.CurrentNumber >= 100);
        Assert.Equal("100", text.Text);
        Assert.True(large.ActiveSelf);
        Assert.Equal(new Vector3(2.61f, 2.61f, 1f), o.Transform.LocalScale);
        Assert.True(o.ActiveSelf);
        _host.RunFrames(1);
        Assert.False(o.ActiveSelf);
    }
}

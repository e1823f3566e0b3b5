using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;

namespace Orv.Game.Content.Scenes.Race;

/// <summary>The race camera as the race components reach it: the main camera following the player's car.</summary>
public sealed class RaceCamera : Component, IGameplayCamera
{
    private VirtualCamera? _virtual;

    public Camera Camera => GetComponent<Camera>()!;

    public VirtualCamera VirtualCamera => _virtual ??= GetComponent<VirtualCamera>() ?? SceneObject.AddComponent<VirtualCamera>();

    public bool IsInBlendingState => false;

    public void SetBlendTime(float time)
    {
    }

    public void ResetBlendTime()
    {
    }
}

/// <summary>
/// Drives the player's car along the race path with an AI driver until the player takes the stick (or a driving
/// key), for the screenshot tour and the demos; then hands the car to the joystick for good.
/// </summary>
public sealed class RaceAutopilot : Component
{
    private Joystick? _joystick;

    public AiCarController? Driver { get; set; }
    public JoystickToVehicleInputAdapter? Handover { get; set; }
    public Vehicle? Vehicle { get; set; }

    public bool IsDriving => Driver is { Enabled: true };

    public void Inject(Joystick joystick) => _joystick = joystick;

    protected override void Update()
    {
        if (!IsDriving || _joystick is not { IsPressed: true } || Vehicle == null || Handover == null) return;
        Driver!.Enabled = false;
        Vehicle.SetInput(Handover);
    }
}

/// <summary>
/// The path line's look: chevrons on the road ahead of the player's car, from the line's cut onwards, green while the
/// speed suits the bends ahead and turning red as the speed warning rises (the values the path line writes into its
/// material).
/// </summary>
public sealed class PathArrows : Component
{
    private readonly List<(SceneObject Arrow, float Fraction)> _arrows = [];
    private Material? _material;

    public PathLine? Line { get; set; }

    /// <summary>How far ahead of the cut the chevrons show, metres.</summary>
    public float Ahead { get; set; } = 60;

    public static readonly Rgba Calm = new(90, 230, 120, 200);
    public static readonly Rgba Warning = new(240, 60, 50, 220);

    public int Visible { get; private set; }

    public void Build(SplinePath path, MeshData mesh, Material material, float spacing)
    {
        _material = material;
        var length = path.CalculateLength();
        var sample = new SplineSample();
        for (var d = spacing; d < length - 2; d += spacing)
        {
            var f = path.Travel(0, d);
            path.Evaluate(f, ref sample);
            var arrow = World.CreateObject("Chevron", SceneObject);
            arrow.Transform.SetPositionAndRotation(sample.Position + new Vector3(0, 0.04f, 0), MathEx.LookRotation(sample.Forward, Vector3.UnitY));
            var r = arrow.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
            arrow.SetActive(false);
            _arrows.Add((arrow, (float)f));
        }
    }

    protected override void LateUpdate()
    {
        var renderer = Line?.MeshRenderer;
        if (renderer?.Material == null || _material == null || Line!.PathLength <= 0) return;
        var cut = renderer.Material.GetFloat(PathLine.CUT_DISTACNE_PROPERTY);
        var warning = renderer.Material.GetFloat(PathLine.SPEED_FACTOR_PROPERTY);
        var until = cut + Ahead / Line.PathLength;
        var shown = 0;
        foreach (var (arrow, f) in _arrows)
        {
            var on = f >= cut && f <= until;
            if (arrow.ActiveSelf != on) arrow.SetActive(on);
            if (on) shown++;
        }
        Visible = shown;
        _material.BaseColor = Rgba.Lerp(Calm, Warning, Math.Clamp(warning, 0, 1));
    }
}

namespace Orv.Engine.Systems;

/// <summary>The phases of a frame in which world systems run, in the order <see cref="World.Step"/> visits them.</summary>
public enum WorldPhase
{
    /// <summary>After time and input are updated, before posted work and start hooks.</summary>
    FrameStart = 0,

    /// <summary>Once per fixed step, after the component fixed ticks (physics, battle simulation).</summary>
    FixedStep = 1,

    /// <summary>After the component frame ticks, routines and delays (navigation, animation, tweens, audio).</summary>
    Update = 2,

    /// <summary>After the component late ticks (cameras).</summary>
    LateUpdate = 3,

    /// <summary>After the component before-UI ticks (UI layout and draw lists, render collection).</summary>
    BeforeUi = 4,

    /// <summary>When the frame is drawn (the window host draws; nothing in the headless host).</summary>
    Render = 5,

    /// <summary>After end-of-frame routines, before deferred destruction and scene loads.</summary>
    FrameEnd = 6,
}

/// <summary>Well-known orders within a phase; lower runs first. Systems may use any value between them.</summary>
public static class SystemOrder
{
    public const int NetworkDispatch = -200;
    public const int Input = -100;
    public const int Physics = 0;
    public const int Splines = 50;
    public const int Navigation = 100;
    public const int Animation = 200;
    public const int Sequencer = 250;
    public const int Tweens = 300;
    public const int Audio = 400;
    public const int Cameras = 500;
    public const int Ui = 600;
    public const int Rendering = 700;
}

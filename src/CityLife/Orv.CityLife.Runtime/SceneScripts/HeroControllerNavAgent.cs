using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

/// <summary>
/// Moves a character with the on-screen stick while keeping it on the navigation mesh: it keeps choosing a
/// destination a short step ahead in the stick's direction (the nearest mesh point within a metre of it) and lets the
/// navigation agent walk there, turns the character toward its motion itself and feeds a locomotion animator
/// ("isMoving", "MoveX", "MoveY"). The stick is read relative to the main camera's view unless told otherwise.
/// </summary>
public sealed class HeroControllerNavAgent : Component
{
    public const float MinRepathRate = 0.02f;
    public const float SampleRadius = 1f;

    /// <summary>The stick; without one there is no input.</summary>
    public Joystick? joystick { get; set; }
    /// <summary>A stick vector for code and tests; read when no joystick is set.</summary>
    public Vector2? StickOverride { get; set; }
    public float deadZone { get; set; } = 0.06f;
    public bool cameraRelative { get; set; } = true;
    public float moveSpeed { get; set; } = 4.5f;
    public float stepDistance { get; set; } = 2f;
    public float repathRate { get; set; } = 0.08f;
    public float minRepathDelta { get; set; } = 0.25f;
    public float turnSpeed { get; set; } = 540f;
    public Animator? animator { get; set; }

    public NavMeshAgent? agent { get; private set; }
    public float repathTimer { get; private set; }
    public Vector3 lastSetDestination { get; private set; }
    public bool hasInput { get; private set; }
    public Vector3 inputWorldDir { get; private set; }

    protected override void Awake()
    {
        agent = GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>();
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.AngularSpeed = 0f;
            agent.Speed = MathF.Max(agent.Speed, moveSpeed);
            agent.AutoBraking = false;
            agent.Acceleration = MathF.Max(agent.Acceleration, 16f);
        }
        lastSetDestination = Transform.Position;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        ReadInput();
        Move(dt);
        Turn(dt);
        Animate(dt);
    }

    private void ReadInput()
    {
        var d = joystick?.Direction ?? StickOverride ?? Vector2.Zero;
        hasInput = d.Length() > deadZone;
        if (!hasInput)
        {
            inputWorldDir = Vector3.Zero;
            return;
        }
        var forward = Vector3.UnitZ;
        var right = Vector3.UnitX;
        if (cameraRelative && RenderRegistry.Of(World).MainCamera is { } camera)
        {
            forward = Flatten(camera.Transform.Forward);
            right = Flatten(camera.Transform.Right);
        }
        var wanted = right * d.X + forward * d.Y;
        inputWorldDir = wanted.LengthSquared() > 1e-6f ? Vector3.Normalize(wanted) : Vector3.Zero;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    private void Move(float dt)
    {
        if (agent == null) return;
        if (!MathEx.Approximately(agent.Speed, moveSpeed)) agent.Speed = moveSpeed;
        repathTimer -= dt;
        if (hasInput && inputWorldDir != Vector3.Zero)
        {
            var candidate = Transform.Position + inputWorldDir * stepDistance;
            var point = NavMeshSystem.Of(World).SamplePosition(candidate, out var hit, SampleRadius, agent.AreaMask) ? hit.Position : candidate;
            if (repathTimer <= 0f && Vector3.Distance(point, lastSetDestination) > minRepathDelta)
            {
                agent.IsStopped = false;
                agent.SetDestination(point);
                lastSetDestination = point;
                repathTimer = MathF.Max(repathRate, MinRepathRate);
            }
            return;
        }
        if (agent.HasPath && agent.RemainingDistance <= 0.05f) agent.ResetPath();
    }

    private void Turn(float dt)
    {
        Vector3 facing;
        if (hasInput && inputWorldDir != Vector3.Zero) facing = inputWorldDir;
        else if (agent != null && agent.Velocity.LengthSquared() > 0.01f) facing = Vector3.Normalize(agent.Velocity);
        else return;
        var goal = MathEx.LookRotation(facing, Vector3.UnitY);
        Transform.Rotation = MathEx.RotateTowards(Transform.Rotation, goal, turnSpeed * dt);
    }

    private void Animate(float dt)
    {
        if (animator == null) return;
        var velocity = agent?.Velocity ?? Vector3.Zero;
        var moving = velocity.Length() > 0.1f || (hasInput && inputWorldDir != Vector3.Zero);
        animator.SetBool("isMoving", moving);
        var move = Vector2.Zero;
        if (moving)
        {
            var local = Vector3.Transform(velocity, Quaternion.Inverse(Transform.Rotation));
            move = new Vector2(local.X, local.Z);
            if (move.LengthSquared() < 0.01f && hasInput) move = new Vector2(0f, 1f);
        }
        animator.SetFloat("MoveX", move.X, 0.1f, dt);
        animator.SetFloat("MoveY", move.Y, 0.1f, dt);
    }
}

/// <summary>Previews a hero's ultimate with its effect: plays "root|ult" on the hero and "Armature_Action" on the effect.</summary>
public sealed class TestBruiserUlt : Component
{
    public const string UltState = "root|ult";
    public const string EffectState = "Armature_Action";

    public Animator? _heroAnimator { get; set; }
    public Animator? _effectAnimator { get; set; }

    public void Attack() => _heroAnimator?.Play(UltState);

    public void ShowEffect() => _effectAnimator?.Play(EffectState);
}

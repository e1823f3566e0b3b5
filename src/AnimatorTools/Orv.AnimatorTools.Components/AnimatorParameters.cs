using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AnimatorTools;

/// <summary>
/// Sets, resets and reads the parameters of an animator by name whatever their type, so that callers name parameters
/// with texts from their settings. Names are resolved to hashes once, on the first use: the parameter list is read
/// then and never again (every controller the animator is given must have the same parameters).
/// </summary>
public class AnimatorParametersSetter : Component
{
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);
    private Animator? _animator;
    private bool _searched;
    private bool _filled;

    /// <summary>The animator driven; the first animator of the object or its children when none is set.</summary>
    public Animator? Animator
    {
        get
        {
            if (_animator == null && !_searched) Find();
            return _animator;
        }
        set => _animator = value;
    }

    protected override void Awake() => Find();

    private void Find()
    {
        _searched = true;
        _animator ??= SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (_animator == null)
        {
            Debugger.LogError("Can't find animator!. " + SceneObject.Name, SceneObject);
            return;
        }
        // An animator that only skips posing off screen still runs its states: stop it altogether instead.
        if (_animator.CullingMode == AnimatorCullingMode.CullUpdateTransforms) _animator.CullingMode = AnimatorCullingMode.CullCompletely;
    }

    /// <summary>
    /// Sets a parameter: a float, int or bool to <paramref name="value"/> (a bool without a value to true), a trigger
    /// fires. False when there is no such parameter or its type is not one of those four.
    /// </summary>
    public bool Set(string parameterName, object? value = null)
    {
        var parameter = GetParameter(parameterName);
        if (parameter == null || Animator is not { } animator) return false;
        switch (parameter.ParameterType)
        {
            case AnimatorParameterType.Float:
                animator.SetFloat(parameter.Hash, value is float f ? f : Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case AnimatorParameterType.Int:
                animator.SetInteger(parameter.Hash, value is int i ? i : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
                return true;
            case AnimatorParameterType.Bool:
                animator.SetBool(parameter.Hash, value is not bool b || b);
                return true;
            case AnimatorParameterType.Trigger:
                animator.SetTrigger(parameter.Hash);
                return true;
            default:
                Debugger.LogError("Unsupported parameter type: " + parameter.ParameterType);
                return false;
        }
    }

    /// <summary>A float parameter without boxing the value (the per-frame writers use it).</summary>
    public bool SetFloat(string parameterName, float value)
    {
        var parameter = GetParameter(parameterName);
        if (parameter == null || Animator is not { } animator) return false;
        if (parameter.ParameterType != AnimatorParameterType.Float) return Set(parameterName, value);
        animator.SetFloat(parameter.Hash, value);
        return true;
    }

    /// <summary>Floats and ints to 0, bools to false, a pending trigger cleared; whether the parameter exists.</summary>
    public bool Reset(string parameterName)
    {
        var parameter = GetParameter(parameterName);
        if (parameter == null || Animator is not { } animator) return false;
        switch (parameter.ParameterType)
        {
            case AnimatorParameterType.Float: animator.SetFloat(parameter.Hash, 0f); break;
            case AnimatorParameterType.Int: animator.SetInteger(parameter.Hash, 0); break;
            case AnimatorParameterType.Bool: animator.SetBool(parameter.Hash, false); break;
            case AnimatorParameterType.Trigger: animator.ResetTrigger(parameter.Hash); break;
        }
        return true;
    }

    /// <summary>A float, int or bool parameter as <typeparamref name="T"/>; the default without an animator, for a trigger or an unknown name.</summary>
    public T? Get<T>(string animation)
    {
        if (Animator is not { } animator) return default;
        var parameter = GetParameter(animation);
        if (parameter == null) return default;
        object? value = parameter.ParameterType switch
        {
            AnimatorParameterType.Float => animator.GetFloat(parameter.Hash),
            AnimatorParameterType.Int => animator.GetInteger(parameter.Hash),
            AnimatorParameterType.Bool => animator.GetBool(parameter.Hash),
            _ => null,
        };
        return value is T typed ? typed : default;
    }

    /// <summary>A float parameter without boxing; 0 when there is none.</summary>
    public float GetFloat(string parameterName)
    {
        if (Animator is not { } animator) return 0f;
        var parameter = GetParameter(parameterName);
        return parameter is { ParameterType: AnimatorParameterType.Float } ? animator.GetFloat(parameter.Hash) : 0f;
    }

    /// <summary>Plays the state of that name at once.</summary>
    public void Play(string animation) => Animator?.Play(animation);

    public AnimatorParameter? GetParameter(string parameterName)
    {
        if (!_filled) FillParameters();
        if (_parameters.TryGetValue(parameterName, out var parameter)) return parameter;
        Debugger.LogError("Can't find animator parameter " + parameterName + ". " + SceneObject.Name, SceneObject);
        return null;
    }

    private void FillParameters()
    {
        if (Animator is not { } animator) return;
        _filled = true;
        foreach (var p in animator.Parameters) _parameters[p.Name] = new AnimatorParameter(p.NameHash, p.Type);
    }

    /// <summary>A parameter's name hash and type.</summary>
    public sealed class AnimatorParameter(int hash, AnimatorParameterType parameterType)
    {
        public int Hash { get; } = hash;

        public AnimatorParameterType ParameterType { get; } = parameterType;
    }
}

/// <summary>The parameter names and timings locomotion is written with.</summary>
public class MovementAnimationSettings : Component
{
    public string MoveTrigger { get; set; } = "IsMove";
    public bool UseMoveTrigger { get; set; } = true;
    public bool UseMoveVector { get; set; } = true;
    public string MoveVectorForward { get; set; } = "Move Vector Forward";
    public string MoveVectorSide { get; set; } = "Move Vector Side";
    public bool UseMovementSpeed { get; set; }
    public string MovementSpeed { get; set; } = "Movement Speed";
    public bool UseMovementSpeedDelta { get; set; }
    public string MovementSpeedDelta { get; set; } = "Movement Speed Delta";
    /// <summary>Seconds the direction components take to approach their values while moving.</summary>
    public float BlendTime { get; set; } = 0.05f;
    /// <summary>Seconds the direction components take to fall back towards 0 when stopping.</summary>
    public float BlendTimeToIdle { get; set; } = 0.1f;
    /// <summary>Smoothing time of the measured velocity; 0.001 or less: none.</summary>
    public float VelocitySmoothTime { get; set; } = 0.1f;
}

/// <summary>
/// Writes locomotion (moving or not, speed, speed change, forward and sideways components) from how far its object
/// actually moved since the last frame, smoothed. A frame of no time (a pause) only records the position, so a move
/// made during a pause never shows as velocity.
/// </summary>
public class MovementAnimationController : Component
{
    public const float ZERO_TOLLERANCE = 0.001f;
    public const float BLANDING_TOLLERANCE = 0.1f;

    private Vector3 _prevPosition;
    private Vector3 _smoothedVelocity;
    private float _prevForwardValue;
    private float _prevSideValue;
    private float _prevSpeed;
    private bool _started;

    /// <summary>The transform whose forward and right axes the components are measured along (the topmost ancestor when none).</summary>
    public Transform? RootTransform { get; set; }
    public AnimatorParametersSetter? Setter { get; set; }
    public MovementAnimationSettings? MovementSettings { get; set; }

    public Vector3 SmoothedVelocity => _smoothedVelocity;

    protected override void Awake() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        Setter ??= GetComponent<AnimatorParametersSetter>();
        MovementSettings ??= GetComponent<MovementAnimationSettings>();
        if (RootTransform == null)
        {
            var root = Transform;
            while (root.Parent != null) root = root.Parent;
            RootTransform = root;
        }
        if (Setter != null && MovementSettings != null)
        {
            _prevForwardValue = Setter.GetFloat(MovementSettings.MoveVectorForward);
            _prevSideValue = Setter.GetFloat(MovementSettings.MoveVectorSide);
        }
        _prevPosition = Transform.Position;
    }

    protected override void Update() => Step(World.Time.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        Begin();
        var position = Transform.Position;
        var previous = _prevPosition;
        _prevPosition = position;
        if (dt <= 0f) return;
        var settings = MovementSettings;
        var setter = Setter;
        if (settings == null || setter == null) return;
        var v = (position - previous) / dt;
        if (settings.VelocitySmoothTime > ZERO_TOLLERANCE)
        {
            var k = Math.Clamp(dt / settings.VelocitySmoothTime, 0f, 1f);
            _smoothedVelocity += (v - _smoothedVelocity) * k;
        }
        else
        {
            _smoothedVelocity = v;
        }
        if (_smoothedVelocity.LengthSquared() >= ZERO_TOLLERANCE)
        {
            if (settings.UseMoveTrigger) setter.Set(settings.MoveTrigger);
            var s = _smoothedVelocity.Length();
            if (settings.UseMovementSpeed) setter.SetFloat(settings.MovementSpeed, s);
            if (settings.UseMovementSpeedDelta)
            {
                setter.SetFloat(settings.MovementSpeedDelta, s - _prevSpeed);
                _prevSpeed = s;
            }
            if (settings.UseMoveVector)
            {
                var root = RootTransform ?? Transform;
                SetValuesWithBlending(Vector3.Dot(root.Forward, _smoothedVelocity), Vector3.Dot(root.Right, _smoothedVelocity), settings.BlendTime, dt);
            }
        }
        else
        {
            if (settings.UseMoveTrigger) setter.Reset(settings.MoveTrigger);
            if (settings.UseMovementSpeed) setter.SetFloat(settings.MovementSpeed, 0f);
            if (settings.UseMovementSpeedDelta)
            {
                setter.SetFloat(settings.MovementSpeedDelta, -_prevSpeed);
                _prevSpeed = 0f;
            }
            if (settings.UseMoveVector) SetValuesWithBlending(0f, 0f, settings.BlendTimeToIdle, dt);
        }
    }

    public void SetValues(float forwardValue, float sideValue) => SetValuesWithBlending(forwardValue, sideValue, MovementSettings?.BlendTime ?? 0f, World.Time.DeltaTime);

    public void ResetValues() => SetValuesWithBlending(0f, 0f, MovementSettings?.BlendTimeToIdle ?? 0f, World.Time.DeltaTime);

    public void SetValuesWithBlending(float forward, float side, float blendTime) => SetValuesWithBlending(forward, side, blendTime, World.Time.DeltaTime);

    private void SetValuesWithBlending(float forward, float side, float blendTime, float dt)
    {
        if (!CheckTolerance(forward, side, blendTime))
        {
            forward = Approach(_prevForwardValue, forward, dt, blendTime);
            side = Approach(_prevSideValue, side, dt, blendTime);
        }
        if (MovementSettings != null && Setter != null)
        {
            Setter.SetFloat(MovementSettings.MoveVectorForward, forward);
            Setter.SetFloat(MovementSettings.MoveVectorSide, side);
        }
        _prevForwardValue = forward;
        _prevSideValue = side;
    }

    /// <summary>True when there is nothing to blend: no blend time, or both gaps below <see cref="BLANDING_TOLLERANCE"/>.</summary>
    public bool CheckTolerance(float forward, float side, float blendTime) =>
        blendTime < ZERO_TOLLERANCE || MathF.Abs(forward - _prevForwardValue) < BLANDING_TOLLERANCE && MathF.Abs(side - _prevSideValue) < BLANDING_TOLLERANCE;

    private static float Approach(float from, float to, float dt, float blendTime) =>
        MathEx.MoveTowards(from, to, dt * MathF.Abs(to - from) / blendTime);

    public float ForwardValue => _prevForwardValue;

    public float SideValue => _prevSideValue;
}

/*
 * Writes animator parameters by name: Set and Reset both resolve the name through TryFind, then
 * choose the animator call from the parameter's declared type and address it by hash. The
 * parameter list is scanned again on each call, so a newly assigned Animator is used from the next
 * call on. A false result has always been logged as an error already.
 */
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using EngineAnimator = Orv.Engine.Animation.Animator;

namespace Orv.AnimatorEvents.Runtime;

/// <summary>Sets animator parameters by name, whatever their type, and reports names the animator lacks.</summary>
public sealed class AnimatorParametersSetter : Component
{
    public EngineAnimator? Animator { get; set; }

    /// <summary>
    /// An animator assigned before waking is kept; the lookup only fills an empty property.
    /// </summary>
    protected override void Awake() => Animator ??= GetComponent<EngineAnimator>();

    /// <summary>Float and int take the value, a bool the value or true, a trigger fires.</summary>
    public bool Set(string parameterName, float? value = null)
    {
        if (!TryFind(parameterName, out var parameter)) return false;
        // TryFind succeeds only with an animator present, so the null override holds.
        var animator = Animator!;
        switch (parameter.Type)
        {
            case Orv.Engine.Animation.AnimatorParameterType.Float: animator.SetFloat(parameter.NameHash, value ?? 0f); return true;
            // The cast drops the fraction: 2.9 is written as 2, and no value as 0.
            case Orv.Engine.Animation.AnimatorParameterType.Int: animator.SetInteger(parameter.NameHash, (int)(value ?? 0f)); return true;
            // No value gives true, 0 gives false, 0.5 gives true.
            case Orv.Engine.Animation.AnimatorParameterType.Bool: animator.SetBool(parameter.NameHash, value is null || value.Value != 0f); return true;
            case Orv.Engine.Animation.AnimatorParameterType.Trigger: animator.SetTrigger(parameter.NameHash); return true;
            default:
                Debugger.LogError("Unsupported parameter type: " + parameter.Type);
                return false;
        }
    }

    /// <summary>Bool to false, float and int to 0, a trigger reset.</summary>
    public bool Reset(string parameterName)
    {
        if (!TryFind(parameterName, out var parameter)) return false;
        var animator = Animator!;
        switch (parameter.Type)
        {
            case Orv.Engine.Animation.AnimatorParameterType.Trigger: animator.ResetTrigger(parameter.NameHash); break;
            case Orv.Engine.Animation.AnimatorParameterType.Bool: animator.SetBool(parameter.NameHash, false); break;
            case Orv.Engine.Animation.AnimatorParameterType.Int: animator.SetInteger(parameter.NameHash, 0); break;
            default: animator.SetFloat(parameter.NameHash, 0f); break;
        }
        return true;
    }

    private bool TryFind(string name, out Orv.Engine.Animation.AnimatorParameter parameter)
    {
        // Stays null when the search fails, so callers must test the result before using it.
        parameter = null!;
        if (Animator != null)
        {
            foreach (var p in Animator.Parameters)
            {
                if (p.Name != name) continue;
                parameter = p;
                return true;
            }
        }
        // Reached both without an animator and with an unmatched, case-sensitive name; the text
        // ends with this component's name when there is no animator.
        Debugger.LogError("Can't find animator parameter " + name + ". " + (Animator?.Name ?? Name));
        return false;
    }
}

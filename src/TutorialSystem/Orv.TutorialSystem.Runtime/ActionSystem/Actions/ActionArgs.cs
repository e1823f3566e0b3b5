using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.TutorialSystem.Abstractions;

namespace Orv.ActionSystem.Runtime.Actions;

/// <summary>How the actions read their parameter texts (invariant culture throughout).</summary>
internal static class ActionArgs
{
    /// <summary>A whole number read leniently: a text that is not one gives 0.</summary>
    public static int Int(string[] parameters, int index) =>
        index < parameters.Length && int.TryParse(parameters[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>A 64-bit whole number read leniently.</summary>
    public static long Long(string[] parameters, int index) =>
        index < parameters.Length && long.TryParse(parameters[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    /// <summary>A whole number that must be present and numeric.</summary>
    public static bool TryInt(string[] parameters, int index, out int value)
    {
        value = 0;
        return index < parameters.Length && int.TryParse(parameters[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A decimal number read leniently ("." as the decimal point): a text that is not one gives 0.</summary>
    public static float Number(string[] parameters, int index) =>
        TryNumber(parameters, index, out var value) ? value : 0f;

    public static bool TryNumber(string[] parameters, int index, out float value)
    {
        value = 0f;
        return index < parameters.Length
               && float.TryParse(parameters[index], NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && float.IsFinite(value);
    }

    /// <summary>"true" or "false" in any case.</summary>
    public static bool TryBool(string[] parameters, int index, out bool value)
    {
        value = false;
        return index < parameters.Length && bool.TryParse(parameters[index], out value);
    }

    /// <summary>A member name of <typeparamref name="T"/> or its number.</summary>
    public static bool TryEnum<T>(string[] parameters, int index, bool ignoreCase, out T value) where T : struct, Enum
    {
        value = default;
        return index < parameters.Length && parameters[index].Length > 0 && Enum.TryParse(parameters[index], ignoreCase, out value);
    }

    /// <summary>The parameters from <paramref name="from"/> on.</summary>
    public static string[] From(string[] parameters, int from) => from >= parameters.Length ? [] : parameters[from..];

    /// <summary>Whether the element's object takes part in the scene (active in the hierarchy, not destroyed).</summary>
    public static bool IsLive(ITutorialComponent component) => component.SceneObject is { IsDestroyed: false, ActiveInHierarchy: true };

    public static Button? ButtonOf(ITutorialComponent? component) =>
        component?.SceneObject is { IsDestroyed: false } so ? so.GetComponent<Button>() : null;

    /// <summary>Whether a button would take a press now: on, interactable, and its object active.</summary>
    public static bool Pressable(Button button) => button.IsActiveAndEnabled && button.IsInteractable();

    /// <summary>The rectangle of an element (the hand's target), or null.</summary>
    public static Transform? RectOf(SceneObject? sceneObject) =>
        sceneObject is { IsDestroyed: false } so && so.GetComponent<RectTransform>() != null ? so.Transform : null;
}

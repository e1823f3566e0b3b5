using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// What a consumer that builds objects at run time receives instead of the container: it fills the <c>Inject</c>
/// methods of an object it made, or instantiates a template whose components are injected before they wake. Every
/// container answers for itself as the instantiator (a scene's container injects from the scene and its parents). A
/// missing service stays fatal: the error names the object's type and the missing one.
/// </summary>
public interface IInstantiator
{
    /// <summary>Calls the <c>Inject</c> methods of <paramref name="target"/>.</summary>
    void Inject(object target, params object[] extraArguments);

    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> at the given pose; an inactive copy
    /// (<paramref name="active"/> false) wakes when it is activated.
    /// </summary>
    SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true);

    /// <summary>Instantiates <paramref name="template"/> at its own local pose under <paramref name="parent"/>.</summary>
    SceneObject Instantiate(Template template, Transform? parent, bool active = true);
}

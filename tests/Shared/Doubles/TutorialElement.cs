using Orv.Engine;
using Orv.TutorialSystem.Abstractions;

namespace Orv.Tests.Shared;

/// <summary>A scene element marked under a tutorial id, as the tutorial's pointers and staging look it up.</summary>
public sealed class TutorialElement(SceneObject sceneObject, string id) : ITutorialComponent
{
    public string Id => id;
    public SceneObject SceneObject => sceneObject;
    public Transform Transform => sceneObject.Transform;
}

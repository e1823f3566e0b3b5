using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.Extensions.Runtime;
using Orv.Items.Abstractions;

namespace Orv.Items.Runtime;

/// <summary>
/// The game's services of a pick-up: the application's event bus, the audio manager and the main camera's
/// visibility tests (without a main camera both tests answer false).
/// </summary>
public sealed class WorldItemServices : IWorldItemServices
{
    private readonly Orv.EventBus.Runtime.EventBus? _eventBus;
    private readonly IAudioManager? _audio;

    public WorldItemServices(Orv.EventBus.Runtime.EventBus? eventBus, IAudioManager? audio)
    {
        _eventBus = eventBus;
        _audio = audio;
    }

    public void Fire(IEvent gameEvent) => _eventBus?.Fire(gameEvent);

    public void PlaySound(string id) => _audio?.Play(id);

    public bool IsInFrustum(SceneObject sceneObject) => sceneObject.Transform.IsInFrustum();

    public bool IsRenderedByCamera(SceneObject sceneObject) => sceneObject.Transform.IsRenderedByCamera(false);
}

namespace Orv.Engine.Audio;

/// <summary>One named parameter value a trigger sets.</summary>
public readonly record struct SoundParameterValue(string Name, float Value);

/// <summary>Sets the world's global sound parameters its authors listed, when triggered.</summary>
public sealed class SoundGlobalParameterTrigger : Component
{
    public List<SoundParameterValue> Parameters { get; } = new();

    public void TriggerParameters()
    {
        var audio = SoundSystem.Of(World);
        foreach (var p in Parameters) audio.SetGlobalParameter(p.Name, p.Value);
    }
}

/// <summary>Sets parameters of the event an emitter plays (the emitter on the same object unless one is given), when triggered.</summary>
public sealed class SoundEmitterParameterTrigger : Component
{
    public SoundEmitter? Emitter { get; set; }

    public List<SoundParameterValue> Parameters { get; } = new();

    public void TriggerParameters()
    {
        var instance = (Emitter ?? GetComponent<SoundEmitter>())?.Instance;
        if (instance == null) return;
        foreach (var p in Parameters) instance.SetParameter(p.Name, p.Value);
    }
}

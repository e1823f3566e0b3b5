namespace Orv.ServiceBlocker.Abstractions;

/// <summary>A service that can be paused and resumed by name.</summary>
public interface IBlockable
{
    void Block();
    void Resume();
}

/// <summary>Pauses and resumes named services with counting: n blocks need n resumes.</summary>
public interface IServiceBlocker
{
    void Block(string serviceName);
    void Resume(string serviceName);
}

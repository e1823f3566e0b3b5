namespace Orv.Engine;

/// <summary>
/// A template object as records and tables see it: a name, nothing of the scene. The engine's templates are the only
/// implementations; records that hold one (a gun's model, its projectile) stay free of the scene, and the code that
/// instantiates it works with the engine's template.
/// </summary>
public interface ITemplateHandle
{
    string Name { get; }
}

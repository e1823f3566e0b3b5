namespace Orv.CityLife.Abstractions;

/// <summary>A prop of a street scene that breaks (a crate, a barrel, a parked car), as scripts reach it.</summary>
public interface IDestroyableProp
{
    /// <summary>Breaks the prop at once (its charge, when it has one, starts its countdown); a broken one stays broken.</summary>
    void Destroy();
}

/// <summary>A charge of a street scene (the red barrel's), as scripts reach it.</summary>
public interface IExplosiveProp
{
    /// <summary>Holds the blast back once its countdown has run out (true), or lets it go (false).</summary>
    void PauseBeforeExplosion(bool state);
}

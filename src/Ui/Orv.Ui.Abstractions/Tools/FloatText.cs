using System.Numerics;

namespace Orv.Tools.FloatTextManager.Runtime;

/// <summary>The kinds of floating numbers; each has its own look.</summary>
public enum NumberType
{
    Resource = 0,
    Damage = 1,
    Other = 2,
    BattlerDamage = 3,
    BattlerUltimateDamage = 4,
    BattlerCriticalDamage = 5,
    BattleHeal = 6,
}

/// <summary>Floating numbers over the world: damage, heals and resources that rise and fade over a point.</summary>
public interface IFloatTextManager
{
    /// <summary>Shows a rich text number of that type over the world point, unless the type is on the black list.</summary>
    void ShowNumbers(Vector3 position, NumberType numberType, string text);

    /// <summary>Removes every number on show.</summary>
    void HideAllNumbers();
}

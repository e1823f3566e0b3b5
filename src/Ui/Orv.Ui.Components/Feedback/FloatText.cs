using System.Numerics;
using Orv.Engine;

namespace Orv.Tools.FloatTextManager.Runtime;

/// <summary>The kinds of floating number; each has its own template.</summary>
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

/// <summary>Shows damage, heal and resource numbers rising over the world.</summary>
public interface IFloatTextManager
{
    /// <summary>A number of that kind at the transform's position, unless the kind is black-listed (then none).</summary>
    SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt);

    SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt);

    /// <summary>Removes every number on show.</summary>
    void HideAllNumbers();
}

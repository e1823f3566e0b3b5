using System.Numerics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Tools
{
    /// <summary>
    /// Turns a collision impulse into hit points through an impact table: straight lines between the table's points,
    /// from the origin up to the first point, and the last point's damage for every impact beyond it. Police cars take
    /// damage from much lighter knocks and far more from heavy ones.
    /// </summary>
    public static class DamageCalculator
    {
        /// <summary>Which impact table a car's hit parts use.</summary>
        public enum PresetType
        {
            Default = 0,
            Police = 1,
        }

        /// <summary>One point of an impact table.</summary>
        public readonly record struct ImpactDamageCoef(float Impact, float Damage);

        /// <summary>The impact tables, each sorted by rising impact.</summary>
        public static readonly IReadOnlyDictionary<PresetType, ImpactDamageCoef[]> IMPACT_DAMAGE_COEF = new Dictionary<PresetType, ImpactDamageCoef[]>
        {
            [PresetType.Default] = [new(100, 0.1f), new(1000, 1), new(50000, 20), new(500000, 30)],
            [PresetType.Police] = [new(20, 0.1f), new(200, 1), new(50000, 50), new(500000, 200)],
        };

        private static ImpactDamageCoef[] Points(PresetType preset) =>
            IMPACT_DAMAGE_COEF.TryGetValue(preset, out var points) ? points : IMPACT_DAMAGE_COEF[PresetType.Default];

        /// <summary>The impact of the table's first point: lighter impacts do no damage to a car.</summary>
        public static float GetMinImpact(PresetType preset) => Points(preset)[0].Impact;

        /// <summary>
        /// The damage of <paramref name="impact"/>: 0 for no impact (or less), along the line from the origin to the first
        /// point below it, between the points inside the table, and the last point's damage beyond the table.
        /// </summary>
        public static float CalcDamage(float impact, PresetType preset)
        {
            var points = Points(preset);
            if (!(impact > 0)) return 0;
            var previous = new ImpactDamageCoef(0, 0);
            foreach (var point in points)
            {
                if (point.Impact >= impact)
                    return previous.Damage + (impact - previous.Impact) / (point.Impact - previous.Impact) * (point.Damage - previous.Damage);
                previous = point;
            }
            return points[^1].Damage;
        }
    }
}

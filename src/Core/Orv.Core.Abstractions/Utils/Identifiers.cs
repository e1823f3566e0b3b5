namespace Orv.Core.Utils
{
    public static class MapObjectIds
    {
        public const int START_GAME = 1;
        public const int BAR_ATTACKED = 2;
        public const int POLICE_STATION = 3;
    }

    public static class ResidentIds
    {
        public const int ALEXA = 1;
        public static readonly int DANIEL = 2;
    }

    public static class TurfIds
    {
        public const int GYM = 24;
        public const int PRIVATE_ARMORY = 25;
        public const int Pool = 27;
    }
}

namespace Orv.Tools.StaticVars.Runtime
{
    /// <summary>Identifiers of animator parameters and states, one stable hash per name.</summary>
    public static class AnimatorHash
    {
        public static readonly int Move = StringToHash("Move");
        public static readonly int Attack = StringToHash("Attack");
        public static readonly int Stun = StringToHash("Stun");
        public static readonly int StunImpact = StringToHash("StunImpact");
        public static readonly int DeathImpact = StringToHash("DeathImpact");
        public static readonly int Death = StringToHash("Death");
        public static readonly int Win = StringToHash("Win");
        public static readonly int Speed = StringToHash("Speed");
        public static readonly int Idle = StringToHash("Idle");
        public static readonly int Show = StringToHash("Show");
        public static readonly int Hide = StringToHash("Hide");
        public static readonly int Die = StringToHash("Die");

        /// <summary>FNV-1a 32-bit hash of the name's UTF-16 code units; stable across runs.</summary>
        public static int StringToHash(string name)
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = unchecked((hash ^ (byte)c) * 16777619u);
                hash = unchecked((hash ^ (byte)(c >> 8)) * 16777619u);
            }
            return unchecked((int)hash);
        }
    }
}

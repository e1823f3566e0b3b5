/*
 * Names fixed numeric ids of map objects and turfs; as constants, they are compiled into the
 * assemblies that use them.
 */
namespace Orv.Core.Utils
{
    public static class MapObjectIds
    {
        public const int START_GAME = 1;
        public const int BAR_ATTACKED = 2;
        public const int POLICE_STATION = 3;
    }

    public static class TurfIds
    {
        public const int GYM = 24;
        public const int PRIVATE_ARMORY = 25;
        public const int Pool = 27;
    }
}

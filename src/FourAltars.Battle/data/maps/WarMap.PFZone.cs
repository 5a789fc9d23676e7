using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

public sealed partial class WarMap
{
    /// <summary>A rectangular pathfinding zone and its baked next hops.</summary>
    public sealed class PFZone
    {
        public int Id;
        public WarRect ZoneRect;

        /// <summary>Target zone id to the index in connList of the connection to take next; holds exactly the reachable zones.</summary>
        public OrderedIntDict PathDict = new();

        /// <summary>Unreachable zone id to the zone, among this one and those it reaches, nearest to it.</summary>
        public OrderedIntDict NearestZoneToCanNotTouchZoneDict = new();

        public PFZone()
        {
        }

        public PFZone(int id, WarRect zoneRect)
        {
            Id = id;
            ZoneRect = zoneRect;
        }

        public bool IsIsolated => Id >= NO_CONN_ZONE_ID_FACTOR;
    }
}

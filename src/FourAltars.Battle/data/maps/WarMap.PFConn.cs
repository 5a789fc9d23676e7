using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

public sealed partial class WarMap
{
    /// <summary>One direction of a shared zone edge: the leaving zone's strip, the neighbour's facing strip.</summary>
    public sealed class PFConn
    {
        public WarRect StartRect;
        public WarRect EndRect;
        public int EndPFZoneId;

        public PFConn()
        {
        }

        public PFConn(WarRect startRect, WarRect endRect, int endPFZoneId)
        {
            StartRect = startRect;
            EndRect = endRect;
            EndPFZoneId = endPFZoneId;
        }
    }
}

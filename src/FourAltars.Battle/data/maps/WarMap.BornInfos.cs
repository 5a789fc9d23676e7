using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

public sealed partial class WarMap
{
    /// <summary>Spawn positions of one camp; the camp's role i spawns around entry i.</summary>
    public sealed class BornInfos
    {
        public WarPos[] BornPosArray;

        public BornInfos(WarPos[] bornPosArray)
        {
            BornPosArray = bornPosArray;
        }
    }
}

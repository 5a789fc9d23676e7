using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

public sealed partial class WarMap
{
    /// <summary>An altar site; its index in AltarsPosInfosList is the altar's index in battle.</summary>
    public sealed class AltarPosInfos
    {
        public AltarType AType;
        public WarPos CenterPos;

        /// <summary>Player holding the altar at the start; WarUtils.ALTAR_LAUNCHING_CAMP_ID for none.</summary>
        public int InitPlayerId;

        public AltarPosInfos()
        {
        }

        public AltarPosInfos(AltarType aType, WarPos centerPos, int initPlayerId)
        {
            AType = aType;
            CenterPos = centerPos;
            InitPlayerId = initPlayerId;
        }
    }
}

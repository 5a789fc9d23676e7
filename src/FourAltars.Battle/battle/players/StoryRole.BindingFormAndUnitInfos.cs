using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Players;

public sealed partial class StoryRole
{
    /// <summary>The living formations holding one troop type of the role.</summary>
    public sealed class BindingFormAndUnitInfos
    {
        public TroopType UType;
        public MFList<Formation> BindingFormList = new(RESERVED_FORMATIONS);

        public BindingFormAndUnitInfos(TroopType uType)
        {
            UType = uType;
        }
    }
}

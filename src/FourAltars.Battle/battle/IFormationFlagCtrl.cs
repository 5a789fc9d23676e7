using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>A formation's flag as the simulation sees it: the presentation creates it and the formation releases it.</summary>
public interface IFormationFlagCtrl
{
    /// <summary>This flag is the one the player selected.</summary>
    bool IsSelected { get; }

    void ReleaseAll();
}

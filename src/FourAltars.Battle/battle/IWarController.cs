using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>What the simulation asks of the battle's controller: the result and the AI switch.</summary>
public interface IWarController
{
    bool IsActivedFormationAI { get; }

    bool CheckIfHasWarResult();

    void SetWarResult(int winCampId);
}

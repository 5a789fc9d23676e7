using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>What the simulation asks of the battle's controller: the result and the AI switch.</summary>
public interface IWarController
{
    bool IsActivedFormationAI { get; }

    /// <summary>Switches the computer's formation AI on (the guided first battle starts without it).</summary>
    void ActiveFormationAI();

    bool CheckIfHasWarResult();

    void SetWarResult(int winCampId);
}

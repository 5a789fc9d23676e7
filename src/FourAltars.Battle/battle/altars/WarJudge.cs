namespace FourAltars.Battle.Altars;

/// <summary>
/// Decides the battle at the end of a tick: a single player carrying four altars wins it for its camp.
/// Lost formations are rebuilt, so nothing else can decide a battle.
/// </summary>
public sealed class WarJudge
{
    public const int ALTAR_COUNT_FOR_KING_CAMP = 4;

    private readonly IWarController warManager;

    public WarJudge(IWarController warManager)
    {
        this.warManager = warManager;
    }

    public bool JudgeWar() => DetectedKingCamp();

    public bool DetectedKingCamp()
    {
        if (AltarManager.Instance.CheckIfHasKingCamp(out int kingCampId))
        {
            warManager.SetWarResult(kingCampId);
            return true;
        }
        return false;
    }
}

using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>One cell of the battle grid: its zone, the effects waiting on it and the troops that last claimed it.</summary>
public sealed class ScenePosInfo
{
    public const int ON_POS_UNIT_TYPE_INDEX_GROUND_PLAYER = 0;
    public const int ON_POS_UNIT_TYPE_INDEX_GROUND_OPPONENT = 1;
    public const int ON_POS_UNIT_TYPE_INDEX_AIR_PLAYER = 2;
    public const int ON_POS_UNIT_TYPE_INDEX_AIR_OPPONENT = 3;

    public const int INITIAL_EFFECTS_PER_CELL = 4;

    public readonly int Row;
    public readonly int Col;
    public WarMap.PFZone? BindingPFZone;

    /// <summary>
    /// Indexed by movement type (1 ground, 2 flying); slot 0 is unused. Sized when the grid is built for a hit and
    /// its carried effect twice over, so landing bullets do not allocate during the battle.
    /// </summary>
    public readonly MFList<WarBufferEffect>[] CurBufferEffectListDict;

    // Inline, not arrays: the lock check on every step of every troop reads them.
    public CellTroops CurUnitOnPos;
    public CellTroops LockedByUnit;

    /// <summary>
    /// The incarnation of the troop that made each claim above: pooled troops are reused, and a claim left by
    /// an earlier life of the same object counts as one of a dead troop.
    /// </summary>
    public CellStamps CurUnitOnPosIncarnation;
    public CellStamps LockedByUnitIncarnation;
    public const int NEVER_LOCKED_TICK = -100;
    public int LockedSignTick = NEVER_LOCKED_TICK;

    public ScenePosInfo(int row, int col)
    {
        Row = row;
        Col = col;
        CurBufferEffectListDict = new MFList<WarBufferEffect>[TroopData.FLY_TYPE_MARK + 1];
        CurBufferEffectListDict[1] = new MFList<WarBufferEffect>(INITIAL_EFFECTS_PER_CELL);
        CurBufferEffectListDict[TroopData.FLY_TYPE_MARK] = new MFList<WarBufferEffect>(INITIAL_EFFECTS_PER_CELL);
    }

    public MFList<WarBufferEffect> GetBufferEffectList(int moveType) => CurBufferEffectListDict[moveType];
}

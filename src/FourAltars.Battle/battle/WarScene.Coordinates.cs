/*
 * Converts between grid cells and world positions on a map centred on the origin, where x grows
 * with the column and y falls as the row grows.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class WarScene
{
    public WarVector3 ConvertScenePosToLocalWorldPos(int row, int col, float z) =>
        new(col + 0.5f + minWorldPosX, maxWorldPosY - (row + 0.5f), z);

    public WarVector3 ConvertScenePosToLocalWorldPos(WarPos scenePos, float z) =>
        ConvertScenePosToLocalWorldPos(scenePos.Row, scenePos.Col, z);

    /// <summary>Cell centre jittered inside the cell so a formation does not stand on a perfect lattice (two draws).</summary>
    public WarVector3 ConvertScenePosToWorldPosForTroopOrCMD(WarPos targetPos, float z)
    {
        WarVector3 centre = ConvertScenePosToLocalWorldPos(targetPos, z);
        int xValue = MyRandom.GetValue();
        int yValue = MyRandom.GetValue();
        // A drawn value of 500 leaves the centre unmoved, while 750 shifts it by 0.125.
        centre.x += quarterGridSize * (xValue - 500) / 500f;
        centre.y += quarterGridSize * (yValue - 500) / 500f;
        return centre;
    }

    /// <summary>
    /// Floor, unlike a plain cast, puts a point 0.2 outside the top or left edge in cell -1 instead
    /// of 0; the result is not clamped.
    /// </summary>
    public WarPos ConvertLocalWorldPosToScenePos(WarVector3 p) =>
        new((int)MathF.Floor(maxWorldPosY - p.y), (int)MathF.Floor(p.x - minWorldPosX));

    public WarPos ConvertWorldPosToScenePos(WarVector3 p)
    {
        WarVector3 local = curMapObjsRoot != null ? curMapObjsRoot.WorldToLocal(p) : p;
        return ConvertLocalWorldPosToScenePos(local);
    }
}

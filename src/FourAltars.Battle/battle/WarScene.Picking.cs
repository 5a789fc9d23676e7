using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class WarScene
{
    /// <summary>The flag of the formation whose unit is nearest to the tapped point among one side's units.</summary>
    public IFormationFlagCtrl? RaycastFlagCtrl(WarVector3 screenPos, int onPosUnitTypeIndex, ref WarPos castWarPos) =>
        RaycastFormation(screenPos, onPosUnitTypeIndex, ref castWarPos)?.CurFlagCtrl;

    /// <summary>
    /// The formation of the unit nearest to the tapped point; air units are searched first and a ground unit
    /// wins only when strictly nearer. Units farther than the search radius are never picked.
    /// </summary>
    public Formation? RaycastFormation(WarVector3 screenPos, int onPosUnitTypeIndex, ref WarPos castWarPos)
    {
        if (warCamera == null || scenePosInfosMap == null)
        {
            return null;
        }
        Troop? best = null;
        int bestDist = RAYCAST_CHECK_RECT_RADIUS + 1;
        if (warCamera.Raycast(screenPos, AIR_UNIT_PLANE_CHECKER_LAYER_NAME, out WarVector3 airHit))
        {
            castWarPos = AdjustPosToSceneMapPos(ConvertWorldPosToScenePos(airHit));
            Troop? exact = ScanPickArea(castWarPos, onPosUnitTypeIndex + 2, ref best, ref bestDist);
            if (exact != null)
            {
                return exact.BindingForm;
            }
        }
        if (warCamera.Raycast(screenPos, GROUND_UNIT_PLANE_CHECKER_LAYER_NAME, out WarVector3 groundHit))
        {
            castWarPos = AdjustPosToSceneMapPos(ConvertWorldPosToScenePos(groundHit));
            Troop? exact = ScanPickArea(castWarPos, onPosUnitTypeIndex, ref best, ref bestDist);
            if (exact != null)
            {
                return exact.BindingForm;
            }
        }
        return best?.BindingForm;
    }

    /// <summary>Returns a troop covering the tapped cell at once; otherwise keeps the strictly nearest one in best.</summary>
    private Troop? ScanPickArea(WarPos cell, int slot, ref Troop? best, ref int bestDist)
    {
        WarRect area = WarRect.IntersectTwoRect(new WarRect(cell, RAYCAST_CHECK_RECT_RADIUS), SceneRect, out bool empty);
        if (empty)
        {
            return null;
        }
        for (int r = area.MinRow; r <= area.MaxRow; r++)
        {
            for (int c = area.MinCol; c <= area.MaxCol; c++)
            {
                ScenePosInfo info = GetScenePosInfo(r, c);
                Troop? troop = info.CurUnitOnPos[slot];
                if (troop == null || troop.IsDead || info.CurUnitOnPosIncarnation[slot] != troop.incarnation
                    || troop.BindingForm == null)
                {
                    continue;
                }
                int d = WarRect.CalDistBetweenRectAndPos(troop.CurRealRect, cell);
                if (d == 0)
                {
                    return troop;
                }
                if (d < bestDist)
                {
                    best = troop;
                    bestDist = d;
                }
            }
        }
        return null;
    }
}

/*
 * Answers movement questions by finding the zones of both cells and, when they differ, reading the
 * connection stored for the target zone in the current zone's PathDict. A mover is led to the
 * connection's StartRect and, once inside it, on toward EndRect; the caller then asks again from
 * its new cell. No route state is kept between calls, and getting curPos back means there is
 * nowhere to go.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>Path answers looked up in the map's baked zone routes; no search happens during a battle.</summary>
public sealed partial class WarScene
{
    public bool CheckHasAnyPathFromCurToTargetPos(WarPos curPos, WarPos targetPos)
    {
        WarMap.PFZone? cur = GetPFZoneInPos(curPos);
        WarMap.PFZone? target = GetPFZoneInPos(targetPos);
        if (cur == null || target == null)
        {
            return false;
        }
        // A shared zone counts as reachable without an entry; otherwise the presence of the key
        // alone decides.
        return cur.Id == target.Id || cur.PathDict.ContainsKey(target.Id);
    }

    public WarPos GetPFNextStepPos(WarPos curPos, WarPos targetPos)
    {
        WarMap.PFZone? cur = GetPFZoneInPos(curPos);
        WarMap.PFZone? target = GetPFZoneInPos(targetPos);
        if (cur == null || target == null)
        {
            return curPos;
        }
        if (cur.Id == target.Id)
        {
            return WarUtils.GetStepToTargetPos(curPos, targetPos);
        }
        if (!cur.PathDict.TryGetValue(target.Id, out int connIndex))
        {
            return curPos;
        }
        WarMap.PFConn conn = warMapInfos.GetPFConnByIndex(connIndex);
        if (conn.StartRect.Contains(curPos))
        {
            return CalPFStepPosToKeyRect(curPos, conn.EndRect);
        }
        // If the connection leads straight into the target zone, the mover enters the strip at the
        // cell nearest its final target; otherwise it takes the cell nearest itself, as more zones
        // follow.
        WarPos p = conn.EndPFZoneId == target.Id ? targetPos : curPos;
        WarPos aim = WarRect.GetNearestPosOnRect(conn.StartRect, p);
        return WarUtils.GetStepToTargetPos(curPos, aim);
    }

    /// <summary>Next way-point of a formation of the given width: the middle of the exit strip, narrowed so the group fits.</summary>
    public WarPos GetPFKeyPos(WarPos curPos, WarPos targetPos, int radius)
    {
        WarMap.PFZone? cur = GetPFZoneInPos(curPos);
        WarMap.PFZone? target = GetPFZoneInPos(targetPos);
        if (cur == null || target == null)
        {
            return curPos;
        }
        if (cur.Id == target.Id)
        {
            return targetPos;
        }
        if (!cur.PathDict.TryGetValue(target.Id, out int connIndex))
        {
            return curPos;
        }
        WarMap.PFConn conn = warMapInfos.GetPFConnByIndex(connIndex);
        if (conn.StartRect.Contains(curPos))
        {
            // Inside the strip the answer is a single step across, not a distant way-point.
            return CalPFStepPosToKeyRect(curPos, conn.EndRect);
        }
        // A long edge of 9 and a radius of 3 give a = 6, so the middle reaches 3 cells from the
        // centre. A radius at or above the long edge gives 0, leaving just the centre, and the
        // intersection keeps the area within the strip.
        int a = Math.Max(0, conn.StartRect.GetLongEdgeLen() - radius);
        WarRect middle = WarRect.IntersectTwoRect(new WarRect(conn.StartRect.GetCenter(), a / 2), conn.StartRect, out _);
        WarPos p = conn.EndPFZoneId == target.Id ? targetPos : curPos;
        return WarRect.GetNearestPosOnRect(middle, p);
    }

    public WarPos CalPFStepPosToKeyRect(WarPos curPos, WarRect keyRect) =>
        WarUtils.GetStepToTargetPos(curPos, WarRect.GetNearestPosOnRect(keyRect, curPos));

    public WarPos GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(WarPos curPos, WarPos targetPos)
    {
        WarMap.PFZone? cur = GetPFZoneInPos(curPos);
        WarMap.PFZone? target = GetPFZoneInPos(targetPos);
        if (cur == null || target == null || cur.Id == target.Id)
        {
            return curPos;
        }
        // This table is separate from PathDict: it names a substitute zone for a target zone, and
        // the answer is that zone's cell nearest to the target. Without an entry the mover stays
        // put.
        if (!cur.NearestZoneToCanNotTouchZoneDict.TryGetValue(target.Id, out int nearestId))
        {
            return curPos;
        }
        return WarRect.GetNearestPosOnRect(warMapInfos.GetPFZoneById(nearestId).ZoneRect, targetPos);
    }
}

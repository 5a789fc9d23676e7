using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Input;

/// <summary>What one selected formation is told to do by a right click.</summary>
public readonly record struct PlannedOrder(Formation Formation, FormationManager.FormActionType Kind, WarPos Cell, Formation? Enemy);

/// <summary>What a right click aimed at: the ground, an enemy formation or an altar.</summary>
public enum OrderTarget
{
    Ground,
    Enemy,
    Altar,
}

/// <summary>
/// Turns a right click into the battle's ordinary formation actions for the whole selection. On the
/// ground the formations keep their arrangement around the clicked cell (squeezed into a block when
/// they stand far apart); on an enemy those that can hit it attack and the others march next to it; on
/// an altar they gather on it. The actions are only queued for the next tick.
/// </summary>
public static class SelectionOrders
{
    /// <summary>Plans the orders; <paramref name="picked"/> is the formation under the pointer, if any.</summary>
    public static List<PlannedOrder> Plan(IReadOnlyList<Formation> selection, WarPos castCell, Formation? picked, out OrderTarget target, out WarPos centre)
    {
        var orders = new List<PlannedOrder>(selection.Count);
        var moving = new List<Formation>(selection.Count);
        target = OrderTarget.Ground;
        centre = castCell;
        if (selection.Count == 0)
        {
            return orders;
        }
        int camp = selection[0].CampId;
        if (picked != null && !picked.IsEnd && picked.CampId != camp && picked.CurMainTroop is Troop enemyMain
            && WarScene.CalSceneDistance(castCell, enemyMain.CurPos) <= WarScene.IGNORE_CASTED_FLAG_DIST)
        {
            target = OrderTarget.Enemy;
            centre = picked.CurFormPos;
            foreach (Formation f in selection)
            {
                if ((f.BulletTargetType & picked.MoveType) != 0)
                {
                    orders.Add(new PlannedOrder(f, FormationManager.FormActionType.ATK, picked.CurFormPos, picked));
                }
                else
                {
                    moving.Add(f);
                }
            }
        }
        else
        {
            if (AltarAt(castCell) is Altar altar)
            {
                target = OrderTarget.Altar;
                centre = altar.CenterPos;
            }
            moving.AddRange(selection);
        }
        Spread(moving, centre, orders);
        return orders;
    }

    /// <summary>Queues the planned actions, in the selection's order.</summary>
    public static void Issue(List<PlannedOrder> orders)
    {
        foreach (PlannedOrder o in orders)
        {
            if (o.Formation.IsEnd)
            {
                continue;
            }
            if (o.Kind == FormationManager.FormActionType.ATK && o.Enemy != null)
            {
                o.Formation.ProcessATKAction(o.Enemy);
            }
            else
            {
                o.Formation.ProcessMoveAction(o.Cell);
            }
        }
    }

    /// <summary>The altar whose capture area holds the cell, if any.</summary>
    public static Altar? AltarAt(WarPos cell)
    {
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            if (altars[i].EffectRect.Contains(cell))
            {
                return altars[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Move targets around the centre that keep the formations' arrangement: each keeps its offset from
    /// the middle of the group, scaled down when the group stands wider than a block of its size.
    /// </summary>
    public static void Spread(List<Formation> formations, WarPos centre, List<PlannedOrder> into)
    {
        int n = formations.Count;
        if (n == 0)
        {
            return;
        }
        if (n == 1)
        {
            into.Add(new PlannedOrder(formations[0], FormationManager.FormActionType.MOVE, centre, null));
            return;
        }
        float meanRow = 0f;
        float meanCol = 0f;
        int spacing = 1;
        foreach (Formation f in formations)
        {
            meanRow += f.CurFormPos.Row;
            meanCol += f.CurFormPos.Col;
            WarRect r = f.RealStrengthRect;
            spacing = Math.Max(spacing, Math.Max(r.MaxRow - r.MinRow, r.MaxCol - r.MinCol) + 2);
        }
        meanRow /= n;
        meanCol /= n;
        float extent = 0f;
        foreach (Formation f in formations)
        {
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(f.CurFormPos.Row - meanRow), MathF.Abs(f.CurFormPos.Col - meanCol)));
        }
        // A group standing within a square block of its size (a spacing between formations) and as much
        // again keeps its offsets exactly; a wider one is squeezed down to that.
        int perSide = (int)MathF.Ceiling(MathF.Sqrt(n));
        float allowed = spacing * perSide + spacing;
        float k = extent > allowed ? allowed / extent : 1f;
        foreach (Formation f in formations)
        {
            int row = centre.Row + (int)MathF.Round((f.CurFormPos.Row - meanRow) * k);
            int col = centre.Col + (int)MathF.Round((f.CurFormPos.Col - meanCol) * k);
            into.Add(new PlannedOrder(f, FormationManager.FormActionType.MOVE, new WarPos(row, col), null));
        }
    }
}

/*
 * Dump turns one asset's bytes into readable CSV. It has AssetReader decode the bytes into typed
 * records, picks a printer by the runtime type of the result, and that printer sends a header and
 * then its rows through one shared CsvOutput. Columns are matched to values by position alone, so
 * a header and the row call below it must change together. Lists inside a cell are joined with
 * semicolons, and tables whose width depends on the data are padded to their widest record.
 */
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;
using FourAltars.Presentation.Field;

namespace FourAltars.DataTool;

/// <summary>
/// Prints the records of an asset as CSV under the column names of the authored tables, so a
/// dump can be read beside content/. Layouts print one row per sub-formation; maps print a
/// summary row (size, zone, connection, altar and camp counts), then their altars and spawns.
/// </summary>
public static class AssetDumper
{
    /// <summary>
    /// Troops passes its values in exactly this order, 33 names for 33 values. Nothing checks the
    /// pairing, so a name inserted here without its value there shifts every later column under the
    /// wrong heading.
    /// </summary>
    public static readonly string[] TROOP_COLUMNS =
    {
        "type", "name", "moveType", "canBeKnocked", "rectRadius", "formRectRadius_R", "formRectRadius_C", "stuffsHeight",
        "bulletFireHeight", "footPosHeight", "liveBarSize_W", "liveBarSize_H", "modelPosZ", "hitpoints", "attack", "knockChance",
        "movementSpeed", "hitSpeed", "attackRange", "bulletRadius", "unitFP", "suggestedUnitsInSub", "refillTicks", "bulletType",
        "wb_atkAdd", "wb_defAdd", "wb_damagePerTick", "wb_healPercents", "wb_freeze", "wb_duration", "fireDelay", "bulletTarget", "matName",
    };

    /// <summary>
    /// Pairs by position with the values in Bullets; "attack" holds the bullet's AType, not a
    /// damage number.
    /// </summary>
    public static readonly string[] BULLET_COLUMNS = { "type", "attack", "hSpeed", "fireEffect", "flyEffect", "hitEffect", "needCampColor" };

    /// <summary>
    /// The whole asset is decoded before the first row is written, so a malformed file throws
    /// without leaving half a table behind. The writer is not closed here and stays with the
    /// caller.
    /// </summary>
    public static void Dump(string path, byte[] bytes, TextWriter writer)
    {
        var csv = new CsvOutput(writer);
        object records = AssetReader.Read(path, bytes);
        // Read returns a plain object, so the compiler does not tie these cases to the readers. A
        // reader whose return type changes needs its case changed too.
        switch (records)
        {
            case List<TroopData> troops: Troops(csv, troops); break;
            case List<BulletData> bullets: Bullets(csv, bullets); break;
            case List<FormationData> layouts: Formations(csv, layouts); break;
            case List<CampaignData> campaigns: Campaigns(csv, campaigns); break;
            case List<StoryData> stories: Stories(csv, stories); break;
            case List<StoryData.RoleData> roles: Roles(csv, roles); break;
            case List<string> strings:
                // Names and filtered words both decode to a list of strings, so the type cannot
                // tell them apart; the path is asked again to choose the heading.
                csv.Row(AssetReader.KindOf(path) == AssetKind.AINames ? AINameManager.NAME_COLUMN : SensitiveWordManager.WORD_COLUMN);
                foreach (string s in strings)
                {
                    csv.Row(s);
                }
                break;
            case int[] values:
                csv.Row(RandomSeedData.VALUE_COLUMN);
                foreach (int v in values)
                {
                    csv.Row(v);
                }
                break;
            case WarMap map: Map(csv, map); break;
            case FieldLook look: Look(csv, look); break;
        }
    }

    private static void Troops(CsvOutput csv, List<TroopData> troops)
    {
        csv.Row(TROOP_COLUMNS);
        foreach (TroopData t in troops)
        {
            TroopAttribute a = t.BaseAttr;
            WarBufferEffect e = t.BulletBuffer;
            // Some headings differ from the fields beneath them: movementSpeed is TicksPerStep, so
            // a larger number means a slower troop, hitSpeed is AttackInterval, and bulletRadius
            // is BulletRange. The wb_ columns come from the troop's BulletBuffer.
            csv.Row(t.MType, t.Name, t.MoveType, t.CanBeKnocked, t.Rect.MaxRow, t.FormRect.MaxRow, t.FormRect.MaxCol, t.StuffHeight,
                t.BulletFireHeight, t.FootPosHeight, t.LiveBarSize_W, t.LiveBarSize_H, t.ModelPosZ, a.Live, a.Attack, a.KnockingChance,
                a.TicksPerStep, a.AttackInterval, a.AttackRange, a.BulletRange, t.UnitFP, t.SuggestedUnitsInSub, t.RefillTicks, t.BType,
                e.ATKAdd, e.DefAdd, e.DamagePerTick, e.HealPercentsPerTick, e.Freeze, e.DurationTicks, t.FireDelay, t.BulletTargetType, t.MatName);
        }
    }

    private static void Bullets(CsvOutput csv, List<BulletData> bullets)
    {
        csv.Row(BULLET_COLUMNS);
        foreach (BulletData b in bullets)
        {
            csv.Row(b.MType, b.AType, b.HSpeed, b.FireEffect, b.FlyEffect, b.HitEffect, b.NeedCampColor);
        }
    }

    private static void Formations(CsvOutput csv, List<FormationData> layouts)
    {
        csv.Row("type", "supportingUnitTypeCount", "isFixedOrientation", "adjustSuggestedUnitsInSub", "typeIndex", "hedgeId", "subIndex",
            "fullStrength", "slotsLeft", "slotsUp", "slotsRight", "slotsDown");
        foreach (FormationData f in layouts)
        {
            for (int t = 0; t < f.SupportingUnitTypeCount; t++)
            {
                // Both hedge loops include MAX_HEDGE itself, so a maximum of 2 would give 3 x 3 =
                // 9 pairs for each unit type. A pair without sub-formations prints no row.
                for (int hr = 0; hr <= FormationData.MAX_HEDGE; hr++)
                {
                    for (int hc = 0; hc <= FormationData.MAX_HEDGE; hc++)
                    {
                        int hedge = FormationData.GetHedgeID(hr, hc);
                        FormationData.SubFormationData[] subs = f.GetSubFormations(t, hedge);
                        for (int s = 0; s < subs.Length; s++)
                        {
                            csv.Row(f.MType, f.SupportingUnitTypeCount, f.IsFixedOrientation, f.AdjustSuggestedUnitsInSub, t, hedge, s,
                                subs[s].FullStrength, Slots(subs[s], 0), Slots(subs[s], 1), Slots(subs[s], 2), Slots(subs[s], 3));
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Joins one orientation's slots as row:col pairs, for example "0:1;2:-1"; no slots give an
    /// empty string. The column headings fix the index: 0 is left, 1 up, 2 right and 3 down. The
    /// invariant format keeps the minus sign the same under any culture.
    /// </summary>
    private static string Slots(FormationData.SubFormationData sub, int orientation)
    {
        MFList<WarPos> list = sub.FPosInfos[orientation];
        var parts = new string[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            parts[i] = FormattableString.Invariant($"{list[i].Row}:{list[i].Col}");
        }
        return string.Join(";", parts);
    }


    /// <summary>
    /// An empty list prints as "-", which keeps it apart from the blank cell that Campaigns writes
    /// for a camp the campaign does not have.
    /// </summary>
    private static string IdList(MFList<int> ids)
    {
        if (ids.Count == 0)
        {
            return "-";
        }
        var parts = new string[ids.Count];
        for (int i = 0; i < ids.Count; i++)
        {
            parts[i] = CsvOutput.Cell(ids[i]);
        }
        return string.Join(";", parts);
    }

    private static void Campaigns(CsvOutput csv, List<CampaignData> campaigns)
    {
        // Max throws on an empty list of numbers, hence the fallback of 1, which leaves no AI camp
        // columns. Otherwise one camp is taken off for the player: if the largest campaign has 4
        // camps, the header gets three aiRolesCount and defaultAIRoles pairs.
        int maxCamps = campaigns.Count == 0 ? 1 : campaigns.Max(c => c.CampsCount);
        var header = new List<object> { "id", "cName", "mapIds", "playerRolesCount", "defaultPlayerRoles", "camps" };
        for (int i = 0; i < maxCamps - 1; i++)
        {
            header.Add($"aiRolesCount_{i}");
            header.Add($"defaultAIRoles_{i}");
        }
        header.Add("secneName");
        csv.Row(header);
        foreach (CampaignData c in campaigns)
        {
            var row = new List<object> { c.Id, c.CampaignName, IdList(c.mapIdList), c.PlayerRolesCount, IdList(c.DefaultPlayerRolesIdList), c.CampsCount };
            for (int i = 0; i < maxCamps - 1; i++)
            {
                // A campaign with fewer AI camps than the widest one still adds two blank cells
                // per missing camp; without them its scene name would slide left under an AI
                // column.
                bool has = i < c.AIRolesCountRefsAICamps.Count;
                row.Add(has ? c.AIRolesCountRefsAICamps[i] : string.Empty);
                row.Add(has ? IdList(c.DefaultAIRolesIdListRefsCamps[i]) : string.Empty);
            }
            row.Add(c.SceneName);
            csv.Row(row);
        }
    }

    private static void Stories(CsvOutput csv, List<StoryData> stories)
    {
        // The story with the most levels sets the width. With stories of 2 and 5 levels there are
        // five campaign columns, the shorter story leaves three blank, and campaignsCount still
        // shows its true length.
        int maxLevels = stories.Count == 0 ? 0 : stories.Max(s => s.CampaignsRefsLevels.Length);
        var header = new List<object> { "id", "isOnline", "playerRoles", "campAIRoles", "noCampAIRoles", "campaignsCount" };
        for (int i = 0; i < maxLevels; i++)
        {
            header.Add($"campaign_{i}");
        }
        csv.Row(header);
        foreach (StoryData s in stories)
        {
            var row = new List<object>
            {
                s.Id, s.IsOnlineStory, IdList(s.PlayerRolesDataIdList), IdList(s.CampAIRolesDataIdList), IdList(s.NoCampAIRolesDataIdList),
                s.CampaignsRefsLevels.Length,
            };
            for (int i = 0; i < maxLevels; i++)
            {
                row.Add(i < s.CampaignsRefsLevels.Length ? s.CampaignsRefsLevels[i] : string.Empty);
            }
            csv.Row(row);
        }
    }

    private static void Roles(CsvOutput csv, List<StoryData.RoleData> roles)
    {
        csv.Row("id", "unitInfos", "fType_0", "rarity", "name", "desc");
        foreach (StoryData.RoleData r in roles)
        {
            var pieces = new List<string>();
            // Types and strengths alternate in a single cell, as type;strength;type;strength. The
            // loop runs on UTypeArray, so StrengthArray must be at least as long.
            for (int i = 0; i < r.UTypeArray.Length; i++)
            {
                pieces.Add(r.UTypeArray[i].ToString());
                pieces.Add(CsvOutput.Cell(r.StrengthArray[i]));
            }
            // Only the first default formation type is printed, and a role without one gets a
            // blank cell.
            csv.Row(r.Id, string.Join(";", pieces), r.DefaultFormTypeArray.Length > 0 ? r.DefaultFormTypeArray[0] : string.Empty, r.Rarity, r.Name, r.Desc);
        }
    }

    private static void Look(CsvOutput csv, FieldLook look)
    {
        csv.Row("theme", "blockRows", "blockCols", "gridRows", "gridCols");
        csv.Row(look.Theme.Name, look.BlockRows, look.BlockCols, look.GridRows, look.GridCols);
        csv.Row("blockRow", "blockCol", "kind");
        for (int i = 0; i < look.GridRows; i++)
        {
            for (int j = 0; j < look.GridCols; j++)
            {
                // KindAt takes field coordinates, so the block indices are scaled up to the
                // block's first row and column: with 4-row blocks, block row 3 asks about row 12.
                // Empty blocks are left out, which keeps the listing to the obstacles.
                ObstacleKind k = look.KindAt(i * look.BlockRows, j * look.BlockCols);
                if (k != ObstacleKind.None)
                {
                    csv.Row(i, j, k.ToString());
                }
            }
        }
    }

    private static void Map(CsvOutput csv, WarMap map)
    {
        // Counts the zones not marked isolated; this is the walkableZoneCount printed below,
        // beside the total zoneCount.
        int connected = 0;
        for (int i = 0; i < map.PFZoneList.Count; i++)
        {
            connected += map.PFZoneList[i].IsIsolated ? 0 : 1;
        }
        csv.Row("id", "rows", "cols", "zoneCount", "walkableZoneCount", "connectionCount", "altarCount", "meleeZoneCount", "rangedZoneCount",
            "campCount", "spawnsPerCamp");
        csv.Row(map.Id, map.Rows, map.Cols, map.PFZoneList.Count, connected, map.connList.Count, map.AltarsPosInfosList.Count,
            map.KeyAIMeleeZoneList.Count, map.KeyAIRangedZoneList.Count, map.MaxCampsCount, map.MaxItemPerCamp);
        csv.Row("altar", "type", "row", "col", "player");
        for (int i = 0; i < map.AltarsPosInfosList.Count; i++)
        {
            WarMap.AltarPosInfos a = map.AltarsPosInfosList[i];
            csv.Row(i, a.AType, a.CenterPos.Row, a.CenterPos.Col, a.InitPlayerId);
        }
        csv.Row("camp", "role", "row", "col");
        for (int c = 0; c < map.BornInfosRefsCamps.Length; c++)
        {
            WarPos[] spawns = map.BornInfosRefsCamps[c].BornPosArray;
            for (int k = 0; k < spawns.Length; k++)
            {
                // The role column is the index in the camp's spawn array, starting at 0, and not a
                // role id from the roles table.
                csv.Row(c, k, spawns[k].Row, spawns[k].Col);
            }
        }
    }
}

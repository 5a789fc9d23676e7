/*
 * Turns a map into its binary record and back. FromBytes and ToBytes wrap Read and Write, which go
 * through the same sections in the same order: header, connections, zones, altars, melee and
 * ranged key zones, then camps with their spawn positions. Some sections refer to later ones, so
 * Read collects those references with their offsets and checks them once the target table is
 * known. Layout, ids and indexes are checked in both modes, while the rules of a fightable map
 * apply only when playable is true. A change to one side needs the same change on the other and in
 * the byte sizes below.
 */
using FourAltars.Foundation;

namespace FourAltars.Data.Maps;

public sealed partial class WarMap
{
    /// <summary>
    /// Two rectangles of four int32 each and the int32 id of the end zone: 16 + 16 + 4 = 36 bytes.
    /// </summary>
    private const int CONN_BYTES = 9 * 4;
    /// <summary>
    /// The id, the rectangle and the two pair counts, which is a zone whose route and nearest-zone
    /// tables are both empty: 28 bytes. Each pair adds 8 more.
    /// </summary>
    private const int MIN_ZONE_BYTES = 4 + 16 + 4 + 4;
    /// <summary>
    /// A type byte, the centre's row and column as int32, and a byte for the starting holder: 10
    /// bytes.
    /// </summary>
    private const int ALTAR_BYTES = 1 + 4 + 4 + 1;
    private const int RECT_BYTES = 16;
    private const int POS_BYTES = 8;

    /// <summary>The longest edge a map may have, in cells: the battle keeps a record per cell, so the header's size is bounded before anything is allocated.</summary>
    public const int MAX_GRID_EDGE = 512;

    /// <summary>Holding this many altars wins, so a map needs at least as many.</summary>
    public const int MIN_ALTARS = 4;

    /// <summary>A battle needs at least two camps.</summary>
    public const int MIN_CAMPS = 2;

    /// <summary>The most camps a battle fields.</summary>
    public const int MAX_CAMPS = 4;

    /// <param name="playable">
    /// also hold the rules a battle relies on (the data tool's map checks): positions and rectangles
    /// inside the grid and not inverted, altars held by a camp of the map, at least <see cref="MIN_ALTARS"/>
    /// altars, <see cref="MIN_CAMPS"/> to <see cref="MAX_CAMPS"/> camps with at least one spawn each.
    /// The game always loads maps this way; false reads the record layout alone.
    /// </param>
    public static WarMap FromBytes(byte[] bytes, string asset, bool playable)
    {
        var reader = new RecordReader(bytes, asset);
        WarMap map = Read(reader, playable);
        // Bytes left after the camp table mean that the data and this layout disagree, so they are
        // refused even when the map itself was read in full.
        reader.ExpectEnd();
        return map;
    }

    public byte[] ToBytes()
    {
        var writer = new RecordWriter();
        Write(writer);
        return writer.ToArray();
    }

    /// <summary>
    /// Reads one map record. Besides the layout, every zone id and connection index the record
    /// refers to must exist, so a bad asset fails here and not in the middle of a battle.
    /// </summary>
    public static WarMap Read(RecordReader r, bool playable)
    {
        var map = new WarMap();
        // Each entry keeps the offset and record name from the moment of reading, so that a check
        // made much later can still point at the place of the bad id.
        var zoneRefs = new List<(int offset, string record, int zoneId)>();
        var ownerRefs = new List<(int offset, string record, int owner)>();

        r.Record = "map header";
        map.Id = r.ReadInt32();
        int at = r.Offset;
        map.Rows = r.ReadInt32();
        map.Cols = r.ReadInt32();
        // Applies in both modes, and before the grid limits are used by any position check. The
        // largest grid is 512 x 512, or 262144 cells.
        if (map.Rows <= 0 || map.Cols <= 0 || map.Rows > MAX_GRID_EDGE || map.Cols > MAX_GRID_EDGE)
        {
            throw r.ErrorAt(at, $"grid size {map.Rows} x {map.Cols} is outside 1 to {MAX_GRID_EDGE} cells a side");
        }

        r.Record = "connection table";
        int connCount = r.ReadCountByte(CONN_BYTES, "connection count");
        map.connList.Allocate(connCount);
        for (int i = 0; i < connCount; i++)
        {
            r.BeginRecord("connection", i);
            var conn = new PFConn { StartRect = ReadRectInGrid(r, map, playable, "start rectangle"), EndRect = ReadRectInGrid(r, map, playable, "end rectangle") };
            int endAt = r.Offset;
            conn.EndPFZoneId = r.ReadInt32();
            zoneRefs.Add((endAt, r.Record, conn.EndPFZoneId));
            map.connList.Add(conn);
        }

        r.Record = "zone table";
        int zoneCount = r.ReadCountByte(MIN_ZONE_BYTES, "zone count");
        map.PFZoneList.Allocate(zoneCount);
        for (int i = 0; i < zoneCount; i++)
        {
            r.BeginRecord("zone", i);
            at = r.Offset;
            var zone = new PFZone { Id = r.ReadInt32(), ZoneRect = ReadRectInGrid(r, map, playable, "zone rectangle") };
            // Checked before the zone is added, because routes and connections name zones by id
            // and a second zone with the same id would make them ambiguous.
            if (map.pfZoneDict.ContainsKey(zone.Id))
            {
                throw r.ErrorAt(at, $"zone id {zone.Id} appears twice");
            }
            // A route is a pair of int32, target zone and connection index, hence 8 bytes an
            // entry.
            int routes = r.ReadCountInt32(8, "route count");
            for (int k = 0; k < routes; k++)
            {
                at = r.Offset;
                int target = r.ReadInt32();
                int valueAt = r.Offset;
                int connIndex = r.ReadInt32();
                // The connection table comes earlier in the record, so this index can be checked
                // at once, unlike the target id. With 3 connections only 0 to 2 pass; with none,
                // any route fails.
                if (connIndex < 0 || connIndex >= connCount)
                {
                    throw r.ErrorAt(valueAt, $"route to zone {target} takes connection {connIndex}, the map has {connCount}");
                }
                // TryAdd keeps file order as insertion order, so writing the map again gives the
                // pairs in the same sequence.
                if (!zone.PathDict.TryAdd(target, connIndex))
                {
                    throw r.ErrorAt(at, $"route to zone {target} appears twice");
                }
                zoneRefs.Add((at, r.Record, target));
            }
            int nearest = r.ReadCountInt32(8, "nearest-zone count");
            for (int k = 0; k < nearest; k++)
            {
                at = r.Offset;
                int target = r.ReadInt32();
                int valueAt = r.Offset;
                int nearestId = r.ReadInt32();
                if (!zone.NearestZoneToCanNotTouchZoneDict.TryAdd(target, nearestId))
                {
                    throw r.ErrorAt(at, $"nearest zone for zone {target} appears twice");
                }
                // Both halves of the pair are zone ids, so both are checked later, each with its
                // own offset.
                zoneRefs.Add((at, r.Record, target));
                zoneRefs.Add((valueAt, r.Record, nearestId));
            }
            map.AddPFZone(zone);
        }
        // Has to wait until the whole zone table is read: connections come before it, and a zone
        // may name one that follows it. This relies on AddPFZone having entered each zone in
        // pfZoneDict.
        foreach ((int offset, string record, int zoneId) in zoneRefs)
        {
            if (!map.pfZoneDict.ContainsKey(zoneId))
            {
                // The reader has moved on to later records by now, so the saved name is put back
                // to make the error name the record that held the id.
                r.Record = record;
                throw r.ErrorAt(offset, $"zone {zoneId} does not exist");
            }
        }

        r.Record = "altar table";
        int altarCount = r.ReadCountByte(ALTAR_BYTES, "altar count");
        map.AltarsPosInfosList.Allocate(altarCount);
        for (int i = 0; i < altarCount; i++)
        {
            r.BeginRecord("altar", i);
            at = r.Offset;
            byte type = r.ReadByte();
            if (type >= (int)AltarType.MAX_INT)
            {
                throw r.ErrorAt(at, $"unknown altar type {type}");
            }
            var altar = new AltarPosInfos { AType = (AltarType)type, CenterPos = ReadPosInGrid(r, map, playable, "altar centre") };
            at = r.Offset;
            altar.InitPlayerId = r.ReadByte();
            map.AltarsPosInfosList.Add(altar);
            // The number of camps is stored after the altars, so the holder can only be checked at
            // the end of Read.
            ownerRefs.Add((at, r.Record, altar.InitPlayerId));
        }
        if (playable && altarCount < MIN_ALTARS)
        {
            r.Record = "altar table";
            throw r.Error($"{altarCount} altars; holding {MIN_ALTARS} wins, so a map needs at least {MIN_ALTARS}");
        }

        // The two lists have the same layout and nothing in the data tells them apart but their
        // order: melee first, as in Write.
        ReadKeyZones(r, map, playable, "melee key zone", map.KeyAIMeleeZoneList);
        ReadKeyZones(r, map, playable, "ranged key zone", map.KeyAIRangedZoneList);

        r.Record = "camp table";
        at = r.Offset;
        map.MaxCampsCount = r.ReadByte();
        map.MaxItemPerCamp = r.ReadByte();
        if (playable && (map.MaxCampsCount < MIN_CAMPS || map.MaxCampsCount > MAX_CAMPS))
        {
            throw r.ErrorAt(at, $"{map.MaxCampsCount} camps; a battle fields {MIN_CAMPS} to {MAX_CAMPS}");
        }
        if (playable && map.MaxItemPerCamp == 0)
        {
            // The spawn count is the second of the two bytes, one past the camp count at the saved
            // offset.
            throw r.ErrorAt(at + 1, "camps have no spawn position");
        }
        // Checks the total before the arrays are allocated: two bytes can ask for up to 255 * 255
        // = 65025 positions of 8 bytes each. The offset minus 2 points back at the camp count.
        r.CheckCount((long)map.MaxCampsCount * map.MaxItemPerCamp, POS_BYTES, r.Offset - 2, "spawn position count");
        map.BornInfosRefsCamps = new BornInfos[map.MaxCampsCount];
        for (int c = 0; c < map.MaxCampsCount; c++)
        {
            r.BeginRecord("camp", c);
            var positions = new WarPos[map.MaxItemPerCamp];
            for (int k = 0; k < positions.Length; k++)
            {
                positions[k] = ReadPosInGrid(r, map, playable, "spawn position");
            }
            map.BornInfosRefsCamps[c] = new BornInfos(positions);
        }
        foreach ((int offset, string record, int owner) in ownerRefs)
        {
            // A playable map with 2 camps accepts holders 0 and 1, or the id that stands for no
            // holder.
            if (playable && owner != WarUtils.ALTAR_LAUNCHING_CAMP_ID && owner >= map.MaxCampsCount)
            {
                r.Record = record;
                throw r.ErrorAt(offset, $"held at the start by camp {owner}, the map has {map.MaxCampsCount} (or {WarUtils.ALTAR_LAUNCHING_CAMP_ID} for none)");
            }
        }
        return map;
    }

    private static WarPos ReadPosInGrid(RecordReader r, WarMap map, bool playable, string what)
    {
        int at = r.Offset;
        WarPos p = r.ReadWarPos32();
        // Rows and columns count from zero, so in a grid of 10 rows the last valid row is 9. The
        // header must have been read before this is called.
        if (playable && (p.Row < 0 || p.Col < 0 || p.Row >= map.Rows || p.Col >= map.Cols))
        {
            throw r.ErrorAt(at, $"{what} ({p.Row}, {p.Col}) is outside the {map.Rows} x {map.Cols} grid");
        }
        return p;
    }

    private static WarRect ReadRectInGrid(RecordReader r, WarMap map, bool playable, string what)
    {
        int at = r.Offset;
        WarRect rect = r.ReadWarRect32();
        // A layout-only read accepts any four numbers, so such a map may hold inverted rectangles
        // or ones outside the grid.
        if (!playable)
        {
            return rect;
        }
        if (rect.MinRow > rect.MaxRow || rect.MinCol > rect.MaxCol)
        {
            throw r.ErrorAt(at, $"{what} ({rect.MinRow}, {rect.MinCol})-({rect.MaxRow}, {rect.MaxCol}) is inverted");
        }
        // Min is known not to exceed max here, so testing the low corner against zero and the high
        // corner against the grid covers all four edges. Max is inclusive: a single cell has min
        // equal to max.
        if (rect.MinRow < 0 || rect.MinCol < 0 || rect.MaxRow >= map.Rows || rect.MaxCol >= map.Cols)
        {
            throw r.ErrorAt(at, $"{what} ({rect.MinRow}, {rect.MinCol})-({rect.MaxRow}, {rect.MaxCol}) is outside the {map.Rows} x {map.Cols} grid");
        }
        return rect;
    }

    private static void ReadKeyZones(RecordReader r, WarMap map, bool playable, string kind, MFList<WarRect> list)
    {
        r.Record = kind + " table";
        int count = r.ReadCountByte(RECT_BYTES, kind + " count");
        list.Allocate(count);
        for (int i = 0; i < count; i++)
        {
            r.BeginRecord(kind, i);
            list.Add(ReadRectInGrid(r, map, playable, kind));
        }
    }

    /// <summary>Writes the record read by <see cref="Read"/>: dictionaries in insertion order.</summary>
    public void Write(RecordWriter w)
    {
        // A failed check further down throws after earlier sections are already in the writer, so
        // the caller must drop that writer's content; ToBytes does so by never returning it.
        w.WriteInt32(Id);
        w.WriteInt32(Rows);
        w.WriteInt32(Cols);

        WriteSmall(w, connList.Count, "connections");
        for (int i = 0; i < connList.Count; i++)
        {
            PFConn conn = connList[i];
            w.WriteWarRect32(conn.StartRect);
            w.WriteWarRect32(conn.EndRect);
            w.WriteInt32(conn.EndPFZoneId);
        }

        WriteSmall(w, PFZoneList.Count, "zones");
        for (int i = 0; i < PFZoneList.Count; i++)
        {
            PFZone zone = PFZoneList[i];
            w.WriteInt32(zone.Id);
            w.WriteWarRect32(zone.ZoneRect);
            WritePairs(w, zone.PathDict);
            WritePairs(w, zone.NearestZoneToCanNotTouchZoneDict);
        }

        WriteSmall(w, AltarsPosInfosList.Count, "altars");
        for (int i = 0; i < AltarsPosInfosList.Count; i++)
        {
            AltarPosInfos altar = AltarsPosInfosList[i];
            // Refuses here what Read would reject as an unknown type, so the failure appears when
            // the map is saved.
            if (altar.AType < AltarType.DEFAULT || altar.AType >= AltarType.MAX_INT)
            {
                throw new InvalidOperationException($"map {Id}: altar #{i} has type {altar.AType}, which is never stored");
            }
            w.WriteByte((byte)altar.AType);
            w.WriteWarPos32(altar.CenterPos);
            WriteSmall(w, altar.InitPlayerId, $"altar #{i} initial player");
        }

        WriteSmall(w, KeyAIMeleeZoneList.Count, "melee key zones");
        for (int i = 0; i < KeyAIMeleeZoneList.Count; i++)
        {
            w.WriteWarRect32(KeyAIMeleeZoneList[i]);
        }
        WriteSmall(w, KeyAIRangedZoneList.Count, "ranged key zones");
        for (int i = 0; i < KeyAIRangedZoneList.Count; i++)
        {
            w.WriteWarRect32(KeyAIRangedZoneList[i]);
        }

        // The count comes from MaxCampsCount but the data from the array, so a mismatch would
        // write a record whose count does not match its content.
        if (BornInfosRefsCamps.Length != MaxCampsCount)
        {
            throw new InvalidOperationException($"map {Id}: {BornInfosRefsCamps.Length} camps of spawn positions, MaxCampsCount is {MaxCampsCount}");
        }
        WriteSmall(w, MaxCampsCount, "camp count");
        WriteSmall(w, MaxItemPerCamp, "spawn positions per camp");
        for (int c = 0; c < MaxCampsCount; c++)
        {
            WarPos[] positions = BornInfosRefsCamps[c].BornPosArray;
            // The record stores one spawn count for all camps. If a camp had 3 positions where the
            // count says 4, a reader would take the next camp's first position as its fourth.
            if (positions.Length != MaxItemPerCamp)
            {
                throw new InvalidOperationException($"map {Id}: camp {c} has {positions.Length} spawn positions, MaxItemPerCamp is {MaxItemPerCamp}");
            }
            foreach (WarPos p in positions)
            {
                w.WriteWarPos32(p);
            }
        }
    }

    private static void WritePairs(RecordWriter w, OrderedIntDict dict)
    {
        // Unlike the section counts, this one is an int32, matching the ReadCountInt32 calls in
        // Read; an empty table is just a zero.
        w.WriteInt32(dict.Count);
        for (int k = 0; k < dict.Count; k++)
        {
            w.WriteInt32(dict.KeyAt(k));
            w.WriteInt32(dict.ValueAt(k));
        }
    }

    private void WriteSmall(RecordWriter w, int value, string what)
    {
        // Checked before the cast, which could otherwise wrap without notice: 256 would be stored
        // as 0. Used for counts and for altar holders alike.
        if (value < 0 || value > byte.MaxValue)
        {
            throw new InvalidOperationException($"map {Id}: {what} is {value}, a map record holds 0..255");
        }
        w.WriteByte((byte)value);
    }
}

/*
 * Pins down the binary map format and what its reader and writer refuse. A small map baked from
 * text gives a known layout of 221 bytes, which the corruption cases patch at fixed offsets; baked
 * pictures and generated maps cover the round trip, with `Describe` comparing content and the
 * bytes compared separately. With `playable: false` the reader accepts maps that are merely well
 * formed, and the last tests use `playable: true` on the shipped map to check the stricter rules a
 * battle needs.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Foundation;

namespace FourAltars.Tests.Data.Maps;

public class WarMapRecordTests
{
    private const string Asset = "DB/Maps/7";

    /// <summary>Two zones side by side, one altar, one key zone of each kind, two camps of one spawn.</summary>
    private static WarMap SmallMap()
    {
        // Key zones are written as a centre and two half sizes: `melee=0,0,1,2` becomes the
        // rectangle (-1, -2) to (1, 2), and `ranged=0,1,0,0` the single cell (0, 1). The altar
        // line gives type, row, column and starting player.
        string text = """
            id=7
            size=1,2
            block=1,1
            altar=ENHANCE_ATK_RANGE,0,1,1
            melee=0,0,1,2
            ranged=0,1,0,0
            camp=0,0
            camp=0,1
            grid
            0,1
            """;
        return WarMapSource.Parse("map7.txt", text).Bake().Map;
    }

    /// <summary>
    /// Fixes little-endian order whatever the machine uses, at 4 bytes per value.
    /// </summary>
    private static byte[] I32(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 * i), values[i]);
        }
        return bytes;
    }

    [Fact]
    public void SmallMapHasTheDocumentedLayout()
    {
        // Counts of connections, zones, altars, key zones and camps are single bytes, while those
        // inside a zone are 32-bit. A connection is two rectangles and the id of the zone it ends
        // in, 9 * 4 = 36 bytes. A zone is its id, rectangle, routes and nearest entries; a route
        // pairs a target zone id with an index into the connection table. The two camp counts come
        // together, followed by the spawn positions without any count per camp.
        byte[] expected = Concat(
            I32(7, 1, 2),
            new byte[] { 2 },
            I32(0, 0, 0, 0, 0, 1, 0, 1, 1), // zone 0's right strip to zone 1's left strip
            I32(0, 1, 0, 1, 0, 0, 0, 0, 0),
            new byte[] { 2 },
            I32(0, 0, 0, 0, 0, 1, 1, 0, 0), // zone 0: rect, 1 route (to 1 by connection 0), 0 nearest
            I32(1, 0, 1, 0, 1, 1, 0, 1, 0),
            new byte[] { 1, 3 }, I32(0, 1), new byte[] { 1 },
            new byte[] { 1 }, I32(-1, -2, 1, 2),
            new byte[] { 1 }, I32(0, 1, 0, 1),
            new byte[] { 2, 1 }, I32(0, 0, 0, 1));
        Assert.Equal(expected, SmallMap().ToBytes());
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Fact]
    public void BakedMapsSurviveReadAndWrite()
    {
        // The first picture has a water column that parts left from right; the second has zones
        // spanning several blocks, joined and separated by walls. Neither has altars, hence
        // `playable: false`.
        foreach (string[] picture in new[] { new[] { "..~..", "..~.." }, new[] { "AAA#BBB", "AAA.BBB", "#.###.#", "CCC.DDD" } })
        {
            WarMap map = MapPictures.Bake(picture).Map;
            byte[] bytes = map.ToBytes();
            WarMap read = WarMap.FromBytes(bytes, Asset, playable: false);
            Assert.Equal(Describe(map), Describe(read));
            Assert.Equal(bytes, read.ToBytes());
        }
    }

    /// <summary>
    /// Generates maps that the format can hold, whether or not a battle could use them. The hash
    /// set keeps zone ids unique, altar types stay in 0 to 4, below the refused 5, and players fit
    /// a byte. Twelve tables cover the largest zone count, and 2 * 5 * 4 = 40 numbers cover two
    /// coordinates for five camps of four spawns.
    /// </summary>
    private static readonly Gen<WarMap> GenMap =
        from id in Gen.Int
        from rows in Gen.Int[1, 500]
        from cols in Gen.Int[1, 500]
        from zoneIds in Gen.Int[0, 2000].HashSet[1, 12]
        from conns in Gen.Select(Gen.Int.Array[8], Gen.Int[0, 11]).Array[0, 20]
        from tables in Gen.Select(Gen.Int[0, 11].Array[0, 12], Gen.Int[0, 11].Array[0, 12], Gen.Int[0, 19]).Array[12]
        from altars in Gen.Select(Gen.Int[0, 4], Gen.Int, Gen.Int, Gen.Int[0, 255]).Array[0, 6]
        from melee in Gen.Int.Array[4].Array[0, 4]
        from ranged in Gen.Int.Array[4].Array[0, 4]
        from camps in Gen.Int[0, 5]
        from perCamp in Gen.Int[0, 4]
        from spawns in Gen.Int.Array[2 * 5 * 4]
        select Build(id, rows, cols, zoneIds.ToArray(), conns, tables, altars, melee, ranged, camps, perCamp, spawns);

    /// <summary>
    /// Turns loose random numbers into a map whose references all resolve, since the reader refuses
    /// a link to a missing zone or connection. Connections are added before zones because routes
    /// store connection indexes.
    /// </summary>
    private static WarMap Build(int id, int rows, int cols, int[] zoneIds, (int[] rects, int end)[] conns,
        (int[] routeKeys, int[] nearKeys, int value)[] tables, (int type, int row, int col, int player)[] altars,
        int[][] melee, int[][] ranged, int camps, int perCamp, int[] spawns)
    {
        var map = new WarMap { Id = id, Rows = rows, Cols = cols, MaxCampsCount = camps, MaxItemPerCamp = perCamp };
        foreach ((int[] r, int end) in conns)
        {
            // The remainder maps any index onto an existing zone: with 3 zones, 11 becomes index
            // 2.
            map.connList.Add(new WarMap.PFConn(new WarRect(r[0], r[1], r[2], r[3]), new WarRect(r[4], r[5], r[6], r[7]), zoneIds[end % zoneIds.Length]));
        }
        for (int i = 0; i < zoneIds.Length; i++)
        {
            // The four sides follow different formulas, so swapped sides show up: zone 3 gets (3,
            // -3, 6, 9).
            var zone = new WarMap.PFZone(zoneIds[i], new WarRect(i, -i, 2 * i, i * i));
            (int[] routeKeys, int[] nearKeys, int value) = tables[i];
            foreach (int k in routeKeys)
            {
                // Without connections there is no index to store, and the remainder below would
                // divide by zero.
                if (map.connList.Count > 0)
                {
                    // Different keys can fall on the same zone after the remainder; `TryAdd` keeps
                    // the first instead of throwing. With value 19, key 11 and 20 connections the
                    // index is 30 % 20 = 10.
                    zone.PathDict.TryAdd(zoneIds[k % zoneIds.Length], (value + k) % map.connList.Count);
                }
            }
            foreach (int k in nearKeys)
            {
                // Unlike a route, this entry's value is a zone id and not a connection index.
                zone.NearestZoneToCanNotTouchZoneDict.TryAdd(zoneIds[k % zoneIds.Length], zoneIds[(value + k) % zoneIds.Length]);
            }
            map.AddPFZone(zone);
        }
        foreach ((int type, int row, int col, int player) in altars)
        {
            map.AltarsPosInfosList.Add(new WarMap.AltarPosInfos((AltarType)type, new WarPos(row, col), player));
        }
        foreach (int[] r in melee)
        {
            map.KeyAIMeleeZoneList.Add(new WarRect(r[0], r[1], r[2], r[3]));
        }
        foreach (int[] r in ranged)
        {
            map.KeyAIRangedZoneList.Add(new WarRect(r[0], r[1], r[2], r[3]));
        }
        // Each camp owns 8 numbers, four positions of two coordinates, even when `perCamp` is
        // smaller. Camp 2, spawn 1 reads indexes 18 and 19; the last possible pair is 38 and 39.
        map.BornInfosRefsCamps = Enumerable.Range(0, camps)
            .Select(c => new WarMap.BornInfos(Enumerable.Range(0, perCamp).Select(k => new WarPos(spawns[8 * c + 2 * k], spawns[8 * c + 2 * k + 1])).ToArray()))
            .ToArray();
        return map;
    }

    [Fact]
    public void ReadOfWriteGivesTheMapBack()
    {
        GenMap.Sample(map =>
        {
            byte[] bytes = map.ToBytes();
            // Content is compared first because differing text tells more than differing bytes.
            // The second write then proves that reading lost nothing the format stores.
            WarMap read = WarMap.FromBytes(bytes, Asset, playable: false);
            Assert.Equal(Describe(map), Describe(read));
            Assert.Equal(bytes, read.ToBytes());
        }, iter: 300);
    }

    /// <summary>Every field of a map in declaration order, dictionaries in insertion order.</summary>
    private static string Describe(WarMap m)
    {
        // Text gives a readable difference when a round trip fails. Keeping insertion order
        // matters, because the dictionaries are written in that order and a reordered one would
        // change the bytes.
        var sb = new StringBuilder();
        sb.Append($"{m.Id} {m.Rows}x{m.Cols} camps {m.MaxCampsCount}x{m.MaxItemPerCamp}\n");
        foreach (WarMap.PFConn c in m.connList.ToArray())
        {
            sb.Append($"conn {c.StartRect} {c.EndRect} {c.EndPFZoneId}\n");
        }
        foreach (WarMap.PFZone z in m.PFZoneList.ToArray())
        {
            // The list and the id lookup must hold the same object, not equal copies; the count
            // check after the loop rules out extra entries in the lookup.
            Assert.Same(z, m.GetPFZoneById(z.Id));
            sb.Append($"zone {z.Id} {z.ZoneRect} path");
            for (int k = 0; k < z.PathDict.Count; k++)
            {
                sb.Append($" {z.PathDict.KeyAt(k)}:{z.PathDict.ValueAt(k)}");
            }
            sb.Append(" near");
            for (int k = 0; k < z.NearestZoneToCanNotTouchZoneDict.Count; k++)
            {
                sb.Append($" {z.NearestZoneToCanNotTouchZoneDict.KeyAt(k)}:{z.NearestZoneToCanNotTouchZoneDict.ValueAt(k)}");
            }
            sb.Append('\n');
        }
        Assert.Equal(m.PFZoneList.Count, m.pfZoneDict.Count);
        foreach (WarMap.AltarPosInfos a in m.AltarsPosInfosList.ToArray())
        {
            sb.Append($"altar {a.AType} {a.CenterPos} {a.InitPlayerId}\n");
        }
        sb.Append($"melee {string.Join(" ", m.KeyAIMeleeZoneList.ToArray())}\nranged {string.Join(" ", m.KeyAIRangedZoneList.ToArray())}\n");
        foreach (WarMap.BornInfos b in m.BornInfosRefsCamps)
        {
            sb.Append($"camp {string.Join(" ", b.BornPosArray)}\n");
        }
        return sb.ToString();
    }

    // Offsets in the small map: header 0..11, connection count 12, connections 13 and 49,
    // zone count 85, zone #0 at 86 (id, rect, 1 route, 0 nearest: 36 bytes), zone #1 at 122,
    // altar count 158, altar #0 at 159, melee count 169, ranged count 186, camp counts 203,
    // camp #0 at 205, camp #1 at 213, 221 bytes in all.
    public static TheoryData<string, Func<byte[], byte[]>, string, long> BadBytes => new()
    {
        { "truncated header", b => b[..6], "map header", 4 },
        { "truncated last byte (caught by the camp counts)", b => b[..^1], "camp table", 203 },
        { "truncated inside a zone", b => b[..150], "zone #1", 142 },
        { "zero rows", b => Patch(b, 4, I32(0)), "map header", 4 },
        { "huge zone count", b => Patch(b, 85, new byte[] { 255 }), "zone table", 85 },
        { "huge connection count", b => Patch(b, 12, new byte[] { 200 }), "connection table", 12 },
        { "negative route count", b => Patch(b, 106, I32(-1)), "zone #0", 106 },
        { "huge route count", b => Patch(b, 106, I32(int.MaxValue)), "zone #0", 106 },
        { "huge spawn count", b => Patch(b, 203, new byte[] { 200, 200 }), "camp table", 203 },
        { "altar type MAX_INT", b => Patch(b, 159, new byte[] { 5 }), "altar #0", 159 },
        { "altar type 9", b => Patch(b, 159, new byte[] { 9 }), "altar #0", 159 },
        { "trailing garbage", b => b.Concat(new byte[] { 0 }).ToArray(), "end of file", 221 },
        { "route through a missing connection", b => Patch(b, 114, I32(2)), "zone #0", 114 },
        { "connection into a missing zone", b => Patch(b, 81, I32(9)), "connection #1", 81 },
        { "route to a missing zone", b => Patch(b, 110, I32(9)), "zone #0", 110 },
        { "zone id twice", b => Patch(b, 122, I32(0)), "zone #1", 122 },
    };

    /// <summary>
    /// Works on a copy and overwrites in place, so the length and the other offsets stay valid and
    /// the caller's bytes stay intact.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, byte[] with)
    {
        byte[] copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// Errors about size point at the count, not at the place where the data ends. With 150 bytes,
    /// the route count at 142 promises 8 bytes from 146 while 4 remain, so 142 is reported; with
    /// one byte missing, the camp counts at 203 need 16 bytes and find 15. Bad references point at
    /// the reference itself, such as the connection index at 114.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BadAssetGivesOneErrorNamingAssetRecordAndOffset(string name, Func<byte[], byte[]> corrupt, string record, long offset)
    {
        byte[] good = SmallMap().ToBytes();
        // Guards the fixed offsets of the cases: a change in layout size fails here with a clear
        // cause.
        Assert.Equal(221, good.Length);
        var e = Assert.Throws<DataFormatException>(() => WarMap.FromBytes(corrupt(good), Asset, playable: false));
        Assert.True((e.Asset, e.Record, e.Offset) == (Asset, record, offset), $"{name}: got \"{e.Message}\"");
        Assert.StartsWith($"{Asset}: {record}, byte {offset}: ", e.Message);
    }

    [Fact]
    public void WriterRefusesWhatTheFormatCannotHold()
    {
        // Each check starts from a new map, because an earlier change left in place would throw
        // first and hide the one being tested.
        WarMap map = SmallMap();
        // The value 5 would fit the type byte, but the reader refuses it, so the writer must not
        // produce it.
        map.AltarsPosInfosList[0].AType = AltarType.MAX_INT;
        Assert.Contains("never stored", Assert.Throws<InvalidOperationException>(() => map.ToBytes()).Message);
        map = SmallMap();
        map.AltarsPosInfosList[0].InitPlayerId = 256;
        Assert.Contains("altar #0 initial player is 256", Assert.Throws<InvalidOperationException>(() => map.ToBytes()).Message);
        map = SmallMap();
        // The format stores one spawn count for all camps, so a camp with a different number of
        // positions cannot be written.
        map.MaxItemPerCamp = 2;
        Assert.Contains("camp 0 has 1 spawn positions", Assert.Throws<InvalidOperationException>(() => map.ToBytes()).Message);
    }

    /// <summary>
    /// Read with `playable: true`, so the map is known to pass the strict checks before a case
    /// changes it. Each call parses the file again, which keeps one case's change out of the next.
    /// </summary>
    private static WarMap ShippedMap() =>
        WarMap.FromBytes(File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "DB", "Maps", "1")), "DB/Maps/1", playable: true);

    /// <summary>
    /// Each change must still get past the writer, so that the reader is what refuses it. That is
    /// why the camp cases change the count together with the arrays. A 1 x 1 grid is within the
    /// size limits and fails later, at the first connection that lies outside it.
    /// </summary>
    public static TheoryData<string, Action<WarMap>, string, string> UnplayableMaps => new()
    {
        // What is wrong, the change, the record named, a piece of the message.
        { "a 2000 x 2000 grid claim", m => (m.Rows, m.Cols) = (2000, 2000), "map header", "grid size 2000 x 2000 is outside 1 to 512" },
        { "a grid claim past int16", m => (m.Rows, m.Cols) = (96, int.MaxValue), "map header", "outside 1 to 512" },
        { "a 1 x 1 grid", m => (m.Rows, m.Cols) = (1, 1), "connection #0", "outside the 1 x 1 grid" },
        { "no altars", m => m.AltarsPosInfosList.Clear(), "altar table", "0 altars" },
        { "three altars", m => { while (m.AltarsPosInfosList.Count > 3) { m.AltarsPosInfosList.RemoveAt(0); } }, "altar table", "3 altars" },
        { "an altar off the grid", m => m.AltarsPosInfosList[2].CenterPos = new WarPos(40, 96), "altar #2", "altar centre (40, 96) is outside" },
        { "an altar held by a camp the map lacks", m => m.AltarsPosInfosList[1].InitPlayerId = 7, "altar #1", "held at the start by camp 7" },
        { "no camps", m => (m.MaxCampsCount, m.BornInfosRefsCamps) = (0, Array.Empty<WarMap.BornInfos>()), "camp table", "0 camps" },
        { "camps without spawns", m => (m.MaxItemPerCamp, m.BornInfosRefsCamps) = (0, m.BornInfosRefsCamps.Select(_ => new WarMap.BornInfos(Array.Empty<WarPos>())).ToArray()), "camp table", "no spawn position" },
        { "a spawn off the grid", m => m.BornInfosRefsCamps[1].BornPosArray[0] = new WarPos(-1, 5), "camp #1", "spawn position (-1, 5) is outside" },
        { "an inverted key zone", m => m.KeyAIMeleeZoneList[0] = new WarRect(10, 10, 9, 12), "melee key zone #0", "is inverted" },
        { "an inverted zone", m => m.PFZoneList[0].ZoneRect = new WarRect(10, 10, 12, 3), "zone #0", "is inverted" },
    };

    [Theory]
    [MemberData(nameof(UnplayableMaps))]
    public void TheGameRefusesAMapABattleCannotBeFoughtOn(string what, Action<WarMap> change, string record, string problem)
    {
        WarMap map = ShippedMap();
        change(map);
        byte[] bytes = map.ToBytes();
        // Counting starts after the map is loaded and written, so the refusal alone is measured. A
        // grid of 2000 x 2000 has 4 million cells, about 4 MB even at one byte each, against a
        // fixed allowance of 1 MiB plus four times the file size.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<DataFormatException>(() => WarMap.FromBytes(bytes, "DB/Maps/1", playable: true));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e.Record == record && e.Message.Contains(problem, StringComparison.Ordinal), $"{what}: got \"{e.Message}\"");
        Assert.StartsWith($"DB/Maps/1: {record}, byte ", e.Message);
        // Refused before anything sized by the claim is allocated.
        Assert.True(allocated < 4 * bytes.Length + (1 << 20), $"{what}: {allocated} bytes allocated");
    }
}

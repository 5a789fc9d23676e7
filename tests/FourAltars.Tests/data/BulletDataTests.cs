/*
 * Checks how bullet records are read from the binary table, written back, keyed by type and built
 * from authored rows. A table is a one-byte count followed by 10-byte records: type, attack, a
 * four-byte speed, three effects and a colour flag. Most tests start from a two-record fixture or
 * from one valid row and change a single thing, so that the reported error can be tied to it.
 * Fields turns a record into a tuple, which the comparisons rely on.
 */
using CsCheck;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Platform;
using FourAltars.Presentation;

namespace FourAltars.Tests.Data;

public class BulletDataTests
{
    // Two 10-byte records: an arrow and a tinted rock field.
    private static readonly byte[] Fixture = new LittleEndianBytes().U8(2)
        .U8((int)BulletType.NORMAL_SINGLE_ARRAOW).U8((int)AttackType.NORMAL_SINGLE).I32(3)
        .U8((int)WarParticleType.NONE).U8((int)WarParticleType.BULLET_SIMPLE_ARROW).U8((int)WarParticleType.NONE).U8(0)
        .U8((int)BulletType.STAY_BOOM_ROCK).U8((int)AttackType.STAY_BOOM).I32(-1)
        .U8((int)WarParticleType.BULLET_FIRE_SNIPER_SMOKE).U8((int)WarParticleType.BULLET_STAY_BOOM_ROCK)
        .U8((int)WarParticleType.WAR_TUT_CHECKPOINT).U8(1)
        .ToArray();

    [Fact]
    public void FixtureReadsAndWritesBackTheSameBytes()
    {
        List<BulletData> bullets = BulletData.ReadTable(Fixture);
        Assert.Equal(2, bullets.Count);
        BulletData rock = bullets[1];
        // The speed is a signed number, so -1 has to survive reading.
        Assert.Equal((BulletType.STAY_BOOM_ROCK, AttackType.STAY_BOOM, -1), (rock.MType, rock.AType, rock.HSpeed));
        Assert.Equal((WarParticleType.BULLET_FIRE_SNIPER_SMOKE, WarParticleType.BULLET_STAY_BOOM_ROCK, WarParticleType.WAR_TUT_CHECKPOINT, true),
            (rock.FireEffect, rock.FlyEffect, rock.HitEffect, rock.NeedCampColor));
        Assert.False(bullets[0].NeedCampColor);
        Assert.Equal(Fixture, BulletData.WriteTable(bullets));
    }

    [Fact]
    public void GeneratedRecordsSurviveWriteThenRead()
    {
        RecordGens.Bullet.List[0, 6].Sample(list =>
        {
            // The reader refuses a type that occurs twice, so repeated types are dropped from the
            // generated list before it is written.
            List<BulletData> bullets = list.DistinctBy(b => b.MType).ToList();
            List<BulletData> back = BulletData.ReadTable(BulletData.WriteTable(bullets));
            Assert.Equal(bullets.Select(Fields), back.Select(Fields));
        });
    }

    /// <summary>
    /// Tuples compare by value, so two lists of separate record objects can be matched field by
    /// field, and a failure shows the differing values.
    /// </summary>
    private static (BulletType, AttackType, int, WarParticleType, WarParticleType, WarParticleType, bool) Fields(BulletData b) =>
        (b.MType, b.AType, b.HSpeed, b.FireEffect, b.FlyEffect, b.HitEffect, b.NeedCampColor);

    [Fact]
    public void CatalogueIsKeyedByType()
    {
        var source = new MemoryDataAssetSource();
        // The catalogue is loaded by path, so the fixture has to be stored under the path that
        // LoadCatalogue asks for.
        source.Set(BulletData.BULLET_DATA_PATH, Fixture);
        Dictionary<BulletType, BulletData> dict = BulletData.LoadCatalogue(source);
        Assert.Equal(AttackType.STAY_BOOM, dict[BulletType.STAY_BOOM_ROCK].AType);
        Assert.Equal(2, dict.Count);
    }

    /// <summary>
    /// The 21-byte fixture has its records at offsets 1 and 11, and the hit effect is 8 bytes into
    /// a record, hence 19 for the second. A cut or a wrong count is caught at the header: 15 bytes
    /// leave 14 where two records need 20. Bad values are reported at their own byte, and surplus
    /// bytes at 21, where the table ends.
    /// </summary>
    public static TheoryData<string, byte[], string, int, string> BadFiles() => new()
    {
        { "truncated record", Fixture[..15], "header", 0, "bullet data count 2 needs at least 20 bytes" },
        { "count beyond the data", LittleEndianBytes.Patch(Fixture, 0, 3), "header", 0, "bullet data count 3" },
        { "unknown bullet type", LittleEndianBytes.Patch(Fixture, 11, 15), "bullet data #1", 11, "unknown bullet type 15" },
        { "unknown attack type", LittleEndianBytes.Patch(Fixture, 2, 4), "bullet data #0", 2, "unknown attack type 4" },
        { "unknown hit effect", LittleEndianBytes.Patch(Fixture, 19, 28), "bullet data #1", 19, "unknown hit effect 28" },
        { "repeated type", LittleEndianBytes.Patch(Fixture, 11, (byte)BulletType.NORMAL_SINGLE_ARRAOW), "bullet data #1", 11, "occurs twice" },
        { "trailing garbage", [.. Fixture, 9, 9], "end of file", 21, "2 bytes of trailing garbage" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesNameAssetRecordAndOffset(string why, byte[] bytes, string record, int offset, string problem)
    {
        var e = Assert.Throws<DataFormatException>(() => BulletData.ReadTable(bytes));
        // ReadTable is given bytes without a path, yet the error must still name the asset.
        Assert.True(e.Asset == "DB/BL" && e.Record == record && e.Offset == offset && e.Message.Contains(problem, StringComparison.Ordinal),
            $"{why}: {e.Message}");
    }

    /// <summary>
    /// Returns a new dictionary on each call, so a test can remove or change a cell without
    /// affecting the others.
    /// </summary>
    private static Dictionary<string, string> Row() => new()
    {
        ["type"] = "RANGE_GRIDS_FIRE_BALL", ["attack"] = "RANGE_GRIDS", ["hSpeed"] = "2", ["fireEffect"] = "NONE",
        ["flyEffect"] = "BULLET_RANGE_GRIDS_FIRE_BALL", ["hitEffect"] = "BULLET_HIT_FIRE_BALL_EXPLOSION", ["needCampColor"] = "1",
    };

    [Fact]
    public void AuthoredRowBuildsTheRecord()
    {
        // Enum cells are given by member name and the colour flag as 1; the row number 2 only
        // serves error messages.
        var b = new BulletData(new KeyedRow("bullets", 2, Row()));
        Assert.Equal((BulletType.RANGE_GRIDS_FIRE_BALL, AttackType.RANGE_GRIDS, 2, WarParticleType.NONE,
            WarParticleType.BULLET_RANGE_GRIDS_FIRE_BALL, WarParticleType.BULLET_HIT_FIRE_BALL_EXPLOSION, true), Fields(b));
    }

    /// <summary>
    /// A null value means that the column is missing altogether, which is a different error from a
    /// cell with unusable text.
    /// </summary>
    [Theory]
    [InlineData("type", null, "missing column")]
    [InlineData("needCampColor", null, "missing column")]
    [InlineData("attack", "SPLASH", "not a AttackType")]
    [InlineData("hitEffect", "FIREWORKS", "not a WarParticleType")]
    [InlineData("hSpeed", "fast", "not an integer")]
    public void BadCellsNameTableRowAndColumn(string column, string? value, string problem)
    {
        Dictionary<string, string> cells = Row();
        if (value == null)
        {
            cells.Remove(column);
        }
        else
        {
            cells[column] = value;
        }
        var e = Assert.Throws<KeyedRowException>(() => new BulletData(new KeyedRow("bullets", 2, cells)));
        // The error must point to the changed column, although the other cells of the row are
        // valid.
        Assert.Equal(("bullets", 2, column), (e.Table, e.Row, e.Column));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}

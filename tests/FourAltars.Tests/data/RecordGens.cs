/*
 * Supplies CsCheck generators for battle records, to be sampled by round-trip tests. Small
 * generators for bytes, shorts, text and rectangles are combined into attributes and effects, and
 * those into whole troops and bullets. Static fields are initialised in the order they are
 * written, so a generator must stand below the ones it uses or it would capture null.
 */
using CsCheck;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Presentation;

namespace FourAltars.Tests.Data;

/// <summary>Generators of records whose every field lies in the range its stored width can hold.</summary>
internal static class RecordGens
{
    /// <summary>
    /// Yields int rather than byte because the record fields it fills take int; only the range
    /// reflects the stored width.
    /// </summary>
    public static readonly Gen<int> U8 = Gen.Int[0, 255];
    public static readonly Gen<int> I16 = Gen.Int[short.MinValue, short.MaxValue];
    public static readonly Gen<string> Text = Gen.String[Gen.Char, 0, 12];

    public static readonly Gen<WarRect> Rect16 = Gen.Select(I16, I16, I16, I16, (a, b, c, d) => new WarRect(a, b, c, d));

    /// <summary>A troop's rectangle: one radius around the centre.</summary>
    public static readonly Gen<WarRect> TroopRect = Gen.Int[0, short.MaxValue].Select(r => new WarRect(new WarPos(0, 0), r));

    /// <summary>A troop's spacing in its formation: a radius per axis, each within the hedge variants.</summary>
    public static readonly Gen<WarRect> SpacingRect =
        Gen.Select(Gen.Int[0, FormationData.MAX_HEDGE], Gen.Int[0, FormationData.MAX_HEDGE], (r, c) => new WarRect(new WarPos(0, 0), r, c));

    /// <summary>
    /// The first three values span the whole int range, while the last four are kept to 0..255.
    /// </summary>
    public static readonly Gen<TroopAttribute> Attribute = Gen.Select(Gen.Int, Gen.Int, Gen.Int, U8, U8, U8, U8,
        (live, atk, knock, step, interval, range, bullet) => new TroopAttribute(live, atk, knock, step, interval, range, bullet));

    /// <summary>
    /// The arrays have fixed lengths of 9 and 3, and each index feeds one property. A new property
    /// needs a longer array as well as a new index.
    /// </summary>
    public static readonly Gen<WarBufferEffect> Effect =
        Gen.Select(Gen.Int.Array[9], U8.Array[3], (ints, bytes) => new WarBufferEffect
        {
            ATKAdd = ints[0], DefAdd = ints[1], EnhanceATKRange = ints[2], KnockVec_Row = bytes[0], KnockVec_Col = bytes[1],
            DamagePerTick = ints[3], HealPercentsPerTick = ints[4], MovementSpeedDamp = ints[5], Freeze = ints[6],
            DurationTicks = ints[7], EndTick = ints[8], SourcePlayerId = bytes[2],
        });

    /// <summary>
    /// The first seven fields are grouped into one tuple, so Item1 to Item7 follow the order of the
    /// inner Select. Changing that order changes which property gets which value.
    /// </summary>
    public static readonly Gen<TroopData> Troop =
        Gen.Select(Gen.Select(Text, Gen.Enum<TroopType>(), Gen.Int[1, TroopData.FLY_TYPE_MARK], Gen.Bool, TroopRect, SpacingRect, Text),
            Gen.Float.Array[7], Gen.Select(U8.Array[5], Gen.Int[0, 3], (b, target) => { b[3] = target; return b; }), Gen.Enum<BulletType>(), Attribute, Effect,
            (head, floats, bytes, btype, attr, effect) => new TroopData
            {
                Name = head.Item1, MType = head.Item2, MoveType = head.Item3, CanFly = head.Item3 == TroopData.FLY_TYPE_MARK,
                CanBeKnocked = head.Item4, Rect = head.Item5, FormRect = head.Item6, MatName = head.Item7,
                StuffHeight = floats[0], BulletFireHeight = floats[1], FootPosHeight = floats[2], LiveBarSize_W = floats[3],
                LiveBarSize_H = floats[4], ModelPosZ = floats[5], UnitFP = floats[6],
                SuggestedUnitsInSub = bytes[0], RefillTicks = bytes[1], FireDelay = bytes[2], BulletTargetType = bytes[3],
                BType = btype, BaseAttr = attr, BulletBuffer = effect,
            });

    /// <summary>
    /// The three effects are drawn independently, so fire, fly and hit may share a particle type or
    /// differ.
    /// </summary>
    public static readonly Gen<BulletData> Bullet =
        Gen.Select(Gen.Enum<BulletType>(), Gen.Enum<AttackType>(), Gen.Int, Gen.Enum<WarParticleType>().Array[3], Gen.Bool,
            (type, attack, speed, effects, camp) => new BulletData
            {
                MType = type, AType = attack, HSpeed = speed, FireEffect = effects[0], FlyEffect = effects[1],
                HitEffect = effects[2], NeedCampColor = camp,
            });
}

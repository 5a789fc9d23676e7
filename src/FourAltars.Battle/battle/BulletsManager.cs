using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>Keeps the bullets in flight, recycles finished ones through a pool and owns the bullet catalogue.</summary>
public sealed class BulletsManager
{
    public const int FIRST_ALLOCATE_BULLET_INSTANCES_COUNT = 600;
    public const int DEFAULT_ALLOCATE_BULLETS = 10;
    public const string BULLET_DATA_PATH = "DB/BL";


    public MFList<Bullet>? mFiredBulletsList;
    // The bullet catalogue: loaded once and read by every battle of the process.
    private static Dictionary<BulletType, BulletData>? bulletTypes;

    public Dictionary<BulletType, BulletData>? mBulletDataDict
    {
        get => bulletTypes;
        set => bulletTypes = value;
    }
    public MFList<Bullet>? mBulletInstances;

    internal BulletsManager()
    {
    }

    public static BulletsManager Instance => WarBattle.InPlay.Bullets;

    public int FiredBulletsCount => mFiredBulletsList?.Count ?? 0;

    public int PooledBulletsCount => mBulletInstances?.Count ?? 0;

    public void LoadDatas(IDataAssetSource source)
    {
        mBulletDataDict = new Dictionary<BulletType, BulletData>();
        byte[]? bytes = source.Load(BULLET_DATA_PATH);
        if (bytes == null)
        {
            // The boot stops on this and names the asset; a battle without these tables cannot run.
            throw new DataFormatException(BULLET_DATA_PATH, "file", 0, "asset not found");
        }
        // The table reader refuses a repeated type, naming the record.
        foreach (BulletData data in BulletData.ReadTable(bytes, BULLET_DATA_PATH))
        {
            mBulletDataDict.Add(data.MType, data);
        }
    }

    /// <summary>Puts a bullet type into the catalogue (tests and tools that build data in memory).</summary>
    public void AddBulletData(BulletData data)
    {
        mBulletDataDict ??= new Dictionary<BulletType, BulletData>();
        mBulletDataDict[data.MType] = data;
    }

    public BulletData? GetBulletData(BulletType type) =>
        mBulletDataDict != null && mBulletDataDict.TryGetValue(type, out BulletData? d) ? d : null;

    public void Reset()
    {
        mFiredBulletsList = new MFList<Bullet>(FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);
        mBulletInstances = new MFList<Bullet>(FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);
    }

    public void ApplyWarDatas() => PrepareBulletInstances();

    public void PrepareBulletInstances() => AllocateBullets(FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);

    public void AllocateMoreBulletInstances() => AllocateBullets(DEFAULT_ALLOCATE_BULLETS);

    private void AllocateBullets(int count)
    {
        mBulletInstances ??= new MFList<Bullet>(count);
        for (int i = 0; i < count; i++)
        {
            mBulletInstances.Add(new Bullet());
        }
    }

    public Bullet BorrowBulletInstance()
    {
        if (mBulletInstances == null || mBulletInstances.Count == 0)
        {
            AllocateMoreBulletInstances();
        }
        return mBulletInstances!.Pop()!;
    }

    public void ReturnBulletInstance(Bullet bullet)
    {
        bullet.ReleaseRefs();
        mBulletInstances ??= new MFList<Bullet>(FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);
        mBulletInstances.Add(bullet);
    }

    /// <summary>Launches an attack. A bullet type missing from the catalogue loses the attack with an error line.</summary>
    public Bullet? CreateBullet(BulletType bulletType, bool isKnocking, WarBufferEffect bulletEffect, Troop sourceUnit, Troop targetUnit, int delay)
    {
        BulletData? data = GetBulletData(bulletType);
        if (data == null)
        {
            PlatformLog.LogError($"Bullet type {bulletType} is not in the bullet catalogue");
            return null;
        }
        Bullet bullet = BorrowBulletInstance();
        bullet.ResetDatas(data, isKnocking, bulletEffect, sourceUnit, targetUnit, delay);
        mFiredBulletsList ??= new MFList<Bullet>(FIRST_ALLOCATE_BULLET_INSTANCES_COUNT);
        mFiredBulletsList.Add(bullet);
        return bullet;
    }

    public void UpdateBulletsFSM_PerTick(int tick)
    {
        // Spent hits leave the crowded cells' lists before this tick's hits land, so their storage circulates.
        WarScene.Current?.EffectStorage.ShrinkSpent(tick);
        if (mFiredBulletsList == null)
        {
            return;
        }
        for (int i = mFiredBulletsList.Count - 1; i >= 0; i--)
        {
            Bullet b = mFiredBulletsList[i];
            b.Update_PerTick(tick);
            if (b.IsEnd)
            {
                mFiredBulletsList.FastRemoveAt(i);
                ReturnBulletInstance(b);
            }
        }
    }

    public void ClearAllBullets()
    {
        if (mFiredBulletsList == null)
        {
            return;
        }
        for (int i = mFiredBulletsList.Count - 1; i >= 0; i--)
        {
            mFiredBulletsList[i].End();
            ReturnBulletInstance(mFiredBulletsList[i]);
            mFiredBulletsList[i] = null!;
        }
        mFiredBulletsList.Clear();
    }

    public void Clear()
    {
        ClearAllBullets();
        mBulletInstances?.Release();
        mFiredBulletsList?.Release();
        mBulletInstances = null;
        mFiredBulletsList = null;
    }
}

using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// The pool and templates of a battle's effects. Idle instances wait per type and the last one returned is
/// handed out first; templates are loaded once per type for the whole run. Effects move in battle time and draw
/// their randomness from the platform's general random source, never from the battle's.
/// </summary>
public sealed class WarParticleManager : ITutorialMarkerSource
{
    public const string WAR_PARTICLE_PREF_PATH = "Prefabs/WP/";
    private const int TYPE_COUNT = (int)WarParticleType.WAR_TUT_CHECKPOINT + 1;
    private const int INIT_PLAYING_COUNT = 256;

    private static WarParticleManager? instance;

    public static WarParticleManager Instance => instance ??= new WarParticleManager();

    /// <summary>Where effects play their start sounds: the battle's sounds while they run, none in a silent run.</summary>
    public IWarParticleSoundPlayer? SoundPlayer { get; set; }

    public bool isActive;
    /// <summary>Idle instances by type (index = type value); null while no battle runs.</summary>
    public MFList<WarParticle>?[]? warParticlesInsDict;
    private readonly WarParticleTemplate?[] templateCache = new WarParticleTemplate?[TYPE_COUNT];
    /// <summary>Instances with per-frame updates on, in the order they were enabled.</summary>
    public readonly MFList<WarParticle> playingList = new(INIT_PLAYING_COUNT);
    public IGeneralRandom Random = new SeededGeneralRandom(0x5EED);
    /// <summary>Instances made since start-up; a pool in its steady state stops adding to it.</summary>
    public int CreatedCount;

    public void Reset()
    {
        DropPlaying();
        warParticlesInsDict = new MFList<WarParticle>?[TYPE_COUNT];
    }

    public void ApplyWarDatas() => isActive = true;

    public void ApplyWarDatas(IGeneralRandom random)
    {
        Random = random;
        ApplyWarDatas();
    }

    public void Clear()
    {
        isActive = false;
        warParticlesInsDict = null;
        DropPlaying();
    }

    // Effects still playing belong to the scene, which is going away with the battle.
    private void DropPlaying()
    {
        for (int i = 0; i < playingList.Count; i++)
        {
            playingList[i].inPlayingList = false;
        }
        playingList.Clear();
    }

    /// <summary>An idle instance of the type (the most recently returned) or a new one; none while no battle runs.</summary>
    public WarParticle? BorrowWarParticleInstance(WarParticleType particleType)
    {
        if (!isActive || particleType == WarParticleType.NONE || (int)particleType >= TYPE_COUNT)
        {
            return null;
        }
        MFList<WarParticle>? idle = warParticlesInsDict?[(int)particleType];
        if (idle != null && idle.Count > 0)
        {
            return idle.Pop();
        }
        return CreateWarParticleInstance(particleType);
    }

    ITutorialMarker? ITutorialMarkerSource.BorrowWarParticleInstance(WarParticleType particleType) => BorrowWarParticleInstance(particleType);

    public WarParticle? CreateWarParticleInstance(WarParticleType particleType)
    {
        WarParticleTemplate? template = GetTemplate(particleType);
        if (template == null)
        {
            return null;
        }
        CreatedCount++;
        return new WarParticle(this, particleType, template);
    }

    public void ReturnWarParticleInstance(WarParticle warParticleIns)
    {
        if (!isActive || warParticlesInsDict == null || warParticleIns.isDestroyed)
        {
            return;
        }
        int k = (int)warParticleIns.MType;
        MFList<WarParticle> idle = warParticlesInsDict[k] ??= new MFList<WarParticle>();
        idle.Add(warParticleIns);
    }

    internal void OnEnabled(WarParticle p)
    {
        if (!p.inPlayingList)
        {
            p.inPlayingList = true;
            playingList.Add(p);
        }
    }

    /// <summary>
    /// A paused battle's frame in real time for the tutorial's finger and checkpoints only, so that what the
    /// player is asked to click is marked while the battle stands still; every other effect waits for the battle.
    /// </summary>
    public void UpdateTutorialMarkers_WhilePaused(float realSeconds)
    {
        for (int i = 0; i < playingList.Count; i++)
        {
            WarParticle p = playingList[i];
            if (p.MType is not (WarParticleType.WAR_TUT_FINGER or WarParticleType.WAR_TUT_CHECKPOINT) || !p.enabled || p.isDestroyed)
            {
                continue;
            }
            if (!p.isStarted)
            {
                p.Start();
            }
            p.Update_PerFrame(realSeconds);
            if (p.enabled)
            {
                p.SimulateSystems(realSeconds);
            }
        }
    }

    /// <summary>One frame of every enabled effect in battle time: first-frame work, movement, then its particles.</summary>
    public void Update_PerFrame(float warDeltaTime)
    {
        for (int i = playingList.Count - 1; i >= 0; i--)
        {
            WarParticle p = playingList[i];
            if (p.enabled && !p.isDestroyed)
            {
                if (!p.isStarted)
                {
                    p.Start();
                }
                p.Update_PerFrame(warDeltaTime);
                if (p.enabled)
                {
                    p.SimulateSystems(warDeltaTime);
                }
            }
            // Stopped or destroyed instances leave the list here, after their step; the last one, already
            // visited, takes the place.
            if (!p.enabled || p.isDestroyed)
            {
                p.inPlayingList = false;
                playingList.FastRemoveAt(i);
            }
        }
    }

    /// <summary>The template of a type, loaded on first use; null for none.</summary>
    public WarParticleTemplate? GetTemplate(WarParticleType type)
    {
        int k = (int)type;
        if (type == WarParticleType.NONE || k >= TYPE_COUNT)
        {
            return null;
        }
        WarParticleTemplate? template = templateCache[k];
        if (template == null)
        {
            string path = string.Format("{0}{1}", WAR_PARTICLE_PREF_PATH, type);
            template = WarParticleLibrary.Load(path);
            if (template == null)
            {
                PlatformLog.LogError("Missing effect template : " + path);
                return null;
            }
            templateCache[k] = template;
        }
        return template;
    }
}

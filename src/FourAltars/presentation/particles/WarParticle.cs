using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data;

namespace FourAltars.Presentation.Particles;

/// <summary>
/// One effect instance: plays once at a place, or travels from a start to an end point in a given time (along an
/// arc, turning if its template says so), then goes back to its manager's pool. Work asked for before its first
/// frame (a tint, a start) waits for that frame, as a freshly made scene object's would.
/// </summary>
public sealed class WarParticle : ITutorialMarker
{
    public readonly WarParticleManager manager;
    public readonly WarParticleType MType;
    public readonly WarParticleTemplate template;
    public float SinTarget;
    public float SinFactor;
    public Vector3 DefaultAngles;
    public bool PlayRot;
    public Vector3 StartAngles;
    public Vector3 EndAngles;
    public string? Sounds;

    public Quaternion defaultRot = Quaternion.Identity;
    public Quaternion startRot = Quaternion.Identity;
    public Quaternion endRot = Quaternion.Identity;
    public Vector3 startPos;
    public Vector3 endPos;
    public float duration = -1f;
    public float time;
    public float sinX;
    public Color32 mColor;
    public Troop? lockingUnit;
    public bool isStarted;
    public bool needResetData;
    public bool needResetAllColor;
    /// <summary>The initial start colour of each system of allPSList, recorded on the first frame.</summary>
    public readonly Color32[] oColorDict;
    public readonly ParticleSystemSim[] allPSList;

    /// <summary>The effect's current place and turn in the battlefield's space.</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    /// <summary>Per-frame updates run (set by StartPlay, cleared by Stop).</summary>
    public bool enabled;
    public bool isDestroyed;
    internal bool inPlayingList;

    public WarParticle(WarParticleManager manager, WarParticleType type, WarParticleTemplate template)
    {
        this.manager = manager;
        MType = type;
        this.template = template;
        SinTarget = template.SinTarget;
        SinFactor = template.SinFactor;
        DefaultAngles = template.DefaultAngles;
        PlayRot = template.PlayRot;
        StartAngles = template.StartAngles;
        EndAngles = template.EndAngles;
        Sounds = template.Sounds;
        allPSList = new ParticleSystemSim[template.Systems.Length];
        for (int i = 0; i < allPSList.Length; i++)
        {
            allPSList[i] = new ParticleSystemSim(template.Systems[i]);
        }
        oColorDict = new Color32[allPSList.Length];
    }

    /// <summary>The effect's own particle system.</summary>
    public ParticleSystemSim MainSystem => allPSList[0];

    /// <summary>The effect's own particle system is no longer playing.</summary>
    public bool IsEnd => !MainSystem.IsPlaying;

    /// <summary>The first frame of a new instance: orientation and arc from the template, colours recorded, then waiting work.</summary>
    public void Start()
    {
        defaultRot = FMath.Euler(DefaultAngles);
        sinX = SinFactor * 3.1415927f;
        for (int i = 0; i < allPSList.Length; i++)
        {
            oColorDict[i] = allPSList[i].StartColor;
        }
        isStarted = true;
        if (needResetAllColor)
        {
            needResetAllColor = false;
            ApplyColor();
        }
        if (needResetData)
        {
            needResetData = false;
            ResetDataToPlay();
        }
    }

    /// <summary>Plays from startPos to endPos over duration seconds (negative: the system's own length, or until stopped when looping).</summary>
    public void StartPlay(Vector3 startPos, Vector3 endPos, Quaternion rot, float duration)
    {
        this.startPos = startPos;
        this.endPos = endPos;
        startRot = rot;
        this.duration = duration;
        time = 0f;
        enabled = true;
        manager.OnEnabled(this);
        if (isStarted)
        {
            ResetDataToPlay();
        }
        else
        {
            needResetData = true;
        }
    }

    /// <summary>Plays standing at one place: start and end alike, no end time unless given.</summary>
    public void StartPlay(Vector3 pos, Quaternion rot, float duration = -1f) => StartPlay(pos, pos, rot, duration);

    public void StartPlay(WarVector3 startPos, WarVector3 endPos, float duration) =>
        StartPlay(new Vector3(startPos.x, startPos.y, startPos.z), new Vector3(endPos.x, endPos.y, endPos.z), Quaternion.Identity, duration);

    /// <summary>The end point follows this troop's ground position (not its height) while the effect plays.</summary>
    public void LockUnit(Troop? unit) => lockingUnit = unit;

    public void ResetDataToPlay()
    {
        ParticleSystemSim own = MainSystem;
        if (duration < 0f && !own.Loop)
        {
            duration = own.Duration;
        }
        startRot = defaultRot * startRot;
        if (PlayRot)
        {
            endRot = startRot * FMath.Euler(EndAngles);
            startRot = startRot * FMath.Euler(StartAngles);
        }
        LocalPosition = startPos;
        LocalRotation = startRot;
        for (int i = 0; i < allPSList.Length; i++)
        {
            PlaceSystem(allPSList[i]);
            allPSList[i].Play();
        }
        if (Sounds != null)
        {
            WarParticleManager.Instance.SoundPlayer?.PlayBattleSound(Sounds, LocalPosition);
        }
    }

    /// <summary>Tints every system of the effect (at once when started, else on the first frame).</summary>
    public void UpdateColor(Color32 color)
    {
        mColor = color;
        if (isStarted)
        {
            ApplyColor();
        }
        else
        {
            needResetAllColor = true;
        }
    }

    private void ApplyColor()
    {
        for (int i = 0; i < allPSList.Length; i++)
        {
            allPSList[i].StartColor = mColor;
        }
    }

    /// <summary>Moves the effect directly (the tutorial's finger).</summary>
    public void UpdatePos(Vector3 pos) => LocalPosition = pos;

    public void UpdatePos(WarVector3 pos) => LocalPosition = new Vector3(pos.x, pos.y, pos.z);

    /// <summary>One frame of a playing effect, in battle time: stops after its duration, follows its locked unit, flies its arc.</summary>
    public void Update_PerFrame(float warDeltaTime)
    {
        if (duration < 0f)
        {
            return;
        }
        float t = time / duration;
        if (t > 1f)
        {
            Stop();
            return;
        }
        if (lockingUnit != null)
        {
            endPos.X = lockingUnit.CurWorldPos.x;
            endPos.Y = lockingUnit.CurWorldPos.y;
        }
        Vector3 p = startPos + (endPos - startPos) * Math.Clamp(t, 0f, 1f);
        p.Z -= FMath.Sin(t * sinX) * SinTarget;
        LocalPosition = p;
        if (PlayRot)
        {
            LocalRotation = Quaternion.Lerp(startRot, endRot, t);
        }
        time += warDeltaTime;
    }

    /// <summary>Moves the systems with the effect and runs them one step.</summary>
    internal void SimulateSystems(float dt)
    {
        for (int i = 0; i < allPSList.Length; i++)
        {
            ParticleSystemSim ps = allPSList[i];
            PlaceSystem(ps);
            ps.Simulate(dt, manager.Random);
        }
    }

    private void PlaceSystem(ParticleSystemSim ps)
    {
        ps.EmitterPos = LocalPosition;
        ps.EmitterRot = LocalRotation;
    }

    /// <summary>Stops and clears the systems, gives back the template colours, drops the lock and returns to the pool.</summary>
    public void Stop()
    {
        // A stopped instance is already back in the pool; a second return would hand it out twice.
        if (!enabled)
        {
            return;
        }
        for (int i = 0; i < allPSList.Length; i++)
        {
            allPSList[i].Stop();
        }
        if (isStarted)
        {
            for (int i = 0; i < allPSList.Length; i++)
            {
                allPSList[i].StartColor = oColorDict[i];
            }
        }
        needResetAllColor = false;
        needResetData = false;
        lockingUnit = null;
        enabled = false;
        manager.ReturnWarParticleInstance(this);
    }

    /// <summary>Destroys the instance at once, without pooling (the tutorial's markers).</summary>
    public void ReleaseNow()
    {
        for (int i = 0; i < allPSList.Length; i++)
        {
            allPSList[i].Stop();
        }
        lockingUnit = null;
        enabled = false;
        isDestroyed = true;
    }
}

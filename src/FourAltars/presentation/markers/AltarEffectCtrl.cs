using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Presentation.Particles;

namespace FourAltars.Presentation.Markers;

/// <summary>
/// An altar's banner in its holder's colour: standing on the altar while nobody holds it, carried beside the
/// holding formation's main troop when one does, with smoke while the free altar is contested.
/// </summary>
public sealed class AltarEffectCtrl
{
    public const string ALTAR_FLAG_MATS_PATH = "Materials/AltarFlagMats";
    public const float GROUND_HEIGHT = -0.005f;

    /// <summary>Banner offsets from the holder (x, y, height), chosen by altar index modulo 5.</summary>
    public static readonly Vector3[] posOffsetArray = [new(0f, 0f, 1f), new(1f, 1f, 0f), new(1f, -1f, 0f), new(-1f, -1f, 0f), new(-1f, 1f, 0f)];

    /// <summary>Player id → banner material, one per id for the whole run.</summary>
    public static readonly Dictionary<int, MarkerMaterial> MAT_DICT = new();

    public static readonly ParticleSystemDef SmokeDef = new()
    {
        Name = "ContestSmoke",
        Sprite = ParticleSprite.Smoke,
        Blend = ParticleBlend.Alpha,
        Loop = true,
        Duration = 1f,
        Rate = 14f,
        LifeMin = 1.2f,
        LifeMax = 1.8f,
        SizeMin = 0.8f,
        SizeMax = 1.2f,
        EndSize = 2.4f,
        SpeedMin = 0.1f,
        SpeedMax = 0.4f,
        UpSpeed = 0.9f,
        Drag = 0.5f,
        Shape = EmitShape.Disc,
        ShapeRadius = 2.5f,
        RandomRotation = true,
        SpinMax = 30f,
        StartColor = new Color32(150, 146, 140, 200),
        EndTint = new Vector3(0.7f, 0.7f, 0.7f),
        FadeIn = 0.2f,
        FadeOutFrom = 0.4f,
    };

    public Altar? BindingAltar;
    public BattleViewCamera? targetCamTrans;
    public int curPlayerId = -1;
    /// <summary>The effect's place in the battlefield's space.</summary>
    public Vector3 transRefs;
    public bool EffectObjActive = true;
    public bool BaseObjActive = true;
    public readonly ParticleSystemSim SmokePSObj = new(SmokeDef);
    public bool SmokeActive;
    /// <summary>The banner's turn about the vertical axis, facing the camera.</summary>
    public Quaternion BannerTrans = Quaternion.Identity;
    public MarkerMaterial? FlagRenderer;
    public MarkerMaterial? GISRenderer;
    public bool IsReleased;

    public static MarkerMaterial GetFlagMat(int playerId)
    {
        if (!MAT_DICT.TryGetValue(playerId, out MarkerMaterial? mat))
        {
            mat = MarkerMaterial.ForPlayer(ALTAR_FLAG_MATS_PATH, playerId);
            MAT_DICT[playerId] = mat;
        }
        return mat;
    }

    /// <summary>The effect stands on the altar's centre cell from the moment it is made.</summary>
    public void Bind(Altar altar, BattleViewCamera? camera)
    {
        BindingAltar = altar;
        targetCamTrans = camera;
        transRefs = CellPos(altar);
    }

    private static Vector3 CellPos(Altar altar)
    {
        WarScene? scene = WarScene.Current;
        WarVector3 p = scene != null ? scene.ConvertScenePosToLocalWorldPos(altar.CenterPos, GROUND_HEIGHT) : default;
        return new Vector3(p.x, p.y, p.z);
    }

    /// <summary>The banner's place: the effect's place, the carried offset included.</summary>
    public Vector3 BannerPos => transRefs;

    public void Update_PerFrame()
    {
        if (targetCamTrans != null)
        {
            Vector3 toCam = targetCamTrans.Position - transRefs;
            BannerTrans = FMath.FacingOf(toCam.X, toCam.Y);
        }
        Altar? altar = BindingAltar;
        if (altar == null)
        {
            return;
        }
        if (altar.PlayerId != curPlayerId)
        {
            curPlayerId = altar.PlayerId;
            FlagRenderer = GetFlagMat(curPlayerId);
            GISRenderer = FlagRenderer;
        }
        if (altar.BindingForm is Formation form && !form.IsEnd && form.CurMainTroop is Troop main)
        {
            Vector3 o = posOffsetArray[altar.AltarIndex % posOffsetArray.Length];
            transRefs = new Vector3(main.CurWorldPos.x + o.X, main.CurWorldPos.y + o.Y, main.FootPosHeight + o.Z);
            EffectObjActive = false;
            BaseObjActive = false;
            if (SmokeActive)
            {
                SmokePSObj.Stop();
                SmokeActive = false;
            }
            return;
        }
        transRefs = CellPos(altar);
        BaseObjActive = true;
        EffectObjActive = true;
        if (altar.IsMoreThanOnePlayerOnPos && !SmokeActive)
        {
            SmokeActive = true;
            SmokePSObj.Play();
        }
        else if (!altar.IsMoreThanOnePlayerOnPos && SmokeActive)
        {
            SmokePSObj.Stop();
            SmokeActive = false;
        }
    }

    public void Release()
    {
        BindingAltar = null;
        SmokePSObj.Stop();
        SmokeActive = false;
        IsReleased = true;
    }
}

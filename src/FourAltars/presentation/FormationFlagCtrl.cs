using System.Numerics;
using FourAltars.Battle;
using FourAltars.Presentation.Input;
using FourAltars.Presentation.Markers;

namespace FourAltars.Presentation;

/// <summary>
/// The flag over a formation's main troop, in its player's colour; also what a tap picks to select
/// the formation. It follows the main troop every frame and changes nothing in the battle.
/// </summary>
public sealed class FormationFlagCtrl : IFormationFlagCtrl
{
    public const float FLAG_POS_OFFSET_Z = 0.48f;
    public const string FORM_FLAG_MATS_PATH = "Materials/FormFlagMats";

    /// <summary>Player id → flag material, one per id for the whole run.</summary>
    public static readonly Dictionary<int, MarkerMaterial> MAT_DICT = new();

    /// <summary>
    /// The flag of the first selected formation, or null; setting it selects that formation alone
    /// (null clears the selection). The one-button scheme selects through it.
    /// </summary>
    public static FormationFlagCtrl? SelectedFlag
    {
        get
        {
            var members = BattleSelection.Instance.Members;
            return members.Count > 0 ? members[0].CurFlagCtrl as FormationFlagCtrl : null;
        }
        set
        {
            if (value?.BindingForm is Formation f)
            {
                BattleSelection.Instance.SelectOnly(f);
            }
            else
            {
                BattleSelection.Instance.Clear();
            }
        }
    }

    public Formation? BindingForm;
    public bool isInitedFlag;
    public bool IsReleased;
    public float posZ;
    public float flagPosZ;
    public int PlayerId = -1;
    public MarkerMaterial? FlagMat;
    /// <summary>The battle camera the flag turns to; none leaves it unturned.</summary>
    public BattleViewCamera? targetCamTrans;
    /// <summary>The flag's turn about the vertical axis, facing the camera.</summary>
    public Quaternion FlagRot = Quaternion.Identity;

    /// <summary>The marker's position in the battlefield's local space (the flag stands flagPosZ above it).</summary>
    public float X;
    public float Y;

    public bool IsSelected => BindingForm != null && BattleSelection.Instance.Contains(BindingForm);

    public static MarkerMaterial GetFlagMat(int playerId)
    {
        if (!MAT_DICT.TryGetValue(playerId, out MarkerMaterial? mat))
        {
            mat = MarkerMaterial.ForPlayer(FORM_FLAG_MATS_PATH, playerId);
            MAT_DICT[playerId] = mat;
        }
        return mat;
    }

    public static FormationFlagCtrl CreateFlag(Formation form)
    {
        var flag = new FormationFlagCtrl { BindingForm = form };
        var main = form.CurMainTroop;
        if (main != null)
        {
            flag.posZ = main.FootPosHeight;
            flag.flagPosZ = main.StuffPosHeight - main.FootPosHeight - FLAG_POS_OFFSET_Z;
            var cell = WarScene.Current?.ConvertScenePosToLocalWorldPos(main.CurPos, flag.posZ);
            if (cell is WarVector3 c)
            {
                flag.X = c.x;
                flag.Y = c.y;
            }
        }
        return flag;
    }

    public void InitFlag()
    {
        var main = BindingForm!.CurMainTroop;
        PlayerId = BindingForm.PlayerId;
        FlagMat = GetFlagMat(PlayerId);
        if (main != null)
        {
            X = main.CurWorldPos.x;
            Y = main.CurWorldPos.y;
        }
        isInitedFlag = true;
    }

    /// <summary>Per frame: follows the formation's current main troop until the formation ends.</summary>
    public void Update_PerFrame()
    {
        var form = BindingForm;
        if (form == null || form.IsEnd)
        {
            return;
        }
        if (!isInitedFlag)
        {
            InitFlag();
        }
        var main = form.CurMainTroop;
        if (main != null)
        {
            X = main.CurWorldPos.x;
            Y = main.CurWorldPos.y;
        }
        if (targetCamTrans != null)
        {
            FlagRot = FMath.FacingOf(targetCamTrans.Position.X - X, targetCamTrans.Position.Y - Y);
        }
    }

    public void ReleaseAll()
    {
        if (BindingForm != null)
        {
            BattleSelection.Instance.Remove(BindingForm);
        }
        BindingForm = null;
        IsReleased = true;
    }
}

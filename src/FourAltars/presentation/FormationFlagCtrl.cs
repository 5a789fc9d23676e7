using FourAltars.Battle;

namespace FourAltars.Presentation;

/// <summary>
/// The flag over a formation's main troop, in its player's colour; also what a tap picks to select
/// the formation. It follows the main troop every frame and changes nothing in the battle.
/// </summary>
public sealed class FormationFlagCtrl : IFormationFlagCtrl
{
    public const float FLAG_POS_OFFSET_Z = 0.48f;

    /// <summary>The flag of the formation the player selected, or null.</summary>
    public static FormationFlagCtrl? SelectedFlag;

    public Formation? BindingForm;
    public bool isInitedFlag;
    public bool IsReleased;
    public float posZ;
    public float flagPosZ;
    public int PlayerId = -1;

    /// <summary>The marker's position in the battlefield's local space (the flag stands flagPosZ above it).</summary>
    public float X;
    public float Y;

    public bool IsSelected => SelectedFlag == this;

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
    }

    public void ReleaseAll()
    {
        BindingForm = null;
        if (SelectedFlag == this)
        {
            SelectedFlag = null;
        }
        IsReleased = true;
    }
}

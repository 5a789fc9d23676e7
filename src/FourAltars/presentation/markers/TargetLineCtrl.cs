using System.Numerics;
using FourAltars.Battle;
using FourAltars.Foundation;

namespace FourAltars.Presentation.Markers;

/// <summary>
/// For one of the local player's formations while it marches: an arched line to its target cell with a marker
/// there (move line), or to the enemy it is going to attack (attack line). The line grows toward its end over
/// the first AnimDuration seconds of the march.
/// </summary>
public sealed class TargetLineCtrl
{
    public const string TARGET_LINE_PREF_PATH = "Prefabs/TargetLine";
    /// <summary>The marching line stops lengthening its point list here; it is far past the longest route on a map.</summary>
    public const int MAX_POINT_COUNT = 512;
    public const float TARGET_CELL_HEIGHT = -0.005f;

    public Formation? bindingForm;
    public readonly TargetLine MoveLine = new(64);
    public readonly TargetLine AttackLine = new(64);
    /// <summary>The target-cell marker: shown with the move line.</summary>
    public Vector3 MarchTargetEffectTrans;
    public bool IsMarchTargetShown;
    public float duration;
    /// <summary>World length per line point.</summary>
    public float Details = 0.5f;
    /// <summary>Arc height per point of the line's length.</summary>
    public float HeightFactor = 0.08f;
    /// <summary>Seconds for the line to reach its full point count.</summary>
    public float AnimDuration = 0.6f;
    public bool IsReleased;

    /// <summary>Made when a formation of the local player is made; the battle's markers update it every frame.</summary>
    public static TargetLineCtrl CreateTargetLine(Formation bindingForm)
    {
        var ctrl = new TargetLineCtrl { bindingForm = bindingForm };
        BattleMarkers.Instance.RegisterTargetLine(ctrl);
        return ctrl;
    }

    public void Update_PerFrame(float warDeltaTime)
    {
        Formation? form = bindingForm;
        if (form == null || form.IsEnd)
        {
            ReleaseAll();
            return;
        }
        if (form.IsMarchingState)
        {
            duration += warDeltaTime;
            Troop? target = form.ExpectedTargetEnemyMainTroop;
            AttackLine.Enabled = target != null;
            MoveLine.Enabled = target == null;
            IsMarchTargetShown = target == null;
            UpdateTargetLine(target);
        }
        else
        {
            AttackLine.Enabled = false;
            MoveLine.Enabled = false;
            IsMarchTargetShown = false;
            duration = 0f;
        }
    }

    public void UpdateTargetLine(Troop? targetEnemy)
    {
        Formation form = bindingForm!;
        Troop? main = form.CurMainTroop;
        if (main == null)
        {
            return;
        }
        TargetLine line = targetEnemy != null ? AttackLine : MoveLine;
        var s = new Vector3(main.CurWorldPos.x, main.CurWorldPos.y, targetEnemy != null ? main.BulletFireHeight : main.FootPosHeight);
        Vector3 e;
        if (targetEnemy != null)
        {
            e = new Vector3(targetEnemy.CurWorldPos.x, targetEnemy.CurWorldPos.y, targetEnemy.BulletFireHeight);
        }
        else
        {
            WarScene? scene = WarScene.Current;
            WarVector3 cell = scene != null ? scene.ConvertScenePosToLocalWorldPos(form.TargetPos, TARGET_CELL_HEIGHT) : default;
            e = new Vector3(cell.x, cell.y, cell.z);
        }
        Vector3 d = e - s;
        float len = d.Length();
        float progress = AnimDuration > 0f ? duration / AnimDuration : 1f;
        int n = Math.Clamp((int)MathF.Ceiling(len * progress / Details) + 1, 2, MAX_POINT_COUNT);
        float arc = len / Details * HeightFactor;
        MFList<Vector3> points = line.Points;
        points.Clear();
        for (int i = 0; i < n; i++)
        {
            float f = i / (float)n;
            Vector3 p = s + d * Math.Clamp(f, 0f, 1f);
            p.Z -= FMath.Sin(f * MathF.PI) * arc;
            points.Add(p);
        }
        if (targetEnemy == null)
        {
            MarchTargetEffectTrans = e;
        }
    }

    /// <summary>Unbinds; the markers drop the line at the end of the frame.</summary>
    public void ReleaseAll()
    {
        bindingForm = null;
        MoveLine.Enabled = false;
        AttackLine.Enabled = false;
        IsMarchTargetShown = false;
        IsReleased = true;
    }
}

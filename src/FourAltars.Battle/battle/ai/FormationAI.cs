using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.Battle.AI;

/// <summary>
/// The computer's hand on one formation. Every few steps it picks an altar by a noisy score (the
/// altar's own mark, the mark of the player holding it, the distance), then either attacks the most
/// convenient enemy around that altar or moves into the altar's area. Its orders are ordinary queued
/// formation actions, so they take effect in the next tick.
/// </summary>
public sealed class FormationAI
{
    public const float MAX_AI_MARK = 9.0f;
    public const float DIST_AI_MARK_FACTOR = 0.4f;
    public const float TPG_AI_MARK_FACTOR = 2.5f;
    public const float ALTAR_AI_MARK_FACTOR = 10.0f;
    public const float PLAYER_AI_FACTOR = 15.0f;
    public const float ALTAR_TOTAL_FP_AI_FACTOR = 1.0f;
    private const int ASAP_MAX_STEP = 5;

    public Formation BindingForm;
    public int nextUpdateTick;
    public Altar? selectedAltar;
    /// <summary>The altar the formation carries and where it took it: it holds that ground.</summary>
    public Altar? heldAltar;
    public WarPos holdPos;

    /// <summary>The battle its formation fights in: the clock, the skill, the formations and altars it weighs.</summary>
    private readonly WarBattle battle;

    public FormationAI(Formation formation)
    {
        BindingForm = formation;
        battle = formation.InBattle;
        nextUpdateTick = FirstUpdateTick();
    }

    private FormationAI(Formation formation, int nextUpdateTick)
    {
        BindingForm = formation;
        battle = formation.InBattle;
        this.nextUpdateTick = nextUpdateTick;
    }

    /// <summary>The AI of a formation being read back: it draws nothing from the battle's random source, the walk sets its fields.</summary>
    internal static FormationAI ForReading(Formation formation) => new(formation, 0);

    /// <summary>As new, for the next life of its formation.</summary>
    public void Restart()
    {
        selectedAltar = null;
        heldAltar = null;
        holdPos = default;
        nextUpdateTick = FirstUpdateTick();
    }

    private ComputerSkill Skill => battle.Ticks.computerSkill;

    // Staggered so that the formations of a battle think at different ticks, and never before the skill's first order.
    private int FirstUpdateTick() =>
        Math.Max(Skill.FirstOrderTick, battle.Ticks.CurTick + MyRandom.Range(0, Skill.MaxStep) * StepTicks());

    /// <summary>Ticks per step of the formation, at least 1, so slow formations think less often.</summary>
    private int StepTicks() => Math.Max(1, BindingForm.TicksPerStep);

    public void ResetNextUpdateTickASAP()
    {
        nextUpdateTick = battle.Ticks.CurTick + MyRandom.Range(0, ASAP_MAX_STEP) * StepTicks();
    }

    public int CalInvTicks() => MyRandom.Range(Skill.MinStep, Skill.MaxStep) * StepTicks();

    public float CalAltarMark(Altar altar)
    {
        float playerMark;
        PlayerManager players = battle.Ticks.playerMrg!;
        if (altar.PlayerId == PlayerManager.PLAYER_ID_FOR_ALTARS)
        {
            playerMark = players.CurDefaultAltarPlayerAIMark;
        }
        else
        {
            playerMark = players.GetPlayerInfosByPlayerId(altar.PlayerId)?.CurAIMark ?? 0f;
        }
        WarScene scene = WarScene.Current!;
        int tps = BindingForm.TicksPerStep;
        float over = Math.Max(0, WarUtils.CalSceneDistance(altar.CenterPos, BindingForm.CurMainTroop!.CurPos) - BindingForm.ATKRange);
        if (over > 0f && tps == 0)
        {
            return 0f;
        }
        float k = Math.Clamp(over / (scene.MapLongEdgeSize / MAX_AI_MARK) * (tps / TPG_AI_MARK_FACTOR), 0f, MAX_AI_MARK);
        float noise = (MyRandom.GetValue() - 500) / 100f * Skill.ScoreNoise;
        float bonus = altar.PlayerId == PlayerManager.MyId ? Skill.LocalPlayerAltarBonus : 0f;
        if (Skill.ThreatenedAltarBonus > 0f && altar.CampId == BindingForm.CampId && altar.BindingForm != BindingForm && IsThreatened(altar))
        {
            bonus += Skill.ThreatenedAltarBonus;
        }
        return MathF.Max(0f, altar.CurAIMark + playerMark + (MAX_AI_MARK - k) * DIST_AI_MARK_FACTOR + noise + bonus);
    }

    // An enemy squad inside the altar's danger zone, one that can strike its carrier.
    private bool IsThreatened(Altar altar)
    {
        Formation carrier = altar.BindingForm!;
        MFList<Formation> forms = battle.Formations.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (!f.IsEnd && f.CampId != carrier.CampId && (f.BulletTargetType & carrier.MoveType) != 0
                && altar.DangerRect.Contains(f.CurMainTroop!.CurPos))
            {
                return true;
            }
        }
        return false;
    }

    public void Update_PerTick(int tick)
    {
        if (tick < Skill.FirstOrderTick)
        {
            if (Skill.GuardsDuringWait && (tick + BindingForm.Id) % (Skill.MinStep * StepTicks()) == 0)
            {
                GuardDuringWait(CarriedAltar());
            }
            return;
        }
        if (tick < nextUpdateTick)
        {
            return;
        }
        if (CarriedAltar() is Altar carried)
        {
            Hold(carried);
            nextUpdateTick = tick + CalInvTicks();
            return;
        }
        heldAltar = null;
        int camp = BindingForm.CampId;
        if (!ChooseAltar(camp))
        {
            nextUpdateTick = tick + CalInvTicks();
            return;
        }
        Altar a = selectedAltar!;
        WarPos m = BindingForm.CurMainTroop!.CurPos;
        int d = WarRect.CalDistBetweenRectAndPos(a.EffectRect, m);
        int tps = BindingForm.TicksPerStep;
        bool held = a.EffectRect.Contains(m);
        int altarCamp = a.CampId;
        Formation? enemy = null;
        float best = float.MaxValue;
        bool priority = false;

        MFList<Formation> forms = battle.Formations.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd || f == BindingForm)
            {
                continue;
            }
            WarPos fm = f.CurMainTroop!.CurPos;
            if (!a.DangerRect.Contains(fm) && !a.DangerRect.Contains(f.TargetPos))
            {
                continue;
            }
            if (f.CampId == camp)
            {
                held = held || a.EffectRect.Contains(fm);
                continue;
            }
            // An enemy holder of the altar already in reach: nothing else is worth looking at.
            if (priority && best < 0.01f)
            {
                continue;
            }
            if ((BindingForm.BulletTargetType & f.MoveType) == 0)
            {
                continue;
            }
            float cost = Math.Max(0, WarUtils.CalSceneDistance(m, fm) - BindingForm.ATKRange) * 0.5f * f.TicksPerStep;
            if (!priority && f.CampId == altarCamp)
            {
                enemy = f;
                best = cost;
                priority = true;
                continue;
            }
            if (cost < best)
            {
                if (f.CampId == altarCamp)
                {
                    enemy = f;
                    best = cost;
                    priority = true;
                }
                else if (!priority)
                {
                    enemy = f;
                    best = cost;
                }
            }
        }

        if (enemy != null)
        {
            if (best > (float)(tps * (d / 2)) && !held)
            {
                BindingForm.ProcessMoveAction(MyRandom.RandomPos(a.EffectRect));
            }
            else
            {
                BindingForm.ProcessATKAction(enemy);
            }
        }
        else
        {
            BindingForm.ProcessMoveAction(MyRandom.RandomPos(held ? a.DangerRect : a.EffectRect));
        }
        nextUpdateTick = tick + CalInvTicks();
    }

    private Altar? CarriedAltar()
    {
        AltarManager altars = battle.Altars;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a.BindingForm == BindingForm)
            {
                return a;
            }
        }
        return null;
    }

    // A carrier guards its altar where it took it: the altar goes wherever its carrier goes, so a
    // carrier sent into the fight for another altar only brings its own altar to the enemy. It
    // strikes at an enemy close by and otherwise walks back to the ground it took.
    private void Hold(Altar carried)
    {
        if (heldAltar != carried)
        {
            heldAltar = carried;
            holdPos = BindingForm.CurMainTroop!.CurPos;
        }
        selectedAltar = carried;
        WarPos m = BindingForm.CurMainTroop!.CurPos;
        int reach = BindingForm.ATKRange + Altar.DEFAULT_RADIUS;
        Formation? enemy = null;
        int best = int.MaxValue;
        MFList<Formation> forms = battle.Formations.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd || f.CampId == BindingForm.CampId || (BindingForm.BulletTargetType & f.MoveType) == 0)
            {
                continue;
            }
            int d = WarUtils.CalSceneDistance(m, f.CurMainTroop!.CurPos);
            if (d <= reach && d < best)
            {
                enemy = f;
                best = d;
            }
        }
        if (enemy != null)
        {
            BindingForm.ProcessATKAction(enemy);
        }
        else if (WarUtils.CalSceneDistance(m, holdPos) > Altar.DEFAULT_RADIUS)
        {
            BindingForm.ProcessMoveAction(holdPos);
        }
    }

    // While the computer waits it marches nowhere, but a skill that guards meanwhile keeps what it
    // started on: a carrier holds its ground, and a squad that started by an altar of its camp strikes
    // at an enemy inside that altar's danger zone and otherwise walks back to where it started.
    private void GuardDuringWait(Altar? carried)
    {
        if (carried != null)
        {
            Hold(carried);
            return;
        }
        Altar? post = null;
        AltarManager altars = battle.Altars;
        for (int i = 0; i < altars.TotalAltars && post == null; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a.CampId == BindingForm.CampId && a.DangerRect.Contains(BindingForm.BornPos))
            {
                post = a;
            }
        }
        if (post == null)
        {
            return;
        }
        WarPos m = BindingForm.CurMainTroop!.CurPos;
        Formation? enemy = null;
        int best = int.MaxValue;
        MFList<Formation> forms = battle.Formations.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd || f.CampId == BindingForm.CampId || (BindingForm.BulletTargetType & f.MoveType) == 0
                || !post.DangerRect.Contains(f.CurMainTroop!.CurPos))
            {
                continue;
            }
            int d = WarUtils.CalSceneDistance(m, f.CurMainTroop!.CurPos);
            if (d < best)
            {
                enemy = f;
                best = d;
            }
        }
        if (enemy != null)
        {
            BindingForm.ProcessATKAction(enemy);
        }
        else if (WarUtils.CalSceneDistance(m, BindingForm.BornPos) > Altar.DEFAULT_RADIUS)
        {
            BindingForm.ProcessMoveAction(BindingForm.BornPos);
        }
    }

    /// <summary>Scores the other altars and keeps or switches the selected one; false when none is selected.</summary>
    private bool ChooseAltar(int camp)
    {
        AltarManager altars = battle.Altars;
        Altar? best = null;
        float bestScore = 0f;
        for (int i = 0; i < altars.TotalAltars; i++)
        {
            Altar a = altars.GetAltarByIndex(i);
            if (a == selectedAltar)
            {
                continue;
            }
            float score = CalAltarMark(a);
            if (best == null || score > bestScore)
            {
                best = a;
                bestScore = score;
            }
        }
        if (best != null)
        {
            if (selectedAltar != null)
            {
                float cur = CalAltarMark(selectedAltar);
                if (selectedAltar.CampId != camp)
                {
                    cur += ALTAR_AI_MARK_FACTOR;
                }
                if (bestScore > cur && (bestScore - cur) * 100f >= MyRandom.GetValue())
                {
                    selectedAltar = best;
                }
            }
            else
            {
                selectedAltar = best;
            }
        }
        return selectedAltar != null;
    }
}

/*
 * Runs one altar through its cycle of free, carried and dropped. Each tick it either follows its
 * living carrier or scans the formations for one to bind, and both paths end by refreshing the AI
 * mark. Owner and camp are not stored but read through the bound formation, so binding and
 * releasing are what change them. The player's bonus is added at capture and taken off at release,
 * and the two must stay paired. The constructor already reads the current scene and the formation
 * list, so both must exist first.
 */
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Altars;

/// <summary>
/// A flag point of the battlefield. A free altar is taken by the nearest formation of a single player
/// standing in its capture area; the carrier takes it along and its player gets the altar's bonus
/// until the carrier is dismissed and the altar drops where it was last carried.
/// </summary>
public sealed class Altar
{
    public const int DEFAULT_RADIUS = 6;
    public const int DANGER_RADIUS = 18;
    public const int ALTAR_BONUS_ATK = 50;
    public const int ALTAR_BONUS_DEF = 50;
    public const int ALTAR_BONUS_ATK_RANGE = 1;
    public const float ALTAR_AI_MARK_SCALE = 10f;
    public static readonly string ALTAR_RECT_EFFECT_PREFS_PATH = "Prefabs/AltarEffects/";

    public AltarType mType;
    public int index;
    public WarPos CenterPos;
    public WarRect EffectRect;
    public WarRect DangerRect;
    /// <summary>
    /// The same value is added at capture and subtracted at release; changing it while the altar is
    /// carried would leave a remainder in the player's total.
    /// </summary>
    public WarBufferEffect curPlayerAddEffect;
    public Formation? curBindingForm;
    public float CurAIMark;
    /// <summary>Read by the altar effect and the HUD icon: set by each capture scan that finds the free altar contested.</summary>
    public bool IsMoreThanOnePlayerOnPos;

    public Altar(AltarType altarType, WarPos startPos, int altarIndex)
    {
        mType = altarType;
        index = altarIndex;
        CenterPos = startPos;
        // Must come before CalAIMark, which tests formation targets against DangerRect.
        UpdateRects();
        CreateWarBufferEffect();
        CalAIMark();
    }

    public int PlayerId => curBindingForm?.PInfos is PlayerInfos p ? p.PlayerId : PlayerManager.PLAYER_ID_FOR_ALTARS;

    public int CampId => curBindingForm?.PInfos is PlayerInfos p ? p.CampId : WarUtils.ALTAR_LAUNCHING_CAMP_ID;

    public PlayerInfos? curPInfos => curBindingForm?.PInfos;

    public Formation? BindingForm => curBindingForm;

    public AltarType MType => mType;

    public int AltarIndex => index;

    public void UpdateRects()
    {
        // Only the capture area is clipped to the scene; the danger area may reach past the map's
        // edge.
        EffectRect = WarRect.IntersectTwoRect(new WarRect(CenterPos, DEFAULT_RADIUS), WarScene.Current!.SceneRect, out _);
        DangerRect = new WarRect(CenterPos, DANGER_RADIUS);
    }

    public void CreateWarBufferEffect()
    {
        // Starting from an empty effect leaves one field set per type; a type without a case gives
        // no bonus.
        curPlayerAddEffect = default;
        switch (mType)
        {
            case AltarType.ADD_ATK:
                curPlayerAddEffect.ATKAdd = ALTAR_BONUS_ATK;
                break;
            case AltarType.ADD_DEF:
                curPlayerAddEffect.DefAdd = ALTAR_BONUS_DEF;
                break;
            case AltarType.ENHANCE_ATK_RANGE:
                curPlayerAddEffect.EnhanceATKRange = ALTAR_BONUS_ATK_RANGE;
                break;
        }
        // During construction no carrier is bound, so nothing is added here and the capture in
        // Update_PerTick does it.
        if (curPInfos is PlayerInfos p)
        {
            p.CurWarAddEffect += curPlayerAddEffect;
        }
        CreateAltarEffectObjs();
    }

    public void CreateAltarEffectObjs() => WarBattle.InPlay.AltarEffects?.CreateAltarEffectObjs(this);

    public void Update_PerTick(int tick)
    {
        if (curBindingForm != null)
        {
            if (curBindingForm.IsEnd)
            {
                // CenterPos keeps the carrier's last followed cell, and control falls through to
                // the scan, so a dropped altar can be taken again in the same tick.
                ReleaseBindingForm();
            }
            else
            {
                CenterPos = curBindingForm.CurMainTroop!.CurPos;
                UpdateRects();
            }
            if (curBindingForm != null)
            {
                CalAIMark();
                return;
            }
        }

        Formation? candidate = null;
        int candidateDist = 0;
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (f.IsEnd)
            {
                continue;
            }
            WarPos cell = f.CurMainTroop!.CurPos;
            if (!EffectRect.Contains(cell))
            {
                continue;
            }
            // Compares players, not camps: two squads of one player do not contest the altar, but
            // squads of two allied players do, and nobody gets it this tick.
            if (candidate != null && f.PlayerId != candidate.PlayerId)
            {
                IsMoreThanOnePlayerOnPos = true;
                CalAIMark();
                return;
            }
            int d = WarUtils.CalSceneDistance(cell, CenterPos);
            // Strictly nearer wins, so a tie goes to the earlier formation in the list: distances
            // 4, 2, 2 pick the second.
            if (candidate == null || d < candidateDist)
            {
                candidate = f;
                candidateDist = d;
            }
        }
        IsMoreThanOnePlayerOnPos = false;
        if (candidate != null)
        {
            // Bound before the effect and the event, because both lead to readers of PlayerId and
            // CampId, which now give the new owner.
            curBindingForm = candidate;
            candidate.PInfos!.CurWarAddEffect += curPlayerAddEffect;
            ShowCampChangedEffect();
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_ALTAR_CAMP_CHANGED, this);
        }
        // Recomputed after a capture because the new CampId turns the carrier's own side negative
        // in the sum.
        CalAIMark();
    }

    public void ReleaseBindingForm()
    {
        // Makes a repeated release harmless: the bonus is taken off only once.
        if (curBindingForm == null)
        {
            return;
        }
        // The bonus has to come off before the binding is cleared, since curPInfos is reached
        // through it.
        if (curPInfos is PlayerInfos p)
        {
            p.CurWarAddEffect -= curPlayerAddEffect;
        }
        curBindingForm = null;
        ShowCampChangedEffect();
        ClientEventManager.Instance.FireEvent(ClientEvent.CE_ALTAR_CAMP_CHANGED, this);
    }

    public void ShowCampChangedEffect() =>
        WarBattle.InPlay.AltarEffects?.ShowCampChangedEffect(this, PlayerId == PlayerManager.MyId);

    /// <summary>
    /// Attractiveness for the formation AI: 90 when nobody heads into the danger area, lower as one
    /// side's fighting power heading there dominates or as more than 9 squads in all head there.
    /// </summary>
    public void CalAIMark()
    {
        int camp = CampId;
        float sum = 0f;
        float total = 0f;
        MFList<Formation> forms = FormationManager.Instance.FormationsList!;
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            // Counts where a formation is heading, not where it stands.
            if (f.IsEnd || !DangerRect.Contains(f.TargetPos))
            {
                continue;
            }
            float w = f.CurFPWeight;
            // Own camp counts negative and others positive, so equal forces cancel out; for a free
            // altar the formations of player camps all add up on one side.
            sum += f.CampId == camp ? -w : w;
            total += w;
        }
        float limit = WarUtils.DEFAULT_PLAYER_FP_WEIGHT;
        // With the limit at 9, own weight 3 against 5 gives a sum of 2 and a total of 8, so (9 - 2
        // - 0) * 10 = 70. With 6 against 6 the sum is 0 but the total of 12 is 3 over, giving 60.
        // The outer maximum keeps a crowded, one-sided altar from going below 0.
        CurAIMark = MathF.Max(0f, limit - MathF.Abs(Math.Clamp(sum, -limit, limit)) - MathF.Max(0f, total - limit))
            * ALTAR_AI_MARK_SCALE;
    }

    public void ReleaseResources() => WarBattle.InPlay.AltarEffects?.ReleaseResources(this);
}

using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>A troop's drawn position: straight moves over whole ticks, and the arc of a knock-back.</summary>
public sealed class MoveController
{
    public WarVector3 curPos;
    public WarVector3 targetPos;
    public WarVector3 sourcePos;
    public bool isMoving;
    public bool isBeingKnocked;
    public float beknockedHeight;
    public float beknockedDropdown;
    public float duration;
    public float live;

    public MoveController(float beknockedDropdown) => this.beknockedDropdown = beknockedDropdown;

    /// <summary>Back to the state of a new mover, for reuse by another troop.</summary>
    public void Reset(float beknockedDropdown)
    {
        curPos = default;
        targetPos = default;
        sourcePos = default;
        isMoving = false;
        isBeingKnocked = false;
        beknockedHeight = 0f;
        this.beknockedDropdown = beknockedDropdown;
        duration = 0f;
        live = 0f;
    }

    public WarVector3 CurPos => curPos;

    public bool IsMoving => isMoving;

    /// <summary>Moves to target over n ticks; n of 0 or less jumps the drawn position and leaves a running move alone.</summary>
    public void Move(int n, WarVector3 target)
    {
        if (n <= 0)
        {
            curPos = target;
            return;
        }
        sourcePos = curPos;
        targetPos = target;
        duration = 0;
        live = n * TickManager.DEFAULT_TICK_INTERVAL;
        isMoving = true;
        isBeingKnocked = false;
    }

    public void Beknocked(WarVector3 target, float height)
    {
        sourcePos = curPos;
        targetPos = target;
        targetPos.z += beknockedDropdown;
        duration = 0;
        live = WarUtils.BE_KNOCKED_ANIM_USED_TICK * TickManager.DEFAULT_TICK_INTERVAL;
        beknockedHeight = height;
        isMoving = isBeingKnocked = true;
    }

    public void Stop() => isMoving = isBeingKnocked = false;

    public void Update_PerFrame(float scaledDeltaTime)
    {
        if (!isMoving)
        {
            return;
        }
        duration += scaledDeltaTime;
        if (duration > live)
        {
            curPos = targetPos;
            isMoving = isBeingKnocked = false;
            return;
        }
        float f = duration / live;
        float c = Math.Clamp(f, 0f, 1f);
        curPos = sourcePos + (targetPos - sourcePos) * c;
        if (isBeingKnocked)
        {
            curPos.z += -SinPiFraction(c) * beknockedHeight + beknockedDropdown * f;
        }
    }

    /// <summary>sin(pi * f) for f in [0, 1], by a rational approximation exact at 0, 1/2 and 1 (within 0.2% elsewhere).</summary>
    private static float SinPiFraction(float f)
    {
        float p = f * (1f - f);
        return 16f * p / (5f - 4f * p);
    }
}

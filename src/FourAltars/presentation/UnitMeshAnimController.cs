/*
 * Keeps the animation state of one unit and exposes it as public fields: clip, start time,
 * rotation and position. Run, Stand, Attack and Beknocked are requests that store a direction and
 * raise an event on the state machine, whose start, update and end handlers choose the clip and
 * begin the turns. Update is to be called each frame; it advances the machine first and then lets
 * a knock-back override the rotation. All times are war time from the shared TickManager.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>
/// Says which baked clip a unit plays, from when, where it stands and how it is turned: a small
/// idle / run / attack machine with eased turns and the knock-back tumble.
/// </summary>
public sealed class UnitMeshAnimController
{
    public const float ROT_DURATION = 0.1f;
    public const float MAX_IDLE_INTERVAL = 3.0f;
    public const float KNOCKED_DURATION = 3.0f;
    public const float KNOCKED_ANIM_DURATION = 0.6f;

    public Quaternion standRot;
    public Quaternion forwardRot;
    public Quaternion attackRot;
    /// <summary>
    /// Goal of the latest turn; it is also what the unit turns back to when a knock-back ends.
    /// </summary>
    public Quaternion targetRot;
    public Quaternion beKnockedRot;
    public float rotDuration;
    public bool isRoting;
    /// <summary>
    /// War time at which the whole knock-back ends; knockedAnimTime is the earlier moment when the
    /// tumble reaches its final pose.
    /// </summary>
    public float knockedTime;
    public float knockedAnimTime;
    public Quaternion knockedAnimStartRot;
    public Quaternion knockedAnimEndRot;
    public bool isBeingKnocked;
    public readonly TroopType UType;
    public UnitAnimType AnimType;
    public Quaternion Rot;
    /// <summary>
    /// War time at which the clip begins; it may lie ahead, which is how idle pauses and
    /// knock-backs delay the idle clip.
    /// </summary>
    public float AnimStartTime;
    /// <summary>
    /// This class only ever sets it to true, so whoever plays the clip must clear it at the end.
    /// The update handlers take false as the sign to replay the clip or leave the attack.
    /// </summary>
    public bool IsPlayingAnim;
    public Vector3 WorldPos;
    /// <summary>
    /// May be null, in which case UploadUnitMeshAnimCtrl skips the unit while this is the material
    /// asked for.
    /// </summary>
    public UnitMaterial? NorMat;
    public UnitMaterial? SelectedMat;

    /// <summary>The level of detail the renderer last drew this unit at (its own memory, for switching with hysteresis).</summary>
    public byte DrawnDetail;
    /// <summary>
    /// State to enter when the attack clip ends. Starting idle or run sets it, and Run or Stand may
    /// change it during an attack.
    /// </summary>
    public FSMState fallbackState = FSMState.UNIT_ANIMS_IDLE;
    public readonly float idleInterval;
    public readonly TickManager tickManager;
    private readonly FSMMachine fsmMachine;
    private readonly Func<int> randomValue;

    /// <summary>
    /// A unit's controller. <paramref name="randomValue"/> gives values 0..999; the draws are the
    /// knock-down side (a boolean) and then the idle pause, none for fliers. They come from the
    /// presentation's own random source: drawing from the battle's would make a drawn battle differ
    /// from the same battle run without pictures.
    /// </summary>
    public UnitMeshAnimController(TroopType unitType, Quaternion startRot, Vector3 curWorldPos, bool canFly, int playerId,
        Func<int> randomValue, UnitMeshAnimManager manager)
    {
        UType = unitType;
        this.randomValue = randomValue;
        tickManager = TickManager.Instance;
        standRot = forwardRot = attackRot = targetRot = Rot = startRot;
        if (canFly)
        {
            beKnockedRot = Quaternion.Identity;
            idleInterval = 0f;
        }
        else
        {
            // Falls to one side for draws of 500 and up, to the other below that.
            beKnockedRot = FMath.Euler(randomValue() >= 500 ? 90f : -90f, 0f, 0f);
            // Draws of 0 to 999 give pauses from 0 to 2.997; a draw of 500 gives 1.5. The value is
            // fixed for the unit's life, so units do not idle in step.
            idleInterval = randomValue() / 1000f * MAX_IDLE_INTERVAL;
        }
        WorldPos = curWorldPos;
        NorMat = manager.GetNorMatByCampIdAndUType(playerId, unitType);
        SelectedMat = manager.GetSelectedMatByCampIdAndUType(playerId, unitType);
        fsmMachine = InitFSMMachine();
    }

    private float WarTime => tickManager.WarTime;

    public FSMState State => fsmMachine.State;

    private FSMMachine InitFSMMachine()
    {
        // Each state leads to the other two and has no entry for itself. Run, Stand and Attack
        // therefore start the turn themselves when the unit is already in the requested state.
        var events = new Dictionary<FSMState, Dictionary<FSMEvent, FSMState>>
        {
            [FSMState.UNIT_ANIMS_IDLE] = new() { [FSMEvent.UNIT_ANIMS_START_RUN] = FSMState.UNIT_ANIMS_RUN, [FSMEvent.UNIT_ANIMS_START_ATTACK] = FSMState.UNIT_ANIMS_ATTACK },
            [FSMState.UNIT_ANIMS_RUN] = new() { [FSMEvent.UNIT_ANIMS_START_ATTACK] = FSMState.UNIT_ANIMS_ATTACK, [FSMEvent.UNIT_ANIMS_START_IDLE] = FSMState.UNIT_ANIMS_IDLE },
            [FSMState.UNIT_ANIMS_ATTACK] = new() { [FSMEvent.UNIT_ANIMS_START_IDLE] = FSMState.UNIT_ANIMS_IDLE, [FSMEvent.UNIT_ANIMS_START_RUN] = FSMState.UNIT_ANIMS_RUN },
        };
        var start = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.UNIT_ANIMS_IDLE] = OnIdle_Start,
            [FSMState.UNIT_ANIMS_RUN] = OnRun_Start,
            [FSMState.UNIT_ANIMS_ATTACK] = OnAttack_Start,
        };
        var update = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.UNIT_ANIMS_IDLE] = OnIdle_Update,
            [FSMState.UNIT_ANIMS_RUN] = OnRun_Update,
            [FSMState.UNIT_ANIMS_ATTACK] = OnAttack_Update,
        };
        var end = new Dictionary<FSMState, StateFunc>
        {
            [FSMState.UNIT_ANIMS_RUN] = OnRun_End,
            [FSMState.UNIT_ANIMS_ATTACK] = OnAttack_End,
        };
        return new FSMMachine(events, start, update, end, FSMState.UNIT_ANIMS_IDLE);
    }

    public void Update(Vector3 curWorldPos)
    {
        WorldPos = curWorldPos;
        // Runs before the knock-back code because its handlers also write Rot through Rotate; the
        // tumble has to have the last word.
        fsmMachine.Update();
        if (!isBeingKnocked)
        {
            return;
        }
        if (knockedTime < WarTime)
        {
            isBeingKnocked = false;
            // The earlier turn has usually finished by now while Rot still holds the fallen pose,
            // so a new turn stands the unit up. One still running gets there by itself.
            if (!isRoting)
            {
                StartRotate(targetRot);
            }
            return;
        }
        // Goes from 0 to 1 over the tumble, then stays at 1. For a knock at time 10, k is 0.5 at
        // 10.3 and 1 from 10.6, and the unit lies still until 13.
        float k = Math.Clamp(1f - (knockedAnimTime - WarTime) / KNOCKED_ANIM_DURATION, 0f, 1f);
        Rot = Quaternion.Slerp(knockedAnimStartRot, knockedAnimEndRot, k);
    }

    public void Run(Quaternion forward)
    {
        // Stored before the event is raised, since OnRun_Start reads it.
        forwardRot = forward;
        var s = fsmMachine.State;
        if (s == FSMState.UNIT_ANIMS_RUN)
        {
            StartRotate(forward);
        }
        if (s != FSMState.UNIT_ANIMS_ATTACK)
        {
            fsmMachine.OnEvent(FSMEvent.UNIT_ANIMS_START_RUN);
        }
        else
        {
            // An attack is not cut short: the wish to run is noted and OnAttack_Update acts on it
            // when the clip ends.
            fallbackState = FSMState.UNIT_ANIMS_RUN;
        }
    }

    public void Stand()
    {
        var s = fsmMachine.State;
        if (s == FSMState.UNIT_ANIMS_IDLE)
        {
            StartRotate(standRot);
        }
        if (s != FSMState.UNIT_ANIMS_ATTACK)
        {
            fsmMachine.OnEvent(FSMEvent.UNIT_ANIMS_START_IDLE);
        }
        else
        {
            fallbackState = FSMState.UNIT_ANIMS_IDLE;
        }
    }

    public void Attack(Quaternion attack)
    {
        attackRot = attack;
        if (fsmMachine.State == FSMState.UNIT_ANIMS_ATTACK)
        {
            // A new target during an attack only turns the unit; the clip is not restarted.
            StartRotate(attack);
        }
        fsmMachine.OnEvent(FSMEvent.UNIT_ANIMS_START_ATTACK);
    }

    public void Beknocked()
    {
        // Must be set before Stand below, because OnIdle_Start reads it to hold the idle clip
        // back. Another knock during this one restarts both deadlines.
        knockedTime = WarTime + KNOCKED_DURATION;
        knockedAnimTime = WarTime + KNOCKED_ANIM_DURATION;
        float x = randomValue();
        float y = randomValue();
        float z = randomValue();
        knockedAnimStartRot = FMath.Euler(x, y, z);
        // The right-hand rotation applies first, so the unit is tipped over and then turned to its
        // run direction. A flier's tip is the identity, so it ends upright.
        knockedAnimEndRot = forwardRot * beKnockedRot;
        isBeingKnocked = true;
        Stand();
    }

    private void StartRotate(Quaternion target)
    {
        // Rot is left alone, so a turn that replaces another continues from the present rotation
        // without a jump.
        targetRot = target;
        isRoting = true;
        rotDuration = 0f;
    }

    private void Rotate()
    {
        if (!isRoting)
        {
            return;
        }
        rotDuration += tickManager.WarDeltaTime;
        if (rotDuration > ROT_DURATION)
        {
            Rot = targetRot;
            isRoting = false;
            return;
        }
        // Each step starts from the already turned Rot, so the turn is not linear. With steps of
        // 0.04 it covers 40% of the way, then 80% of the rest, 88% in all, and the third step
        // passes ROT_DURATION and snaps to the target.
        Rot = Quaternion.Slerp(Rot, targetRot, rotDuration / ROT_DURATION);
    }

    private void OnIdle_Start()
    {
        AnimType = UnitAnimType.IDLE;
        fallbackState = FSMState.UNIT_ANIMS_IDLE;
        StartRotate(standRot);
        // Takes the later of the two times. Knocked at 10 with a pause of 1.5, the clip waits
        // until 13 rather than 11.5.
        AnimStartTime = MathF.Max(knockedTime, WarTime + idleInterval);
        IsPlayingAnim = true;
    }

    private void OnIdle_Update()
    {
        Rotate();
        // Each finished idle play is followed by the pause again, whereas OnRun_Update restarts
        // its clip at once.
        if (!IsPlayingAnim)
        {
            AnimStartTime = WarTime + idleInterval;
            IsPlayingAnim = true;
        }
    }

    private void OnRun_Start()
    {
        fallbackState = FSMState.UNIT_ANIMS_RUN;
        AnimType = UnitAnimType.RUN;
        StartRotate(forwardRot);
        AnimStartTime = WarTime;
        IsPlayingAnim = true;
    }

    private void OnRun_Update()
    {
        Rotate();
        if (!IsPlayingAnim)
        {
            AnimStartTime = WarTime;
            IsPlayingAnim = true;
        }
    }

    /// <summary>
    /// Makes the unit stand the way it last ran. OnIdle_Start turns to standRot, so this has to run
    /// before it.
    /// </summary>
    private void OnRun_End() => standRot = forwardRot;

    private void OnAttack_Start()
    {
        // fallbackState is left untouched here, so by default the unit returns to the state it
        // attacked from.
        AnimType = UnitAnimType.ATTACK;
        StartRotate(attackRot);
        AnimStartTime = WarTime;
        IsPlayingAnim = true;
    }

    private void OnAttack_Update()
    {
        Rotate();
        if (!IsPlayingAnim)
        {
            fsmMachine.OnEvent(fallbackState == FSMState.UNIT_ANIMS_IDLE ? FSMEvent.UNIT_ANIMS_START_IDLE : FSMEvent.UNIT_ANIMS_START_RUN);
        }
    }

    private void OnAttack_End() => standRot = attackRot;
}

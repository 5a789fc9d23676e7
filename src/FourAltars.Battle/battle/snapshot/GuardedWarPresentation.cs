/*
 * Checks that presentation calls leave the battle as they found it, by forwarding each call to the
 * wrapped presentation between two state walks. The Guard overloads walk the troop or bullet into
 * one sink, run the call, walk it again into a second sink and hand over to Check, which throws
 * when the bytes differ. CreateFlag does the same by hand for a formation. Both sinks are shared
 * by all calls, so one call has to finish before the next begins.
 */
using FourAltars.Foundation;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Wraps the presentation the game installs and fails the moment one of its calls changes the
/// battle object it was handed: the walk of that troop, bullet or formation before and after each
/// call must be the same bytes. For tests and Debug builds.
/// </summary>
public sealed class GuardedWarPresentation(IWarPresentation inner) : IWarPresentation
{
    public readonly IWarPresentation Inner = inner;

    /// <summary>
    /// Kept between calls and cleared before each walk, so their grown buffers are reused.
    /// </summary>
    private readonly StateBytesSink before = new();
    private readonly StateBytesSink after = new();

    public int Checks { get; private set; }

    /// <summary>
    /// An exception from the body passes straight through: the second walk and the check are then
    /// skipped and Checks stays as it was.
    /// </summary>
    private void Guard(string call, Troop troop, Action body)
    {
        before.Clear();
        BattleStateWalk.WalkTroop(before, troop);
        body();
        after.Clear();
        BattleStateWalk.WalkTroop(after, troop);
        Check(call, "troop " + troop.incarnation);
    }

    private void Guard(string call, Bullet bullet, Action body)
    {
        before.Clear();
        BattleStateWalk.WalkBullet(before, bullet);
        body();
        after.Clear();
        BattleStateWalk.WalkBullet(after, bullet);
        Check(call, "a bullet");
    }

    private void Check(string call, string what)
    {
        // Counted before the comparison, so a check that fails is counted too.
        Checks++;
        if (!before.Bytes.SequenceEqual(after.Bytes))
        {
            throw new PresentationWroteBattleException($"presentation {call} changed {what} of the battle");
        }
    }

    public void OnTroopSentIntoWar(Troop troop) => Guard(nameof(OnTroopSentIntoWar), troop, () => Inner.OnTroopSentIntoWar(troop));

    public void OnTroopStand(Troop troop) => Guard(nameof(OnTroopStand), troop, () => Inner.OnTroopStand(troop));

    public void OnTroopRun(Troop troop, WarPos dir) => Guard(nameof(OnTroopRun), troop, () => Inner.OnTroopRun(troop, dir));

    public void OnTroopAttack(Troop troop, WarVector3 targetPos) => Guard(nameof(OnTroopAttack), troop, () => Inner.OnTroopAttack(troop, targetPos));

    public void OnTroopKnocked(Troop troop) => Guard(nameof(OnTroopKnocked), troop, () => Inner.OnTroopKnocked(troop));

    public void OnTroopUpdate_PerFrame(Troop troop, bool isFormationSelected) =>
        Guard(nameof(OnTroopUpdate_PerFrame), troop, () => Inner.OnTroopUpdate_PerFrame(troop, isFormationSelected));

    public void OnTroopReleased(Troop troop) => Guard(nameof(OnTroopReleased), troop, () => Inner.OnTroopReleased(troop));

    /// <summary>
    /// Written out because Guard takes an Action and this call has a result. The flag reaches the
    /// caller only after the check has passed, so storing it in the formation's flagCtrl, as
    /// SnapshotRestore does, falls outside the compared span.
    /// </summary>
    public IFormationFlagCtrl? CreateFlag(Formation formation, bool isLocalPlayer)
    {
        before.Clear();
        BattleStateWalk.WalkFormation(before, formation);
        IFormationFlagCtrl? flag = Inner.CreateFlag(formation, isLocalPlayer);
        after.Clear();
        BattleStateWalk.WalkFormation(after, formation);
        Check(nameof(CreateFlag), "formation " + formation.Id);
        return flag;
    }

    public void OnBulletFire(Bullet bullet) => Guard(nameof(OnBulletFire), bullet, () => Inner.OnBulletFire(bullet));

    public void OnBulletFly(Bullet bullet) => Guard(nameof(OnBulletFly), bullet, () => Inner.OnBulletFly(bullet));

    public void OnBulletHit(Bullet bullet) => Guard(nameof(OnBulletHit), bullet, () => Inner.OnBulletHit(bullet));
}

using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Foundation;
using FourAltars.Tutorial;

namespace FourAltars.Tests.Tutorial;

/// <summary>
/// The guided first battle changes the battle only through the formation action queue (its deployments and
/// the start of the computer's thinking as much as the player's orders), so its action log alone plays the
/// battle again: the same tutorial battle without the tutorial, fed the log, gives the same state frame by frame.
/// </summary>
[Collection("Singletons")]
public sealed class TutorialReplayTests
{
    private const int FRAMES_AFTER_TUTORIAL = 1500;
    private const int HASH_EVERY = 10;

    [Fact]
    public void The_action_log_of_a_tutorial_battle_replays_it_without_the_tutorial()
    {
        var recorded = new List<ulong>();
        List<(int Tick, FormationManager.FormAction Action)> actions;
        int frames;
        using (var b = new TutorialBattle())
        {
            b.AfterFrame = f => Hash(f, recorded);
            b.WalkToAtkSelect();
            b.PlayFromAtkSelectToTheEnd();
            b.RunFrames(FRAMES_AFTER_TUTORIAL);
            Assert.True(b.War.IsActivedFormationAI);
            actions = Log();
            frames = b.FrameCount;
        }
        // The tutorial's own share of the log: a role of each computer camp and the player's two other roles, one
        // action per role, and the start of the computer's thinking.
        Assert.Equal(1 + 1 + 1 + 2, actions.Count(a => a.Action.ActionType == FormationManager.FormActionType.DEPLOY_ROLE));
        Assert.Single(actions, a => a.Action.ActionType == FormationManager.FormActionType.START_FORMATION_AI);

        var replayed = new List<ulong>();
        using (var b = new TutorialBattle())
        {
            b.WarHost.WithoutTutorial = true;
            b.AfterFrame = f => Hash(f, replayed);
            b.StartPlay();
            Assert.Null(BattleTutorialCtrl.Instance);
            foreach (var (tick, action) in actions)
            {
                Assert.True(FormationManager.Instance.RegisterFormActionForTick(tick, action));
            }
            b.RunFrames(frames - b.FrameCount);
            Assert.True(b.War.IsActivedFormationAI);
        }
        Assert.Equal(recorded.Count, replayed.Count);
        for (int i = 0; i < recorded.Count; i++)
        {
            Assert.True(recorded[i] == replayed[i], $"the replay parts from the recording at frame {i * HASH_EVERY}");
        }
    }

    private static void Hash(int frame, List<ulong> into)
    {
        if (frame % HASH_EVERY == 0 && WarScene.Current != null)
        {
            into.Add(BattleStateHash.Compute());
        }
    }

    /// <summary>Every action the battle applied, with its tick.</summary>
    private static List<(int, FormationManager.FormAction)> Log()
    {
        TickActionLog log = TickManager.Instance.TickActionsDict!;
        var all = new List<(int, FormationManager.FormAction)>();
        for (int t = 1; t <= log.TickCount; t++)
        {
            foreach (FormationManager.FormAction a in log.GetTickActions(t))
            {
                all.Add((t, a));
            }
        }
        return all;
    }
}

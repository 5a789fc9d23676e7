using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;

namespace FourAltars.Shell;

/// <summary>
/// Records a battle of the game into the replays folder as it is played: the file opens when play
/// starts, takes a checkpoint at every hundredth tick (read at the point between frames where a tick
/// has run all its steps) and closes with the result, a retreat, or, when the battle is left, where it stood.
/// A folder that cannot be written costs the recording, never the battle.
/// </summary>
public sealed class GameBattleRecording
{
    private readonly ReplayLibrary library;
    private readonly IDataAssetSource? assets;
    private readonly Func<DateTime> utcNow;
    private LiveReplayRecorder? recorder;
    private bool failed;

    /// <summary>The file being written, once play has started.</summary>
    public string? Path => recorder?.Path;

    public GameBattleRecording(ReplayLibrary library, IDataAssetSource? assets, Func<DateTime> utcNow)
    {
        this.library = library;
        this.assets = assets;
        this.utcNow = utcNow;
    }

    /// <summary>After each frame of the battle scene, and from the frame driver between a frame's task pass and its clock.</summary>
    public void Observe(WarManager war)
    {
        if (failed)
        {
            return;
        }
        if (recorder == null)
        {
            if (war.State != FSMState.WAR_PLAY)
            {
                return;
            }
            Open(war);
            return;
        }
        if (recorder.IsFinished)
        {
            return;
        }
        Guard(() =>
        {
            recorder.BetweenFrames();
            if (war.CheckIfHasKingCamp() && TickManager.Instance.CurTick >= war.ResultTick && !TickManager.Instance.IsCurTickProcessing)
            {
                recorder.Finish(war.winCampId, war.ResultTick, ReplayEnding.Played);
            }
            else if (war.PlayerWarResult == PlayerWarResultType.RETREAT)
            {
                recorder.Finish(BattleReplay.NO_WINNER, 0, ReplayEnding.Retreat);
            }
        });
    }

    /// <summary>The battle scene goes away: a recording still open ends where the battle stood.</summary>
    public void Close(WarManager? war)
    {
        if (recorder == null || recorder.IsFinished || failed)
        {
            return;
        }
        bool decided = war != null && war.CheckIfHasKingCamp();
        Guard(() => recorder.Finish(decided ? war!.winCampId : BattleReplay.NO_WINNER, decided ? war!.ResultTick : 0,
            war?.PlayerWarResult == PlayerWarResultType.RETREAT ? ReplayEnding.Retreat : decided ? ReplayEnding.Played : ReplayEnding.Left));
    }

    private void Open(WarManager war)
    {
        Guard(() =>
        {
            DateTime now = utcNow();
            ulong dataVersion = assets != null ? BattleCatalogues.GetDataVersion(assets, war.curWarMap.Id) : 0;
            BattleReplay header = ReplaySetup.HeaderOf(war, dataVersion, (long)(now - DateTime.UnixEpoch).TotalMilliseconds);
            string path = library.NewPath(now, header.ProcessLevel);
            recorder = new LiveReplayRecorder(path, header);
            library.Prune(writing: path);
        });
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DataFormatException)
        {
            failed = true;
            recorder?.Dispose();
            PlatformLog.Log($"The battle is not recorded any further: {e.Message}");
        }
    }
}

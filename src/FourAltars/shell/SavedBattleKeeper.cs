using FourAltars.Battle;
using FourAltars.Battle.Snapshot;
using FourAltars.Platform;
using FourAltars.Presentation.Camera;

namespace FourAltars.Shell;

/// <summary>
/// Saves the game's battle as it is fought (every 10 s of battle time, and whenever the window
/// closes or the game is suspended), offers a saved battle on the next start and takes it up again
/// with the camera where it was; a decided battle's save is removed.
/// An autosave reads the battle between two ticks and leaves the packing and the file, which can
/// wait on the disk, to a worker; its outcome is logged on the battle's thread after the next tick.
/// Every other use of the save first waits for that worker, so two writes never cross and a removed
/// save is never written again.
/// </summary>
public sealed class SavedBattleKeeper : IBattleKeeper
{
    /// <summary>10 s of battle time at 200 ms a tick.</summary>
    public const int AUTOSAVE_TICKS = 50;

    private readonly BattleSaveSlot slot;
    // Kept between saves: an autosave allocates next to nothing.
    private readonly SnapshotWriter writer = new();
    private readonly BattleSnapshot header = new();
    private readonly Func<int, ulong> dataVersionOfMap;
    private bool writeFailureTold;
    private Task<string?>? pending;
    private int pendingTick = -1;

    public SavedBattleKeeper(BattleSaveSlot slot, Func<int, ulong> dataVersionOfMap)
    {
        this.slot = slot;
        this.dataVersionOfMap = dataVersionOfMap;
    }

    public BattleSnapshot? Resuming { get; set; }

    /// <summary>Told once when a save cannot be written (the game goes on).</summary>
    public Action<string>? CannotSave;

    /// <summary>Told when a saved battle cannot be taken up (the main window shows it).</summary>
    public Action<string>? Refused;

    /// <summary>The last tick saved, for tests and the log.</summary>
    public int LastSavedTick { get; private set; } = -1;

    /// <summary>The saved battle the main window offers, or none; a save that cannot be taken up is put aside and reported.</summary>
    public BattleSnapshot? Offer()
    {
        Flush();
        BattleSnapshot? snap = slot.Read(dataVersionOfMap, out string? refused);
        if (refused != null)
        {
            Refused?.Invoke(refused);
        }
        return snap;
    }

    public void AfterTick(WarManager war)
    {
        if (pending is { IsCompleted: true })
        {
            Flush();
        }
        int tick = TickManager.Instance.CurTick;
        if (tick > 0 && tick % AUTOSAVE_TICKS == 0 && tick != LastSavedTick && tick != pendingTick)
        {
            Autosave(war);
        }
    }

    /// <summary>Waits for the autosave being written, if any, and logs how it went.</summary>
    public void Flush()
    {
        if (pending == null)
        {
            return;
        }
        string? why = pending.GetAwaiter().GetResult();
        int tick = pendingTick;
        pending = null;
        pendingTick = -1;
        Saved(tick, why, null);
    }

    private void Autosave(WarManager war)
    {
        Flush();
        FillHeader(war, header);
        writer.TakeRunning(header);
        pendingTick = header.Tick;
        pending = Task.Run(() =>
        {
            try
            {
                return slot.TryWrite(writer.PackTaken(), out string? why) ? null : why;
            }
            catch (Exception e)
            {
                return e.Message;
            }
        });
    }

    /// <summary>The window is closing or the game is suspended: the tick in progress finishes and the battle is saved.</summary>
    public void SaveNow(WarManager war)
    {
        Flush();
        if (war.keeper != this || war.State != Foundation.FSMState.WAR_PLAY || war.CheckIfHasWarResult())
        {
            return;
        }
        war.FinishTickInProgress();
        if (!war.CheckIfHasWarResult())
        {
            Save(war, withHash: true);
        }
    }

    /// <param name="withHash">Logs the state hash with the tick (a save on closing, which the next start's log can be held against).</param>
    public void Save(WarManager war, bool withHash = false)
    {
        Flush();
        FillHeader(war, header);
        bool written = slot.TryWrite(writer.WriteRunning(header), out string? why);
        Saved(header.Tick, written ? null : why, withHash ? war : null);
    }

    /// <param name="why">Why the save was not written; null when it was.</param>
    /// <param name="hashOf">The battle whose hash and camera the line gives (a save on closing); none for an autosave.</param>
    private void Saved(int tick, string? why, WarManager? hashOf)
    {
        if (why == null)
        {
            LastSavedTick = tick;
            PlatformLog.Log(hashOf != null
                ? $"Battle saved at tick {tick} hash {Battle.Replay.StateHasher.ToHex(Battle.Replay.BattleStateHash.Compute())}{CameraText(hashOf)}"
                : $"Battle saved at tick {tick}");
            return;
        }
        PlatformLog.LogError("Cannot save the battle: " + why);
        if (!writeFailureTold)
        {
            writeFailureTold = true;
            CannotSave?.Invoke(why);
        }
    }

    /// <summary>The battle's setup and what the game keeps beside it, into a snapshot whose tick, orders and state the writer takes from the battle.</summary>
    private void FillHeader(WarManager war, BattleSnapshot snap)
    {
        snap.DataVersion = dataVersionOfMap(war.curWarMap.Id);
        snap.StoryId = war.curStory.Progress.StoryId;
        snap.ProcessLevel = war.startProgress.ProcessLevel;
        snap.MapId = war.curWarMap.Id;
        snap.SeedIndex = war.SeedIndex;
        snap.AllSidesByAI = false;
        snap.FormationAIActive = war.IsActivedFormationAI;
        snap.StopAtResult = true;
        snap.Skill = war.skill;
        snap.PlayerName = war.playerName;
        snap.StartProgress = war.startProgress;
        snap.Rewards.Clear();
        for (int i = 0; i < war.warRewards.Count; i++)
        {
            snap.Rewards.Add(war.warRewards[i]);
        }
        snap.PlannedTicks = TickManager.Instance.CurTick;
        var info = new BattleSaveInfo { CampCount = CampCount(war), CameraFieldOfView = 40f };
        if (war.warCamera is WarCamera camera)
        {
            info.CameraPosition = camera.View.LocalPosition;
            info.CameraFieldOfView = camera.View.FieldOfView;
        }
        snap.HostData = info.Serialize();
    }

    private static int CampCount(WarManager war)
    {
        var camps = new List<int>();
        var players = war.PlayerMgr?.mPlayerInfosList;
        for (int i = 0; players != null && i < players.Count; i++)
        {
            if (!camps.Contains(players[i].CampId))
            {
                camps.Add(players[i].CampId);
            }
        }
        return Math.Max(1, camps.Count);
    }

    public void Resumed(WarManager war)
    {
        Flush();
        BattleSnapshot? snap = Resuming;
        Resuming = null;
        LastSavedTick = TickManager.Instance.CurTick;
        if (snap != null && war.warCamera is WarCamera camera && BattleSaveInfo.Deserialize(snap.HostData, BattleSaveSlot.KEY) is BattleSaveInfo info)
        {
            camera.Ctrls.isPlayingGSAnim = false;
            camera.View.FieldOfView = info.CameraFieldOfView;
            camera.Ctrls.MoveTo(info.CameraPosition);
        }
        PlatformLog.Log($"Battle taken up again at tick {LastSavedTick} hash {Battle.Replay.StateHasher.ToHex(Battle.Replay.BattleStateHash.Compute())}{CameraText(war)}");
    }

    private static string CameraText(WarManager war) => war.warCamera is WarCamera camera
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, " camera {0:F2},{1:F2},{2:F2} fov {3:F1}",
            camera.View.LocalPosition.X, camera.View.LocalPosition.Y, camera.View.LocalPosition.Z, camera.View.FieldOfView)
        : "";

    public void ResumeRefused(string why)
    {
        Flush();
        Resuming = null;
        Refused?.Invoke(slot.Refuse(why));
    }

    public void Decided()
    {
        Flush();
        Resuming = null;
        slot.Remove();
    }
}

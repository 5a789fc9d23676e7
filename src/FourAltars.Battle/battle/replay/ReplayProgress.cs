/*
 * Carries the story progress behind a battle between the live StoryProgress and the replay's
 * bytes. Of copies a progress in when a battle is recorded and Write stores it; Read takes it back
 * from the bytes and ToProgress rebuilds a StoryProgress to start the playback from. Write and
 * Read must keep the same field order and sizes.
 */
using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Replay;

/// <summary>
/// The story progress a battle was set up from (level, chosen roles, every role's morale and trophies),
/// so a battle of the game, whose roles and morale come from the player's save, plays again the same.
/// </summary>
public sealed class ReplayProgress
{
    public int ProcessLevel;
    public readonly List<int> SelectedRoleDataIds = new();
    public readonly List<RoleProgress> Roles = new();

    /// <summary>
    /// Builds new lists and new RoleProgress entries, so adding or replacing roles in the live
    /// progress later does not alter the recording.
    /// </summary>
    public static ReplayProgress Of(StoryProgress progress)
    {
        var p = new ReplayProgress { ProcessLevel = progress.ProcessLevel };
        for (int i = 0; i < progress.PlayerSelectedRoleDataIds.Count; i++)
        {
            p.SelectedRoleDataIds.Add(progress.PlayerSelectedRoleDataIds[i]);
        }
        foreach (RoleProgress r in progress.Roles)
        {
            p.Roles.Add(new RoleProgress(r.DataId, r.CampId, r.MoraleIndex, r.Trophy));
        }
        return p;
    }

    /// <summary>A fresh progress of the story holding what was recorded.</summary>
    public StoryProgress ToProgress(StoryData data)
    {
        var progress = new StoryProgress(data) { ProcessLevel = ProcessLevel };
        foreach (RoleProgress r in Roles)
        {
            progress.AddRole(r.DataId, r.CampId, r.MoraleIndex, r.Trophy);
        }
        foreach (int id in SelectedRoleDataIds)
        {
            progress.PlayerSelectedRoleDataIds.Add(id);
        }
        return progress;
    }

    /// <summary>
    /// Layout: level, count and ids of the selected roles, then count and four integers for each
    /// role.
    /// </summary>
    public void Write(RecordWriter w)
    {
        w.WriteInt32(ProcessLevel);
        w.WriteInt32(SelectedRoleDataIds.Count);
        foreach (int id in SelectedRoleDataIds)
        {
            w.WriteInt32(id);
        }
        w.WriteInt32(Roles.Count);
        foreach (RoleProgress r in Roles)
        {
            w.WriteInt32(r.DataId);
            w.WriteInt32(r.CampId);
            w.WriteInt32(r.MoraleIndex);
            w.WriteInt32(r.Trophy);
        }
    }

    public static ReplayProgress Read(RecordReader r)
    {
        var p = new ReplayProgress { ProcessLevel = r.ReadInt32() };
        // The 4 here and the 16 below are the bytes one entry takes in Write: one integer for an
        // id, four for a role.
        int selected = r.ReadCountInt32(4, "selected role count");
        for (int i = 0; i < selected; i++)
        {
            p.SelectedRoleDataIds.Add(r.ReadInt32());
        }
        int roles = r.ReadCountInt32(16, "role count");
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < roles; i++)
        {
            // Taken before the role is read, so the error points at the start of the repeated
            // entry.
            int at = r.Offset;
            var role = new RoleProgress(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
            // The key is role and camp together: role 7 may appear in camps 1 and 2, but a second
            // 7 in camp 1 is rejected.
            if (!seen.Add((role.DataId, role.CampId)))
            {
                throw r.ErrorAt(at, $"role {role.DataId} of camp {role.CampId} appears twice");
            }
            p.Roles.Add(role);
        }
        return p;
    }
}

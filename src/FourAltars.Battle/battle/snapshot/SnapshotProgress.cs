/*
 * Carries story progress between a StoryProgress and the bytes of a saved battle. From copies the
 * numbers out and Write stores them; Read takes them back and ToProgress builds a new
 * StoryProgress against the loaded story. Write and Read have to keep the same field order, since
 * the bytes hold no field names. Whether a role exists is checked only in ToProgress, because Read
 * has no story to ask.
 */
using FourAltars.Battle.Setup;
using FourAltars.Data;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// The story progress a battle was set up from, as plain numbers: a game battle draws its players'
/// morale from it, so a saved game battle keeps the progress as it stood before the battle began.
/// </summary>
public sealed class SnapshotProgress
{
    public int ProcessLevel;
    public readonly List<int> SelectedRoleDataIds = new();
    public readonly List<(int DataId, int CampId, int MoraleIndex, int Trophy)> Roles = new();

    /// <summary>
    /// Copies every number, so later changes to the progress do not reach the saved one.
    /// </summary>
    public static SnapshotProgress From(StoryProgress progress)
    {
        var p = new SnapshotProgress { ProcessLevel = progress.ProcessLevel };
        for (int i = 0; i < progress.PlayerSelectedRoleDataIds.Count; i++)
        {
            p.SelectedRoleDataIds.Add(progress.PlayerSelectedRoleDataIds[i]);
        }
        foreach (RoleProgress r in progress.Roles)
        {
            p.Roles.Add((r.DataId, r.CampId, r.MoraleIndex, r.Trophy));
        }
        return p;
    }

    /// <summary>A progress of the story with these numbers; roles the story does not know are refused.</summary>
    public StoryProgress ToProgress(StoryData story)
    {
        var progress = new StoryProgress(story) { ProcessLevel = ProcessLevel };
        foreach (int id in SelectedRoleDataIds)
        {
            progress.PlayerSelectedRoleDataIds.Add(id);
        }
        foreach ((int dataId, int campId, int morale, int trophy) in Roles)
        {
            // Data id and camp id together have to find a role the new progress already holds;
            // only its morale and trophy are then overwritten. If the same pair is listed twice,
            // the later entry wins.
            if (progress.GetRoleInfos(dataId, campId) is not RoleProgress role)
            {
                throw new InvalidDataException($"the saved progress holds role {dataId} of camp {campId}, which story {story.Id} does not have");
            }
            role.MoraleIndex = morale;
            role.Trophy = trophy;
        }
        return progress;
    }

    /// <summary>
    /// Each list is preceded by its count. With 2 selected roles and 3 role entries this writes 4 +
    /// 4 + 8 + 4 + 48 = 68 bytes.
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
        foreach ((int dataId, int campId, int morale, int trophy) in Roles)
        {
            w.WriteInt32(dataId);
            w.WriteInt32(campId);
            w.WriteInt32(morale);
            w.WriteInt32(trophy);
        }
    }

    public static SnapshotProgress Read(RecordReader r)
    {
        var p = new SnapshotProgress();
        // Taken before the read, so that the error points at the level itself and not past it.
        int levelAt = r.Offset;
        p.ProcessLevel = r.ReadInt32();
        if (p.ProcessLevel < 0)
        {
            throw r.ErrorAt(levelAt, $"progress level {p.ProcessLevel} is negative");
        }
        // The 4 is the size of one id in bytes, as the 16 below is that of a role's four numbers;
        // both have to follow any change in Write.
        int selected = r.ReadCountInt32(4, "selected role count");
        for (int i = 0; i < selected; i++)
        {
            p.SelectedRoleDataIds.Add(r.ReadInt32());
        }
        int roles = r.ReadCountInt32(16, "role count");
        for (int i = 0; i < roles; i++)
        {
            r.BeginRecord("role", i);
            // Tuple elements are evaluated left to right, which matches the order Write uses.
            p.Roles.Add((r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32()));
        }
        return p;
    }
}

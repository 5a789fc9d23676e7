using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Fuzz;

/// <summary>
/// A saved blob replaced by a mutant: the game boots with it into the main menu, the menu's story
/// and role lookups run, and a battle of story 1 is opened and played a little. A blob kept aside or
/// an entry dropped (each with its log line) is a clean error; otherwise the blob the game now holds
/// is compared with the original.
/// </summary>
public sealed class SaveTarget
{
    private const int BATTLE_FRAMES = 40;

    private readonly ShippedData data;
    public readonly Dictionary<string, byte[]> Blobs = new(StringComparer.Ordinal);

    public SaveTarget(ShippedData data)
    {
        this.data = data;
        MakeBaselineSaves();
    }

    /// <summary>The log line for the last refused mutant.</summary>
    public string? LastRefusal { get; private set; }

    public static readonly string[] Keys = { GameUser.GAME_USER_BASE_INFOS_PREFS_KEY, GameUser.GAME_USER_UGC_PREFS_KEY };

    // A player past the tutorial with some progress in story 1: named, one role renamed, trophies, level 2.
    private void MakeBaselineSaves()
    {
        var store = new MemoryPreferenceStore();
        var game = new HeadlessGame(data.With(), store);
        try
        {
            game.Run(900, g => g.InBattle);
            UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.WAR);
            UserInfos.Instance.PlayerName = "Tester";
            UserInfos.Instance.Save();
            UGCInfos.StoryInfos s = UGCInfos.Instance.GetStoryInfosByStoryId(1);
            s.GetRoleInfos(100, 0)!.Trophy = 35;
            s.GetRoleInfos(116, 0)!.roleName = "Captain";
            s.ProcessLevel = 2;
            UGCInfos.Instance.Save();
        }
        finally
        {
            game.Close();
        }
        foreach (string key in Keys)
        {
            Blobs[key] = GameUser.ConvertHexStrToBytes(store.Values[key]);
        }
    }

    /// <summary>Runs the game over the saves with <paramref name="key"/> holding <paramref name="text"/>.</summary>
    public FuzzOutcome Run(string key, string text)
    {
        var store = new MemoryPreferenceStore();
        foreach (string k in Keys)
        {
            store.Values[k] = GameUser.ConvertBytesToHexStr(Blobs[k]);
        }
        store.Values[key] = text;
        var game = new HeadlessGame(data.With(), store);
        try
        {
            game.Run(900, g => g.InBattle || g.InMain);
            if (game.Failure != null)
            {
                throw new InvalidOperationException("the game stopped on a save: " + game.Failure);
            }
            if (game.InMain)
            {
                // What the menus look up: every story's roles and the selected slots.
                foreach (UGCInfos.StoryInfos s in UGCInfos.Instance.Stories.ToArray())
                {
                    foreach (UGCInfos.StoryInfos.StoryRoleInfos r in s.RoleInfos)
                    {
                        _ = r.Name;
                    }
                    for (int i = 0; i < s.playerSelectedRoleIdList.size; i++)
                    {
                        _ = s.GetPlayerSelectedRoleInfosByIndex(i)?.Name;
                    }
                    _ = s.GetAllPlayerTrophies();
                }
                _ = GameApp.BattleSceneNameOfStory(1);
                game.App.OpenWarScene(1, false);
                game.Run(900, g => g.InBattle);
            }
            game.PlayBattle(BATTLE_FRAMES);
            bool refused = store.MovedAside.Count > 0 || game.Log.Errors.Exists(e => e.StartsWith("Saved story progress: dropped", StringComparison.Ordinal));
            if (refused)
            {
                LastRefusal = game.Log.Errors.FirstOrDefault();
                return FuzzOutcome.CleanError;
            }
            byte[] now = key == GameUser.GAME_USER_BASE_INFOS_PREFS_KEY ? UserInfos.Instance.Serialize() : UGCInfos.Instance.SerializeAllInfos();
            return now.AsSpan().SequenceEqual(Blobs[key]) ? FuzzOutcome.AcceptedSame : FuzzOutcome.AcceptedDifferent;
        }
        finally
        {
            game.Close();
        }
    }
}

/*
 * Boots the whole game headless, starts a real battle from the main scene and checks that the
 * battle window shows what the battle holds. The constructor leaves every test in a battle that is
 * already playing. From there a test changes an altar, a lost squad or the result, then either
 * refreshes the one widget itself or lets Run push frames through the app. The battle lives in
 * static managers, so the class joins the "Singletons" collection and Dispose resets them.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>The battle window over a real battle of the game, headless.</summary>
[Collection("Singletons")]
public sealed class BattleHudTests : IDisposable
{
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";

    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    private readonly ManualClock clock = new();
    private readonly GameApp app;

    public BattleHudTests()
    {
        // Replaced before the app is built. The field initializer has already kept the previous
        // log by then, which lets Dispose put it back.
        PlatformLog.Instance = new RecordingLog();
        var store = new MemoryPreferenceStore();
        store.SetString("B_KEY", SETTINGS_DONE);
        app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(5), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        Run(120, () => app.CurrentScene is MainSceneController);
        ((UIButton)app.UI.Root.Node.Find("StartBattleBtn")!).OnClick(app.UI.Root);
        Run(3000, () => WarManager.Instance?.IsPlaying == true);
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. Running
    /// out of frames is not a failure here: the caller's next step has to notice. A condition of
    /// false runs exactly the given number of frames.
    /// </summary>
    private void Run(int frames, Func<bool> until)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
    }

    private UIWar Hud => (UIWar)WarManager.Instance!.uiWarWnd!;

    [Fact]
    public void AltarIconsFormACentredRowAndTheRestStayHidden()
    {
        int n = AltarManager.Instance.TotalAltars;
        // The upper bound keeps at least one slot spare, so the loop also meets an icon that must
        // be hidden.
        Assert.InRange(n, 4, UIWar.ALTAR_ICON_SLOTS - 1);
        for (int i = 0; i < UIWar.ALTAR_ICON_SLOTS; i++)
        {
            WarAltarIconCtrl icon = Hud.AltarIcons[i];
            Assert.Equal(i < n, icon.ActiveSelf);
            if (i < n)
            {
                // Icons stand 120 apart around 0: with four altars the first is at (0.5 - 2) * 120
                // = -180 and the last at 180.
                Assert.Equal((0.5f - n / 2f) * 120f + i * 120f, icon.X, 3);
            }
        }
        Assert.True(Hud.RetreatBtnObj.ActiveSelf, "a normal battle shows the retreat button");
    }

    [Fact]
    public void AnIconFollowsItsAltarsOwnerAndShowsTheFightOnceWhileContested()
    {
        WarAltarIconCtrl icon = Hud.AltarIcons[0];
        Altar altar = AltarManager.Instance.GetAltarByIndex(0);
        altar.ReleaseBindingForm();
        Run(2, () => false);
        Assert.Equal(WarAltarIconCtrl.ICON_SPRITE_NAME_OTHERS, icon.BgSpriteName);

        Formation mine = FormationManager.Instance.FormationsList!.ToArray().First(f => f.PInfos == WarManager.Instance!.playerManager!.MyInfos && !f.IsEnd);
        altar.curBindingForm = mine;
        // Refreshing the icon directly keeps battle ticks from changing the altar between the
        // setup and the checks.
        icon.FrameUpdate(0.016f);
        Assert.Equal(WarAltarIconCtrl.ICON_SPRITE_NAME_SELF, icon.BgSpriteName);
        Assert.True(icon.tsAnim.IsPlaying);
        Assert.Equal(HudColors.Of(PlayerManager.MyId), icon.FlagCloth.Color);

        altar.IsMoreThanOnePlayerOnPos = true;
        icon.FrameUpdate(0.016f);
        Assert.True(icon.FightObj.ActiveSelf);
        Assert.False(icon.FlagObj.ActiveSelf);
        float angle = icon.FightObj.Rotation;
        icon.FrameUpdate(0.1f);
        Assert.NotEqual(angle, icon.FightObj.Rotation);
        altar.IsMoreThanOnePlayerOnPos = false;
        icon.FrameUpdate(0.016f);
        Assert.False(icon.FightObj.ActiveSelf);
        Assert.True(icon.FlagObj.ActiveSelf);
    }

    [Fact]
    public void ALostSquadCardCountsDownInWholeSecondsRoundedUp()
    {
        StoryRole role = WarManager.Instance!.playerManager!.MyInfos!.StoryRolesList[0];
        TroopType[] types = role.roleData.UTypeArray;
        // Battle time runs at 5 ticks a second, so 11 ticks are 2.2 seconds, shown as 3.
        var infos = new StoryRole.RebuildFormInfos(role, FormationManager.Instance.formationDataList![0], types,
            new WarPos(1, 1), new WarPos(2, 2), PlayerManager.MyId, types[0]) { RemainedTicks = 11 };
        DeadSquadCardCtrl card = Hud.DeadSquadCards.Cards[0];
        card.SetActive(true);
        card.ResetBindingCard(infos, false);
        Assert.Equal("00:03", card.ClockLbl.Text);
        Assert.Equal(types[0].ToString(), card.UnitIcon.SpriteName);
        card.ResetBindingCard(infos, true);
        Assert.False(card.ClockObj.ActiveSelf);
        Assert.True(card.WaitingObj.ActiveSelf);
    }

    [Fact]
    public void ADefeatShowsTheWayHomeAtOnceAndNeverTheRoles()
    {
        WarManager war = WarManager.Instance!;
        int enemyCamp = war.playerManager!.GetPlayerInfosByIndex(1).CampId;
        war.SetWarResult(enemyCamp);
        Run(30, () => app.UI.mWndList.ToArray().Any(w => w is UIWarResult));
        var result = (UIWarResult)app.UI.mWndList.ToArray().First(w => w is UIWarResult);
        Assert.True(result.ResObj_D.ActiveSelf);
        Assert.False(result.ResObj_V.ActiveSelf);
        Assert.True(result.HomeBtnObj.ActiveSelf);
        // Five seconds of frames, so roles that appear late would be caught too.
        Run(300, () => false);
        Assert.False(result.RolesRootObj.ActiveSelf);
    }
}

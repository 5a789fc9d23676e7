/*
 * Draws the controls over a watched replay and passes the player's clicks on to the
 * ReplayWatchScene in Scene. Build creates the nodes, OnShow reveals one card per altar, and
 * FrameUpdate copies the state of Scene.Watch into the labels, timeline and graphs every frame, so
 * the click handlers change only the scene and leave the texts to the next frame. Take command
 * goes straight to the scene when the watch has no seats, and otherwise pauses it and opens the
 * seat picker. Once the battle is taken over, the same HUD shows the live battle's length and
 * result instead of the replay's.
 */
using System.Globalization;
using FourAltars.Battle.Replay;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.UI;

/// <summary>
/// The HUD of a replay being watched: the altar cards along the top, and at the bottom the timeline
/// with play/pause, a tick step, slower and faster (0.25x to 16x), the time, Take command and Back.
/// In a battle of computers Take command first asks which camp to command.
/// </summary>
public sealed class UIReplayWatch : UIBehaviour, IEscapeHandler
{
    public const float BAR_HEIGHT = 118f;

    /// <summary>
    /// May be null: the buttons then do nothing, and FrameUpdate stops after the altar cards and
    /// the tooltip.
    /// </summary>
    public ReplayWatchScene? Scene;
    public readonly List<WarAltarIconCtrl> AltarIcons = new();
    public ReplayTimelineBar Timeline = null!;
    public UIButton PlayBtn = null!;
    public UIButton StepBtn = null!;
    public UIButton SlowerBtn = null!;
    public UIButton FasterBtn = null!;
    public UIButton TakeCommandBtn = null!;
    public UIButton BackBtn = null!;
    public UILabel TimeLbl = null!;
    public UILabel SpeedLbl = null!;
    public UILabel TitleLbl = null!;
    public HudTooltip Tooltip = null!;
    public StatisticsGraphs Graphs = null!;
    public UIButton GraphsBtn = null!;
    /// <summary>The camps to choose from before taking command of a battle of computers.</summary>
    public UISprite SeatPicker = null!;
    public readonly List<UIButton> SeatBtns = new();

    public UIReplayWatch()
        : base(UITemplates.REPLAY_WATCH)
    {
    }

    protected override void Build(UINode root)
    {
        var top = root.Add(new UINode("TopBar", 1000, 110));
        top.At(0, -62, UIAnchor.Top);
        var cards = top.Add(new UINode("AltarIconRoot", 1000, 110));
        // All slots are created hidden, because the number of altars is read only in OnShow.
        for (int i = 0; i < UIWar.ALTAR_ICON_SLOTS; i++)
        {
            var icon = cards.Add(new WarAltarIconCtrl(i));
            icon.ActiveSelf = false;
            AltarIcons.Add(icon);
        }
        // A backing keeps the line readable over any ground, snow included.
        root.Add(new UISprite("ReplayTitleBack", 540, 34, UITheme.Backdrop) { CornerRadius = UITheme.Radius })
            .At(24 + 260 - 10, -138, UIAnchor.TopLeft);
        TitleLbl = root.Add(UITheme.Label("ReplayTitleLbl", 20, UITheme.Gold));
        TitleLbl.Width = 520;
        TitleLbl.Align = TextAlign.Left;
        TitleLbl.At(24 + 260, -138, UIAnchor.TopLeft);

        UISprite bar = root.Add(new UISprite("TimelinePanel", 1240, BAR_HEIGHT, UITheme.Panel.WithAlpha(0.92f))
        {
            GradientBottom = UITheme.PanelBottom.WithAlpha(0.92f),
            Outline = UITheme.PanelEdge,
            CornerRadius = UITheme.Radius,
        });
        // Positions are centres, so half the height plus 8 leaves a gap of 8 under the bar.
        bar.At(0, 8 + BAR_HEIGHT / 2, UIAnchor.Bottom);
        Timeline = bar.Add(new ReplayTimelineBar("TimelineBar", 1200, 34));
        Timeline.At(0, 30);
        float y = -26;
        PlayBtn = bar.Add(UITheme.Button("PlayPauseBtn", 120, 48, "Pause", fontSize: 20));
        PlayBtn.At(-540, y);
        PlayBtn.OnClicked = () => Scene?.TogglePause();
        StepBtn = bar.Add(UITheme.Button("StepBtn", 110, 48, "Step", primary: false, fontSize: 20));
        StepBtn.At(-415, y);
        StepBtn.OnClicked = () => Scene?.StepTick();
        SlowerBtn = bar.Add(UITheme.Button("SlowerBtn", 56, 48, null, primary: false, fontSize: 24));
        SlowerBtn.Label.SetText("−");
        SlowerBtn.At(-320, y);
        SlowerBtn.OnClicked = () => Scene?.ChangeSpeed(-1);
        SpeedLbl = bar.Add(UITheme.Label("SpeedLbl", 22));
        SpeedLbl.Width = 80;
        SpeedLbl.At(-255, y);
        FasterBtn = bar.Add(UITheme.Button("FasterBtn", 56, 48, null, primary: false, fontSize: 24));
        FasterBtn.Label.SetText("+");
        FasterBtn.At(-190, y);
        FasterBtn.OnClicked = () => Scene?.ChangeSpeed(+1);
        TimeLbl = bar.Add(UITheme.Label("TimeLbl", 22));
        TimeLbl.Width = 200;
        TimeLbl.At(-40, y);
        TakeCommandBtn = bar.Add(UITheme.Button("TakeCommandBtn", 220, 48, "Take command", fontSize: 20));
        TakeCommandBtn.At(330, y);
        TakeCommandBtn.OnClicked = TakeCommand;
        BackBtn = bar.Add(UITheme.Button("BackBtn", 130, 48, "Back", primary: false, fontSize: 20));
        BackBtn.At(530, y);
        BackBtn.OnClicked = () => Scene?.Leave();
        GraphsBtn = bar.Add(UITheme.Button("GraphsBtn", 120, 48, "Graphs", primary: false, fontSize: 20));
        GraphsBtn.At(150, y);
        GraphsBtn.OnClicked = () => Graphs.SetActive(!Graphs.ActiveSelf);
        Graphs = root.Add(new StatisticsGraphs("GraphsPanel", 460, 330));
        // The panel is 460 by 330, so its centre sits 230 in from a margin of 24, and at 8 + 118 +
        // 12 + 165 = 303 above the bottom, which leaves 12 between it and the timeline bar.
        Graphs.At(-24 - 230, 8 + BAR_HEIGHT + 12 + 165, UIAnchor.BottomRight);
        Graphs.ActiveSelf = false;
        SeatPicker = root.Add(UITheme.Panel_("SeatPicker", 640, 120));
        SeatPicker.At(0, 0);
        SeatPicker.ActiveSelf = false;
        Tooltip = root.Add(new HudTooltip());
    }

    /// <summary>
    /// Decides between taking command at once and asking for a camp first; does nothing while there
    /// is no watch.
    /// </summary>
    private void TakeCommand()
    {
        if (Scene?.Watch is not ReplayWatch watch)
        {
            return;
        }
        if (!watch.Seats.Any())
        {
            Scene.TakeCommand();
            return;
        }
        // The replay stands still while the player chooses. Not now and Escape only hide the
        // picker, so it stays paused until it is resumed.
        watch.IsPaused = true;
        ShowSeatPicker(watch.Seats.ToList());
    }

    /// <summary>A button per camp, in its colour with its roles, and Not now.</summary>
    private void ShowSeatPicker(List<ReplayCamp> camps)
    {
        // The picker is rebuilt for each opening. The loop runs over a copy because Remove changes
        // the child list.
        foreach (UINode child in SeatPicker.Children.ToList())
        {
            SeatPicker.Remove(child);
        }
        SeatBtns.Clear();
        const float row = 64f;
        // 80 for the title, 64 per camp and 70 for the cancel button: four camps give 80 + 256 +
        // 70 = 406. The rows below are placed down from the top edge and the cancel button up from
        // the bottom edge, so both follow this height.
        SeatPicker.Height = 80 + row * camps.Count + 70;
        float top = SeatPicker.Height / 2;
        UILabel title = SeatPicker.Add(UITheme.Label("SeatTitleLbl", 26, UITheme.Gold, "Which camp will you command?"));
        title.Width = SeatPicker.Width - 40;
        title.At(0, top - 40);
        for (int i = 0; i < camps.Count; i++)
        {
            ReplayCamp camp = camps[i];
            UIButton b = SeatPicker.Add(UITheme.Button("SeatBtn_" + camp.PlayerId, SeatPicker.Width - 60, row - 10, null, primary: false, fontSize: 20));
            b.Color = HudColors.Of(camp.PlayerId).WithAlpha(0.85f);
            b.GradientBottom = HudColors.Of(camp.PlayerId).WithAlpha(0.6f);
            // The label colour depends on weighted brightness: full yellow gives 0.3 + 0.59 =
            // 0.89, above 0.6, and gets dark text, while full blue gives 0.11 and keeps the
            // theme's text colour.
            UIColor c = HudColors.Of(camp.PlayerId);
            // Light camp colours (yellow) take dark text.
            b.Label.Color = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B > 0.6f ? UIColor.Hex("#2A1C08") : UITheme.Text;
            b.Label.Shadow = false;
            b.Label.SetText(string.Format(CultureInfo.InvariantCulture, Localization.Get("Camp {0}"), camp.CampId + 1) + ":  " + ReplayRowTexts.Roles(camp));
            b.At(0, top - 80 - row * i - row / 2);
            // The scene is given the PlayerId, not the number on the button, which is CampId + 1.
            int seat = camp.PlayerId;
            b.OnClicked = () =>
            {
                SeatPicker.SetActive(false);
                Scene?.TakeCommand(seat);
            };
            SeatBtns.Add(b);
        }
        UIButton cancel = SeatPicker.Add(UITheme.Button("SeatCancelBtn", 180, 50, "Not now", primary: false, fontSize: 20));
        cancel.At(0, -SeatPicker.Height / 2 + 40);
        cancel.OnClicked = () => SeatPicker.SetActive(false);
        SeatPicker.SetActive(true);
        Platform.PlatformLog.Log($"Replay: choose a seat among {camps.Count} camps");
    }

    protected override void OnShow()
    {
        int altars = Battle.Altars.AltarManager.Instance.TotalAltars;
        // With more altars than card slots the surplus altars get no card. The same n goes into
        // AltarIconX, so the positions depend on how many cards are shown.
        int n = Math.Min(altars, AltarIcons.Count);
        for (int i = 0; i < n; i++)
        {
            AltarIcons[i].X = UIWar.AltarIconX(i, n);
            AltarIcons[i].Y = 0;
            AltarIcons[i].SetActive(true);
        }
    }

    public override void FrameUpdate(float dt)
    {
        // Cards and tooltip are updated before the watch is checked, so they keep working without
        // one.
        foreach (WarAltarIconCtrl icon in AltarIcons)
        {
            if (icon.ActiveSelf)
            {
                icon.FrameUpdate(dt);
            }
        }
        if (UIRoot.Current is UIRoot ui)
        {
            Tooltip.Follow(ui);
        }
        if (Scene?.Watch is not ReplayWatch watch)
        {
            return;
        }
        BattleReplay r = watch.Replay;
        // Assigned anew every frame, so a timeline the scene sets later or replaces reaches both
        // the bar and the graphs.
        Timeline.Timeline = Scene.Timeline;
        Graphs.Statistics = Scene.Timeline?.Statistics;
        // The callbacks are set only while still null, which avoids a new delegate each frame;
        // they read the completed tick when called, so they do not go stale.
        Graphs.CurrentTick ??= () => ReplayWatch.CompletedTick;
        // Taken over, the battle is as long as it has gone so far: the replay's later ticks are not its own.
        Timeline.TickCount = Math.Max(1, watch.IsTakenOver ? ReplayWatch.CompletedTick : r.TickCount);
        // Takes the bar's length, including its minimum of 1, so graph and timeline cover the same
        // span of ticks.
        Graphs.TickCount = Timeline.TickCount;
        Timeline.CurrentTick ??= () => ReplayWatch.CompletedTick;
        Timeline.OnSeek ??= tick => Scene?.Seek(tick);
        PlayBtn.Label.SetKey(watch.IsPaused ? "Play" : "Pause");
        // Drops trailing zeros and keeps a point in any culture: 0.25 shows as "0.25x" and 16 as
        // "16x".
        SpeedLbl.SetText(watch.Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x");
        // A taken-over battle has no known end, so only the elapsed time is shown, without a
        // total.
        TimeLbl.SetText(watch.IsTakenOver ? ReplayRowTexts.Length(ReplayWatch.CompletedTick)
            : ReplayRowTexts.Length(ReplayWatch.CompletedTick) + " / " + ReplayRowTexts.Length(r.TickCount));
        // After a takeover the outcome is added only once the battle has a result; before that,
        // the title names the battle alone. The replay's title shows its recorded result from the
        // start.
        TitleLbl.SetText(watch.IsTakenOver
            ? Localization.Get("Your battle from the replay") + (watch.Battle is { } b && b.CheckIfHasWarResult()
                ? "  ·  " + Localization.Get(b.IsLocalPlayerWin ? "Victory" : "Defeat") : "")
            : Localization.Get("Replay") + ": " + ReplayRowTexts.Level(r) + "  ·  " + ReplayRowTexts.Result(r));
        TakeCommandBtn.SetActive(watch.CanTakeCommand);
        if (watch.IsTakenOver)
        {
            // Closes a picker still open when the battle is taken over, since there is no seat
            // left to choose.
            SeatPicker.SetActive(false);
        }
        StepBtn.SetActive(!watch.IsTakenOver);
        Timeline.SetActive(true);
    }

    /// <summary>
    /// Escape closes one layer at a time: the seat picker if it is open, otherwise the whole
    /// replay.
    /// </summary>
    public void OnEscape()
    {
        if (SeatPicker.ActiveSelf)
        {
            SeatPicker.SetActive(false);
            return;
        }
        Scene?.Leave();
    }
}

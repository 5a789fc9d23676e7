using FourAltars.Platform.UI;
using FourAltars.Presentation.Camera;

namespace FourAltars.StandIn;

/// <summary>
/// The newcomer stand-in playing the whole game from its start: a new stand-in for each battle (on the
/// battle's own camera), and a click on the result window's Continue once it shows and has been read.
/// </summary>
public sealed class StandInGame
{
    /// <summary>Seconds of real time the result window is looked at before Continue is clicked.</summary>
    public const float RESULT_SECONDS = 2.5f;
    public const string CONTINUE_LABEL = "Continue";

    private readonly Func<WarCamera?> camera;
    private readonly string? speedButton;
    private readonly int speedIndex;
    private WarCamera? battleCamera;
    private float continueSince = -1f;
    private int clickFrame;

    public StandInGame(Func<WarCamera?> camera, string? speedButton, int speedIndex)
    {
        this.camera = camera;
        this.speedButton = speedButton;
        this.speedIndex = speedIndex;
    }

    public NewcomerStandIn? Player { get; private set; }

    public void Frame(UIInputFrame input, UIRoot root)
    {
        WarCamera? now = camera();
        if (now != battleCamera)
        {
            battleCamera = now;
            Player = now != null ? new NewcomerStandIn(now) { SpeedButton = speedButton, SpeedIndex = speedIndex } : null;
        }
        if (StandInPanel.FindButton(root.Node, CONTINUE_LABEL) is UIButton next)
        {
            input.ClearEvents();
            ClickWhenRead(input, root, next);
            return;
        }
        continueSince = -1f;
        if (Player != null)
        {
            Player.Frame(input);
        }
        else
        {
            input.ClearEvents();
        }
    }

    private void ClickWhenRead(UIInputFrame input, UIRoot root, UIButton button)
    {
        if (continueSince < 0f)
        {
            continueSince = root.Time;
            clickFrame = 0;
        }
        if (root.Time - continueSince < RESULT_SECONDS)
        {
            return;
        }
        UIRect r = root.RectOf(button);
        input.PointerX = r.CenterX;
        input.PointerY = r.CenterY;
        // Pointer there, press, release; again after a while if the window is still up.
        int f = clickFrame++ % 60;
        input.LeftPressed = input.LeftDown = f == 1;
        input.LeftReleased = f == 2;
    }
}

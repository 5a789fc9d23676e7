/*
 * Keeps fading messages stacked under one node: ShowMsg lifts those still listed and adds the new
 * one, and Update drops and destroys each one whose IsEnd is set.
 */
using FourAltars.Foundation;
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>The strip of fading messages; a new one pushes the older ones up.</summary>
public sealed class SysMsgRoot : UINode
{
    public const float MSG_HEIGHT = 48f;

    public readonly MFList<MsgItemCtrl> activeMsgItems = new();
    public readonly UINode msgRoot;

    public SysMsgRoot()
        : base("SysMsgsRoot")
    {
        Stretch = true;
        msgRoot = Add(new UINode("Msgs"));
        msgRoot.At(0, 120);
    }

    public void ShowMsg(string msg, UIColor color)
    {
        // Shifting comes before adding, so the new message keeps its own place: after three quick
        // calls the first has risen 96, the second 48.
        for (int i = 0; i < activeMsgItems.size; i++)
        {
            activeMsgItems[i].Y += MSG_HEIGHT;
        }
        var item = msgRoot.Add(new MsgItemCtrl(msg, color));
        activeMsgItems.Add(item);
    }

    protected override void Update(float dt)
    {
        // Runs backwards so that RemoveAt does not move an item still to be checked.
        for (int i = activeMsgItems.size - 1; i >= 0; i--)
        {
            if (activeMsgItems[i].IsEnd)
            {
                MsgItemCtrl item = activeMsgItems[i];
                activeMsgItems.RemoveAt(i);
                item.Destroy();
            }
        }
    }
}

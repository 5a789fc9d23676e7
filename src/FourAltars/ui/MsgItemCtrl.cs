/*
 * Shows one message on a dark rounded strip and fades text and strip together. Update adds up the
 * elapsed time and sets isEnd once it passes the fade duration; the item does not remove itself.
 */
using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>One message of the strip: fades out linearly over 4.8 s, then ends.</summary>
public sealed class MsgItemCtrl : UINode
{
    public const float FADE_OUT_DURATION = 4.8f;

    public readonly UILabel lbl;
    public float duration;
    public bool isEnd;

    public bool IsEnd => isEnd;

    public MsgItemCtrl(string msg, UIColor color)
        : base("MsgItem", 900, 44)
    {
        // Has to stay the first child, because Update reaches it as Children[0] and casts it to
        // UISprite.
        var back = Add(new UISprite("Bg", 900, 44, new UIColor(0, 0, 0, 0.45f)) { CornerRadius = 22 });
        back.Name = "Bg";
        lbl = Add(new UILabel("Lbl", 28, color));
        lbl.SetText(msg);
    }

    protected override void Update(float dt)
    {
        if (isEnd)
        {
            return;
        }
        duration += dt;
        float k = duration / FADE_OUT_DURATION;
        // After 1.2 s k is 0.25 and the text has alpha 0.75. The clamp stops the last frame, where
        // k passes 1, from giving a negative alpha.
        lbl.Color = lbl.Color.WithAlpha(Math.Max(0f, 1f - k));
        ((UISprite)Children[0]).Color = new UIColor(0, 0, 0, 0.45f * Math.Max(0f, 1f - k));
        if (k > 1f)
        {
            isEnd = true;
        }
    }
}

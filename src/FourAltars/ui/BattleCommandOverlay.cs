/*
 * Draws feedback for the player's commands straight from the current DesktopCommandCtrl. Draw asks
 * that controller for its state, the drag's two corners and the last order, and paints a box, a
 * ring, both or nothing. No state is kept here, so what appears follows the controller from one
 * draw to the next.
 */
using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.UI;

/// <summary>
/// Drawn over the battlefield, under the HUD: the selection box while a left drag draws it and a ring
/// where the last order was given, shrinking away. Takes no clicks.
/// </summary>
public sealed class BattleCommandOverlay : UINode
{
    public static readonly UIColor BoxFill = new(0.55f, 0.85f, 0.55f, 0.14f);
    public static readonly UIColor BoxEdge = new(0.62f, 0.95f, 0.62f, 0.95f);
    public static readonly UIColor MoveMark = new(0.62f, 0.95f, 0.62f, 1f);
    public static readonly UIColor AttackMark = new(0.95f, 0.35f, 0.3f, 1f);
    public static readonly UIColor AltarMark = new(0.96f, 0.78f, 0.35f, 1f);

    public BattleCommandOverlay()
        : base("BattleCommandOverlay")
    {
        Stretch = true;
    }

    public override void Draw(IUIPainter painter, UIRect rect, float uiScale, float alpha)
    {
        DesktopCommandCtrl? ctrl = DesktopCommandCtrl.Current;
        if (ctrl == null)
        {
            return;
        }
        if (ctrl.State == CommandState.BoxSelecting)
        {
            // The drag may run in any direction, so the smaller coordinates give the corner and
            // the absolute differences the size: from (300, 200) to (100, 260) gives x 100, y 200,
            // width 200, height 60.
            float x0 = MathF.Min(ctrl.BoxStart.X, ctrl.BoxEnd.X), y0 = MathF.Min(ctrl.BoxStart.Y, ctrl.BoxEnd.Y);
            var box = new UIRect(x0, y0, MathF.Abs(ctrl.BoxEnd.X - ctrl.BoxStart.X), MathF.Abs(ctrl.BoxEnd.Y - ctrl.BoxStart.Y));
            painter.FillRect(box, BoxFill, BoxFill, 0f);
            painter.StrokeRect(box, BoxEdge, Math.Max(1f, 2f * uiScale), 0f);
        }
        if (ctrl.LastOrder is OrderMark mark && ctrl.OrderMarkOnScreen(out var at, out float k))
        {
            UIColor c = mark.Target switch
            {
                OrderTarget.Enemy => AttackMark,
                OrderTarget.Altar => AltarMark,
                _ => MoveMark,
            };
            // The floor of 4 keeps the ring visible when a cell covers very few pixels.
            float cell = MathF.Max(4f, ctrl.PixelsPerCell(mark.Cell));
            // At k = 0 the radius is three cells and the ring opaque; at k = 0.5 it is two cells
            // and half faded; at k = 1 it is one cell and gone.
            float r = cell * (3f - 2f * k);
            var ring = new UIRect(at.X - r, at.Y - r * 0.6f, 2 * r, 2 * r * 0.6f);
            painter.StrokeRect(ring, c.WithAlpha(1f - k), Math.Max(2f, 3f * uiScale), r);
        }
    }
}

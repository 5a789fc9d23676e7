using FourAltars.Platform.UI;
using FourAltars.Presentation.Input;

namespace FourAltars.Presentation.Camera;

/// <summary>
/// The camera's keys from the key table, and edge panning: pan keys and the screen's edge pan by a share of
/// the visible ground, zoom keys zoom, F2..F5 recall a view and Ctrl+F2..F5 store it. Real time, so the view
/// moves the same at every game speed and while paused.
/// </summary>
public sealed class CameraKeys
{
    /// <summary>Pointer pixels from the window's edge that pan the view.</summary>
    public const float EDGE_PIXELS = 6f;

    /// <summary>Zoom range crossed per second while a zoom key is held.</summary>
    public const float ZOOM_PER_SECOND = 0.8f;

    /// <summary>The preference key the setting is kept under.</summary>
    public const string EDGE_PAN_PREFERENCE_KEY = "EDGE_PAN";

    public readonly CameraBookmarks Bookmarks = new();

    private readonly Func<EdgePanMode> edgePan;

    /// <summary>The edge-panning setting is read every frame, so a change in the settings window holds at once.</summary>
    public CameraKeys(Func<EdgePanMode> edgePan)
    {
        ArgumentNullException.ThrowIfNull(edgePan);
        this.edgePan = edgePan;
    }

    public bool EdgePanActive(bool fullscreen) => edgePan() switch
    {
        EdgePanMode.Always => true,
        EdgePanMode.FullscreenOnly => fullscreen,
        _ => false,
    };

    public void Update(KeyBindings keys, UIInputFrame input, CameraCtrls ctrls, float deltaTime, bool fullscreen)
    {
        float right = 0f;
        float up = 0f;
        if (keys.Held(InputAction.PanLeft, input))
        {
            right -= 1f;
        }
        if (keys.Held(InputAction.PanRight, input))
        {
            right += 1f;
        }
        if (keys.Held(InputAction.PanUp, input))
        {
            up += 1f;
        }
        if (keys.Held(InputAction.PanDown, input))
        {
            up -= 1f;
        }
        if (right == 0f && up == 0f && input.PointerInWindow && EdgePanActive(fullscreen))
        {
            var view = ctrls.mCam;
            if (input.PointerX <= EDGE_PIXELS)
            {
                right = -1f;
            }
            else if (input.PointerX >= view.PixelWidth - 1 - EDGE_PIXELS)
            {
                right = 1f;
            }
            if (input.PointerY <= EDGE_PIXELS)
            {
                up = 1f;
            }
            else if (input.PointerY >= view.PixelHeight - 1 - EDGE_PIXELS)
            {
                up = -1f;
            }
        }
        ctrls.Pan(right, up, deltaTime);
        if (keys.Held(InputAction.ZoomIn, input))
        {
            ctrls.Zoom(ZOOM_PER_SECOND * deltaTime);
        }
        if (keys.Held(InputAction.ZoomOut, input))
        {
            ctrls.Zoom(-ZOOM_PER_SECOND * deltaTime);
        }
        for (InputAction a = InputAction.Bookmark1; a <= InputAction.Bookmark4; a++)
        {
            if (keys.Pressed(a, input))
            {
                int slot = KeyBindings.BookmarkNumber(a);
                if (input.Control)
                {
                    Bookmarks.Store(slot, ctrls.mCam);
                }
                else
                {
                    Bookmarks.Recall(slot, ctrls);
                }
            }
        }
    }
}

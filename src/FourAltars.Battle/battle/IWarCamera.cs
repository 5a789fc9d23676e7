using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>The battle camera as the grid sees it: picking rays and its controller.</summary>
public interface IWarCamera
{
    /// <summary>The camera's controller (opening move, closing move, shake), or null.</summary>
    IWarCameraCtrl? CameraCtrls { get; }

    /// <summary>Casts the ray through a screen point (near to far clip) against one collision layer, ignoring triggers.</summary>
    bool Raycast(WarVector3 screenPos, string layerName, out WarVector3 worldHitPoint);
}

/// <summary>The camera moves the battle lifecycle asks for.</summary>
public interface IWarCameraCtrl
{
    void PlayGameStartAnim();

    void PlayGameOverAnim();

    void ShakeCamera();

    /// <summary>Centres the view on a point of the battlefield's local space; nothing when the screen centre misses the ground.</summary>
    void FocusOn(WarVector3 targetPos);

    /// <summary>Brings a point of the battlefield's local space under a screen point (pixels) instead of the middle.</summary>
    void FocusOn(WarVector3 targetPos, float screenX, float screenY);

    /// <summary>Back to the resting zoom and position, unless the opening or closing move plays.</summary>
    void ResetToDefault();
}

/// <summary>The node all battlefield objects hang under; its local plane is the grid's local world.</summary>
public interface IWarMapObjsRoot
{
    WarVector3 WorldToLocal(WarVector3 worldPos);
}

/// <summary>Binds the current grid's tap, drag and zoom handlers to the input dispatcher.</summary>
public interface IWarSceneInputBinder
{
    void Register(WarScene scene);

    void Unregister(WarScene scene);
}

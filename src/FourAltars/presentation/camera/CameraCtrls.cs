using System.Numerics;
using FourAltars.Battle;

namespace FourAltars.Presentation.Camera;

/// <summary>
/// The battle camera's controller: pans within fixed bounds, zooms by field of view, centres on a
/// point, shakes, and plays the short opening and closing moves.
/// </summary>
public sealed class CameraCtrls : IWarCameraCtrl
{
    public const int SHAKE_COUNT = 6;
    public const float SHAKE_ANGLES = 4.0f;
    public const float GAME_START_ANIM_DURATION = 2.0f;
    public const float GAME_OVER_ANIM_DURATION = 2.0f;

    public float MinFOV = 24f;
    public float MaxFOV = 60f;
    public float DefaultFOV = 40f;
    public float fovRange;
    public Quaternion defaultRot;
    public Vector2 MinMovePos;
    public Vector2 MaxMovePos;
    public Vector3 DefaultMovePos;
    /// <summary>The camera's usual height over the ground, and the highest zooming out may take it (the whole map in view).</summary>
    public float BaseHeight;
    public float MaxHeight;
    /// <summary>How far south of the point it looks at the camera stands, per unit of height.</summary>
    public float BackPerHeight = 1f;
    public float xMoveFactor;
    public float yMoveFactor;
    public readonly WarCameraView mCam;
    public int remainShakeCount;
    public bool isShaking;
    public bool isPlayingGSAnim;
    public Vector3 startPos_GSAnim;
    public float gameStartAnimDuration;
    public bool isPlayingGOAnim;
    public float gameOverAnimDuration;
    public float startFOV_GOAnim;
    public Vector3 startPos_GOAnim;

    /// <summary>The camera is created: it keeps its rotation at rest.</summary>
    public CameraCtrls(WarCameraView camera)
    {
        mCam = camera;
        defaultRot = camera.LocalRotation;
    }

    /// <summary>The camera starts: derives the zoom range and the pan speed from the limits and the screen.</summary>
    public void Start()
    {
        fovRange = MaxFOV - MinFOV;
        UpdateMoveFactors();
    }

    /// <summary>Pan distance per pixel follows the screen height (called again when the window is resized).</summary>
    public void UpdateMoveFactors()
    {
        float h = Math.Max(1, mCam.PixelHeight);
        xMoveFactor = MathF.Abs(MaxMovePos.X - MinMovePos.X) / h;
        yMoveFactor = MathF.Abs(MaxMovePos.Y - MinMovePos.Y) / h;
    }

    public void Update_PerFrame(float deltaTime)
    {
        ShakeStep();
        GameStartStep(deltaTime);
        GameOverStep(deltaTime);
    }

    /// <summary>Share of the visible ground a held pan key or the screen's edge crosses per second.</summary>
    public const float PAN_VIEW_FRACTION_PER_SECOND = 0.5f;

    /// <summary>A drag measured at the middle of the screen (see the overload with the pointer).</summary>
    public void Move(Vector2 screenOffset) =>
        Move(screenOffset, new Vector2((mCam.PixelWidth - 1) / 2f, (mCam.PixelHeight - 1) / 2f));

    /// <summary>
    /// A drag step: the ground that was under the pointer before the step stays under it (screen right moves the
    /// view west, screen down moves it north). Where a ray misses the ground, the view moves by the pan factors.
    /// </summary>
    public void Move(Vector2 screenOffset, Vector2 pointer)
    {
        var p = mCam.LocalPosition;
        if (RaycastBackground(pointer - screenOffset, out var before) && RaycastBackground(pointer, out var now))
        {
            MoveTo(new Vector3(p.X + before.X - now.X, p.Y + before.Y - now.Y, p.Z));
            return;
        }
        MoveTo(new Vector3(p.X - screenOffset.X * xMoveFactor, p.Y + screenOffset.Y * yMoveFactor, p.Z));
    }

    /// <summary>The ground seen across the middle of the screen: its width (left to right) and depth (bottom to top).</summary>
    public Vector2 VisibleGround()
    {
        float w = mCam.PixelWidth - 1;
        float h = mCam.PixelHeight - 1;
        float width = RaycastBackground(new Vector2(0f, h / 2f), out var l) && RaycastBackground(new Vector2(w, h / 2f), out var r)
            ? Vector3.Distance(l, r) : MathF.Abs(MaxMovePos.X - MinMovePos.X) * 0.25f;
        float depth = RaycastBackground(new Vector2(w / 2f, 0f), out var t) && RaycastBackground(new Vector2(w / 2f, h), out var b)
            ? Vector3.Distance(t, b) : MathF.Abs(MaxMovePos.Y - MinMovePos.Y) * 0.25f;
        return new Vector2(width, depth);
    }

    /// <summary>
    /// Pans by keys or the screen's edge: <paramref name="right"/> and <paramref name="up"/> in -1..1, so that a
    /// held direction crosses half the visible ground a second at any zoom.
    /// </summary>
    public void Pan(float right, float up, float deltaTime)
    {
        if (right == 0f && up == 0f)
        {
            return;
        }
        Vector2 seen = VisibleGround();
        var p = mCam.LocalPosition;
        float k = PAN_VIEW_FRACTION_PER_SECOND * deltaTime;
        MoveTo(new Vector3(p.X + right * seen.X * k, p.Y + up * seen.Y * k, p.Z));
    }

    /// <summary>
    /// Stands the camera there, kept so that the ground under the screen's middle stays on the map (the limits are
    /// for the usual height; a raised camera stands farther south of what it looks at).
    /// </summary>
    public void MoveTo(Vector3 pos)
    {
        float shift = BaseHeight > 0f ? (-pos.Z - BaseHeight) * BackPerHeight : 0f;
        mCam.LocalPosition = new Vector3(Math.Clamp(pos.X, MinMovePos.X, MaxMovePos.X),
            Math.Clamp(pos.Y, MinMovePos.Y - shift, MaxMovePos.Y - shift), pos.Z);
    }

    public float Height => -mCam.LocalPosition.Z;

    /// <summary>
    /// A positive offset zooms in. Within the lens's range the field of view narrows or widens; zooming out past
    /// the widest lens raises the camera (up to the whole map in view), and zooming in brings it down first.
    /// </summary>
    public void Zoom(float offset)
    {
        float climb = MaxHeight - BaseHeight;
        if (climb > 0f && offset > 0f && Height > BaseHeight)
        {
            float down = Math.Min(offset, (Height - BaseHeight) / climb);
            Rise(-down * climb);
            offset -= down;
            if (offset <= 0f)
            {
                return;
            }
        }
        float fov = mCam.FieldOfView - fovRange * offset;
        if (climb > 0f && fov > MaxFOV)
        {
            mCam.FieldOfView = MaxFOV;
            Rise((fov - MaxFOV) / fovRange * climb);
            return;
        }
        mCam.FieldOfView = Math.Clamp(fov, MinFOV, MaxFOV);
    }

    /// <summary>Raises (or lowers) the camera between its usual and highest height, looking at the same ground.</summary>
    private void Rise(float dh)
    {
        float h = Math.Clamp(Height + dh, BaseHeight, MaxHeight);
        var p = mCam.LocalPosition;
        float groundY = p.Y + Height * BackPerHeight;
        MoveTo(new Vector3(p.X, groundY - h * BackPerHeight, -h));
    }

    /// <summary>Where the ray through a screen point meets the ground (the background pick plane).</summary>
    public bool RaycastBackground(Vector2 screenPos, out Vector3 hitPoint)
    {
        if (mCam.RaycastPlane(screenPos.X, screenPos.Y, 0f, out hitPoint))
        {
            return true;
        }
        hitPoint = Vector3.Zero;
        return false;
    }

    /// <summary>Centres the view on a battlefield point; nothing when the screen centre looks past the ground.</summary>
    public void FocusOn(Vector3 targetPos) => FocusOn(targetPos, new Vector2((mCam.PixelWidth - 1) / 2f, (mCam.PixelHeight - 1) / 2f));

    /// <summary>Brings a battlefield point under a screen point (within the pan limits); nothing when that point looks past the ground.</summary>
    public void FocusOn(Vector3 targetPos, Vector2 screenPoint)
    {
        if (!RaycastBackground(screenPoint, out var ground))
        {
            return;
        }
        var d = targetPos - ground;
        var p = mCam.LocalPosition;
        MoveTo(new Vector3(p.X + d.X, p.Y + d.Y, p.Z));
    }

    public void FocusOn(WarVector3 targetPos) => FocusOn(new Vector3(targetPos.x, targetPos.y, targetPos.z));

    public void FocusOn(WarVector3 targetPos, float screenX, float screenY) =>
        FocusOn(new Vector3(targetPos.x, targetPos.y, targetPos.z), new Vector2(screenX, screenY));

    public void ResetToDefault()
    {
        if (isPlayingGSAnim || isPlayingGOAnim)
        {
            return;
        }
        mCam.FieldOfView = DefaultFOV;
        mCam.LocalPosition = DefaultMovePos;
    }

    public void Shake()
    {
        if (isPlayingGSAnim)
        {
            return;
        }
        remainShakeCount = SHAKE_COUNT;
        isShaking = true;
    }

    public void ShakeCamera() => Shake();

    public void PlayGameStartAnim()
    {
        startPos_GSAnim = mCam.LocalPosition;
        gameStartAnimDuration = 0f;
        isPlayingGSAnim = true;
        isPlayingGOAnim = false;
    }

    public void PlayGameOverAnim()
    {
        startFOV_GOAnim = mCam.FieldOfView;
        startPos_GOAnim = mCam.LocalPosition;
        gameOverAnimDuration = 0f;
        isPlayingGOAnim = true;
        isPlayingGSAnim = false;
    }

    private void ShakeStep()
    {
        if (!isShaking)
        {
            return;
        }
        if (remainShakeCount <= 0)
        {
            mCam.LocalRotation = defaultRot;
            isShaking = false;
            return;
        }
        float angle = remainShakeCount % 2 == 1 ? SHAKE_ANGLES : -SHAKE_ANGLES;
        mCam.LocalRotation *= FMath.AxisAngle(Vector3.UnitZ, angle);
        remainShakeCount--;
    }

    private void GameStartStep(float dt)
    {
        if (!isPlayingGSAnim)
        {
            return;
        }
        if (gameStartAnimDuration > GAME_START_ANIM_DURATION)
        {
            mCam.FieldOfView = DefaultFOV;
            mCam.LocalPosition = DefaultMovePos;
            isPlayingGSAnim = false;
            return;
        }
        float k = Math.Clamp(FMath.Sin(gameStartAnimDuration * 0.5f * MathF.PI * 0.5f), 0f, 1f);
        mCam.FieldOfView = float.Lerp(MaxFOV, DefaultFOV, k);
        mCam.LocalPosition = Vector3.Lerp(startPos_GSAnim, DefaultMovePos, k);
        gameStartAnimDuration += dt;
    }

    private void GameOverStep(float dt)
    {
        if (!isPlayingGOAnim)
        {
            return;
        }
        if (gameOverAnimDuration > GAME_OVER_ANIM_DURATION)
        {
            mCam.FieldOfView = MaxFOV;
            mCam.LocalPosition = DefaultMovePos;
            isPlayingGOAnim = false;
            return;
        }
        float k = Math.Clamp(FMath.Sin(gameOverAnimDuration * 0.5f * MathF.PI * 0.5f), 0f, 1f);
        mCam.FieldOfView = float.Lerp(startFOV_GOAnim, MaxFOV, k);
        mCam.LocalPosition = Vector3.Lerp(startPos_GOAnim, DefaultMovePos, k);
        gameOverAnimDuration += dt;
    }
}

using System.Numerics;
using FourAltars.Battle;

namespace FourAltars.Presentation.LiveBars;

/// <summary>The health bar of one troop: its life fraction and the point above the troop it hangs from.</summary>
public sealed class LiveBarController
{
    public float NormalizedLive = 1f;
    public Vector3 CurPos;
    public readonly float Size_W;
    public readonly float Size_H;
    public bool IsEnd;

    public LiveBarController(float sizeW, float sizeH)
    {
        Size_W = sizeW;
        Size_H = sizeH;
    }

    /// <summary>Every frame, from its troop: life / max life and (x, y, bar height) in the battlefield's space.</summary>
    public void Update(float normalizedLive, WarVector3 worldPos)
    {
        NormalizedLive = normalizedLive;
        CurPos = new Vector3(worldPos.x, worldPos.y, worldPos.z);
    }

    /// <summary>The troop has left the battle; the manager drops the bar in its next rebuild.</summary>
    public void Release() => IsEnd = true;
}

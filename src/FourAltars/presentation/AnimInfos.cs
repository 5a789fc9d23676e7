using FourAltars.Foundation;

namespace FourAltars.Presentation;

/// <summary>A baked clip: its frames in time order, <see cref="FrameInv"/> seconds apart.</summary>
public sealed class AnimInfos
{
    public float FrameInv;
    public MFList<FrameInfos> Frames = new();
}

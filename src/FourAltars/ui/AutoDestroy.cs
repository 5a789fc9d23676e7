using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>Destroys itself in the first frame after <see cref="Duration"/> seconds have passed.</summary>
public sealed class AutoDestroy : UINode
{
    public float Duration;
    public float clock;

    public AutoDestroy(string name, float duration)
        : base(name)
    {
        Duration = duration;
    }

    protected override void Update(float dt)
    {
        if (clock > Duration)
        {
            Destroy();
            return;
        }
        clock += dt;
    }
}

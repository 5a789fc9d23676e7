using FourAltars.Platform.UI;

namespace FourAltars.UI;

/// <summary>Hides itself <see cref="Duration"/> seconds after it was shown.</summary>
public sealed class AutoHide : UINode
{
    public float Duration;

    private float clock;
    private float endTime;
    private bool armed;

    public AutoHide(string name, float duration)
        : base(name)
    {
        Duration = duration;
    }

    protected override void OnShown() => armed = false;

    protected override void Update(float dt)
    {
        if (!armed)
        {
            // The first frame it is drawn counts as the moment it was shown.
            endTime = clock + Duration;
            armed = true;
        }
        else
        {
            clock += dt;
        }
        if (clock >= endTime)
        {
            SetActive(false);
        }
    }
}

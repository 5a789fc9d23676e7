using FourAltars.Foundation;

namespace FourAltars.Presentation.Input;

/// <summary>Where the last order was given, shown for a moment as a ring on the ground.</summary>
public readonly record struct OrderMark(WarPos Cell, OrderTarget Target, double Time)
{
    public const double SECONDS = 0.9;
}

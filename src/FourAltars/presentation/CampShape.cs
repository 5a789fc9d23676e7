namespace FourAltars.Presentation;

/// <summary>The mark each camp carries besides its colour, so camps never rely on colour alone.</summary>
public enum CampShape
{
    Circle,
    Square,
    Triangle,
    Diamond,

    /// <summary>Nobody's (a free altar): an empty ring.</summary>
    Ring,
}

namespace FourAltars.Presentation;

/// <summary>How a unit in view is drawn: its full battle mesh, a blunter mesh at middle distance, or a sprite far away.</summary>
public enum UnitDrawDetail : byte
{
    Full = 0,
    Sprite = 1,
    Middle = 2,
}

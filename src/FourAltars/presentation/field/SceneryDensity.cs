namespace FourAltars.Presentation.Field;

/// <summary>How much non-blocking scenery the field carries.</summary>
public enum SceneryDensity
{
    Off,
    Normal,
    High,
}

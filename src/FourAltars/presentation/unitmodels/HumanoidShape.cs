namespace FourAltars.Presentation.UnitModels;

/// <summary>Proportions and colours of a two-legged body, in world units (one cell is one unit).</summary>
internal sealed class HumanoidShape
{
    public float Leg = 0.40f;
    public float Torso = 0.30f;
    public float TorsoDepth = 0.15f;
    public float ShoulderW = 0.15f;
    public float HipW = 0.065f;
    public float HeadR = 0.105f;
    public float Arm = 0.34f;
    public float LimbR = 0.04f;
    public float TopScale = 1.15f;

    /// <summary>Forward lean of the upper body in every pose, degrees.</summary>
    public float Hunch;

    /// <summary>Sits astride a mount: the legs straddle and do not run.</summary>
    public bool Seated;

    /// <summary>A long robe replaces the legs (they are hidden inside it).</summary>
    public bool Robe;

    public Color32 Skin = UnitPalette.Skin;
    public Color32 Body = UnitPalette.Team;
    public Color32 Legs = UnitPalette.Leather;
    public Color32 Arms = UnitPalette.Skin;
    public Color32 Feet = UnitPalette.LeatherDark;
}

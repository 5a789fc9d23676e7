/*
 * Holds the named colours that the model builders pass to their meshes and props, imported there
 * with using static so that names such as Scale or Bone appear bare. Entries are fixed once set
 * and shared between troops, so changing one recolours each model that uses it.
 */
namespace FourAltars.Presentation.UnitModels;

/// <summary>The shared colours of the unit models: muted materials, with team colour kept for large cloth and shields.</summary>
internal static class UnitPalette
{
    /// <summary>
    /// The three team entries come from Color32.Team with one number, not from Rgb, so they carry
    /// no hue of their own here. By that number they run TeamDark 170, TeamLight 235, Team 255:
    /// TeamLight sits below Team, not above it.
    /// </summary>
    public static readonly Color32 Team = Color32.Team(255);
    public static readonly Color32 TeamDark = Color32.Team(170);
    public static readonly Color32 TeamLight = Color32.Team(235);

    public static readonly Color32 Skin = Color32.Rgb(222, 178, 140);
    public static readonly Color32 ElfSkin = Color32.Rgb(214, 186, 160);
    public static readonly Color32 OrcSkin = Color32.Rgb(104, 140, 72);
    public static readonly Color32 TrollSkin = Color32.Rgb(88, 132, 140);
    public static readonly Color32 Bone = Color32.Rgb(226, 218, 190);
    public static readonly Color32 BoneDark = Color32.Rgb(170, 160, 130);
    public static readonly Color32 Steel = Color32.Rgb(170, 178, 190);
    public static readonly Color32 SteelDark = Color32.Rgb(96, 102, 114);
    public static readonly Color32 Iron = Color32.Rgb(62, 64, 72);
    public static readonly Color32 Gold = Color32.Rgb(222, 180, 64);
    public static readonly Color32 Leather = Color32.Rgb(120, 82, 50);
    public static readonly Color32 LeatherDark = Color32.Rgb(78, 54, 36);
    public static readonly Color32 Wood = Color32.Rgb(140, 100, 60);
    public static readonly Color32 WoodDark = Color32.Rgb(92, 64, 40);
    public static readonly Color32 Bark = Color32.Rgb(96, 72, 48);
    public static readonly Color32 Leaf = Color32.Rgb(84, 150, 64);
    public static readonly Color32 LeafDark = Color32.Rgb(52, 108, 48);
    public static readonly Color32 Stone = Color32.Rgb(136, 132, 124);
    public static readonly Color32 StoneDark = Color32.Rgb(92, 90, 88);
    public static readonly Color32 Moss = Color32.Rgb(96, 128, 70);
    public static readonly Color32 Horse = Color32.Rgb(132, 92, 60);
    public static readonly Color32 HorseDark = Color32.Rgb(70, 50, 36);
    public static readonly Color32 WhiteHorse = Color32.Rgb(214, 208, 196);
    public static readonly Color32 Boar = Color32.Rgb(96, 70, 56);
    public static readonly Color32 Fur = Color32.Rgb(190, 160, 110);
    public static readonly Color32 Feather = Color32.Rgb(150, 112, 70);
    public static readonly Color32 FeatherLight = Color32.Rgb(236, 226, 200);
    public static readonly Color32 Beak = Color32.Rgb(236, 176, 48);
    public static readonly Color32 Eye = Color32.Rgb(250, 220, 60);
    /// <summary>
    /// The glow colours are built by the same Rgb call as the dull materials. What sets them apart
    /// in this table is that each has one channel at 255, which no other Rgb entry reaches; keep
    /// that if a new one is added.
    /// </summary>
    public static readonly Color32 GlowBlue = Color32.Rgb(120, 220, 255);
    public static readonly Color32 GlowGreen = Color32.Rgb(140, 255, 120);
    public static readonly Color32 GlowRed = Color32.Rgb(255, 90, 60);
    public static readonly Color32 GlowPurple = Color32.Rgb(200, 110, 255);
    public static readonly Color32 Hair = Color32.Rgb(70, 48, 30);
    public static readonly Color32 Red = Color32.Rgb(170, 40, 36);
    /// <summary>
    /// Slightly above pure black at 34, 32, 36, and still darker than Iron, so black parts stay
    /// distinct beside iron ones.
    /// </summary>
    public static readonly Color32 Black = Color32.Rgb(34, 32, 36);
    public static readonly Color32 Canvas = Color32.Rgb(214, 200, 164);
    public static readonly Color32 DeerFur = Color32.Rgb(172, 120, 72);
    public static readonly Color32 Scale = Color32.Rgb(150, 64, 44);
    public static readonly Color32 ScaleDark = Color32.Rgb(100, 40, 30);
}

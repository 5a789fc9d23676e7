using System.Numerics;

namespace FourAltars.Presentation.Field;

/// <summary>
/// How one kind of country looks: ground, water, rock, trees, light and fog. Colours are 0..255
/// RGB as vectors, so painters can blend them without rounding at every step.
/// </summary>
public sealed record FieldTheme(
    string Name,
    Vector3 GrassA,
    Vector3 GrassB,
    Vector3 Earth,
    Vector3 Sand,
    Vector3 Stone,
    Vector3 Worn,
    Vector3 WaterDeep,
    Vector3 WaterShallow,
    Vector3 Shore,
    Vector3 RockLight,
    Vector3 RockDark,
    Vector3 WallStone,
    Vector3 LeafA,
    Vector3 LeafB,
    Vector3 Trunk,
    Vector3 Fog,
    Vector3 Flowers,
    TreeKind[] Trees,
    float EarthShare,
    Vector3 SunDirection,
    Vector3 KeyLight,
    Vector3 SkyLight,
    Vector3 GroundLight);

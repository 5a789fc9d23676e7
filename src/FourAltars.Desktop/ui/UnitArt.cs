using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Desktop.UI;

/// <summary>Baked unit animation per troop type for the menus, baked the first time a type is shown.</summary>
public static class UnitArt
{
    private static readonly Dictionary<TroopType, BakeInfos> bakes = new();

    public static BakeInfos? GetBake(TroopType type)
    {
        if (bakes.TryGetValue(type, out BakeInfos? bake))
        {
            return bake;
        }
        UnitModel? template = UnitModelLibrary.GetTemplate(type);
        if (template == null)
        {
            return null;
        }
        bake = new UnitMeshAnimBaker(template.Clone()).BakeNow();
        bakes[type] = bake;
        return bake;
    }
}

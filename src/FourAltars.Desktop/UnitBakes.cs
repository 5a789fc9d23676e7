using System.Diagnostics;
using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>Bakes every modelled troop type at once for the development views, and says how long it took.</summary>
public static class UnitBakes
{
    public static Dictionary<TroopType, BakeInfos> BakeAll(out double milliseconds)
    {
        var watch = Stopwatch.StartNew();
        var result = new Dictionary<TroopType, BakeInfos>();
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            result[type] = new UnitMeshAnimBaker(UnitModelLibrary.GetTemplate(type)!.Clone()).BakeNow();
        }
        milliseconds = watch.Elapsed.TotalMilliseconds;
        return result;
    }
}

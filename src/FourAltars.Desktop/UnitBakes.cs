using System.Diagnostics;
using FourAltars.Data;
using FourAltars.Presentation;

namespace FourAltars.Desktop;

/// <summary>Bakes every modelled troop type at once for the development views, and says how long it took.</summary>
public static class UnitBakes
{
    /// <summary>Builds the templates, then bakes each into vertex animation; the two times are returned apart.</summary>
    public static Dictionary<TroopType, BakeInfos> BakeAll(out double buildMilliseconds, out double bakeMilliseconds)
    {
        var watch = Stopwatch.StartNew();
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            UnitModelLibrary.GetTemplate(type);
        }
        buildMilliseconds = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var result = new Dictionary<TroopType, BakeInfos>();
        foreach (var type in UnitModelLibrary.ModelledTypes)
        {
            result[type] = new UnitMeshAnimBaker(UnitModelLibrary.GetTemplate(type)!.Clone()).BakeNow();
        }
        bakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return result;
    }
}

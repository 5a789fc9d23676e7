using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.Data.Maps;
using FourAltars.Platform;

namespace FourAltars.Presentation.Field;

/// <summary>
/// Finds a battle map's look. A missing or damaged look asset costs the map its scenery, not the
/// battle: the obstacle cells of the grid are drawn as rock in the default theme, and one log
/// line says why.
/// </summary>
public static class FieldLookLoader
{
    public static FieldLook Load(IDataAssetSource? source, WarScene scene)
    {
        WarMap map = scene.WarMapInfos;
        string path = FieldLook.AssetPath(map.Id);
        byte[]? bytes = source?.Load(path);
        if (bytes != null)
        {
            try
            {
                FieldLook look = FieldLook.FromBytes(path, bytes);
                if (look.GridRows * look.BlockRows >= scene.sceneRows - look.BlockRows + 1
                    && look.GridCols * look.BlockCols >= scene.sceneCols - look.BlockCols + 1)
                {
                    return look;
                }
                PlatformLog.LogError($"{path}: its grid does not cover the {scene.sceneRows} x {scene.sceneCols} map; the field is drawn plain");
            }
            catch (DataFormatException e)
            {
                PlatformLog.LogError($"{e.Message}; the field is drawn plain");
            }
        }
        else if (source != null)
        {
            PlatformLog.Log($"{path}: no look for map {map.Id}; the field is drawn plain");
        }
        return FromGrid(scene);
    }

    /// <summary>The plain look: every cell no route enters is rock.</summary>
    public static FieldLook FromGrid(WarScene scene)
    {
        int rows = Math.Min(scene.sceneRows, FieldLook.MAX_GRID);
        int cols = Math.Min(scene.sceneCols, FieldLook.MAX_GRID);
        var kinds = new ObstacleKind[rows * cols];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                WarMap.PFZone? zone = scene.GetScenePosInfo(r, c).BindingPFZone;
                kinds[r * cols + c] = zone == null || zone.IsIsolated ? ObstacleKind.Rock : ObstacleKind.None;
            }
        }
        return new FieldLook(FieldThemes.Meadow, 1, 1, rows, cols, kinds);
    }
}

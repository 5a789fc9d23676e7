using FourAltars.Data;

namespace FourAltars.Presentation.Field;

/// <summary>
/// A map's look: its theme and what stands on each cell. The battle's map asset keeps obstacles as
/// anonymous blocks nobody routes into; this small asset of its own (written by the data tool from
/// the map source, read by the presentation only) remembers which are water, walls, rock or trees.
/// <para>Layout: "FLK" magic, version byte, theme index byte, block rows and block columns (a byte
/// each), grid rows and columns in blocks (16-bit little-endian each), then one kind byte per block,
/// row by row.</para>
/// </summary>
public sealed class FieldLook
{
    public const string ASSET_PATH = "DB/Looks/";
    public const byte VERSION = 1;

    /// <summary>Largest grid in blocks the format takes, checked before allocating.</summary>
    public const int MAX_GRID = 1024;

    private const int HEADER = 3 + 1 + 1 + 2 + 4;

    public readonly FieldTheme Theme;
    public readonly int BlockRows;
    public readonly int BlockCols;
    public readonly int GridRows;
    public readonly int GridCols;
    private readonly ObstacleKind[] blocks;

    public FieldLook(FieldTheme theme, int blockRows, int blockCols, int gridRows, int gridCols, ObstacleKind[] blocks)
    {
        if (blocks.Length != gridRows * gridCols)
        {
            throw new ArgumentException($"{blocks.Length} blocks for a {gridRows} x {gridCols} grid", nameof(blocks));
        }
        Theme = theme;
        BlockRows = blockRows;
        BlockCols = blockCols;
        GridRows = gridRows;
        GridCols = gridCols;
        this.blocks = blocks;
    }

    public static string AssetPath(int mapId) => ASSET_PATH + mapId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The kind at a cell; cells past the last whole block, or off the grid, hold nothing.</summary>
    public ObstacleKind KindAt(int row, int col)
    {
        if (row < 0 || col < 0)
        {
            return ObstacleKind.None;
        }
        int i = row / BlockRows;
        int j = col / BlockCols;
        return i < GridRows && j < GridCols ? blocks[i * GridCols + j] : ObstacleKind.None;
    }

    /// <summary>The look a map source's block codes give: 1000 wall, 1001 rock, 1002 water, 1003 trees, other obstacles rock.</summary>
    public static FieldLook FromCodes(FieldTheme theme, int blockRows, int blockCols, int[][] codes)
    {
        int rows = codes.Length;
        int cols = rows == 0 ? 0 : codes[0].Length;
        var kinds = new ObstacleKind[rows * cols];
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                kinds[i * cols + j] = KindOfCode(codes[i][j]);
            }
        }
        return new FieldLook(theme, blockRows, blockCols, rows, cols, kinds);
    }

    public static ObstacleKind KindOfCode(int code) => code switch
    {
        < 1000 => ObstacleKind.None,
        1000 => ObstacleKind.Wall,
        1002 => ObstacleKind.Water,
        1003 => ObstacleKind.Trees,
        _ => ObstacleKind.Rock,
    };

    public byte[] ToBytes()
    {
        var b = new byte[HEADER + blocks.Length];
        b[0] = (byte)'F';
        b[1] = (byte)'L';
        b[2] = (byte)'K';
        b[3] = VERSION;
        b[4] = (byte)Math.Max(0, FieldThemes.IndexOf(Theme));
        b[5] = (byte)BlockRows;
        b[6] = (byte)BlockCols;
        b[7] = (byte)GridRows;
        b[8] = (byte)(GridRows >> 8);
        b[9] = (byte)GridCols;
        b[10] = (byte)(GridCols >> 8);
        for (int i = 0; i < blocks.Length; i++)
        {
            b[HEADER + i] = (byte)blocks[i];
        }
        return b;
    }

    /// <summary>Reads the asset; every size and kind is checked before use.</summary>
    public static FieldLook FromBytes(string asset, byte[] b)
    {
        if (b.Length < HEADER || b[0] != 'F' || b[1] != 'L' || b[2] != 'K')
        {
            throw new DataFormatException(asset, "header", 0, "not a field look (no FLK header)");
        }
        if (b[3] != VERSION)
        {
            throw new DataFormatException(asset, "header", 3, $"version {b[3]}, this game reads {VERSION}");
        }
        if (b[4] >= FieldThemes.ALL.Length)
        {
            throw new DataFormatException(asset, "header", 4, $"theme {b[4]} is unknown (0..{FieldThemes.ALL.Length - 1})");
        }
        int blockRows = b[5], blockCols = b[6];
        int gridRows = b[7] | (b[8] << 8), gridCols = b[9] | (b[10] << 8);
        if (blockRows == 0 || blockCols == 0)
        {
            throw new DataFormatException(asset, "header", 5, $"block {blockRows} x {blockCols} is empty");
        }
        if (gridRows == 0 || gridCols == 0 || gridRows > MAX_GRID || gridCols > MAX_GRID)
        {
            throw new DataFormatException(asset, "header", 7, $"grid {gridRows} x {gridCols} blocks is outside 1..{MAX_GRID}");
        }
        long need = (long)gridRows * gridCols;
        if (b.Length - HEADER != need)
        {
            throw new DataFormatException(asset, "blocks", HEADER, $"{b.Length - HEADER} block bytes, the grid needs {need}");
        }
        var kinds = new ObstacleKind[need];
        for (int i = 0; i < kinds.Length; i++)
        {
            byte k = b[HEADER + i];
            if (k > (byte)ObstacleKind.Trees)
            {
                throw new DataFormatException(asset, $"block {i / gridCols},{i % gridCols}", HEADER + i, $"kind {k} is unknown");
            }
            kinds[i] = (ObstacleKind)k;
        }
        return new FieldLook(FieldThemes.ALL[b[4]], blockRows, blockCols, gridRows, gridCols, kinds);
    }
}

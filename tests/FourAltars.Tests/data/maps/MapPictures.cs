using System.Text;
using FourAltars.Data.Maps;

namespace FourAltars.Tests.Data.Maps;

/// <summary>
/// Hand-drawn test maps: one character per block. '.' is a walkable zone of its own (ids in
/// reading order), 'A'..'Z' a walkable zone shared by every block of that letter (id 500 + letter),
/// '#' a wall and '~' water (obstacle blocks).
/// </summary>
internal static class MapPictures
{
    public static string Source(int id, string[] picture, int block = 4)
    {
        var grid = new StringBuilder();
        int next = 0;
        (int row, int col)? firstWalkable = null;
        for (int i = 0; i < picture.Length; i++)
        {
            var codes = new List<int>();
            for (int j = 0; j < picture[i].Length; j++)
            {
                char ch = picture[i][j];
                int code = ch switch
                {
                    '.' => next++,
                    '#' => 1000,
                    '~' => 1002,
                    _ when ch is >= 'A' and <= 'Z' => 500 + (ch - 'A'),
                    _ => throw new ArgumentException($"bad picture character '{ch}'"),
                };
                if (code < 1000 && firstWalkable == null)
                {
                    firstWalkable = (i * block + block / 2, j * block + block / 2);
                }
                codes.Add(code);
            }
            grid.AppendLine(string.Join(",", codes));
        }
        (int r, int c) = firstWalkable ?? (0, 0);
        return $"id={id}\nsize={picture.Length * block},{picture[0].Length * block}\nblock={block},{block}\ncamp={r},{c}\ngrid\n{grid}";
    }

    public static WarMapBakeResult Bake(string[] picture, int block = 4) =>
        WarMapSource.Parse("test.txt", Source(1, picture, block)).Bake();
}

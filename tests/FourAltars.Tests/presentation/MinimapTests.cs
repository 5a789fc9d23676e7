/*
 * Checks the minimap in two layers. UnitsMapManager builds a mesh with one square per registered
 * unit, and WarMiniMapCtrl draws that mesh over the terrain into a pixel grid and turns clicks
 * back into cells. Update_PerFrame therefore has to run before Render whenever units change. The
 * manager is a shared instance that the constructor resets, while fixtures and minimap controllers
 * are made by the tests.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Presentation;
using FourAltars.Presentation.Field;
using FourAltars.Presentation.Minimap;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

[Collection("Singletons")]
public sealed class MinimapTests : IDisposable
{
    // Rows 0..3 are rock; the rest is one open zone.
    private const string RockAtTop = "1000,1001,1002,1003,1004,1005\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0\n0,0,0,0,0,0";

    /// <summary>
    /// Six by six blocks of 4 cells give the 24 x 24 map. This field is set before the constructor
    /// body runs, so the battle exists when the map is reset.
    /// </summary>
    private readonly BattleFixture battle = new(RockAtTop, 24, 24, block: 4, campCount: 3);
    private readonly UnitsMapManager map = UnitsMapManager.Instance;

    public MinimapTests()
    {
        map.Reset();
        map.SetupGISParent();
    }

    public void Dispose()
    {
        map.Clear();
        battle.Dispose();
    }

    private Troop Single(int player, int row, int col)
    {
        Troop t = battle.Spawn(player, BattleFixture.MELEE, 1, new WarPos(row, col)).CurMainTroop!;
        // The fixture runs without the full presentation, so the test registers the troop with the
        // map itself.
        map.RegisterUnit(t);
        return t;
    }

    [Fact]
    public void Each_unit_is_a_square_of_at_least_2_5_in_its_player_s_strip_colour_and_the_dead_leave_in_the_same_frame()
    {
        Troop mine = Single(0, 12, 4);
        Troop third = Single(2, 12, 20);
        map.Update_PerFrame();
        DynamicMesh m = map.gisMesh!;
        // A unit takes 4 vertices and 6 indices.
        Assert.Equal(8, m.VertexCount);
        Assert.Equal(12, m.IndexCount);
        // Units are visited from the last: player 2's square comes first.
        Assert.Equal(0.6f, m.UVs[0].X);
        Assert.Equal(0.1f, m.UVs[4].X);
        // The square is centred on the unit: 1.25 to either side makes the 2.5 width.
        Assert.Equal(third.CurWorldPos.x - 1.25f, m.Positions[0].X, 5);
        Assert.Equal(third.CurWorldPos.y + 1.25f, m.Positions[1].Y, 5);
        Assert.Equal(2.5f, m.Positions[1].X - m.Positions[0].X, 5);
        Assert.Equal([0, 1, 2, 1, 0, 3, 4, 5, 6, 5, 4, 7], m.Triangles.Take(12));
        Assert.Equal(UnitsMapManager.originNor, m.Normals[7]);
        Assert.Equal(ColorManager.OPPONENT_MAIN_COLOR_2, WarMiniMapCtrl.StripColor(m.UVs[0].X));
        Assert.Equal(ColorManager.PLAYER_MAIN_COLOR, WarMiniMapCtrl.StripColor(m.UVs[4].X));

        third.FleeOrBeKilled();
        map.Update_PerFrame();
        Assert.Equal(1, map.UnitCount);
        Assert.Equal(4, m.VertexCount);
        // The mesh is packed again after a death, so the survivor's square moves from vertex 4 to
        // vertex 0.
        Assert.Equal(mine.CurWorldPos.x - 1.25f, m.Positions[0].X, 5);
        // The normals list keeps at least its initial size although one unit is left; VertexCount
        // tells how much of the mesh is in use.
        Assert.True(map.normalList.Count >= UnitsMapManager.INIT_UNIT_COUNT * 4);
    }

    [Fact]
    public void More_than_600_living_units_all_appear()
    {
        // Closes the class's own battle before the bigger one starts. Dispose will run on it again
        // at teardown, so the fixture has to bear a second call.
        battle.Dispose();
        string open = string.Join("\n", Enumerable.Repeat(string.Join(",", Enumerable.Repeat("0", 10)), 10));
        using var big = new BattleFixture(open, 40, 40, block: 4, campCount: 3);
        int n = 0;
        // Fills the map row by row with one unit a cell: 650 units take 16 full rows of 40 and 10
        // cells of the next, shared among three players.
        for (int r = 0; r < 40 && n < 650; r++)
        {
            for (int c = 0; c < 40 && n < 650; c++, n++)
            {
                map.RegisterUnit(big.Spawn(n % 3, BattleFixture.MELEE, 1, new WarPos(r, c)).CurMainTroop!);
            }
        }
        Assert.Equal(650, map.UnitCount);
        map.Update_PerFrame();
        Assert.Equal(650 * 4, map.gisMesh!.VertexCount);
        Assert.Equal(650 * 6, map.gisMesh.IndexCount);
        // The highest index must be 2599, the last vertex of the last unit; a lower one would mean
        // that some squares are not drawn.
        Assert.Equal(650 * 4 - 1, map.gisMesh.Triangles.Take(650 * 6).Max());
    }

    [Fact]
    public void The_texture_shows_ground_rock_and_units_in_their_colours_and_maps_clicks_back_to_cells()
    {
        var mini = new WarMiniMapCtrl();
        mini.Setup(battle.Scene, 48);
        Troop third = Single(2, 12, 20);
        map.Update_PerFrame();
        mini.Render(map.gisMesh, null);

        // 24 cells on 48 pixels: two pixels a cell, row 0 at the top.
        Assert.Equal(WarMiniMapCtrl.OBSTACLE_COLOR, mini.GetPixel(10, 3));
        Assert.Equal(WarMiniMapCtrl.GROUND_COLOR, mini.GetPixel(10, 30));
        mini.LocalToPixel(third.CurWorldPos.x, third.CurWorldPos.y, out float px, out float py);
        Assert.Equal(ColorManager.OPPONENT_MAIN_COLOR_2, mini.GetPixel((int)px, (int)py));
        // Row 12 covers pixels 24 and 25, so its centre lies at 25.
        Assert.Equal(12f * 2f + 1f, py, 0);

        // The first argument runs across and the second down, so (20.5, 12.5) over 24, the middle
        // of a cell, comes back as row 12, column 20.
        Assert.True(mini.TryGetScenePosAtNormalized(20.5f / 24f, 12.5f / 24f, out WarPos cell));
        Assert.Equal(new WarPos(12, 20), cell);
        Assert.True(mini.TryGetScenePosAtNormalized(0f, 0f, out cell));
        Assert.Equal(new WarPos(0, 0), cell);
        // Positions outside 0 to 1 are refused, not clamped to the border cells.
        Assert.False(mini.TryGetScenePosAtNormalized(1.01f, 0.5f, out _));
        Assert.False(mini.TryGetScenePosAtNormalized(-0.01f, 0.5f, out _));
        WarVector3 local = mini.NormalizedToLocalPos(20.5f / 24f, 12.5f / 24f);
        Assert.Equal(new WarPos(12, 20), battle.Scene.ConvertLocalWorldPosToScenePos(local));

        // The dead unit's pixel goes back to ground in the next picture.
        third.FleeOrBeKilled();
        // The mesh must be rebuilt first, since Render draws whatever squares it is given.
        map.Update_PerFrame();
        mini.Render(map.gisMesh, null);
        Assert.Equal(WarMiniMapCtrl.GROUND_COLOR, mini.GetPixel((int)px, (int)py));
    }

    public static TheoryData<bool, string?> NonSquareMaps() => new()
    {
        { true, null },
        { true, "snow" },
        { false, "meadow" },
        { false, null },
    };

    /// <summary>
    /// A map longer one way than the other fills the square its long way and is centred the other, the
    /// bands beside it in the theme's fog (dark without a look), never ground, and clicks there find no cell.
    /// </summary>
    [Theory]
    [MemberData(nameof(NonSquareMaps))]
    public void A_non_square_map_is_centred_in_the_square_letterboxed_in_its_theme(bool wide, string? theme)
    {
        using var fixture = wide
            ? new BattleFixture("0,0,0,0,0,0\n0,0,0,0,0,0", 8, 24, block: 4)
            : new BattleFixture("0,0\n0,0\n0,0\n0,0\n0,0\n0,0", 24, 8, block: 4);
        FieldLook? look = null;
        if (theme != null)
        {
            FieldTheme t = theme == "snow" ? FieldThemes.Snow : FieldThemes.Meadow;
            // The look is given in blocks: 2 by 6, or 6 by 2, blocks of 4 x 4 cells, hence 12
            // obstacle entries.
            look = new FieldLook(t, 4, 4, wide ? 2 : 6, wide ? 6 : 2, new ObstacleKind[12]);
        }
        var mini = new WarMiniMapCtrl();
        mini.Setup(fixture.Scene, 48, look);
        Color32 outside = look == null ? WarMiniMapCtrl.OUTSIDE_COLOR : WarMiniMapCtrl.OutsideColor(look.Theme);
        Color32 ground = mini.GetPixel(24, 24);
        // Band and ground must differ first, or the pixel checks below could not tell one from the
        // other.
        Assert.NotEqual(outside, ground);
        // 24 cells on 48 pixels: the 8-cell side takes 16 of them, from pixel 16 to 31.
        foreach (int across in new[] { 0, 15, 32, 47 })
        {
            Assert.Equal(outside, wide ? mini.GetPixel(24, across) : mini.GetPixel(across, 24));
        }
        foreach (int across in new[] { 16, 31 })
        {
            // Along the long side the map reaches both borders, so pixels 0 and 47 are ground
            // there.
            Assert.Equal(ground, wide ? mini.GetPixel(0, across) : mini.GetPixel(across, 0));
            Assert.Equal(ground, wide ? mini.GetPixel(47, across) : mini.GetPixel(across, 47));
        }
        // 0.1 of 48 pixels is about pixel 5, inside the band that ends at 15.
        Assert.False(mini.TryGetScenePosAtNormalized(wide ? 0.5f : 0.1f, wide ? 0.1f : 0.5f, out _));
        Assert.True(mini.TryGetScenePosAtNormalized(0.5f, 0.5f, out WarPos cell));
        Assert.Equal(wide ? new WarPos(4, 12) : new WarPos(12, 4), cell);
    }

    public static TheoryData<string> Themes() => [.. FieldThemes.ALL.Select(t => t.Name)];

    /// <summary>The band beside a non-square map stands apart from every colour on it, whatever the theme (pale fog beside snow, grey beside rock).</summary>
    [Theory]
    [MemberData(nameof(Themes))]
    public void The_band_beside_a_map_is_told_from_everything_on_it(string theme)
    {
        // The four rock codes in the top block row line up with the first four obstacle kinds of
        // the look, so each kind gets one block on the map.
        using var wide = new BattleFixture("1000,1001,1002,1003,0,0\n0,0,0,0,0,0", 8, 24, block: 4);
        FieldTheme t = FieldThemes.Find(theme)!;
        var look = new FieldLook(t, 4, 4, 2, 6,
            [ObstacleKind.Wall, ObstacleKind.Rock, ObstacleKind.Water, ObstacleKind.Trees, ObstacleKind.None, ObstacleKind.None,
             ObstacleKind.None, ObstacleKind.None, ObstacleKind.None, ObstacleKind.None, ObstacleKind.None, ObstacleKind.None]);
        var mini = new WarMiniMapCtrl();
        mini.Setup(wide.Scene, 48, look);
        Color32 band = mini.GetPixel(24, 2);
        Assert.Equal(WarMiniMapCtrl.OutsideColor(t), band);
        // Row 16..31 is the map: its first block row holds wall, rock, water and trees, then open ground.
        for (int px = 0; px < 48; px++)
        {
            // Pixel row 18 crosses the block row with the obstacles and 28 the open one below it;
            // the outer loop covers the full width.
            foreach (int py in new[] { 18, 28 })
            {
                Color32 onMap = mini.GetPixel(px, py);
                // Being unequal is not enough: the colour gap must reach 30 for the band to count
                // as distinct.
                Assert.True(WarMiniMapCtrl.ColorGap(band, onMap) >= 30, $"{theme}: band {band} beside {onMap} at ({px},{py})");
            }
        }
    }
}

namespace Kiln.Desktop.Tests.Window;

/// <summary>
/// Runs the player in a real window (under Xvfb on CI) on the packed sample scene "tile-world"
/// (game/samples/tile-world), saves a screenshot and checks its pixels. The 960x540 window shows 12 world units
/// top to bottom (45 px a unit), centred on the walker at its start (3.5, 3.5), so world (x, y) is at screen
/// (480 + (x - 3.5) * 45, 270 - (y - 3.5) * 45). Each place below lies a quarter cell in from the top-left corner of
/// its cell, clear of the mortar, flecks and ripples of the tile art.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TileWorldScreenshotTests
{
    private static readonly (byte R, byte G, byte B) Wall = (140, 110, 90);
    private static readonly (byte R, byte G, byte B) Water = (40, 90, 170);
    private static readonly (byte R, byte G, byte B) Floor = (60, 120, 52);
    private static readonly (byte R, byte G, byte B) Background = (16, 16, 24);
    private static readonly (byte R, byte G, byte B) WalkerBody = (60, 90, 220);
    private static readonly (byte R, byte G, byte B) WalkerFace = (250, 220, 190);

    [DisplayFact]
    public void The_tile_world_shows_its_walls_water_and_floor_with_the_walker_in_the_middle()
    {
        var shot = SceneShot.Take("tile-world", 10);

        SceneShot.AssertColor(shot, 334, 169, Wall, "outer wall, cell (0, 5)");
        SceneShot.AssertColor(shot, 514, 259, Wall, "pillar, cell (4, 3)");
        SceneShot.AssertColor(shot, 694, 124, Water, "pond, cell (8, 6)");
        SceneShot.AssertColor(shot, 604, 304, Floor, "floor, cell (6, 2)");
        SceneShot.AssertColor(shot, 480, 500, Background, "camera background below the map");
        SceneShot.AssertColor(shot, 480, 268, WalkerBody, "walker's body");
        SceneShot.AssertColor(shot, 480, 253, WalkerFace, "walker's face");
        AssertWalkerCentred(shot);
    }

    /// <summary>The walker's body is a disc about 30 px across whose centre the camera keeps at the middle of the window.</summary>
    private static void AssertWalkerCentred(Screenshot shot)
    {
        long sumX = 0, sumY = 0, count = 0;
        for (int y = 170; y < 370; y++)
        {
            for (int x = 380; x < 580; x++)
            {
                if (SceneShot.IsNear(shot.At(x, y), WalkerBody))
                {
                    sumX += x;
                    sumY += y;
                    count++;
                }
            }
        }
        Assert.InRange(count, 400, 1200);
        Assert.InRange(sumX / (double)count, 476, 484);
        Assert.InRange(sumY / (double)count, 260, 270);
    }
}

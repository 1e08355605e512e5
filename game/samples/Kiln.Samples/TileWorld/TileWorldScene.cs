/*
 * Build sets up the whole scene when the scene manager loads it. The map comes first because the
 * walker and the goal are placed at the centres of its cells, and the follow camera comes last
 * because it needs the walker's transform. From then on the components do the work: ArrowKeyWalker
 * sets the body's velocity and the Moving parameter that switches the animation, and GoalZone
 * answers the trigger.
 */
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.CameraRig;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;
using KilnEngine.Tiles;

namespace Kiln.Samples.TileWorld;

/// <summary>
/// A 40 x 30 tile map walled all round with a few walls inside, a walker that moves with the arrow
/// keys and collides with the walls, a goal trigger in the far corner and a virtual camera that
/// follows the walker.
/// </summary>
internal static class TileWorldScene
{
    public const string Name = "tile-world";
    public const int Width = 40;
    public const int Height = 30;

    /// <summary>The walker's start cell.</summary>
    public static readonly Vector3Int Start = new(3, 3, 0);

    /// <summary>
    /// Three cells in from the far corner, as Start is from the near one. Both cells must stay free
    /// of walls when IsWall changes.
    /// </summary>
    public static readonly Vector3Int GoalCell = new(36, 26, 0);

    public static void Build()
    {
        // The map is seen from above, so nothing may pull bodies towards the bottom of the screen.
        Physics2DWorld.gravity = Vector2.zero;
        var map = BuildMap();
        var hero = BuildWalker(map.GetCellCenterWorld(Start));
        BuildGoal(map.GetCellCenterWorld(GoalCell));

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = new Color32(16, 16, 24, 255);
        cameraObject.AddComponent<CameraDriver>();

        var follow = new GameObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.follow = hero.transform;
        follow.lens.orthographicSize = 6f;
        follow.damping = 0.15f;
    }

    /// <summary>Whether a cell of the sample map is a wall.</summary>
    public static bool IsWall(int x, int y) =>
        x == 0 || y == 0 || x == Width - 1 || y == Height - 1
        || (y == 10 && x is >= 5 and <= 25)
        || (x == 30 && y is >= 5 and <= 22)
        || (y == 20 && x is >= 10 and <= 29 && x != 18)
        || (x % 8 == 4 && y % 7 == 3 && x < 28);

    private static Tilemap BuildMap()
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var mapObject = new GameObject("Map");
        mapObject.transform.SetParent(grid.transform, false);
        var map = mapObject.AddComponent<Tilemap>();
        mapObject.AddComponent<TilemapRenderer>();
        mapObject.AddComponent<TilemapCollider2D>();
        // All cells of a kind share one tile and so one texture. Only the wall tile has a collider
        // type other than None, which leaves the floor open to walk on.
        var floor = new Tile { Name = "floor", sprite = PixelArt.Floor(), colliderType = TileColliderType.None };
        var wall = new Tile { Name = "wall", sprite = PixelArt.Wall(), colliderType = TileColliderType.Grid };
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // IsWall settles each cell. Row 20, for example, is walled from column 10 to 29
                // but open at 18, and single pillars come from the modulo rule at columns 4, 12
                // and 20 in rows 3, 10, 17 and 24.
                map.SetTile(new Vector3Int(x, y, 0), IsWall(x, y) ? wall : floor);
            }
        }

        return map;
    }

    private static GameObject BuildWalker(Vector3 position)
    {
        var hero = new GameObject("Walker");
        hero.transform.position = position;
        var sprite = hero.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = 2;
        var box = hero.AddComponent<BoxCollider2D>();
        // Smaller than one unit both ways, so the walker has some play in narrow gaps.
        box.size = new Vector2(0.7f, 0.8f);
        var body = hero.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        hero.AddComponent<ArrowKeyWalker>();

        var controller = new AnimatorController { name = "walker" }
            .AddParameter(ArrowKeyWalker.MovingParameter, AnimatorParameterType.Bool);
        controller.AddState("Idle", new SpriteClip { frames = [PixelArt.Walker(0)] });
        controller.AddState("Walk", new SpriteClip { frames = [PixelArt.Walker(0), PixelArt.Walker(1)], frameRate = 6f });
        // The two transitions test the same parameter in opposite ways, so the state follows
        // Moving in both directions. The state names here must match those given to AddState.
        controller.AddTransition("Idle", "Walk").When(ArrowKeyWalker.MovingParameter, AnimatorConditionMode.If);
        controller.AddTransition("Walk", "Idle").When(ArrowKeyWalker.MovingParameter, AnimatorConditionMode.IfNot);
        hero.AddComponent<Animator>().controller = controller;
        return hero;
    }

    private static void BuildGoal(Vector3 position)
    {
        var goal = new GameObject("Goal");
        goal.transform.position = position;
        goal.AddComponent<SpriteRenderer>().sprite = PixelArt.Goal();
        // As a trigger the box reports the walker to GoalZone instead of blocking it.
        goal.AddComponent<BoxCollider2D>().isTrigger = true;
        goal.AddComponent<GoalZone>();
    }
}

using KilnEngine;
using KilnEngine.UI;
using UIPrym.Tests.Support;
using Direction = UIPrym.Gradient.E_DrawDirection;

namespace UIPrym.Tests.Effects;

/// <summary>
/// A 3x3 grid of points over (0, 0)-(100, 100): colours at the bottom-left, top-left, top-right, bottom-right corners and the
/// centre, with the corner colours red, green, blue and white.
/// </summary>
public sealed class GradientTests : UIPrymTest
{
    private static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1), Black = new(0, 0, 0, 1);

    public static TheoryData<Direction, Color32[]> Directions => new()
    {
        // Vertical: the top edge TopLeft (red), the bottom bottomLeft (blue); TopRight and bottomRight play no part.
        { Direction.Vertical, [new(0, 0, 255, 255), new(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 0, 255, 255), new(128, 0, 128, 255)] },
        // Horizontal: the left edge TopLeft (red), the right TopRight (green).
        { Direction.Horizontal, [new(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 255, 0, 255), new(128, 128, 0, 255)] },
        // All four: each corner its own colour, the centre a quarter of each.
        { Direction.AllCorner, [new(0, 0, 255, 255), new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 0, 255), new(64, 64, 64, 255)] },
        // Any other value blends the corner vertices' own colours.
        { (Direction)7, [new(12, 0, 0, 255), new(0, 20, 0, 255), new(0, 0, 32, 255), new(40, 40, 40, 255), new(13, 15, 18, 255)] },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Corners_take_their_colours_and_the_inside_blends_bilinearly(Direction direction, Color32[] expected)
    {
        var graphic = NewGraphic(direction,
            ((0, 0), new(12, 0, 0, 255)), ((0, 100), new(0, 20, 0, 255)), ((100, 100), new(0, 0, 32, 255)), ((100, 0), new(40, 40, 40, 255)),
            ((50, 50), new(200, 200, 200, 255)), ((50, 0), new(1, 1, 1, 255)), ((0, 50), new(1, 1, 1, 255)));

        Frame();

        var actual = graphic.mesh.Vertices.Take(5).Select(v => v.color).ToArray();
        // Halves round either way in float arithmetic: one step either side is the same colour.
        Assert.True(expected.Zip(actual).All(p => Near(p.First, p.Second)), $"expected {string.Join(", ", expected)}, got {string.Join(", ", actual)}");
    }

    [Fact]
    public void Of_equal_corner_vertices_the_last_one_gives_its_own_colour()
    {
        var graphic = NewGraphic((Direction)7,
            ((0, 0), new(200, 0, 0, 255)), ((0, 0), new(0, 200, 0, 255)), ((0, 100), new(0, 0, 0, 255)), ((100, 100), new(0, 0, 0, 255)), ((100, 0), new(0, 0, 0, 255)));

        Frame();

        Assert.Equal(new Color32(0, 200, 0, 255), graphic.mesh.Vertices[0].color);
        Assert.Equal(new Color32(0, 200, 0, 255), graphic.mesh.Vertices[1].color);
    }

    [Fact]
    public void A_flat_mesh_gives_every_vertex_the_colour_of_its_nearest_corner()
    {
        var graphic = NewGraphic(Direction.AllCorner, ((0, 0), default), ((40, 0), default), ((100, 0), default), ((70, 0), default));

        Frame();

        // Flat: the corners all lie on the line; bottom-left and top-left are the leftmost point, the other two the rightmost.
        var colours = graphic.mesh.Vertices.Select(v => v.color).ToArray();
        Assert.DoesNotContain(colours, c => c.a == 0);
        Assert.Equal(colours[0], colours[1]);
        Assert.Equal(colours[2], colours[3]);
        Assert.NotEqual(colours[0], colours[2]);
    }

    [Fact]
    public void A_disabled_gradient_leaves_the_mesh_alone()
    {
        var graphic = NewGraphic(Direction.Vertical, ((0, 0), new(1, 2, 3, 4)), ((0, 100), new(5, 6, 7, 8)), ((100, 100), new(9, 9, 9, 9)));
        graphic.GetComponent<Gradient>()!.enabled = false;

        Frame();

        Assert.Equal([new(1, 2, 3, 4), new(5, 6, 7, 8), new Color32(9, 9, 9, 9)], graphic.mesh.Vertices.Select(v => v.color).ToArray());
    }

    private static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.r - b.r) <= 1 && Math.Abs(a.g - b.g) <= 1 && Math.Abs(a.b - b.b) <= 1 && a.a == b.a;

    private PointGraphic NewGraphic(Direction direction, params ((float X, float Y) Position, Color32 Color)[] points)
    {
        var canvas = NewCanvas();
        var rect = NewRect("graphic", canvas.transform, 100, 100);
        rect.gameObject.SetActive(false);
        var graphic = Add<PointGraphic>(rect);
        graphic.Points.AddRange(points.Select(p => (new Vector2(p.Position.X, p.Position.Y), p.Color)));
        var gradient = Add<Gradient>(rect);
        gradient.TapeDirection = direction;
        gradient.TopLeft = Red;
        gradient.TopRight = Green;
        gradient.bottomLeft = Blue;
        gradient.bottomRight = Black;
        rect.gameObject.SetActive(true);
        return graphic;
    }
}

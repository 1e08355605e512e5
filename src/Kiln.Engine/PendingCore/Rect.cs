/*
 * A rectangle stored as a corner plus a size; the edges, centre and corners are computed from
 * those four fields on each read, so they follow any change to them.
 */
namespace KilnEngine;

// Stand-in until the engine core lands; removed at the merge.
public struct Rect
{
    public float x;
    public float y;
    public float width;
    public float height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);
    /// <summary>
    /// Low edges count as inside and high edges as outside, so a point on the shared edge of two
    /// adjoining rectangles belongs to one of them. A zero or negative width or height contains
    /// nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= xMin && p.x < xMax && p.y >= yMin && p.y < yMax;
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);
}

namespace KilnEngine.UI;

/// <summary>Axis access to vectors: axis 0 is x (horizontal), axis 1 is y (vertical).</summary>
public static class UIAxis
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.x : v.y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.y) : new Vector2(v.x, value);
}

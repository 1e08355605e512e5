using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>Picks map objects and map positions: 2D ray casts and the main camera's ray through a screen point.</summary>
public sealed class Raycast2DManager
{
    /// <summary>
    /// The object a 2D ray from <paramref name="pos"/> along <paramref name="origin"/> meets within
    /// <paramref name="dis"/>, on the one layer named; a name that is no layer hits nothing.
    /// </summary>
    public static GameObject? GetCurGameObject(Vector2 pos, Vector2 origin, float dis, string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            return null;
        }
        var hit = Physics2DWorld.Raycast(pos, origin, dis, 1 << (layer & 31));
        return hit.collider?.gameObject;
    }

    /// <summary>The map position under a screen point: where the main camera's ray through it starts.</summary>
    public static Vector2 GetMapPosFromScreen(Vector2 screen_pos)
    {
        var ray = Camera.main!.ScreenPointToRay(new Vector3(screen_pos.x, screen_pos.y, 0f));
        return new Vector2(ray.origin.x, ray.origin.y);
    }

    public static Vector2 GetClickMapPos()
    {
        Vector3 pointer = Input.mousePosition;
        return GetMapPosFromScreen(new Vector2(pointer.x, pointer.y));
    }

    /// <summary>The first 2D collider's object that the main camera's ray through the screen point meets.</summary>
    public static GameObject? RaycastObject(Vector3 mousePos)
    {
        var hit = Physics2DWorld.GetRayIntersection(Camera.main!.ScreenPointToRay(mousePos));
        return hit.collider?.gameObject;
    }
}
#pragma warning restore IDE1006

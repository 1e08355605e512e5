using KilnEngine;

/// <summary>Keeps every <see cref="Npc"/> below its object on whole-number local coordinates (halves to the even neighbour).</summary>
public class GridPosAlign : Behaviour
{
    private void OnUpdate() => Align(transform);

    private static void Align(Transform parent)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GetComponent<Npc>() is not null)
            {
                var p = child.localPosition;
                child.localPosition = new Vector3(float.Round(p.x), float.Round(p.y), float.Round(p.z));
            }
            Align(child);
        }
    }
}

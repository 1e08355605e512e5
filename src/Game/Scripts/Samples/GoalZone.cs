using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

namespace Client.Samples;

/// <summary>A trigger that lights up while something stands in it.</summary>
public sealed class GoalZone : Behaviour
{
    /// <summary>The sprite's tint while the zone is empty.</summary>
    public Color idleTint = new(1f, 1f, 1f, 0.6f);

    public int Entries { get; private set; }

    public bool Occupied { get; private set; }

    void OnStart() => Tint(idleTint);

    void OnTriggerBegin2D(Collider2D other)
    {
        Entries++;
        Occupied = true;
        Tint(Color.white);
        Log.Info($"{other.Name} reached the goal");
    }

    void OnTriggerEnd2D(Collider2D other)
    {
        Occupied = false;
        Tint(idleTint);
    }

    private void Tint(Color color)
    {
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = color;
        }
    }
}

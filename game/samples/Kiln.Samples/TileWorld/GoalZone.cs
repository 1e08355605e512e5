/*
 * Counts how often a collider enters the goal and keeps its sprite at full opacity while occupied,
 * at 60 percent otherwise.
 */
using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.Rendering;

namespace Kiln.Samples.TileWorld;

/// <summary>A trigger that lights up while the walker stands in it.</summary>
internal sealed class GoalZone : Behaviour
{
    public int Entries { get; private set; }
    public bool Occupied { get; private set; }

    private void OnTriggerBegin2D(Collider2D other)
    {
        Entries++;
        Occupied = true;
        Tint(Color.white);
        Log.Info($"{other.Name} reached the goal");
    }

    private void OnTriggerEnd2D(Collider2D other)
    {
        Occupied = false;
        Tint(new Color(1f, 1f, 1f, 0.6f));
    }

    private void OnStart() => Tint(new Color(1f, 1f, 1f, 0.6f));

    private void Tint(Color color)
    {
        // Without a sprite renderer the tint is skipped, while Entries and Occupied are still kept
        // up to date.
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = color;
        }
    }
}

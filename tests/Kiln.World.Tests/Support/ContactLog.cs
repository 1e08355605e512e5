/*
 * Turns each contact callback its object receives into one text line of a static list, such as
 * "crate trigger begin wall".
 */
using KilnEngine.Physics2D;

namespace KilnEngine.World.Tests.Support;

/// <summary>Records the 2D contact callbacks its object receives, as "Begin:other" lines.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Static, so every instance appends here in callback order, and lines stay until a test clears
    /// them.
    /// </summary>
    public static List<string> Shared { get; } = [];

    private void OnTriggerBegin2D(Collider2D other) => Shared.Add($"{Name} trigger begin {other.Name}");
    private void OnTriggerStay2D(Collider2D other) => Shared.Add($"{Name} trigger stay {other.Name}");
    private void OnTriggerEnd2D(Collider2D other) => Shared.Add($"{Name} trigger end {other.Name}");
    private void OnCollisionBegin2D(Collision2D c) => Shared.Add($"{Name} collision begin {c.collider.Name}");
    private void OnCollisionEnd2D(Collision2D c) => Shared.Add($"{Name} collision end {c.collider.Name}");
}

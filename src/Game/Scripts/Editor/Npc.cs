using KilnEngine;

/// <summary>Marks a character of the room editor for <see cref="GridPosAlign"/>.</summary>
public class Npc : Behaviour
{
}

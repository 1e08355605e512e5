using KilnEngine;

/// <summary>A marker of the minimap generator of the editor; it has no behaviour in the player.</summary>
public class GenMinimap : Behaviour
{
}

using KilnEngine;

/// <summary>A marker the editor tools look for; it has no behaviour in the player.</summary>
public class EditorHelper : Behaviour
{
}

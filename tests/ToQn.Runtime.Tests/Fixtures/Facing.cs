/// <summary>An enumeration parameter type.</summary>
public enum Facing
{
    Up,
    Down,
}

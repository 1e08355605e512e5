using KilnEngine;

/// <summary>A child layer of a window; it has no binding of its own, like the window root's layers.</summary>
public class PilotLayer : Behaviour
{
}

using KilnEngine;

namespace UIPrym;

/// <summary>Marks the outline of a safe area in a screen template; it has no behaviour.</summary>
public class SafeAreaOutline : Behaviour
{
}

namespace PRYM.FogOfWar;

/// <summary>A host class in a dotted namespace.</summary>
public sealed class FOWSystem
{
}

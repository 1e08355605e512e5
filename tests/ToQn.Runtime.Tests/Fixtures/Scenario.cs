/// <summary>A host class without namespace with a nested class.</summary>
public sealed class Scenario
{
    public sealed class NpcInfo
    {
    }
}

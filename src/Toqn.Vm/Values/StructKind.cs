namespace Toqn.Vm.Values;

/// <summary>The value structs; the numbers are the type codes the host uses for them.</summary>
internal enum StructKind
{
    Vector2 = 128,
    Vector3 = 129,
    Vector4 = 130,
    Color = 131,
    Quaternion = 132,
    Vector2Int = 133,
    Vector3Int = 134,
}

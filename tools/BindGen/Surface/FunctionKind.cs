namespace Kiln.BindGen.Surface;

/// <summary>Which host function table a registration's binding lands in, and how the library calls it.</summary>
public enum FunctionKind
{
    Constructor,
    Instance,
    Static,
}

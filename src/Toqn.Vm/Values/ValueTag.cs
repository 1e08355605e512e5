namespace Toqn.Vm.Values;

/// <summary>The kind of a <see cref="Value"/>; nil, bool, int, real and enum carry no object.</summary>
internal enum ValueTag : byte
{
    Nil,
    Bool,
    Int,
    Real,
    Enum,
    String,
    Array,
    Map,
    Function,
    Object,
    Class,
    Struct,
    Host,
    Ref,
}

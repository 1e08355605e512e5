namespace Toqn.Vm.Compiling;

/// <summary>What makes two constants of a function the same one. A key of the VM's own (not a tuple
/// holding a string) lets the dictionary's code be compiled ahead of time instead of at every start.</summary>
internal readonly struct ConstantKey(int tag, long bits, string? text) : IEquatable<ConstantKey>
{
    private readonly int _tag = tag;
    private readonly long _bits = bits;
    private readonly string? _text = text;

    public bool Equals(ConstantKey other) => _tag == other._tag && _bits == other._bits && string.Equals(_text, other._text);

    public override bool Equals(object? obj) => obj is ConstantKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tag, _bits, _text);
}

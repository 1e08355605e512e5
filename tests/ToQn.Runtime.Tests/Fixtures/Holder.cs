/// <summary>A generic class with a nested class, for generic names of nested types.</summary>
public sealed class Holder<T>
{
    public T? Value { get; set; }

    public sealed class Inner
    {
    }
}

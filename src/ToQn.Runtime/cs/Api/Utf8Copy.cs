namespace toqn.api;

/// <summary>A text copy that lives for one library call: <c>using var path = new Utf8Copy(text);</c></summary>
public unsafe ref struct Utf8Copy
{
    public Utf8Copy(string? text)
    {
        Ptr = Utf8Text.Copy(text);
    }

    public byte* Ptr { get; private set; }

    public void Dispose()
    {
        Utf8Text.Free(Ptr);
        Ptr = null;
    }
}

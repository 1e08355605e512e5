namespace PRYM;

/// <summary>An error of the store SDK itself, with its code (80002: the player cancelled).</summary>
public sealed class StoreException : Exception
{
    public StoreException(int code, string message)
        : base(message) => Code = code;

    public int Code { get; }
}

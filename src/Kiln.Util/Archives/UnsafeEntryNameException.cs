namespace Kiln.Util.Archives;

/// <summary>An archive entry whose name would place it outside the folder it is extracted into.</summary>
public sealed class UnsafeEntryNameException : IOException
{
    public UnsafeEntryNameException(string entryName, string reason)
        : base($"refused archive entry \"{entryName}\": {reason}")
    {
        EntryName = entryName;
        Reason = reason;
    }

    public string EntryName { get; }

    public string Reason { get; }
}

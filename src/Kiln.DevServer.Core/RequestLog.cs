namespace Kiln.DevServer;

/// <summary>
/// The requests the server has received, in the order of arrival: the newest <see cref="Capacity"/> of them
/// (posted bodies are kept short, see <see cref="RequestRecord.PostedBody"/>). Safe from any thread.
/// </summary>
public sealed class RequestLog
{
    /// <summary>Records kept; older ones are dropped first.</summary>
    public const int Capacity = 10_000;

    private readonly Lock _gate = new();
    private readonly List<RequestRecord> _records = [];

    /// <summary>Raised when a request has been answered, on the thread that served it.</summary>
    public event Action<RequestRecord>? Answered;

    /// <summary>Every request so far, in the order of arrival.</summary>
    public IReadOnlyList<RequestRecord> All
    {
        get
        {
            lock (_gate)
            {
                return [.. _records];
            }
        }
    }

    /// <summary>The records for one path, optionally of one method only.</summary>
    public IReadOnlyList<RequestRecord> For(string path, string? method = null) =>
        [.. All.Where(r => r.Path == path && (method is null || r.Method == method))];

    /// <summary>The paths asked for with one method, in order, repeats included.</summary>
    public IReadOnlyList<string> Paths(string method) => [.. All.Where(r => r.Method == method).Select(r => r.Path)];

    public void Clear()
    {
        lock (_gate)
        {
            _records.Clear();
        }
    }

    internal void Add(RequestRecord record)
    {
        lock (_gate)
        {
            if (_records.Count == Capacity) _records.RemoveAt(0);
            _records.Add(record);
        }
    }

    internal void RaiseAnswered(RequestRecord record) => Answered?.Invoke(record);
}

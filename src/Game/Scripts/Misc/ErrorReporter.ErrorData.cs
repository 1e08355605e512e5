#pragma warning disable IDE1006 // the record's JSON member names
public partial class ErrorReporter
{
    /// <summary>One logged error waiting in the pool.</summary>
    public struct ErrorData
    {
        public string logString;
        public string stackTrace;
        public int level;
    }
}

#pragma warning disable IDE1006 // the report server's JSON member names
public partial class ErrorReporter
{
    /// <summary>The report server's reply; both members are read as text.</summary>
    public struct ResponseData
    {
        public string code;
        public string msg;
    }
}

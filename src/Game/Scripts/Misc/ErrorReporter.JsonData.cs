#pragma warning disable IDE1006 // the report server's JSON member names
public partial class ErrorReporter
{
    /// <summary>One batch as the report server reads it.</summary>
    public struct JsonData
    {
        public string app_id;
        public string group_id;
        public string watch_id;
        public List<SingleError> records;
        public UserStatusData user_data;
        public string token;
    }
}

public partial class ErrorReporter
{
    /// <summary>The player's state sent with a batch; it carries nothing yet, so a batch has an empty object.</summary>
    public struct UserStatusData
    {
    }
}

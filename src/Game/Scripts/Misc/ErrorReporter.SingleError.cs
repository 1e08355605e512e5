/*
 * Carries one not yet accepted error into the posted JSON.
 */
#pragma warning disable IDE1006 // the report server's JSON member names
public partial class ErrorReporter
{
    /// <summary>One entry of a batch.</summary>
    public struct SingleError
    {
        /// <summary>
        /// MD5 hex from GetFingerPrint, unique within a batch.
        /// </summary>
        public string fp;
        public string short_msg;
        public string long_msg;
        public int level;
    }
}

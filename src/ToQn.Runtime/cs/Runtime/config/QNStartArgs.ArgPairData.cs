namespace toqn.runtime;

public sealed partial class QNStartArgs
{
    /// <summary>One option and its value; an empty part is left out of the list.</summary>
    public sealed class ArgPairData
    {
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
        public string key = string.Empty;
        public string value = string.Empty;
#pragma warning restore IDE1006

        public ArgPairData()
        {
        }

        public ArgPairData(string key, string value)
        {
            this.key = key;
            this.value = value;
        }
    }
}

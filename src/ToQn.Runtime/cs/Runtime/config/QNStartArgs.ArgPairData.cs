namespace toqn.runtime;

public sealed partial class QNStartArgs
{
    /// <summary>One option and its value; an empty part is left out of the list.</summary>
    public sealed class ArgPairData
    {
        public string key = string.Empty;
        public string value = string.Empty;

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

public partial class CountDown
{
    /// <summary>How a <see cref="CountDown"/> counts; any value but <see cref="Down"/> counts up.</summary>
    public enum CountMode
    {
        Down = 0,
        Up = 1,
    }
}

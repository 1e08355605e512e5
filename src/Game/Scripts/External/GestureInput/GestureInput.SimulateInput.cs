using KilnEngine;

#pragma warning disable IDE1006 // the recogniser keeps the names the scripts and the launcher use
public partial class GestureInput
{
    /// <summary>
    /// Touches made from the mouse: the primary button is finger 0; holding left Alt adds finger 1 mirrored
    /// through the screen centre, so one mouse can pinch and twist.
    /// </summary>
    public sealed partial class SimulateInput : TouchInput
    {
        /// <summary>Presses closer together than this many real seconds count up the tap count.</summary>
        public const float INTERVAL = 0.3f;

        readonly TouchData0 m_Data0 = new();
        readonly TouchData1 m_Data1 = new();

        public override Touch[]? GetTouches()
        {
            bool first = m_Data0.Update();
            bool second = m_Data1.Update();
            if (!first)
            {
                return null;
            }
            return second ? [m_Data0.GetTouch(), m_Data1.GetTouch()] : [m_Data0.GetTouch()];
        }
    }
}
#pragma warning restore IDE1006

/// <summary>The names of the gesture events the scripts receive.</summary>
internal static class GestureEvents
{
    public const string TouchBegin = "EID_ET_TOUCH_BEGIN";
    public const string Touch = "EID_ET_TOUCH";
    public const string TouchEnd = "EID_ET_TOUCH_END";
    /// <summary>
    /// Sent on lifting when the finger neither dragged nor became a long tap and its tap count is
    /// exactly 1; other counts send MultipleTap.
    /// </summary>
    public const string SimpleTap = "EID_ET_SIMPLE_TAP";
    public const string MultipleTap = "EID_ET_MULTIPLE_TAP";
    public const string DragBegin = "EID_ET_DRAG_BEGIN";
    public const string Drag = "EID_ET_DRAG";
    public const string DragEnd = "EID_ET_DRAG_END";
    public const string LongTapBegin = "EID_ET_LONG_TAP_BEGIN";
    public const string LongTap = "EID_ET_LONG_TAP";
    /// <summary>
    /// Sent on lifting, or earlier when a held finger strays past the drag distance, just before
    /// DragBegin.
    /// </summary>
    public const string LongTapEnd = "EID_ET_LONG_TAP_END";
    public const string Touch2Begin = "EID_ET_TOUCH2_BEGIN";
    public const string Touch2 = "EID_ET_TOUCH2";
    public const string Touch2End = "EID_ET_TOUCH2_END";
    /// <summary>
    /// Needs both fingers to be dragging, as does Twist.
    /// </summary>
    public const string Pinch = "EID_ET_PINCH";
    public const string Twist = "EID_ET_TWIST";
}

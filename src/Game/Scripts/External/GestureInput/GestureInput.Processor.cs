using KilnEngine;

#pragma warning disable IDE1006 // the recogniser keeps the names the scripts and the launcher use
public partial class GestureInput
{
    /// <summary>
    /// Follows one finger from its first frame to its last: none, then drag (for good) or long tap. Only finger 0
    /// tells the scripts; the others run the same steps silently so that the pair can read their state.
    /// </summary>
    public sealed class Processor
    {
        /// <summary>More than 15 pixels away from where the finger went down makes a drag.</summary>
        public const float DEVIATE_THRESHOLD_SQR = 225.0f;

        /// <summary>Held longer than this many real seconds without a drag makes a long tap.</summary>
        public const float LONG_ACTION_THRESHOLD = 0.5f;

        public enum Type
        {
            None = 0,
            Drag = 1,
            LongTap = 2,
        }

        public bool IsDisposed;
        Type m_Type;
        readonly GestureInputEventArgs m_EventArgs = new();

        public Processor(Touch touch)
        {
            m_EventArgs.FingerId = touch.fingerId;
            m_EventArgs.InitPosition = touch.position;
            m_EventArgs.Position = touch.position;
            m_EventArgs.InitTime = Time.realtimeSinceStartup;
            m_EventArgs.ActionTime = 0;
            m_EventArgs.DeltaPosition = touch.deltaPosition;
            m_EventArgs.TapCount = touch.tapCount;
            m_EventArgs.PickedObj = RaycastObject(touch.position);
            m_Type = Type.None;
            Started = FireEvent(GestureEvents.TouchBegin);
        }

        public GestureInputEventArgs EventArgs => m_EventArgs;

        public bool IsDragging => m_Type == Type.Drag;

        public bool IsLongTap => m_Type == Type.LongTap;

        /// <summary>Whether the scripts took the begin event; a touch whose begin failed is not tracked.</summary>
        internal bool Started { get; }

        /// <summary>Takes this frame's state of the finger; true when the touch has ended.</summary>
        public bool Update(Touch touch)
        {
            float now = Time.realtimeSinceStartup;
            m_EventArgs.Position = touch.position;
            m_EventArgs.DeltaPosition = touch.deltaPosition;
            m_EventArgs.TapCount = touch.tapCount;
            m_EventArgs.ActionTime = now - m_EventArgs.InitTime;
            bool deviated = (m_EventArgs.Position - m_EventArgs.InitPosition).sqrMagnitude > DEVIATE_THRESHOLD_SQR;
            bool held = now - m_EventArgs.InitTime > LONG_ACTION_THRESHOLD;
            switch (m_Type)
            {
                case Type.None when deviated:
                    m_Type = Type.Drag;
                    FireEvent(GestureEvents.DragBegin);
                    break;
                case Type.None when held:
                    m_Type = Type.LongTap;
                    FireEvent(GestureEvents.LongTapBegin);
                    break;
                case Type.Drag:
                    FireEvent(GestureEvents.Drag);
                    break;
                case Type.LongTap when deviated:
                    FireEvent(GestureEvents.LongTapEnd);
                    m_Type = Type.Drag;
                    FireEvent(GestureEvents.DragBegin);
                    break;
                case Type.LongTap:
                    FireEvent(GestureEvents.LongTap);
                    break;
            }
            FireEvent(GestureEvents.Touch);
            if (touch.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                return false;
            }
            FireEvent(m_Type switch
            {
                Type.LongTap => GestureEvents.LongTapEnd,
                Type.Drag => GestureEvents.DragEnd,
                _ => m_EventArgs.TapCount == 1 ? GestureEvents.SimpleTap : GestureEvents.MultipleTap,
            });
            FireEvent(GestureEvents.TouchEnd);
            return true;
        }

        public void Dispose() => IsDisposed = true;

        /// <summary>Sends the event with this finger's record when it is finger 0; false when the scripts failed on it.</summary>
        public bool FireEvent(string name) => m_EventArgs.FingerId != 0 || Send(name, m_EventArgs);
    }
}
#pragma warning restore IDE1006

using KilnEngine;

#pragma warning disable IDE1006 // the recogniser keeps the names the scripts and the launcher use
public partial class GestureInput
{
    /// <summary>The first two tracked fingers as one gesture: their midpoint, spread (pinch) and turn (twist).</summary>
    public sealed class TwoProcessor
    {
        /// <summary>A change of spread of more than one pixel in a frame is a pinch.</summary>
        public const float PINCH_THRESHOLD = 1.0f;

        /// <summary>A turn of more than a tenth of a degree in a frame is a twist.</summary>
        public const float TWIST_THRESHOLD = 0.1f;

        const float RadiansToDegrees = 57.29578f;

        Processor? m_Touch0;
        Processor? m_Touch1;
        readonly GestureInputEventArgs m_EventArgs = new();

        public TwoProcessor(Processor touch0, Processor touch1)
        {
            m_Touch0 = touch0;
            m_Touch1 = touch1;
            Vector2 p0 = touch0.EventArgs.Position;
            Vector2 p1 = touch1.EventArgs.Position;
            m_EventArgs.FingerId = -1;
            m_EventArgs.InitPosition = (p0 + p1) / 2;
            m_EventArgs.InitOffset = p0 - p1;
            m_EventArgs.InitTime = Time.realtimeSinceStartup;
            m_EventArgs.Position = m_EventArgs.InitPosition;
            m_EventArgs.Offset = m_EventArgs.InitOffset;
            m_EventArgs.PickedObj = RaycastObject(m_EventArgs.InitPosition);
            m_EventArgs.DeltaPosition = Vector2.zero;
            m_EventArgs.ActionTime = 0;
            m_EventArgs.DeltaAngle = 0;
            m_EventArgs.TapCount = 0;
            m_EventArgs.DeltaPinch = 0;
            FireEvent(GestureEvents.Touch2Begin);
        }

        public GestureInputEventArgs EventArgs => m_EventArgs;

        /// <summary>Takes this frame's state of both fingers; true when one of them has ended.</summary>
        public bool Update()
        {
            if (m_Touch0 == null || m_Touch1 == null)
            {
                return true;
            }
            GestureInputEventArgs a0 = m_Touch0.EventArgs;
            GestureInputEventArgs a1 = m_Touch1.EventArgs;
            Vector2 c = a0.Position - a1.Position;
            Vector2 o = m_EventArgs.Offset;
            m_EventArgs.DeltaPinch = c.magnitude - o.magnitude;
            m_EventArgs.DeltaAngle = SignedAngle(o, c);
            m_EventArgs.DeltaPosition = (a0.DeltaPosition + a1.DeltaPosition) / 2;
            m_EventArgs.ActionTime = Time.realtimeSinceStartup - m_EventArgs.InitTime;
            m_EventArgs.Position = (a0.Position + a1.Position) / 2;
            m_EventArgs.Offset = c;
            bool bothDragging = m_Touch0.IsDragging && m_Touch1.IsDragging;
            if (bothDragging && float.Abs(m_EventArgs.DeltaPinch) > PINCH_THRESHOLD)
            {
                FireEvent(GestureEvents.Pinch);
            }
            if (bothDragging && float.Abs(m_EventArgs.DeltaAngle) > TWIST_THRESHOLD)
            {
                FireEvent(GestureEvents.Twist);
            }
            FireEvent(GestureEvents.Touch2);
            if (!m_Touch0.IsDisposed && !m_Touch1.IsDisposed)
            {
                return false;
            }
            FireEvent(GestureEvents.Touch2End);
            return true;
        }

        public void Dispose()
        {
            m_Touch0 = null;
            m_Touch1 = null;
        }

        public bool FireEvent(string name) => Send(name, m_EventArgs);

        /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> in degrees, counter-clockwise positive (y up).</summary>
        static float SignedAngle(Vector2 from, Vector2 to)
        {
            double m = Math.Sqrt((double)from.sqrMagnitude * to.sqrMagnitude);
            if (m < 1e-15)
            {
                return 0f;
            }
            float angle = (float)Math.Acos(Math.Clamp(Vector2.Dot(from, to) / m, -1.0, 1.0)) * RadiansToDegrees;
            return from.x * to.y - from.y * to.x >= 0 ? angle : -angle;
        }
    }
}
#pragma warning restore IDE1006

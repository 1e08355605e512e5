/*
 * Builds touch records from the mouse and left Alt. SimulateInput calls Update on both fingers
 * each frame, then reads GetTouch for those that are down or lifting. Update asks the subclass
 * whether its finger begins, stays or ends and writes the answer into m_Touch, which persists
 * between frames so that deltas and tap counts can build on the previous state.
 */
using KilnEngine;

#pragma warning disable IDE1006 // the recogniser keeps the names the scripts and the launcher use
public partial class GestureInput
{
    public sealed partial class SimulateInput
    {
        /// <summary>One simulated finger: when it goes down, stays and lifts, and where it is.</summary>
        public abstract class TouchData
        {
            protected Touch m_Touch;
            protected float m_BeginTime;

            protected TouchData(int fingerId) => m_Touch.fingerId = fingerId;

            public abstract bool IsBegin();

            public abstract bool IsTouching();

            public abstract bool IsEnd();

            public abstract Vector2 GetPosition();

            public bool IsExcuteing() => IsTouching() || IsEnd();

            /// <summary>Brings the touch to this frame; true when the finger is down or lifting.</summary>
            public bool Update()
            {
                // An idle finger leaves m_Touch and m_BeginTime alone, so the next press can still
                // count up from the last one.
                if (!IsExcuteing())
                {
                    return false;
                }
                float now = Time.realtimeSinceStartup;
                if (IsBegin())
                {
                    m_Touch.phase = TouchPhase.Began;
                    m_Touch.deltaPosition = Vector2.zero;
                    m_Touch.position = GetPosition();
                    // The gap runs from press to press, not from release: presses at 1.0, 1.2 and
                    // 1.6 seconds count 1, 2, 1.
                    m_Touch.tapCount = now - m_BeginTime < INTERVAL ? m_Touch.tapCount + 1 : 1;
                    m_BeginTime = now;
                }
                else if (IsTouching())
                {
                    Vector2 p = GetPosition();
                    // Taken before the position is overwritten, since it needs last frame's value.
                    m_Touch.deltaPosition = p - m_Touch.position;
                    m_Touch.position = p;
                    // Stays Stationary even when the finger moved; Processor detects drags from
                    // positions, not from this phase.
                    m_Touch.phase = TouchPhase.Stationary;
                }
                // Tested after the branches so that Ended replaces the phase set above; finger 1
                // still counts as touching while it lifts, so its position is updated first.
                if (IsEnd())
                {
                    m_Touch.phase = TouchPhase.Ended;
                }
                return true;
            }

            public Touch GetTouch() => m_Touch;

            protected static Vector2 MousePosition()
            {
                Vector3 mouse = Input.mousePosition;
                return CorrectPosition(new Vector2(mouse.x, mouse.y));
            }
        }

        /// <summary>Finger 0: the primary mouse button.</summary>
        public sealed class TouchData0 : TouchData
        {
            public TouchData0()
                : base(0)
            {
            }

            public override bool IsBegin() => Input.GetMouseButtonDown(0);

            public override bool IsTouching() => Input.GetMouseButton(0);

            public override bool IsEnd() => Input.GetMouseButtonUp(0);

            public override Vector2 GetPosition() => MousePosition();
        }

        /// <summary>Finger 1: the mouse button with left Alt held, mirrored through the screen centre.</summary>
        public sealed class TouchData1 : TouchData
        {
            public const KeyCode KEY_CODE = KeyCode.LeftAlt;

            public TouchData1()
                : base(1)
            {
            }

            /// <summary>
            /// Button and Alt may go down in either order; the later one starts the finger.
            /// </summary>
            public override bool IsBegin() =>
                (Input.GetMouseButton(0) && Input.GetKeyDown(KEY_CODE)) || (Input.GetMouseButtonDown(0) && Input.GetKey(KEY_CODE));

            public override bool IsTouching() =>
                (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) && (Input.GetKey(KEY_CODE) || Input.GetKeyUp(KEY_CODE));

            /// <summary>
            /// Releasing either the button or Alt lifts the finger, as does releasing both in one
            /// frame.
            /// </summary>
            public override bool IsEnd() =>
                (Input.GetMouseButtonUp(0) && Input.GetKey(KEY_CODE))
                || (Input.GetMouseButtonUp(0) && Input.GetKeyUp(KEY_CODE))
                || (Input.GetMouseButton(0) && Input.GetKeyUp(KEY_CODE));

            public override Vector2 GetPosition()
            {
                Vector2 p = MousePosition();
                // On a 1000 by 600 screen, a mouse at (300, 200) gives (700, 400). The midpoint
                // stays at (500, 300), so mouse movement changes only spread and angle.
                return new Vector2(Screen.width - p.x, Screen.height - p.y);
            }
        }
    }
}
#pragma warning restore IDE1006

/*
 * Measures nested spans of local clock time through static calls that all act on one shared
 * instance. Its records form a tree under a root that is never ended, and m_current points at the
 * innermost open timer. StartTicker adds a child and steps down to it, Tick adds a leaf and stays,
 * and EndTicker stamps the end and climbs to the parent. Tick and EndTicker therefore need an open
 * timer and throw when only the root is left.
 */
using System.Globalization;
using KilnEngine;

namespace toqn.runtime;

/// <summary>
/// A nested stopwatch for developers: timers open inside one another, ticks record the time since the previous
/// tick and since their timer started; every step is written to the engine log as a warning.
/// </summary>
public sealed class TimeTick
{
    static TimeTick s_instance = new();

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
    readonly Record m_root;
    Record m_current;
#pragma warning restore IDE1006

    TimeTick()
    {
        m_root = new Record("Root Ticker", isTicker: true, parent: null);
        m_current = m_root;
    }

    ~TimeTick()
    {
        // Ends timers left open, innermost first, so each still logs its duration; the root is the
        // stop because it has no parent to climb to.
        while (m_current != m_root)
        {
            EndCurrent();
        }
    }

    public static TimeTick Instance => s_instance;

    /// <summary>A fresh stopwatch with nothing open. Tests only.</summary>
    internal static void ResetForTests()
    {
        // Otherwise the dropped instance's finalizer could later log end lines for its open
        // timers.
        GC.SuppressFinalize(s_instance);
        s_instance = new TimeTick();
    }

    internal Record Root => m_root;

    public static void StartTicker(string msg) => s_instance.Open(msg);

    public static void Tick(string msg) => s_instance.AddTick(msg);

    public static void EndTicker() => s_instance.Close();

    void Open(string msg)
    {
        // The constructor links the record under m_current, so it must run before m_current moves
        // down.
        var record = new Record(msg, isTicker: true, m_current);
        Log.Warning(record.ToString());
        m_current = record;
    }

    void AddTick(string msg)
    {
        if (m_current == m_root)
        {
            throw new InvalidOperationException("Should call StartTicker first ");
        }
        // m_current stays put, which makes the next tick a sibling measured from this one.
        var record = new Record(msg, isTicker: false, m_current);
        Log.Warning(record.ToString());
    }

    void Close()
    {
        if (m_current == m_root)
        {
            throw new InvalidOperationException("There is no timer to end");
        }
        EndCurrent();
    }

    void EndCurrent()
    {
        // End comes before the log call because ToString picks the "End" text by m_is_end.
        m_current.End();
        Log.Warning(m_current.ToString());
        m_current = m_current.Parent!;
    }

    /// <summary>One timer or tick; a record made with a parent joins its children at once.</summary>
    public sealed class Record
    {
#pragma warning disable IDE1006 // names as the script runtime's surface spells them
        readonly string m_msg;
        readonly DateTime m_start;
        DateTime m_end;
        readonly List<Record> m_children = new();
        /// <summary>
        /// Slot in the parent's list, -1 for the root; preRecord uses it to reach the previous
        /// sibling without a search.
        /// </summary>
        readonly int m_index;
        bool m_is_end;
        readonly bool m_is_ticker;
        readonly Record? m_parent;
#pragma warning restore IDE1006

        internal Record(string msg, bool isTicker, Record? parent)
        {
            m_msg = msg;
            m_start = DateTime.Now;
            m_is_ticker = isTicker;
            m_parent = parent;
            m_index = -1;
            if (parent != null)
            {
                m_index = parent.m_children.Count;
                parent.m_children.Add(this);
            }
        }

        public Record? Parent => m_parent;

        public IReadOnlyList<Record> Children => m_children;

        public bool IsEnd => m_is_end;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
        /// <summary>The previous sibling, else the parent; none for the root.</summary>
        public Record? preRecord => m_parent == null ? null : m_index > 0 ? m_parent.m_children[m_index - 1] : m_parent;
#pragma warning restore IDE1006

        public void End()
        {
            m_is_end = true;
            m_end = DateTime.Now;
        }

        public override string ToString()
        {
            if (m_parent == null)
            {
                return m_msg;
            }
            if (m_is_ticker)
            {
                return m_is_end
                    ? string.Format(CultureInfo.InvariantCulture, "End TimeTicker {0}, using time: {1}ms", m_msg, Milliseconds(m_start, m_end))
                    : string.Format(CultureInfo.InvariantCulture, "Start TimeTicker {0}", m_msg);
            }
            // With a timer started at 0 ms and ticks at 30 and 50, the first logs 30 and 30, the
            // second 20 and 50. After a nested timer, the first figure counts from that timer's
            // start, not its end.
            return string.Format(
                CultureInfo.InvariantCulture,
                "Tick {0}, using time from last tick {1}ms, from timer {2}ms",
                m_msg,
                Milliseconds(preRecord!.m_start, m_start),
                Milliseconds(m_parent.m_start, m_start));
        }

        /// <summary>
        /// Integer division drops the fraction, so 1.9 ms gives 1.
        /// </summary>
        static long Milliseconds(DateTime from, DateTime to) => (to - from).Ticks / TimeSpan.TicksPerMillisecond;
    }
}

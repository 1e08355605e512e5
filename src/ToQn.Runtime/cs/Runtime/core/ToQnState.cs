namespace toqn.runtime;

/// <summary>State of the script machine. STOPPING and STARTING are declared but never entered.</summary>
public enum ToQnState
{
    INIT = 0,
    STOPPED = 1,
    STOPPING = 2,
    STARTING = 3,
    STARTED = 4,
    RESETTING = 5,
    PRE_RESET = 6,
}

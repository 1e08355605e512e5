namespace toqn.runtime;

/// <summary>The static slots that belong to the runtime itself.</summary>
public enum SpecialMethod
{
    RESET = 0,
    NEW_INSTANCE = 1,
    GET_TYPE = 2,
    REFLECT_CALL = 3,
    CLEAR_UN_AVAILABLE_REF = 4,

    /// <summary>The library hands a script's warning or error (with its script trace) to the engine's log.</summary>
    LOG = 5,
}

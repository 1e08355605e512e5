namespace Toqn.Vm.Exports;

/// <summary>Result codes of the entry points. The names are shown in the host's messages exactly as
/// declared, the lower-case l of <see cref="ILLEGAl_PROGRAM_NAME"/> and MAID of
/// <see cref="NOT_IN_MAID_THREAD"/> included.</summary>
internal enum ErrorCode
{
    OK = 0,
    INITIAL_FAIL = -3008,
    FINISH_FAIL = -3007,
    VM_NOT_START = -3006,
    VM_HAS_STARTED = -3005,
    NOT_IN_MAID_THREAD = -3004,
    NOT_AN_AVAILABLE_ID = -3003,
    ILLEGAL_OBJECT_ID = -3002,
    ILLEGAL_FUNCTION_ID = -3001,
    ILLEGAL_CLASS_NAME = -3000,
    ILLEGAL_TYPE_ID = -2999,
    UNKNOWN_EXCEPTION = -2998,
    FUNCTION_NOT_FOUND = -2997,
    UNLOAD_CLASS = -2996,
    UNLOAD_BASE = -2995,
    ILLEGAl_PROGRAM_NAME = -2994,
    ILLEGAL_STKID = -2993,
    NOT_SUPPORT_VALUE_TYPE = -2992,
    ERROR_ARGUMENT_NUMBER = -2991,
    NOT_SUPPORT_PUSH_DELEGATE = -2990,
    TYPE_NOT_EXPORTED = -2989,
}

/*
 * Checks the exceptions and error codes with which the host reports failures of the script
 * library. The table pairs an exception factory with the exact message and numeric code it must
 * give, and the facts after it cover what a table of constants cannot: the library's last error,
 * the enum declaration and the text sent back to the library. FakeToqn stands in for the native
 * side, supplying the last error and recording the traces.
 */
using Kiln.Tests.Shared;
using toqn.api;
using toqn.runtime;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class RuntimeExceptionTests : QnVmTestBase
{
    /// <summary>
    /// An enum code gives its name, one space, then the text, so VM_NOT_START with an empty text
    /// keeps a trailing space. A value without a name prints as its number, as -5000 does. For
    /// UNKNOWN_EXCEPTION the name is not used, and with no last error the text stands alone. Rows
    /// hold factories so that the exception is built while the test runs.
    /// </summary>
    public static TheoryData<string, Func<ToQnException>, string, int> Cases => new()
    {
        { "fatal with a named code", () => new QnFatalException(ToQnErrorCode.VM_NOT_START, ""), "VM_NOT_START ", -2 },
        { "fatal with a text", () => new QnFatalException("You should build wrapper first"), "You should build wrapper first", -2 },
        { "runtime with an unnamed code", () => new QnRuntimeException((ToQnErrorCode)(-5000), ""), "-5000 ", -2 },
        { "runtime with a code and text", () => new QnRuntimeException(ToQnErrorCode.ILLEGAL_CLASS_NAME, "x"), "ILLEGAL_CLASS_NAME x", -2 },
        { "lower-case l", () => new QnRuntimeException(ToQnErrorCode.ILLEGAl_PROGRAM_NAME, "Load /a.qn failed"), "ILLEGAl_PROGRAM_NAME Load /a.qn failed", -2 },
        { "MAID, not MAIN", () => new QnFatalException(ToQnErrorCode.NOT_IN_MAID_THREAD, ""), "NOT_IN_MAID_THREAD ", -2 },
        { "unknown without a last error", () => new QnRuntimeException(ToQnErrorCode.UNKNOWN_EXCEPTION, "given"), "given", -2 },
        { "kiln", () => new KilnRuntimeException("from the library"), "from the library", -1 },
        { "reflect", () => new ToQnReflectException("r"), "r", -3 },
        { "host side", () => new ToQnRuntimeException("NOT_SUPPORT_VALUE_TYPE"), "NOT_SUPPORT_VALUE_TYPE", -4 },
        { "released object", () => new QnRefNotFoundException(new QnObject(42)), "QnObject:ptr:42 has been release in qn", -5 },
        { "released function", () => new QnRefNotFoundException(new QnFunction(-7)), "QnFunction:ptr:-7 has been release in qn", -5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_exception_has_its_message_and_code(string what, Func<ToQnException> make, string message, int code)
    {
        ToQnException error = make();
        RowAssert.Equal(message, error.Message, what);
        Assert.Equal(code, error.Code);
    }

    [Fact]
    public void The_unknown_exception_is_described_by_the_librarys_last_error()
    {
        FakeToqn.LastError = "script.qn:3: bad call";
        Assert.Equal("script.qn:3: bad call given", new QnRuntimeException(ToQnErrorCode.UNKNOWN_EXCEPTION, "given").Message);
        // Without a text the description still ends in the separating space.
        Assert.Equal("script.qn:3: bad call ", QnRuntimeException.GetDes(ToQnErrorCode.UNKNOWN_EXCEPTION));
    }

    [Fact]
    public void A_fatal_error_is_a_runtime_error_of_the_library()
    {
        Assert.IsAssignableFrom<QnRuntimeException>(new QnFatalException(""));
    }

    [Fact]
    public void The_error_codes_keep_their_declared_names_values_and_order()
    {
        (string, int)[] declared =
        [
            ("OK", 0), ("INITIAL_FAIL", -3008), ("FINISH_FAIL", -3007), ("VM_NOT_START", -3006),
            ("VM_HAS_STARTED", -3005), ("NOT_IN_MAID_THREAD", -3004), ("NOT_AN_AVAILABLE_ID", -3003),
            ("ILLEGAL_OBJECT_ID", -3002), ("ILLEGAL_FUNCTION_ID", -3001), ("ILLEGAL_CLASS_NAME", -3000),
            ("ILLEGAL_TYPE_ID", -2999), ("UNKNOWN_EXCEPTION", -2998), ("FUNCTION_NOT_FOUND", -2997),
            ("UNLOAD_CLASS", -2996), ("UNLOAD_BASE", -2995), ("ILLEGAl_PROGRAM_NAME", -2994),
            ("ILLEGAL_STKID", -2993), ("NOT_SUPPORT_VALUE_TYPE", -2992), ("ERROR_ARGUMENT_NUMBER", -2991),
            ("NOT_SUPPORT_PUSH_DELEGATE", -2990), ("TYPE_NOT_EXPORTED", -2989),
        ];
        // Public and Static together skip the enum's instance value field. The sequences are
        // compared element by element, so a moved member fails just as a renumbered one does.
        Assert.Equal(declared, typeof(ToQnErrorCode).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(f => (f.Name, (int)f.GetValue(null)!)));
    }

    [Fact]
    public void A_host_message_reaches_the_library_as_utf8_and_nothing_is_raised()
    {
        // These five characters take three bytes each in UTF-8, so a narrower encoding or a length
        // counted in characters would spoil the recorded trace.
        QnVm.ThrowKilnException("找不到对象");
        Assert.Equal(["找不到对象"], FakeToqn.Traces);
    }
}

using KilnEngine;
using toqn.api;

namespace toqn.runtime;

/// <summary>
/// The protocol every binding function follows, in one place: the words of its arguments, the mismatch and
/// count errors, and the catch tail that turns a failure into a result code.
/// </summary>
public sealed partial class QnVm
{
    const string MismatchPrefix = "Arguments mismatch, can't find override method for ";

    /// <summary>
    /// The catch tail of a binding function. A failure that began in the library answers
    /// <see cref="ToQnCallResult.LibraryFailure"/> and leaves no trace of the host's; any other failure is
    /// logged, traced behind "(KilnError) " and answers <see cref="ToQnCallResult.Traced"/>.
    /// </summary>
    public static int BindingFailed(Exception e)
    {
        if (e is QnRuntimeException)
        {
            return ToQnCallResult.LibraryFailure;
        }
        Log.Exception(e);
        ThrowKilnException("(KilnError) " + e.Message);
        return ToQnCallResult.Traced;
    }

    /// <summary>The type words of <paramref name="argc"/> arguments, the first at stack index <paramref name="first"/>.</summary>
    public static long[] GetArgTypeIds(short first, short argc)
    {
        if (argc <= 0)
        {
            return [];
        }
        var words = new long[argc];
        for (int k = 0; k < argc; k++)
        {
            words[k] = qn_get_type(qn_argument((short)(first + k)));
        }
        return words;
    }

    /// <summary>No overload of <paramref name="name"/> accepts arguments of these type words.</summary>
    public static ToQnRuntimeException ArgumentsMismatch(string name, ReadOnlySpan<long> words) =>
        new(MismatchPrefix + UtilMethod.ToQnDeclare(name, words.ToArray()));

    /// <summary>
    /// No overload of <paramref name="name"/> accepts the <paramref name="argc"/> arguments from stack index
    /// <paramref name="first"/>: their type words are read only now, for the message, since reading them changes nothing.
    /// </summary>
    public static ToQnRuntimeException ArgumentsMismatch(string name, short first, short argc) =>
        new(MismatchPrefix + UtilMethod.ToQnDeclare(name, GetArgTypeIds(first, argc)));

    /// <summary>A field getter takes no argument; the count is tested before the target is resolved.</summary>
    public static void CheckFieldGetter(short argc, string field)
    {
        if (argc != 0)
        {
            throw new QnRuntimeException("Getting method get_" + field + " must have no argument!");
        }
    }

    /// <summary>A field setter takes exactly one argument; the count is tested before the target is resolved.</summary>
    public static void CheckFieldSetter(short argc, string field)
    {
        if (argc != 1)
        {
            throw new QnRuntimeException("Setting method set_" + field + " must have only one argument!");
        }
    }

    /// <summary>An event's add and remove accessors take exactly one argument; both report with the add text.</summary>
    public static void CheckEventAccessor(short argc, string eventName)
    {
        if (argc != 1)
        {
            throw new QnRuntimeException("EventAddMethod method " + eventName + " must have only one argument!");
        }
    }
}

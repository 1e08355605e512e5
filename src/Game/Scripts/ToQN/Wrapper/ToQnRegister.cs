using System.Collections;
using toqn.runtime;

#pragma warning disable IDE1006 // names as the game's scripts spell them
namespace toqn.wrapper;
#pragma warning restore IDE1006

/// <summary>
/// The registration routine run at every start of the script machine: its one step defines the whole
/// binding surface. The definitions themselves are generated (Generated/Registry) from the id file beside
/// this one; nothing is read or decided at run time.
/// </summary>
[ToQnRegister]
public partial class ToQnRegister
{
    /// <summary>A new routine whose first step registers everything; the caller steps it to its end.</summary>
    public static IEnumerator Register() => new Routine(0);

    /// <summary>Defines every value struct, class and enumeration; written by tools/BindGen.</summary>
    static partial void RegisterAll();

    /// <summary>
    /// The routine: state 0 registers (the state is the end, −1, before anything runs, so a failure leaves it
    /// ended), then 1; a step in state 1 ends it; any other state does nothing.
    /// </summary>
    sealed class Routine : IEnumerator<object?>
    {
        int _state;
        object? _current;

        public Routine(int state)
        {
            _state = state;
        }

        public object? Current => _current;

        object? IEnumerator.Current => _current;

        public bool MoveNext()
        {
            switch (_state)
            {
                case 0:
                    _state = -1;
                    RegisterAll();
                    _current = 1;
                    _state = 1;
                    return true;
                case 1:
                    _state = -1;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}

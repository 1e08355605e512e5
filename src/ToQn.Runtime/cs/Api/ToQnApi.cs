using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

#pragma warning disable IDE1006 // names as the script runtime's surface spells them
namespace toqn.api;
#pragma warning restore IDE1006

/// <summary>
/// The entry points of the script library "toqn". Each one is bound by its symbol at its first call and the
/// address kept in a slot of its own; a failed lookup raises and keeps nothing, so the next call looks again.
/// </summary>
public unsafe partial class ToQnApi
{
    public delegate void KilnDestructFunc(long id);

    public delegate void KilnThrowFunc();

    public delegate int KilnEntryFunc(int func_id, long obj_id, short argc);

    public delegate int KilnImplFunc(long obj_id, short argc);

    public delegate int KilnImplStaticFunc(short argc);

    public delegate IEnumerator? ToQnRegisterFunc();

    public delegate void ResetCallbackAction();

    protected ToQnApi()
    {
    }

    static readonly nint[] Slots = new nint[Enum.GetValues<ToQnEntryPoint>().Length];
    static ToQnLibraryLoader s_loader = ToQnExportsLoader.Default;

    /// <summary>Where the entry points are looked up. Replacing it forgets every address bound so far.</summary>
    public static ToQnLibraryLoader Loader
    {
        get => s_loader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_loader = value;
            Array.Clear(Slots);
        }
    }

    /// <summary>
    /// <c>qn_initial</c> with an argument vector made of <paramref name="argn"/>: one UTF-8 copy per text and a
    /// closing null pointer, all freed when the call returns. A null list passes a null vector.
    /// </summary>
    public static int Initial(short argc, string?[]? argn)
    {
        if (argn == null)
        {
            return qn_initial(argc, null);
        }
        byte** vector = (byte**)NativeMemory.AllocZeroed((nuint)(argn.Length + 1), (nuint)sizeof(byte*));
        try
        {
            for (int i = 0; i < argn.Length; i++)
            {
                vector[i] = Utf8Text.Copy(argn[i]);
            }
            return qn_initial(argc, vector);
        }
        finally
        {
            for (int i = 0; i < argn.Length; i++)
            {
                Utf8Text.Free(vector[i]);
                vector[i] = null;
            }
            NativeMemory.Free(vector);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static nint Bind(ToQnEntryPoint entry)
    {
        nint address = Slots[(int)entry];
        return address != 0 ? address : Resolve(entry);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static nint Resolve(ToQnEntryPoint entry)
    {
        nint address = s_loader.Resolve(entry.ToString());
        if (address == 0)
        {
            throw new EntryPointNotFoundException($"Unable to find an entry point named '{entry}' in library 'toqn'.");
        }
        Slots[(int)entry] = address;
        return address;
    }
}

using System.Reflection;

namespace toqn.api;

/// <summary>
/// Binds the entry points to the public static methods of an exports class named after the symbols: by default
/// the class "Toqn.Exports" of the assembly "toqn", looked up at the first call. A method whose signature is not
/// the one <see cref="ToQnApi"/> calls through is refused: calling it through the wrong pointer type would
/// corrupt the stack.
/// </summary>
public sealed class ToQnExportsLoader : ToQnLibraryLoader
{
    public const string LibraryName = "toqn";
    public const string ExportsTypeName = "Toqn.Exports";

    public static ToQnExportsLoader Default { get; } = new(() =>
        Assembly.Load(LibraryName).GetType(ExportsTypeName, throwOnError: true)!);

    readonly Func<Type> _findExports;
    Type? _exports;

    public ToQnExportsLoader(Type exports)
        : this(() => exports)
    {
        ArgumentNullException.ThrowIfNull(exports);
    }

    ToQnExportsLoader(Func<Type> findExports)
    {
        _findExports = findExports;
    }

    public override nint Resolve(string symbol)
    {
        Type exports = _exports ??= _findExports();
        MethodInfo? method = exports.GetMethod(symbol, BindingFlags.Public | BindingFlags.Static);
        if (method == null)
        {
            throw new EntryPointNotFoundException(
                $"Unable to find an entry point named '{symbol}' in library '{LibraryName}'.");
        }
        MethodInfo expected = typeof(ToQnApi).GetMethod(symbol, BindingFlags.Public | BindingFlags.Static)
            ?? throw new EntryPointNotFoundException($"'{symbol}' is not an entry point of library '{LibraryName}'.");
        string want = ToQnSignature.FormatTypes(expected);
        string have = ToQnSignature.FormatTypes(method);
        if (want != have)
        {
            throw new EntryPointNotFoundException(
                $"Entry point '{symbol}' of library '{LibraryName}' has the signature '{have}', expected '{want}'.");
        }
        return method.MethodHandle.GetFunctionPointer();
    }
}

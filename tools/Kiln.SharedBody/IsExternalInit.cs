namespace System.Runtime.CompilerServices;

/// <summary>Lets records compile for the standard library the generator targets, which lacks this marker.</summary>
internal static class IsExternalInit
{
}

namespace Toqn.Vm.Values;

/// <summary>An object of a script class, or a program's static object.</summary>
internal sealed class ScriptInstance(ScriptClass cls)
{
    public readonly ScriptClass Class = cls;
    public readonly Value[] Fields = cls.FieldNames.Length == 0 ? [] : new Value[cls.FieldNames.Length];
}

namespace Toqn.Vm.Values;

internal sealed class Closure(FunctionProto proto, Upvalue[] upvalues)
{
    public readonly FunctionProto Proto = proto;
    public readonly Upvalue[] Upvalues = upvalues;
    /// <summary>The class a method belongs to; <c>super</c> starts its lookup at this class's base.</summary>
    public ScriptClass? Owner;
}

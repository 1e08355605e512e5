using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

internal sealed partial class Machine
{
    /// <summary>The function member <paramref name="name"/> of a script object or class, as the host looks
    /// one up by name. Host members count only as functions (no getter is called); other members, and
    /// members that are no functions, are not found.</summary>
    internal bool TryGetFunctionMember(in Value obj, string name, out Value function)
    {
        function = Value.Nil;
        switch (obj.Obj)
        {
            case HostClass hc:
                if (Host.FindMember(hc, name, true) is { } fn) function = Value.Fn(fn);
                return function.Tag == ValueTag.Function;
            case HostProxy proxy:
                if (Host.FindMember(proxy.Class, name, false) is { } method) function = Value.Fn(new BoundMethod(obj, Value.Fn(method)));
                return function.Tag == ValueTag.Function;
            case ScriptInstance or ScriptClass:
                try
                {
                    var cache = new InlineCache();
                    function = GetMember(obj, name, ref cache);
                }
                catch (ScriptException)
                {
                    function = Value.Nil;
                }
                return function.Tag == ValueTag.Function;
            default:
                return false;
        }
    }
}

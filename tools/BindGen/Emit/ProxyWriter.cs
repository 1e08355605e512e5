/*
 * Builds the source text of a DelegateProxy subclass from the parameters of a callback type's
 * Invoke method. Write lays out the class around W_Call, whose signature repeats those parameters,
 * and CallExpression picks the m_function.Call form that suits their number and types.
 */
using System.Reflection;
using Kiln.BindGen.Surface;

namespace Kiln.BindGen.Emit;

/// <summary>
/// Writes the host-callback class of one callback type: it holds a script function and hands out callbacks of
/// that type whose invocation calls the function with the callback's arguments and drops its result.
/// </summary>
public static class ProxyWriter
{
    /// <summary>
    /// A lone parameter of one of these types is passed to Call as it is, with neither type
    /// arguments nor an array around it.
    /// </summary>
    static readonly HashSet<Type> OneValueCalls = [typeof(bool), typeof(float), typeof(int), typeof(string)];

    public static string Write(BoundDelegate proxy)
    {
        string delegateType = CsNames.Of(proxy.HostType);
        ParameterInfo[] parameters = proxy.Invoke.GetParameters();
        var code = new CodeWriter();
        GeneratedHeader.Write(code);
        code.Line("using toqn.runtime;").Line().Line("namespace toqn;").Line();
        code.Line($"/// <summary>Host callbacks of {delegateType.Replace("global::", string.Empty, StringComparison.Ordinal)} made from a script function (delegate type id {proxy.Row.Id}).</summary>");
        code.Open($"public sealed class {proxy.ProxyClass} : DelegateProxy");
        code.Line($"public static int BIND_TYPE_ID = {proxy.Row.Id};");
        code.Line();
        code.Line($"public {proxy.ProxyClass}(QnFunction func)");
        code.Line("    : base(func)");
        code.Line("{");
        code.Line("}");
        code.Line();
        // The method group W_Call converts to the delegate type because W_Call is declared below
        // with the same parameter types and returns void.
        code.Line($"public {delegateType} W_GetDelegate() => new {delegateType}(W_Call);");
        code.Line();
        string declared = string.Join(", ", parameters.Select(p => $"{CsNames.Of(p.ParameterType)} {p.Name}"));
        code.Line($"public void W_Call({declared}) => {CallExpression(parameters)};");
        code.Close();
        return code.ToString();
    }

    static string CallExpression(ParameterInfo[] parameters)
    {
        string names = string.Join(", ", parameters.Select(p => p.Name));
        if (parameters.Length == 0)
        {
            return "m_function.Call()";
        }
        if (parameters.Length == 1 && OneValueCalls.Contains(parameters[0].ParameterType))
        {
            return $"m_function.Call({names})";
        }
        // A lone object is wrapped in an array of one, so the value arrives as a single argument
        // of the call.
        if (parameters.Length == 1 && parameters[0].ParameterType == typeof(object))
        {
            return $"m_function.Call(new object[] {{ {names} }})";
        }
        // One to four other parameters use the generic Call: (int a, string b) gives
        // m_function.Call<int, string>(a, b). Five or more go through an object array instead.
        if (parameters.Length <= 4)
        {
            string types = string.Join(", ", parameters.Select(p => CsNames.Of(p.ParameterType)));
            return $"m_function.Call<{types}>({names})";
        }
        return $"m_function.Call(new object[] {{ {names} }})";
    }
}

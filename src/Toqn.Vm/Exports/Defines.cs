using System.Globalization;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Exports;

/// <summary>The "/D NAME=VALUE" start options, seen by the scripts in the global map <c>defines</c> and as
/// global names where no built-in already has the name. Integer values are integers, others strings.</summary>
internal static class Defines
{
    public const string MapName = "defines";

    public static void Apply(Machine vm, IEnumerable<KeyValuePair<string, string>> defines)
    {
        var map = new QnMap();
        var ours = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, text) in defines)
        {
            var value = long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n)
                ? Value.Int(n)
                : Value.Str(text);
            map.Set(Value.Str(name), value);
            if (ours.Contains(name) || !vm.TryGetGlobal(name, out _))
            {
                vm.SetGlobal(name, value);
                ours.Add(name);
            }
        }
        vm.SetGlobal(MapName, Value.MapOf(map));
    }
}

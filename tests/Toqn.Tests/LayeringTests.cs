using Toqn.Vm.Runtime;

namespace Toqn.Tests;

/// <summary>The VM's folders form layers: values at the bottom, then syntax and bytecode, then the
/// compiler; the machine, hosting and the library sit on top of them all.</summary>
public sealed class LayeringTests
{
    public static TheoryData<string, string[]> Layers() => new()
    {
        { "Toqn.Vm.Values", [] },
        { "Toqn.Vm.Syntax", ["Toqn.Vm.Values"] },
        { "Toqn.Vm.Bytecode", ["Toqn.Vm.Values"] },
        { "Toqn.Vm.Compiling", ["Toqn.Vm.Values", "Toqn.Vm.Syntax", "Toqn.Vm.Bytecode"] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_uses_only_the_layers_below_it(string layer, string[] below)
    {
        var vm = typeof(Machine).Assembly;
        var wrong = vm.GetTypes()
            .Where(t => t.Namespace == layer)
            .SelectMany(t => TypeReferences.Of(t).SelectMany(Parts).Select(used => (t, used)))
            .Where(r => r.used.Assembly == vm && r.used.Namespace is { } ns && ns != layer && !below.Contains(ns))
            .Select(r => $"{r.t.FullName} uses {r.used.FullName}")
            .Distinct()
            .ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_type_named_only_inside_a_method_body_counts_as_used() =>
        Assert.Contains(typeof(UriBuilder), TypeReferences.Of(typeof(BodyOnly)));

    private static class BodyOnly
    {
        public static int Port() => new UriBuilder("http://localhost:80").Port;
    }

    /// <summary>A type and the types it is built of (array elements, generic arguments).</summary>
    private static IEnumerable<Type> Parts(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments().SelectMany(Parts)) yield return a;
    }
}

using Toqn.Vm.Values;

namespace Toqn.Vm.Runtime;

/// <summary>The body of a function written in C#.</summary>
internal delegate Value NativeBody(Machine vm, ReadOnlySpan<Value> args);

using toqn.runtime;

namespace Kiln.Tests.Shared;

/// <summary>Hand-written host functions of the runtime tests, wrapped as the generated bindings wrap theirs.</summary>
internal static class BindingBody
{
    /// <summary>Runs the body behind the runtime's catch tail: a thrown exception becomes the failure result.</summary>
    public static int Binding(Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            return QnVm.BindingFailed(e);
        }
    }
}

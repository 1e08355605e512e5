using System.Collections;
using toqn.api;
using toqn.runtime;

namespace BindGen.Bench;

/// <summary>Runs the benchmark surface's generated definitions and adds one hand-written class.</summary>
public partial class ToQnRegister
{
    public static IEnumerator Register()
    {
        RegisterAll();
        // A hand-written static binding through the runtime's entry callback, to split the generated call's cost.
        nint map = QnVm.ReserveMap(1);
        QnVm.BeginClassDefine(401, "/wrapper/W_Raw.qn", "Raw", 192, map);
        QnVm.RegisterStaticFunction(401, "Add", 30, map, argc => { ToQnApi.qn_push_int(ToQnApi.qn_get_int(ToQnApi.qn_argument(1)) + ToQnApi.qn_get_int(ToQnApi.qn_argument(2))); return 1; });
        QnVm.EndClassDefine(401, map);
        QnVm.PopStack(1);
        yield return null;
    }

    static partial void RegisterAll();
}

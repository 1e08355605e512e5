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
        // The same instance call written by hand through the runtime: the handle lookup and the five library calls,
        // without the overload test.
        map = QnVm.ReserveMap(2);
        QnVm.BeginClassDefine(402, "/wrapper/W_RawCalc.qn", "RawCalc", 192, map);
        QnVm.RegisterConstructFunction(402, 31, map, argc => { QnVm.PushInt(QnVm.KeepObject(new PilotCalc())); return 1; });
        QnVm.RegisterInstanceFunction(402, "Add", 32, map, (obj, argc) =>
        {
            ToQnApi.qn_push_int(QnVm.TransObject<PilotCalc>(obj).Add((int)ToQnApi.qn_get_int(ToQnApi.qn_argument(2)), (int)ToQnApi.qn_get_int(ToQnApi.qn_argument(3))));
            return 1;
        });
        QnVm.EndClassDefine(402, map);
        QnVm.PopStack(1);
        yield return null;
    }

    static partial void RegisterAll();
}

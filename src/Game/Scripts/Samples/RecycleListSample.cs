using KilnEngine.UI;
using toqn.runtime;
using toqn.wrapper;

namespace Client.Samples;

/// <summary>
/// Drives a recycling list from a script: starts the script machine (unless the game already runs it), loads
/// <see cref="program"/> and hands the list its "init" and "refresh" functions and <see cref="count"/> entries.
/// </summary>
public sealed class RecycleListSample : KilnEngine.Behaviour
{
    public RecycleVScrollRectEx? list;
    public string program = "/samples/recycle_list.qn";
    public int count = 1000;

    bool _startedMachine;

    void OnStart()
    {
        if (list == null)
        {
            return;
        }
        if (QnVm.State != ToQnState.STARTED)
        {
            QnVm.StartQn(QNStartArgs.GetStartArgs(false), ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
            _startedMachine = true;
        }
        QnObject script = QnVm.LoadStatic(program, null);
        list.SetInitCallback(script.GetFunction("init"));
        list.SetRefreshCallback(script.GetFunction("refresh"));
        list.totalCount = count;
        list.RefillCells();
    }

    void OnDestroyed()
    {
        if (_startedMachine && QnVm.State == ToQnState.STARTED)
        {
            QnVm.StopQn();
        }
    }
}

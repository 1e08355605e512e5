using KilnEngine;
using toqn.runtime;
using toqn.wrapper;

namespace Client.Samples;

/// <summary>
/// Builds a sample scene from a script: starts the script machine with the game's registry (unless the game
/// already runs it), loads <see cref="program"/> and calls its <see cref="function"/>, then its
/// <see cref="updateFunction"/> (when set) every frame; stops the machine again when the object goes, if it started it.
/// </summary>
public sealed class ScriptedScene : Behaviour
{
    public string program = "/samples/platform_scene.qn";
    public string function = "build";
    public string updateFunction = "";

    bool _startedMachine;
    QnObject? _script;

    void OnStart()
    {
        if (QnVm.State != ToQnState.STARTED)
        {
            QnVm.StartQn(QNStartArgs.GetStartArgs(false), ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
            _startedMachine = true;
        }
        _script = QnVm.LoadStatic(program, null);
        object? result = _script.Call(function, []);
        Log.Info($"{program}: {function}() gave {result}");
    }

    void OnUpdate()
    {
        if (_script != null && updateFunction.Length > 0 && QnVm.State == ToQnState.STARTED)
        {
            _script.Call(updateFunction, []);
        }
    }

    void OnDestroyed()
    {
        if (_startedMachine && QnVm.State == ToQnState.STARTED)
        {
            QnVm.StopQn();
        }
    }
}

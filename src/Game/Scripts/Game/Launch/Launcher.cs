using Client.Engine;
using KilnEngine;
using PRYMResource.Runtime;
using toqn.runtime;
using toqn.wrapper;

namespace Client.Game.Launch;

/// <summary>
/// Turns a finished boot into a running game: starts the host services and the script machine, pumps them
/// once a frame, forwards the frame ticks to the script update manager, stops the machine on quit and
/// carries out a reset that a script asks for by reloading the boot scene.
/// </summary>
public sealed class Launcher : Behaviour
{
    public static Launcher? Instance;

#pragma warning disable IDE1006 // names as the game's scripts spell them
    static QnObject? m_QNUpdateMgr;
#pragma warning restore IDE1006

    /// <summary>The code modules whose types the scripts may reach by reflection; hot-fixed scripts reach no others.</summary>
    public string[] reflectAssemblies = [.. QnVm.DefaultReflectAssemblies];

    void OnCreated()
    {
        Instance = this;
        Time.targetFrameRate = 60;
    }

    void OnStart() => StartGame();

    void StartGame()
    {
        // The boot scene's own assets may have started the manager before the patch step changed the data folder:
        // it then takes the patched manifest and bundle files.
        if (ResourceManager.Inited())
        {
            ResourceManager.Refresh();
        }
        else
        {
            ResourceManager.Init();
        }
        QnEventSystem.Init();
        GameThreadQueue.Init();
        GestureInput.Init();
        StartQnVm();
    }

    void StartQnVm()
    {
        Log.Info("开始启动qnvm");
        List<string> args = QNStartArgs.GetStartArgs(false);
        QnVm.ReflectAssemblies = reflectAssemblies;
        QnVm.StartQn(args, ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        Log.Info("开始加载boot.qn");
        QnVm.LoadStatic("/boot.qn", null);
        m_QNUpdateMgr = QnVm.LoadStatic("/engine/util/update_mgr.qn", null);
        Log.Info("qn初始化结束");
        QnVm.ResetCallback = ResetGame;
    }

    void OnUpdate()
    {
        // Work other threads handed to the main thread runs once a frame, before the scripts' step, which may
        // reset the game and so end the queue.
        GameThreadQueue.Drain();
        CallUpdateManager("update");
        QnVm.Loop();
        ResourceManager.Update();
        GestureInput.Update();
    }

    void OnLateUpdate() => CallUpdateManager("late_update");

    void OnFixedStep() => CallUpdateManager("fixed_update");

    void OnApplicationQuit() => QnVm.StopQn();

    void ResetGame()
    {
        m_QNUpdateMgr = null;
        QnEventSystem.Shutdown();
        GameThreadQueue.Shutdown();
        GestureInput.Shutdown();
        ResourceManager.Shutdown();
        SceneManager.LoadScene(0);
    }

    /// <summary>Shows the in-game log viewer, found as the scene object "Reporter".</summary>
    public void ShowLog()
    {
        GameObject? reporter = GameObject.Find("Reporter");
        if (reporter == null)
        {
            Log.Error("Can not find Reporter");
            return;
        }
        var viewer = reporter.GetComponent<KilnEngine.UI.LogViewer>()
            ?? throw new InvalidOperationException("the scene object \"Reporter\" carries no log viewer");
        viewer.Show();
    }

    /// <summary>Forgets the recorded launcher and update manager. Tests only.</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        m_QNUpdateMgr = null;
    }

    static void CallUpdateManager(string name)
    {
        if (QnVm.State == ToQnState.STARTED && m_QNUpdateMgr != null)
        {
            m_QNUpdateMgr.Call(name, []);
        }
    }
}

using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;
using toqn.wrapper;

namespace Game.RealVm.Tests.Support;

/// <summary>
/// The game's registry on the real library in a fresh headless world, with one test program of the qn folder
/// loaded; exceptions the host logs are collected.
/// </summary>
[Collection(RealVmCollection.Name)]
public abstract class BindingScript : IDisposable
{
    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");

    /// <summary>How the runtime answers a call no overload of the bound member takes; the member's form follows.</summary>
    protected const string Mismatch = "-1 Arguments mismatch, can't find override method for ";

    /// <param name="startArguments">Start options of the machine after its root and search path ("--deadline", "250").</param>
    protected BindingScript(string program, EngineOptions? options = null, string[]? startArguments = null)
    {
        FreshProcess.Reset(options ?? new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        Log.MessageReceivedThreaded += OnLog;
        _program = program;
        _startArguments = startArguments ?? [];
        Script = Start(program, _startArguments);
    }

    readonly string _program;
    readonly string[] _startArguments;

    static QnObject Start(string program, string[] startArguments)
    {
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./", .. startArguments], ToQnRegister.Register, DelegateFactory.QnFucntion2Delegate);
        return QnVm.LoadStatic(program, null);
    }

    protected QnObject Script { get; private set; }

    /// <summary>Stops the machine and starts a new one with the test program loaded again; the host world stays.</summary>
    protected void Restart()
    {
        QnVm.StopQn();
        Script = Start(_program, _startArguments);
    }

    /// <summary>The messages of the exceptions logged so far, in order.</summary>
    protected List<string> LoggedExceptions { get; } = [];

    /// <summary>Errors and exceptions logged so far.</summary>
    protected List<string> LoggedErrors { get; } = [];

    /// <summary>Every other line logged so far (information and warnings).</summary>
    protected List<string> Logged { get; } = [];

    protected object? Call(string name, params object?[] args) => Script.Call(name, args);

    protected string Text(string name, params object?[] args) => Assert.IsType<string>(Call(name, args));

    protected static void Frames(int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Step(dt);
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; loads read their files on the thread pool, so this waits a
    /// little between frames, for as long as a busy machine needs.</summary>
    protected static void FramesUntil(Func<bool> done, float dt = 0.02f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Engine.Step(dt);
            if (!done())
            {
                Thread.Sleep(2);
            }
        }
        Assert.True(done(), "not done within a minute");
    }

    public virtual void Dispose()
    {
        Log.MessageReceivedThreaded -= OnLog;
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            FreshProcess.Reset();
        }
        GC.SuppressFinalize(this);
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (LoggedErrors)
        {
            if (type == LogType.Exception)
            {
                LoggedExceptions.Add(message);
            }
            if (type is LogType.Exception or LogType.Error)
            {
                LoggedErrors.Add(message);
            }
            else
            {
                Logged.Add(message);
            }
        }
    }
}

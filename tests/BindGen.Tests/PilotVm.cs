using System.Reflection;
using BindGen.Tests.Pilot;
using Kiln.Tests.Shared;
using KilnEngine;
using toqn.runtime;

namespace BindGen.Tests;

/// <summary>
/// A script machine over the real library with the pilot surface registered by its generated registry and
/// callbacks made by its generated creators; logged exceptions are collected.
/// </summary>
[Collection(PilotVm.Collection)]
public abstract class PilotVm : IDisposable
{
    public const string Collection = "PilotVm";

    static readonly string Root = Path.Combine(AppContext.BaseDirectory, "qn");

    protected PilotVm()
    {
        FreshProcess.Reset();
        Log.MessageReceivedThreaded += OnLog;
        QnVm.StartQn(["", "/r", Root + "/", "--search-path", "./"], ToQnRegister.Register, DelegateFactory.Create);
        Script = QnVm.LoadStatic("/pilot.qn", null);
    }

    protected QnObject Script { get; }

    protected List<string> LoggedExceptions { get; } = [];

    protected object? Call(string name, params object?[] args) => Script.Call(name, args);

    public void Dispose()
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
        if (type == LogType.Exception)
        {
            LoggedExceptions.Add(message);
        }
    }

    internal static bool LibraryPresent { get; } = Assembly.Load("toqn").GetType("Toqn.Exports") != null;
}

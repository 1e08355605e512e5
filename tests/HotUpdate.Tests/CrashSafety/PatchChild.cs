using HotUpdate.Tests.Support;
using KilnEngine;

namespace HotUpdate.Tests.CrashSafety;

/// <summary>
/// The child process of the crash tests: boots the packed game in <c>packed</c> over the data folder
/// <c>data</c> on a real clock, printing every log line, until the chain has run once.
/// </summary>
internal static class PatchChild
{
    public const string Ready = "child: ready";
    public const string Finished = "child: finished";

    public static int Run(string data, string packed)
    {
        var output = Console.Out;
        Engine.Initialize(new EngineOptions { PersistentDataPath = data, PackedPath = packed, Clock = new SystemClock() });
        Log.MessageReceivedThreaded += (message, _, _) =>
        {
            lock (output)
            {
                output.WriteLine(message);
                output.Flush();
            }
        };
        new GameObject("screen").AddComponent<RecordingScreen>();
        ChainBoot boot = new GameObject("boot").AddComponent<ChainBoot>();
        lock (output)
        {
            output.WriteLine(Ready);
            output.Flush();
        }
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (boot.RunsEnded == 0 && DateTime.UtcNow < deadline)
        {
            Engine.Step(1 / 60f);
            Thread.Sleep(1);
        }
        lock (output)
        {
            output.WriteLine(Finished + " [" + boot.m_ErrorMessage + "]");
            output.Flush();
        }
        return boot.RunsEnded == 1 && string.IsNullOrEmpty(boot.m_ErrorMessage) ? 0 : 1;
    }
}

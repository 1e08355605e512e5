using KilnEngine;

namespace HotUpdate;

/// <summary>
/// Disk work of the boot that touches as many files as an archive holds (opening it, moving its files, emptying a
/// folder), run on the thread pool while the frames go on and counted as the engine's background work, so a run on
/// a manual clock waits for it between frames as it waits for transfers.
/// </summary>
internal static class OffFrameWork
{
    /// <summary>Starts <paramref name="work"/> on the thread pool; wait for it with <see cref="OffFrameRequest.Wait"/>.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        Task<T> task = Task.Run(work);
        BackgroundWork.Track(task, static () => { });
        return task;
    }

    /// <summary>Starts <paramref name="work"/> on the thread pool; wait for it with <see cref="OffFrameRequest.Wait"/>.</summary>
    public static Task Run(Action work)
    {
        Task task = Task.Run(work);
        BackgroundWork.Track(task, static () => { });
        return task;
    }
}

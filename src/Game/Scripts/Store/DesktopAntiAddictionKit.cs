/*
 * Implements the compliance kit's interface with methods that ignore their arguments and only call
 * Tell, so the callback given to Init is never invoked.
 */
using KilnEngine;

namespace PRYM;

/// <summary>The desktop has no compliance kit: every call does nothing, said once in the log.</summary>
public sealed class DesktopAntiAddictionKit : IAntiAddictionKit
{
    /// <summary>
    /// 0 until this instance's first call, then 1 for good.
    /// </summary>
    private int _told;

    public void InitManager(AntiAddictionConfig config) => Tell();

    public void Init(AntiAddictionConfig config, Action<int, string> callback) => Tell();

    public void SetGameId(string gameId) => Tell();

    public void StartupWithStoreUser(string unionId) => Tell();

    public void EnterGame() => Tell();

    public void LeaveGame() => Tell();

    public void Exit() => Tell();

    private void Tell()
    {
        // Exchange stores 1 and returns the old value in one step, so even among concurrent calls
        // only one sees 0 and logs.
        if (Interlocked.Exchange(ref _told, 1) == 0)
        {
            Log.Warning("store compliance kit: there is none on this platform; its calls do nothing");
        }
    }
}

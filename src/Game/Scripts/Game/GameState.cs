/*
 * Registers one reset routine with ProcessState as the assembly's module initialises, so that a
 * process-wide reset also shuts down the game's event system and thread queue, drops its static
 * instances and puts changeable static settings back to their defaults.
 */
using System.Runtime.CompilerServices;
using Client.Engine;
using Client.Game.Launch;
using KilnEngine;
using PRYM.FogOfWar;

namespace Client.Game;

/// <summary>The game assembly's statics in the process-wide reset (<see cref="ProcessState"/>).</summary>
static class GameState
{
#pragma warning disable CA2255 // joining the process-wide reset must not wait for a type's first use
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinProcessReset() => ProcessState.AddReset(Reset);

    static void Reset()
    {
        Launcher.ResetForTests();
        AssistTools.TimerToolManager.ResetForTests();
        GestureInput.ResetForTests();
        QnEventSystem.Shutdown();
        GameThreadQueue.Shutdown();
        GameSettings.ResetForTests();
        GameUILoading.main = null;
        GameObjectPool.ResetForTests();
        DebugUI.ResetForTests();
        Delay.Instance = null;
        FOWSystem.ResetSharedState();
        CameraController.Instance = null;
        PreviewCameraCtrl.Instance = null;
        Scenario.DEFAULT_NPC = Scenario.NewDefaultSpeaker();
        CanvasAdapt.FixWidth = CanvasAdapt.DefaultFixWidth;
        CanvasAdapt.BaseRatio = CanvasAdapt.DefaultBaseRatio;
        // The spread builds a new collection from the defaults, so later writes to elements of
        // vSyncSettings leave DefaultVSyncSettings unchanged for the next reset.
        global::Game.QualitySetter.vSyncSettings = [.. global::Game.QualitySetter.DefaultVSyncSettings];
        ErrorReporter.ResetForTests();
        PlatformBridges.ResetForTests();
    }
}

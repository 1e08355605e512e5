/*
 * Sends platform messages through the callback component and checks that they reach the event
 * slots of the VasketSdk singleton. Init creates the named holder object with the component, each
 * slot is a delegate set by the caller, and a message whose slot is empty ends as a log line. The
 * recording Java runtime is installed before the test body runs.
 */
using KilnEngine;

namespace Game.Tests.Platform;

[Collection(ScriptMachineCollection.Name)]
public sealed class VasketReceiverTests : IDisposable
{
    private readonly PlatformWorld _world = new();
    private readonly RecordingAndroidJava _java = new();

    public VasketReceiverTests() => AndroidJava.Runtime = _java;

    public void Dispose()
    {
        _java.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void The_facade_makes_one_persistent_receiver_whose_messages_reach_the_slots()
    {
        var results = new List<string>();
        VasketSdk sdk = VasketSdk.Instance;
        VasketSdkCallBack.Init();
        GameObject holder = GameObject.Find(VasketSdkCallBack.GAMEOBJECT)!;
        var receiver = Assert.Single(holder.GetComponents<VasketSdkCallBack>());

        // LoginEvent is still unset, so this message is logged and not kept: the slot set next
        // receives just the later "{}".
        receiver.LoginCallBack("nobody listens");
        sdk.LoginEvent = r => results.Add("login:" + r);
        sdk.QuitEvent = r => results.Add("quit:" + r);
        receiver.LoginCallBack("{}");
        receiver.QuitCallBack("bye");
        receiver.PayCallBack("x");
        receiver.InitCallBack("ready");
        receiver.RedeemCallBack("r");

        Assert.Equal(["login:{}", "quit:bye"], results);
        List<string> logged = _world.Messages(LogType.Info);
        Assert.Contains("LoginEvent object is null", logged);
        Assert.Contains("PayEvent object is null", logged);
        Assert.Contains("InitCallBack ready", logged);
        Assert.Same(SceneManager.PersistentScene, holder.scene);
    }
}

/*
 * Pins down how VasketSdkDefault treats the callbacks it is given. Login, Pay, Logout and Quit
 * call back before they return, so the answers can be compared in call order without waiting. The
 * remaining calls accept a callback and leave it alone, and the two getters return empty strings.
 */
namespace Game.Tests.Platform;

[Collection(ScriptMachineCollection.Name)]
public sealed class VasketSdkDefaultTests : IDisposable
{
    private readonly PlatformWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_stub_answers_login_pay_logout_and_quit_at_once_with_its_fixed_json()
    {
        var stub = new VasketSdkDefault();
        var answers = new List<string>();

        stub.Login(answers.Add);
        stub.Pay("ignored", answers.Add);
        stub.Logout(answers.Add);
        stub.Quit("ignored", answers.Add);

        Assert.Equal(
        [
            """{"memo":"登录成功","status":"1","game":"kiln","adult":"1","type":"","channelNo":"110001","timestamp":"","statusCode":"0","isGuest":"","token":"5b1e0c7a93d24f68a0e1c3b5d7f9e815","nickName":"","userId":"k1ln0a7e","userName":"10000000001","bind":"1","registTime":"1767225600"}""",
            """{"resultMsg":"充值成功","payNo":"","vasketNo":"2026010100000000000000001","channelType":"","status":"1","ratio":"","resultCode":"","money":"1","provideState":"","payChannelName":"","extendInfo":"","payChannel":""}""",
            """{"status":"1"}""",
            """{"resultMsg":"退出成功","status":"1"}""",
        ], answers);
        // The callbacks were passed as arguments and used directly; Login and Pay must not also
        // store them in the event slots.
        Assert.Null(stub.LoginEvent);
        Assert.Null(stub.PayEvent);
    }

    [Fact]
    public void Everything_else_does_nothing_and_a_missing_callback_is_no_error()
    {
        var stub = new VasketSdkDefault();
        var called = new List<object>();

        // Login would normally answer through its callback, so null here shows that it checks
        // before calling.
        stub.Login(null);
        stub.Init(called.Add, called.Add);
        stub.Start("P", "X", called.Add);
        stub.EventReport("P", "K", "V", called.Add);
        stub.StatsReport("K", "V", called.Add);
        stub.LoginReport("P", called.Add);

        Assert.Empty(called);
        Assert.Equal("", stub.GetDeviceInfo("E"));
        Assert.All(Enum.GetValues<PropEnum>(), p => Assert.Equal("", stub.GetProperties(p)));
    }
}

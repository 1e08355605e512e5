using Game.RealVm.Tests.Support;
using PRYM;

namespace Game.RealVm.Tests.Services;

/// <summary>The publisher SDK, store login and profiling launcher bindings on the real machine.</summary>
public sealed class PlatformServiceBindingTests : BindingScript
{
    public PlatformServiceBindingTests()
        : base("/services.qn")
    {
    }

    const string LoginAnswer = """{"memo":"登录成功","status":"1","game":"kiln","adult":"1","type":"","channelNo":"110001","timestamp":"","statusCode":"0","isGuest":"","token":"5b1e0c7a93d24f68a0e1c3b5d7f9e815","nickName":"","userId":"k1ln0a7e","userName":"10000000001","bind":"1","registTime":"1767225600"}""";

    /// <summary>A scenario of services.qn, what it gave, and what the script's callbacks heard.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // One facade under one handle, a second shared bridge, new objects from the constructors.
        { "instances", "VKBridge | true | false | true | false | VasketSdkDefault | " + Mismatch + "__new(int) | " + Mismatch + "__new(int) || " },
        { "slots", "nil | System_Object | nil | " + Mismatch + "set_PayEvent() | " + Mismatch + "set_PayEvent(nil, nil) | " + Mismatch + "set_PayEvent(string) | " + Mismatch + "get_PayEvent(int) || " },
        // The stub answers at once, inside the call, and never writes a slot; its queries answer empty texts.
        { "stub", "3   nil || login:" + LoginAnswer + """,logout:{"status":"1"},quit:{"resultMsg":"退出成功","status":"1"}""" },
        { "forms", Mismatch + "Pay(string) | " + Mismatch + "Pay(QnFunction, string) | " + Mismatch + "Helper(int) | ok  | " + Mismatch + "GetProperties(float) | "
            + Mismatch + "GetProperties(string) | " + Mismatch + "Init(QnFunction) || " },
        // A function made into a callback taking any value cannot serve as one taking a string while that callback lives.
        { "two_kinds", "ok nil | -1 Unable to cast object of type 'System.Action`1[System.Object]' to type 'System.Action`1[System.String]'. || " },
        { "bridge_slots", "System_Object | ok nil | nil || " },
        { "store_login", "nil | " + Mismatch + "Login(string) | " + Mismatch + "Login(nil, nil) | -1 Object reference not set to an instance of an object. | "
            + Mismatch + "triggerLoginCallback(float, string) | " + Mismatch + "TRACE_WARN(int) || " },
        { "store_login_desktop", "ok || login:90001/there is no app store on this platform" },
        { "profiling", "-1 | nil | 5 | -10008 | -10008 | me 5 | -1 TYPE_NOT_EXPORTED : System.Action<System.Boolean> | -1 TYPE_NOT_EXPORTED : System.Action<System.Boolean> | "
            + Mismatch + "AutoUpload() | " + Mismatch + "AutoUpload(string) | APM_ExtensionLauncher " + Mismatch + "__new(int) | 5 || " },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_reaches_the_platform_services_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario) + " || " + Text("report"));
        Assert.DoesNotContain(LoggedErrors.Concat(Logged), m => m.Contains("开始上传", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pending_store_login_callback_hears_the_values_handed_on_once_and_a_later_login_replaces_it()
    {
        StorePlatform.Login = new PendingStoreLogin();

        Assert.Equal("ok", Text("store_login_callback"));

        Assert.Equal("login:5/five", Text("report"));
    }

    [Fact]
    public void On_the_facade_the_last_of_logout_account_centre_and_switch_hears_the_next_logout()
    {
        Assert.Equal("ok", Text("facade_logout"));

        VasketSdk.Instance.Deliver("loginOutCallBack", """{"status":"1"}""");

        Assert.Equal("""switch:{"status":"1"}""", Text("report"));
    }

    sealed class PendingStoreLogin : IStoreLogin
    {
        public void Init(string clientId)
        {
        }

        public Task<StoreProfile?> GetSavedProfile() => Task.FromResult<StoreProfile?>(null);

        public Task Login() => new TaskCompletionSource().Task;

        public Task<StoreProfile> FetchProfile() => new TaskCompletionSource<StoreProfile>().Task;

        public void Logout()
        {
        }
    }
}

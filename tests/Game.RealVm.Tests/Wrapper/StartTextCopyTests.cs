using Game.RealVm.Tests.Support;
using toqn.api;

namespace Game.RealVm.Tests.Wrapper;

/// <summary>The texts a start hands the real library (start options, the registry's names and paths) are all freed.</summary>
public sealed class StartTextCopyTests : BindingScript
{
    public StartTextCopyTests()
        : base("/constructors.qn")
    {
    }

    [Fact]
    public void A_stop_and_a_start_with_the_whole_registry_leave_no_text_copy_behind()
    {
        int before = Utf8Text.UnfreedOnThisThread;

        Restart();
        Restart();

        Assert.Equal(before, Utf8Text.UnfreedOnThisThread);
    }
}

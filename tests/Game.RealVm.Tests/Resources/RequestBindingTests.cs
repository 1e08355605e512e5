using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Resources;

/// <summary>The request family on the real machine: defaults, the family's classes, fields, counts and owners.</summary>
public sealed class RequestBindingTests : BindingScript
{
    readonly ResourceContent _content;

    public RequestBindingTests()
        : this(new ResourceContent())
    {
    }

    RequestBindingTests(ResourceContent content)
        : base("/requests.qn", content.Options)
    {
        _content = content;
        ResourceContent.Start();
    }

    public override void Dispose()
    {
        base.Dispose();
        _content.Dispose();
    }

    /// <summary>A scenario of requests.qn and what it gave (its parts joined as the script joins them).</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        // State, IsDone, Progress, Error, Text, asset, RefCount, IsUnused, Dump of a request made by its constructor.
        { "plain", "0 false 1.0 nil nil nil 0 true 0, | " + Mismatch + "__new(int)" },
        { "asset_requests", "AssetRequestAsync Assets/a.txt 0 true AssetRequestSync false nil " + Mismatch + "__new(string) " + Mismatch + "__new(string, string, string)" },
        { "editor_requests", "EditorRequest | p | false | false | true | nil | " + Mismatch + "get_buildAssets(int) | " + Mismatch + "__new()" },
        { "completed", "-1 TYPE_NOT_EXPORTED : System.Action<PRYMResource.Runtime.Request> | -1 TYPE_NOT_EXPORTED : System.Action<PRYMResource.Runtime.Request> | -10008 | nil" },
        { "fields", "-10008 | renamed | <Type 326> | " + Mismatch + "get_State(int) | -1 Object reference not set to an instance of an object." },
        { "counting", "1 | -1 true" },
        { "owners", "1 | 2,a (GameObject)|b (GameObject)| | 1 | true 0 0," },
        { "owner_kinds", Mismatch + "Require(string) | " + Mismatch + "Dequire(int) | 1 | true 0" },
        { "loaded", "AssetRequestSync 3 true 1.0 nil nil <EngineObject 1025> 1 false 1," },
        { "immediate", "1 false > 3 true Assets/World/dot.png" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_reads_and_counts_requests_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }

    [Fact]
    public void An_unloaded_asynchronous_request_reads_unloaded_and_done_through_the_handle_it_keeps()
    {
        Assert.Equal("3", Text("drop_async"));
        Frames(2);

        Assert.Equal("4 true nil", Text("dropped_state"));
    }
}

/*
 * Drives the resource manager through /resources.qn against the content that ResourceContent
 * provides. A table row calls a script function, steps frames if the load needs them, then joins
 * the function's answer with what the callbacks recorded, read through the script's report
 * function. Comparing the two halves shows whether a callback ran inside the call or in a later
 * frame. The last test restarts the machine while a load is pending.
 */
using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Resources;

/// <summary>The resource manager as scripts reach it: overload choice, callback timing, unloads, settings.</summary>
public sealed class ResourceManagerBindingTests : BindingScript
{
    readonly ResourceContent _content;

    /// <summary>
    /// The content has to exist before the base constructor runs, which takes its options; passing
    /// it through a second constructor lets the same object also be kept in the field.
    /// </summary>
    public ResourceManagerBindingTests()
        : this(new ResourceContent())
    {
    }

    ResourceManagerBindingTests(ResourceContent content)
        : base("/resources.qn", content.Options)
    {
        _content = content;
        ResourceContent.Start();
    }

    public override void Dispose()
    {
        // Teardown runs in reverse of construction: the machine goes first, then the content it
        // was set up with.
        base.Dispose();
        _content.Dispose();
    }

    /// <summary>A scenario of resources.qn, its arguments, the frames stepped after it (−1: until a load has called back),
    /// and what it gave followed by what the load callbacks saw.</summary>
    public static TheoryData<string, object?[], int, string> Scenarios => new()
    {
        { "object_async_counts", [], 0, Mismatch + "LoadObjectAsync() | " + Mismatch + "LoadObjectAsync(string) | ok nil | ok nil | ok nil | ok nil | ok nil | "
            + Mismatch + "LoadObjectAsync(string, QnFunction, nil, nil, nil, bool, int) || " },
        { "asset_async_counts", [], 0, Mismatch + "LoadAssetAsync() | ok <AssetRequestAsync 1024> | ok <AssetRequestAsync 1024> | ok <AssetRequestAsync 1024> | ok <AssetRequestAsync 1024> | "
            + Mismatch + "LoadAssetAsync(string, QnFunction, nil, bool, int) || " },
        { "load_object_counts", [], 0, "ok <EngineObject 1024> | ok <EngineObject 1024> | ok <EngineObject 1024> | ok <EngineObject 1024> | "
            + Mismatch + "LoadObject(string, nil, nil, nil, int) || " },
        { "object_async_loaded", [false], 0, "ok o:Crate || o:Crate" },
        { "object_async_loaded", [true], 1, "ok  || o:Crate" },
        { "asset_async_loaded", [false], 0, "ok AssetRequestSync 2 a:Assets/World/note.txt || a:Assets/World/note.txt" },
        { "asset_async_loaded", [true], 1, "ok AssetRequestSync 2  || a:Assets/World/note.txt" },
        { "asset_async_loading", [], -1, "ok AssetRequestAsync false  || a:Assets/World/dot.png" },
        { "asset_async_unlisted", [], 0, "ok nil a:nil || a:nil" },
        { "asset_async_path_alone", [], 0, "ok AssetRequestAsync nil || " },
        { "object_async_holder", [], 0, "System_Object 1 -1 cannot start a routine: the CameraFocus is attached to no scene object || " },
        { "asset_async_holder", [], 0, "System_Object || " },
        { "object_async_integer", [], 0, Mismatch + "LoadObjectAsync(string, int) || " },
        { "unload_request", [], 0, "1>0 || " },
        { "unload_path", [], 0, "0 || " },
        { "unload_nil", [], 0, "-1 Value cannot be null. (Parameter 'req') || " },
        { "unload_integer", [], 0, Mismatch + "UnloadAsset(int) || " },
        { "asset_exists", [], 0, "true false " + Mismatch + "IsAssetExist(string, int) || " },
        { "bundle_names", [], 0, "ok shared.kiln3d | ok world.kiln3d | ok nil | -1 bundleIdx ('-1') must be a non-negative value. (Parameter 'bundleIdx') | "
            + Mismatch + "GetBundleNameByIdx(float) || " },
        { "dependencies", [], 0, "ok [0] | -1 Object reference not set to an instance of an object. || " },
        { "settings", [], 0, "-10008 | -10008 | true | false | 0.30000001192092896 | " + Mismatch + "get_cachePath(int) || " },
        { "constructor", [], 0, "ResourceManager | " + Mismatch + "__new(int) || " },
        { "bundles", [], 0, "Request | 1 | ok nil | 0 | -1 Value cannot be null. (Parameter 'req') | " + Mismatch + "UnloadBundle(Request) || " },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_reaches_the_manager_as_the_table_says(string scenario, object?[] args, int frames, string expected)
    {
        // The answer is taken before any frame is stepped. For object_async_loaded with false it
        // is already "ok o:Crate", the callback having run inside the call; with true it is "ok "
        // and o:Crate turns up only in the report, one frame later.
        string answer = Text(scenario, args);
        if (frames < 0)
        {
            // A load still under way takes no fixed number of frames, so the row waits for the
            // first callback to be recorded.
            FramesUntil(() => Text("report").Length > 0);
        }
        // The marker −1 becomes 0 here, so a row that has already waited asks for no further
        // frames.
        Frames(Math.Max(frames, 0));

        Assert.Equal(expected, answer + " || " + Text("report"));
    }

    [Fact]
    public void A_load_callback_kept_across_a_restart_of_the_machine_fails_as_a_lost_script_reference_and_later_loads_call_back()
    {
        Text("asset_async_loading");
        // The load is still running at this point, so its callback belongs to the machine that is
        // being replaced.
        Restart();

        // The old callback cannot write to the report, so the logged error is the only sign that
        // the load has finished.
        FramesUntil(() => LoggedErrors.Any(e => e.StartsWith("资源【Assets/World/dot.png】加载回调异常:", StringComparison.Ordinal)));
        Assert.Contains(LoggedErrors, e => e.Contains("has been release in qn", StringComparison.Ordinal));
        Assert.Equal("", Text("report"));

        // The same load again, now with a callback made by the new machine, shows that the failed
        // one did not leave the asset or the manager unusable.
        Text("asset_async_loading");
        FramesUntil(() => Text("report").Length > 0);
        Assert.Equal("a:Assets/World/dot.png", Text("report"));
    }
}

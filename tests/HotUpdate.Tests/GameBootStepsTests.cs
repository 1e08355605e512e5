/*
 * Tests three boot steps one at a time: fetching hotfix scripts, loading downloaded game
 * assemblies, and copying packed scripts into the writable data folder. A controller with an empty
 * startup chain is created on first use, and RunStep drives a single step frame by frame until it
 * ends. Tests first lay out packed files, writable files, server content and remote configuration,
 * then run the step and check files, requests and log lines. The steps are linked through the data
 * folder: deployment writes the same QN files that a hotfix replaces, so it has to bring the
 * hotfix back afterwards.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;
using System.Text;
using Kiln.DevServer;
using Kiln.Util.Digests;
using KilnEngine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace HotUpdate.Tests;

/// <summary>The last steps of the chain: hotfix scripts, code assemblies and the script deployment.</summary>
public sealed class GameBootStepsTests : BootTest
{
    /// <summary>A controller whose own chain does nothing, so each test runs the steps it names.</summary>
    private sealed class IdleBoot : HotUpdateBoot
    {
        public override System.Collections.IEnumerator Startup()
        {
            yield break;
        }
    }

    /// <summary>
    /// Created on the first use of Boot and then reused, so a test can write its packed files and
    /// configuration before the controller exists, and steps run one after another share the same
    /// controller.
    /// </summary>
    private HotUpdateBoot? _boot;

    private HotUpdateBoot Boot => _boot ??= StartIdleBoot();

    private HotUpdateBoot StartIdleBoot()
    {
        // The screen is built before the controller is added, as the deployment step shows its
        // progress text there.
        BuildScreen();
        return new GameObject("Boot").AddComponent<IdleBoot>();
    }

    /// <summary>Runs one step of the controller to its end, outside the chain.</summary>
    private void RunStep(Func<System.Collections.IEnumerator> step)
    {
        // A routine advances only when Step runs a frame, so the loop has to pump frames itself.
        // The 60-second limit turns a step that hangs into a failed assertion instead of a stuck
        // test run.
        var running = Boot.StartRoutine(step());
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!running.IsDone && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Step();
        }
        Assert.True(running.IsDone, "the step did not end");
    }

    /// <summary>
    /// Sets the local versions first and then the remote configuration. Calling it again replaces
    /// the remote part, which is how tests announce a changed hotfix.
    /// </summary>
    private void LoadRemote(string extra)
    {
        HotUpdateConfig.Instance.InitVersions();
        HotUpdateConfig.Instance.InitRemoteConfig(RemoteConfig(extra));
    }

    /// <summary>
    /// Builds a JSON fragment for the remote configuration, without outer braces. For version 1.0.0
    /// and one script it reads "hotfix_version": "1.0.0", "hotfix_scripts": { "a.qn": the server's
    /// URL for /hf/a.qn }. Names are not escaped, so a backslash must arrive already doubled for
    /// JSON.
    /// </summary>
    private string Hotfix(string version, params (string Script, string Path)[] scripts) =>
        $"\"hotfix_version\": \"{version}\", \"hotfix_scripts\": {{ {string.Join(", ", scripts.Select(s => $"\"{s.Script}\": \"{Server.UrlOf(s.Path)}\""))} }}";

    // ---- hotfix scripts ----

    [Fact]
    public void Hotfix_scripts_are_fetched_only_for_the_current_version_and_copied_over_the_script_files()
    {
        Server.Content.Put("/hf/boot.qn", "print(\"hot\")");
        Server.Content.Put("/hf/ui.qn", "print(\"ui\")");
        // Only boot.qn exists beforehand, so the step has to both overwrite a file and create the
        // folders game/ui for a new one.
        WriteData("QN/boot.qn", "print(\"old\")");
        LoadRemote(Hotfix("1.0.0", ("boot.qn", "/hf/boot.qn"), ("game/ui/ui.qn", "/hf/ui.qn")));

        RunStep(Boot.DoFastHotfix);

        Assert.Equal("print(\"hot\")", ReadData("QN/boot.qn"));
        Assert.Equal("print(\"ui\")", ReadData("QN/game/ui/ui.qn"));
        // Saved copies keep the script's whole path, below the version's folder, beside the record.
        Assert.Equal("print(\"ui\")", ReadData("Hotfix/1_0_0/QN/game/ui/ui.qn"));
        Assert.Contains(Server.UrlOf("/hf/ui.qn"), ReadData("Hotfix/1_0_0/hotfix.json"), StringComparison.Ordinal);
        Assert.Contains("免补丁qn文件更新成功:game/ui/ui.qn", Lines(LogType.Info));
    }

    [Fact]
    public void Two_scripts_of_one_name_in_two_folders_keep_their_own_bytes_and_a_script_named_like_the_record_leaves_it()
    {
        Server.Content.Put("/hf/a.qn", "from a");
        Server.Content.Put("/hf/b.qn", "from b");
        Server.Content.Put("/hf/record.qn", "a script named hotfix.json");
        // A saved copy goes under Hotfix/1_0_0/QN, one level below the record
        // Hotfix/1_0_0/hotfix.json. A script that is itself named hotfix.json therefore cannot
        // overwrite the record.
        LoadRemote(Hotfix("1.0.0", ("a/same.qn", "/hf/a.qn"), ("b/same.qn", "/hf/b.qn"), ("hotfix.json", "/hf/record.qn")));

        RunStep(Boot.DoFastHotfix);

        Assert.Equal("from a", ReadData("QN/a/same.qn"));
        Assert.Equal("from b", ReadData("QN/b/same.qn"));
        Assert.Equal("from a", ReadData("Hotfix/1_0_0/QN/a/same.qn"));
        Assert.Equal("from b", ReadData("Hotfix/1_0_0/QN/b/same.qn"));
        // The record still parses and lists all three scripts, so it was not replaced by the
        // script's text.
        Assert.Equal(["a/same.qn", "b/same.qn", "hotfix.json"], Boot.ReadLocalHotfixConfig("1.0.0").Keys);
    }

    [Fact]
    public void After_the_first_open_clear_the_hotfix_step_fetches_its_scripts_again()
    {
        Server.Content.Put("/hf/a.qn", "hot a");
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn")));
        RunStep(Boot.DoFastHotfix);
        Assert.Equal("hot a", ReadData("QN/a.qn"));

        // Clearing the data folder must take the hotfix record with it. If the record survived,
        // the second run would treat the script as already fetched and leave QN/a.qn missing.
        Boot.ClearAllInPersist();
        RunStep(Boot.DoFastHotfix);

        Assert.Equal("hot a", ReadData("QN/a.qn"));
        // One GET for each run; the request list is not cleared in between.
        Assert.Equal(["/hf/a.qn", "/hf/a.qn"], Server.Requests.Paths("GET"));
    }

    [Fact]
    public void A_deployment_that_replaces_the_hotfixed_scripts_brings_the_hotfix_back_in_the_same_step()
    {
        PackScripts("1.0", ("QN/a.qn", "packed a"));
        // The writable version equals the packed one at first, so the later repack to 1.1 is what
        // makes the deployment copy.
        WriteData("QN/qn_version.txt", "1.0");
        Server.Content.Put("/hf/a.qn", "hot a");
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn")));
        RunStep(Boot.DoFastHotfix);
        Assert.Equal("hot a", ReadData("QN/a.qn"));

        // A rebuild of the package at the same data version, with newer scripts.
        PackScripts("1.1", ("QN/a.qn", "packed a 1.1"));
        // The copy puts the packed a.qn over the hotfixed one, and the same step then fetches the
        // hotfix again. That explains the second GET, and why the file ends as "hot a" although
        // the version file says 1.1.
        RunStep(Boot.DeployQN);

        Assert.Equal("1.1", ReadData("QN/qn_version.txt"));
        Assert.Equal("hot a", ReadData("QN/a.qn"));
        Assert.Equal(["/hf/a.qn", "/hf/a.qn"], Server.Requests.Paths("GET"));
        Assert.Contains(Server.UrlOf("/hf/a.qn"), ReadData("Hotfix/1_0_0/hotfix.json"), StringComparison.Ordinal);
    }

    /// <summary>
    /// The configuration names a script in both cases; the version decides. Neither 1.0.1 nor an
    /// empty version matches the running 1.0.0, so not even the Hotfix folder is created.
    /// </summary>
    [Theory]
    [InlineData("1.0.1")]
    [InlineData("")]
    public void A_hotfix_for_another_version_or_none_fetches_nothing(string version)
    {
        Server.Content.Put("/hf/boot.qn", "x");
        LoadRemote(Hotfix(version, ("boot.qn", "/hf/boot.qn")));

        RunStep(Boot.DoFastHotfix);

        Assert.Empty(Server.Requests.All);
        Assert.False(Directory.Exists(DataPath("Hotfix")));
    }

    [Fact]
    public void Scripts_fetched_before_from_the_same_URL_are_skipped_and_the_record_is_the_remote_map()
    {
        Server.Content.Put("/hf/a.qn", "a");
        Server.Content.Put("/hf/b.qn", "b");
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn")));
        RunStep(Boot.DoFastHotfix);
        Server.Requests.Clear();

        // The script a.qn keeps its URL and b.qn is new, so only b.qn may be requested. The record
        // afterwards holds both, as it follows the remote map and not just what this run fetched.
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn"), ("b.qn", "/hf/b.qn")));
        RunStep(Boot.DoFastHotfix);

        Assert.Equal(["/hf/b.qn"], Server.Requests.Paths("GET"));
        var record = Boot.ReadLocalHotfixConfig("1.0.0");
        Assert.Equal(["a.qn", "b.qn"], record.Keys);

        Server.Requests.Clear();
        // With the record equal to the remote map, a third run sends no request at all.
        RunStep(Boot.DoFastHotfix);
        Assert.Empty(Server.Requests.All);
        Assert.Contains("当前免补丁文件已最新，无需下载", Lines(LogType.Info));
    }

    [Fact]
    public void A_script_whose_fetch_failed_stays_out_of_the_record_and_is_fetched_again_next_time()
    {
        Server.Content.Put("/hf/a.qn", "a");
        // Nothing is served for b.qn, so its fetch fails while a.qn goes through. One failure does
        // not stop the other scripts, and leaving b.qn out of the record is what makes the next
        // run try it again.
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn"), ("b.qn", "/hf/b.qn")));
        RunStep(Boot.DoFastHotfix);
        Assert.Equal(["a.qn"], Boot.ReadLocalHotfixConfig("1.0.0").Keys);
        Assert.Contains("免补丁下载失败:【" + Server.UrlOf("/hf/b.qn") + "】", Lines(LogType.Error));

        Server.Content.Put("/hf/b.qn", "b");
        Server.Requests.Clear();
        RunStep(Boot.DoFastHotfix);

        Assert.Equal(["/hf/b.qn"], Server.Requests.Paths("GET"));
        Assert.Equal("b", ReadData("QN/b.qn"));
        Assert.Equal(["a.qn", "b.qn"], Boot.ReadLocalHotfixConfig("1.0.0").Keys);
    }

    [Theory]
    [InlineData(HotUpdateBoot.MaxHotfixScripts, true)]
    [InlineData(HotUpdateBoot.MaxHotfixScripts + 1, false)]
    public void A_hotfix_of_more_scripts_than_allowed_fetches_none_and_names_the_limit(int count, bool fetched)
    {
        // Each script a slow server holds costs its time-out: thousands of them would hold the boot for hours.
        Server.Content.Put("/hf/s.qn", "s");
        // The names differ but share one URL, so the number of GETs equals the number of scripts
        // fetched.
        var scripts = Enumerable.Range(0, count).Select(i => ($"s{i}.qn", "/hf/s.qn")).ToArray();
        LoadRemote(Hotfix("1.0.0", scripts));

        RunStep(Boot.DoFastHotfix);

        // The limit is inclusive and works on the whole set: exactly MaxHotfixScripts are all
        // fetched, and one more means none are, rather than the first ones up to the limit.
        Assert.Equal(fetched ? count : 0, Server.Requests.Paths("GET").Count());
        Assert.Equal(fetched, File.Exists(DataPath("QN/s0.qn")));
        Assert.Equal(!fetched, Lines(LogType.Error).Contains($"免补丁配置hotfix_scripts有{count}个脚本，超过上限{HotUpdateBoot.MaxHotfixScripts}，不更新"));
    }

    /// <summary>
    /// The rule is stricter than staying inside the folder: "./boot.qn" and "a//boot.qn" would not
    /// leave it but are refused as well. The backslash case is escaped twice, once for C# and once
    /// for JSON, so the step sees a single backslash.
    /// </summary>
    [Theory]
    [InlineData("../boot.qn")]
    [InlineData("/etc/boot.qn")]
    [InlineData("a/../../boot.qn")]
    [InlineData("a//boot.qn")]
    [InlineData("a\\\\boot.qn")]
    [InlineData("./boot.qn")]
    public void A_hotfix_path_that_would_leave_the_script_folder_is_refused_and_logged(string script)
    {
        Server.Content.Put("/hf/x.qn", "evil");
        LoadRemote(Hotfix("1.0.0", (script, "/hf/x.qn")));

        RunStep(Boot.DoFastHotfix);

        // The path is judged before any request is sent, so the script is not even fetched.
        Assert.Empty(Server.Requests.All);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Data)!, "boot.qn")));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("免补丁脚本路径非法，已拒绝：", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_record_fetches_every_script_again()
    {
        Server.Content.Put("/hf/a.qn", "a");
        // A record that cannot be parsed is logged and treated as if nothing had been fetched, so
        // the boot goes on.
        WriteData("Hotfix/1_0_0/hotfix.json", "{ broken");
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn")));

        RunStep(Boot.DoFastHotfix);

        Assert.Equal("a", ReadData("QN/a.qn"));
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("获取本地免补丁配置失败，更新所有数据\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("good", true)]
    [InlineData("other key", false)]
    [InlineData("none", false)]
    [InlineData("truncated", false)]
    [InlineData("tampered", false)]
    [InlineData("another script's", false)]
    [InlineData("another version's", false)]
    public void With_a_packed_key_each_hotfix_script_must_carry_a_good_signature_before_it_is_written(string signature, bool written)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // A valid key of the same curve that is not the packed one; signatures made with it are
        // well formed and must still fail.
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string pem = key.ExportPkcs8PrivateKeyPem();
        // Only the public half is packed. PEM text spans several lines, so its line ends become \n
        // escapes to fit into a JSON string.
        WritePacked("client.json", $$"""{ "remote_url": "{{Server.UrlOf("/remote_config.dis")}}", "patch_public_key": "{{DetachedSignature.PublicKeyPemOf(pem).ReplaceLineEndings("\\n")}}" }""");
        byte[] script = Encoding.UTF8.GetBytes("print(\"signed\")");
        // The signature covers a name as well as the content. The name has the form
        // hotfix/version/script, which ties a signature to one script in one hotfix version.
        byte[] Sign(string privateKey, byte[] content, string name = "hotfix/1.0.0/a.qn") => DetachedSignature.Sign(new MemoryStream(content), name, privateKey);
        // In the tampered case the signature is made over the real script while the server hands
        // out other bytes.
        Server.Content.Put("/hf/a.qn", signature == "tampered" ? Encoding.UTF8.GetBytes("print(\"evil\")") : script);
        byte[]? sig = signature switch
        {
            "good" or "tampered" => Sign(pem, script),
            "other key" => Sign(other.ExportPkcs8PrivateKeyPem(), script),
            "truncated" => Sign(pem, script)[..10],
            // The maker's own signature, made for another script or for this one in another hotfix version.
            "another script's" => Sign(pem, script, "hotfix/1.0.0/b.qn"),
            "another version's" => Sign(pem, script, "hotfix/0.9.0/a.qn"),
            _ => null,
        };
        // The signature is served beside the script, under its path plus .sig. In the "none" case
        // nothing is put there, and a missing signature has to fail like a wrong one.
        if (sig != null)
        {
            Server.Content.Put("/hf/a.qn.sig", sig);
        }
        LoadRemote(Hotfix("1.0.0", ("a.qn", "/hf/a.qn")));

        RunStep(Boot.DoFastHotfix);

        Assert.Equal(written, File.Exists(DataPath("QN/a.qn")));
        // A refused script must not reach the saved copies either, not only the live QN folder.
        Assert.Equal(written, File.Exists(DataPath("Hotfix/1_0_0/QN/a.qn")));
        if (!written)
        {
            Assert.Contains(Lines(LogType.Error), l => l.StartsWith("免补丁脚本签名校验失败:", StringComparison.Ordinal));
        }
    }

    // ---- code assemblies ----

    private static readonly MetadataReference[] Framework =
        [.. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator).Select(p => MetadataReference.CreateFromFile(p))];

    /// <summary>
    /// Compiles source into an assembly image in memory, against the running framework's assemblies
    /// and any images passed in. Compile errors fail the test with the diagnostics.
    /// </summary>
    private static byte[] Compile(string name, string code, params byte[][] references)
    {
        var compilation = CSharpCompilation.Create(name, [CSharpSyntaxTree.ParseText(code)],
            [.. Framework, .. references.Select(r => MetadataReference.CreateFromImage(r))],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        return image.ToArray();
    }

    /// <summary>
    /// Looks only in load contexts with the given name, so an assembly of the same name loaded
    /// elsewhere is not found. Returns null if there is none.
    /// </summary>
    private static Assembly? Downloaded(string name) =>
        AssemblyLoadContext.All.Where(c => c.Name == "downloaded game assemblies").SelectMany(c => c.Assemblies).LastOrDefault(a => a.GetName().Name == name);

    [Fact]
    public void Assemblies_load_after_their_dependencies_a_cycle_is_cut_and_one_binds_to_another_loaded_before()
    {
        // Loaded assemblies can stay in the process after a test, so a random suffix keeps the
        // names from clashing with earlier loads.
        string a = "GameA" + Guid.NewGuid().ToString("N")[..8];
        string b = "GameB" + Guid.NewGuid().ToString("N")[..8];
        // B is compiled first because A is compiled against its image.
        byte[] bImage = Compile(b, "namespace B { public static class Greeter { public static string Hello() => \"hello from B\"; } }");
        byte[] aImage = Compile(a, "namespace A { public static class Entry { public static string Run() => B.Greeter.Hello() + \" via A\"; } }", bImage);
        // Each assembly names the other as a dependency. Starting from A, the loader goes to B,
        // finds A already on the path, reports the loop and cuts it there; B then loads first and
        // A second.
        WritePacked("DLL/HotUpdateDlls.txt", $$"""{ "{{a}}": ["{{b}}"], "{{b}}": ["{{a}}"] }""");
        WritePacked("DLL/AOTMetaAssemblyFiles.txt", "mscorlib\n");
        WritePacked("DLL/mscorlib.bytes", "meta");
        WritePacked($"DLL/{a}.dll.bytes", aImage);
        WritePacked($"DLL/{b}.dll.bytes", bImage);

        RunStep(Boot.LoadGameDll);

        var loads = Lines(LogType.Info).Where(l => l.EndsWith(" success", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"[HotUpdate::LoadDll] load {b} success", $"[HotUpdate::LoadDll] load {a} success"], loads);
        Assert.Contains($"[HotUpdate::LoadDll] dll has loop refrence:\n{a}\n\t{b}", Lines(LogType.Error));
        // Calling into A runs code from B, so this works only if A's reference was bound to the B
        // loaded just before.
        Assert.Equal("hello from B via A", Downloaded(a)!.GetType("A.Entry")!.GetMethod("Run")!.Invoke(null, null));
        // The list ending in a line feed names an empty last assembly of metadata, which is only warned about.
        Assert.Contains("[HotUpdate::LoadMetadataForAOTAssemblies] can't find  is empty", Lines(LogType.Warning));

        // A retry in the same process loads nothing again.
        Assert.False(Boot.LoadDll(a, true));
        Assert.Contains($"[HotUpdate::LoadDll] dll {a} has already loaded", Lines(LogType.Info));
    }

    [Fact]
    public void A_bad_image_makes_the_load_answer_false_and_the_others_go_on()
    {
        string good = "Good" + Guid.NewGuid().ToString("N")[..8];
        // Broken has no dependencies and is listed first, so the good assembly loads after a
        // failure has already happened.
        WritePacked("DLL/HotUpdateDlls.txt", $$"""{ "Broken": [], "{{good}}": [] }""");
        WritePacked("DLL/Broken.dll.bytes", "not an assembly");
        WritePacked($"DLL/{good}.dll.bytes", Compile(good, "public static class G { }"));

        RunStep(Boot.LoadGameDll);

        Assert.Contains("[HotUpdate::LoadDll] load Broken failed", Lines(LogType.Info));
        // The failed assembly stays in the waiting list and does not enter the loaded one. Both
        // lists are static, so the exact match on the next line also needs them to be free of
        // names from earlier tests.
        Assert.Contains(HotUpdateBoot._waitLoadDlls, n => n == "Broken");
        Assert.Equal([good], HotUpdateBoot._LoadedDlls);
    }

    [Fact]
    public void Without_a_packed_assembly_list_nothing_is_loaded_even_when_a_writable_one_exists()
    {
        // The list is written only to the writable folder. Only a packed list counts, so this one
        // must be ignored.
        WriteData("DLL/HotUpdateDlls.txt", """{ "X": [] }""");

        RunStep(Boot.LoadGameDll);

        Assert.False(HotUpdateBoot.HasHotupdateDll());
        Assert.Empty(HotUpdateBoot._waitLoadDlls);
    }

    // ---- script deployment ----

    private void PackScripts(string version, params (string Path, string Text)[] files)
    {
        // Calling this again overwrites the packed version, which lets a test imitate a newer
        // package.
        WritePacked("QN/qn_version.txt", version);
        foreach (var (path, text) in files)
        {
            WritePacked(path, text);
        }
    }

    /// <summary>
    /// Parts are compared as numbers: 1.9 is older than 1.10 because 9 is less than 10, where text
    /// order would say the opposite. A missing part counts as zero, so 1.2 equals 1.2.0 and nothing
    /// is copied. Surrounding white space is ignored, and an empty version counts as missing.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0", true)]
    [InlineData("", "1.0", true)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.0", "1.2.1", true)]
    [InlineData(" 1.0\n", "1.0", false)]
    public void The_packed_scripts_are_copied_when_the_writable_version_is_missing_or_older_as_numbers(string? writable, string packed, bool copied)
    {
        PackScripts(packed, ("QN/build.zip", "archive"), ("QN/game/a.qn", "a"));
        if (writable != null)
        {
            WriteData("QN/qn_version.txt", writable);
        }
        // This file is not in the package. It must survive in each case, so the copy adds and
        // overwrites but does not empty the folder.
        WriteData("QN/patched.qn", "from a patch");

        RunStep(Boot.DeployQN);

        Assert.Equal(copied, File.Exists(DataPath("QN/build.zip")));
        // Without a copy the version file keeps its exact text, including the white space of "
        // 1.0\n".
        Assert.Equal(copied ? packed : writable, File.Exists(DataPath("QN/qn_version.txt")) ? ReadData("QN/qn_version.txt") : null);
        Assert.Equal("from a patch", ReadData("QN/patched.qn"));
        if (copied)
        {
            Assert.Equal("a", ReadData("QN/game/a.qn"));
        }
    }

    [Fact]
    public void Versions_that_are_not_numbers_compare_as_text_with_a_warning()
    {
        PackScripts("beta", ("QN/a.qn", "a"));
        // Neither version parses as numbers; as text, alpha sorts before beta, so the packed
        // scripts count as newer and are copied.
        WriteData("QN/qn_version.txt", "alpha");

        RunStep(Boot.DeployQN);

        Assert.True(File.Exists(DataPath("QN/a.qn")));
        Assert.Contains("脚本版本不是数字版本号，按文本比较：[alpha] / [beta]", Lines(LogType.Warning));
    }

    [Fact]
    public void The_copy_writes_the_version_file_last_and_clears_what_a_killed_copy_left()
    {
        PackScripts("2.0", ("QN/a.qn", "a"), ("QN/z.qn", "z"));
        // A leftover of an interrupted copy has a leading dot, the file's name, a random part and
        // .tmp. The second file has only the leading dot, so it must be kept.
        WriteData("QN/.a.qn.0123abcd.tmp", "half");
        WriteData("QN/.notes.txt", "kept");

        RunStep(Boot.DeployQN);

        Assert.False(File.Exists(DataPath("QN/.a.qn.0123abcd.tmp")));
        Assert.True(File.Exists(DataPath("QN/.notes.txt")));
        Assert.Equal("2.0", ReadData("QN/qn_version.txt"));
        // Three files are counted: the two scripts and the version file.
        Assert.Equal("初始化脚本文件:3/3", Screen!.textLoadingTips!.text);
        Assert.Empty(Directory.GetFiles(DataPath("QN"), "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Another_players_copy_is_waited_for_frame_by_frame_and_the_copy_follows_its_end()
    {
        PackScripts("2.0", ("QN/a.qn", "a"));
        Directory.CreateDirectory(Data);
        // The other player holds the data folder's lock while it copies.
        var other = new FileStream(DataPath(".deploying"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Started directly instead of through RunStep, which would wait for an end that cannot
        // come while the lock is held.
        var running = Boot.StartRoutine(Boot.DeployQN());
        var longest = TimeSpan.Zero;
        for (int frame = 0; frame < 20; frame++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Step();
            longest = clock.Elapsed > longest ? clock.Elapsed : longest;
        }
        // Twenty frames went by and the copy still waits its turn. A frame that waited for the lock itself would
        // hold it for the turn's whole patience (30 s) and then copy without it; the bound is far from both that
        // and what a busy machine makes of a short frame.
        Assert.False(running.IsDone);
        Assert.True(longest < TimeSpan.FromSeconds(5), $"a frame took {longest.TotalMilliseconds:0} ms while the other copy ran");

        // Closing the stream releases the lock. The copy now gets at most 100 frames to notice
        // this and finish.
        other.Dispose();
        for (int i = 0; i < 100 && !running.IsDone; i++)
        {
            Step();
        }
        Assert.True(running.IsDone);
        Assert.Equal("2.0", ReadData("QN/qn_version.txt"));
        Assert.Equal("a", ReadData("QN/a.qn"));
    }

    [Fact]
    public void A_package_without_a_script_version_deploys_nothing_and_says_so()
    {
        // Without a packed version there is nothing to compare with, so the step logs an error and
        // still ends normally, as RunStep requires.
        File.Delete(Path.Combine(Packed, "QN/qn_version.txt"));

        RunStep(Boot.DeployQN);

        Assert.Contains("包内缺少 QN/qn_version.txt，不部署脚本", Lines(LogType.Error));
    }
}

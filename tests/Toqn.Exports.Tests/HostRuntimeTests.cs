/*
 * Runs the host's managed runtime, QnVm, against the real library from start to stop. The
 * constructor writes the scripts to a root directory of its own; Start passes that root and the
 * Register routine to QnVm, after which programs can be loaded and called. Register binds Thing
 * and Host to lambdas that record what happened in static fields, and the tests compare these with
 * the results of script calls. Objects cross the border as ids, so the tests also check when an id
 * stops being valid.
 */
using System.Collections;
using toqn.runtime;

namespace Toqn.Conformance;

/// <summary>
/// The host's own runtime over the real library: start with the start arguments and a registration
/// routine, load programs, call into the scripts, script calls of bound members through the host's
/// function tables, the loop step and the stop.
/// </summary>
[Collection(ToqnCollection.Name)]
public sealed class HostRuntimeTests : IDisposable
{
    public sealed class Thing(long n)
    {
        public long N = n;
    }

    const int ThingClass = 200;
    readonly string _root = Path.Combine(Path.GetTempPath(), "toqn-host-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Static because the lambdas made in the static Register write to them. They are shared by the
    /// tests, so a test that checks the counts resets them first.
    /// </summary>
    static int s_updates;
    static int s_closes;
    static long s_lastThing;

    public HostRuntimeTests()
    {
        // QnVm.Loop leads to update and QnVm.StopQn to close, and through Host each shows up as a
        // count.
        Write("toqn/toqn.qn", "fn update() { Host.Tick() }\nfn close() { Host.Closed() }");
        Write("game.qn", """
            import "/inner.qn" as inner
            fn twice(x) { return Thing.Twice(x) }
            fn echo(s) { return s + "·" + s }
            fn make(n) { return Thing(n) }
            fn grow(t, by) { return t.Grow(by) }
            fn fails() { return Thing.Twice("not a number") }
            fn inner_fails(which) {
                if which == 0 { return Thing.Apply(inner.broken) }
                return Thing.Apply(inner.plus_one)
            }
            """);
        Write("inner.qn", "fn broken(x) { throw \"inner broke with \" + str(x) }\nfn plus_one(x) { return x + 1 }");
    }

    /// <summary>
    /// As an iterator, this runs none of its body until the runtime steps through it.
    /// </summary>
    static IEnumerator Register()
    {
        QnVm.RegisterType(typeof(Thing), ThingClass);
        nint map = QnVm.ReserveMap(6);
        QnVm.BeginClassDefine(ThingClass, "/wrapper/W_Thing.qn", "Thing", -1, map);
        QnVm.RegisterConstructFunction(ThingClass, 20, map, argc =>
        {
            // Argument 1 is the class, so the number is argument 2. KeepObject gives the id under
            // which the host can find the object again, and the script receives that id as its
            // proxy.
            s_lastThing = QnVm.KeepObject(new Thing(QnVm.GetArgLong(2)));
            QnVm.PushInt(s_lastThing);
            return 1;
        });
        QnVm.RegisterStaticFunction(ThingClass, "Twice", 21, map, argc =>
        {
            // The type is checked before the value is read. Anything but an integer, such as the
            // string passed by fails, sets the error text, and -1 then raises it in the script.
            if (QnVm.GetArgTypeId(1) != 2)
            {
                QnVm.ThrowKilnException("(KilnError) Twice needs an integer");
                return -1;
            }
            QnVm.PushInt(QnVm.GetArgLong(1) * 2);
            return 1;
        });
        QnVm.RegisterStaticFunction(ThingClass, "Apply", 22, map, argc =>
        {
            try
            {
                QnVm.PushValue(QnVm.GetArgQnFunction(1)!.Call(5));
                return 1;
            }
            catch (QnRuntimeException)
            {
                // The exception must not leave the lambda as such; -10008 lets the inner error
                // reach the outer caller with its own message.
                return -10008;
            }
        });
        QnVm.RegisterInstanceFunction(ThingClass, "Grow", 23, map, (obj, argc) =>
        {
            // The script's object arrives as an id and is turned back into the Thing itself, so a
            // change to N lasts: 10 grown by 3 gives 13.
            var thing = QnVm.TransObject<Thing>(obj);
            thing.N += QnVm.GetArgLong(2);
            QnVm.PushInt(thing.N);
            return 1;
        });
        QnVm.EndClassDefine(ThingClass, map);
        QnVm.PopStack(1);

        nint hostMap = QnVm.ReserveMap(2);
        QnVm.BeginClassDefine(201, "/wrapper/W_Host.qn", "Host", -1, hostMap);
        // Multiplying by 0 counts the call and still returns the code 0, which means a nil result.
        QnVm.RegisterStaticFunction(201, "Tick", 24, hostMap, argc => ++s_updates * 0);
        QnVm.RegisterStaticFunction(201, "Closed", 25, hostMap, argc => ++s_closes * 0);
        QnVm.EndClassDefine(201, hostMap);
        QnVm.PopStack(1);
        yield return null;
    }

    void Start() =>
        QnVm.StartQn(["", "/s", "0", "--require", "all", "/r", _root + "/", "--search-path", "pak://build.zip;./", "/D", "KILN_ANDROID=1"],
            Register, (f, id) => null);

    [Fact]
    public void The_host_starts_loads_calls_loops_and_stops_over_the_library()
    {
        s_updates = s_closes = 0;
        Start();
        Assert.Equal(ToQnState.STARTED, QnVm.State);
        QnObject game = QnVm.LoadStatic("/game.qn", null);
        Assert.Equal(42L, game.Call("twice", [21]));
        // Characters outside ASCII have to survive the way into the script and back.
        Assert.Equal("名字·名字", game.Call("echo", ["名字"]));

        var thing = game.Call("make", [10]);
        Assert.IsType<Thing>(thing);
        Assert.Equal(13L, game.Call("grow", [thing, 3]));

        var traced = Assert.Throws<QnRuntimeException>(() => game.Call("fails", []));
        Assert.Contains("Twice needs an integer", traced.Message);

        // No script value refers to the thing any more: the next loop step hands its id back to the host.
        Assert.Same(thing, QnVm.TransObject(s_lastThing));
        Assert.Equal(42L, game.Call("twice", [21]));
        // The finalizers must have run before Loop, because that step is where released ids are
        // handed back. The local variable thing still holds the object, so what ends is the id and
        // not the object.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        QnVm.Loop();
        Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject(s_lastThing));
        QnVm.Loop();
        // The step that released the id also ran update, so two steps give two counts.
        Assert.Equal(2, s_updates);

        game.Call("make", [1]);
        long kept = s_lastThing;
        QnVm.StopQn();
        // Stopping drops the ids that are still in use, without waiting for a collection or a loop
        // step.
        Assert.Throws<ToQnRuntimeException>(() => QnVm.TransObject(kept));
        Assert.Equal(ToQnState.STOPPED, QnVm.State);
        Assert.Equal(1, s_closes);
    }

    [Fact]
    public void A_nested_script_failure_reaches_the_outer_caller_with_the_inner_message()
    {
        Start();
        QnObject game = QnVm.LoadStatic("/game.qn", null);
        var e = Assert.Throws<QnRuntimeException>(() => game.Call("inner_fails", [0]));
        Assert.Contains("inner broke with 5", e.Message);
        // Here Apply adds nothing, so plus_one(5) gives 6. The call also shows that the runtime
        // still works after the failure.
        Assert.Equal(6L, game.Call("inner_fails", [1]));
        QnVm.StopQn();
    }

    public void Dispose()
    {
        try
        {
            // A test may have stopped the runtime already or failed before starting it. An
            // exception here is swallowed so that the directory is still deleted.
            QnVm.StopQn();
        }
        catch (Exception)
        {
        }
        Directory.Delete(_root, recursive: true);
    }

    void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

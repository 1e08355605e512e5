/*
 * Checks that a script function can be turned into each bound host callback type and hears the
 * values the host passes. A row of the table gives the type id to request, the delegate type
 * expected, the arguments and the text the script should report. The theory makes one callback per
 * row, invokes it and then asks the same script what its listener heard; a separate test compares
 * the table's ids with the factory's own.
 */
using Game.RealVm.Tests.Support;
using KilnEngine;
using KilnEngine.Physics2D;
using KilnEngine.UI;
using KilnEngine.UI.Events;
using PRYMResource.Runtime;
using toqn.runtime;
using toqn.wrapper;

namespace Game.RealVm.Tests.Wrapper;

/// <summary>The game's delegate factory on the real machine: one creator per bound callback type, each calling a script function.</summary>
public sealed class GameDelegateFactoryTests : BindingScript
{
    public GameDelegateFactoryTests()
        : base("/factory.qn")
    {
    }

    /// <summary>A callback type id, the host callback type it makes, the values the host calls its callback with, and what the script function heard.</summary>
    public static TheoryData<int, Type, Func<object?[]>, string> Calls => new()
    {
        { 263, typeof(KilnEngine.Tweening.TweenCallback), () => [], "()" },
        { 532, typeof(KilnEngine.Tweening.TweenWaypointCallback), () => [3], "(3)" },
        { 264, typeof(ScrollCircle.ScrollCirclePointerCallBack), () => [new PointerEventData(null)], "(PointerEventData)" },
        { 265, typeof(SignalAction), () => [], "()" },
        { 266, typeof(SignalAction<bool>), () => [true], "(true)" },
        { 267, typeof(SignalAction<float>), () => [0.5f], "(0.5)" },
        { 268, typeof(SignalAction<int>), () => [-7], "(-7)" },
        { 269, typeof(SignalAction<string>), () => ["text"], "(text)" },
        { 270, typeof(SignalAction<Collider2D>), () => [new GameObject("hit").AddComponent<BoxCollider2D>()], "(BoxCollider2D)" },
        { 271, typeof(SignalAction<BaseEventData>), () => [new BaseEventData(null)], "(BaseEventData)" },
        { 481, typeof(SignalAction<PointerEventData>), () => [new PointerEventData(null)], "(PointerEventData)" },
        { 272, typeof(SignalAction<Vector2>), () => [new Vector2(1, 2)], "(Vector2)" },
        { 273, typeof(SignalAction<Vector3>), () => [new Vector3(1, 2, 3)], "(Vector3)" },
        { 274, typeof(Action<string>), () => ["登录"], "(登录)" },
        { 513, typeof(Action<object>), () => [new GameObject("any")], "(GameObject)" },
        { 497, typeof(Action<int, string>), () => [7, "abc"], "(7 abc)" },
        { 508, typeof(ResourceManager.OnResourceLoaded), () => [new GameObject("asset")], "(GameObject)" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_callback_type_calls_the_script_function_with_the_hosts_values_in_order(int typeId, Type kind, Func<object?[]> values, string heard)
    {
        QnFunction listener = Script.GetFunction("listener")!;

        // The id alone selects the delegate type; the same script listener serves every row,
        // whatever its parameter count.
        Delegate callback = DelegateFactory.QnFucntion2Delegate(listener, typeId)!;
        // The arguments are built only here, after the base constructor has reset the world, so
        // rows that create scene objects put them in this test's world. DynamicInvoke is needed
        // because the delegate type differs by row.
        callback.DynamicInvoke(values());

        // The match is exact: a delegate of another type with the same signature would fail.
        Assert.IsType(kind, callback);

        // The listener returns nothing to this test, so its arguments are read back through a
        // second call, which must follow the invocation.
        Assert.Equal(heard, Text("report"));
    }

    [Fact]
    public void The_factory_knows_exactly_the_bound_callback_types_and_makes_a_new_callback_for_each_request()
    {
        QnFunction listener = Script.GetFunction("listener")!;

        // Sorting makes row order irrelevant, but a missing, extra or repeated id fails, so a
        // newly bound callback type needs a row in the table.
        Assert.Equal(Calls.Select(row => (int)row[0]).Order(), DelegateFactory.Ids.Order());
        Assert.NotSame(DelegateFactory.QnFucntion2Delegate(listener, 497), DelegateFactory.QnFucntion2Delegate(listener, 497));
    }
}

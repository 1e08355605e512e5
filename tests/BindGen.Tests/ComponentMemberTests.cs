/*
 * Checks that PilotWindow answers the members inherited from Behaviour, first through script calls
 * on a live component and then in the list of names the surface builder produces. The second test
 * needs no script call, only the builder's order.
 */
using KilnEngine;

namespace BindGen.Tests;

/// <summary>The members a component carries from the engine's behaviour base, bound on the component itself.</summary>
public sealed class ComponentMemberTests : PilotVm
{
    [Fact]
    public void A_window_reads_and_switches_its_enabled_flag_and_answers_the_other_inherited_members()
    {
        var window = new GameObject("window").AddComponent<PilotWindow>();

        Assert.Equal(true, Call("enabled", window));
        Assert.Equal(false, Call("disable", window));
        Assert.False(window.enabled);
        Assert.Equal(false, Call("is_invoking", window));
        Assert.NotNull(Call("token", window));
    }

    [Fact]
    public void The_inherited_members_follow_the_own_accessors_and_the_own_methods()
    {
        string[] names = [.. Kiln.BindGen.Surface.SurfaceBuilder.Build(
            typeof(PilotWindow), [typeof(PilotWindow), typeof(Behaviour)], typeof(Component), []).Select(r => r.ScriptName)];

        // The ranges exclude their end: 13 to 18 are the six inherited accessors, 19 to 22 the own
        // methods, and 23 to 29 the remaining seven.
        Assert.Equal(30, names.Length);
        Assert.Equal(["get_enabled", "set_enabled", "get_isActiveAndEnabled", "get_useLayoutPass", "set_useLayoutPass", "get_destroyToken"], names[13..19]);
        Assert.Equal(["SetSortingOrder", "GetSortingOrder", "AddUILayer", "RemoveUILayer"], names[19..23]);
        Assert.Equal(7, names.Length - 23);
    }
}

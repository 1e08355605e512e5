/*
 * Uses reflection to hold the horizontal and vertical lists to one shared body, so a member added
 * to, removed from or moved in just one of them fails the test.
 */
using System.Reflection;
using KilnEngine.UI;

namespace Game.Tests.Lists;

/// <summary>The two script-driven lists carry one body: the same members, in the same order, on different bases.</summary>
public sealed class RecycleListMembersTests
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Constructors are left out, and sorting by metadata token gives declaration order, which
    /// GetMembers does not promise.
    /// </summary>
    static string[] MembersOf(Type type) =>
        [.. type.GetMembers(Declared).Where(m => m is not ConstructorInfo).OrderBy(m => m.MetadataToken).Select(m => m.MemberType + " " + m.Name)];

    [Fact]
    public void Both_lists_declare_the_shared_body_and_nothing_else()
    {
        string[] body = MembersOf(typeof(RecycleScrollRectExBody));

        // Guards against comparing empty lists.
        Assert.Contains("Field UseScrollControl", body);
        Assert.Equal(body, MembersOf(typeof(RecycleHScrollRectEx)));
        Assert.Equal(body, MembersOf(typeof(RecycleVScrollRectEx)));
        Assert.Equal(typeof(RecycleHorizontalScrollRectMulti), typeof(RecycleHScrollRectEx).BaseType);
        Assert.Equal(typeof(RecycleVerticalScrollRectMulti), typeof(RecycleVScrollRectEx).BaseType);
    }
}

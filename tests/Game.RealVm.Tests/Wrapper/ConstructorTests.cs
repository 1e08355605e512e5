using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Wrapper;

/// <summary>Script constructor calls on the real machine: only a class that registers a constructor makes an object.</summary>
public sealed class ConstructorTests : BindingScript
{
    public ConstructorTests()
        : base("/constructors.qn")
    {
    }

    /// <summary>A script class and what its constructor call gives: the made object's class, or the script error.</summary>
    public static TheoryData<string, string> Classes => new()
    {
        // Abstract, or with no public constructor: a base's constructor must not stand in for theirs.
        { "HorizontalOrVerticalLayoutGroupPRYM", "class HorizontalOrVerticalLayoutGroupPRYM has no constructor" },
        { "VerticalLayoutGroupPRYM", "class VerticalLayoutGroupPRYM has no constructor" },
        { "AdditionClickEvent", "class AdditionClickEvent has no constructor" },
        { "AdditionClickEventWithDrag", "class AdditionClickEventWithDrag has no constructor" },
        { "StoreSDK", "class StoreSDK has no constructor" },
        { "AssetRequest", "class AssetRequest has no constructor" },
        { "VasketSdk", "class VasketSdk has no constructor" },
        // Their subclasses that register one make their own objects.
        { "HorizontalLayoutGroupPRYM", "HorizontalLayoutGroupPRYM" },
        { "VasketSdkDefault", "VasketSdkDefault" },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_constructor_call_makes_an_object_of_the_class_or_fails_naming_it(string scriptClass, string expected)
    {
        Assert.Equal(expected, Text("make", scriptClass));
        Assert.Empty(LoggedExceptions);
    }
}

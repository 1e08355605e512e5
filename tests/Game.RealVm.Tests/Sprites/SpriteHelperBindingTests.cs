using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Sprites;

/// <summary>The sprite character, part and tint bindings on the real machine.</summary>
public sealed class SpriteHelperBindingTests : BindingScript
{
    public SpriteHelperBindingTests()
        : base("/sprites.qn")
    {
    }

    /// <summary>A scenario of sprites.qn and what it gave.</summary>
    public static TheoryData<string, string> Scenarios => new()
    {
        { "orders", "7 | " + Mismatch + "set_SortingOrder() | " + Mismatch + "set_SortingOrder(int, int) | " + Mismatch + "set_SortingOrder(float) | "
            + Mismatch + "set_SortingOrder(bool) | " + Mismatch + "set_SortingOrder(string) | " + Mismatch + "get_SortingOrder(int)" },
        // The low 32 bits: 2^32 + 5 is 5, 2^31 is −2^31.
        { "narrowing", "-1 Arguments mismatch, 4294967301 does not fit a 32-bit integer | 5 | -1 Arguments mismatch, 2147483648 does not fit a 32-bit integer | -2147483648 | -1 Arguments mismatch, 4294967297 does not fit a 32-bit integer" },
        // A part's renderer draws at the order plus its offset, when either changes; the character hands its order on.
        { "parts", "13 | 6 | 16 | " + Mismatch + "CollectChildren(int)" },
        // Each channel of the tint passes through a 32-bit float; a wrong count leaves the tint as it was.
        { "tint", "Color(0.0, 0.0, 0.0, 0.0) | 0.10000000149011612 0.20000000298023224 0.30000001192092896 1.0 | -10008 | -10008 | -10008 | 0.10000000149011612 | ok nil | "
            + Mismatch + "RefreshSpriteRenders(int)" },
        // The tint's setter tests no type: what the library reads of an integer as a colour is stored.
        { "untyped_tint", "ok nil Color(0.0, 0.0, 0.0, 0.0)" },
        { "constructors", Mismatch + "__new(int) | " + Mismatch + "__new(int) | " + Mismatch + "__new(int) | SpriteChar SpriteColor SpriteLayerOffset" },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void A_script_orders_and_tints_sprites_as_the_table_says(string scenario, string expected)
    {
        Assert.Equal(expected, Text(scenario));
    }
}

/*
 * Pins the output of MTRandomGenerator in its 32-bit and 64-bit forms, chosen by is_u32 at
 * construction. Plain draws drop the lowest bit of a raw word to stay non-negative, while range
 * draws take the remainder of the whole word. Since the tests know the raw words for a seed, they
 * can also tell from the next value whether an earlier call used one up.
 */
using Game.Tests.Support;

namespace Game.Tests.Foundation;

/// <summary>
/// The reference words for seed 5489 were computed from the published definitions of MT19937 and MT19937-64
/// (seeding, one twist per 624 or 312 words, tempering per word on output), independently of this generator.
/// </summary>
public sealed class MTRandomGeneratorTests : GameWorldTest
{
    [Fact]
    public void The_32_bit_variant_gives_the_reference_words_shifted_right_by_one()
    {
        var generator = new MTRandomGenerator(5489, is_u32: true);

        // The first raw word is 3499211612, and half of it, 1749605806, fits in a non-negative
        // int.
        Assert.Equal([1749605806, 290934651, 1945173367], [generator.RandomU32(), generator.RandomU32(), generator.RandomU32()]);
        // Three words are already drawn and the loop draws 9996 more, so the next check sees word
        // 10000, many refills of the 624-word table later.
        for (int i = 4; i < 10000; i++) generator.RandomU32();
        Assert.Equal(2061829997, generator.RandomU32());
    }

    [Fact]
    public void The_64_bit_variant_gives_the_reference_words_shifted_right_by_one()
    {
        var generator = new MTRandomGenerator(5489, is_u32: false);

        Assert.Equal(7257142393139058515, generator.Random());
        Assert.Equal(4620546740167642908 >> 1, generator.Random());
        // Two words are drawn before the loop and 9997 inside it, which again makes the checked
        // word number 10000.
        for (int i = 3; i < 10000; i++) generator.Random();
        Assert.Equal(4990772866136894521, generator.Random());
    }

    [Fact]
    public void Re_seeding_starts_the_sequence_of_a_new_generator_and_a_refill_restarts_the_table()
    {
        var generator = new MTRandomGenerator(1, is_u32: true);
        // One draw moves the generator into its table, so the check after re-seeding fails if the
        // old position or words survive.
        generator.RandomU32();

        generator.SetSeedU32(12345);

        Assert.Equal(unchecked((int)(3992670690u >> 1)), generator.RandomU32());
        var wide = new MTRandomGenerator(7, is_u32: false);
        long first = wide.Random();
        wide.SetSeed(7);
        Assert.Equal(first, wide.Random());
    }

    [Fact]
    public void Ranges_by_remainder()
    {
        var generator = new MTRandomGenerator(5489, is_u32: true);
        Assert.Equal(0, generator.RandomU32(0));
        // The first word (3499211612) is still the next one: a zero bound draws nothing.
        Assert.Equal(-(int)(3499211612u % 10), generator.RandomU32(-10));
        // Both ends are included, so 3 to 7 holds 5 values: 581869302 % 5 = 2 gives 5. In the
        // check before, the full word ends in 2 and gives -2, where the shifted word would give
        // -6.
        Assert.Equal(3 + (int)(581869302u % 5), generator.RandomU32(3, 7));

        var wide = new MTRandomGenerator(5489, is_u32: false);
        Assert.Equal(0, wide.Random(0));
        // The number of values, 2^64, wraps to 0 and cannot serve as a divisor, so the raw word is
        // added to the lower end unreduced.
        Assert.Equal(unchecked(long.MinValue + (long)14514284786278117030UL), wide.Random(long.MinValue, long.MaxValue));
        Assert.Equal((long)(4620546740167642908UL % 1000), wide.Random(1000));
        // A negative bound mirrors the range: results run from -999 up to and including 0.
        Assert.InRange(wide.Random(-1000), -999, 0);
    }

    [Fact]
    public void A_reversed_interval_is_logged_and_computed_on()
    {
        var generator = new MTRandomGenerator(5489, is_u32: true);

        int value = generator.RandomU32(5, 1);

        // range = 1 - 5 + 1 wraps to 2^32 - 3; 5 + r mod range wraps to 32 bits.
        Assert.Equal(unchecked(5 + (int)(3499211612u % 4294967293u)), value);
        Assert.Contains("Left interval is greater than this right interval", string.Join("\n", Logged.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The 32-bit values match word / (2^32 - 1), word / 2^32 and (word + 0.5) / 2^32, which
    /// include both ends, only 0, or neither. In the 64-bit variant the three differ too little to
    /// show at 15 digits.
    /// </summary>
    [Theory]
    [InlineData(true, 0.8147236920927473, 0.8147236919030547, 0.81472369201947)]
    [InlineData(false, 0.786820954867802, 0.7868209548678019, 0.7868209548678019)]
    public void Real_numbers_of_both_variants_from_the_first_word(bool u32, double closed, double halfOpen, double open)
    {
        Assert.Equal(closed, new MTRandomGenerator(5489, u32).RandomReal(), 15);
        Assert.Equal(halfOpen, new MTRandomGenerator(5489, u32).RandomReal2(), 15);
        Assert.Equal(open, new MTRandomGenerator(5489, u32).RandomReal3(), 15);
    }

    [Fact]
    public void A_draw_of_the_other_width_is_logged_then_refused()
    {
        var narrow = new MTRandomGenerator(5489, is_u32: true);
        var wide = new MTRandomGenerator(5489, is_u32: false);

        // The error is logged before the exception leaves the call, so the message can be checked
        // after the throw.
        Assert.Throws<InvalidOperationException>(() => narrow.Random());
        Assert.Throws<InvalidOperationException>(() => narrow.Random(1, 5));
        Assert.Contains("错误的伪随机数生成器版本，应该使用64位版本", string.Join("\n", Logged.Entries.Select(e => e.Message)), StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => wide.RandomU32(9));
        Assert.Contains("错误的伪随机数生成器版本，应该使用32位版本", string.Join("\n", Logged.Entries.Select(e => e.Message)), StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => narrow.GenerateNumbers());
        Assert.Throws<InvalidOperationException>(() => wide.GenerateNumbersU32());

        // Zero bounds draw nothing on either variant, and a wrong-width re-seed changes nothing.
        Assert.Equal(0, narrow.Random(0));
        Assert.Equal(0, wide.RandomU32(0));
        wide.SetSeedU32(1);
        narrow.SetSeed(1);
        // Both generators still give their first word, so none of the refused calls, zero bounds
        // or wrong-width seeds above moved them on.
        Assert.Equal(1749605806, narrow.RandomU32());
        Assert.Equal(7257142393139058515, wide.Random());
    }
}

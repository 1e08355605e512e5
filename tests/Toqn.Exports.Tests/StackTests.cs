/*
 * Checks the cells that carry values between host and VM: type words, conversions, setters, value
 * structs, containers and lifetimes. A push returns a new cell that lasts until it is popped,
 * while qn_get_ret names one lasting cell that receives results and doubles as scratch space;
 * getters and setters take both kinds. Stale or malformed cells must read as empty. Void calls
 * report trouble through the last error, so that is where the tests look for it.
 */
using E = Toqn.Exports;

namespace Toqn.Conformance;

public sealed unsafe class StackTests : ExportsTest
{
    /// <summary>
    /// Pairs an expression in script syntax with the number qn_get_type must give for its result.
    /// Obj is declared by the test that uses these rows.
    /// </summary>
    public static TheoryData<string, long> TypeWords() => new()
    {
        { "nil", 0 },
        { "1", 2 },
        { "2.5", 3 },
        { "true", 99 },
        { "\"text\"", 10 },
        { "fn () {}", 12 },
        { "[1, 2]", 13 },
        { "{ \"a\": 1 }", 14 },
        { "Obj()", 9 },
        { "Vector2(1, 2)", 128 },
        { "Vector3(1, 2, 3)", 129 },
        { "Vector4(1, 2, 3, 4)", 130 },
        { "Color(1, 0, 0, 1)", 131 },
        { "Quaternion(0, 0, 0, 1)", 132 },
        { "Vector2Int(1, 2)", 133 },
        { "Vector3Int(1, 2, 3)", 134 },
    };

    [Theory]
    [MemberData(nameof(TypeWords))]
    public void Script_values_report_their_type_words(string expression, long word)
    {
        // Doubled braces stand for single ones in an interpolated string, so the row "nil" gives
        // fn make() { return nil }.
        nint p = Qn.Program("/words.qn", $"class Obj {{ }}\nfn make() {{ return {expression} }}");
        Assert.Equal(Qn.OK, Qn.Call(Qn.Function(p, "make")));
        Assert.Equal(word, E.qn_get_type(E.qn_get_ret()));
    }

    [Fact]
    public void Pushed_values_report_their_type_words_and_read_back()
    {
        Assert.Equal(0, E.qn_get_type(E.qn_push_nil()));
        // This value needs more than 32 bits; cut to 32, it would read back as 0.
        nint i = E.qn_push_int(1L << 40);
        Assert.Equal((2L, 1L << 40), (E.qn_get_type(i), E.qn_get_int(i)));
        nint r = E.qn_push_real(-2.25);
        Assert.Equal((3L, -2.25), (E.qn_get_type(r), E.qn_get_real(r)));
        nint b = E.qn_push_bool(1);
        // A boolean has a type word of its own but still reads as the integer 1 or 0.
        Assert.Equal((99L, 1L), (E.qn_get_type(b), E.qn_get_int(b)));
        Assert.Equal(0, E.qn_get_int(E.qn_push_bool(0)));
        nint s = Qn.PushString("名字 and ünïcode");
        Assert.Equal(10, E.qn_get_type(s));
        Assert.Equal("名字 and ünïcode", Qn.GetString(s));
        // A null text is pushed as nil, not as an empty string.
        Assert.Equal(0, E.qn_get_type(Qn.PushString(null)));
        Assert.Equal(13, E.qn_get_type(E.qn_push_array(3)));
        Assert.Equal(14, E.qn_get_type(E.qn_push_map(4)));
        // The word holds 100 above the low 16 bits and the class id within them: 100 * 65536 + 300
        // = 6553900. A class id of -1 on the next line gives 192.
        Assert.Equal(100L << 16 | 300, E.qn_get_type(E.qn_push_kiln_object(2000, 300)));
        Assert.Equal(100L << 16 | 192, E.qn_get_type(E.qn_push_kiln_object(2001, -1)));
        // A class id wider than the word's 16 bits would spill into its kind: it is taken as the root class.
        Assert.Equal(100L << 16 | 192, E.qn_get_type(E.qn_push_kiln_object(2002, 0x10005)));
        // An enum value reports the same word as a plain integer, so the word does not show which
        // enum it came from.
        Assert.Equal(2, E.qn_get_type(E.qn_push_enum(3, 77)));
    }

    [Fact]
    public void Getters_of_another_kind_read_zero_null_or_convert_numbers()
    {
        // Numbers convert between integer and real, but text is not parsed: even the string "7"
        // reads as 0.
        nint s = Qn.PushString("7");
        Assert.Equal(0, E.qn_get_int(s));
        Assert.Equal(0, E.qn_get_real(s));
        Assert.Equal(0, E.qn_get_kiln_object(s));
        Assert.Equal(0, E.qn_get_function(s));
        Assert.Equal(0, E.qn_get_object(s));
        Assert.Null(Qn.GetString(E.qn_push_int(7)));
        Assert.Equal(7.0, E.qn_get_real(E.qn_push_int(7)));
        // The fraction is cut toward zero, so -7.9 gives -7 where rounding down would give -8. NaN
        // has no integer value and reads as 0.
        Assert.Equal(-7, E.qn_get_int(E.qn_push_real(-7.9)));
        Assert.Equal(0, E.qn_get_int(E.qn_push_real(double.NaN)));
        Assert.Equal(0, E.qn_get_array_size(s));
    }

    [Fact]
    public void Setters_overwrite_a_cell_in_place()
    {
        // One cell goes through all the kinds below, so each setter has to replace the type as
        // well as the value.
        nint c = E.qn_push_nil();
        E.qn_set_int(c, 5);
        Assert.Equal(5, E.qn_get_int(c));
        E.qn_set_real(c, 1.5);
        Assert.Equal(1.5, E.qn_get_real(c));
        E.qn_set_bool(c, 1);
        Assert.Equal(99, E.qn_get_type(c));
        Qn.SetString(c, "x\u00e9");
        Assert.Equal("x\u00e9", Qn.GetString(c));
        Qn.SetString(c, null);
        Assert.Equal(0, E.qn_get_type(c));
        E.qn_set_kiln_object(c, 4096, 201);
        Assert.Equal((100L << 16 | 201, 4096L), (E.qn_get_type(c), E.qn_get_kiln_object(c)));
        // Object id 0 turns the cell into nil, just as the null string did above.
        E.qn_set_kiln_object(c, 0, 201);
        Assert.Equal(0, E.qn_get_type(c));
        E.qn_set_enum(c, 9, 123);
        Assert.Equal((2L, 9L), (E.qn_get_type(c), E.qn_get_int(c)));
        E.qn_set_nil(c);
        Assert.Equal(0, E.qn_get_type(c));
    }

    [Fact]
    public void Pop_drops_the_last_pushed_values_and_never_the_return_cell()
    {
        nint ret = E.qn_get_ret();
        // A marker value: 99 must survive all the pops below, since the return cell is not part of
        // what they remove.
        E.qn_set_int(ret, 99);
        nint a = E.qn_push_int(1);
        nint b = E.qn_push_int(2);
        E.qn_pop_stack(1);
        Assert.Equal(1, E.qn_get_int(a));
        Assert.Equal(0, E.qn_get_type(b));
        // Asks for ten when one pushed value is left: that one goes and the excess is ignored.
        E.qn_pop_stack(10);
        Assert.Equal(0, E.qn_get_type(a));
        Assert.Equal(99, E.qn_get_int(ret));
        // A negative count must not touch the return cell either.
        E.qn_pop_stack(-1);
        Assert.Equal(99, E.qn_get_int(ret));
    }

    [Fact]
    public void The_return_cell_is_a_scratch_cell_and_keeps_its_value_across_pushes()
    {
        nint ret = E.qn_get_ret();
        // Asking again gives the same cell, so a host may keep it while the VM runs.
        Assert.Equal(ret, E.qn_get_ret());
        E.qn_set_vector3(ret, 1, 2, 3);
        E.qn_push_int(1);
        double x, y, z;
        E.qn_get_vector3(ret, &x, &y, &z);
        Assert.Equal((1.0, 2.0, 3.0), (x, y, z));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(0x0200_0000_0000_0005L)]
    [InlineData(0x0300_0001_0000_0001L)]
    [InlineData(0x0100_0000_0000_0000L)]
    [InlineData(0x7F00_0000_0000_0000L)]
    public void Bad_cells_read_as_empty_and_writes_to_them_fail_quietly_outside_host_calls(long raw)
    {
        nint bad = (nint)raw;
        Assert.Equal(0, E.qn_get_type(bad));
        Assert.Equal(0, E.qn_get_int(bad));
        Assert.Equal(0, E.qn_get_real(bad));
        Assert.Null(Qn.GetString(bad));
        Assert.Equal(0, E.qn_get_function(bad));
        Assert.Equal(0, E.qn_get_object(bad));
        Assert.Equal(0, E.qn_get_kiln_object(bad));
        Assert.Equal(0, E.qn_get_array_size(bad));
        // Starting from 9 shows that the getter writes zeros itself and does not leave its outputs
        // as they were.
        double x = 9, y = 9, z = 9, w = 9;
        E.qn_get_vector4(bad, &x, &y, &z, &w);
        Assert.Equal((0.0, 0.0, 0.0, 0.0), (x, y, z, w));
        long i = 9, j = 9, k = 9;
        E.qn_get_vector3_int(bad, &i, &j, &k);
        Assert.Equal((0L, 0L, 0L), (i, j, k));
        // Null output pointers are accepted here.
        E.qn_get_vector2(bad, null, null);
        // A setter has no return value, so the refusal shows only in the last error.
        E.qn_set_int(bad, 1);
        Assert.Contains("ILLEGAL_STKID", Qn.LastError());
        E.qn_array_set(bad, bad, 0);
        E.qn_array_get(bad, bad, 0);
        E.qn_map_set(bad, bad, bad);
        Assert.Equal(-2993, E.qn_set_ref_val(bad));
        Assert.Equal(-2993, Qn.MakeFunction(1, "f", bad));
        nint keep = E.qn_push_int(4);
        // Even a bad cell makes this call push a new nil cell, which the caller has to pop. The
        // pop below removes it and leaves keep at 4, and the next push returns the same cell
        // again, which shows the stack is back at its old height.
        nint extra = E.qn_get_ref_val_ptr(bad);
        Assert.NotEqual(0, extra);
        Assert.Equal(0, E.qn_get_type(extra));
        E.qn_pop_stack(1);
        Assert.Equal(4, E.qn_get_int(keep));
        Assert.Equal(extra, E.qn_push_nil());
        // Outside a host call, bad cells must not reach the host's throw callback.
        Assert.Equal(0, TestHost.ThrowCalls);
    }

    [Fact]
    public void Cells_kept_from_an_earlier_start_read_as_empty()
    {
        nint pushed = E.qn_push_int(5);
        nint ret = E.qn_get_ret();
        E.qn_set_int(ret, 6);
        E.qn_finish();
        Assert.Equal(Qn.OK, Start());
        Qn.RegisterCallbacks();
        // Puts a value on the new stack before the old cells are read: pushed must give 0, not
        // find this 1.
        E.qn_push_int(1);
        Assert.Equal(0, E.qn_get_type(pushed));
        Assert.Equal(0, E.qn_get_type(ret));
        // The new return cell is empty too; the 6 written before the restart is gone.
        Assert.Equal(0, E.qn_get_type(E.qn_get_ret()));
    }

    [Fact]
    public void Arguments_outside_a_host_call_are_empty_cells()
    {
        // Outside a host call qn_argument gives 0, which is itself a bad cell, so reading through
        // it yields empty.
        Assert.Equal(0, E.qn_argument(1));
        Assert.Equal(0, E.qn_get_type(E.qn_argument(1)));
    }

    [Fact]
    public void Value_structs_round_trip_every_component_in_order()
    {
        double a, b, c, d;
        long i, j, k;
        // Components differ within each vector, so a swapped pair would fail the comparison.
        E.qn_get_vector4(E.qn_push_vector4(1, 2, 3, 4), &a, &b, &c, &d);
        Assert.Equal((1.0, 2.0, 3.0, 4.0), (a, b, c, d));
        E.qn_get_vector3(E.qn_push_vector3(5, 6, 7), &a, &b, &c);
        Assert.Equal((5.0, 6.0, 7.0), (a, b, c));
        E.qn_get_vector2(E.qn_push_vector2(8, 9), &a, &b);
        Assert.Equal((8.0, 9.0), (a, b));
        // 0.1 has no exact binary form, so passing through single precision would change it and
        // break this exact comparison.
        E.qn_get_color(E.qn_push_color(0.1, 0.2, 0.3, 0.4), &a, &b, &c, &d);
        Assert.Equal((0.1, 0.2, 0.3, 0.4), (a, b, c, d));
        E.qn_get_quaternion(E.qn_push_quaternion(0, 0, 0.5, 1), &a, &b, &c, &d);
        Assert.Equal((0.0, 0.0, 0.5, 1.0), (a, b, c, d));
        // The middle component needs more than 32 bits, so narrowing would show.
        E.qn_get_vector3_int(E.qn_push_vector3_int(-1, 1L << 35, 3), &i, &j, &k);
        Assert.Equal((-1L, 1L << 35, 3L), (i, j, k));
        E.qn_get_vector2_int(E.qn_push_vector2_int(10, 11), &i, &j);
        Assert.Equal((10L, 11L), (i, j));

        // One cell takes each struct in turn. Vector4, color and quaternion all have four
        // components, so only the type word tells them apart.
        nint cell = E.qn_push_nil();
        E.qn_set_vector4(cell, 1, 1, 1, 1);
        Assert.Equal(130, E.qn_get_type(cell));
        E.qn_set_vector3(cell, 1, 1, 1);
        Assert.Equal(129, E.qn_get_type(cell));
        E.qn_set_vector2(cell, 1, 1);
        Assert.Equal(128, E.qn_get_type(cell));
        E.qn_set_color(cell, 1, 1, 1, 1);
        Assert.Equal(131, E.qn_get_type(cell));
        E.qn_set_quaternion(cell, 1, 1, 1, 1);
        Assert.Equal(132, E.qn_get_type(cell));
        E.qn_set_vector2_int(cell, 1, 1);
        Assert.Equal(133, E.qn_get_type(cell));
        E.qn_set_vector3_int(cell, 1, 2, 3);
        Assert.Equal(134, E.qn_get_type(cell));
        E.qn_get_vector3_int(cell, &i, &j, &k);
        Assert.Equal((1L, 2L, 3L), (i, j, k));
    }

    [Fact]
    public void Arrays_and_maps_are_filled_through_the_return_cell_as_scratch()
    {
        nint arr = E.qn_push_array(3);
        // Elements go through a cell: the loop sets scratch to 0, 10 and 20 and stores it each
        // time, so no element needs a pushed cell that would have to be popped.
        nint scratch = E.qn_get_ret();
        for (int n = 0; n < 3; n++)
        {
            E.qn_set_int(scratch, n * 10);
            E.qn_array_set(arr, scratch, n);
        }
        Assert.Equal(3, E.qn_get_array_size(arr));
        E.qn_array_get(arr, scratch, 2);
        Assert.Equal(20, E.qn_get_int(scratch));
        // Index 3 is one past the end. Reading there sets the last error, while writing there
        // appends and takes the size from 3 to 4.
        E.qn_array_get(arr, scratch, 3);
        Assert.Contains("out of range", Qn.LastError());
        E.qn_array_set(arr, scratch, 3);
        Assert.Equal(4, E.qn_get_array_size(arr));
        // A negative size gives nil instead of an array.
        Assert.Equal(0, E.qn_get_type(E.qn_push_array(-1)));

        nint map = E.qn_push_map(2);
        nint key = E.qn_push_nil();
        nint val = E.qn_push_nil();
        Qn.SetString(key, "a");
        E.qn_set_int(val, 1);
        E.qn_map_set(map, key, val);
        Qn.SetString(key, "b");
        E.qn_set_int(val, 8);
        E.qn_map_set(map, key, val);
        // A real number is not accepted as a key: the last error says so, and the size stays at
        // the two string keys.
        E.qn_set_real(key, 1.5);
        E.qn_map_set(map, key, val);
        Assert.Contains("map key", Qn.LastError());
        Assert.Equal(2, E.qn_get_array_size(map));
    }

    [Fact]
    public void Returned_texts_stay_valid_until_the_next_text_returning_call()
    {
        nint a = Qn.PushString("first");
        nint b = Qn.PushString("second");
        byte* first = E.qn_get_string(a);
        // Calls that return no text must leave the earlier text alone. The next qn_get_string may
        // replace it, so first is not read after that.
        E.qn_push_int(1);
        E.qn_get_int(a);
        Assert.Equal("first", Qn.Read(first));
        byte* second = E.qn_get_string(b);
        Assert.Equal("second", Qn.Read(second));
        // An integer has no text, so the result is a null pointer. Pointers cannot be passed to
        // Assert.Null, hence the comparison.
        Assert.True(E.qn_get_string(E.qn_push_int(3)) == null);
    }
}

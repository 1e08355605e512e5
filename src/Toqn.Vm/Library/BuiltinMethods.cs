/*
 * Gives strings, arrays and maps their built-in methods through three tables, one for each kind,
 * from method name to native function. A caller picks the table by the receiver's tag, either for
 * one name with Find or once for a cached call site, then runs the body with the machine and the
 * arguments, the receiver first. The small helpers at the end check argument kinds, raise a
 * ScriptException on a wrong one, and charge the machine's budget for work that grows with the
 * data. Once filled, the tables are only read here.
 */
using System.Text;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Vm.Library;

/// <summary>Methods of strings, arrays and maps (<c>s.upper()</c>, <c>a.push(x)</c>, <c>m.has(k)</c>).
/// args[0] is the receiver.</summary>
internal static class BuiltinMethods
{
    /// <summary>
    /// Static field initialisers run in the order they are written, so the three tables must stand
    /// above Filled; below it, Fill would find them null. Names match ordinally, so case counts.
    /// </summary>
    private static readonly Dictionary<string, NativeFunction> StringMethods = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, NativeFunction> ArrayMethods = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, NativeFunction> MapMethods = new(StringComparer.Ordinal);
    // The tables are filled by a field's initialiser, not a static constructor: with one, precompiled code
    // checks the class's set-up at the start of every method here, each a call into the runtime.
    private static readonly bool Filled = Fill();

    /// <summary>
    /// Returns a value only so that it can serve as a field's initialiser. The two numbers of each
    /// entry are the least and most arguments without the receiver, hence the bodies test a.Length
    /// &gt; 2 for a second one; −1 as the most, as for push, sets no upper bound.
    /// </summary>
    private static bool Fill()
    {
        // Counts UTF-16 units, as code_at and the positions of find and sub do.
        Add(StringMethods, "length", 0, 0, (m, a) => Value.Int(Str(a).Length));
        Add(StringMethods, "upper", 0, 0, (m, a) => Value.Str(Scanned(m, a).ToUpperInvariant()));
        Add(StringMethods, "lower", 0, 0, (m, a) => Value.Str(Scanned(m, a).ToLowerInvariant()));
        Add(StringMethods, "trim", 0, 0, (m, a) => Value.Str(Scanned(m, a).Trim()));
        Add(StringMethods, "contains", 1, 1, (m, a) => Value.Bool(Searched(m, a).Contains(Text(a[1], "contains"), StringComparison.Ordinal)));
        Add(StringMethods, "starts_with", 1, 1, (m, a) => Value.Bool(Str(a).StartsWith(Compared(m, a, "starts_with"), StringComparison.Ordinal)));
        Add(StringMethods, "ends_with", 1, 1, (m, a) => Value.Bool(Str(a).EndsWith(Compared(m, a, "ends_with"), StringComparison.Ordinal)));
        Add(StringMethods, "find", 1, 2, (m, a) =>
        {
            string s = Searched(m, a);
            // Clamped while still a long, so a huge start cannot wrap in the cast. A negative
            // start means 0 here, not a place counted from the end as in sub. A start equal to the
            // length is legal for IndexOf. The result still counts from the string's beginning:
            // "abcabc".find("c", 3) is 5.
            int from = a.Length > 2 ? (int)Math.Clamp(Int(a[2], "find"), 0, s.Length) : 0;
            return Value.Int(s.IndexOf(Text(a[1], "find"), from, StringComparison.Ordinal));
        });
        Add(StringMethods, "replace", 2, 2, (m, a) =>
        {
            string s = Searched(m, a);
            string from = Text(a[1], "replace");
            string to = Text(a[2], "replace");
            // Must come before Occurrences, which would find an empty text at the same place again
            // and again and never end.
            if (from.Length == 0) throw new ScriptException("replace needs a non-empty text to find");
            int found = Occurrences(s, from);
            // Nothing to replace: the receiver itself is the result, with no copy made or charged.
            if (found == 0) return a[0];
            // The exact result length, known before any text is built: "aXbX" with "X" replaced by
            // "--" gives 4 + 2 * (2 - 1) = 6. Reckoned as a long because the product can pass the
            // range of an int.
            long length = s.Length + (long)found * (to.Length - from.Length);
            CheckLength(length);
            // Each replacement costs apart from the characters copied.
            m.Charge(found);
            m.Charge(length, Costs.CharsPerUnit);
            return Value.Str(s.Replace(from, to, StringComparison.Ordinal));
        });
        Add(StringMethods, "sub", 1, 2, (m, a) =>
        {
            string s = Str(a);
            var (start, end) = Range(a, s.Length, "sub");
            // Pays for the characters taken, not for the whole receiver.
            m.Charge(end - start, Costs.CharsPerUnit);
            return Value.Str(s[start..end]);
        });
        Add(StringMethods, "split", 1, 1, (m, a) =>
        {
            string s = Scanned(m, a);
            string sep = Text(a[1], "split");
            // The number of pieces, checked before they are made: "a,b,c" has 2 separators and so
            // 3 pieces. An empty separator cuts the string into single characters and must not
            // reach Occurrences, which would not end on it. An empty string gives no pieces with
            // an empty separator, but one empty piece with any other.
            CheckCount(sep.Length == 0 ? s.Length : Occurrences(s, sep) + 1L);
            var parts = sep.Length == 0 ? s.Select(c => c.ToString()).ToArray() : s.Split(sep);
            m.Charge(parts.Length * Costs.UnitsPerPiece);
            var arr = new QnArray(parts.Length);
            foreach (var p in parts) arr.Add(Value.Str(p));
            return Value.Arr(arr);
        });
        Add(StringMethods, "repeat", 1, 1, (m, a) =>
        {
            long n = Int(a[1], "repeat");
            string s = Str(a);
            if (n < 0 || (long)s.Length * n > Limits.MaxStringLength) throw new ScriptException("repeat: result too long or count below 0");
            m.Charge(s.Length * n, Costs.CharsPerUnit);
            return Value.Str(Repeated(s, (int)n));
        });
        Add(StringMethods, "code_at", 1, 1, (m, a) =>
        {
            string s = Str(a);
            long i = Int(a[1], "code_at");
            // As an unsigned number a negative index becomes a huge one, so the single test
            // refuses both −1 and an index equal to the length.
            if ((ulong)i >= (ulong)s.Length) throw new ScriptException($"index {i} out of range (length {s.Length})");
            return Value.Int(s[(int)i]);
        });

        Add(ArrayMethods, "length", 0, 0, (m, a) => Value.Int(Arr(a).Count));
        Add(ArrayMethods, "push", 1, -1, (m, a) =>
        {
            var arr = Arr(a);
            for (int i = 1; i < a.Length; i++) arr.Add(a[i]);
            // a.Length counts the receiver too, so pushing one value costs 2 units, the base that
            // insert charges as well.
            m.Charge(a.Length);
            return Value.Nil;
        });
        Add(ArrayMethods, "pop", 0, 0, (m, a) => Arr(a).Pop());
        Add(ArrayMethods, "insert", 2, 2, (m, a) =>
        {
            var arr = Arr(a);
            // Clamped before the cast: 4294967296 would otherwise turn into 0 and hit a real
            // place. A negative index becomes −1 and does not count from the end. An index out of
            // range is not charged and is left to arr.Insert.
            int i = (int)Math.Clamp(Int(a[1], "insert"), -1, int.MaxValue);
            // As a push costs, and the values after the place move.
            if ((uint)i <= (uint)arr.Count) m.Charge(2 + Costs.Units(arr.Count - i, Costs.MovesPerUnit));
            arr.Insert(i, a[2]);
            return Value.Nil;
        });
        Add(ArrayMethods, "remove_at", 1, 1, (m, a) =>
        {
            var arr = Arr(a);
            // Clamped as for insert, but here an index equal to the count is already out of range,
            // since no value lies there.
            int i = (int)Math.Clamp(Int(a[1], "remove_at"), -1, int.MaxValue);
            if ((uint)i < (uint)arr.Count) m.Charge(1 + Costs.Units(arr.Count - i - 1, Costs.MovesPerUnit));
            return arr.RemoveAt(i);
        });
        Add(ArrayMethods, "index_of", 1, 1, (m, a) => Value.Int(IndexOf(m, Arr(a), a[1])));
        Add(ArrayMethods, "contains", 1, 1, (m, a) => Value.Bool(IndexOf(m, Arr(a), a[1]) >= 0));
        Add(ArrayMethods, "remove", 1, 1, (m, a) =>
        {
            var arr = Arr(a);
            int i = IndexOf(m, arr, a[1]);
            if (i < 0) return Value.False;
            // IndexOf has paid for the comparisons; this pays for the values that close the gap.
            // With 10 values and the match at 3, 6 move.
            m.Charge(arr.Count - i - 1, Costs.MovesPerUnit);
            arr.RemoveAt(i);
            return Value.True;
        });
        Add(ArrayMethods, "clear", 0, 0, (m, a) => { Arr(a).Clear(); return Value.Nil; });
        // A shallow copy: the new array has slots of its own, but arrays and maps held in them are
        // shared with the receiver.
        Add(ArrayMethods, "copy", 0, 0, (m, a) => Value.Arr(Slice(Copied(m, a), 0, Arr(a).Count)));
        Add(ArrayMethods, "slice", 1, 2, (m, a) =>
        {
            var arr = Arr(a);
            var (start, end) = Range(a, arr.Count, "slice");
            m.Charge(end - start, Costs.CopiesPerUnit);
            return Value.Arr(Slice(arr, start, end));
        });
        // Reverses in place and only the first Count slots, because Items can be longer than the
        // values in use.
        Add(ArrayMethods, "reverse", 0, 0, (m, a) => { var arr = Walked(m, a); Array.Reverse(arr.Items, 0, arr.Count); return Value.Nil; });
        Add(ArrayMethods, "join", 0, 1, (m, a) =>
        {
            var arr = Arr(a);
            string sep = a.Length > 1 ? Text(a[1], "join") : "";
            var sb = new StringBuilder();
            for (int i = 0; i < arr.Count; i++)
            {
                if (i > 0) sb.Append(sep);
                sb.Append(ValueFormatter.ToText(arr.Items[i]));
                // Checked after each value, so an overlong result stops the loop early instead of
                // being built to its end.
                CheckLength(sb.Length);
            }
            // Charged after the loop, as the length of the text is known only once the values are
            // formatted.
            m.Charge(arr.Count, Costs.VisitsPerUnit);
            m.Charge(sb.Length, Costs.FormattedCharsPerUnit);
            return Value.Str(sb.ToString());
        });
        Add(ArrayMethods, "sort", 0, 1, (m, a) =>
        {
            var arr = Arr(a);
            // About n log n, the logarithm cut to a whole number: 1000 values cost 1000 * 9 = 9000
            // units. An empty array costs nothing.
            m.Charge(arr.Count * (long)Math.Max(1, Math.Log2(arr.Count + 1)));
            Sort(m, arr, a.Length > 1 ? a[1] : null);
            return Value.Nil;
        });
        Add(ArrayMethods, "map", 1, 1, (m, a) =>
        {
            var arr = Walked(m, a);
            var result = new QnArray(arr.Count);
            // Count and Items are read afresh at each step, since the called function may change
            // the array: values it appends are visited too.
            for (int i = 0; i < arr.Count; i++) result.Add(m.Call(a[1], [arr.Items[i]]));
            return Value.Arr(result);
        });
        Add(ArrayMethods, "filter", 1, 1, (m, a) =>
        {
            var arr = Walked(m, a);
            var result = new QnArray();
            for (int i = 0; i < arr.Count; i++) if (m.Call(a[1], [arr.Items[i]]).IsTruthy) result.Add(arr.Items[i]);
            return Value.Arr(result);
        });

        Add(MapMethods, "length", 0, 0, (m, a) => Value.Int(Map(a).Count));
        Add(MapMethods, "has", 1, 1, (m, a) => Value.Bool(Keyed(m, a).ContainsKey(a[1])));
        // The default is used only when the key is not found; without one the result is nil.
        Add(MapMethods, "get", 1, 2, (m, a) => Keyed(m, a).TryGet(a[1], out var v) ? v : (a.Length > 2 ? a[2] : Value.Nil));
        Add(MapMethods, "remove", 1, 1, (m, a) => Value.Bool(Keyed(m, a).Remove(a[1])));
        Add(MapMethods, "clear", 0, 0, (m, a) => { Map(a).Clear(); return Value.Nil; });
        Add(MapMethods, "keys", 0, 0, (m, a) => MapKeys(WalkedMap(m, a)));
        Add(MapMethods, "values", 0, 0, (m, a) => MapValues(WalkedMap(m, a)));
        Add(MapMethods, "copy", 0, 0, (m, a) =>
        {
            // Each entry is hashed into the copy: a unit apiece, and a long key by its length.
            var src = Map(a);
            // Charged by slots, not entries, because the loop below visits slots that hold no
            // entry as well.
            m.Charge(src.SlotCount);
            var copy = new QnMap(src.Count);
            for (int i = 0; i < src.SlotCount; i++)
            {
                // A slot without an entry is skipped; SlotCount can exceed Count.
                if (!src.TryGetEntry(i, out var k, out var v)) continue;
                m.ChargeKey(k);
                copy.Set(k, v);
            }
            return Value.MapOf(copy);
        });
        return true;
    }

    private static void Add(Dictionary<string, NativeFunction> table, string name, int min, int max, NativeBody body) =>
        table[name] = new NativeFunction(name, min, max, body);

    /// <summary>
    /// Null both for a kind without methods and for a name its table lacks; the caller cannot tell
    /// the two apart from the result.
    /// </summary>
    public static NativeFunction? Find(in Value receiver, string name)
    {
        var table = TableFor(receiver.Tag);
        return table is not null && table.TryGetValue(name, out var fn) ? fn : null;
    }

    /// <summary><see cref="TableFor"/> of every tag, indexed by the tag (a byte, so any tag has a slot).</summary>
    public static Dictionary<string, NativeFunction>?[] TablesByTag()
    {
        var tables = new Dictionary<string, NativeFunction>?[byte.MaxValue + 1];
        for (int i = 0; i < tables.Length; i++) tables[i] = TableFor((ValueTag)i);
        return tables;
    }

    /// <summary>The methods of values of this kind, or null; a call site keys its cache by this table.</summary>
    public static Dictionary<string, NativeFunction>? TableFor(ValueTag tag) => tag switch
    {
        ValueTag.String => StringMethods,
        ValueTag.Array => ArrayMethods,
        ValueTag.Map => MapMethods,
        _ => null,
    };

    /// <summary>
    /// These three read the receiver without a check of its kind: the table a method is found in
    /// was chosen by the receiver's tag. A body put into the wrong table would break that.
    /// </summary>
    private static string Str(ReadOnlySpan<Value> a) => a[0].AsString;
    private static QnArray Arr(ReadOnlySpan<Value> a) => a[0].AsArray;
    private static QnMap Map(ReadOnlySpan<Value> a) => a[0].AsMap;

    // The receiver of a method whose work grows with its length: the budget is charged for it first.
    private static string Scanned(Machine m, ReadOnlySpan<Value> a)
    {
        m.Charge(a[0].AsString.Length, Costs.CharsPerUnit);
        return a[0].AsString;
    }

    // The receiver of a search for a text.
    private static string Searched(Machine m, ReadOnlySpan<Value> a)
    {
        m.Charge(a[0].AsString.Length, Costs.SearchedCharsPerUnit);
        return a[0].AsString;
    }

    // The text a prefix or suffix test compares: at most its length is looked at.
    private static string Compared(Machine m, ReadOnlySpan<Value> a, string fn)
    {
        string t = Text(a[1], fn);
        // Testing a 3-character prefix on a string of 1000 characters is charged for 3.
        m.Charge(Math.Min(t.Length, a[0].AsString.Length), Costs.SearchedCharsPerUnit);
        return t;
    }

    // The receiver of a method that looks at each value in turn.
    private static QnArray Walked(Machine m, ReadOnlySpan<Value> a)
    {
        m.Charge(a[0].AsArray.Count, Costs.VisitsPerUnit);
        return a[0].AsArray;
    }

    // The receiver of a method that copies every value into a new array.
    private static QnArray Copied(Machine m, ReadOnlySpan<Value> a)
    {
        m.Charge(a[0].AsArray.Count, Costs.CopiesPerUnit);
        return a[0].AsArray;
    }

    // The receiver of a method that hashes its key argument.
    private static QnMap Keyed(Machine m, ReadOnlySpan<Value> a)
    {
        m.ChargeKey(a[1]);
        return a[0].AsMap;
    }

    private static QnMap WalkedMap(Machine m, ReadOnlySpan<Value> a)
    {
        // Slots, not entries, are what MapKeys and MapValues walk.
        m.Charge(a[0].AsMap.SlotCount, Costs.CopiesPerUnit);
        return a[0].AsMap;
    }

    // Doubling block copies: the text is copied once, then what is filled so far, until it is full.
    private static string Repeated(string s, int n)
    {
        // A count of 0 must leave here: copying the first part into an empty span would throw.
        if (s.Length == 0 || n == 0) return "";
        return string.Create(s.Length * n, s, static (span, part) =>
        {
            part.AsSpan().CopyTo(span);
            // For "ab" five times, 10 characters, the filled part grows from 2 to 4 to 8, and the
            // last copy takes only the 2 still missing.
            for (int filled = part.Length; filled < span.Length; filled *= 2)
            {
                span[..Math.Min(filled, span.Length - filled)].CopyTo(span[filled..]);
            }
        });
    }

    /// <summary>
    /// Counts matches that do not overlap, as Replace and Split take them: "aa" occurs once in
    /// "aaa". The part must not be empty; callers rule that out first.
    /// </summary>
    private static int Occurrences(string s, string part)
    {
        int n = 0;
        for (int i = s.IndexOf(part, StringComparison.Ordinal); i >= 0; i = s.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static void CheckCount(long count)
    {
        if (count > Limits.MaxArrayLength) throw new ScriptException($"array too large (more than {Limits.MaxArrayLength} elements)");
    }

    /// <summary>
    /// Converts nothing: an int where a text is due is an error, which names the method by fn.
    /// </summary>
    private static string Text(in Value v, string fn) =>
        v.IsString ? v.AsString : throw new ScriptException($"{fn} expects a string, got {TypeNames.Of(v)}");

    private static long Int(in Value v, string fn) =>
        v.IsInt ? v.AsInt : throw new ScriptException($"{fn} expects an int, got {TypeNames.Of(v)}");

    /// <summary>
    /// Takes a long so that a length reckoned beyond the range of an int is still compared
    /// correctly.
    /// </summary>
    private static void CheckLength(long length)
    {
        if (length > Limits.MaxStringLength) throw new ScriptException($"string too long (more than {Limits.MaxStringLength} characters)");
    }

    /// <summary>[start, end) from args 1 and 2; negative positions count from the end; clamped.</summary>
    private static (int, int) Range(ReadOnlySpan<Value> a, int length, string fn)
    {
        long start = Int(a[1], fn);
        long end = a.Length > 2 ? Int(a[2], fn) : length;
        // With length 5, the positions −3 and −1 become 2 and 4, which selects two values. A
        // position still negative after this, such as −10, is clamped to 0.
        if (start < 0) start += length;
        if (end < 0) end += length;
        start = Math.Clamp(start, 0, length);
        // The lower bound is start, so an end before the start gives an empty range, never a
        // negative length: 4 and 2 become [4, 4).
        end = Math.Clamp(end, start, length);
        return ((int)start, (int)end);
    }

    private static QnArray Slice(QnArray arr, int start, int end)
    {
        // Can be longer than the values copied, so the count is passed to the new array
        // separately.
        var items = new Value[Math.Max(4, end - start)];
        Array.Copy(arr.Items, start, items, 0, end - start);
        return new QnArray(items, end - start);
    }

    /// <summary>The first place of <paramref name="v"/>; the budget pays for the values compared.</summary>
    private static int IndexOf(Machine m, QnArray arr, in Value v)
    {
        // Shorter strings and other kinds are charged by the number of values visited alone.
        if (v.Tag == ValueTag.String && v.AsString.Length >= Costs.ComparedCharsPerUnit) return IndexOfText(m, arr, v);
        for (int i = 0; i < arr.Count; i++)
        {
            if (ValueEquality.AreEqual(arr.Items[i], v))
            {
                // A match at place 0 pays for one value, a failed search for the whole array.
                m.Charge(i + 1, Costs.VisitsPerUnit);
                return i;
            }
        }
        m.Charge(arr.Count, Costs.VisitsPerUnit);
        return -1;
    }

    // Only a long string takes long to compare (with one of its own length): it pays by the characters read as well.
    private static int IndexOfText(Machine m, QnArray arr, in Value v)
    {
        for (int i = 0; i < arr.Count; i++)
        {
            // Goes through the machine, unlike the loop in IndexOf, so that the characters
            // compared are charged as well.
            if (m.AreEqual(arr.Items[i], v))
            {
                m.Charge(i + 1, Costs.VisitsPerUnit);
                return i;
            }
        }
        m.Charge(arr.Count, Costs.VisitsPerUnit);
        return -1;
    }

    /// <summary>
    /// Charges nothing itself; for the keys method WalkedMap has paid. Keys and values are both
    /// gathered in slot order, so for an unchanged map the two results match place by place.
    /// </summary>
    public static Value MapKeys(QnMap map)
    {
        var arr = new QnArray(map.Count);
        for (int i = 0; i < map.SlotCount; i++) if (map.TryGetEntry(i, out var k, out _)) arr.Add(k);
        return Value.Arr(arr);
    }

    public static Value MapValues(QnMap map)
    {
        var arr = new QnArray(map.Count);
        for (int i = 0; i < map.SlotCount; i++) if (map.TryGetEntry(i, out _, out var v)) arr.Add(v);
        return Value.Arr(arr);
    }

    private static void Sort(Machine vm, QnArray arr, Value? comparer)
    {
        // Sorts a copy, as the comparer is script code that may throw or touch the array midway.
        // The order is written back only after the sort has ended.
        var items = arr.Items.AsSpan(0, arr.Count).ToArray();
        Comparison<Value> cmp = comparer is { } c
            ? (x, y) =>
            {
                var r = vm.Call(c, [x, y]);
                // Takes the sign instead of casting to int, which would turn a result of 0.5 into
                // 0 and so into "equal".
                return r.IsNumber ? Math.Sign(r.ToDouble()) : throw new ScriptException("a sort comparer must return a number");
            }
        : (x, y) => Compare(vm, x, y);
        // A stable merge sort: a comparer that is not consistent cannot make it fail or loop.
        MergeSort(items, new Value[items.Length], 0, items.Length, cmp);
        Array.Copy(items, arr.Items, items.Length);
    }

    /// <summary>
    /// Sorts [lo, hi) of a. The levels share tmp, which must be as long as a; each uses only its
    /// own range of it.
    /// </summary>
    private static void MergeSort(Value[] a, Value[] tmp, int lo, int hi, Comparison<Value> cmp)
    {
        if (hi - lo < 2) return;
        int mid = (lo + hi) / 2;
        MergeSort(a, tmp, lo, mid, cmp);
        MergeSort(a, tmp, mid, hi, cmp);
        // The right half's value goes first only when it is strictly less, which keeps equal
        // values in their old order: merging [2, 5] with [2, 3] takes the left 2, the right 2,
        // then 3 and 5. When one half runs out, the rest of the other follows unchanged.
        int i = lo, j = mid, k = lo;
        while (i < mid && j < hi) tmp[k++] = cmp(a[j], a[i]) < 0 ? a[j++] : a[i++];
        while (i < mid) tmp[k++] = a[i++];
        while (j < hi) tmp[k++] = a[j++];
        // The caller's merge reads its halves from a, so the merged range has to go back there.
        Array.Copy(tmp, lo, a, lo, hi - lo);
    }

    private static int Compare(Machine vm, Value x, Value y)
    {
        // Ints and reals mix, both compared as doubles. CompareTo gives NaN a fixed place below
        // the other numbers, where the < operator would give no order.
        if (x.IsNumber && y.IsNumber) return x.ToDouble().CompareTo(y.ToDouble());
        if (x.IsString && y.IsString) return vm.CompareStrings(x.AsString, y.AsString);
        // Reached only when two values are compared, so an array of one value sorts whatever it
        // holds.
        throw new ScriptException($"cannot compare {TypeNames.Of(x)} and {TypeNames.Of(y)} (pass a comparer to sort)");
    }
}

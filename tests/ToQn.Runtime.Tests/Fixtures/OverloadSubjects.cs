/*
 * Supplies small members whose signatures differ in defaults, parameter arrays, arrays and
 * callbacks, and whose returned text or sum shows which arguments arrived. The tests find the
 * methods by name alone through reflection, so a second method of the same name would make that
 * lookup ambiguous.
 */
using System.Globalization;

/// <summary>Host members with defaults, parameter arrays, arrays and callbacks, for the overload candidates.</summary>
public sealed class OverloadSubjects
{
    public OverloadSubjects()
    {
    }

    public OverloadSubjects(string name) => Name = name;

    public string? Name { get; }

    public static string Defaults(int a, int b = 1, int c = 2) => $"{a},{b},{c}";

    public static string Pair(int a, int b = 5) => $"{a},{b}";

    /// <summary>
    /// An empty rest still leaves the colon: 1 alone gives "1:", and 1, "x", "y" gives "1:x,y".
    /// </summary>
    public static string Rest(int a, params object[] rest) => a.ToString(CultureInfo.InvariantCulture) + ":" + string.Join(",", rest);

    public static int Sum(params int[] values) => values.Sum();

    public static string Ints(int[] values) => string.Join(",", values);

    public static float Floats(float[] values) => values.Sum();

    public static void Listen(Action<int> callback) => callback(7);

    public static void Fail() => throw new InvalidOperationException("the host member failed");

    public void Nothing()
    {
    }
}

/// <summary>
/// Turns the widgets' float results into 32-bit integers by one explicit rule: what has no 32-bit value (infinity,
/// not a number, out of range) becomes the lowest 32-bit integer, whatever the processor's own cast would give.
/// </summary>
internal static class WholeNumber
{
    const double Limit = 2147483648.0;

    public static int Floor(double value) => Fit(Math.Floor(value));

    public static int Truncate(double value) => Fit(Math.Truncate(value));

    static int Fit(double whole) => whole >= -Limit && whole < Limit ? (int)whole : int.MinValue;
}

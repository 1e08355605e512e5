/// <summary>
/// A float written, where a text format gives no format of its own, in the general format with at most seven
/// significant digits (1/3 as 0.3333333, ten million as 1E+07) rather than the shortest form that reads back.
/// </summary>
internal readonly struct GeneralFloat(float value) : IFormattable
{
    public string ToString(string? format, IFormatProvider? formatProvider) =>
        value.ToString(string.IsNullOrEmpty(format) ? "G7" : format, formatProvider);

    public override string ToString() => ToString(null, null);
}

namespace Kiln.Tests.Shared;

/// <summary>Equality for one row of a table test: a failure names the row and shows both values.</summary>
internal static class RowAssert
{
    public static void Equal<T>(T expected, T actual, string row)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, actual))
        {
            Assert.Fail($"{row}: expected {Show(expected)}, got {Show(actual)}");
        }
    }

    static string Show(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        _ => $"{value} ({value.GetType().Name})",
    };
}

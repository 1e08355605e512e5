/*
 * Gives the reflective slots signatures that tell their cases apart: 64-bit, 32-bit and floating
 * parameters, no result and a null result.
 */
namespace ToQn.Runtime.Tests;

/// <summary>What the reflective slots create and call in their tests.</summary>
public sealed class ReflectTarget
{
    public ReflectTarget()
    {
        Label = "default";
    }

    public ReflectTarget(long number, string text)
    {
        // The text goes first, so 3 and "n" give "n3".
        Label = text + number;
    }

    public string Label { get; }

    public static long Twice(long x) => x * 2;

    public static int Narrow(int x) => x;

    public static double Half(double x) => x / 2;

    public static void Nothing()
    {
    }

    public static string? Nil() => null;

    public string Greet(string name) => Label + " greets " + name;
}

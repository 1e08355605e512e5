/// <summary>An instance method of two integers and an integer result: the call the bindings are timed with.</summary>
public sealed class PilotCalc
{
    public int Add(int a, int b) => a + b;
}

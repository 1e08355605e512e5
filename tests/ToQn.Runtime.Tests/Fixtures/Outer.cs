/// <summary>Two levels of nesting: C inside B inside Outer.</summary>
public static class Outer
{
    public static class B
    {
        public sealed class C
        {
        }
    }
}

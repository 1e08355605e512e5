using System.Runtime.InteropServices;
using KilnEngine.Desktop;

namespace Kiln.Desktop.Tests.Input;

/// <summary>Finding raylib's own windowing functions, which its library does not export, without opening a window.</summary>
public sealed class NativeSymbolsTests
{
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow", "PollInputEvents", "GetWindowHandle"];

    private static nint Raylib() =>
        NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);

    [Fact]
    public void The_shipped_library_does_not_export_the_callback_setters_but_its_symbol_table_places_them()
    {
        nint library = Raylib();
        Assert.False(NativeLibrary.TryGetExport(library, "glfwSetKeyCallback", out _));

        nint? key = NativeSymbols.Find(library, Anchors, "glfwSetKeyCallback");
        nint? mouse = NativeSymbols.Find(library, Anchors, "glfwSetMouseButtonCallback");

        Assert.NotNull(key);
        Assert.NotNull(mouse);
        Assert.NotEqual(key, mouse);
        // An exported function looked up the same way lands where the library exports it.
        Assert.Equal(NativeLibrary.GetExport(library, "SetTargetFPS"), NativeSymbols.Find(library, Anchors, "SetTargetFPS"));
    }

    [Theory]
    [InlineData("no_such_function")]
    // A data object, not a function.
    [InlineData("_glfw")]
    public void A_name_that_is_no_function_there_is_not_found(string name) =>
        Assert.Null(NativeSymbols.Find(Raylib(), Anchors, name));

    [Fact]
    public void Anchors_that_do_not_match_the_table_find_nothing() =>
        Assert.Null(NativeSymbols.Find(Raylib(), ["InitWindow", "NoSuchExport"], "glfwSetKeyCallback"));
}

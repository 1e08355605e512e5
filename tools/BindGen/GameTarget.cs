using System.Reflection;

namespace Kiln.BindGen;

/// <summary>The game's bindings: its id file beside the registry, its host assemblies, its Generated folder.</summary>
public static class GameTarget
{
    public const string WrapperFolder = "src/Game/Scripts/ToQN/Wrapper";

    /// <summary>The assemblies whose classes the game binds; the base library is searched after them.</summary>
    public static readonly string[] HostAssemblyNames = ["Game", "KilnEngine", "ToQn.Runtime", "HotUpdate", "PRYMResource", "UIPrym", "Kiln.Util"];

    /// <summary>The platform's assemblies: their types' bindings go to the bindings project.</summary>
    public static readonly string[] PlatformAssemblyNames = ["KilnEngine"];

    public const string PlatformFolder = "src/Kiln.Bindings/Generated";

    public const string CountsTable = "docs/registry-platform.md";

    public static Target At(string root) => new(
        Path.Combine(root, WrapperFolder, "ToQnGenId.txt"),
        Path.Combine(root, WrapperFolder, "Generated"),
        "toqn.wrapper",
        HostAssemblyNames.Select(name => Assembly.Load(name)).ToList())
    {
        PlatformOutputDirectory = Path.Combine(root, PlatformFolder),
        PlatformAssemblies = PlatformAssemblyNames,
        RolesPath = Path.Combine(root, WrapperFolder, "PlatformRoles.txt"),
        CountsTablePath = Path.Combine(root, CountsTable),
    };
}

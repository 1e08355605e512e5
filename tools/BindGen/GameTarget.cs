using System.Reflection;

namespace Kiln.BindGen;

/// <summary>The game's bindings: its id file beside the registry, its host assemblies, its Generated folder.</summary>
public static class GameTarget
{
    public const string WrapperFolder = "src/Game/Scripts/ToQN/Wrapper";

    /// <summary>The assemblies whose classes the game binds; the base library is searched after them.</summary>
    public static readonly string[] HostAssemblyNames = ["Game", "KilnEngine", "ToQn.Runtime", "HotUpdate", "PRYMResource", "UIPrym", "Kiln.Util"];

    public static Target At(string root) => new(
        Path.Combine(root, WrapperFolder, "ToQnGenId.txt"),
        Path.Combine(root, WrapperFolder, "Generated"),
        "toqn.wrapper",
        HostAssemblyNames.Select(name => Assembly.Load(name)).ToList());
}

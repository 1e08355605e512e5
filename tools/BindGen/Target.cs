using System.Reflection;

namespace Kiln.BindGen;

/// <summary>
/// One generator run's input and output: the id file, the host assemblies and where the code goes. Bindings of
/// the platform's types (those of <see cref="PlatformAssemblies"/> and the base library) may go to a project of
/// their own, so that the host's build does not compile thousands of unchanged functions again.
/// </summary>
public sealed record Target(
    string IdFilePath,
    string OutputDirectory,
    string RegistryNamespace,
    IReadOnlyList<Assembly> HostAssemblies)
{
    public const string RegisterClass = "ToQnRegister";
    public const string FactoryClass = "DelegateFactory";

    /// <summary>Where the platform types' bindings and callback classes go; null to keep them with the rest.</summary>
    public string? PlatformOutputDirectory { get; init; }

    public IReadOnlyCollection<string> PlatformAssemblies { get; init; } = [];

    /// <summary>The role table of the platform classes: their groups, roles and the registry's counts.</summary>
    public string? RolesPath { get; init; }

    /// <summary>The generated table of bound counts against the registry's, beside the role table.</summary>
    public string? CountsTablePath { get; init; }

    public bool IsPlatform(Type type) =>
        PlatformOutputDirectory != null
        && (type.Assembly == typeof(object).Assembly || PlatformAssemblies.Contains(type.Assembly.GetName().Name!));

    /// <summary>Every output folder with the files a run makes for it.</summary>
    public IEnumerable<(string Directory, IReadOnlyDictionary<string, string> Files)> Outputs(GenerationResult result)
    {
        yield return (OutputDirectory, result.Files);
        if (PlatformOutputDirectory != null)
        {
            yield return (PlatformOutputDirectory, result.PlatformFiles);
        }
    }
}

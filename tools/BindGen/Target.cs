using System.Reflection;

namespace Kiln.BindGen;

/// <summary>One generator run's input and output: the id file, the host assemblies and where the code goes.</summary>
public sealed record Target(
    string IdFilePath,
    string OutputDirectory,
    string RegistryNamespace,
    IReadOnlyList<Assembly> HostAssemblies)
{
    public const string RegisterClass = "ToQnRegister";
    public const string FactoryClass = "DelegateFactory";
}

using System.Reflection;
using System.Runtime.Loader;

namespace HotUpdate;

/// <summary>
/// The one load context of the game's downloaded code assemblies. Each loads from its bytes, once per process;
/// a later one that refers to an earlier one binds to the copy loaded here, and everything else resolves as the
/// host's own assemblies do.
/// </summary>
internal sealed class DownloadedAssemblies : AssemblyLoadContext
{
    private static DownloadedAssemblies s_context = new();

    private readonly Dictionary<string, Assembly> _byName = new(StringComparer.OrdinalIgnoreCase);

    private DownloadedAssemblies()
        : base("downloaded game assemblies")
    {
    }

    /// <summary>The assembly in the bytes, or null when they are no loadable assembly image.</summary>
    public static Assembly? LoadBytes(byte[] image)
    {
        try
        {
            using var stream = new MemoryStream(image, writable: false);
            Assembly assembly = s_context.LoadFromStream(stream);
            if (assembly.GetName().Name is { } name)
            {
                s_context._byName[name] = assembly;
            }
            return assembly;
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            SimpleLog.LogError("[HotUpdate::LoadDll] " + e.Message);
            return null;
        }
    }

    /// <summary>A fresh context, as a new process would have. Tests only.</summary>
    internal static void ResetForTests() => s_context = new DownloadedAssemblies();

    protected override Assembly? Load(AssemblyName assemblyName) =>
        assemblyName.Name != null && _byName.TryGetValue(assemblyName.Name, out Assembly? loaded) ? loaded : null;
}

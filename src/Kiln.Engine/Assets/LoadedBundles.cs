using System.Runtime.CompilerServices;

namespace KilnEngine;

/// <summary>The bundles loaded in a world, in load order; a fresh world starts with none.</summary>
internal static class LoadedBundles
{
    private static readonly ConditionalWeakTable<World, List<AssetBundle>> ByWorld = new();

    public static List<AssetBundle> Of(World world) => ByWorld.GetOrCreateValue(world);

    public static List<AssetBundle> Current => Of(Engine.World);

    public static AssetBundle? Find(string name) => Current.FirstOrDefault(b => b.BundleName == name);
}

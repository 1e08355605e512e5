/*
 * Turns a content folder into the packed application folder. Pack first works in memory: it
 * imports the assets of each bundle, indexes them by path and links the bundles, so those errors
 * show before anything is staged. It then puts resources, scenes, bundles, manifest, scripts, boot
 * files and plain files into one StagingFolder and commits last. The PackedBundle objects are
 * shared by these steps, which fill in their assets, dependencies and header flag in turn, so the
 * order of the calls matters.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kiln.Pack.Content;
using KilnEngine;
using KilnEngine.Scenes;

namespace Kiln.Pack.Packing;

/// <summary>
/// Packs a content folder into the packed application folder:
/// Scenes/&lt;index&gt;_&lt;name&gt;.scene.json with Scenes/build.json, Resources/, Bundle/*.kiln3d (Qn/ for bundles
/// whose names begin with "qn"), assets_manifest.json, the script archive QN/build.zip, the boot's files, and the files
/// folder copied as it is.
/// </summary>
internal static class ContentPacker
{
    public static PackResult Pack(string contentFolder, string outputFolder)
    {
        // Made absolute once, because ContentPath compares full paths against it by prefix.
        contentFolder = Path.GetFullPath(contentFolder);
        var description = PackDescription.Load(contentFolder);
        // The index needs the assets of all declared bundles, and linking needs the full index,
        // since an asset may refer to a bundle declared later.
        var bundles = PlanBundles(description, contentFolder);
        var assetIndex = IndexAssets(bundles);
        LinkDependencies(description, bundles, assetIndex);

        var resourcesFolder = description.ResourcesFolder is null ? null : ContentPath(contentFolder, description.ResourcesFolder, "resources");
        var resources = resourcesFolder is null ? [] : ListFiles(resourcesFolder);

        // Output goes through the staging folder, and Commit is reached only when each step has
        // succeeded; an exception on the way skips it and just disposes the folder.
        using var staging = new StagingFolder(outputFolder);
        foreach (var relative in resources)
        {
            var file = Path.Combine(resourcesFolder!, relative);
            CheckResource(file);
            staging.CopyFile(file, $"Resources/{relative}");
        }

        // Scenes may refer to bundled assets or to resources, so both sets go in. A resource
        // matches by its path below the resources folder, extension included and in exact case.
        var sceneNames = WriteScenes(description, contentFolder, assetIndex, resources.ToHashSet(StringComparer.Ordinal), staging);

        var settings = ResourceSettingsBundle.Ensure(bundles);
        var carryHeader = ResourceSettingsBundle.BundlesCarryHeader(settings);
        foreach (var bundle in bundles)
        {
            // The bundle's own "header" wins and null falls back on carryHeader, while the
            // settings bundle gets none. That test stands first because First throws for a name
            // pack.json does not declare. The flag must be set before BuildBundle and Renumber
            // read it.
            bundle.Header = bundle != settings && (description.Bundles.First(b => b.Name == bundle.Name).Header ?? carryHeader);
            staging.WriteFile(bundle.RelativePath, BuildBundle(bundle));
        }
        // The settings bundle is written as a file but left out of the manifest, so the remaining
        // bundles need new indices without a gap.
        var listed = bundles.Where(b => b != settings).ToList();
        staging.WriteFile(ManifestWriter.FileName, ManifestWriter.Write(Renumber(listed)));

        if (description.ScriptsFolder is not null)
        {
            var scriptsFolder = ContentPath(contentFolder, description.ScriptsFolder, "scripts");
            staging.WriteFile(ScriptArchive.RelativePath, ScriptArchive.Build(scriptsFolder, ListFiles(scriptsFolder)));
        }

        // Written before the files folder is copied, so that a file there with the same path, such
        // as version.txt, is refused by the check below.
        if (description.Boot is not null) BootFiles.WriteSettings(description.Boot, staging);

        if (description.FilesFolder is not null)
        {
            var filesFolder = ContentPath(contentFolder, description.FilesFolder, "files");
            foreach (var relative in ListFiles(filesFolder))
            {
                // Scenes/ and Resources/ are reserved as a whole, even for names this run did not
                // write; elsewhere only an actual clash is refused.
                if (staging.Written.Contains(relative) || relative.StartsWith("Scenes/", StringComparison.Ordinal) || relative.StartsWith("Resources/", StringComparison.Ordinal))
                    throw new PackException($"files: '{relative}' is a path the packer writes itself");
                staging.CopyFile(Path.Combine(filesFolder, relative), relative);
            }
        }

        // Has to follow all other writes: the build id is a hash over what is staged so far, and a
        // file added later would not count in it.
        if (description.Boot is not null) BootFiles.WriteIdentity(description.Boot, staging);

        staging.Commit();
        return new PackResult(Path.GetFullPath(outputFolder), bundles, sceneNames, resources.Count);
    }

    /// <summary>
    /// Checks the bundle names and imports their assets in pack.json order. A bundle's index is its
    /// position in that order.
    /// </summary>
    private static List<PackedBundle> PlanBundles(PackDescription description, string contentFolder)
    {
        var bundles = new List<PackedBundle>();
        foreach (var bundleDescription in description.Bundles)
        {
            var name = bundleDescription.Name;
            if (!IsPlainFileName(name)) throw new PackException($"bundle name '{name}' is not a plain file name");
            if (bundles.Any(b => b.Name == name)) throw new PackException($"bundle '{name}' is declared twice");
            var bundle = new PackedBundle(name, bundles.Count);
            foreach (var (assetKey, source) in bundleDescription.Assets)
            {
                if (assetKey.EndsWith('/'))
                {
                    var folder = ContentPath(contentFolder, source, $"bundle {name}");
                    if (!Directory.Exists(folder)) throw new PackException($"bundle {name}: folder '{source}' does not exist");
                    // The key acts as a prefix: for "Assets/Media/Art/" mapped to "art/", the file
                    // art/ui/a.png is named by the key plus what AssetNameOf makes of "ui/a.png".
                    // Sidecar files do not become entries of their own.
                    foreach (var relative in ListFiles(folder).Where(f => !AssetImporter.IsSidecar(f)))
                        bundle.Assets.AddRange(AssetImporter.Import(assetKey + AssetImporter.AssetNameOf(relative), Path.Combine(folder, relative)));
                }
                else
                {
                    var file = ContentPath(contentFolder, source, $"bundle {name}");
                    if (!File.Exists(file)) throw new PackException($"bundle {name}: asset '{assetKey}': file '{source}' does not exist");
                    bundle.Assets.AddRange(AssetImporter.Import(assetKey, file));
                }
            }
            bundles.Add(bundle);
        }
        return bundles;
    }

    private static Dictionary<string, PackedBundle> IndexAssets(List<PackedBundle> bundles)
    {
        var index = new Dictionary<string, PackedBundle>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            foreach (var asset in bundle.Assets)
            {
                // A path may repeat inside one bundle but not across two, because a reference
                // holds only the path and must lead to a single bundle.
                if (index.TryGetValue(asset.AssetPath, out var other) && other != bundle)
                    throw new PackException($"asset '{asset.AssetPath}' is in two bundles: {other.Name} and {bundle.Name}");
                index[asset.AssetPath] = bundle;
            }
            // Inside a bundle, one path may stand for assets of different kinds. The same path and
            // kind twice is refused, for example when a file is mapped by its own key and through
            // its folder.
            var duplicate = bundle.Assets.GroupBy(a => (a.AssetPath, a.Kind)).FirstOrDefault(g => g.Count() > 1);
            if (duplicate is not null)
                throw new PackException($"bundle {bundle.Name}: '{duplicate.Key.AssetPath}' comes from {string.Join(" and ", duplicate.Select(a => a.SourceFile))}");
        }
        return index;
    }

    /// <summary>
    /// Puts declared dependencies first, in pack.json order, then those implied by asset
    /// references, each once. The cycle check comes last because it needs all the links.
    /// </summary>
    private static void LinkDependencies(PackDescription description, List<PackedBundle> bundles, Dictionary<string, PackedBundle> assetIndex)
    {
        foreach (var bundle in bundles)
        {
            foreach (var declared in description.Bundles.First(b => b.Name == bundle.Name).Dependencies)
            {
                if (bundles.All(b => b.Name != declared)) throw new PackException($"bundle {bundle.Name}: dependency '{declared}' is not a bundle of this pack");
                if (declared == bundle.Name) throw new PackException($"bundle {bundle.Name} lists itself as a dependency");
                if (!bundle.Dependencies.Contains(declared)) bundle.Dependencies.Add(declared);
            }
            foreach (var asset in bundle.Assets)
            {
                foreach (var reference in asset.References)
                {
                    // Only the bundle index is searched, so a bundled asset cannot refer to a
                    // built-in resource, although a scene can.
                    if (!assetIndex.TryGetValue(reference.Target, out var holder))
                        throw new PackException($"{asset.SourceFile}: {reference.JsonPath}: asset '{reference.Target}' is in no bundle");
                    // A reference within the same bundle adds no dependency.
                    if (holder != bundle && !bundle.Dependencies.Contains(holder.Name)) bundle.Dependencies.Add(holder.Name);
                }
            }
        }
        if (DependencyCycles.Find(bundles) is { } cycle) throw new PackException($"bundle dependency cycle: {cycle}");
    }

    /// <summary>
    /// Reads and checks all scenes before writing any, because the build list that gives the file
    /// names is made from the complete list of names. The order in pack.json becomes the build
    /// order.
    /// </summary>
    private static List<string> WriteScenes(PackDescription description, string contentFolder,
        Dictionary<string, PackedBundle> assetIndex, HashSet<string> resources, StagingFolder staging)
    {
        var names = new List<string>();
        var documents = new List<string>();
        foreach (var scene in description.Scenes)
        {
            var file = ContentPath(contentFolder, scene, "scenes");
            if (!File.Exists(file)) throw new PackException($"scene '{scene}' does not exist");
            var fileName = Path.GetFileName(file);
            if (!fileName.EndsWith(SceneBuildList.SceneExtension, StringComparison.Ordinal))
                throw new PackException($"scene '{scene}': scene files end in {SceneBuildList.SceneExtension}");
            var name = fileName[..^SceneBuildList.SceneExtension.Length];
            if (!SceneBuildList.IsValidName(name)) throw new PackException($"scene '{scene}': '{name}' is not a scene name");
            // Only the file name counts, so two scenes of the same name in different folders
            // clash.
            if (names.Contains(name)) throw new PackException($"scene '{name}' is in the build twice");
            var text = ContentText.Read(file);
            try
            {
                // Parsed only to check it and its references. What gets staged is the text as
                // read, without a leading byte order mark, which ContentText drops.
                var document = SceneDocument.ParseScene(text, fileName);
                foreach (var reference in document.AssetReferences)
                {
                    if (!assetIndex.ContainsKey(reference.Target) && !resources.Contains(reference.Target))
                        throw new PackException($"{file}: {reference.JsonPath}: asset '{reference.Target}' is in no bundle and no built-in resource");
                }
            }
            catch (DocumentException e)
            {
                throw new PackException($"{file}: {e.Message}");
            }
            names.Add(name);
            documents.Add(text);
        }
        var buildList = new SceneBuildList(names);
        for (var i = 0; i < names.Count; i++) staging.WriteFile($"Scenes/{buildList.FileNameOf(i)}", Encoding.UTF8.GetBytes(documents[i]));
        staging.WriteFile($"Scenes/{SceneBuildList.FileName}", Encoding.UTF8.GetBytes(buildList.ToJson()));
        return names;
    }

    /// <summary>
    /// Parses templates and JSON so that errors surface at pack time; the result is dropped and the
    /// caller copies the file as it is. The template test must come first, since ".template.json"
    /// also ends in ".json". Files with other extensions are not checked.
    /// </summary>
    private static void CheckResource(string file)
    {
        var lower = file.ToLowerInvariant();
        try
        {
            if (lower.EndsWith(".prefab", StringComparison.Ordinal) || lower.EndsWith(".template.json", StringComparison.Ordinal))
                SceneDocument.ParseTemplate(ContentText.Read(file), file);
            else if (lower.EndsWith(".json", StringComparison.Ordinal) || lower.EndsWith(".asset", StringComparison.Ordinal))
                JsonDocument.Parse(ContentText.Read(file)).Dispose();
        }
        catch (DocumentException e)
        {
            throw new PackException(e.Message);
        }
        catch (JsonException e)
        {
            throw new PackException($"{file}: line {e.LineNumber + 1}: not valid JSON: {e.Message}");
        }
    }

    private static byte[] BuildBundle(PackedBundle bundle)
    {
        var writer = new BundleWriter(bundle.Name);
        foreach (var dependency in bundle.Dependencies) writer.AddDependency(dependency);
        foreach (var asset in bundle.Assets) writer.Add(asset.AssetPath, asset.Kind, asset.Payload);
        var body = writer.ToArray();
        // The optional header is cut from a 16-byte MD5, so a HeaderSize above 16 would make
        // AsSpan throw.
        if (!bundle.Header) return body;
        // The header's bytes are never read; deriving them from the content keeps packs reproducible, so
        // unchanged bundles stay out of patch archives.
        var header = MD5.HashData([.. Encoding.UTF8.GetBytes(bundle.Name), .. body]).AsSpan(0, BundleFormat.HeaderSize);
        return [.. header, .. body];
    }

    /// <summary>The manifest numbers only the bundles it lists; indices follow the listed order.</summary>
    private static List<PackedBundle> Renumber(List<PackedBundle> listed)
    {
        // Works on copies so that the original bundles keep their indices. If bundle 1 of 0, 1 and
        // 2 is not listed, the copies are numbered 0 and 1.
        var renumbered = new List<PackedBundle>();
        foreach (var bundle in listed)
        {
            var copy = new PackedBundle(bundle.Name, renumbered.Count) { Header = bundle.Header };
            copy.Assets.AddRange(bundle.Assets);
            // A dependency on an unlisted bundle is dropped, as the manifest would have no entry
            // for it.
            copy.Dependencies.AddRange(bundle.Dependencies.Where(d => listed.Any(b => b.Name == d)));
            renumbered.Add(copy);
        }
        return renumbered;
    }

    /// <summary>
    /// Resolves a path from pack.json against the content folder, which must already be absolute.
    /// GetFullPath folds ".." away before the check, so "a/../b" passes and "../b" is refused.
    /// Whether the path exists is left to the caller.
    /// </summary>
    private static string ContentPath(string contentFolder, string relative, string what)
    {
        if (Path.IsPathRooted(relative)) throw new PackException($"{what}: '{relative}' is not a path inside the content folder");
        var full = Path.GetFullPath(Path.Combine(contentFolder, relative));
        // The separator at the end keeps a sibling out: with the folder /content, "../content2/a"
        // would otherwise pass the prefix test.
        var root = contentFolder.EndsWith(Path.DirectorySeparatorChar) ? contentFolder : contentFolder + Path.DirectorySeparatorChar;
        if (full != contentFolder && !full.StartsWith(root, StringComparison.Ordinal))
            throw new PackException($"{what}: '{relative}' leaves the content folder");
        return full;
    }

    /// <summary>Files below a folder as "/"-separated relative paths, in ordinal order so packs are reproducible.</summary>
    internal static List<string> ListFiles(string folder)
    {
        if (!Directory.Exists(folder)) throw new PackException($"folder '{folder}' does not exist");
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// A bundle's name serves as a file name in the packed folder, so separators, "." and ".." are
    /// refused, as they would point elsewhere.
    /// </summary>
    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0;
}

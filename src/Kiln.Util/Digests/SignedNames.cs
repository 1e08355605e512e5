namespace Kiln.Util.Digests;

/// <summary>
/// The names content is signed under (<see cref="DetachedSignature"/>), one shape per kind, for the packer that
/// signs and the boot that checks: a patch archive is signed for its pair of versions, a hotfix script for its
/// version and its path below the script folder. A patch name never holds a "/", so the two kinds never meet.
/// </summary>
public static class SignedNames
{
    /// <summary>"patch_{from}_{to}", the archive's own name.</summary>
    public static string Patch(string from, string to) => "patch_" + from + "_" + to;

    /// <summary>"hotfix/{version}/{script}", the script's path relative to the script folder.</summary>
    public static string Hotfix(string version, string script) => "hotfix/" + version + "/" + script;
}

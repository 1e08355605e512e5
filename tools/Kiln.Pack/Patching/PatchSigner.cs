using System.Security.Cryptography;
using Kiln.Util.Digests;
using Kiln.Util.Paths;

namespace Kiln.Pack.Patching;

/// <summary>
/// Writes "patch_{from}_{to}.sig" beside an archive (or "name.sig" beside a hotfix script): the ECDSA P-256
/// signature of the statement naming what the file is for and the SHA-256 of its bytes (<see cref="DetachedSignature"/>,
/// <see cref="SignedNames"/>), which the boot checks with the public key packed in "client.json".
/// </summary>
internal static class PatchSigner
{
    /// <summary>Reads a P-256 private key (PEM) from a file, with a clear error when it is not one.</summary>
    public static string ReadKey(string keyFile)
    {
        if (!File.Exists(keyFile)) throw new PackException($"signing key '{keyFile}' does not exist");
        var pem = File.ReadAllText(keyFile);
        try
        {
            DetachedSignature.PublicKeyPemOf(pem);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new PackException($"{keyFile}: not an EC private key in PEM form: {e.Message}");
        }
        return pem;
    }

    /// <summary>Signs the archive of the pair of versions and writes the signature beside it (".zip" replaced by ".sig"); gives the signature's path.</summary>
    public static string Sign(string archivePath, string from, string to, string privateKeyPem) =>
        SignFile(archivePath, Path.ChangeExtension(archivePath, ".sig"), SignedNames.Patch(from, to), privateKeyPem);

    /// <summary>Signs the file as <paramref name="name"/> and writes the signature as <paramref name="signaturePath"/>; gives that path.</summary>
    public static string SignFile(string archivePath, string signaturePath, string name, string privateKeyPem)
    {
        byte[] signature;
        try
        {
            using var archive = File.OpenRead(archivePath);
            signature = DetachedSignature.Sign(archive, name, privateKeyPem);
        }
        catch (CryptographicException e)
        {
            throw new PackException($"cannot sign {archivePath}: {e.Message}");
        }
        AtomicFile.WriteAllBytes(signaturePath, signature);
        return signaturePath;
    }
}

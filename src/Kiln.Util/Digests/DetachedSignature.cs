using System.Security.Cryptography;
using System.Text;

namespace Kiln.Util.Digests;

/// <summary>
/// Signatures kept beside the content they sign (a ".sig" file): ECDSA on the P-256 curve, DER-encoded as common
/// signing tools write it, over a statement naming what is signed: "&lt;name&gt;\n&lt;SHA-256 of the content, 64
/// lower-case hexadecimal digits&gt;\n" (UTF-8). The name says what the content is for (a patch archive's pair of
/// versions, a hotfix script's version and path), so a signature made for one thing is no signature for another
/// that has the same bytes. Public keys are given as PEM text ("-----BEGIN PUBLIC KEY-----") or as the bare base64
/// of that key.
/// </summary>
public static class DetachedSignature
{
    private const string P256Oid = "1.2.840.10045.3.1.7";
    private const DSASignatureFormat Format = DSASignatureFormat.Rfc3279DerSequence;

    /// <summary>The statement a signature signs for content named <paramref name="name"/> whose SHA-256 is <paramref name="sha256"/>.</summary>
    public static byte[] Statement(string name, ReadOnlySpan<byte> sha256) =>
        Encoding.UTF8.GetBytes(name + "\n" + Convert.ToHexStringLower(sha256) + "\n");

    /// <summary>Signs the content under <paramref name="name"/> with a P-256 private key in PEM text (PKCS#8 or SEC 1).</summary>
    public static byte[] Sign(Stream content, string name, string privateKeyPem)
    {
        using ECDsa key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (!IsP256(key))
        {
            throw new CryptographicException("the private key is not on the P-256 curve");
        }
        return key.SignData(Statement(name, SHA256.HashData(content)), HashAlgorithmName.SHA256, Format);
    }

    /// <summary>The PEM text of the public key that belongs to a private key in PEM text.</summary>
    public static string PublicKeyPemOf(string privateKeyPem)
    {
        using ECDsa key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    /// <summary>True when <paramref name="signature"/> signs the content under <paramref name="name"/> for <paramref name="publicKey"/>; otherwise false and why.</summary>
    public static bool Verify(Stream content, string name, ReadOnlySpan<byte> signature, string publicKey, out string reason) =>
        VerifyHash(SHA256.HashData(content), name, signature, publicKey, out reason);

    /// <summary>The same check for content whose SHA-256 is already known.</summary>
    public static bool VerifyHash(ReadOnlySpan<byte> sha256, string name, ReadOnlySpan<byte> signature, string publicKey, out string reason)
    {
        if (!TryImportPublicKey(publicKey, out ECDsa? key, out reason))
        {
            return false;
        }
        using (key)
        {
            if (key!.VerifyData(Statement(name, sha256), signature, HashAlgorithmName.SHA256, Format))
            {
                return true;
            }
        }
        reason = "the signature does not match the content signed as \"" + name + "\" for this key";
        return false;
    }

    /// <summary>The same check for content held in memory.</summary>
    public static bool Verify(ReadOnlySpan<byte> content, string name, ReadOnlySpan<byte> signature, string publicKey, out string reason) =>
        VerifyHash(SHA256.HashData(content), name, signature, publicKey, out reason);

    /// <summary>True when the text holds a P-256 public key that can check signatures.</summary>
    public static bool IsUsablePublicKey(string? publicKey, out string reason)
    {
        bool usable = TryImportPublicKey(publicKey, out ECDsa? key, out reason);
        key?.Dispose();
        return usable;
    }

    private static bool TryImportPublicKey(string? text, out ECDsa? key, out string reason)
    {
        key = null;
        reason = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "no public key is given";
            return false;
        }
        ECDsa candidate = ECDsa.Create();
        try
        {
            string trimmed = text.Trim();
            if (trimmed.StartsWith("-----BEGIN", StringComparison.Ordinal))
            {
                candidate.ImportFromPem(trimmed);
            }
            else
            {
                candidate.ImportSubjectPublicKeyInfo(Convert.FromBase64String(trimmed), out _);
            }
            if (!IsP256(candidate))
            {
                reason = "the public key is not on the P-256 curve";
                candidate.Dispose();
                return false;
            }
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            reason = "the public key does not read: " + e.Message;
            candidate.Dispose();
            return false;
        }
        key = candidate;
        return true;
    }

    private static bool IsP256(ECDsa key) => key.ExportParameters(false).Curve.Oid.Value == P256Oid;
}

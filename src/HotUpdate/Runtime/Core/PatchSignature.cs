using System.Collections;
using System.Security.Cryptography;
using Kiln.Util.Digests;
using KilnEngine;

namespace HotUpdate;

/// <summary>
/// Checks downloaded code against a signature made by the game's own signing key, beside the MD5
/// text that only proves a file whole: a ".sig" next to each file, checked with the public key
/// packed in the application's "client.json" ("patch_public_key"). Only the packed file counts:
/// an edited configuration cannot set, change or drop the key. A signature holds for the name the
/// content was signed as (<see cref="SignedNames"/>): a server cannot pass off a signed archive or
/// script as another pair's archive or another path's script.
/// </summary>
public static class PatchSignature
{
    public const string KeyName = "patch_public_key";

    private const string ClientFileName = "client.json";
    private const int FetchTimeoutSeconds = 5;

    /// <summary>The public key packed in "client.json", or null when it packs none. A key of another kind than text is returned as its text, so it fails the checks.</summary>
    public static string? PackedPublicKey()
    {
        if (!PackedFiles.Exists(ClientFileName))
        {
            return null;
        }
        OrderedDictionary<string, object?> packed = ConfigValues.ParseObject(PackedFiles.ReadText(ClientFileName));
        return packed.TryGetValue(KeyName, out object? value) && value != null ? ConfigValues.TextOf(value) ?? "" : null;
    }

    /// <summary>True when <paramref name="signature"/> signs <paramref name="content"/> as <paramref name="name"/> for the key; otherwise false and why. A missing signature is refused.</summary>
    public static bool VerifyBytes(ReadOnlySpan<byte> content, string name, byte[]? signature, string publicKey, out string reason)
    {
        if (signature is null || signature.Length == 0)
        {
            reason = "no signature";
            return false;
        }
        try
        {
            return DetachedSignature.Verify(content, name, signature, publicKey, out reason);
        }
        catch (CryptographicException e)
        {
            reason = "the signature does not read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// A routine that fetches the signature at <paramref name="signatureUrl"/> and checks the file
    /// against it, signed as <paramref name="name"/>; <paramref name="callback"/> gets (true, "") or (false, why).
    /// </summary>
    public static IEnumerator VerifyFileInCo(string filePath, string signatureUrl, string name, string publicKey, Action<bool, string> callback)
    {
        byte[]? signature = null;
        string? why = null;
        yield return WebUtil.WebRequestGetBytes(signatureUrl, (ok, bytes, reason) => (signature, why) = (ok ? bytes : null, reason), FetchTimeoutSeconds, RemoteTextLimits.DigestBytes);
        if (signature is null || signature.Length == 0)
        {
            callback(false, "no signature at " + signatureUrl + (why is null ? "" : ": " + why));
            yield break;
        }
        // A file not digested on its way in is read whole (up to the largest download): beside the frames. One
        // digested on its way in costs no frame.
        Task<(bool Verified, string Reason)> verifying = DownloadDigests.Sha256Of(filePath) is not null
            ? Task.FromResult(VerifyFile(filePath, name, signature, publicKey))
            : OffFrameWork.Run(() => VerifyFile(filePath, name, signature, publicKey));
        yield return OffFrameRequest.Wait(verifying);
        (bool verified, string reason) = verifying.GetAwaiter().GetResult();
        callback(verified, reason);
    }

    private static (bool Verified, string Reason) VerifyFile(string filePath, string name, byte[] signature, string publicKey)
    {
        try
        {
            if (DownloadDigests.Sha256Of(filePath) is { } known)
            {
                return (DetachedSignature.VerifyHash(known, name, signature, publicKey, out string reason), reason);
            }
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 128 * 1024);
            return (DetachedSignature.Verify(stream, name, signature, publicKey, out string why), why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            return (false, e.Message);
        }
    }
}

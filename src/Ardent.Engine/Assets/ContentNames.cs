using System.Security.Cryptography;
using System.Text;

namespace Ardent.Engine;

/// <summary>File names of shipped content: the lower-case hex MD5 of the lower-cased logical path.</summary>
public static class ContentNames
{
    public static string FileName(string logicalPath) => Md5Hex(Encoding.UTF8.GetBytes(logicalPath.ToLowerInvariant()));

    /// <summary>The name of a variant copy: the key followed by the path, hashed together.</summary>
    public static string VariantFileName(string variantKey, string logicalPath) => FileName(variantKey + logicalPath);

    public static string Md5Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));
}

/// <summary>
/// The rule for a name that comes from outside (a download, another player, a script) before it
/// becomes part of a path under one of the app's folders.
/// </summary>
public static class FileNames
{
    /// <summary>True when <paramref name="name"/> is one plain file name: no folder parts, no "..", not rooted, no control characters.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in name)
            // ':' would name a drive or a stream on Windows.
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c))
                return false;
        return !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}

/// <summary>
/// Signatures of version files: ECDSA over P-256 with SHA-256, written as Base64 text in a file
/// beside the signed one (".sig"). Keys are PEM text; the private one stays with the publisher.
/// </summary>
public static class ContentSignature
{
    public const string Extension = ".sig";

    public static (string PrivatePem, string PublicPem) CreateKeys()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    public static string Sign(ReadOnlySpan<byte> data, string privatePem)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privatePem);
            return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256));
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException)
        {
            throw new ContentException("The signing key is not a PEM EC private key: " + ex.Message, ex);
        }
    }

    /// <summary>True when <paramref name="signature"/> (Base64) is a valid signature of the data; false for anything malformed.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, string signature, string publicPem)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicPem);
            var sig = Convert.FromBase64String(signature.Trim());
            return key.VerifyData(data, sig, HashAlgorithmName.SHA256);
        }
        catch (Exception ex) when (ex is ArgumentException or CryptographicException or FormatException)
        {
            return false;
        }
    }
}

using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Configuration;

namespace BusDash.Server;

/// <summary>
/// The TLS certificate for https addresses, checked before the start as Kestrel will load it: a PFX
/// (Path, Password) or a PEM certificate with its key (Path, KeyPath, Password for an encrypted key).
/// </summary>
internal static class CertificateCheck
{
    private const string Default = "Certificates:Default";

    /// <summary>What is wrong with the certificate <paramref name="kestrel"/> names, or the lack of one for an https address; null when nothing is.</summary>
    public static string? Problem(IReadOnlyList<string> urls, IConfigurationSection kestrel, Func<string, string> name)
    {
        IConfigurationSection certificate = kestrel.GetSection(Default);
        string pathKey = $"Kestrel:{Default}:Path";
        string? path = certificate["Path"];
        if (path is null)
        {
            bool https = urls.Any(u => u.StartsWith("https:", StringComparison.OrdinalIgnoreCase));
            return https && !kestrel.GetSection("Endpoints").Exists()
                ? $"an https address needs a certificate: --cert FILE (a PEM with --cert-key FILE, or a PFX), or {pathKey}"
                : null;
        }
        string? keyPath = certificate["KeyPath"];
        string? password = certificate["Password"];
        foreach ((string key, string? file) in new[] { ("Path", path), ("KeyPath", keyPath) })
        {
            if (file is not null && !File.Exists(file))
                return $"{name($"Kestrel:{Default}:{key}")}: no file '{file}'";
        }
        try
        {
            using X509Certificate2 loaded = keyPath is null
                ? X509CertificateLoader.LoadPkcs12FromFile(path, password)
                : password is null ? X509Certificate2.CreateFromPemFile(path, keyPath) : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
            return loaded.HasPrivateKey ? null : $"{name(pathKey)}: '{path}' has no private key";
        }
        catch (CryptographicException e)
        {
            return $"{name(pathKey)}: '{path}' cannot be loaded ({e.Message.TrimEnd('.')})";
        }
    }
}

using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace BusDash.Server.Tests;

/// <summary>A self-signed certificate for 127.0.0.1 and localhost, made for one test, and a client that trusts it alone.</summary>
internal sealed class TestCertificate : IDisposable
{
    public const string Password = "test-password";

    private TestCertificate(X509Certificate2 certificate) => Certificate = certificate;

    public X509Certificate2 Certificate { get; }

    public static TestCertificate Make()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        DateTimeOffset now = DateTimeOffset.UtcNow;
        return new TestCertificate(request.CreateSelfSigned(now.AddMinutes(-5), now.AddDays(1)));
    }

    /// <summary>Writes the certificate as PEM files (certificate, unencrypted key) and as a PFX with <see cref="Password"/>; answers their paths.</summary>
    public async Task<(string Pem, string Key, string Pfx)> WriteAsync(string folder)
    {
        (string pem, string key, string pfx) = (Path.Combine(folder, "cert.pem"), Path.Combine(folder, "key.pem"), Path.Combine(folder, "cert.pfx"));
        await File.WriteAllTextAsync(pem, Certificate.ExportCertificatePem());
        using ECDsa privateKey = Certificate.GetECDsaPrivateKey()!;
        await File.WriteAllTextAsync(key, privateKey.ExportPkcs8PrivateKeyPem());
        await File.WriteAllBytesAsync(pfx, Certificate.Export(X509ContentType.Pfx, Password));
        return (pem, key, pfx);
    }

    /// <summary>A client handler that accepts this certificate and no other.</summary>
    public SocketsHttpHandler Trusting() => new()
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, presented, _, _) => presented is not null && presented.GetCertHashString() == Certificate.GetCertHashString(),
        },
    };

    public void Dispose() => Certificate.Dispose();
}

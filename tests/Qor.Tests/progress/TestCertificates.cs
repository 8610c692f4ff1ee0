using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Qor.Tests.Progress;

/// <summary>A CA and a server certificate it signed, made fresh for a test.</summary>
public sealed class TestCertificates : IDisposable
{
    private TestCertificates(X509Certificate2 ca, X509Certificate2 server)
    {
        Ca = ca;
        Server = server;
    }

    public X509Certificate2 Ca { get; }

    /// <summary>The leaf with its private key, for Kestrel.</summary>
    public X509Certificate2 Server { get; }

    /// <summary>A chain for the given host names; "127.0.0.1" is added as an IP address.</summary>
    public static TestCertificates Create(string caName = "Zeduvaviv Test CA", params string[] dnsNames)
    {
        if (dnsNames.Length == 0) dnsNames = ["localhost"];
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest($"CN={caName}", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        caRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caRequest.PublicKey, false));
        var now = DateTimeOffset.UtcNow;
        using var caWithKey = caRequest.CreateSelfSigned(now.AddDays(-1), now.AddDays(30));

        using var leafKey = RSA.Create(2048);
        var leafRequest = new CertificateRequest("CN=localhost", leafKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        foreach (var name in dnsNames) san.AddDnsName(name);
        san.AddIpAddress(IPAddress.Loopback);
        leafRequest.CertificateExtensions.Add(san.Build());
        leafRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        leafRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        leafRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var leaf = leafRequest.Create(caWithKey, now.AddDays(-1), now.AddDays(29), RandomNumberGenerator.GetBytes(12));
        using var leafWithKey = leaf.CopyWithPrivateKey(leafKey);

        // A round trip through PKCS#12 gives a key that the TLS stack can use on every platform.
        var server = X509CertificateLoader.LoadPkcs12(leafWithKey.Export(X509ContentType.Pfx, ""), "");
        var ca = X509CertificateLoader.LoadCertificate(caWithKey.Export(X509ContentType.Cert));
        return new TestCertificates(ca, server);
    }

    /// <summary>Writes the CA as a PEM file and returns its path.</summary>
    public string WriteCaPem(string folder)
    {
        var path = Path.Combine(folder, "school-ca.pem");
        File.WriteAllText(path, Ca.ExportCertificatePem());
        return path;
    }

    public void Dispose()
    {
        Ca.Dispose();
        Server.Dispose();
    }
}

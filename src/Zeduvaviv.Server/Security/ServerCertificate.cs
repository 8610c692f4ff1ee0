using System.Net;
using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Zeduvaviv.Server.Security;

/// <summary>
/// The school's own certificate, made on first start in the data folder: a CA ("ca.pem", the
/// file the computers' resultsServiceCaFile points to) and a server certificate it signed for
/// this machine's names and addresses ("server.pfx", readable by the server's user only). Later
/// starts reuse them; a server certificate near its end, or one that lacks a name or address the
/// machine has now, is made anew under the same CA, so the computers keep trusting it.
/// </summary>
public sealed class ServerCertificate
{
    public const string CaFileName = "ca.pem";
    public const string CaKeyFileName = "ca.key.pem";
    public const string ServerFileName = "server.pfx";

    private ServerCertificate(X509Certificate2 certificate, string caPath, bool made)
    {
        Certificate = certificate;
        CaPath = caPath;
        Made = made;
    }

    public X509Certificate2 Certificate { get; }
    public string CaPath { get; }
    /// <summary>Whether this start made the CA (so it is printed for the computers).</summary>
    public bool Made { get; }

    public static ServerCertificate LoadOrCreate(string folder, IEnumerable<string> extraNames)
    {
        Directory.CreateDirectory(folder);
        var caPath = Path.Combine(folder, CaFileName);
        var caKeyPath = Path.Combine(folder, CaKeyFileName);
        var serverPath = Path.Combine(folder, ServerFileName);
        bool made = false;
        if (!File.Exists(caPath) || !File.Exists(caKeyPath))
        {
            using var key = RSA.Create(3072);
            var request = new CertificateRequest($"CN=Zeduvaviv school CA ({Environment.MachineName})", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
            request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
            request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
            var now = DateTimeOffset.UtcNow;
            using var ca = request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
            WritePrivate(caKeyPath, key.ExportPkcs8PrivateKeyPem());
            File.WriteAllText(caPath, ca.ExportCertificatePem());
            File.Delete(serverPath);
            made = true;
        }
        var names = NamesOfThisMachine(extraNames);
        if (File.Exists(serverPath))
        {
            var existing = X509CertificateLoader.LoadPkcs12FromFile(serverPath, null);
            // Kept while it is valid for a while yet and names every name the computers may use.
            if (existing.NotAfter > DateTime.Now.AddDays(30) && names.All(n => Covers(existing, n)))
                return new ServerCertificate(existing, caPath, made);
            existing.Dispose();
        }
        using var caCert = X509Certificate2.CreateFromPemFile(caPath, caKeyPath);
        var leaf = Issue(caCert, names);
        WritePrivate(serverPath, Convert.ToBase64String(leaf.Export(X509ContentType.Pfx)), base64: true);
        return new ServerCertificate(leaf, caPath, made);
    }

    /// <summary>
    /// The names computers reach this server by: localhost, the machine's names, its addresses
    /// on every network that is up (a school often uses the address), and the extra names given.
    /// </summary>
    private static List<string> NamesOfThisMachine(IEnumerable<string> extraNames)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "localhost", Environment.MachineName, Dns.GetHostName(), "127.0.0.1", "::1" };
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces().Where(n => n.OperationalStatus == OperationalStatus.Up))
            foreach (var address in nic.GetIPProperties().UnicastAddresses.Select(a => a.Address))
                if (!address.IsIPv6LinkLocal) names.Add(address.ToString());
        foreach (var name in extraNames) names.Add(name);
        return [.. names];
    }

    private static bool Covers(X509Certificate2 certificate, string name)
    {
        var san = certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().FirstOrDefault();
        if (san == null) return false;
        return IPAddress.TryParse(name, out var ip)
            ? san.EnumerateIPAddresses().Any(a => a.Equals(ip))
            : san.EnumerateDnsNames().Any(d => string.Equals(d, name, StringComparison.OrdinalIgnoreCase));
    }

    private static X509Certificate2 Issue(X509Certificate2 ca, List<string> names)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + Environment.MachineName, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        foreach (var name in names)
        {
            if (IPAddress.TryParse(name, out var ip)) san.AddIpAddress(ip);
            else san.AddDnsName(name);
        }
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        using var leaf = request.Create(ca, now.AddDays(-1), now.AddDays(397), RandomNumberGenerator.GetBytes(16));
        using var withKey = leaf.CopyWithPrivateKey(key);
        // Through PKCS#12, so the TLS stack gets a key it can use.
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Writes a key file that only the server's user can read.</summary>
    private static void WritePrivate(string path, string text, bool base64 = false)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        var bytes = base64 ? Convert.FromBase64String(text) : System.Text.Encoding.ASCII.GetBytes(text);
        stream.Write(bytes);
    }
}

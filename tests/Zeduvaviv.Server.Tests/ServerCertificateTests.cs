/*
 * Checks that ServerCertificate.LoadOrCreate reuses what it finds in a folder and replaces only
 * the server certificate when a requested name is not in it. The single test calls it three times
 * on one folder, and the order matters: make, reuse, then extend.
 */
using System.Security.Cryptography.X509Certificates;
using Zeduvaviv.Server.Security;

namespace Zeduvaviv.Server.Tests;

public sealed class ServerCertificateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder starts empty and Dispose removes it
    /// with its keys.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("zeduvaviv-cert-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void TheCaIsMadeOnceAndTheServerCertificateIsMadeAnewWhenANameIsMissing()
    {
        var first = ServerCertificate.LoadOrCreate(folder, ["school.example"]);
        var ca = File.ReadAllText(first.CaPath);
        var again = ServerCertificate.LoadOrCreate(folder, ["school.example"]);
        var renamed = ServerCertificate.LoadOrCreate(folder, ["school.example", "10.1.2.3"]);

        Assert.True(first.Made);
        Assert.False(again.Made);
        Assert.Equal(first.Certificate.Thumbprint, again.Certificate.Thumbprint);
        Assert.NotEqual(first.Certificate.Thumbprint, renamed.Certificate.Thumbprint);
        Assert.Equal(ca, File.ReadAllText(renamed.CaPath));
        var san = renamed.Certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("school.example", san.EnumerateDnsNames());
        // An address is listed as an IP entry, not as a DNS name. Loopback is there although no
        // call asked for it.
        Assert.Contains(System.Net.IPAddress.Parse("10.1.2.3"), san.EnumerateIPAddresses());
        Assert.Contains(System.Net.IPAddress.Loopback, san.EnumerateIPAddresses());

        // Still under the same CA, so the computers' resultsServiceCaFile stays right.
        using var chain = new X509Chain();
        // Trust rests on the CA text read after the first call and not on the machine's own store,
        // so Build succeeds only if that CA signed the renewed certificate. Revocation is not
        // looked up.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        chain.ChainPolicy.CustomTrustStore.Add(X509Certificate2.CreateFromPem(ca));
        Assert.True(chain.Build(renamed.Certificate));
        // The file with the server's key may be read and written by its owner alone (mode 600).
        // Windows has no such modes, and asking for them there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, ServerCertificate.ServerFileName)));
    }
}

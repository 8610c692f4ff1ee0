using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Qor.Engine;
using Qor.Navigation;

namespace Qor.Progress;

/// <summary>
/// An HTTPS connection to a school's server as config.json describes it: an absolute https
/// address and, optionally, the CA its certificate must chain to (resultsServiceCaFile); the
/// host name is always checked. Shared by the results client, the sync transport and pairing.
/// </summary>
public sealed class SchoolServerConnection : IDisposable
{
    private SchoolServerConnection(Uri baseAddress, X509Certificate2? trustedCa)
    {
        BaseAddress = baseAddress;
        TrustedCa = trustedCa;
        var handler = CreateHandler(trustedCa);
        // The same check as without a callback, kept so a refused certificate can be named.
        handler.SslOptions.RemoteCertificateValidationCallback = (_, _, _, errors) =>
        {
            CertificateProblem = errors;
            return errors == SslPolicyErrors.None;
        };
        Http = new HttpClient(handler);
    }

    /// <summary>Why the server's certificate was last refused, or None.</summary>
    public SslPolicyErrors CertificateProblem { get; private set; }

    public Uri BaseAddress { get; }
    public X509Certificate2? TrustedCa { get; }
    public HttpClient Http { get; }

    /// <summary>The connection, or null (with a log line saying why) when the address or the CA is not usable.</summary>
    public static SchoolServerConnection? FromConfiguration(QorConfiguration config, string? address, string what = "school server") =>
        FromConfiguration(config, address, what, out _);

    /// <summary>As above, with why not for the adult: null when no address is set.</summary>
    public static SchoolServerConnection? FromConfiguration(QorConfiguration config, string? address, string what, out string? problem)
    {
        problem = null;
        var uri = ReadAddress(address, what);
        if (uri == null)
        {
            if (!string.IsNullOrWhiteSpace(address)) problem = $"het adres {address.Trim()} van de schoolserver wordt geweigerd: alleen een volledig https-adres kan";
            return null;
        }
        return ReadCa(config, what, out var ca, out problem) ? new SchoolServerConnection(uri, ca) : null;
    }

    /// <summary>An absolute https address ending in "/", or null with a log line.</summary>
    public static Uri? ReadAddress(string? address, string what)
    {
        address = address?.Trim();
        if (string.IsNullOrEmpty(address)) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Error($"The {what} address {address} is refused: only an absolute https address is accepted.");
            return null;
        }
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }

    /// <summary>Reads resultsServiceCaFile when it is set; false (with a log line) when it is set but unreadable.</summary>
    public static bool ReadCa(QorConfiguration config, string what, out X509Certificate2? ca) => ReadCa(config, what, out ca, out _);

    private static bool ReadCa(QorConfiguration config, string what, out X509Certificate2? ca, out string? problem)
    {
        ca = null;
        problem = null;
        var caFile = config.ResolvePath(config.ResultsServiceCaFile);
        if (caFile == null) return true;
        try
        {
            ca = X509CertificateLoader.LoadCertificateFromFile(caFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            problem = $"het CA-certificaat {caFile} (resultsServiceCaFile in config.json) is niet leesbaar ({e.Message})";
            Log.Error($"The CA certificate {caFile} cannot be read ({e.Message}); the {what} is not used.");
            return false;
        }
    }

    /// <summary>A handler that validates chain and host name, against only the given CA when there is one.</summary>
    public static SocketsHttpHandler CreateHandler(X509Certificate2? trustedCa)
    {
        var handler = new SocketsHttpHandler { PreAuthenticate = true };
        if (trustedCa != null)
        {
            var policy = new X509ChainPolicy
            {
                TrustMode = X509ChainTrustMode.CustomRootTrust,
                RevocationMode = X509RevocationMode.NoCheck,
            };
            policy.CustomTrustStore.Add(trustedCa);
            handler.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy };
        }
        return handler;
    }

    public void Dispose()
    {
        Http.Dispose();
        TrustedCa?.Dispose();
    }
}

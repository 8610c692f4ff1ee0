using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.DataProtection;

namespace Zeduvaviv.Server.Security;

/// <summary>
/// The keys that seal the teacher's sign-in cookie and the forms' antiforgery tokens. Kept in the
/// data folder (not the user's home), so a server moved or restored with its folder keeps its
/// sessions; encrypted with the school's CA key, so the key files alone open nothing.
/// </summary>
public static class SealedKeys
{
    public const string FolderName = "keys";

    public static void Add(IServiceCollection services, string dataFolder, string caPath)
    {
        var ca = X509Certificate2.CreateFromPemFile(caPath, Path.Combine(Path.GetDirectoryName(caPath)!, ServerCertificate.CaKeyFileName));
        services.AddDataProtection()
            .SetApplicationName("Zeduvaviv.Server")
            .PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(dataFolder, FolderName)))
            .ProtectKeysWithCertificate(ca)
            // The CA lives in the data folder, not in a certificate store the decryptor would search.
            .UnprotectKeysWithAnyCertificate(ca);
        // The key ring is read at the first teacher's request, not at start: the computers never
        // need it, and reading it loads the XML and certificate-decryption code for the whole run.
        foreach (var prefetch in services.Where(d => d.ServiceType == typeof(IHostedService)
            && d.ImplementationType?.FullName == "Microsoft.AspNetCore.DataProtection.Internal.DataProtectionHostedService").ToList())
            services.Remove(prefetch);
    }
}

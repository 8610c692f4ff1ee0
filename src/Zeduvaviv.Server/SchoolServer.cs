using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.RateLimiting;
using Zeduvaviv.Server.Api;
using Zeduvaviv.Server.Reports;
using Zeduvaviv.Server.School;
using Zeduvaviv.Server.Security;
using Zeduvaviv.Server.Storage;

namespace Zeduvaviv.Server;

/// <summary>
/// The school server: the results service, the progress store and the teacher's pages, over
/// HTTPS with the school's own certificate unless Kestrel is given another.
/// </summary>
public static class SchoolServer
{
    public const string DefaultUrls = "https://localhost:5443";

    public static WebApplication Build(string[] args, Action<IApplicationBuilder>? first = null)
    {
        // The slim host: no IIS integration and no HTTP/3 transport, which a school's server never
        // uses and the full host loads into every run.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            // The pages are found in this assembly, also when a test host starts the server.
            ApplicationName = typeof(SchoolServer).Assembly.GetName().Name,
        });
        var config = builder.Configuration;
        var dataFolder = Path.GetFullPath(config["data"] ?? DefaultDataFolder());
        DataFolder.Prepare(dataFolder, Console.Out);
        if (string.IsNullOrEmpty(config["urls"])) builder.WebHost.UseUrls(DefaultUrls);
        builder.WebHost.UseKestrelHttpsConfiguration();

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);

        var certificate = ServerCertificate.LoadOrCreate(dataFolder,
            (config["cert-names"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k => k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate.Certificate));
        builder.Services.AddSingleton(certificate);

        SchoolStorage.Add(builder.Services, dataFolder, config["postgres"] ?? config.GetConnectionString("School"));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddScoped<SchoolAdmin>();
        builder.Services.AddScoped<StoredGames>();
        SealedKeys.Add(builder.Services, dataFolder, certificate.CaPath);

        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.AddPolicy(PairingEndpoints.RateLimitPolicy, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = 10, Window = TimeSpan.FromMinutes(1) }));
            o.AddPolicy(TeacherSession.LoginRateLimit, context => RateLimitPartition.GetFixedWindowLimiter(
                context.Connection.RemoteIpAddress?.ToString() ?? "",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = 20, Window = TimeSpan.FromMinutes(1) }));
        });

        var app = builder.Build();
        // What a host puts in front of the server's own steps (a proxy's headers, a test's delay).
        first?.Invoke(app);
        app.UseHttpsRedirection();
        app.Use(SecurityHeaders);
        // The computers' requests get a route table of their own, so they never make the pages'
        // one (MVC's and Razor's model and code): that waits for the first teacher.
        app.MapWhen(c => c.Request.Path.StartsWithSegments("/api"), api =>
        {
            api.UseRouting();
            api.UseRateLimiter();
            api.UseEndpoints(endpoints =>
            {
                ResultsEndpoints.Map(endpoints);
                SyncEndpoints.Map(endpoints);
                PairingEndpoints.Map(endpoints);
            });
        });
        // The teacher's pages (their services, MVC's and Razor's model of them, and its code) are
        // made at the first request that is not a computer's, not at start.
        var shared = builder.Services;
        var pages = new Lazy<RequestDelegate>(() => TeacherPages(app, shared));
        app.Run(context => pages.Value(context));
        return app;
    }

    /// <summary>
    /// The pages get a service provider of their own: the server's services (the same instances
    /// where the server made them, as the write gate and the connections) with the sign-in cookie,
    /// authorisation and Razor Pages added. Registered at start, those load their libraries and
    /// types (11 MiB) into every run, also one that only ever serves computers.
    /// </summary>
    private static RequestDelegate TeacherPages(WebApplication app, IServiceCollection shared)
    {
        IServiceCollection services = new ServiceCollection();
        foreach (var service in shared) services.Add(service);
        services.AddSingleton(app.Services.GetRequiredService<ILoggerFactory>());
        TeacherSession.Add(services);
        var provider = services.BuildServiceProvider();
        app.Lifetime.ApplicationStopped.Register(provider.Dispose);

        var pages = new ApplicationBuilder(provider);
        pages.UseRouting();
        pages.UseRateLimiter();
        pages.UseAuthentication();
        pages.UseAuthorization();
        pages.UseEndpoints(endpoints =>
        {
            endpoints.MapRazorPages();
            CsvExport.Map(endpoints);
        });
        var run = pages.Build();
        var scopes = provider.GetRequiredService<IServiceScopeFactory>();
        return async context =>
        {
            var server = context.RequestServices;
            await using var scope = scopes.CreateAsyncScope();
            context.RequestServices = scope.ServiceProvider;
            try { await run(context); }
            finally { context.RequestServices = server; }
        };
    }

    // The pages are the server's own: no framing, no scripts from elsewhere, no referrer to follow.
    private static Task SecurityHeaders(HttpContext context, RequestDelegate next)
    {
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers["Referrer-Policy"] = "no-referrer";
        return next(context);
    }

    /// <summary>Where the SQLite file and the certificate live without --data.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zeduvaviv-server");
    }
}

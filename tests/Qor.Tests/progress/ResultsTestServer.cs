using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qor.Tests.Progress;

/// <summary>One request as the results service saw it.</summary>
public sealed record ReceivedRequest(string Method, string Path, string ContentType, string? Authorization, string Body, string? IdempotencyKey = null);

/// <summary>A results service on 127.0.0.1 over HTTPS with the given certificate; records every request as it arrives.</summary>
public sealed class ResultsTestServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private ResultsTestServer(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public Uri Address { get; }
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>The status the next requests are answered with.</summary>
    public HttpStatusCode AnswerStatus { get; set; } = HttpStatusCode.OK;

    /// <summary>The body of a successful answer, as a recorded server gave it.</summary>
    public string AnswerBody { get; set; } = "{\"saved\":true}";

    /// <summary>How long the service takes before it answers (<see cref="Timeout.InfiniteTimeSpan"/>: it never does).</summary>
    public TimeSpan AnswerDelay { get; set; }

    /// <summary>Requests are answered once this completes (and <see cref="AnswerDelay"/> has passed).</summary>
    public Task AnswerWhen { get; set; } = Task.CompletedTask;

    public static async Task<ResultsTestServer> StartAsync(X509Certificate2 certificate, string host = "localhost")
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        ResultsTestServer? server = null;
        app.Run(async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            server!.Requests.Enqueue(new ReceivedRequest(context.Request.Method, context.Request.Path.Value ?? "",
                context.Request.ContentType ?? "", context.Request.Headers.Authorization.FirstOrDefault(), body,
                context.Request.Headers["Idempotency-Key"].FirstOrDefault()));
            try
            {
                await server.AnswerWhen.WaitAsync(context.RequestAborted);
                if (server.AnswerDelay != TimeSpan.Zero) await Task.Delay(server.AnswerDelay, context.RequestAborted);
            }
            catch (OperationCanceledException) { return; }
            context.Response.StatusCode = (int)server.AnswerStatus;
            await context.Response.WriteAsync(server.AnswerStatus == HttpStatusCode.OK ? server.AnswerBody : "broken");
        });
        await app.StartAsync();
        var bound = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        server = new ResultsTestServer(app, new Uri($"https://{host}:{bound.Port}/"));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

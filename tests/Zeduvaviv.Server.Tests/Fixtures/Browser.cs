using Microsoft.Playwright;

namespace Zeduvaviv.Server.Tests.Fixtures;

/// <summary>
/// Headless Chromium, driven by Playwright: the browser on PATH (Debian's chromium) or the one
/// ZEDUVAVIV_CHROMIUM names. Screenshots go to ZEDUVAVIV_SCREENSHOTS when it is set.
/// </summary>
public sealed class Browser : IAsyncDisposable
{
    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private readonly BrowserNewContextOptions options;

    private Browser(IPlaywright playwright, IBrowser browser, BrowserNewContextOptions options, IBrowserContext context, IPage page)
    {
        this.playwright = playwright;
        this.browser = browser;
        this.options = options;
        Context = context;
        Page = page;
    }

    public IBrowserContext Context { get; }
    public IPage Page { get; }

    /// <summary>A browser on the server; <paramref name="width"/> makes its window as narrow as a phone's.</summary>
    public static async Task<Browser> StartAsync(Uri baseAddress, int width = 1100)
    {
        var executable = Environment.GetEnvironmentVariable("ZEDUVAVIV_CHROMIUM") ?? FindOnPath("chromium") ?? FindOnPath("chromium-browser")
            ?? throw new InvalidOperationException("Chromium is not installed (Debian: apt-get install chromium); the README's set-up installs it.");
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        // The server's certificate chains to the school's own CA, which this fresh profile does
        // not hold; the program's own client checks that chain in the results tests.
        var options = new BrowserNewContextOptions
        {
            BaseURL = baseAddress.ToString(),
            IgnoreHTTPSErrors = true,
            ViewportSize = new ViewportSize { Width = width, Height = 900 },
            Locale = "nl-BE",
        };
        var context = await browser.NewContextAsync(options);
        return new Browser(playwright, browser, options, context, await context.NewPageAsync());
    }

    /// <summary>A page with cookies of its own, as on another computer; closed with the browser.</summary>
    public async Task<IPage> OtherComputerAsync() => await (await browser.NewContextAsync(options)).NewPageAsync();

    public async Task ShotAsync(string name)
    {
        var folder = Environment.GetEnvironmentVariable("ZEDUVAVIV_SCREENSHOTS");
        if (folder == null) return;
        Directory.CreateDirectory(folder);
        await Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name + ".png"), FullPage = true });
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public async ValueTask DisposeAsync()
    {
        await Context.DisposeAsync();
        await browser.DisposeAsync();
        playwright.Dispose();
    }
}

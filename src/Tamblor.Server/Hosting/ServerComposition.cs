/*
 * Puts the server together in separate steps. Build layers the configuration sources, binds the
 * settings and registers the services; MapPipeline and PrepareAsync then work on the application
 * it returns, the first adding middleware and endpoints, the second readying the storage. Build
 * already uses bound settings such as the data folder and the timeouts, while ValidateSettings
 * runs only in MapPipeline, so code in Build has to cope with values that have not been checked
 * there. Middleware order and the order of configuration sources both carry meaning.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Accounts.Blocks;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Limits;
using Tamblor.Server.Accounts.Lockout;
using Tamblor.Server.Accounts.Profile;
using Tamblor.Server.Accounts.Recovery;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Accounts.SignIn;
using Tamblor.Server.Accounts.Social;
using Tamblor.Server.Hosting.Settings;
using Tamblor.Server.Identity;
using Tamblor.Server.Links;
using Tamblor.Server.Mail;
using Tamblor.Server.Maintenance;
using Tamblor.Server.Metrics;
using Tamblor.Server.Realtime;
using Tamblor.Server.Security;
using Tamblor.Server.Social;
using Tamblor.Server.Social.AppRequests;
using Tamblor.Server.Social.Shares;
using Tamblor.Server.Replays;
using Tamblor.Server.Statistics;
using Tamblor.Server.Storage;
using Tamblor.Server.Store;
using Tamblor.Server.Ads;
using Tamblor.Server.Accounts.Coins;
using Tamblor.Server.Tournament;
using Tamblor.Server.Voice;
using Tamblor.Server.Wheel;

namespace Tamblor.Server.Hosting;

/// <summary>Configuration sources, services and the request pipeline of the server.</summary>
internal static class ServerComposition
{
    /// <summary>
    /// The provider strips this prefix and reads "__" as ":", so TAMBLOR_Server__Urls sets
    /// Server:Urls.
    /// </summary>
    public const string EnvironmentPrefix = "TAMBLOR_";
    public const string StandardUrlsVariable = "ASPNETCORE_URLS";

    // The standard --urls is another name for Server:Urls.
    private static readonly Dictionary<string, string> CommandLineSwitches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--urls"] = $"{ServerSettings.Section}:Urls",
    };

    /// <summary>
    /// A source added later overrides earlier ones key by key: settings file, ASPNETCORE_URLS,
    /// TAMBLOR_ variables, command line, options.Settings, and last the typed options from
    /// Overrides. With Server:Urls in the file and --urls on the command line, the command line
    /// wins, but options.Urls would beat both.
    /// </summary>
    public static WebApplication Build(ServerOptions options)
    {
        // An empty builder brings no configuration sources, log providers, web server or routing,
        // so whatever the server relies on has to be added below. The content root is the
        // program's folder, whatever directory the process was started from.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(TamblorServer).Assembly.GetName().Name,
        });
        var configuration = builder.Configuration;
        if (options.UseSettingsFile)
        {
            // A missing file is accepted, and without reloading an edit to it takes effect at the
            // next start.
            configuration.AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true, reloadOnChange: false);
        }
        if (options.UseEnvironment)
        {
            // The standard ASPNETCORE_URLS, below the server's own TAMBLOR_Server__Urls.
            if (Environment.GetEnvironmentVariable(StandardUrlsVariable) is { Length: > 0 } standardUrls)
            {
                configuration.AddInMemoryCollection([new($"{ServerSettings.Section}:Urls", standardUrls)]);
            }
            configuration.AddEnvironmentVariables(EnvironmentPrefix);
        }
        configuration.AddCommandLine(options.CommandLineArgs.ToArray(), CommandLineSwitches);
        configuration.AddInMemoryCollection(options.Settings);
        configuration.AddInMemoryCollection(Overrides(options));

        var services = builder.Services;
        // The bound object is needed at once, because the data folder and the listening addresses
        // are used before the service container exists.
        var server = services.AddSettings<ServerSettings>(configuration, ServerSettings.Section);
        var dataFolder = server.FullDataFolder;
        PrivateFiles.CreateFolder(dataFolder);
        var limits = services.AddSettings<DataLimits>(configuration, DataLimits.Section);
        var mail = services.AddSettings<MailSettings>(configuration, MailSettings.Section);
        services.AddSettings<SessionSettings>(configuration, SessionSettings.Section);
        services.AddSettings<RecoverySettings>(configuration, RecoverySettings.Section);
        services.AddSettings<LockoutSettings>(configuration, LockoutSettings.Section);
        services.AddSettings<ClientFaultSettings>(configuration, ClientFaultSettings.Section);
        var social = services.AddSettings<SocialSettings>(configuration, SocialSettings.Section);
        services.AddSettings<LinkSettings>(configuration, LinkSettings.Section);
        services.AddSettings<StoreSettings>(configuration, StoreSettings.Section);
        services.AddSettings<AdSettings>(configuration, AdSettings.Section);
        services.AddSettings<WheelSettings>(configuration, WheelSettings.Section);
        services.AddReplays(configuration);
        var storage = services.AddSettings<StorageSettings>(configuration, StorageSettings.Section);
        var rateLimits = services.AddSettings<RateLimitSettings>(configuration, RateLimitSettings.Section);
        services.AddSettings<TournamentSettings>(configuration, TournamentSettings.Section);
        var metrics = services.AddSettings<MetricsSettings>(configuration, MetricsSettings.Section);

        ConfigureLogging(builder, options.LoggerProvider);
        builder.WebHost.UseKestrelCore().UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = limits.MaxRequestBodyBytes;
        });
        builder.WebHost.UseUrls([.. server.UrlList]);
        if (!options.StopOnConsoleSignals)
        {
            // For a single service the last registration wins, so this one takes the place of the
            // host's default lifetime, which stops on Ctrl+C and SIGTERM.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        services.AddRouting();
        services.AddSingleton(TimeProvider.System);
        services.AddServerMetrics(metrics);
        services.AddSingleton<ServerAddresses>();
        services.AddSingleton<IdentityKey>();
        services.AddSingleton<ClientFaultLog>();
        services.AddRequestGuards(configuration, server);
        services.AddServerStorage(dataFolder, configuration.GetConnectionString("Postgres"), storage);
        services.AddServerRateLimits(rateLimits);
        // As the default scheme it is the one UseAuthentication runs on each request that gets
        // that far.
        services.AddAuthentication(TicketAuthentication.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, TicketAuthentication>(TicketAuthentication.SchemeName, null);
        services.AddAuthorization();
        var keys = Path.Combine(dataFolder, "keys");
        PrivateFiles.CreateFolder(keys);
        PrivateFiles.TightenFolder(keys);
        services.AddDataProtection().PersistKeysToFileSystem(new DirectoryInfo(keys));

        // A relative OutboxFolder lands inside the data folder; with an absolute one Path.Combine
        // drops the data folder and the outbox lies where the setting says.
        var outbox = Path.Combine(dataFolder, mail.OutboxFolder);
        PrivateFiles.TightenFolder(outbox);
        // Built by a factory because the container cannot supply the outbox path, a plain string.
        services.AddSingleton(sp => new MailSender(sp.GetRequiredService<MailSettings>(), outbox, sp.GetRequiredService<ILogger<MailSender>>()));
        services.AddSingleton<PasswordLockout>();
        services.AddSingleton<AccountCallLimiter>();
        services.AddSingleton<SessionRevocations>();
        services.AddSingleton<SessionStore>();
        services.AddSingleton<SignInService>();
        services.AddSingleton<UserDataService>();
        services.AddSingleton<FriendshipChanges>();
        services.AddSingleton<FriendService>();
        services.AddSingleton<BlockService>();
        services.AddSingleton<ProfileService>();
        services.AddSingleton<RecoveryService>();
        // HttpClient throws on a timeout of zero, so 0 or a negative setting becomes one second
        // here.
        services.AddHttpClient<SocialGraphClient>(http => http.Timeout = TimeSpan.FromSeconds(Math.Max(1, social.GraphTimeoutSeconds)));
        services.AddSingleton<SocialUserStore>();
        services.AddSingleton<SocialSignIn>();
        services.AddSingleton<LinkService>();
        services.AddSingleton<StoreCatalogue>();
        services.AddSingleton<ReceiptSigner>();
        services.AddSingleton<PurchaseService>();
        services.AddSingleton<CoinChangeService>();
        services.AddSingleton<AdService>();
        services.AddSingleton<WheelService>();
        services.AddSingleton<MatchResultQueue>();
        services.AddSingleton<StatisticsService>();
        services.AddHostedService<StatisticsRecorder>();
        services.AddHostedService<ExpiredRowSweeper>();
        services.AddSingleton<TournamentService>();
        services.AddSingleton<PayoutService>();
        services.AddHostedService<TournamentCloser>();
        builder.AddRealtime();
        services.AddVoice();

        return builder.Build();
    }

    /// <summary>
    /// Checks the settings, then sets up the request pipeline and the endpoints (mapping resolves services, which
    /// take their settings).
    /// </summary>
    public static void MapPipeline(WebApplication app)
    {
        app.Services.ValidateSettings();
        // The middleware logs the exception; the caller gets the same JSON shape as every other refusal.
        app.UseExceptionHandler(failed => failed.Run(context => ApiError.WriteAsync(
            context, StatusCodes.Status500InternalServerError, AccountErrors.ServerError, "Something went wrong on the server. Please try again later.")));
        // These two wrap everything added after them and lie inside the exception handler, so an
        // exception they let through still ends as the general 500 answer.
        app.UseMiddleware<Realtime.Cluster.UnreachableNodeAnswers>();
        app.UseMiddleware<Storage.StoreUnavailableAnswers>();
        
        // The order from here on matters. The guards refuse a foreign Host or Origin before an
        // endpoint is chosen; the rate limiter needs the endpoint from routing to find its policy,
        // and by standing before authentication it spares refused calls the ticket check.
        // AccountCallLimits counts per account, so it follows authentication, and it precedes
        // authorization, so calls that authorization would turn away reach it too.
        app.UseRequestGuards();
        app.UseRouting();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseMiddleware<AccountCallLimits>();
        app.UseAuthorization();

        app.MapHealth();
        app.MapMetrics();
        app.MapIdentity();
        app.MapSignIn();
        app.MapUserData();
        app.MapCoins();
        app.MapFriends();
        app.MapBlocks();
        app.MapProfile();
        app.MapRecovery();
        app.MapLinks();
        app.MapStore();
        app.MapPurchasePage();
        app.MapAds();
        app.MapWheel();
        app.MapStatistics();
        app.MapReplays();
        app.MapRealtime();
        app.MapVoice();
        app.MapTournament();
        // Read once at start: when it is off, these routes are not mapped at all rather than
        // refused call by call, and switching it on takes a restart.
        if (app.Services.GetRequiredService<SocialSettings>().StandInEnabled)
        {
            app.MapSocialTokens();
            app.MapSocialLoginPage();
            app.MapGraph();
            app.MapAppRequests();
            app.MapAppRequestPage();
            app.MapShares();
            app.MapSharePage();
        }
    }

    /// <summary>
    /// Logs the folder before touching the storage, so the log names it even when the preparation
    /// fails. The returned task is that of StorageSetup, so its failure reaches whoever awaits this
    /// one.
    /// </summary>
    public static Task PrepareAsync(WebApplication app, CancellationToken cancellationToken)
    {
        var dataFolder = app.Services.GetRequiredService<ServerSettings>().FullDataFolder;
        app.Logger.DataFolder(dataFolder);
        return StorageSetup.PrepareAsync(app.Services, cancellationToken);
    }

    /// <summary>
    /// Holds only options that were really given. These entries form the last source, so a null or
    /// empty value here would hide the one from the file, the environment or the command line.
    /// </summary>
    private static Dictionary<string, string?> Overrides(ServerOptions options)
    {
        var overrides = new Dictionary<string, string?>();
        if (options.Urls is { Count: > 0 })
        {
            // Joined into the same ";"-separated form that ServerSettings.UrlList splits again.
            overrides[$"{ServerSettings.Section}:Urls"] = string.Join(';', options.Urls);
        }
        if (!string.IsNullOrWhiteSpace(options.DataFolder))
        {
            overrides[$"{ServerSettings.Section}:DataFolder"] = options.DataFolder;
        }
        if (!string.IsNullOrWhiteSpace(options.PostgresConnectionString))
        {
            overrides["ConnectionStrings:Postgres"] = options.PostgresConnectionString;
        }
        return overrides;
    }

    /// <summary>
    /// Filters match by prefix, so each name also covers the categories beneath it.
    /// </summary>
    private static readonly string[] QuietCategories = ["Microsoft.AspNetCore", "Microsoft.EntityFrameworkCore", "Polly"];

    /// <summary>
    /// Rules from the settings and from AddFilter are weighed together: the longest matching
    /// category prefix wins, and between equal ones the rule added last. The settings therefore go
    /// in first. An entry for a longer name, such as Microsoft.AspNetCore.Routing, still beats the
    /// filter for Microsoft.AspNetCore below.
    /// </summary>
    private static void ConfigureLogging(WebApplicationBuilder builder, ILoggerProvider? provider)
    {
        builder.Logging.AddConfiguration(builder.Configuration.GetSection("Logging"));
        // A provider handed in replaces the console output instead of joining it.
        if (provider is null)
        {
            builder.Logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                // The trailing space separates the time from the level, as the formatter adds none
                // itself.
                console.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
                console.UseUtcTimestamp = true;
            });
        }
        else
        {
            builder.Logging.AddProvider(provider);
        }
        // Framework categories that chatter at info (every database command, every grain placement) log warnings only,
        // unless the settings name a level for them.
        foreach (var category in QuietCategories)
        {
            // Only an entry with exactly this name counts. With Logging:LogLevel:Polly set to
            // Information no filter is added and the setting stands; without this check the
            // filter, being added later, would override it.
            if (builder.Configuration[$"Logging:LogLevel:{category}"] is null)
            {
                builder.Logging.AddFilter(category, LogLevel.Warning);
            }
        }
        // Request lines and outgoing request URIs may carry tokens in query strings (reset links, Graph calls):
        // whatever the settings say, these categories never log below Warning.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        // The prefix covers the categories of all clients made by the HTTP client factory, as
        // their names are appended to it.
        builder.Logging.AddFilter("System.Net.Http.HttpClient", LogLevel.Warning);
        // Authentication brings data protection along, but nothing here protects data with its keys (tickets are
        // random and checked against the store), so its warning about unencrypted keys at rest is noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        // A failed start is thrown to whoever started the server, which reports it in its own words (a taken port is
        // one line, not a logged stack trace); a background service that stops the host is still logged, as critical.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
    }
}

namespace Tamblor.Server;

/// <summary>How to start the server. Unset values come from the settings (appsettings.json, TAMBLOR_ environment variables).</summary>
public sealed class ServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5280";

    /// <summary>The data folder used when none is set: the user's local data folder (~/.local/share/Tamblor/server on Linux).</summary>
    public static string DefaultDataFolder() => Hosting.ServerSettings.DefaultDataFolder();

    /// <summary>Addresses to listen on; port 0 picks a free port. Default: Server:Urls, else <see cref="DefaultUrl"/>.</summary>
    public IReadOnlyList<string>? Urls { get; init; }

    /// <summary>Folder for the SQLite file and the mail outbox. Default: Server:DataFolder, else the user's local data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>When set, PostgreSQL is the store. Default: ConnectionStrings:Postgres.</summary>
    public string? PostgresConnectionString { get; init; }

    /// <summary>Further settings by configuration key (for example "RateLimits:SignIn:PermitLimit"); these win over every other source.</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>Read appsettings.json from the application folder.</summary>
    public bool UseSettingsFile { get; init; } = true;

    /// <summary>Read TAMBLOR_ environment variables (TAMBLOR_Server__Urls and so on).</summary>
    public bool UseEnvironment { get; init; } = true;

    /// <summary>Stop on Ctrl+C and SIGTERM, as a stand-alone process does; an embedding host stops the server itself.</summary>
    public bool StopOnConsoleSignals { get; init; }

    /// <summary>Where the log goes instead of the console, for an embedding host with a log of its own; the host owns it.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>Command-line arguments in the usual --Key=value form.</summary>
    public IReadOnlyList<string> CommandLineArgs { get; init; } = [];
}

using System.Runtime.InteropServices;
using Tamblor.Desktop;
using Tamblor.Desktop.Audio;
using Tamblor.Desktop.Diagnostics;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Notifications;
using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Ads;
using Tamblor.Game.Platform.DeepLinks;
using Tamblor.Game.Platform.Purchasing;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Platform.Statistics;
using Tamblor.Game.Platform.Replays;
using Tamblor.Game.Platform.Wheel;
using Tamblor.Game.Platform.Voice;
using Tamblor.Game.Replays;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Screens;
using Tamblor.Game.Shell;
using Tamblor.Game.Onlooking;
using Tamblor.Game.Voice;
using Tamblor.Server;

// A per-user timer's showing of a due notification: no window, no server.
if (NotificationCommand.Matches(args))
{
    return await NotificationCommand.RunAsync(args, Tmds.DBus.Protocol.Address.Session);
}

var options = LaunchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

// A replay that will not play is said before any window opens.
ReplayFile? replay = null;
if (options.ReplayPath is { } replayPath)
{
    try
    {
        replay = ReplayFiles.Read(replayPath);
    }
    catch (ReplayFileException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }
}

var log = new Logger("Tamblor");
if (EmojiFont.Find() is null)
{
    log.Warning(EmojiFont.MissingMessage);
}
var configFolder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
var preferencesFolder = options.Profile is { } profile ? Path.Combine(configFolder, "Tamblor", "profiles", profile) : Path.Combine(configFolder, "Tamblor");
await using var server = ChooseServer();
if (server is null)
{
    return 2;
}

using var window = new WindowHost(new WindowSettings { Position = options.WindowPosition }, log);
if (options.FrameStatsPath is not null)
{
    window.Stats = new FrameStats();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseGracefully);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseGracefully);

var game = new GameInstance("Tamblor", preferencesFolder, window);
window.Attach(game);
var exitCode = 0;
var probe = ConnectivityProbe();
var dataFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tamblor");
using var notifications = DesktopNotifications.Create(preferencesFolder, dataFolder, log);
using (game.Enter())
{
    LocalNotifications.Current = notifications;
    _ = notifications.StartAsync();
    InstallServices(server.Address);
    ServerReadiness.Current = StartServerAsync(server.Address);
    VoiceAudioDevices.Current = new OpenAlVoiceDevices(log);
    if (replay is not null)
    {
        PendingReplay.Set(replay);
    }
}
GameScenes.RegisterAll(game);
game.Scenes.LoadScene(LoginSplashScene.Name);
window.Run();
using (game.Enter())
{
    VoiceEngine.ReleaseAll();
}

if (options.FrameStatsPath is { } statsPath && window.Stats is { } stats)
{
    File.WriteAllText(statsPath, stats.Report(window.WindowWidth, window.WindowHeight));
    log.Info($"Frame statistics written to {statsPath}");
}
return exitCode;

void InstallServices(Uri address)
{
    AccountClientSetup.Install(game, address, probe,
        GameConstant.TournamentBaseUrl is { } tournament ? new Uri(tournament) : null);
    DeepLinkServices.Install(game, address, options.Link);
    PurchaseServices.Install(game, address);
    AdServices.Install(game, address);
    WheelServices.Install(game, address);
    StatisticsServices.Install(game, address);
    ReplayServices.Install(game, address);
    RealtimeConnections.Install(game);
}

// Ready once the server answers; when it answers elsewhere than first assumed (the user's own server on another
// port), the services move there before anything may sign in. Started inside the instance, so it resumes on the loop.
async Task StartServerAsync(Uri assumed)
{
    try
    {
        await Task.Run(() => server.EnsureRunningAsync());
    }
    catch (Exception ex) when (ex is ServerSettingsException or IOException or UnauthorizedAccessException)
    {
        log.Error($"The game's server could not start: {ex.Message}");
        exitCode = 1;
        window.RequestClose();
        throw;
    }
    if (server.Address != assumed)
    {
        InstallServices(server.Address);
    }
}

// The server named on the command line or in the environment, else the local one; null after saying why an address is refused.
EmbeddedServer? ChooseServer()
{
    try
    {
        return EmbeddedServer.Choose(options.ServerUrl, Environment.GetEnvironmentVariable, log);
    }
    catch (ArgumentException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return null;
    }
}

void CloseGracefully(PosixSignalContext context)
{
    // Let the loop finish its frame, save preferences and close the window itself.
    context.Cancel = true;
    window.RequestClose();
}

// The connectivity check asks the server unless TAMBLOR_CONNECTIVITY_PROBE names another address.
Uri? ConnectivityProbe()
{
    var configured = Environment.GetEnvironmentVariable("TAMBLOR_CONNECTIVITY_PROBE");
    if (string.IsNullOrWhiteSpace(configured))
    {
        return null;
    }
    if (Uri.TryCreate(configured, UriKind.Absolute, out var probe) && (probe.Scheme == Uri.UriSchemeHttp || probe.Scheme == Uri.UriSchemeHttps))
    {
        return probe;
    }
    log.Warning($"TAMBLOR_CONNECTIVITY_PROBE \"{configured}\" is not an http(s) address; asking the server instead.");
    return null;
}

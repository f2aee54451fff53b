/*
 * Checks how the server starts and how it refuses to start. Most tests call
 * TamblorServer.StartAsync in this process with the settings built by Options, and look at the
 * exception or at the address of the running server. The last two run the real executable through
 * ServerProcess, since exit codes, printed lines and environment variables only show there. Ports
 * are held by a TcpListener where a clash is wanted, and the tests share the data folder field
 * that Dispose deletes.
 */
using System.Net;
using System.Net.Sockets;

namespace Tamblor.Server.Tests.Hosting;

public sealed class ServerStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so every one of
    /// them begins with an empty folder.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("tamblor-start-tests-").FullName;

    /// <summary>
    /// Each row holds a key, a bad value and a part of the expected message. Some limits depend on
    /// other settings: a pool size of 10 is refused because 4 writers, 4 readers and 4 more need
    /// 12.
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "Storage:MaxBatch", "0", "Storage:MaxBatch must be between 1 and 100000" },
        { "Storage:MaxBatch", "many", "'many' at 'Storage:MaxBatch'" },
        { "Storage:PostgresPoolSize", "10", "Storage:PostgresPoolSize must be at least 12: Storage:PostgresWriters (4) plus Storage:PostgresReaders (4) plus 4" },
        { "Mail:Smtp:Port", "70000", "Mail:Smtp:Port must be between 1 and 65535" },
        { "Mail:Smtp:Security", "Fancy", "Mail:Smtp:Security must be one of" },
        { "Mail:From", "nobody at all", "Mail:From must be a mail address" },
        { "RateLimits:SignIn:PermitLimit", "0", "RateLimits:SignIn:PermitLimit must be between" },
        { "Realtime:MaxEventsPerSecond", "0", "Realtime:MaxEventsPerSecond must be at least 1" },
        { "Realtime:MinKeepAliveSeconds", "900", "Realtime:MinKeepAliveSeconds must not be above Realtime:MaxKeepAliveSeconds" },
        { "Realtime:Cluster:AdvertisedAddress", "somewhere", "Realtime:Cluster:AdvertisedAddress must be an IP address" },
        { "Realtime:Cluster:DirectoryLeaseSeconds", "3", "Realtime:Cluster:DirectoryLeaseSeconds must be 0 (no lease) or at least MembershipRefreshSeconds" },
        { "Realtime:Rooms:MaxWatchers", "0", "Realtime:Rooms:MaxWatchers must be between 1 and 1000" },
        { "Replays:KeepDays", "0", "Replays:KeepDays must be between 1 and 3650" },
        { "Server:Urls", "ftp://127.0.0.1:21", "Server:Urls must be http:// or https:// addresses" },
        { "Server:Urls", "http://127.0.0.1:0/tamblor", "Server:Urls must be http:// or https:// addresses" },
        { "Social:GraphBaseAddress", "graph/", "Social:GraphBaseAddress must be an absolute http:// or https:// address" },
        { "Social:AppRequestMinutes", "61", "Social:AppRequestMinutes must be between 1 and 60" },
        { "Social:ShareMinutes", "61", "Social:ShareMinutes must be between 1 and 60" },
        { "Sessions:LifetimeMinutes", "-5", "Sessions:LifetimeMinutes must be between" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_stops_the_start_with_one_line_naming_it(string key, string value, string expected)
    {
        // The indexer lets a row for Server:Urls replace the default address; a collection
        // initializer using Add would throw on the duplicate key.
        var settings = new Dictionary<string, string?> { ["Server:Urls"] = "http://127.0.0.1:0", [key] = value };

        var refused = await Assert.ThrowsAsync<ServerSettingsException>(() => TamblorServer.StartAsync(Options(settings)));

        Assert.Contains(expected, refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
        // No database file may exist, which shows that settings are checked before the store is
        // created.
        Assert.Empty(Directory.EnumerateFiles(dataFolder, "*.db"));
    }

    [Fact]
    public async Task Every_bad_setting_is_named_in_the_one_line()
    {
        // Two faults in unrelated sections: a check that stopped at the first one would name only
        // one of them.
        var settings = new Dictionary<string, string?>
        {
            ["Server:Urls"] = "http://127.0.0.1:0",
            ["Storage:MaxBatch"] = "0",
            ["Realtime:MaxRoomPlayers"] = "0",
        };

        var refused = await Assert.ThrowsAsync<ServerSettingsException>(() => TamblorServer.StartAsync(Options(settings)));

        Assert.Contains("Storage:MaxBatch", refused.Message, StringComparison.Ordinal);
        Assert.Contains("Realtime:MaxRoomPlayers", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_taken_port_is_reported_as_such_and_a_free_one_still_starts_afterwards()
    {
        // Port 0 lets the system choose a free port, and the listener keeps it occupied until the
        // test ends.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";

        var refused = await Assert.ThrowsAsync<ServerAddressInUseException>(() => TamblorServer.StartAsync(Options(new Dictionary<string, string?> { ["Server:Urls"] = taken })));

        // Callers that catch IOException for a failed bind must catch this one as well.
        Assert.IsAssignableFrom<IOException>(refused);
        Assert.Equal([taken], refused.Addresses);
        Assert.Contains(taken, refused.Message, StringComparison.Ordinal);
        // Starts in the same data folder as the refused attempt, so that attempt must not have
        // left anything behind that blocks a new start.
        await using var server = await TamblorServer.StartAsync(Options(new Dictionary<string, string?> { ["Server:Urls"] = "http://127.0.0.1:0" }));
        Assert.NotEqual(0, server.BaseAddress.Port);
    }

    [Fact]
    public async Task A_taken_silo_port_fails_the_start_with_that_error_and_not_as_a_taken_web_address()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        // Only the silo port clashes, as the web address asks for any free port. The error must
        // therefore not send the operator looking at Server:Urls.
        var settings = new Dictionary<string, string?>
        {
            ["Server:Urls"] = "http://127.0.0.1:0",
            ["Realtime:Cluster:SiloPort"] = ((IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };

        var refused = await Assert.ThrowsAnyAsync<Exception>(() => TamblorServer.StartAsync(Options(settings)));

        Assert.IsNotType<ServerAddressInUseException>(refused);
        // IsNotType compares the exact type, so this rules out a bare InvalidOperationException
        // but not a class derived from it.
        Assert.IsNotType<InvalidOperationException>(refused);
        // ToString includes inner exceptions, so the words are found even when the socket error is
        // wrapped.
        Assert.Contains("in use", refused.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task The_standard_urls_switch_names_the_listening_address()
    {
        // The port has to be known beforehand to compare it with BaseAddress. FreePort closes its
        // listener before it returns, which leaves the port open for the server.
        var url = $"http://127.0.0.1:{ServerProcess.FreePort()}";

        await using var server = await TamblorServer.StartAsync(Options(new Dictionary<string, string?>(), ["--urls", url]));

        Assert.Equal(new Uri(url + "/"), server.BaseAddress);
    }

    [Fact]
    public async Task The_server_program_answers_help_and_stops_with_one_line_and_exit_code_1()
    {
        using (var help = ServerProcess.Start(null, "--help"))
        {
            var (exitCode, stdout, _) = await help.ExitAsync();
            Assert.Equal(0, exitCode);
            Assert.Contains("Usage:", stdout, StringComparison.Ordinal);
            Assert.Contains("--urls", stdout, StringComparison.Ordinal);
        }

        // The faulty setting comes from the command line here, and the program must turn the
        // exception into one line on stderr. The comparison covers all of stderr, so any further
        // output there fails the test.
        using (var bad = ServerProcess.Start(null, $"--Server:DataFolder={dataFolder}", "--Storage:MaxBatch=0"))
        {
            var (exitCode, stdout, stderr) = await bad.ExitAsync();
            Assert.Equal(1, exitCode);
            Assert.Equal("Tamblor server: invalid setting: Storage:MaxBatch must be between 1 and 100000", stderr.TrimEnd());
            // "fail:" is how the console logger marks an error, so the refusal must not be logged
            // a second time on stdout.
            Assert.DoesNotContain("fail:", stdout, StringComparison.Ordinal);
        }

        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        using (var clash = ServerProcess.Start(null, $"--Server:DataFolder={dataFolder}", "--urls", taken))
        {
            var (exitCode, stdout, stderr) = await clash.ExitAsync();
            Assert.Equal(1, exitCode);
            Assert.Single(stderr.TrimEnd().Split('\n'));
            Assert.Contains($"{taken} is already in use by another program", stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("fail:", stdout, StringComparison.Ordinal);
            // " at " would give away the frames of a stack trace.
            Assert.DoesNotContain(" at ", stdout, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task ASPNETCORE_URLS_is_honoured_and_the_command_line_wins_over_it()
    {
        // Two different ports make it visible which source won: the second server gets both
        // addresses and has to answer at the one from the command line.
        var fromEnvironment = $"http://127.0.0.1:{ServerProcess.FreePort()}";
        var fromCommandLine = $"http://127.0.0.1:{ServerProcess.FreePort()}";
        var environment = new Dictionary<string, string> { ["ASPNETCORE_URLS"] = fromEnvironment };

        // Leaving the block kills this server, so the second one can open the same data folder.
        using (var server = ServerProcess.Start(environment, $"--Server:DataFolder={dataFolder}"))
        {
            Assert.True(await ServerProcess.AnswersAsync(fromEnvironment), $"the server answers at {fromEnvironment}");
        }
        using (var server = ServerProcess.Start(environment, $"--Server:DataFolder={dataFolder}", $"--urls={fromCommandLine}"))
        {
            Assert.True(await ServerProcess.AnswersAsync(fromCommandLine), $"the server answers at {fromCommandLine}");
        }
    }

    public void Dispose() => Directory.Delete(dataFolder, recursive: true);

    /// <summary>
    /// Settings file and environment are switched off, so what is set on the machine running the
    /// tests cannot change a result. Only the given settings and arguments count, and the data
    /// folder is the one that Dispose removes.
    /// </summary>
    private ServerOptions Options(IReadOnlyDictionary<string, string?> settings, IReadOnlyList<string>? args = null) => new()
    {
        DataFolder = dataFolder,
        UseSettingsFile = false,
        UseEnvironment = false,
        Settings = settings,
        CommandLineArgs = args ?? [],
    };
}

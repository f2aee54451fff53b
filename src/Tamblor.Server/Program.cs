/*
 * Chooses from the arguments between a tournament command, the usage text and the server itself,
 * which runs until shutdown, with three kinds of expected failure turned into one line on standard
 * error and exit code 1.
 */
using Tamblor.Server;
using Tamblor.Server.Hosting;
using Tamblor.Server.Tournament;

if (args is [TournamentCommands.Verb, ..])
{
    // The verb is cut off, so the command sees only what follows it.
    return await TournamentCommands.RunAsync(args[1..]);
}
if (ServerUsage.Asked(args))
{
    await Console.Out.WriteAsync(ServerUsage.Text);
    return 0;
}
try
{
    await using var server = await TamblorServer.StartAsync(new ServerOptions { CommandLineArgs = args, StopOnConsoleSignals = true });
    await server.WaitForShutdownAsync();
    return 0;
}
catch (ServerSettingsException ex)
{
    await Console.Error.WriteLineAsync($"Tamblor server: invalid setting: {ex.Message}");
    return 1;
}
catch (System.Data.Common.DbException ex)
{
    await Console.Error.WriteLineAsync($"Tamblor server: the store cannot be opened: {ex.Message}");
    return 1;
}
catch (ServerAddressInUseException ex)
{
    await Console.Error.WriteLineAsync($"Tamblor server: {ex.Message} Stop it or choose another address with --urls.");
    return 1;
}

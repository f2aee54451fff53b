using Tamblor.Server;

await using var server = await TamblorServer.StartAsync(new ServerOptions { CommandLineArgs = args, StopOnConsoleSignals = true });
await server.WaitForShutdownAsync();

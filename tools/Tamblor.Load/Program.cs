using System.CommandLine;
using Tamblor.Load;

var commandLine = new LoadCommandLine();
var parsed = commandLine.Command.Parse(args);
if (parsed.Errors.Count > 0)
{
    await Console.Error.WriteLineAsync($"Tamblor.Load: {string.Join(" ", parsed.Errors.Select(error => error.Message))} See --help.");
    return 2;
}
// The scenarios stop on Ctrl-C themselves and tidy up (disconnect their players) however long that takes.
return await parsed.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null });

/*
 * Parses the arguments, then either prints the first error and exits with 2 or runs the
 * simulation.
 */
using Tamblor.Sim;

var commandLine = new SimCommandLine();
commandLine.Command.SetAction(result => SimRun.Execute(commandLine.Options(result)));
var parsed = commandLine.Command.Parse(args);
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"Tamblor.Sim: {parsed.Errors[0].Message} See --help.");
    return 2;
}
return parsed.Invoke();

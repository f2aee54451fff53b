/*
 * Passes each message with its level to one sink; the prefix, time and tag are added only by the
 * console fallback, so a custom sink gets the bare message.
 */
namespace Tamblor.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Plain, levelled log lines. Never pass a password, ticket or token.</summary>
public sealed class Logger
{
    private readonly string prefix;
    private readonly Action<LogLevel, string> sink;

    public Logger(string prefix, Action<LogLevel, string>? sink = null)
    {
        this.prefix = prefix;
        this.sink = sink ?? WriteToConsole;
    }

    public void Info(string message) => sink(LogLevel.Info, message);

    public void Warning(string message) => sink(LogLevel.Warning, message);

    public void Error(string message) => sink(LogLevel.Error, message);

    private void WriteToConsole(LogLevel level, string message)
    {
        // A value outside the enum is tagged "info" here, yet the test below still sends it to
        // standard error.
        var tag = level switch
        {
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "info",
        };
        var line = $"{DateTime.Now:HH:mm:ss.fff} {tag} [{prefix}] {message}";
        // Only Info goes to standard output, so redirecting that stream leaves warnings and errors
        // visible.
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }
}

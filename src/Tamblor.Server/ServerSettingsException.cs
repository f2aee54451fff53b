namespace Tamblor.Server;

/// <summary>A setting has a value the server cannot run with. The message names the setting and fits on one line.</summary>
public sealed class ServerSettingsException : Exception
{
    public ServerSettingsException()
    {
    }

    public ServerSettingsException(string message)
        : base(message)
    {
    }

    public ServerSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

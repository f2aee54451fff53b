namespace Tamblor.Server.Hosting;

/// <summary>Section "Server".</summary>
internal sealed class ServerSettings
{
    public const string Section = "Server";

    /// <summary>Listening addresses, separated by ";".</summary>
    public string Urls { get; set; } = ServerOptions.DefaultUrl;

    public string? DataFolder { get; set; }

    /// <summary>Address players reach the server at, used in e-mailed links; default the first listening address.</summary>
    public string? PublicBaseAddress { get; set; }

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tamblor", "server");
}

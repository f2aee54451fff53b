namespace Tamblor.Load;

internal sealed record LobbyOptions(Uri Server, int Connections, int Members, int Seconds)
{
    public const string Usage = """
        usage: Tamblor.Load lobby --server URL --connections C --members M --seconds S
          lobby          one guest opens C rooms-hub connections, creates a visible room on each with as much
                         listed in the lobby as the server takes (16 KB, else 120 bytes), and toggles the rooms'
                         visibility as fast as the server answers, for S seconds; M other guests sit in the lobby
                         and count the bytes they receive
          --server       base address of the server (loopback only), default http://127.0.0.1:5280
          --connections  the attacker's connections, default 500
          --members      lobby members, default 10
          --seconds      measured duration, default 10
        The last line printed is one JSON object: rooms created, flag changes accepted and refused, bytes a lobby
        member received per second, and the server process's peak memory (found by its listening port).
        """;

    public static LobbyOptions? Parse(ReadOnlySpan<string> args, out string problem)
    {
        var parsed = ScenarioArguments.Parse(
            args, new Dictionary<string, int> { ["--connections"] = 500, ["--members"] = 10, ["--seconds"] = 10 }, 0, out problem);
        return parsed is null
            ? null
            : new LobbyOptions(parsed.Server, parsed.Counts["--connections"], parsed.Counts["--members"], parsed.Counts["--seconds"]);
    }
}

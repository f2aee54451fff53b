namespace Tamblor.Load;

internal sealed record LobbyOptions(Uri Server, int Connections, int Members, int Seconds);

namespace Tamblor.Load;

internal sealed record LobbyOptions(Uri Server, int Connections, int Accounts, int Members, int Seconds);

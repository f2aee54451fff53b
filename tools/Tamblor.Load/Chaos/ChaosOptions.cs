namespace Tamblor.Load.Chaos;

internal sealed record ChaosOptions(IReadOnlyList<Uri> Servers, int Rooms, int Rate, int Seconds)
{
    /// <summary>
    /// A room's seats use two nodes (seats 0 and 2 on one, 1 and 3 on the next), so with three nodes a third of
    /// the rooms have nothing on any one node and must not notice its death.
    /// </summary>
    public const int NodesPerRoom = 2;

    public int PreferredNode(int room, int seat) => RoomsOptions.NodeOf(room, seat % NodesPerRoom, Servers.Count);
}

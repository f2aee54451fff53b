namespace Tamblor.Load;

internal sealed record RoomsOptions(IReadOnlyList<Uri> Servers, int Rooms, int Rate, int Seconds, int WarmupSeconds, int Flooders, RoomsClientKind Client = RoomsClientKind.Lean)
{
    public const int SeatsPerRoom = 4;

    // A server started just before the run is still compiling its hot paths to optimized code for about ten
    // seconds of this traffic; that start-up cost is not relay latency.
    public const int DefaultWarmupSeconds = 10;

    /// <summary>
    /// The node a seat signs in and connects to: a room's seats go to consecutive nodes, starting from a node that
    /// moves one on per room, so the players of a room are on different nodes and the rooms (made on their first
    /// seat's node) are spread evenly.
    /// </summary>
    public static int NodeOf(int room, int seat, int nodes) => (room + seat) % nodes;
}

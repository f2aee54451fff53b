namespace Tamblor.Load;

internal sealed record RoomsOptions(Uri Server, int Rooms, int Rate, int Seconds, int WarmupSeconds, int Flooders)
{
    public const int SeatsPerRoom = 4;

    // A server started just before the run is still compiling its hot paths to optimized code for about ten
    // seconds of this traffic; that start-up cost is not relay latency.
    public const int DefaultWarmupSeconds = 10;
}

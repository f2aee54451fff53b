/*
 * Carries a voice run's settings; rooms numbered below MeasuredRooms are measured.
 */
namespace Tamblor.Load;

internal sealed record VoiceOptions(Uri Server, int Rooms, int Seconds, int WarmupSeconds, int MeasuredRooms)
{
    public const int SeatsPerRoom = 4;
}

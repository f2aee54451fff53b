namespace Tamblor.Load;

internal sealed record LoadOptions(Uri Server, int Players, int Seconds, int WarmupSeconds);

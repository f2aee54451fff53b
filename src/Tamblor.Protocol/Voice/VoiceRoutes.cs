namespace Tamblor.Protocol.Voice;

/// <summary>Where the voice hub lives. It takes the account API's session ticket as "Authorization: Bearer {ticket}".</summary>
public static class VoiceRoutes
{
    public const string VoiceHub = "/hubs/voice";
}

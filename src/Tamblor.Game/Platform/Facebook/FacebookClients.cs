using Tamblor.Engine;

namespace Tamblor.Game.Platform.Facebook;

/// <summary>The Facebook client and its sign-in screen for the running game instance, set by the composition root.</summary>
public static class FacebookClients
{
    private static readonly InstanceLocal<IFacebookClient> client = new();
    private static readonly InstanceLocal<ISocialLoginPrompt> prompt = new();

    public static IFacebookClient? Current
    {
        get => client.ValueOrNull;
        set => client.ValueOrNull = value;
    }

    /// <summary>The sign-in screen of the open scene; the login screen sets it while it is open.</summary>
    public static ISocialLoginPrompt? Prompt
    {
        get => prompt.ValueOrNull;
        set => prompt.ValueOrNull = value;
    }
}

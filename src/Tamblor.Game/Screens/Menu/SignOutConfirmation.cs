using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// The sign-out question. Signing out forgets this device's installation id, and with it an unlinked guest account
/// for good, so a guest is told so before confirming.
/// </summary>
public sealed class SignOutConfirmation : Component
{
    public const string GuestMessage = "Your guest account lives on this device only. After signing out you start again as a new guest. Link Facebook first to keep your coins.";
    public const string AccountMessage = "You can sign in again at any time with the same account.";

    public Text? message;

    protected override void OnEnable()
    {
        if (message is not null)
        {
            message.Content = Game.Preferences.GetString(LoggedTypes.Key) == LoggedTypes.Guest ? GuestMessage : AccountMessage;
        }
    }
}

using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Match;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The menu's offer to go back to a running match whose seat the room keeps: shown once the player is online
/// again after a lost connection or a crash. Accepting joins the room and waits, with a turning ring, until the
/// table hands the seat back; declining gives the seat up. A failure says why and goes back to the menu.
/// </summary>
public sealed class ReturnToMatchDialog : Component
{
    public const string OfferText = "Your match is still running and your seat is kept for you.";
    public const string WaitingText = "Back at the table. Your seat comes back at the next turn...";
    public const string DeclinedText = "You gave up your seat; the match goes on without you.";

    public GameObject? window;
    public Text? message;
    public GameObject? backButton;
    public GameObject? declineButton;
    public GameObject? okButton;
    public GameObject? waitingRing;

    private bool offered;

    protected override void Update()
    {
        if (offered || PlayFabManager.instance is not { isInMaster: true, isInLobby: true } online)
        {
            return;
        }
        offered = true;
        if (RememberedMatch.Read(Game, online.PlayFabId) is { } match)
        {
            Game.Log.Info($"Offering the way back to the match in room {match.Room}.");
            Show(OfferText, offer: true);
        }
    }

    /// <summary>"Back to your match".</summary>
    public void Accept()
    {
        if (PlayFabManager.instance is not { } online || RememberedMatch.Read(Game, online.PlayFabId) is not { } match)
        {
            RememberedMatch.Forget(Game);
            Show("That match is over, or your seat is no longer kept.", offer: false);
            return;
        }
        Show(WaitingText, offer: false, waiting: true);
        online.Matchmaker.ReturnToMatch(match, reason => Show(reason, offer: false));
    }

    /// <summary>Declining the offer, or leaving while the seat is waited for.</summary>
    public void Decline()
    {
        PlayFabManager.instance?.Matchmaker.GiveUpReturn();
        RememberedMatch.Forget(Game);
        Show(DeclinedText, offer: false);
    }

    public void Close() => window?.SetActive(false);

    private void Show(string text, bool offer, bool waiting = false)
    {
        window?.SetActive(true);
        if (message is not null)
        {
            message.Content = text;
        }
        backButton?.SetActive(offer);
        declineButton?.SetActive(offer || waiting);
        okButton?.SetActive(!offer && !waiting);
        waitingRing?.SetActive(waiting);
    }
}

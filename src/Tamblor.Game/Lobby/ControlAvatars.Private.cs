using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Lobby;

/// <summary>The private room's controls: start, share, the can't-play and long-wait panels and the code hint bubble.</summary>
public sealed partial class ControlAvatars
{
    public const float CantPlayCloseSeconds = 5f;
    public const float LongWaitSeconds = 30f;
    public const float BubbleSeconds = 4f;
    public const string HideBubbleState = "HideBubble";
    public const string SearchTitle = "Finding opponents";
    public const string SearchSubtitle = "Your table is being filled";
    public const string PrivateTitle = "Private room";
    public const string CreatorSubtitle = "Invite friends or share the code";
    public const string GuestSubtitle = "The host starts when everyone is in";

    /// <summary>Shown when the table cannot go on; the screen closes 5 s later.</summary>
    public GameObject? cantPlayNowOppo;

    /// <summary>Shown to a private room's creator who has waited long without anyone joining.</summary>
    public GameObject? longTimeMessage;

    /// <summary>The hint next to a private room's code; its animator has the "HideBubble" state.</summary>
    public GameObject? messageBubble;

    public Text? titleText;
    public Text? subtitleText;

    /// <summary>The menu's share sheet, which the share button hands the code to.</summary>
    public NativeShare? nativeShare;

    private ScheduledCall? pendingLongWait;
    private ScheduledCall? pendingBubbleHide;
    private ScheduledCall? pendingCantPlayClose;

    /// <summary>The private start button: the creator starts with whoever has joined.</summary>
    public void StartGamePrivate()
    {
        if (RoomMatchmaking.Current is not { } online || online.PlayersInRoom < 2)
        {
            Game.Log.Info("Private start ignored: nobody else is in the room.");
            return;
        }
        if (startButtonPrivate is not null)
        {
            startButtonPrivate.Interactable = false;
        }
        StopPrivateSteps();
        online.StartGame();
    }

    /// <summary>The share button: the code shown on the screen, once the room exists.</summary>
    public void ShareCode()
    {
        var code = RoomIDText?.Content ?? GameManager.Instance.privateRoomID;
        if (string.IsNullOrEmpty(code) || code == FetchingRoomCode)
        {
            Game.Log.Info("Share ignored: the room has no code yet.");
            return;
        }
        if (nativeShare is null)
        {
            Game.Log.Error("Share code: the screen has no share sheet.");
            return;
        }
        PrivateCodeShare.Share(code, nativeShare);
    }

    /// <summary>The table cannot go on: out of the room, the can't-play panel, and the screen closes 5 s later.</summary>
    public void playerDisconnected()
    {
        pendingCancel?.Cancel();
        pendingCancel = null;
        StopPrivateSteps();
        cantPlayNowOppo?.SetActive(true);
        RoomMatchmaking.Current?.CancelSearch();
        pendingCantPlayClose?.Cancel();
        pendingCantPlayClose = Invoke(cancelGame, CantPlayCloseSeconds);
    }

    public void cancelGame()
    {
        pendingCantPlayClose = null;
        cantPlayNowOppo?.SetActive(false);
        CloseScreen();
    }

    /// <summary>Shows the long-wait panel, but only on the screen while it is shown.</summary>
    public void showLongTimeMessage()
    {
        if (matchPlayersCanvas is { ActiveInHierarchy: true })
        {
            longTimeMessage?.SetActive(true);
        }
    }

    public void hideLongTimeMessage() => longTimeMessage?.SetActive(false);

    public void hideMessageBubble()
    {
        pendingBubbleHide = null;
        if (messageBubble?.GetComponent<Animator>() is { } animator && messageBubble.ActiveSelf)
        {
            animator.Play(HideBubbleState);
        }
    }

    /// <summary>Each opening: the private controls of the creator, everything else of the last table put away.</summary>
    private void ResetPrivateControls(bool creator)
    {
        var isPrivate = GameManager.Instance.type == MyGameType.Private;
        if (titleText is not null)
        {
            titleText.Content = isPrivate ? PrivateTitle : SearchTitle;
        }
        if (subtitleText is not null)
        {
            subtitleText.Content = !isPrivate ? SearchSubtitle : creator ? CreatorSubtitle : GuestSubtitle;
        }
        StopPrivateSteps();
        pendingCantPlayClose?.Cancel();
        pendingCantPlayClose = null;
        cantPlayNowOppo?.SetActive(false);
        startButtonPrivate?.GameObject.SetActive(creator);
        if (creator)
        {
            pendingLongWait = Invoke(showLongTimeMessage, LongWaitSeconds);
        }
    }

    /// <summary>The creator's room exists: the hint bubble points at the code for a few seconds.</summary>
    private void ShowCodeHint()
    {
        if (messageBubble is null)
        {
            return;
        }
        messageBubble.SetActive(true);
        messageBubble.GetComponent<Animator>()?.Stop();
        messageBubble.Alpha = 1f;
        pendingBubbleHide?.Cancel();
        pendingBubbleHide = Invoke(hideMessageBubble, BubbleSeconds);
    }

    /// <summary>Someone arrived or left: the long-wait panel goes, and its wait starts again for a creator left alone.</summary>
    private void RestartLongWait(bool aloneAgain)
    {
        hideLongTimeMessage();
        pendingLongWait?.Cancel();
        pendingLongWait = aloneAgain ? Invoke(showLongTimeMessage, LongWaitSeconds) : null;
    }

    private void StopPrivateSteps()
    {
        pendingLongWait?.Cancel();
        pendingLongWait = null;
        pendingBubbleHide?.Cancel();
        pendingBubbleHide = null;
        hideLongTimeMessage();
        messageBubble?.SetActive(false);
    }
}

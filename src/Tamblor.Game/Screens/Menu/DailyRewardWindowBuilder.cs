/*
 * Builds the free-coins window as two panels on one dialog card, the rewarded video above and the
 * friend invitation below. The reward texts start empty and are filled by the menu or by the
 * components attached here. Both buttons first hide the window through its transition controller
 * and then call the menu.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu's window of free coins: a rewarded video for coins, and the reward for inviting friends. Built hidden.</summary>
public static class DailyRewardWindowBuilder
{
    /// <summary>
    /// The lower panel ends 435 below the card's centre, so half of this height, 450, leaves a
    /// margin of 15.
    /// </summary>
    private const float Height = 900f;

    public static GameObject Build(GameObject parent, InitMenuScript menu)
    {
        var (root, card) = MenuDialog.Build(parent, InitMenuScript.DailyRewardWindowName, "Free coins", Height);
        // InitMenuScript finds a stale entry on the back stack by this exact name, so the root has
        // to carry it.
        root.Name = InitMenuScript.DailyRewardWindowName;
        WindowTransitionController.Attach(root);

        var video = Node(card, "Video", new Vector2(0f, -85f), new Vector2(820f, 430f));
        Shape(video, "Face", Vector2.Zero, video.Size, KitPalette.Field, radius: 36f);
        var screen = Shape(video, "Screen", new Vector2(-250f, -60f), new Vector2(240f, 170f), KitPalette.BackgroundTop, radius: 24f);
        var play = Shape(screen.GameObject, "Play", new Vector2(8f, 0f), new Vector2(80f), KitPalette.White, ShapeKind.Polygon);
        play.Sides = 3;
        // An unrotated triangle points up; a quarter turn clockwise makes it the usual play sign.
        play.GameObject.Rotation = -90f;
        KitArt.Coin(video, new Vector2(-160f, 10f), 84f);
        // InitMenuScript.Start writes this text only if the field is set, so the window has to be
        // built before the menu starts.
        menu.rewardDialogText = Label(video, "RewardDialogText", new Vector2(130f, -90f), new Vector2(500f, 80f), "", 52f, KitPalette.PanelText, bold: true);
        var note = Label(video, "Note", new Vector2(130f, -5f), new Vector2(480f, 90f), "", 32f, KitPalette.MutedText);
        note.Wrap = true;
        var watch = PillButton(video, "WatchButton", new Vector2(0f, 120f), new Vector2(600f, 130f), "Watch video", KitPalette.Email);
        watch.ClickSound = KitSounds.Tap;
        KitArt.BusyRing(watch);
        watch.OnClick += () =>
        {
            // Relies on the controller attached to the root above; if it were missing, the click
            // would throw before reaching the menu.
            root.GetComponent<WindowTransitionController>()!.HideScreen();
            menu.ShowRewardedAd();
        };
        var readiness = video.AddComponent<VideoReadiness>();
        readiness.watch = watch;
        readiness.note = note;

        var invite = Node(card, "Invite", new Vector2(0f, 285f), new Vector2(820f, 300f));
        Shape(invite, "Face", Vector2.Zero, invite.Size, KitPalette.Field, radius: 36f);
        Label(invite, "Title", new Vector2(0f, -90f), new Vector2(760f, 70f), "Invite your friends", 46f, KitPalette.PanelText, bold: true);
        var reward = Label(invite, "InviteReward", new Vector2(0f, -25f), new Vector2(760f, 56f), "", 38f, KitPalette.Success, bold: true);
        reward.GameObject.AddComponent<InviteRewardTextScript>();
        var friends = PillButton(invite, "InviteButton", new Vector2(0f, 80f), new Vector2(520f, 116f), "Invite", KitPalette.Facebook, fontSize: 42f);
        friends.ClickSound = KitSounds.Tap;
        friends.OnClick += () =>
        {
            root.GetComponent<WindowTransitionController>()!.HideScreen();
            menu.showFacebookFriends();
        };
        return root;
    }
}

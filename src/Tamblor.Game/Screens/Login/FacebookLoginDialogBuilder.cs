/*
 * Builds the dialog and a FacebookLoginDialog component, fills the component's widget fields and
 * routes the buttons and field submits to its Submit and Cancel. The component is placed on an
 * outer holder, and only the dialog root inside is hidden, so closing the dialog does not
 * deactivate the component that has to reopen it.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Login;

/// <summary>Builds the Facebook sign-in dialog in the network's blue.</summary>
public static class FacebookLoginDialogBuilder
{
    public static FacebookLoginDialog Build(GameObject parent)
    {
        var holder = Node(parent, "FacebookLogin", Vector2.Zero, Vector2.Zero);
        var (root, card, close) = Dialog(holder, "FacebookLoginDialog", "facebook", 1240f);
        // Both header pieces are found by the names the shared dialog gives them. The
        // null-forgiving operators do no checking, so renaming either piece makes this build
        // throw.
        card.Find("Header")!.GetComponent<Image>()!.Color = KitPalette.Facebook;
        card.Find("HeaderBase")!.GetComponent<Image>()!.Color = KitPalette.Facebook;
        var controller = holder.AddComponent<FacebookLoginDialog>();
        controller.dialog = root;
        Label(card, "Intro", new Vector2(0, -435f), new Vector2(800f, 60f), "Log in to play with your friends", 38f, KitPalette.PanelText);
        controller.email = Field(card, "FbEmail", new Vector2(0, -250f), 800f, "E-MAIL", "you@example.com", type: InputContentType.Email);
        controller.password = Field(card, "FbPassword", new Vector2(0, -60f), 800f, "PASSWORD", "Your Facebook password", masked: true);
        controller.displayName = Field(card, "FbName", new Vector2(0, 130f), 800f, "NAME (NEW ACCOUNTS ONLY)", "Your name on Facebook");
        controller.errorText = Label(card, "FbError", new Vector2(0, 245f), new Vector2(820f, 90f), "", 34f, KitPalette.Error, bold: true);
        controller.errorText.Wrap = true;
        controller.errorText.GameObject.SetActive(false);
        controller.logInButton = PillButton(card, "FbLogIn", new Vector2(0, 380f), new Vector2(800f, 130f), "Log In", KitPalette.Facebook);
        controller.logInButton.OnClick += controller.Submit;
        // The ring lies over the right end of the log-in button: the button spans -400 to 400 and
        // the ring 295 to 365, at the same height.
        controller.busy = KitArt.ProgressRing(card, new Vector2(330f, 380f), 70f);
        controller.busy.SetActive(false);
        Label(card, "Note", new Vector2(0, 530f), new Vector2(820f, 50f), "Tamblor reads your name, picture and friends who play.", 30f, KitPalette.MutedText);
        close.OnClick += controller.Cancel;
        controller.email.OnSubmit += _ => controller.password.Focus();
        // Submitting the password logs in without visiting the name field, which is needed for new
        // accounts only.
        controller.password.OnSubmit += _ => controller.Submit();
        root.SetActive(false);
        return controller;
    }
}

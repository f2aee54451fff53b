using System.Globalization;
using System.Text.RegularExpressions;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Platform.Sharing;

namespace Tamblor.Game.Shell;

/// <summary>
/// The desktop's share sheet, drawn in the window. For a text: the title, the text, and Copy (to the clipboard),
/// Open link (when the text holds one) and Close. For a picture with a text: the picture, the text, Copy text,
/// Copy picture, Save picture (into the folder in the folder field, the Pictures folder at first) and Open folder.
/// Every tap says what it did in the feedback line.
/// </summary>
public sealed partial class ShareSheet : Component
{
    public const string CopiedFeedback = "Copied";
    public const string CopyFailedFeedback = "Could not copy to the clipboard";
    public const string OpeningFeedback = "Opening the link in your browser";
    public const string PictureCopiedFeedback = "Picture copied";
    public const string SavedFeedback = "Saved to ";

    /// <summary>The card for texts, and the card for a picture with its text; the sheet shows the one its share needs.</summary>
    public GameObject? textCard;
    public GameObject? pictureCard;
    public Image? picture;
    public Text? pictureBodyText;
    public Text? pictureFeedbackText;
    public Text? pictureTitleText;
    public Button? copyTextButton;
    public Button? copyPictureButton;
    public Button? saveButton;
    public Button? openFolderButton;
    public InputField? folderField;
    public Button? pictureCloseButton;

    /// <summary>The file the last save wrote.</summary>
    public string? LastSaved { get; private set; }

    public Text? titleText;
    public Text? bodyText;
    public Text? feedbackText;
    public Button? copyButton;
    public Button? openLinkButton;
    public Button? closeButton;

    // Clipboard replies for an earlier request are not shown against a later one.
    private int shown;

    public ShareRequest? Current { get; private set; }

    /// <summary>The first web address in the text, which Open link opens.</summary>
    public static string? LinkIn(string text) => WebAddress().Match(text) is { Success: true } match ? match.Value.TrimEnd('.', ',', ')', '!', '?') : null;

    public void Show(ShareRequest request)
    {
        Current = request;
        shown++;
        var withPicture = request.ImagePath is not null && pictureCard is not null;
        textCard?.SetActive(!withPicture);
        pictureCard?.SetActive(withPicture);
        var title = request.Subject.Length > 0 ? request.Subject : "Share";
        foreach (var text in new[] { titleText, pictureTitleText })
        {
            text?.Content = title;
        }
        foreach (var text in new[] { bodyText, pictureBodyText })
        {
            text?.Content = request.Text;
        }
        SetFeedback("");
        openLinkButton?.GameObject.SetActive(LinkIn(request.Text) is not null);
        if (withPicture)
        {
            ShowPicture(request.ImagePath!);
            if (folderField is not null && folderField.Text.Length == 0)
            {
                folderField.Text = DesktopFolders.Pictures();
            }
        }
        GameObject.SetActive(true);
        GameObject.BringToFront();
    }

    public void Copy()
    {
        if (Current is { } request)
        {
            Report(done => Clipboards.Current.SetText(request.Text, done), CopiedFeedback, CopyFailedFeedback);
        }
    }

    public void CopyPicture()
    {
        if (Current?.ImagePath is { } path)
        {
            Report(done => Clipboards.Current.SetImage(path, done), PictureCopiedFeedback, CopyFailedFeedback);
        }
    }

    /// <summary>Copies the picture into the folder of the folder field under a name of its own, making the folder when needed.</summary>
    public void SavePicture()
    {
        if (Current?.ImagePath is not { } path)
        {
            return;
        }
        var folder = folderField?.Text.Trim() ?? "";
        if (!Path.IsPathRooted(folder))
        {
            SetFeedback("Choose a folder by its full path, such as " + DesktopFolders.Pictures());
            return;
        }
        var target = Path.Combine(folder, "Tamblor " + DateTime.Now.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture) + ".png");
        Report(done =>
        {
            var context = Game.Context;
            _ = Task.Run(() =>
            {
                string? error = null;
                try
                {
                    Directory.CreateDirectory(folder);
                    File.Copy(path, target, overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error = ex.Message;
                }
                context.Post(_ =>
                {
                    if (error is null)
                    {
                        LastSaved = target;
                    }
                    done(error);
                }, null);
            });
        }, SavedFeedback + target, "Could not save the picture");
    }

    /// <summary>Shows the folder of the folder field in the file manager.</summary>
    public void OpenFolder()
    {
        var folder = folderField?.Text.Trim() ?? "";
        if (!Path.IsPathRooted(folder) || !Directory.Exists(folder))
        {
            SetFeedback("That folder does not exist yet: save the picture first");
            return;
        }
        SetFeedback("Opening the folder");
        DesktopFolders.Open(folder, Game.Log);
    }

    public void OpenLink()
    {
        if (Current is not null && LinkIn(Current.Text) is { } link)
        {
            SetFeedback(OpeningFeedback);
            Game.OpenUrl(link);
        }
    }

    public void Close()
    {
        shown++;
        Current = null;
        GameObject.SetActive(false);
    }

    protected override void Start()
    {
        (Button? Button, Action Action)[] controls =
        [
            (copyButton, Copy), (openLinkButton, OpenLink), (closeButton, Close), (copyTextButton, Copy),
            (copyPictureButton, CopyPicture), (saveButton, SavePicture), (openFolderButton, OpenFolder), (pictureCloseButton, Close),
        ];
        foreach (var (button, action) in controls)
        {
            if (button is not null)
            {
                button.OnClick += action;
            }
        }
    }

    // A reply for an earlier request is not shown against a later one.
    private void Report(Action<Action<string?>> work, string success, string failure)
    {
        var asked = shown;
        work(error =>
        {
            if (asked != shown)
            {
                return;
            }
            if (error is not null)
            {
                Game.Log.Warning($"Share sheet: {failure}: {error}");
            }
            SetFeedback(error is null ? success : failure);
        });
    }

    private void ShowPicture(string path)
    {
        if (picture is null)
        {
            return;
        }
        try
        {
            picture.Texture = PngDecoder.Decode(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Game.Log.Warning($"Share sheet: the picture {path} cannot be shown: {ex.Message}");
            picture.Texture = null;
        }
    }

    private void SetFeedback(string text)
    {
        foreach (var line in new[] { feedbackText, pictureFeedbackText })
        {
            line?.Content = text;
        }
    }

    [GeneratedRegex(@"https?://[^\s""'<>]+", RegexOptions.CultureInvariant)]
    private static partial Regex WebAddress();
}

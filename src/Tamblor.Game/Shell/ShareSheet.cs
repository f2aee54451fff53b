using System.Text.RegularExpressions;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.Sharing;

namespace Tamblor.Game.Shell;

/// <summary>
/// The desktop's share sheet, drawn in the window: the title, the text, and Copy (to the clipboard), Open link (when
/// the text holds one) and Close. Every tap says what it did in the feedback line.
/// </summary>
public sealed partial class ShareSheet : Component
{
    public const string CopiedFeedback = "Copied";
    public const string CopyFailedFeedback = "Could not copy to the clipboard";
    public const string OpeningFeedback = "Opening the link in your browser";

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
        if (titleText is not null)
        {
            titleText.Content = request.Subject.Length > 0 ? request.Subject : "Share";
        }
        if (bodyText is not null)
        {
            bodyText.Content = request.Text;
        }
        SetFeedback("");
        openLinkButton?.GameObject.SetActive(LinkIn(request.Text) is not null);
        GameObject.SetActive(true);
        GameObject.BringToFront();
    }

    public void Copy()
    {
        if (Current is not { } request)
        {
            return;
        }
        var asked = shown;
        Clipboards.Current.SetText(request.Text, error =>
        {
            if (asked != shown)
            {
                return;
            }
            if (error is null)
            {
                SetFeedback(CopiedFeedback);
            }
            else
            {
                Game.Log.Warning($"Share sheet: copying failed: {error}");
                SetFeedback(CopyFailedFeedback);
            }
        });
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
        if (copyButton is not null)
        {
            copyButton.OnClick += Copy;
        }
        if (openLinkButton is not null)
        {
            openLinkButton.OnClick += OpenLink;
        }
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }
    }

    private void SetFeedback(string text)
    {
        if (feedbackText is not null)
        {
            feedbackText.Content = text;
        }
    }

    [GeneratedRegex(@"https?://[^\s""'<>]+", RegexOptions.CultureInvariant)]
    private static partial Regex WebAddress();
}

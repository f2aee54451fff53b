using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Pictures;

namespace Tamblor.Game.Tournament;

/// <summary>
/// The leaderboard panel: the first three entries on the podium, every further one as a row copied from the row
/// template, in the backend's order. A failed listing shows the last one received again. Pictures are the built-in
/// avatars by name, or pictures the game's own server serves (the social pictures) by address; any other address
/// keeps the default picture, so a player's entry cannot make every viewer fetch from elsewhere.
/// </summary>
public sealed class TotalLeadership : Component
{
    public LeaderboardRow? row;
    public Question[] Questions = [];
    public GameObject? Personality;
    public GameObject? leaderBoardPanel;
    public Text? Name1;
    public Text? Name2;
    public Text? Name3;
    public Text? Score1;
    public Text? Score2;
    public Text? Score3;
    public Image? img1;
    public Image? img2;
    public Image? img3;
    public (string Name, Texture Picture)[] avatars = [];
    public readonly List<LeaderboardRow> leader = [];
    public string jsonData = "";
    public int TotalQuestionIndex;

    /// <summary>Shown while the listing is under way.</summary>
    public GameObject? loading;

    /// <summary>Shown when the listing holds no entries.</summary>
    public GameObject? empty;

    public ScrollView? scroll;

    /// <summary>Shapes a downloaded picture for its round frame.</summary>
    public Func<Texture, Texture>? framePicture;

    // Downloaded pictures by address, so a second showing does not fetch them again.
    private readonly Dictionary<string, Texture> downloaded = new(StringComparer.Ordinal);

    public void ShowLeaderBoard()
    {
        leaderBoardPanel?.SetActive(true);
        if (TournamentBackends.Current is not { } backend)
        {
            Game.Log.Error("Leaderboard not asked for: no tournament backend");
            Show();
            return;
        }
        loading?.SetActive(true);
        empty?.SetActive(false);
        backend.GetLeaderboard(OnReply);
    }

    public void HideLeaderBoard()
    {
        leaderBoardPanel?.SetActive(false);
        foreach (var shown in leader)
        {
            shown.GameObject.Destroy();
        }
        leader.Clear();
    }

    protected override void Start() => HideLeaderBoard();

    private void OnReply(string? reply)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (reply is not null)
        {
            jsonData = reply;
        }
        else
        {
            Game.Log.Warning("Leaderboard listing failed; showing the last one received");
        }
        Show();
    }

    private void Show()
    {
        loading?.SetActive(false);
        var entries = TournamentReplies.ReadLeaderboard(jsonData);
        if (entries is null)
        {
            if (jsonData.Length > 0)
            {
                Game.Log.Warning("Leaderboard listing unreadable");
            }
            empty?.SetActive(true);
            return;
        }
        TotalQuestionIndex = entries.Length;
        Questions = entries;
        empty?.SetActive(entries.Length == 0);
        (Text? Name, Text? Score, Image? Picture)[] podium = [(Name1, Score1, img1), (Name2, Score2, img2), (Name3, Score3, img3)];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (i < podium.Length)
            {
                var (name, score, picture) = podium[i];
                name?.Content = entry.name;
                score?.Content = entry.score;
                SetPicture(picture, entry.profile);
                continue;
            }
            AddRow(entry);
        }
    }

    private void AddRow(Question entry)
    {
        if (row is null || Personality is null)
        {
            return;
        }
        var copy = row.GameObject.Clone(Personality);
        copy.SetActive(true);
        var shown = copy.GetComponent<LeaderboardRow>()!;
        shown.rankText?.Content = entry.rank;
        shown.nameText?.Content = entry.name;
        shown.gamesText?.Content = entry.games.Length == 0 ? "" : entry.games + " games";
        shown.scoreText?.Content = entry.score;
        SetPicture(shown.picture, entry.profile);
        leader.Add(shown);
    }

    /// <summary>An avatar's name shows that built-in picture, an address of the game's server its picture; anything else keeps the element's own.</summary>
    private void SetPicture(Image? picture, string profile)
    {
        if (picture is null)
        {
            return;
        }
        if (profile.Contains("avatar", StringComparison.Ordinal))
        {
            foreach (var (name, texture) in avatars)
            {
                if (name == profile)
                {
                    Show(picture, texture);
                    return;
                }
            }
        }
        if (!IsOwnServerPicture(profile))
        {
            return;
        }
        if (downloaded.TryGetValue(profile, out var known))
        {
            Show(picture, known);
            return;
        }
        WebPictures.Load(profile, texture =>
        {
            var shaped = framePicture?.Invoke(texture) ?? texture;
            downloaded[profile] = shaped;
            if (!picture.IsDestroyed)
            {
                Show(picture, shaped);
            }
        }, error => Game.Log.Warning($"Leaderboard picture {profile} not loaded: {error}"));
    }

    private static bool IsOwnServerPicture(string profile) =>
        ServiceEndpoints.Current is { } endpoints
        && Uri.TryCreate(profile, UriKind.Absolute, out var address)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps)
        && Uri.Compare(address, endpoints.Server, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static void Show(Image picture, Texture texture)
    {
        picture.Texture = texture;
        picture.Shape = ShapeKind.Texture;
    }
}

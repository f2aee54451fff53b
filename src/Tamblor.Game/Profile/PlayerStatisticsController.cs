using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Platform.Statistics;
using Tamblor.Protocol.Statistics;

namespace Tamblor.Game.Profile;

/// <summary>
/// The statistics page of an account, opened from its player card or the own card: the server's totals, games
/// and wins per table, the longest run of wins and the last results with their chart. A ring turns while they
/// load and a line says why when they cannot.
/// </summary>
public sealed class PlayerStatisticsController : Component
{
    public const int TableRows = 6;

    public const string NoResultsText = "No results yet. Your online matches will show here.";

    public GameObject? window;
    public Text? title;
    public GameObject? loading;
    public Text? failure;

    /// <summary>Asks again after a failure; shown with its line.</summary>
    public GameObject? retryButton;
    public GameObject? content;
    public Text? GamesValue;
    public Text? WinsValue;
    public Text? WinRateValue;
    public Text? LongestRunValue;
    public Text? noGames;

    /// <summary>Each table row's name ("Classic, 4 seats") and figures.</summary>
    public (Text Name, Text Figures)[] tableRows = [];

    /// <summary>Lays out what follows the table for that many rows shown.</summary>
    public Action<int>? layoutBelowTables;

    /// <summary>Draws the last results, oldest first: the chart and the list.</summary>
    public Action<IReadOnlyList<MatchResultEntry>>? drawResults;

    private int asked;
    private (string AccountId, string Name) lastAsked;

    /// <summary>What the page shows, once it has loaded.</summary>
    public PlayerStatisticsResponse? Shown { get; private set; }

    public bool IsLoading => loading?.ActiveSelf == true;

    public void Show(string accountId, string name)
    {
        window?.SetActive(true);
        window?.BringToFront();
        Set(title, name);
        lastAsked = (accountId, name);
        Shown = null;
        content?.SetActive(false);
        failure?.GameObject.SetActive(false);
        retryButton?.SetActive(false);
        if (StatisticsServices.Current is not { } service)
        {
            Fail("Statistics are kept by the game's server, which is not set up here.");
            return;
        }
        loading?.SetActive(true);
        var request = ++asked;
        service.GetStatistics(
            accountId,
            statistics =>
            {
                if (request == asked && !IsDestroyed)
                {
                    Fill(statistics);
                }
            },
            line =>
            {
                if (request == asked && !IsDestroyed)
                {
                    Fail("Could not load the statistics. " + line);
                }
            });
    }

    /// <summary>The retry control: the last account asked for, once more.</summary>
    public void Retry() => Show(lastAsked.AccountId, lastAsked.Name);

    public void Hide()
    {
        asked++;
        window?.SetActive(false);
    }

    private void Fill(PlayerStatisticsResponse statistics)
    {
        Shown = statistics;
        loading?.SetActive(false);
        content?.SetActive(true);
        Set(GamesValue, Number(statistics.Games));
        Set(WinsValue, Number(statistics.Wins));
        Set(WinRateValue, WinRate.Text(statistics.Wins, statistics.Games));
        Set(LongestRunValue, Number(statistics.LongestWinningRun));
        noGames?.GameObject.SetActive(statistics.Games == 0);
        for (var i = 0; i < tableRows.Length; i++)
        {
            var (rowName, figures) = tableRows[i];
            var shown = i < statistics.Tables.Count;
            rowName.GameObject.Parent?.SetActive(shown);
            if (shown)
            {
                var table = statistics.Tables[i];
                rowName.Content = TableName(table.Variant, table.Seats);
                figures.Content = string.Create(CultureInfo.InvariantCulture,
                    $"{table.Games} {(table.Games == 1 ? "game" : "games")}  ·  {table.Wins} {(table.Wins == 1 ? "win" : "wins")}  ·  {WinRate.Text(table.Wins, table.Games)}");
            }
        }
        layoutBelowTables?.Invoke(Math.Min(statistics.Tables.Count, tableRows.Length));
        drawResults?.Invoke([.. statistics.LastResults.Reverse()]);
    }

    private void Fail(string line)
    {
        loading?.SetActive(false);
        content?.SetActive(false);
        failure?.GameObject.SetActive(true);
        retryButton?.SetActive(true);
        Set(failure, line);
    }

    /// <summary>"Classic, 4 seats".</summary>
    public static string TableName(string variant, int seats) => string.Create(CultureInfo.InvariantCulture, $"{variant}, {seats} seats");

    /// <summary>"1st", "2nd", "3rd", "4th".</summary>
    public static string PlaceName(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => string.Create(CultureInfo.InvariantCulture, $"{place}th"),
    };

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }
}

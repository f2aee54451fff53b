using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>The result window: one row per seat, placed seats first in their order, then the seats left unplaced.</summary>
public sealed class GameFinishWindowController : Component
{
    public const string PlayedTitle = "Match over";

    /// <summary>The title over a replay's result: nothing was played here, the replay has only come to its end.</summary>
    public const string ReplayTitle = "Replay over";

    public GameObject? Window;
    public Text? Title;
    public GameObject[] AvatarsMain = [];
    public Image[] AvatarsImage = [];
    public Text[] Names = [];

    /// <summary>Prize labels of the first and the second row.</summary>
    public GameObject[] PrizeMainObjects = [];

    /// <summary>Prize amounts: entry 0 first place, entry 1 second place.</summary>
    public Text[] prizeText = [];

    public GameObject[] placeIndicators = [];
    public GameObject? crown;

    public void showWindow(IReadOnlyList<PlayerObject> finished, IReadOnlyList<PlayerObject> others, int firstPlacePrize, int secondPlacePrize)
    {
        if (secondPlacePrize == 0 && PrizeMainObjects.Length > 1)
        {
            PrizeMainObjects[1].SetActive(false);
        }
        if (prizeText.Length > 1)
        {
            prizeText[0].Content = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
            prizeText[1].Content = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        Window?.SetActive(true);
        for (var i = 0; i < finished.Count; i++)
        {
            ShowRow(i, finished[i]);
        }
        for (var k = 0; k < others.Count; k++)
        {
            var row = finished.Count + k;
            if (row == 1 && PrizeMainObjects.Length > 1)
            {
                PrizeMainObjects[1].SetActive(false);
            }
            ShowRow(row, others[k]);
            if (others.Count >= 2 && row < placeIndicators.Length)
            {
                placeIndicators[row].SetActive(false);
            }
        }
        crown?.SetActive(finished.Count > 0);
    }

    protected override void Start()
    {
        foreach (var row in AvatarsMain)
        {
            row.SetActive(false);
        }
    }

    private void ShowRow(int row, PlayerObject seat)
    {
        if (row >= AvatarsMain.Length)
        {
            Game.Log.Warning($"The result window has no row {row} for {seat.id}.");
            return;
        }
        AvatarsMain[row].SetActive(true);
        Names[row].Content = seat.name;
        if (seat.avatar is { } picture)
        {
            AvatarsImage[row].Texture = picture;
            AvatarsImage[row].Shape = ShapeKind.Texture;
            AvatarsImage[row].Color = Color.White;
        }
    }
}

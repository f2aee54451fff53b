using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Profile;

/// <summary>The player's own card, opened from the menu picture: picture, name, coins and results, and the way to edit the profile.</summary>
public sealed class OwnCardController : Component
{
    public Image? avatar;
    public Text? playername;
    public Text? CurrentMoneyValue;
    public Text? GamesPlayedValue;
    public Text? GamesWonValue;
    public Text? TotalEarningsValue;

    /// <summary>Shapes the picture for the card's round frame (the social picture is square).</summary>
    public Func<Texture, Texture>? framePicture;

    /// <summary>The profile window the card's edit control opens.</summary>
    public GameObject? editProfileWindow;

    /// <summary>Shows the card, filled from the player's record as it is now.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        var manager = GameManager.Instance;
        var record = manager.myPlayerData;
        if (avatar is not null && manager.avatarMy is { } picture)
        {
            avatar.Texture = framePicture?.Invoke(picture) ?? picture;
            avatar.Shape = ShapeKind.Texture;
            avatar.Color = Color.White;
        }
        Set(playername, manager.nameMy);
        Set(CurrentMoneyValue, Grouped(record.GetCoins()));
        Set(GamesPlayedValue, Math.Max(0, record.GetPlayedGamesCount()).ToString(CultureInfo.InvariantCulture));
        Set(GamesWonValue, (record.GetTwoPlayerWins() + record.GetFourPlayerWins()).ToString(CultureInfo.InvariantCulture));
        Set(TotalEarningsValue, Grouped(record.GetTotalEarnings()));
    }

    /// <summary>The card's edit control: the profile window takes the card's place.</summary>
    public void EditProfile()
    {
        GameObject.SetActive(false);
        editProfileWindow?.SetActive(true);
    }

    private static string Grouped(int coins) => coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    private static void Set(Text? text, string value)
    {
        if (text is not null)
        {
            text.Content = value;
        }
    }
}

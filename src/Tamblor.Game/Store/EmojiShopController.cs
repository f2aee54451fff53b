using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Store;

/// <summary>
/// One emoji pack for sale: its pictures and the control that buys it with coins. Card i sells block i + 1 of
/// the emoji table, block 0 being the free set.
/// </summary>
public sealed class EmojiShopController : Component
{
    public Text? priceText;
    public Text? chatName;
    public Button? button;
    public Text? buttonText;
    public int price;
    public int index;

    /// <summary>Where the pack's pictures go.</summary>
    public GameObject? parent;

    /// <summary>One picture of the pack, copied per emoji; its image shows the emoji.</summary>
    public GameObject? pictureTemplate;

    public Texture[] emojiSprites = [];
    public int emojiPerPack;
    public int packsCount;

    public void fillData(int i)
    {
        var tables = StaticGameVariablesController.instance ?? throw new InvalidOperationException("The emoji cards need the picture holder.");
        emojiSprites = tables.emoji;
        emojiPerPack = tables.emojiPerPack;
        packsCount = tables.packsCount;
        index = i;
        price = StaticStrings.emojisPrices[i];
        if (priceText is not null)
        {
            priceText.Content = PackPrice.Format(price);
        }
        if (chatName is not null)
        {
            chatName.Content = PackName(i);
        }
        if (pictureTemplate is not null && parent is not null)
        {
            for (var k = 0; k < emojiPerPack; k++)
            {
                var picture = pictureTemplate.Clone(parent, $"Emoji{k}");
                picture.LocalScale = System.Numerics.Vector3.One;
                picture.SetActive(true);
                if (picture.GetComponent<Image>() is { } image)
                {
                    image.Texture = emojiSprites[emojiPerPack * (i + 1) + k];
                    image.Shape = ShapeKind.Texture;
                    image.Color = Color.White;
                }
            }
        }
        var owned = GameManager.Instance.myPlayerData.GetEmoji();
        if (owned.Length > 0 && MyPlayerData.OwnsPack(owned, i))
        {
            PackPurchase.MarkOwned(button, buttonText);
        }
    }

    /// <summary>What the store calls emoji pack <paramref name="pack"/> (0 is the first for sale).</summary>
    public static string PackName(int pack) => "Emoji pack " + (pack + 1).ToString(CultureInfo.InvariantCulture);

    // Bound here rather than on the card template: a copied button starts without the template's listeners.
    protected override void Awake()
    {
        if (button is not null)
        {
            button.OnClick += buyEmoji;
        }
    }

    /// <summary>The card's buy control.</summary>
    public void buyEmoji() => PackPurchase.TryBuy(price, (account, pack) => account.UpdateBoughtEmojis(pack), index, button, buttonText);
}

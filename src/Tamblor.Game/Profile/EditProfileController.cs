using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Profile;

/// <summary>
/// The profile window: the name to show and a grid of pictures to choose from (the social picture first when
/// the account has one). The stored choice is framed red, the one clicked green, the rest white. Nothing is
/// stored until <see cref="Save"/>.
/// </summary>
public sealed class EditProfileController : Component
{
    public static readonly Color StoredFrame = new(230, 40, 50);
    public static readonly Color ChosenFrame = new(60, 200, 70);
    public static readonly Color OtherFrame = new(255, 255, 255);

    public InputField? changeName;
    public GameObject? gridView;

    /// <summary>One picture button: a <see cref="Button"/> with a child "Frame" and a child "Picture", both images.</summary>
    public GameObject? pictureTemplate;

    /// <summary>The chosen picture: an avatar index in decimal, or "fb" for the social picture.</summary>
    public string avatarIndex = "";

    public Text? PlayerNameMain;
    public Image? PlayerAvatarMain;
    public StaticGameVariablesController? staticController;

    /// <summary>The frames of the picture buttons, in the order they were made.</summary>
    public List<Image> buttons = [];

    /// <summary>Shapes a picture for its round frame (the social picture is square).</summary>
    public Func<Texture, Texture>? framePicture;

    /// <summary>Selects the picture <paramref name="index"/> whose button has this frame.</summary>
    public void ClickButton(string index, Image frame)
    {
        avatarIndex = index;
        foreach (var other in buttons)
        {
            other.Color = OtherFrame;
        }
        frame.Color = ChosenFrame;
    }

    /// <summary>The save control: stores the name and the picture, shows them in the menu at once and closes the window.</summary>
    public void Save()
    {
        var manager = GameManager.Instance;
        var name = changeName?.Text ?? "";
        manager.myPlayerData.UpdateUserData(new Dictionary<string, string>
        {
            [MyPlayerData.AvatarIndexKey] = avatarIndex,
            [MyPlayerData.PlayerName] = name,
        });
        if (PlayerNameMain is not null)
        {
            PlayerNameMain.Content = name;
        }
        manager.nameMy = name;
        var picture = avatarIndex == MyPlayerData.FacebookAvatarValue ? manager.facebookAvatar : StaticGameVariablesController.AvatarPicture(avatarIndex);
        manager.avatarMy = picture;
        if (PlayerAvatarMain is not null && picture is not null)
        {
            PlayerAvatarMain.Texture = picture;
            PlayerAvatarMain.Shape = ShapeKind.Texture;
            PlayerAvatarMain.Color = Color.White;
        }
        GameObject.SetActive(false);
    }

    // Built afresh each time the window opens, from what is stored at that moment.
    protected override void OnEnable()
    {
        var manager = GameManager.Instance;
        avatarIndex = manager.myPlayerData.GetAvatarIndex();
        staticController = StaticGameVariablesController.instance;
        changeName?.SetTextWithoutNotify(manager.nameMy);
        if (gridView is null || pictureTemplate is null)
        {
            Game.Log.Error("The profile window has no picture grid to fill.");
            return;
        }
        foreach (var old in gridView.Children.ToList())
        {
            old.Destroy();
        }
        buttons.Clear();
        if (manager.facebookAvatar is { } social)
        {
            AddPicture(social, MyPlayerData.FacebookAvatarValue);
        }
        var avatars = staticController?.avatars ?? [];
        for (var i = 0; i < avatars.Length; i++)
        {
            AddPicture(avatars[i], i.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void AddPicture(Texture picture, string index)
    {
        var button = pictureTemplate!.Clone(gridView, "Picture" + index);
        button.SetActive(true);
        var image = button.Find("Picture")!.GetComponent<Image>()!;
        image.Texture = framePicture?.Invoke(picture) ?? picture;
        image.Shape = ShapeKind.Texture;
        image.Color = Color.White;
        var frame = button.Find("Frame")!.GetComponent<Image>()!;
        frame.Color = index == avatarIndex ? StoredFrame : OtherFrame;
        buttons.Add(frame);
        button.GetComponent<Button>()!.OnClick += () => ClickButton(index, frame);
    }
}

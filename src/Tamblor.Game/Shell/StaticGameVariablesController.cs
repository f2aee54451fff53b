using System.Globalization;
using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// The kept-across-scenes holder of the picture tables authored with the screens: the avatar pictures a player
/// can choose and the emoji set, laid out pack by pack (emoji e belongs to pack e div <see cref="emojiPerPack"/>;
/// pack 0 is free). The first one registers itself; a second removes itself.
/// </summary>
public sealed class StaticGameVariablesController : Component
{
    private static readonly InstanceLocal<StaticGameVariablesController> slot = new();

    public Texture[] avatars = [];

    public Texture[] emoji = [];

    public int emojiPerPack;

    public int packsCount;

    public static StaticGameVariablesController? instance => slot.ValueOrNull;

    /// <summary>
    /// The avatar picture an "AvatarIndex" text names. An index outside the table, or not a number, shows the first
    /// picture, so an account whose choice was removed still shows a face.
    /// </summary>
    public static Texture? AvatarPicture(string index)
    {
        var table = instance?.avatars;
        if (table is not { Length: > 0 })
        {
            return null;
        }
        return int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i < table.Length ? table[i] : table[0];
    }

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
        if (GameObject.Parent is null)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }
}

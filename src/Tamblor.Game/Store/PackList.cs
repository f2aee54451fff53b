using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Store;

/// <summary>
/// A store list of pack cards, made afresh from its card template each time the list is shown, so every card
/// reads what the player owns at that moment.
/// </summary>
public abstract class PackList : Component
{
    /// <summary>The card copied per pack; kept hidden outside the list.</summary>
    public GameObject? template;

    /// <summary>Where the cards go, one under another.</summary>
    public GameObject? container;

    protected abstract int Count { get; }

    protected abstract void Fill(GameObject card, int pack);

    protected override void OnEnable()
    {
        if (template is null || container is null)
        {
            Game.Log.Error($"{GetType().Name} has no card template or no list to fill.");
            return;
        }
        foreach (var old in container.Children.ToList())
        {
            old.Destroy();
        }
        for (var i = 0; i < Count; i++)
        {
            var card = template.Clone(container, $"{template.Name}{i}");
            card.LocalScale = Vector3.One;
            card.SetActive(true);
            Fill(card, i);
        }
    }
}

/// <summary>The chat-phrase packs for sale: one card per pack name.</summary>
public sealed class AddChatBubbles : PackList
{
    protected override int Count => Constants.StaticStrings.chatNames.Length;

    protected override void Fill(GameObject card, int pack) => card.GetComponent<ChatShopController>()!.fillData(pack);
}

/// <summary>The emoji packs for sale: every pack of the emoji table but the free one.</summary>
public sealed class AddEmojiBubbles : PackList
{
    protected override int Count => Math.Max(0, (Shell.StaticGameVariablesController.instance?.packsCount ?? 0) - 1);

    protected override void Fill(GameObject card, int pack) => card.GetComponent<EmojiShopController>()!.fillData(pack);
}

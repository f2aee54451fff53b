using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.DeepLinks;

namespace Tamblor.Game.Shell;

/// <summary>
/// The referral credit history: asked for each time the panel is shown, one line per entry from the line template,
/// "empty" when there are none and "error" when the service fails; the lines are destroyed when it is hidden.
/// </summary>
public sealed class RewardsHistoryPanel : Component
{
    public const string ErrorLine = "error";
    public const string EmptyLine = "empty";

    public ScrollView? scroll;
    public GameObject? contentContainer;
    public GameObject? lineTemplate;
    public readonly List<RewardTransactionItem> items = [];

    // A reply for an earlier showing (hidden before it came) is dropped.
    private int showing;

    protected override void OnEnable()
    {
        var asked = ++showing;
        if (DeepLinkServices.Current is not { } service)
        {
            Game.Log.Error("Rewards history: no deep-link service");
            AddLine(ErrorLine);
            return;
        }
        service.GetCreditHistory((entries, error) =>
        {
            if (asked != showing)
            {
                return;
            }
            OnHistory(entries, error);
        });
    }

    protected override void OnDisable()
    {
        showing++;
        foreach (var item in items)
        {
            item.GameObject.Destroy();
        }
        items.Clear();
    }

    /// <summary>One history entry as a line: its transaction, event, referrer and referree parts joined by three spaces.</summary>
    public static string FormatLine(JsonObject entry)
    {
        var transaction = new StringBuilder();
        if (entry["transaction"] is JsonObject t)
        {
            AppendMember(transaction, t, "type", "type = ");
            AppendMember(transaction, t, "id", "  id = ");
            AppendMember(transaction, t, "bucket", "  bucket = ");
            AppendMember(transaction, t, "amount", "  amount = ");
            AppendMember(transaction, t, "date", "  date = ");
        }
        var happening = new StringBuilder();
        if (entry["event"] is JsonObject e)
        {
            if (e.ContainsKey("name"))
            {
                happening.Append("  name = ").Append(TextOf(e["name"]));
            }
            if (e["metadata"] is JsonObject metadata && metadata.ContainsKey("ip"))
            {
                happening.Append("  ip = ").Append(TextOf(metadata["ip"]));
            }
        }
        var referrer = entry.ContainsKey("referrer") ? "  referrer = " + TextOf(entry["referrer"]) : "";
        var referree = entry.ContainsKey("referree") ? "  referree = " + TextOf(entry["referree"]) : "";
        return string.Join("   ", transaction.ToString(), happening.ToString(), referrer, referree);
    }

    private void OnHistory(IReadOnlyList<JsonObject>? entries, string? error)
    {
        if (entries is null)
        {
            Game.Log.Error($"Rewards history: {error}");
            AddLine(ErrorLine);
            return;
        }
        foreach (var entry in entries)
        {
            var line = FormatLine(entry);
            Game.Log.Info(line);
            AddLine(line);
        }
        if (entries.Count == 0)
        {
            AddLine(EmptyLine);
        }
    }

    private void AddLine(string text)
    {
        if (lineTemplate is null || contentContainer is null)
        {
            return;
        }
        var line = lineTemplate.Clone(contentContainer, $"Line{items.Count}");
        line.SetActive(true);
        var item = line.GetComponent<RewardTransactionItem>()!;
        if (item.label is not null)
        {
            item.label.Content = text;
        }
        items.Add(item);
    }

    private static void AppendMember(StringBuilder line, JsonObject map, string name, string prefix)
    {
        var text = map.ContainsKey(name) ? TextOf(map[name]) : "";
        if (text.Length > 0)
        {
            line.Append(prefix).Append(text);
        }
    }

    // Texts as they are, numbers and flags in their JSON form.
    private static string TextOf(JsonNode? value) => value switch
    {
        null => "",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => value.ToJsonString(),
    };
}

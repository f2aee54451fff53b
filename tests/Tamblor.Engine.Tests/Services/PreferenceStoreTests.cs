/*
 * Tests that preferences last from one game instance to the next through a JSON file. Each test
 * has its own temporary folder, and every host it starts points there, so the file is the only
 * link between them. Hosts that write are disposed before the next one starts and reads. One test
 * plants a damaged file beforehand, and another parses the saved file directly.
 */
using System.Text.Json;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests from seeing each other's files; xUnit creates a new instance of
    /// the class for each case.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tamblor-prefs-tests", Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose()
    {
        // Deleting a directory that does not exist throws, so a test that created none would
        // otherwise fail here.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Values_changed_in_a_frame_survive_into_a_new_instance()
    {
        using (var first = Start())
        {
            first.Game.Preferences.SetInt("coins", 250);
            first.Game.Preferences.SetInt("debt", int.MinValue);
            first.Game.Preferences.SetString("name", "Zoë \"Ace\" ✓");
            // There is no explicit Save: the changes must reach the disk through the step and the
            // disposal that follows.
            first.Step();
        }

        using var second = Start();
        var prefs = second.Game.Preferences;

        Assert.Equal(250, prefs.GetInt("coins"));
        Assert.Equal(int.MinValue, prefs.GetInt("debt"));
        Assert.Equal("Zoë \"Ace\" ✓", prefs.GetString("name"));
        // Missing keys give the caller's default. So do keys holding the other type, as the next
        // two checks show: a number is not turned into text, nor text into a number.
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.Equal("none", prefs.GetString("coins", "none"));
        Assert.Equal(-1, prefs.GetInt("name", -1));
        // No temporary file may remain beside the saved one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(false, new[] { "sound" })]
    [InlineData(true, new string[0])]
    public void Deleting_one_key_or_all_survives_into_a_new_instance(bool all, string[] remaining)
    {
        // Three instances in turn: the first writes both keys, the second deletes, and the third
        // sees only what the deletion left on disk.
        using (var first = Start())
        {
            first.Game.Preferences.SetInt("sound", 1);
            first.Game.Preferences.SetString("ticket", "abc");
            first.Step();
        }
        using (var second = Start())
        {
            if (all)
            {
                second.Game.Preferences.DeleteAll();
            }
            else
            {
                second.Game.Preferences.DeleteKey("ticket");
            }
            second.Step();
        }

        using var third = Start();

        Assert.Equal(remaining, new[] { "sound", "ticket" }.Where(third.Game.Preferences.HasKey));
    }

    /// <summary>
    /// The rows cover a cut-off object, an empty file, valid JSON that is not an object, and plain
    /// garbage.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": 12")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("\u0001\u00ff not json at all")]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_game_starts_from_defaults(string content)
    {
        // The file is planted before any host runs, so the folder has to be made here.
        Directory.CreateDirectory(folder);
        File.WriteAllText(FilePath, content);

        using (var host = Start())
        {
            Assert.Equal(0, host.Game.Preferences.GetInt("coins"));
            Assert.Contains(host.Warnings(), w => w.Contains("unreadable", StringComparison.Ordinal));
            // Exactly one file is set aside with its content unchanged, so the player's data can
            // still be inspected.
            var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.unreadable-*"));
            Assert.Equal(content, File.ReadAllText(aside));

            host.Game.Preferences.SetInt("coins", 5);
            host.Step();
        }

        using var restarted = Start();
        Assert.Equal(5, restarted.Game.Preferences.GetInt("coins"));
        // The values saved after the recovery form a readable file, so the next start has nothing
        // to warn about.
        Assert.Empty(restarted.Warnings());
    }

    [Fact]
    public void The_file_is_one_json_object_of_ints_and_texts()
    {
        using var host = Start();
        host.Game.Preferences.SetInt("level", 3);
        host.Game.Preferences.SetString("lang", "en");
        // Save writes at once; the file is read below without any frame having been stepped.
        host.Game.Preferences.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));

        Assert.Equal(3, doc.RootElement.GetProperty("level").GetInt32());
        Assert.Equal("en", doc.RootElement.GetProperty("lang").GetString());
    }

    private HeadlessHost Start() => new(new HeadlessOptions { PreferencesFolder = folder });
}

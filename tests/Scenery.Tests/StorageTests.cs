/*
 * Two kinds of stored data are tested here: preferences kept in a file, and records mapped from
 * and to JSON text. The preference tests write to a real directory and open a second instance on
 * the same path to see what reached the disk. The two differ on bad input: preferences log a
 * warning and start empty, while the record mapper throws.
 */
using System.Numerics;
using System.Text.Json;
using Scenery.Diagnostics;
using Scenery.Json;
using Scenery.Storage;

namespace Scenery.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own directory,
    /// and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs").FullName;

    /// <summary>
    /// The "sub" folder does not exist at first, so saving has to create it.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "sub", "preferences.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_no_temporary_file_is_left()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("GoToMain", 1);
        prefs.SetFloat("LoadTime", 2.5f);
        prefs.SetString("IsLibLoaded", "1");

        // No save call comes before this, so the setters themselves must have written the file.
        var again = new Preferences(FilePath);

        Assert.Equal(1, again.GetInt("GoToMain"));
        Assert.Equal(2.5f, again.GetFloat("LoadTime"));
        Assert.Equal("1", again.GetString("IsLibLoaded"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal(["preferences.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_is_logged_and_read_as_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new Log();

        var prefs = new Preferences(FilePath, log);

        Assert.False(prefs.HasKey("GoToMain"));
        Assert.Equal(0, prefs.GetInt("GoToMain"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("treated as empty", StringComparison.Ordinal));
        // A corrupt file must not block later writes: this one replaces it with a file that a new
        // instance can read.
        prefs.SetInt("GoToMain", 2);
        Assert.Equal(2, new Preferences(FilePath).GetInt("GoToMain"));
    }

    [Fact]
    public void A_value_of_another_kind_reads_as_the_default()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetString("Width1", "wide");

        Assert.Equal(0, prefs.GetInt("Width1"));
    }
}

public sealed class JsonRecordMapperTests
{
    [Fact]
    public void Keys_match_exactly_missing_keys_keep_values_and_null_empties_text()
    {
        // "name" comes after "Name", so matching without regard to case would overwrite "Party"
        // with "ignored". "Extra" has no field and is skipped.
        var record = JsonRecordMapper.FromJson<Sample>("""
            { "Name": "Party", "name": "ignored", "Count": 3, "Flag": true, "Note": null, "Extra": { "a": 1 }, "Items": ["x", null] }
            """);

        Assert.Equal("Party", record.Name);
        Assert.Equal(3, record.Count);
        Assert.True(record.Flag);
        Assert.Equal(string.Empty, record.Note);
        Assert.Equal("kept", record.Untouched);
        Assert.Equal(["x", ""], record.Items);
    }

    [Fact]
    public void Numbers_in_text_fields_keep_their_text_and_wrong_kinds_keep_defaults()
    {
        // Only the number turns into text; "many" and "yes" are not converted, so those fields
        // keep 0 and false.
        var record = JsonRecordMapper.FromJson<Sample>("""{ "Name": 12, "Count": "many", "Flag": "yes" }""");

        Assert.Equal("12", record.Name);
        Assert.Equal(0, record.Count);
        Assert.False(record.Flag);
    }

    /// <summary>
    /// ThrowsAny also accepts types derived from JsonException, which the parser throws for
    /// malformed text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_raises(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonRecordMapper.FromJson<Sample>(text));

    [Fact]
    public void Writing_then_reading_gives_the_same_record()
    {
        var record = new Sample { Name = "Ünïcode \"quoted\"", Count = 5, Flag = true, Position = new Vector2(1.5f, -2), Items = ["a", "b"] };

        var back = JsonRecordMapper.FromJson<Sample>(JsonRecordMapper.ToJson(record));

        Assert.Equal(record.Name, back.Name);
        Assert.Equal(record.Count, back.Count);
        Assert.Equal(record.Position, back.Position);
        Assert.Equal(record.Items, back.Items);
    }

    public sealed class Sample
    {
        public string? Name;
        public int Count;
        public bool Flag;
        /// <summary>
        /// Starts non-empty so that a null in the JSON visibly clears it, unlike a missing key,
        /// which leaves the value as Untouched shows.
        /// </summary>
        public string? Note = "before";
        public string Untouched = "kept";
        public Vector2 Position;
        public List<string>? Items;
    }
}

/*
 * Checks how level files are read: the shipped set, the defaults, the refusal of bad or absurd
 * values, the size limit, the kept read and the names of enums. Most tests start from the small
 * valid text in Good and change one piece of it by string replacement, then expect a
 * LevelFileException that names the file and the field. Parse covers the text alone, while the
 * tests of size, caching and file names write real files into a temporary folder and delete it in
 * a finally block.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Zandrivo.Game.Level;

namespace Zandrivo.Game.Tests.Level;

public class LevelFileTests
{
    /// <summary>
    /// The smallest level the tests work from. The replacements in the tests match its exact
    /// spelling and spacing, so a change here has to be carried over into their search strings.
    /// </summary>
    private const string Good = """
        {
          "number": 4, "title": "Yard",
          "props": { "winReward": 100, "levelSurviveChances": 3 },
          "start": { "at": [0, 0] },
          "zones": [ { "tag": "Finish", "at": [0, 20] } ],
          "guide": [ { "at": [0, 0] }, { "at": [0, 20] } ]
        }
        """;

    [Fact]
    public void Every_shipped_level_reads_and_the_levels_run_from_one_without_gaps()
    {
        var levels = LevelFileReader.ReadAll(LevelFileReader.DefaultFolder);
        Assert.True(levels.Count >= 12);
        // The position in the list gives the expected number, so a gap, a duplicate or a wrong
        // order fails at the first level out of place.
        for (int i = 0; i < levels.Count; i++) Assert.Equal(i + 1, levels[i].number);
        // These checks make sure that the shipped levels between them use timed failure, a race,
        // fail zones, checkpoints and reversing, so reading them exercises those fields too.
        Assert.Contains(levels, l => l.props.isTimeBased && l.props.failOnTimeUp);
        Assert.Contains(levels, l => l.race is not null);
        Assert.Contains(levels, l => l.failZones.Count > 0);
        Assert.Contains(levels, l => l.checkpoints.Count > 0);
        Assert.Contains(levels, l => l.guide.Any(g => g.reverse));
    }

    [Fact]
    public void A_good_file_reads_with_defaults_for_what_it_leaves_out()
    {
        var level = LevelFileReader.Parse("level04.json", Good);
        Assert.Equal(3, level.props.levelSurviveChances);
        Assert.Equal(LevelPlace.Town, level.place);
        Assert.Empty(level.hurdles);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the path of the field to be blamed. A
    /// fault in one value names that value, such as zones[0].tag; a fault in a list as a whole,
    /// such as a guide of one point, names the list.
    /// </summary>
    [Theory]
    [InlineData("\"winReward\": 100", "\"winReward\": \"lots\"", "props.winReward")]
    [InlineData("\"start\": { \"at\": [0, 0] },", "", "start")]
    [InlineData("\"at\": [0, 20] } ]", "\"at\": [0] } ]", "zones[0].at")]
    [InlineData("\"tag\": \"Finish\"", "\"tag\": \"Finsh\"", "zones[0].tag")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"colour\": 3,", "colour")]
    [InlineData("{ \"at\": [0, 0] }, { \"at\": [0, 20] }", "{ \"at\": [0, 0] }", "guide")]
    [InlineData("\"levelSurviveChances\": 3", "\"levelSurviveChances\": 3, \"isObjecttiveIncluded\": true, \"totalObjectives\": 2", "props.totalObjectives")]
    [InlineData("\"tag\": \"Finish\"", "\"tag\": \"Brake\"", "zones")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"decks\": [ { \"at\": [0, 9], \"size\": [10, 10], \"open\": [\"up\"] } ],", "decks[0].open")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"lifts\": [ { \"at\": [0, 9], \"rise\": 0 } ],", "lifts[0].rise")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"stops\": [ { \"kind\": \"wave\", \"at\": [0, 9] } ],", "stops[0].kind")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"cutScene\": { \"at\": [0, 0], \"shots\": [ { \"at\": [0, 5, 0], \"look\": [0, 0, 9] } ] },", "cutScene.shots")]
    [InlineData("\"title\": \"Yard\",", "\"title\": \"Yard\", \"tutorial\": [ { \"text\": \" \" } ],", "tutorial[0].text")]
    public void A_bad_file_names_itself_and_the_field_at_fault(string find, string replace, string field)
    {
        // A search text that matched nothing would leave the good file, which parses without an
        // exception, so the row would fail instead of passing unnoticed.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("level04.json", Good.Replace(find, replace)));
        Assert.Equal("level04.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"level04.json: field '{field}'", e.Message);
    }

    /// <summary>
    /// Values that are well formed and fit their number types, yet make no sense for a level. For
    /// example 2000000000 is still below the int limit of 2,147,483,647, so only a range check can
    /// refuse it.
    /// </summary>
    public static TheoryData<string, string, string> Absurd
    {
        get
        {
            // Repeats one item with commas between, to write a list of 50,000 cones without
            // spelling it out.
            string Many(string item, int count) => string.Join(", ", Enumerable.Repeat(item, count));
            return new()
            {
                { "\"start\": { \"at\": [0, 0] }", "\"start\": { \"at\": [3.4e38, 0] }", "start.at[0]" },
                { "\"start\": { \"at\": [0, 0] }", "\"start\": { \"at\": [0, 0] }, \"ground\": { \"size\": [1e30, 200] }", "ground.size[0]" },
                { "\"start\": { \"at\": [0, 0] }", $"\"start\": {{ \"at\": [0, 0] }}, \"hurdles\": [ {Many("{ \"kind\": \"cone\", \"at\": [1, 1] }", 50_000)} ]", "hurdles" },
                { "\"start\": { \"at\": [0, 0] }", "\"start\": { \"at\": [0, 0], \"yaw\": 1e9 }", "start.yaw" },
                { "\"start\": { \"at\": [0, 0] }", "\"start\": { \"at\": [4000, 0] }", "start.at" },
                { "\"winReward\": 100", "\"winReward\": 2000000000", "props.winReward" },
                { "\"title\": \"Yard\"", $"\"title\": \"{new string('Y', 5000)}\"", "title" },
                { "{ \"at\": [0, 0] }, { \"at\": [0, 20] }", "{ \"at\": [0, 0], \"speed\": 1e20 }, { \"at\": [0, 20] }", "guide[0].speed" },
                { "\"start\": { \"at\": [0, 0] }", "\"start\": { \"at\": [0, 0] }, \"hurdles\": [ null ]", "hurdles[0]" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Absurd))]
    public void Absurd_sizes_counts_and_positions_are_refused_with_the_field_named(string find, string replace, string field)
    {
        var text = Good.Replace(find, replace);
        // Makes sure that the replacement really changed the text before the refusal is judged.
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("level04.json", text));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("level04.json: field", e.Message);
    }

    [Fact]
    public void A_huge_level_file_is_refused_before_it_is_parsed()
    {
        var dir = Directory.CreateTempSubdirectory("zandrivo-levels").FullName;
        try
        {
            // Half a million pairs of 10 characters, each but the last followed by a comma and a
            // space, make about 6 MB.
            var trees = string.Join(", ", Enumerable.Repeat("[1.5, 2.5]", 500_000));
            File.WriteAllText(Path.Combine(dir, "level04.json"), Good.Replace("\"title\": \"Yard\",", $"\"title\": \"Yard\", \"trees\": [ {trees} ],"));
            var e = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadFile(Path.Combine(dir, "level04.json")));
            // The size belongs to no single field, so "(file)" stands in the field's place.
            Assert.Equal(("level04.json", "(file)"), (e.File, e.Field));
            Assert.Contains("larger than", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_kept_read_is_handed_on_once_and_never_after_the_file_changed()
    {
        var dir = Directory.CreateTempSubdirectory("zandrivo-levels").FullName;
        try
        {
            var path = Path.Combine(dir, "level04.json");
            File.WriteAllText(path, Good);
            // The read leaves its result behind for the next ReadOne of the same level, which must
            // hand over the very same object.
            var kept = LevelFileReader.ReadAndKeep(dir, 4).Level;
            Assert.Same(kept, LevelFileReader.ReadOne(dir, 4).Level);
            // taken once: the next read parses afresh
            Assert.NotSame(kept, LevelFileReader.ReadOne(dir, 4).Level);

            // Keeps a read again, since the first was used up, so that there is something outdated
            // to turn down.
            LevelFileReader.ReadAndKeep(dir, 4);
            File.WriteAllText(path, Good.Replace("Yard", "Dock"));
            // Two quick writes could carry the same time stamp. Moving it five seconds ahead makes
            // the change visible whatever the file system's resolution.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
            Assert.Equal("Dock", LevelFileReader.ReadOne(dir, 4).Level!.title);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_file_whose_number_disagrees_with_its_name_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zandrivo-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Good carries number 4, so saving it as level01.json makes the name and the content
            // disagree.
            File.WriteAllText(Path.Combine(dir, "level01.json"), Good);
            var e = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadAll(dir));
            Assert.Equal(("level01.json", "number"), (e.File, e.Field));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Every_enum_of_the_files_is_written_and_read_as_a_camel_case_name_never_a_number()
    {
        var context = LevelFileJsonContext.Default;
        var enums = new HashSet<Type>();
        // Types already visited are skipped, which also ends the walk where types refer back to
        // each other.
        var seen = new HashSet<Type>();
        // Collects the enums reachable from a type: a nullable is unwrapped, a list is followed to
        // its elements, and the type of each property is walked in turn.
        void Walk(JsonTypeInfo info)
        {
            if (!seen.Add(info.Type)) return;
            var inner = Nullable.GetUnderlyingType(info.Type) ?? info.ElementType ?? info.Type;
            if (inner.IsEnum) enums.Add(inner);
            else if (inner != info.Type && context.GetTypeInfo(inner) is { } element) Walk(element);
            foreach (var p in info.Properties)
                if (context.GetTypeInfo(p.PropertyType) is { } field) Walk(field);
        }
        Walk(context.LevelFile);

        Assert.Contains(typeof(HurdleKind), enums);
        // Guards against a walk that finds too little, which would let the loop below pass with
        // hardly anything checked.
        Assert.True(enums.Count >= 8, string.Join(", ", enums.Select(e => e.Name)));
        foreach (var type in enums)
        {
            var info = context.GetTypeInfo(type)!;
            foreach (var value in Enum.GetValues(type))
            {
                var name = value.ToString()!;
                // Only the first letter is lowered: an enum value Water must be written as
                // "water".
                var json = $"\"{char.ToLowerInvariant(name[0])}{name[1..]}\"";
                Assert.Equal(json, JsonSerializer.Serialize(value, info));
                Assert.Equal(value, JsonSerializer.Deserialize(json, info));
            }
            // The number 0 must be refused even where it would match a value, so files can hold
            // names only.
            Assert.Throws<JsonException>(() => JsonSerializer.Deserialize("0", info));
        }
    }
}

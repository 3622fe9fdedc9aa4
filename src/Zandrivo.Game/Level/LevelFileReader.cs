using System.Text.Json;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Level;

/// <summary>A level file that cannot be played, with the file and the field at fault.</summary>
public sealed class LevelFileException(string file, string field, string problem)
    : Exception($"{file}: field '{field}': {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads and checks level files. A file is read whole and checked whole before anything is built from it, so a
/// bad file never produces a half-built level; the error names the file and the field.
/// </summary>
public static class LevelFileReader
{
    /// <summary>The file name of level <paramref name="number"/> (1-based): "level01.json".</summary>
    public static string FileName(int number) => $"level{number:00}.json";

    /// <summary>The folder the game ships its levels in.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Levels");

    /// <summary>Largest level file read: the biggest level the bounds allow is well under it.</summary>
    public const long MaxFileBytes = 2L * 1024 * 1024;

    public static LevelFile ReadFile(string path)
    {
        var name = Path.GetFileName(path);
        var full = Path.GetFullPath(path);
        var status = PlainFile.TryRead(Path.GetDirectoryName(full)!, full, MaxFileBytes, out var bytes, out var problem);
        if (status == FileReadStatus.Missing) throw new LevelFileException(name, "(file)", "is missing");
        if (status != FileReadStatus.Read) throw new LevelFileException(name, "(file)", $"cannot be read: {problem}");
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            throw new LevelFileException(name, "(file)", "is not UTF-8 text");
        }
        var level = Parse(name, text);
        var expected = ExpectedNumber(name);
        if (expected is { } n && level.number != n)
            throw new LevelFileException(name, "number", $"is {level.number} but the file is named for level {n}");
        return level;
    }

    /// <summary>Sets the level files' JSON contract up (the first read does it otherwise): it reads every type of the file once.</summary>
    public static void PrepareContract() => _ = LevelFileJsonContext.Default.LevelFile;

    /// <summary>Parses and checks one level's text; <paramref name="fileName"/> is used in errors.</summary>
    public static LevelFile Parse(string fileName, string json)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelFileJsonContext.Default.LevelFile);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, FieldOf(e), Shorten(e.Message));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or FormatException or OverflowException)
        {
            throw new LevelFileException(fileName, "(file)", Shorten(e.Message));
        }
        if (level is null) throw new LevelFileException(fileName, "(file)", "is empty (null)");
        // sizes first: nothing else is worth checking in a file that asks for fifty thousand cones
        LevelFileBounds.Check(fileName, level);
        Check(fileName, level);
        return level;
    }

    /// <summary>
    /// The level files of <paramref name="folder"/> from level 1 up to the first number without a file (the levels a
    /// player can reach one after another); throws for the first that cannot be played.
    /// </summary>
    public static List<LevelFile> ReadAll(string folder)
    {
        var levels = new List<LevelFile>();
        foreach (var read in ReadEach(folder))
        {
            if (read.Missing) break;
            levels.Add(read.Level ?? throw read.Error!);
        }
        if (levels.Count == 0) throw NoLevels(folder);
        return levels;
    }

    /// <summary>One level's file as read: the level, or why it cannot be played.</summary>
    public readonly record struct LevelRead(int Number, LevelFile? Level, LevelFileException? Error, bool Missing = false);

    /// <summary>
    /// The level files of <paramref name="folder"/>, level 1 up to the last one there, one at a time (for a progress
    /// bar). A bad or missing file is reported for its own level only; the others read on.
    /// </summary>
    public static IEnumerable<LevelRead> ReadEach(string folder)
    {
        int count = CountIn(folder);
        for (int n = 1; n <= count; n++) yield return ReadOne(folder, n);
    }

    /// <summary>Level <paramref name="number"/>'s file of <paramref name="folder"/>, read and checked: the level, or why it cannot be played.</summary>
    public static LevelRead ReadOne(string folder, int number)
    {
        var path = Path.Combine(folder, FileName(number));
        if (TakeKept(path) is { } kept) return kept;
        if (!System.IO.File.Exists(path) && !Directory.Exists(path))
            return new LevelRead(number, null, new LevelFileException(FileName(number), "(file)", $"is missing from {folder}"), Missing: true);
        try
        {
            return new LevelRead(number, ReadFile(path), null);
        }
        catch (LevelFileException e)
        {
            return new LevelRead(number, null, e);
        }
    }

    // one read handed on to the next ReadOne of the same, unchanged file: choosing a level reads its file to learn its
    // scene, and the scene's load then takes that read instead of parsing the file again
    private static readonly Lock KeptLock = new();
    private static (string Path, long Length, DateTime Written, LevelRead Read)? _kept;

    /// <summary>
    /// Reads like <see cref="ReadOne"/> and keeps the result for the next <see cref="ReadOne"/> of the same file, which
    /// takes it (once) if the file has not changed meanwhile.
    /// </summary>
    public static LevelRead ReadAndKeep(string folder, int number)
    {
        var path = Path.Combine(folder, FileName(number));
        var stamp = Stamp(path);
        var read = ReadOne(folder, number);
        if (stamp is { } s && read.Level is not null)
            lock (KeptLock) _kept = (Path.GetFullPath(path), s.Length, s.Written, read);
        return read;
    }

    private static LevelRead? TakeKept(string path)
    {
        lock (KeptLock)
        {
            if (_kept is not { } k || !string.Equals(k.Path, Path.GetFullPath(path), StringComparison.Ordinal)) return null;
            _kept = null;
            return Stamp(path) is { } s && s.Length == k.Length && s.Written == k.Written ? k.Read : null;
        }
    }

    private static (long Length, DateTime Written)? Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : null;
    }

    /// <summary>The error of a folder without level 1.</summary>
    public static LevelFileException NoLevels(string folder) => new(FileName(1), "(file)", $"not found in {folder}");

    /// <summary>
    /// How many levels <paramref name="folder"/> holds: up to the highest-numbered file there (the files are not read),
    /// so a missing file in between is one missing level, not the end of the list.
    /// </summary>
    public static int CountIn(string folder)
    {
        for (int n = GameInfo.CarLevels; n > 0; n--)
            if (System.IO.File.Exists(Path.Combine(folder, FileName(n))) || Directory.Exists(Path.Combine(folder, FileName(n)))) return n;
        return 0;
    }

    private static int? ExpectedNumber(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem.StartsWith("level", StringComparison.Ordinal) && int.TryParse(stem.AsSpan(5), out var n) ? n : null;
    }

    private static string FieldOf(JsonException e)
    {
        var path = e.Path;
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            // a missing required field is reported for the object that lacks it; name the field itself
            const string marker = "missing required properties including: ";
            var i = e.Message.IndexOf(marker, StringComparison.Ordinal);
            if (i >= 0) return e.Message[(i + marker.Length)..].Split('.')[0].Trim('\'', ' ');
            return "(file)";
        }
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    private static string Shorten(string message)
    {
        // drop the serializer's own location suffix: the field is named separately
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var text = cut >= 0 ? message[..cut] : message;
        return text.Replace("Zandrivo.Game.Level.", "", StringComparison.Ordinal);
    }

    // ---- the checks a reader cannot do by itself ----

    private static void Check(string file, LevelFile l)
    {
        void Fail(string field, string problem) => throw new LevelFileException(file, field, problem);

        void Ground(string field, float[]? a)
        {
            if (a is null || (a.Length != 2 && a.Length != 3)) Fail(field, "needs [x, z] or [x, y, z]");
            foreach (var v in a!) if (!float.IsFinite(v)) Fail(field, "holds a number that is not finite");
        }

        void Size(string field, float[]? a, int count)
        {
            if (a is null || a.Length != count) Fail(field, $"needs {count} numbers");
            foreach (var v in a!) if (!(v > 0) || !float.IsFinite(v)) Fail(field, "sizes must be above 0");
        }

        void Angle(string field, float yaw)
        {
            if (!float.IsFinite(yaw)) Fail(field, "is not a finite angle");
        }

        if (l.number < 1 || l.number > GameInfo.CarLevels) Fail("number", $"must lie between 1 and {GameInfo.CarLevels}");
        if (string.IsNullOrWhiteSpace(l.title)) Fail("title", "must not be empty");

        var p = l.props;
        if (p.winReward < 0) Fail("props.winReward", "must not be negative");
        if (p.levelSurviveChances < 0) Fail("props.levelSurviveChances", "must not be negative");
        if (p.isTimeBased && p.timeInSeconds < 1) Fail("props.timeInSeconds", "a timed level needs at least 1 second");
        if (p.timeInSeconds < 0) Fail("props.timeInSeconds", "must not be negative");
        if (p.isObjecttiveIncluded && p.totalObjectives < 1) Fail("props.totalObjectives", "an objective level needs at least 1 objective");
        if (p.showInstruction && string.IsNullOrWhiteSpace(p.levelInstruction)) Fail("props.levelInstruction", "is empty but showInstruction is set");

        Ground("start.at", l.start.at);
        Angle("start.yaw", l.start.yaw);
        Ground("ground.at", l.ground.at);
        Size("ground.size", l.ground.size, 2);
        {
            // a car that starts off the ground falls away and the level can never end
            var s = LevelMath.Ground(l.start.at) - LevelMath.Ground(l.ground.at);
            if (MathF.Abs(s.X) > l.ground.size[0] / 2 || MathF.Abs(s.Z) > l.ground.size[1] / 2)
                Fail("start.at", "lies off the ground");
        }

        for (int i = 0; i < l.roads.Count; i++)
        {
            Ground($"roads[{i}].from", l.roads[i].from);
            Ground($"roads[{i}].to", l.roads[i].to);
            if (!(l.roads[i].width > 0)) Fail($"roads[{i}].width", "must be above 0");
            if (Vector(l.roads[i].from, l.roads[i].to) < 0.5f) Fail($"roads[{i}].to", "the road is shorter than half a metre");
        }
        for (int i = 0; i < l.bays.Count; i++)
        {
            Ground($"bays[{i}].at", l.bays[i].at);
            Angle($"bays[{i}].yaw", l.bays[i].yaw);
            if (!(l.bays[i].width > 0) || !(l.bays[i].length > 0)) Fail($"bays[{i}].width", "width and length must be above 0");
            if (!(l.bays[i].angleTolerance is > 0 and <= 45)) Fail($"bays[{i}].angleTolerance", "must lie above 0 and at most 45 degrees");
        }
        for (int i = 0; i < l.hurdles.Count; i++)
        {
            Ground($"hurdles[{i}].at", l.hurdles[i].at);
            Angle($"hurdles[{i}].yaw", l.hurdles[i].yaw);
            if (l.hurdles[i].color is { } c && !IsColour(c)) Fail($"hurdles[{i}].color", $"'{c}' is not a #RRGGBB colour");
        }
        for (int i = 0; i < l.buildings.Count; i++)
        {
            Ground($"buildings[{i}].at", l.buildings[i].at);
            Size($"buildings[{i}].size", l.buildings[i].size, 3);
            if (!IsColour(l.buildings[i].color)) Fail($"buildings[{i}].color", $"'{l.buildings[i].color}' is not a #RRGGBB colour");
        }
        for (int i = 0; i < l.trees.Count; i++)
        {
            var t = l.trees[i];
            if (t is null || t.Length is < 2 or > 3) Fail($"trees[{i}]", "needs [x, z] or [x, z, scale]");
            if (t!.Length == 3 && !(t[2] > 0)) Fail($"trees[{i}]", "the scale must be above 0");
        }
        for (int i = 0; i < l.lamps.Count; i++) Ground($"lamps[{i}].at", l.lamps[i].at);

        int finishes = 0;
        for (int i = 0; i < l.zones.Count; i++)
        {
            var z = l.zones[i];
            if (!KnownZoneTags.Contains(z.tag)) Fail($"zones[{i}].tag", $"'{z.tag}' is not one of {string.Join(", ", KnownZoneTags)}");
            Ground($"zones[{i}].at", z.at);
            Angle($"zones[{i}].yaw", z.yaw);
            Size($"zones[{i}].size", z.size, 3);
            if (z.tag == "Finish") finishes++;
        }
        for (int i = 0; i < l.arrows.Count; i++) Ground($"arrows[{i}].at", l.arrows[i].at);
        for (int i = 0; i < l.checkpoints.Count; i++) Ground($"checkpoints[{i}].at", l.checkpoints[i].at);
        for (int i = 0; i < l.checkpointChain.Count; i++) Ground($"checkpointChain[{i}].at", l.checkpointChain[i].at);
        for (int i = 0; i < l.failZones.Count; i++)
        {
            Ground($"failZones[{i}].at", l.failZones[i].at);
            Size($"failZones[{i}].size", l.failZones[i].size, 2);
        }

        if (l.race is { } r)
        {
            Ground("race.opponentStart.at", r.opponentStart.at);
            if (r.path.Count < 2) Fail("race.path", "the opponent needs at least 2 points");
            for (int i = 0; i < r.path.Count; i++) Ground($"race.path[{i}]", r.path[i]);
            if (!(r.opponentSpeed > 0)) Fail("race.opponentSpeed", "must be above 0");
            Ground("race.finish.at", r.finish.at);
            Size("race.finish.size", r.finish.size, 3);
            Ground("race.finishCarAt", r.finishCarAt);
            if (r.opponentCar < 0) Fail("race.opponentCar", "must not be negative");
        }

        if (l.ship is { } ship)
        {
            Ground("ship.at", ship.at);
            Angle("ship.yaw", ship.yaw);
        }
        if (l.transport is { } tr)
        {
            if (tr.kind != TransportKind.Truck && tr.truck is null) Fail("transport.truck", $"a {tr.kind.ToString().ToLowerInvariant()} level needs its truck");
            if (tr.truck is { } truck) Ground("transport.truck.at", truck.at);
            if (tr.kind is TransportKind.Unload or TransportKind.Truck && tr.spot is null) Fail("transport.spot", "the level needs the place to drive to");
            if (tr.spot is { } spot) Ground("transport.spot.at", spot.at);
            if (tr.kind != TransportKind.Truck && tr.secondCar is null) Fail("transport.secondCar", "a two-car level needs its second car");
            if (tr.secondCar is { } second)
            {
                if (second.car < 0) Fail("transport.secondCar.car", "must not be negative");
                Ground("transport.secondCar.start.at", second.start.at);
                if (tr.kind == TransportKind.Unload && second.spot is null) Fail("transport.secondCar.spot", "the second car needs its spot");
                if (second.spot is { } s2) Ground("transport.secondCar.spot.at", s2.at);
                if (second.guide.Count < 2) Fail("transport.secondCar.guide", "the autopilot needs at least 2 points");
                for (int i = 0; i < second.guide.Count; i++) Ground($"transport.secondCar.guide[{i}].at", second.guide[i].at);
            }
        }

        bool canEnd = finishes > 0 || l.race is not null || l.checkpointChain.Count > 0 || l.transport is not null;
        if (!canEnd) Fail("zones", "the level has no way to be completed: add a \"Finish\" zone, a race or a checkpoint chain");
        if (p.isObjecttiveIncluded && finishes < p.totalObjectives)
            Fail("props.totalObjectives", $"asks for {p.totalObjectives} objectives but the level has {finishes} \"Finish\" zones");

        for (int i = 0; i < l.lifts.Count; i++)
        {
            var lift = l.lifts[i];
            Ground($"lifts[{i}].at", lift.at);
            Angle($"lifts[{i}].yaw", lift.yaw);
            Size($"lifts[{i}].size", lift.size, 2);
            if (!(lift.rise > 0) || !float.IsFinite(lift.rise)) Fail($"lifts[{i}].rise", "must be above 0");
            if (!(lift.speed > 0) || !float.IsFinite(lift.speed)) Fail($"lifts[{i}].speed", "must be above 0");
        }
        for (int i = 0; i < l.decks.Count; i++)
        {
            var d = l.decks[i];
            Ground($"decks[{i}].at", d.at);
            Angle($"decks[{i}].yaw", d.yaw);
            Size($"decks[{i}].size", d.size, 2);
            if (!(d.height > 0) || !float.IsFinite(d.height)) Fail($"decks[{i}].height", "must be above 0");
            if (!IsColour(d.color)) Fail($"decks[{i}].color", $"'{d.color}' is not a #RRGGBB colour");
            foreach (var side in d.open)
                if (Array.IndexOf(DeckSides, side) < 0) Fail($"decks[{i}].open", $"'{side}' is not one of {string.Join(", ", DeckSides)}");
        }
        for (int i = 0; i < l.stops.Count; i++)
        {
            var s = l.stops[i];
            Ground($"stops[{i}].at", s.at);
            Angle($"stops[{i}].yaw", s.yaw);
            if (s.figure is { } f) Ground($"stops[{i}].figure", f);
            if (!IsColour(s.shirt)) Fail($"stops[{i}].shirt", $"'{s.shirt}' is not a #RRGGBB colour");
        }
        if (l.cutScene is { } cut)
        {
            Ground("cutScene.at", cut.at);
            Angle("cutScene.yaw", cut.yaw);
            if (cut.shots.Count < 2) Fail("cutScene.shots", "the camera needs at least 2 shots");
            for (int i = 0; i < cut.shots.Count; i++)
            {
                if (cut.shots[i].at is not { Length: 3 }) Fail($"cutScene.shots[{i}].at", "needs [x, y, z]");
                if (cut.shots[i].look is not { Length: 3 }) Fail($"cutScene.shots[{i}].look", "needs [x, y, z]");
            }
            if (cut.figure is { } f) Ground("cutScene.figure", f);
        }
        for (int i = 0; i < l.scrolling.Count; i++)
        {
            Ground($"scrolling[{i}].at", l.scrolling[i].at);
            Size($"scrolling[{i}].size", l.scrolling[i].size, 2);
            if (!float.IsFinite(l.scrolling[i].speed)) Fail($"scrolling[{i}].speed", "must be a finite number");
        }
        for (int i = 0; i < l.tutorial.Count; i++)
            if (string.IsNullOrWhiteSpace(l.tutorial[i].text)) Fail($"tutorial[{i}].text", "must not be empty");

        if (l.guide.Count < 2) Fail("guide", "the autopilot needs at least 2 points");
        for (int i = 0; i < l.guide.Count; i++)
        {
            Ground($"guide[{i}].at", l.guide[i].at);
            if (!(l.guide[i].speed > 0)) Fail($"guide[{i}].speed", "must be above 0");
            if (l.guide[i].wait < 0) Fail($"guide[{i}].wait", "must not be negative");
        }
    }

    /// <summary>The edges of a deck that may be left open.</summary>
    public static readonly string[] DeckSides = ["north", "south", "east", "west"];

    /// <summary>The tags a marker volume may carry.</summary>
    public static readonly string[] KnownZoneTags = ["Finish", "Brake", "Turn", "Reset", "SpawnPoint", "Mirror", "Trigger"];

    private static float Vector(float[] a, float[] b) => (LevelMath.Ground(a) - LevelMath.Ground(b)).Length();

    private static bool IsColour(string s) =>
        s.Length == 7 && s[0] == '#' && s.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF") == false;
}

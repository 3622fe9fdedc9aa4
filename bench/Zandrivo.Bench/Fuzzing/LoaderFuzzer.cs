/*
 * Generates damaged inputs from a seed and passes them to the save, preferences, level and picture
 * loaders, collecting counts, timings and failures in one report. The constructor builds valid
 * samples in a private folder tree; Run then swaps out the disk flush and hands over to RunInputs,
 * where a worker thread goes through the inputs while the calling thread watches the clock. For an
 * input, the worker damages a sample, loads it, checks the surroundings with Outside and empties
 * the data folder with Clean. Loader state such as SaveData and the chosen folder is process-wide,
 * so two runs must not overlap.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Storage;

// shared with the game's tests (a short run there), so its namespace is its home here
#pragma warning disable IDE0130
namespace Zandrivo.Bench.Fuzzing;
#pragma warning restore IDE0130

/// <summary>What a fuzzing run found.</summary>
public sealed class FuzzReport
{
    public int Inputs;
    public readonly Dictionary<string, int> ByKind = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds summed milliseconds, not averages; ToString divides by the count in ByKind. Both
    /// tables are updated under the same lock, so a kind found in one is also in the other.
    /// </summary>
    public readonly Dictionary<string, double> MsByKind = new(StringComparer.Ordinal);
    public readonly List<string> Failures = new();
    /// <summary>
    /// Written by the worker when it leaves its loop, and zero until then.
    /// </summary>
    public TimeSpan Elapsed;
    public double SlowestMs;
    public string SlowestInput = "";
    public bool Hung;

    /// <summary>
    /// For 500 saves that took 1,000 ms together this prints "500 save 2.00 ms each". The floor of
    /// 1e-9 seconds keeps the rate from dividing by zero while Elapsed is unset.
    /// </summary>
    public override string ToString() =>
        $"{Inputs} inputs ({string.Join(", ", ByKind.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Value} {k.Key} {MsByKind.GetValueOrDefault(k.Key) / k.Value:0.00} ms each"))}) in {Elapsed.TotalSeconds:0.0} s " +
        $"({Inputs / Math.Max(Elapsed.TotalSeconds, 1e-9):0} a second); slowest {SlowestMs:0.0} ms ({SlowestInput}); " +
        $"{Failures.Count} failure(s){(Hung ? ", HUNG" : "")}";
}

/// <summary>
/// Feeds the game's loaders what a careless user or a hostile folder may leave: mutated save files (with a good backup
/// beside them), preferences, level files and painted pictures, and now and then a folder, a link or a pipe in a file's
/// place. Every input is loaded under a time cap. A failure is an exception that escapes a loader, an input that does
/// not return in time, a change outside the data folder, or a good backup that loading rewrote.
/// Inputs come from <c>seed</c> and their number alone, so a failure names the one input that repeats it.
/// </summary>
public sealed class LoaderFuzzer : IDisposable
{
    private const int GoodCoins = 900, GoodLevels = 6;

    /// <summary>
    /// Holds the data folder, the outside folder and the preferences template, and Outside reports
    /// anything else that appears here. A new file placed directly in this folder must be added to
    /// the list there.
    /// </summary>
    private readonly string _root;
    private readonly string _data;
    private readonly string _outside;
    private readonly string _outsideFile;
    private readonly byte[] _goodSave;
    private readonly string _goodPrefs;
    private readonly string[] _levels;
    private readonly byte[] _goodPicture;

    public LoaderFuzzer(string levelFolder)
    {
        // a memory-backed folder where there is one: the run is about the loaders, not the disk
        _root = Directory.Exists("/dev/shm")
            ? Directory.CreateDirectory(Path.Combine("/dev/shm", "zandrivo-fuzz-" + Guid.NewGuid().ToString("N"))).FullName
            : Directory.CreateTempSubdirectory("zandrivo-fuzz").FullName;
        _data = Path.Combine(_root, "data");
        _outside = Path.Combine(_root, "outside");
        _outsideFile = Path.Combine(_outside, "keep.json");
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(_outside);
        // Outside compares the file with this same literal, so the two texts must change together.
        File.WriteAllText(_outsideFile, """{ "Coins": 5 }""");

        // a good record to damage: coins, levels, two cars, daily rewards
        SaveData.ResetForTests();
        var save = SaveData.Instance;
        save.Coins = GoodCoins;
        save.levels = GoodLevels;
        save.CarPlayers.Add(new CarPlayerProps { playerName = "Rover", isLocked = false, bodyColor = new Rgba(0.5f, 0.25f, 1f, 1f) });
        save.CarPlayers.Add(new CarPlayerProps { playerName = "Dart" });
        save.dailyRewardsData.rewards = [new("Day 1", true), new("Day 2", false)];
        // The sample goes through the game's own writer, so the undamaged bytes follow the save
        // format as it stands, and a new field reaches the fuzzer without a change here.
        _goodSave = Encoding.UTF8.GetBytes(TVL_SaveLoad.ToJson(save));
        SaveData.ResetForTests();

        // The template sits beside the data folder, not in it, because Clean empties the data
        // folder after an input.
        var prefsFile = Path.Combine(_root, "prefs-template.json");
        var prefs = new Preferences(prefsFile);
        prefs.SetInt("IsFirsttime", 1);
        prefs.SetFloat(GameSettings.MusicVolumeKey, 0.5f);
        prefs.SetInt(GameSettings.WindowWidthKey, 1600);
        prefs.SetString(GameSettings.KeyPrefix + "Throttle", "W");
        prefs.SetString(GameSettings.KeyPrefix + "Reset", "R");
        prefs.Save();
        _goodPrefs = File.ReadAllText(prefsFile);

        // GetFiles promises no order, and Level picks a sample by index. Sorting by ordinal name
        // makes the same seed and number choose the same level on another machine.
        _levels = Directory.GetFiles(levelFolder, "level*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var picture = new PaintTexture("fuzz", 8, 8, new Rgba(0.2f, 0.4f, 0.8f, 1f));
        _goodPicture = picture.EncodePng();
    }

    /// <summary>Runs inputs <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 of <paramref name="seed"/>.</summary>
    public FuzzReport Run(int seed, int count, TimeSpan cap, int first = 0, Action<FuzzReport>? progress = null)
    {
        // the disk is not what is tested here: flushing every write to it would make a long run take hours
        var seam = typeof(AtomicFile).GetProperty("Sync", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The current flusher is kept so that the finally block can put it back. The property is
        // static, so while the run lasts the replacement serves the whole process.
        var sync = seam.GetValue(null);
        var syncType = typeof(AtomicFile).GetNestedType("IDiskSync", System.Reflection.BindingFlags.NonPublic)!;
        // The interface is not public, so it can't be implemented here by name; DispatchProxy
        // builds a class for it at run time and sends its calls to NoSync. The compiler does not
        // check the names "Sync" and "IDiskSync", so a rename in AtomicFile has to be repeated
        // here.
        seam.SetValue(null, System.Reflection.DispatchProxy.Create(syncType, typeof(NoSync)));
        try
        {
            return RunInputs(seed, count, cap, first, progress);
        }
        finally
        {
            seam.SetValue(null, sync);
        }
    }

    /// <summary>Writes reach the system's cache only.</summary>
    public class NoSync : System.Reflection.DispatchProxy
    {
        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args)
        {
            // Matches a call whose only argument is a FileStream and empties that stream's own
            // buffer into the system, without waiting for the disk. Calls of another shape do
            // nothing.
            if (args is [FileStream stream]) stream.Flush(flushToDisk: false);
            return null;
        }
    }

    /// <summary>
    /// A stuck loader can't be stopped from outside, so the inputs run on a thread of their own
    /// that the caller can abandon. Being a background thread, it doesn't keep the process alive.
    /// </summary>
    private FuzzReport RunInputs(int seed, int count, TimeSpan cap, int first, Action<FuzzReport>? progress)
    {
        var report = new FuzzReport();
        // Stopwatch timestamp of the moment the current input began. Zero means that no input has
        // begun, and the watching loop then skips its time check.
        long started = 0;
        string current = "";
        bool done = false;
        var worker = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            for (int i = first; i < first + count && !report.Hung; i++)
            {
                // A new generator per input is what lets a single one be replayed: pass its number
                // as first, with a count of 1. Seed 16 gives 16,000,048 for input 0 and 16,007,967
                // for input 1; large products may wrap. Adding, removing or reordering a random
                // call changes what the existing seeds and numbers produce.
                var random = new Random(unchecked(seed * 1_000_003 + i * 7919));
                // The arms are tried in order, giving 50% saves, 20% preferences, 20% levels and
                // 10% pictures. A draw of 63 fails the first test, passes the second and becomes
                // preferences.
                var kind = random.Next(100) switch { < 50 => "save", < 70 => "preferences", < 90 => "level", _ => "picture" };
                current = $"seed {seed} input {i} ({kind})";
                Volatile.Write(ref started, Stopwatch.GetTimestamp());
                var t0 = clock.Elapsed;
                try
                {
                    // Null means no problem. Outside runs only when the loader's own check found
                    // nothing, so an input reports at most one problem by this path.
                    var problem = kind switch
                    {
                        "save" => Save(random),
                        "preferences" => Preferences(random),
                        "level" => Level(random),
                        _ => Picture(random),
                    } ?? Outside();
                    if (problem is not null) lock (report) report.Failures.Add($"{current}: {problem}");
                }
                catch (Exception e)
                {
                    lock (report) report.Failures.Add($"{current}: {e.GetType().Name} escaped: {e.Message} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                }
                // The time covers damaging the sample, writing it, loading it and checking the
                // surroundings, but not Clean.
                var ms = (clock.Elapsed - t0).TotalMilliseconds;
                lock (report)
                {
                    report.Inputs++;
                    report.ByKind[kind] = report.ByKind.GetValueOrDefault(kind) + 1;
                    report.MsByKind[kind] = report.MsByKind.GetValueOrDefault(kind) + ms;
                    if (ms > report.SlowestMs) (report.SlowestMs, report.SlowestInput) = (ms, current);
                }
                Clean();
                // Runs on the worker thread with the report locked, so the counters hold still
                // while the callback reads them. The input's time cap is still running here, so
                // the callback should be quick.
                if (progress is not null && report.Inputs % 50_000 == 0) lock (report) progress(report);
            }
            report.Elapsed = clock.Elapsed;
            // Set after Elapsed, and with a volatile write, so a caller that sees done also sees
            // the final time.
            Volatile.Write(ref done, true);
        })
        { IsBackground = true, Name = "loader fuzzer" };
        worker.Start();
        while (!Volatile.Read(ref done))
        {
            Thread.Sleep(20);
            long at = Volatile.Read(ref started);
            // The second look at done keeps a run that finished just after the loop's test from
            // being reported as hung. With a sleep of 20 ms between looks, an overrun is noticed
            // slightly late.
            if (at != 0 && Stopwatch.GetElapsedTime(at) > cap && !Volatile.Read(ref done))
            {
                lock (report)
                {
                    report.Hung = true;
                    report.Failures.Add($"{current}: did not return within {cap.TotalSeconds:0.#} s");
                }
                break;
            }
        }
        return report;
    }

    // ---- the four kinds of input ----

    private string? Save(Random random)
    {
        var path = Path.Combine(_data, TVL_SaveLoad.FileName);
        var backup = path + AtomicFile.BackupSuffix;
        // The backup is intact for each save input, while the main file is damaged or, one time in
        // 50, replaced by something that is not a regular file.
        File.WriteAllBytes(backup, _goodSave);
        if (random.Next(50) == 0) InPlaceOf(path, random);
        else File.WriteAllBytes(path, MutateJson(_goodSave, random));

        // Clears what the previous input left in memory. Without it, the values checked below
        // could come from an earlier load.
        SaveData.ResetForTests();
        PlayerNotices.Clear();
        TVL_SaveLoad.UseFolder(_data);
        TVL_SaveLoad.LoadProgress();
        // Compared before SaveProgress runs, so that only loading is judged.
        if (!File.ReadAllBytes(backup).AsSpan().SequenceEqual(_goodSave)) return "loading rewrote the good backup";
        var data = SaveData.Instance;
        if (data.Coins < 0 || data.levels < 1 || data.levels > GameInfo.CarLevels) return $"loaded coins {data.Coins}, levels {data.levels}";
        // the next change of progress writes; the game goes on either way
        data.AddCoins(random.Next(1000));
        TVL_SaveLoad.SaveProgress();
        return null;
    }

    private string? Preferences(Random random)
    {
        // The type name is written in full because, inside this class, plain Preferences followed
        // by a dot refers to this method.
        var path = Path.Combine(_data, Platform.Storage.Preferences.FileName);
        if (random.Next(30) == 0) InPlaceOf(path, random);
        else File.WriteAllBytes(path, MutateJson(Encoding.UTF8.GetBytes(_goodPrefs), random));
        var prefs = new Preferences(new DataFolder(_data));
        // Parses the stored key bindings as the settings would, and drops the results: only an
        // escaping exception counts. The keys are copied to a list before the loop.
        foreach (var key in prefs.Keys.ToList())
            if (key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal)) _ = GameSettings.ParseKey(prefs.GetString(key));
        prefs.SetInt("IsFirsttime", 1);
        prefs.Save();
        return null;
    }

    private string? Level(Random random)
    {
        var source = _levels[random.Next(_levels.Length)];
        // Decoding turns invalid UTF-8 into replacement characters, so the level reader meets
        // damaged text here and not raw broken bytes.
        var text = Encoding.UTF8.GetString(MutateJson(Encoding.UTF8.GetBytes(source), random));
        try
        {
            if (random.Next(10) == 0)
            {
                var file = Path.Combine(_data, "level05.json");
                File.WriteAllText(file, text);
                LevelFileReader.ReadFile(file);
            }
            else
            {
                LevelFileReader.Parse("level05.json", text);
            }
        }
        catch (LevelFileException)
        {
            // the one way a level file may be refused
        }
        return null;
    }

    private string? Picture(Random random)
    {
        var folder = Path.Combine(_data, "Rover");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "RenderedTexture.png");
        if (random.Next(20) == 0) InPlaceOf(path, random);
        else File.WriteAllBytes(path, MutateBytes(_goodPicture, random, pictureHeader: true));
        TVL_SaveLoad.UseFolder(_data);
        var picture = Helper.LoadTexture("Rover", "RenderedTexture.png");
        // A null picture is an accepted refusal. The size check matters because damage to the
        // header can make a tiny file claim huge dimensions.
        if (picture is { } p && (p.Width > Helper.MaxPictureSide || p.Height > Helper.MaxPictureSide)) return $"decoded a {p.Width}x{p.Height} picture";
        return null;
    }

    // ---- damage ----

    private static readonly string[] Hostile =
    [
        "null", "0", "-1", "1e40", "-1e40", "2147483648", "-2147483649", "1.5", "\"\"", "\"x\"", "true", "false", "[]", "{}",
        "[null]", "[0]", "{\"r\":null}", "\"99999\"", "\"-1\"", "\"\\u0000\"", "\"W\"",
    ];

    /// <summary>
    /// Half the results are edited trees that still parse as JSON and so reach the checks on
    /// values; 40% have damaged bytes, which mostly test the parser. The last 10% replace or
    /// re-encode the whole document.
    /// </summary>
    private static byte[] MutateJson(byte[] good, Random random)
    {
        switch (random.Next(10))
        {
            case < 5:
                return Encoding.UTF8.GetBytes(MutateTree(Encoding.UTF8.GetString(good), random));
            case < 9:
                return MutateBytes(good, random, pictureHeader: false);
            default:
                return random.Next(8) switch
                {
                    0 => [],
                    1 => "{}"u8.ToArray(),
                    2 => "null"u8.ToArray(),
                    3 => Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)),
                    4 => [0xEF, 0xBB, 0xBF, .. good],
                    5 => Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(good)),
                    6 => Encoding.UTF8.GetBytes("{\"C\u0000ins\": 900, \"leve\u00ffs\": 9}"),
                    _ => Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat("{\"a\":[1,2,3]}", 20_000)) + "]"),
                };
        }
    }

    private static string MutateTree(string text, Random random)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return text;
        }
        if (root is null) return text;
        // The inner draw sets the limit: one time in four there are 1 to 8 edits, otherwise 1 or
        // 2.
        int edits = 1 + random.Next(random.Next(4) == 0 ? 8 : 2);
        for (int e = 0; e < edits; e++)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            if (nodes.Count < 2) break;
            // Index 0 is the root, which has no parent to edit it through. With 5 nodes the draw
            // covers 1 to 4. The list is rebuilt for each edit because the previous one may have
            // removed nodes.
            var target = nodes[1 + random.Next(nodes.Count - 1)];
            var parent = target.Parent;
            // Parsed anew for each edit because a JsonNode can have only one parent. The text
            // "null" parses to a C# null, which the assignments below store as a JSON null.
            var value = random.Next(6) == 0 ? Big(random) : JsonNode.Parse(Hostile[random.Next(Hostile.Length)]);
            switch (parent)
            {
                case JsonObject o:
                    var key = target.GetPropertyName();
                    switch (random.Next(5))
                    {
                        case 0: o.Remove(key); break;
                        case 1:
                            o.Remove(key);
                            o[key[..Math.Max(0, key.Length - 1)] + "\u00ff"] = value;
                            break;
                        default: o[key] = value; break;
                    }
                    break;
                case JsonArray a:
                    int i = target.GetElementIndex();
                    if (random.Next(4) == 0) a.RemoveAt(i);
                    else a[i] = value;
                    break;
            }
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The nested array has 60 levels because JsonNode.Parse stops at 64 by default. Placed a few
    /// levels down in a document, it can take the whole past that depth.
    /// </summary>
    private static JsonNode Big(Random random) => random.Next(3) switch
    {
        0 => new JsonArray(Enumerable.Range(0, 300 + random.Next(5000)).Select(n => (JsonNode?)JsonValue.Create(n % 7)).ToArray()),
        1 => JsonValue.Create(new string('Z', 1000 + random.Next(100_000))),
        _ => JsonNode.Parse(new string('[', 60) + new string(']', 60))!,
    };

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                // JSON nulls are C# nulls here and have no node, so they are never picked as
                // targets.
                foreach (var (_, v) in o) if (v is not null) Collect(v, into);
                break;
            case JsonArray a:
                foreach (var v in a) if (v is not null) Collect(v, into);
                break;
        }
    }

    private static byte[] MutateBytes(byte[] good, Random random, bool pictureHeader)
    {
        var b = new List<byte>(good);
        int edits = 1 + random.Next(6);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            // In a PNG, bytes 16 to 23 hold the width and height, so about half the picture edits
            // aim at bytes 16 to 31. With 20 bytes left the range shrinks to 16 to 19; with 10
            // left this gives 16, which the next line lowers to 9.
            int at = pictureHeader && random.Next(2) == 0 ? 16 + random.Next(Math.Min(16, b.Count - 16 > 0 ? b.Count - 16 : 1)) : random.Next(b.Count);
            at = Math.Min(at, b.Count - 1);
            switch (random.Next(6))
            {
                case 0: b[at] = (byte)random.Next(256); break;
                case 1: b[at] ^= (byte)(1 << random.Next(8)); break;
                case 2: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(64))); break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)"{}[]\",:0\\\u00ff"[random.Next(10)])); break;
                // Cuts the file off at this point. At position 0 nothing is left, and the loop's
                // condition then ends the edits.
                case 4: b.RemoveRange(at, b.Count - at); break;
                default:
                    int len = Math.Min(b.Count - at, 1 + random.Next(256));
                    b.InsertRange(at, b.GetRange(at, len));
                    break;
            }
        }
        return b.ToArray();
    }

    // ---- what is not a file ----

    private void InPlaceOf(string path, Random random)
    {
        // Needs a path where nothing exists yet, which Clean provides. A link to the outside file
        // reveals a loader that writes through links; /dev/zero never ends, and opening a pipe for
        // reading normally waits for a writer, so those two test the time cap.
        switch (random.Next(4))
        {
            case 0: Directory.CreateDirectory(path); break;
            case 1: File.CreateSymbolicLink(path, _outsideFile); break;
            case 2: File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                // The mode is octal 666, read and write for all, before the process's mask. mkfifo
                // returns 0 on success; on failure, or on Windows where it isn't called, a folder
                // takes the pipe's place.
                if (OperatingSystem.IsWindows() || MakeFifo(path, 0x1B6) != 0) Directory.CreateDirectory(path);
                break;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    private string? Outside()
    {
        var entries = Directory.GetFileSystemEntries(_outside);
        if (entries.Length != 1) return $"the folder beside the data folder now holds {entries.Length} entries";
        if (File.ReadAllText(_outsideFile) != """{ "Coins": 5 }""") return "a file outside the data folder was changed";
        var siblings = Directory.GetFileSystemEntries(_root).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // SequenceEqual compares in order, so the expected names must stay in ordinal order like
        // the sorted ones.
        if (!siblings.SequenceEqual(["data", "outside", "prefs-template.json"])) return $"new entries beside the data folder: {string.Join(", ", siblings)}";
        return null;
    }

    private void Clean()
    {
        foreach (var entry in Directory.GetFileSystemEntries(_data))
        {
            try
            {
                var info = new FileInfo(entry);
                // A link is removed itself and never followed, so the outside file survives for
                // the next check. Only a real folder is deleted with its contents.
                if (info.LinkTarget is null && Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"fuzzer could not clean {entry}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        // Failing to delete the folder is ignored, so that tidying up can't hide the run's result.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/*
 * Starts the built game as a separate process under xvfb-run, lets it draw 30 frames of the
 * Showroom scene, and judges it by what it leaves behind: exit code, screenshot and log.
 * Everything it writes goes to a temporary folder that is deleted at the end.
 * NeedsVirtualScreenFact decides beforehand whether the test can run, using the same FindOnPath
 * lookup as the test itself.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Zandrivo.Desktop.Tests;

/// <summary>Runs the built game under a virtual X screen, saves a screenshot and checks it shows a real picture.</summary>
public class WindowSmokeTests
{
    [NeedsVirtualScreenFact]
    public void The_game_opens_its_window_and_draws_a_full_colourful_frame()
    {
        // Cannot be null here: the attribute skips the test when the same lookup finds nothing.
        var xvfb = FindOnPath("xvfb-run")!;
        string exe = Path.Combine(AppContext.BaseDirectory, "Zandrivo.Desktop.dll");
        Assert.True(File.Exists(exe), $"the game was not built next to the tests: {exe}");
        string dir = Directory.CreateTempSubdirectory("zandrivo-smoke").FullName;
        string shot = Path.Combine(dir, "smoke.png");
        try
        {
            var psi = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            // The options before "dotnet" belong to xvfb-run, the rest is the command it runs. The
            // list passes each entry as one argument, so the screen setting with its spaces stays
            // whole.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--scene", "Showroom", "--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are drained while the game runs. If they were read only after the wait,
            // a full pipe would block the game and the wait would time out.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(180_000), "the game did not finish within three minutes");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
            Assert.True(File.Exists(shot), $"no screenshot written\n{stdout.Result}\n{stderr.Result}");

            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var colours = new HashSet<int>();
            // Packs the three bytes of a pixel into one number, so (1, 2, 3) becomes 66051 and
            // equal colours meet in the set.
            for (int i = 0; i < img.Data.Length; i += 3) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            Assert.True(colours.Count > 2000, $"the frame looks blank: only {colours.Count} distinct colours");

            // the start is accounted for: one line with its steps once the first frame is shown
            var log = File.ReadAllText(Path.Combine(dir, "data", "zandrivo.log"));
            // The steps must appear in this order on one line, since the dot does not match a line
            // break; other steps may stand between them.
            Assert.Matches(@"start-up: runtime 0-\d+ ms, .*window \d+-\d+ ms, .*first frame shown at \d+ ms", log);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Takes the first match in PATH order, or null when no folder holds the file.
    /// </summary>
    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs xvfb-run; skipped, saying why, where it is not installed.</summary>
public sealed class NeedsVirtualScreenFactAttribute : FactAttribute
{
    public NeedsVirtualScreenFactAttribute()
    {
        // xunit skips a test whose Skip is not null and reports the text as the reason.
        if (WindowSmokeTests.FindOnPath("xvfb-run") is null)
            Skip = "xvfb-run is not installed, so no window can be opened here (install the xvfb package to run this test)";
    }
}

namespace Zandrivo.Desktop.Tests;

/// <summary>The executable's headless path, through the same entry point the player starts.</summary>
[Collection(GameInProcess.Name)]
public class GameLaunchTests
{
    [Theory]
    [InlineData("--headless --frames 5", 0)]
    [InlineData("--headless --frames 3 --scene Showroom --seed 4", 0)]
    [InlineData("--headless --scene NoSuchScene", 2)]
    public void Headless_runs_end_with_the_expected_exit_code(string line, int expected)
    {
        string dir = Directory.CreateTempSubdirectory("zandrivo-launch").FullName;
        try
        {
            var args = line.Split(' ').Concat(["--data-dir", dir]).ToArray();
            Assert.Equal(expected, Program.Main(args));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

using System.Reflection;
using System.Xml.Linq;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Tests;

/// <summary>The layers depend one way: the desktop on the game, the game on the engine, and only the desktop on raylib.</summary>
public class ArchitectureTests
{
    private static readonly Assembly Engine = typeof(Engine).Assembly;
    private static readonly Assembly Game = typeof(GameBoot).Assembly;

    public static TheoryData<string, string[]> Forbidden => new()
    {
        { "Zandrivo.Platform", ["Zandrivo.Game", "Zandrivo.Desktop", "Raylib-cs", "Raylib_cs"] },
        { "Zandrivo.Game", ["Zandrivo.Desktop", "Raylib-cs", "Raylib_cs"] },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_layer_uses_nothing_above_it_nor_the_window_library(string layer, string[] forbidden)
    {
        var assembly = layer == "Zandrivo.Platform" ? Engine : Game;
        var used = assembly.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        Assert.DoesNotContain(used, forbidden.Contains);

        // the project file must not even offer them (an unused reference leaves no trace in the assembly)
        var project = ProjectFile(layer);
        var references = project.Descendants()
            .Where(e => e.Name.LocalName is "ProjectReference" or "PackageReference")
            .Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? ""))
            .ToArray();
        Assert.DoesNotContain(references, forbidden.Contains);
    }

    private static XDocument ProjectFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", name, name + ".csproj");
            if (File.Exists(path)) return XDocument.Load(path);
        }
        throw new FileNotFoundException($"the project file of {name} was not found above {AppContext.BaseDirectory}");
    }
}

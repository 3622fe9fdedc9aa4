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

    [Fact]
    public void No_component_calls_the_empty_per_frame_callbacks_of_the_component_base()
    {
        // reaching those empty bodies is how the engine learns that a type leaves a callback out (and stops calling it),
        // so an override that called one as its base would lose its own calls
        var component = typeof(Platform.Scenes.Component);
        var flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var empty = new[] { "OnUpdate", "OnLateUpdate", "OnFixedUpdate" }.Select(n => component.GetMethod(n, flags)!).ToHashSet();
        var callers = new List<string>();
        foreach (var assembly in new[] { Engine, Game, typeof(ArchitectureTests).Assembly, typeof(Program).Assembly })
            foreach (var type in assembly.GetTypes().Where(component.IsAssignableFrom))
                foreach (var method in type.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    var il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
                    for (int i = 0; i + 4 < il.Length; i++)
                    {
                        // a plain (non-virtual) call: the opcode, then the method's token
                        if (il[i] != 0x28) continue;
                        MethodBase? called;
                        try
                        {
                            called = type.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1));
                        }
                        catch (Exception e) when (e is ArgumentException or BadImageFormatException)
                        {
                            continue;
                        }
                        if (called is MethodInfo m && empty.Contains(m)) callers.Add($"{type.FullName}.{method.Name}");
                    }
                }
        Assert.Empty(callers);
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

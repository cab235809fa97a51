/*
 * Checks that the assemblies holding Engine and GameApp reference no assembly whose name starts
 * with Raylib; one type stands for each whole assembly.
 */
namespace Haulroad.Tests.Platform;

public class LayeringTests
{
    [Theory]
    [InlineData(typeof(Haulroad.Platform.Engine))]
    [InlineData(typeof(Haulroad.Game.App.GameApp))]
    public void Engine_and_game_libraries_do_not_reference_the_window_library(Type inAssembly)
    {
        var refs = inAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(refs, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}

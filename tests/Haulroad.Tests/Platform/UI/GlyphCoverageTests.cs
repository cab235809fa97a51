/*
 * Loads each listed game scene with a save store in a temporary folder, runs a few frames, then
 * checks its texts character by character against the UI glyph set. Label texts and dropdown
 * options are gathered into one list of name and text pairs, so a failure can say which object
 * holds the missing character.
 */
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform.UI;

/// <summary>Every text a scene shows, hidden panels included, is drawn with glyphs the font was rasterised with, never "?".</summary>
public class GlyphCoverageTests
{
    [Theory]
    [InlineData(SceneIndex.MainMenu)]
    [InlineData(SceneIndex.DrivingLevel)]
    [InlineData(SceneIndex.Showcase)]
    [InlineData(SceneIndex.Instruments)]
    public void Every_text_of_the_scene_has_its_glyphs(int scene)
    {
        using var folder = new TempFolder();
        var engine = new Engine(5) { CatchComponentExceptions = false };
        // The store is registered before the scenes are loaded, so scene code can find it from the
        // start.
        engine.SetService(new SaveStore(folder.Path, engine.Log));
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(scene);
        engine.RunFrames(3);
        var s = engine.ActiveScene;
        var texts = s.FindObjectsOfType<TextLabel>(true).Select(l => (l.Name, l.Text))
            .Concat(s.FindObjectsOfType<Dropdown>(true).SelectMany(d => d.Options.Select(o => (d.Name, o))))
            .ToList();
        // An empty list would let the glyph check pass without testing anything.
        Assert.NotEmpty(texts);
        var missing = texts.SelectMany(t => t.Item2.Where(c => !UiGlyphs.Has(c)).Select(c => $"{t.Item1}: U+{(int)c:X4} in \"{t.Item2}\"")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}

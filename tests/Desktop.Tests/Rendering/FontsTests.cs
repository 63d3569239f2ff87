/*
 * Checks that the game's font can draw what the game shows, that a helper program is looked up
 * only in absolute folders, and that the font files lie beside the program. The two glyph tests
 * gather what is missing while they walk the texts and assert once at the end, so one failed run
 * names the gaps together. The temporary folder belongs to one test instance, and the helper
 * lookup is what fills it.
 */
using Silverback.Desktop.Rendering;
using Silverback.Game;
using Silverback.Game.Content;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class FontsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-fonts-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_text_of_the_game_has_its_glyphs_in_the_loaded_font()
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Check(string where, string text)
        {
            // Runes rather than chars, so a character made of two chars is looked up as one code
            // point. Values under 32, such as a line break, need no glyph.
            foreach (var r in text.EnumerateRunes())
                if (r.Value >= 32 && !Fonts.Glyphs.Contains(r.Value)) missing.Add($"U+{r.Value:X4} '{r}' in {where}: \"{text}\"");
        }

        foreach (var info in LevelCatalogue.Levels) Check($"level {info.ShownNumber} objective", info.Objective);
        // Level 0 stands for the menu: the scene is chosen by it, while the store still gets a
        // level of at least 1.
        for (int level = 0; level <= LevelCatalogue.Count; level++)
        {
            using var host = new HeadlessHost(rethrowExceptions: false);
            GameRun.Begin(host.Runtime);
            ProgressStore.Instance.WriteInt(StoreKeys.Level, Math.Max(1, level));
            host.Runtime.Scenes.LoadSceneNow(level == 0 ? SceneIndex.MainMenu : SceneIndex.Gameplay);
            // The texts are read after three frames, so those filled in by the first updates are
            // covered as well.
            host.RunFrames(3);
            var texts = new List<Text>();
            // Inactive objects count too: a hidden panel's text can be shown later.
            host.Runtime.FindObjectsOfType(texts, includeInactive: true);
            foreach (var t in texts) Check(level == 0 ? "the menu" : $"level {level}", t.text);
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void A_helper_program_is_found_in_absolute_path_folders_only()
    {
        var bin = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        File.WriteAllText(Path.Combine(bin, "fc-match"), "");
        char sep = Path.PathSeparator;
        // The list holds an empty entry, ".", the relative "bin" and the absolute folder, in that
        // order, so the relative ones must be passed over to reach the right answer.
        Assert.Equal(Path.Combine(bin, "fc-match"), Fonts.FindOnPath("fc-match", $"{sep}.{sep}bin{sep}{bin}"));
        // relative entries (the working folder, "", ".") are never searched
        Assert.Null(Fonts.FindOnPath("fc-match", $".{sep}{sep}bin{sep}./bin"));
        Assert.Null(Fonts.FindOnPath("fc-match", null));
    }

    [Fact]
    public void The_games_own_font_and_its_licence_travel_beside_the_executable()
    {
        // the build copies them next to silverback.dll; the archives take that folder as it is
        foreach (var file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "LICENSE-DejaVu.txt" })
            Assert.True(File.Exists(Path.Combine(Fonts.ShippedDir, file)), $"{file} is not in {Fonts.ShippedDir}");
        Assert.StartsWith(AppContext.BaseDirectory, Fonts.ShippedDir, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_key_name_the_controls_screen_shows_has_its_glyphs_in_the_font()
    {
        var missing = new List<string>();
        foreach (var name in Enum.GetNames<Raylib_cs.KeyboardKey>())
            foreach (var r in Silverback.Game.Menu.KeyBindings.Show(name).EnumerateRunes())
                if (!Fonts.Glyphs.Contains(r.Value)) missing.Add(name);
        Assert.Empty(missing);
    }
}

/*
 * Checks the level select screen, the settings for quality, text size, frame rate and volume, and
 * two small picture components. Menu tests fill the store before the run starts, click through the
 * screens, then compare what is shown, what is applied to the application or mixers, and what was
 * written. Many checks depend on exact time, since highlights, scene loads and slider writes come
 * after a delay. Tests that need a level use a LevelFixture, and the picture components run alone
 * on a bare host.
 */
using System.Globalization;
using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

public class LevelSelectAndSettingsTests
{
    /// <summary>
    /// Each given key is a level number counted from 1, stored as open before the run starts.
    /// Picking the first gorilla leads to the level screen but also raises the ad overlay for about
    /// two seconds, so a test that clicks a level has to advance past it first.
    /// </summary>
    private static MenuFixture OpenLevelSelect(params string[] open)
    {
        var f = new MenuFixture(s =>
        {
            foreach (var key in open) s.WriteString(key, StoreKeys.Unlocked);
        });
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.Click("Select1");
        return f;
    }

    [Fact]
    public void Each_level_button_reads_as_the_level_names_itself()
    {
        // The labels are copied as strings because the menu is disposed before any level is
        // started.
        var labels = new string[19];
        using (var menu = OpenLevelSelect())
            for (int k = 0; k < 19; k++) labels[k] = menu.Locks.LevelButton[k].GetComponentInChildren<Text>()!.text;
        // The sample has numbered levels and hunts, so both ways of building the expected text can
        // be reached.
        foreach (int level in new[] { 1, 4, 5, 8, 9, 19 })
        {
            using var play = new Session.LevelFixture(level);
            play.Host.RunFrames(2);
            string caption = play.Sm.ObjLvlNbr.text;
            // "Level 4" on the fifth button's level is "4" on the button; a hunt is a bonus on both
            string expected = caption.StartsWith("Level ", StringComparison.Ordinal) ? caption["Level ".Length..] : caption.ToUpperInvariant();
            // Levels count from 1 and the array from 0.
            Assert.Equal(expected, labels[level - 1]);
        }
    }

    /// <summary>
    /// The open list counts from 1, the highest index from 0, and a category holds three levels.
    /// For "1 7" the highest index is 6 and 6 / 3 gives category 2, although levels 2 to 6 are
    /// locked; level 19 is index 18, category 6.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("1 2 3 4 5", 4, 1)]
    [InlineData("1 7", 6, 2)]
    [InlineData("1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19", 18, 6)]
    public void The_highest_open_level_is_highlighted_and_its_category_shown(string open, int highest, int category)
    {
        using var f = OpenLevelSelect(open.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var locks = f.Locks;
        Assert.Equal(highest, locks.highestLevelUnlocked);
        // With nothing stored, level 1 is still expected to be open.
        var keys = open.Length == 0 ? new HashSet<string> { "1" } : open.Split(' ').ToHashSet();
        for (int k = 0; k < 19; k++)
        {
            bool isOpen = keys.Contains((k + 1).ToString(CultureInfo.InvariantCulture));
            Assert.Equal(isOpen, locks.LevelButton[k].interactable);
            Assert.Equal(!isOpen, locks.LockImage[k].activeSelf);
        }
        // the highlight at 0.1 s, the category at 0.2 s
        Assert.False(locks.levelAnimation[highest].enabled);
        Assert.All(locks.setTrue, c => Assert.False(c.activeSelf));
        // 0.12 s passes the delay of the highlight but not that of the category; the next 0.1 s
        // passes the second one too.
        f.Host.Advance(0.12f);
        Assert.True(locks.levelAnimation[highest].enabled);
        Assert.Single(locks.levelAnimation, a => a.enabled);
        Assert.All(locks.setTrue, c => Assert.False(c.activeSelf));
        f.Host.Advance(0.1f);
        for (int c = 0; c < 7; c++) Assert.Equal(c == category, locks.setTrue[c].activeSelf);
        // This holds for the empty list as well, so the screen itself must have stored level 1 as
        // open.
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("1"));
    }

    /// <summary>
    /// The comparison ignores neither case nor a trailing space, so each of these values leaves
    /// level 2 locked and index 0 the highest.
    /// </summary>
    [Theory]
    [InlineData("Unlocked")]
    [InlineData("unlocked ")]
    [InlineData("UNLOCKED")]
    public void Only_the_exact_word_opens_a_level(string value)
    {
        using var f = new MenuFixture(s => s.WriteString("2", value));
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.Click("Select1");
        Assert.False(f.Locks.LevelButton[1].interactable);
        Assert.Equal(0, f.Locks.highestLevelUnlocked);
    }

    [Fact]
    public void The_category_table_covers_three_levels_each_and_nothing_outside()
    {
        // The position in the table is the level index. Index 18 stands alone in category 6, and
        // an index off either end gives -1 instead of an exception.
        int[] expected = [0, 0, 0, 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Lock_Levels.CategoryOf(i));
        Assert.Equal(-1, Lock_Levels.CategoryOf(19));
        Assert.Equal(-1, Lock_Levels.CategoryOf(-1));
    }

    [Fact]
    public void A_level_button_writes_the_level_at_once_and_loads_the_gameplay_scene_two_seconds_later()
    {
        using var f = OpenLevelSelect("1", "2");
        f.Host.Advance(2.5f); // past the ad overlay
        f.Click("Level2");
        Assert.Equal(2, f.Store.ReadInt(StoreKeys.Level));
        Assert.True(f.Screens.loading.activeSelf);
        // The click has already run one frame of 0.02 s, so this reaches about 1.92 s and the menu
        // is still active. The next 0.2 s crosses the two seconds.
        f.Host.Advance(1.9f);
        Assert.Equal(0, f.Rt.Scenes.ActiveScene.buildIndex);
        f.Host.Advance(0.2f);
        Assert.Equal(1, f.Rt.Scenes.ActiveScene.buildIndex);
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed()
    {
        using var f = OpenLevelSelect();
        f.Host.Advance(2.5f);
        // The button is pressed directly because the fixture's own Click would fail the test on a
        // refusal.
        Assert.False(f.Locks.LevelButton[1].Click());
        Assert.Equal(0, f.Store.ReadInt(StoreKeys.Level));
    }

    [Fact]
    public void Settings_show_the_kept_choice_and_the_markers_follow_a_choice_one_frame_later()
    {
        using var f = new MenuFixture(s => s.WriteInt(StoreKeys.Gfx, 2));
        // applied from the start, before the panel is ever opened
        Assert.Equal(2, f.Rt.Application.qualityLevel);
        f.Click("TapToStart");
        f.Click("SettingsButton");
        var gfx = f.Settings;
        Assert.Equal(2, f.Store.ReadInt(StoreKeys.Gfx));
        // Opening the panel only shows the kept choice; it must not write it back.
        Assert.DoesNotContain("Gfx", f.Backend.Writes);
        f.Host.RunFrames(1);
        Assert.Equal(2, f.Rt.Application.qualityLevel);
        // The markers run from Low to High, in the order of the quality levels 0 to 2.
        Assert.Equal([false, false, true], gfx.Options.Select(o => o.activeSelf));

        f.Click("QualityLOW");
        // the press turned every marker off; the frame after shows Low and applies it
        Assert.Equal(0, f.Store.ReadInt(StoreKeys.Gfx));
        Assert.Equal([true, false, false], gfx.Options.Select(o => o.activeSelf));
        Assert.Equal(0, f.Rt.Application.qualityLevel);
        // Called directly, as Click would run a frame and hide the moment in between, when every
        // marker is off.
        gfx.SetMedium();
        Assert.All(gfx.Options, o => Assert.False(o.activeSelf));
        f.Host.RunFrames(1);
        Assert.Equal([false, true, false], gfx.Options.Select(o => o.activeSelf));
        Assert.Equal(1, f.Rt.Application.qualityLevel);

        // a value the game never writes changes nothing
        f.Store.WriteInt(StoreKeys.Gfx, 7);
        f.Host.RunFrames(2);
        Assert.Equal(1, f.Rt.Application.qualityLevel);
    }

    [Theory]
    [InlineData(null, 1)]   // never chosen: Medium, as a fresh game always had
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]      // not a level the game writes
    public void The_kept_quality_is_applied_at_start(int? kept, int applied)
    {
        // A null leaves the key out, which is not the same as storing 0: the missing key gives 1,
        // the stored 0 gives 0.
        using var f = new MenuFixture(s => { if (kept is int k) s.WriteInt(StoreKeys.Gfx, k); });
        Assert.Equal(applied, f.Rt.Application.qualityLevel);
    }

    /// <summary>
    /// Text size is kept in percent, so 150 becomes a scale of 1.5. A cap of 30 turns vSync off and
    /// sets 30 frames, while 0 means vSync with a target of 60. Both 300 and 45 are refused and
    /// give the same result as missing keys.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, true, 60)]
    [InlineData(150, 30, 1.5f, false, 30)]
    [InlineData(125, 0, 1.25f, true, 60)]
    [InlineData(300, 45, 1f, true, 60)]      // values the game never writes
    public void Text_size_and_frame_rate_are_kept_and_applied_at_start(int? text, int? cap, float scale, bool vSync, int fps)
    {
        using var f = new MenuFixture(s =>
        {
            if (text is int t) s.WriteInt("TextSize", t);
            if (cap is int c) s.WriteInt("FrameCap", c);
        });
        Assert.Equal((scale, vSync, fps), (f.Rt.Application.textScale, f.Rt.Application.vSync, f.Rt.Application.targetFrameRate));
    }

    [Fact]
    public void Choosing_a_text_size_or_a_frame_rate_applies_and_keeps_it_and_moves_the_marker()
    {
        using var f = new MenuFixture();
        f.Click("TapToStart");
        f.Click("SettingsButton");
        var display = f.Rt.FindObjectOfType<DisplaySettings>()!;
        Assert.Equal([true, false, false], display.TextMarkers.Select(m => m.activeSelf));
        f.Click("TextSize125");
        f.Click("Frames120");
        Assert.Equal((1.25f, false, 120), (f.Rt.Application.textScale, f.Rt.Application.vSync, f.Rt.Application.targetFrameRate));
        // The store holds 125 for the scale 1.25, and the frame cap as plain frames per second.
        Assert.Equal((125, 120), (f.Store.ReadInt("TextSize"), f.Store.ReadInt("FrameCap")));
        Assert.Equal([false, true, false], display.TextMarkers.Select(m => m.activeSelf));
        Assert.Equal([false, false, false, true], display.FrameMarkers.Select(m => m.activeSelf));
    }

    [Fact]
    public void Quality_and_volumes_survive_a_restart()
    {
        // Each fixture has a store of its own, so this dictionary is what carries the values from
        // the first run to the second.
        var kept = new Dictionary<string, int>();
        using (var f = new MenuFixture())
        {
            f.Click("TapToStart");
            f.Click("SettingsButton");
            f.Click("QualityHIGH");
            f.Rt.Find("MusicSlider")!.GetComponent<Slider>()!.value = 0.25f;
            f.Rt.Find("EffectsSlider")!.GetComponent<Slider>()!.value = 0f;
            // a slider being dragged is not written every frame; it is once it rests
            Assert.DoesNotContain("MusicVolume", f.Backend.Writes);
            // Waiting just past KeepAfter lets the resting slider be written. Volumes are kept in
            // thousandths, so 0.25 becomes 250.
            f.Host.Advance(Graphics_Audio.KeepAfter + 0.1f);
            Assert.Equal(250, f.Store.ReadInt(StoreKeys.MusicVolume, -1));
            // one moved just before closing is kept too
            f.Rt.Find("GorillaSlider")!.GetComponent<Slider>()!.value = 0.5f;
            // No wait comes before this click, so the gorilla volume can only be kept by the
            // closing itself.
            f.Click("SettingsClose");
            // The fallback of -1 tells a key that was never written from a volume of 0, which is a
            // real value here.
            foreach (var key in new[] { "Gfx", "MusicVolume", "EffectsVolume", "GorillaVolume" }) kept[key] = f.Store.ReadInt(key, -1);
        }
        Assert.Equal(new Dictionary<string, int> { ["Gfx"] = 2, ["MusicVolume"] = 250, ["EffectsVolume"] = 0, ["GorillaVolume"] = 500 }, kept);

        using var again = new MenuFixture(s => { foreach (var (key, value) in kept) s.WriteInt(key, value); });
        // Quality and mixers are checked before any click, so they must have been applied by the
        // start and not by opening the panel.
        Assert.Equal(2, again.Rt.Application.qualityLevel);
        Assert.True(Content.Mixers.Of(again.Rt).Music.GetFloat("Music", out var music));
        Assert.Equal(Graphics_Audio.Decibels(0.25f), music, 3);
        Assert.Equal(0f, Content.Mixers.Of(again.Rt).EffectsGroup.Gain);
        again.Click("TapToStart");
        again.Click("SettingsButton");
        again.Host.RunFrames(1);
        Assert.Equal([false, false, true], again.Settings.Options.Select(o => o.activeSelf));
        float Slider(string name) => again.Rt.Find(name)!.GetComponent<Slider>()!.value;
        Assert.Equal(0.25f, Slider("MusicSlider"), 3);
        Assert.Equal(0f, Slider("EffectsSlider"), 3);
        Assert.Equal(0.5f, Slider("GorillaSlider"), 3);
        // opening and closing writes nothing that was not changed
        again.Backend.Writes.Clear();
        again.Click("SettingsClose");
        Assert.Empty(again.Backend.Writes);
    }

    /// <summary>
    /// The value is 20 times the base-ten logarithm of the slider: 0.5 gives about -6.02 and 0.1
    /// gives -20. Zero and below have no logarithm and take the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    public void Sliders_set_the_mixers_in_decibels_and_zero_is_silence(float slider, float db)
    {
        Assert.Equal(db, Graphics_Audio.Decibels(slider), 3);
        using var f = new MenuFixture();
        var gfx = f.Settings;
        // The three setters feed three separate parameters, two on the Music mixer and one on the
        // Gorilla mixer.
        gfx.SetVolume(slider);
        gfx.SetVolume_G(slider);
        gfx.SetVolume_RCC(slider);
        Assert.True(gfx.Music.GetFloat("Music", out var music));
        Assert.True(gfx.Music.GetFloat("Music_G", out var effects));
        Assert.True(gfx.Gorilla.GetFloat("Music_Gorilla", out var gorilla));
        Assert.Equal([db, db, db], new[] { music, effects, gorilla }.Select(v => MathF.Round(v, 3)).ToArray(), new ToleranceComparer());
        // At the floor the group gain must be exactly 0, not the tiny remainder that -80 dB would
        // leave.
        if (slider <= 0f) Assert.Equal(0f, Content.Mixers.Of(f.Rt).MusicGroup.Gain);
    }

    [Fact]
    public void The_music_slider_reaches_the_level_music_and_not_its_effects()
    {
        using var f = new Session.LevelFixture(2, load: false);
        // This flag is static and may hold a value from another test, so it is set before the
        // level loads.
        MainMenuManager.volume = true;
        f.Host.Runtime.Scenes.LoadSceneNow(SceneIndex.Gameplay);
        f.Host.RunFrames(3);
        var audio = f.Host.Runtime.GetSystem<AudioSystem>();
        var music = audio.Voices.Single(v => v.Source == f.Gpm.BG);
        // The music has to be heard first, or the zero below would prove nothing.
        Assert.True(music.EffectiveVolume > 0f);
        var mixers = Content.Mixers.Of(f.Host.Runtime);
        mixers.Music.SetFloat("Music", Graphics_Audio.Decibels(0f));
        f.Host.RunFrames(1);
        Assert.Equal(0f, music.EffectiveVolume);
        // The win sound and the footsteps go through other groups, which is why muting the music
        // group leaves them alone.
        Assert.Same(mixers.EffectsGroup, f.Gpm.WinSound!.outputAudioMixerGroup);
        Assert.Same(mixers.GorillaGroup, f.Gpm.footsteps!.outputAudioMixerGroup);
    }

    /// <summary>
    /// Two floats within the tolerance could hash differently, so every value shares one hash and
    /// Equals alone decides.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void The_sprite_grid_fills_columns_from_the_left_and_logs_every_cell()
    {
        using var host = new HeadlessHost();
        var go = new GameObject(host.Runtime, "Grid");
        var grid = go.AddComponent<LayoutCursor>();
        grid.sprites.AddRange(["a", "b", "c", "d", "e"]);
        // The log text is thrown away here, while the recent lines stay readable for the checks
        // below.
        host.Runtime.Log.Output = TextWriter.Null;
        host.RunFrames(1);

        var made = new List<SpriteRenderer>();
        host.Runtime.FindObjectsOfType(made);
        Assert.Equal(["a", "b", "c", "d", "e"], made.Select(s => s.name));
        // Cells go up a column in steps of 1.7 from -3.4, four to a column. The fifth sprite
        // therefore starts the next column, 1.2 further right at -6.
        Assert.Equal(
            [new Vector3(-7.2f, -3.4f, 0f), new Vector3(-7.2f, -1.7f, 0f), new Vector3(-7.2f, 0f, 0f), new Vector3(-7.2f, 1.7f, 0f), new Vector3(-6f, -3.4f, 0f)],
            made.Select(s => s.transform.position).ToArray(), new VectorComparer());
        var lines = host.Runtime.Log.Recent;
        // The grid has 48 cells. The first five lines count 0 to 4 as sprites are placed, and the
        // other 43 repeat 5 once the list has run out.
        Assert.Equal(48, lines.Count);
        Assert.Equal(["0", "1", "2", "3", "4"], lines.Take(5));
        Assert.All(lines.Skip(5), l => Assert.Equal("5", l));
    }

    /// <summary>
    /// Positions are sums of float steps, so they are compared by distance; the constant hash keeps
    /// near vectors from being told apart early.
    /// </summary>
    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_loading_picture_with_one_picture_is_always_that_one_and_changes_every_1_2_s()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var go = new GameObject(host.Runtime, "Loading");
        var image = go.AddComponent<Image>();
        var cycler = go.AddComponent<ChangeSprites>();
        cycler._Images.Add("only");
        // Thirty frames of 0.1 s make 3 s, enough for two changes.
        host.RunFrames(30);
        Assert.Equal("only", image.sprite);

        cycler._Images.Clear();
        cycler._Images.AddRange(["a", "b", "c", "d"]);
        var seen = new HashSet<string?>();
        // Forty steps of 1.2 s each allow one change. More than one picture must turn up, but
        // neither the order nor a full set is required.
        for (int k = 0; k < 40; k++)
        {
            host.Advance(1.2f);
            seen.Add(image.sprite);
        }
        Assert.True(seen.Count > 1);
        // The earlier picture is allowed too, as it can still be showing when the first sample is
        // taken.
        Assert.Subset(new HashSet<string?> { "a", "b", "c", "d", "only" }, seen);
    }
}

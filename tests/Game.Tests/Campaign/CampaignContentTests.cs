/*
 * Checks the campaign's tables against one another and against levels that are really running:
 * stages, bosses, prices, sounds and the signs of a hit. Some tests only read the tables, while
 * others build a LevelFixture, run some frames and then search its runtime for objects. The stage
 * loops run from level 1 to LevelCatalogue.Count, so an added level is checked without a change
 * here. The list of sound names and the number of bosses are written out and must be kept in step
 * by hand.
 */
using Silverback.Game.Animation;
using Silverback.Game.Content;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using Silverback.Game.Levels;

namespace Silverback.Game.Tests.Campaign;

public sealed class CampaignContentTests
{
    [Fact]
    public void Every_stage_is_its_own_place_and_poison_stages_carry_poison()
    {
        var places = new HashSet<string>();
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var look = StageLooks.ForLevel(level);
            // Add returns false for a name already in the set, so the later of two levels sharing
            // a place is the one reported.
            Assert.True(places.Add(look.Place), $"level {level} repeats {look.Place}");
            bool poison = LevelCatalogue.Find(level)!.Poison;
            // The comparison works both ways: a poison level needs a poison pool, and any other
            // level must have none.
            Assert.Equal(poison, look.Pools.Any(p => p.Kind == PoolKind.Poison));
            foreach (var p in look.Pools)
            {
                // no pool reaches the fighting ground, where the spawns and the bosses stand
                float near = MathF.Sqrt(p.X * p.X + p.Z * p.Z) - p.Size * 0.71f;
                // Half the diagonal of a square is 0.707 of its side, so taking off 0.71 of the
                // size allows for a corner pointing inwards. A pool of size 10 centred 60 away
                // counts as starting at 52.9.
                Assert.True(near > StageLooks.FlatRadius - 5f, $"level {level}: a pool at ({p.X}, {p.Z}) reaches the fight");
            }
            // the fighting ground is flat at one height, whatever the stage's shape
            foreach (var (x, z) in new[] { (0f, 10f), (0f, -20f), (25f, -12f), (-25f, -12f) })
                Assert.Equal(StageLooks.FightingGround, StageLooks.HeightAt(look, x, z), 3);
        }
    }

    [Fact]
    public void Under_every_stage_s_light_the_silver_gorilla_stays_silver()
    {
        var fur = Color.FromHex(GameplayScene.GorillaLooks[1].Fur);
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var look = StageLooks.ForLevel(level);
            Color sun = StageLooks.SunLight(look) * look.SunIntensity, ambient = StageLooks.AmbientLight(look);
            // as the lit shader shades it: the side in the sun, and the side away from it
            foreach (var (diffuse, sky) in new[] { (1f, 1f), (0f, 0.5f) })
            {
                // The side in the sun gets k = 1.1 with full sun, the far side k = 0.925 with no
                // sun at all, so there the ambient colour alone decides the tint.
                float k = 0.75f + 0.35f * sky;
                var lit = new Color(fur.r * (ambient.r * k + sun.r * diffuse), fur.g * (ambient.g * k + sun.g * diffuse), fur.b * (ambient.b * k + sun.b * diffuse));
                // how far the light moves its colour, lightness aside: a red sun at full strength
                // moved it 0.08 (pink); a moonlit blue-grey at 0.02 still reads as silver
                float shift = MathF.Max(MathF.Abs(Share(lit.r, lit) - Share(fur.r, fur)),
                    MathF.Max(MathF.Abs(Share(lit.g, lit) - Share(fur.g, fur)), MathF.Abs(Share(lit.b, lit) - Share(fur.b, fur))));
                // The shift is the largest change in any one channel's share, so a tint in a
                // single channel is enough to fail.
                Assert.True(shift < 0.03f, $"level {level} ({look.Place}) tints the silver gorilla {lit}");
            }
        }
    }

    /// <summary>
    /// Dividing by the sum takes brightness out: (0.4, 0.4, 0.4) and (0.8, 0.8, 0.8) both give a
    /// third. A black colour would give NaN, which fails the comparison with the limit.
    /// </summary>
    private static float Share(float channel, Color c) => channel / (c.r + c.g + c.b);

    [Fact]
    public void Only_the_played_stage_has_a_ground_a_sky_and_a_sun()
    {
        using var f = new LevelFixture(11);
        f.Host.RunFrames(3);
        var rt = f.Host.Runtime;
        var terrains = new List<Terrain>();
        // Inactive objects are left out of this search, so a single result means that no other
        // stage has an active terrain.
        rt.FindObjectsOfType(terrains);
        Assert.Single(terrains);
        // Levels count from 1 and Stages from 0, so level 11 is entry 10.
        Assert.Same(f.Sm.Stages[10].transform, terrains[0].transform.parent);
        // The ground that physics finds at the centre must be the height field on the visible
        // terrain, or feet and picture would part.
        Assert.Same(terrains[0].GetComponent<HeightField>(), PhysicsWorld.Of(rt).GroundAt(0f, 0f));
        Assert.Equal(StageLooks.ForLevel(11).Sky, RenderSettings.Find(rt)!.skyColor);
        Assert.Equal(StageLooks.AmbientLight(StageLooks.ForLevel(11)), RenderSettings.Find(rt)!.ambientLight);
        Assert.Equal(StageLooks.SunLight(StageLooks.ForLevel(11)), Light.Find(rt)!.color);
        // the poison level says so
        var texts = new List<Platform.UI.Text>();
        rt.FindObjectsOfType(texts, includeInactive: true);
        // The search includes inactive objects, and Single throws unless exactly one label has
        // this name; after that its enabled flag is what counts.
        Assert.True(texts.Single(t => t.gameObject.name == "PoisonLabel").enabled);
    }

    [Fact]
    public void Each_boss_has_its_model_pose_style_and_balance_and_gets_tougher()
    {
        // Health must rise strictly in the order of Balance.Bosses, so moving an entry or giving
        // two bosses equal health fails. Starting from 0 only asks the first boss to have some.
        int lastHealth = 0;
        foreach (var b in Balance.Bosses)
        {
            var spec = Bosses.ForLevel(b.Level)!;
            Assert.Equal(LevelCatalogue.Find(b.Level)!.Boss, b.Boss);
            Assert.IsType<CreaturePoses.Styled>(spec.Model.Style);
            Assert.True(spec.Model.Parts.Count >= 15, $"{b.Boss} is too plain");
            Assert.True(b.Health > lastHealth, $"{b.Boss} is weaker than the boss before it");
            Assert.NotEmpty(b.Pattern);
            Assert.False(string.IsNullOrWhiteSpace(b.Why));
            lastHealth = b.Health;
        }
        Assert.Equal(15, Balance.Bosses.Length);
        // what makes them read: the lion's tail ends in a tuft, the rhinoceros' horn points up off its head
        Assert.Contains(Bosses.ForLevel(1)!.Model.Parts, p => p.Role == PartRole.Tail && p.Kind == PrimitiveKind.Sphere);
        Assert.Contains(Bosses.ForLevel(9)!.Model.Parts, p => p.Role == PartRole.Head && p.Kind == PrimitiveKind.Cone && p.Size.Y > 0.6f);
        Assert.Same(CreaturePoses.Stone, Bosses.ForLevel(11)!.Model.Style);
    }

    [Fact]
    public void The_two_carnotauruses_differ_in_colour_horns_crest_and_size_inside_one_outline()
    {
        var first = Bosses.ForLevel(10)!;
        var second = Bosses.ForLevel(14)!;
        Assert.Equal(first.Name, second.Name);
        // The colour of the first part stands for the whole hide, so reordering a model's parts
        // changes what is compared.
        static Color Hide(Model m) => m.Parts[0].Color;
        // Half the height is added to the part's centre and its rotation is ignored: a part
        // centred at 1.5 and 1 high tops out at 2.
        static float Top(Model m, PartRole role) => m.Parts.Where(p => p.Role == role).Max(p => p.Position.Y + p.Size.Y * 0.5f);
        var (a, b) = (Hide(first.Model), Hide(second.Model));
        float apart = MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
        // This is the straight distance between the two colours: 0.25 apart in every channel gives
        // 0.43 and passes, 0.2 gives 0.35 and fails.
        Assert.True(apart > 0.4f, $"their hides {a} and {b} are only {apart:0.00} apart");
        static int Horns(Model m) => m.Parts.Count(p => p.Role == PartRole.Head && p.Kind == PrimitiveKind.Cone && p.Size.Y > 0.2f);
        Assert.True(Horns(second.Model) > Horns(first.Model), "the canyon's has no more horns");
        Assert.NotEqual(first.Model.Parts.First(p => p.Kind == PrimitiveKind.Cone && p.Role == PartRole.Head).Color,
            second.Model.Parts.First(p => p.Kind == PrimitiveKind.Cone && p.Role == PartRole.Head).Color);
        Assert.True(Top(second.Model, PartRole.Body) > Top(first.Model, PartRole.Body) + 0.2f, "the canyon's has no crest over its back");
        Assert.True(second.Scale > first.Scale, "the canyon's is not the bigger");
        // inside the same outline: the fight's body and the marker over it stay where they were
        Assert.Equal(first.Model.Height, second.Model.Height);
    }

    [Fact]
    public void The_gorillas_prices_fall_a_third_and_two_thirds_into_the_campaign()
    {
        Assert.Equal(Balance.Gorilla2Price, GorillaShop.SilverGorillaPrice);
        Assert.Equal(Balance.Gorilla3Price, GorillaShop.GoldenGorillaPrice);
        // the smallest a boss level pays: the price must take more than a few levels
        int cheapest = LevelCatalogue.Levels.Where(l => !l.IsBonus).Min(l => l.RewardMin);
        // Bonus levels are left out of the minimum. If the poorest boss level paid 100, the price
        // would have to be above 500.
        Assert.True(Balance.Gorilla2Price > 5 * cheapest);
        Assert.True(Balance.Gorilla3Price > Balance.Gorilla2Price);
    }

    /// <summary>
    /// Each name must match a public static field of Sounds, because the test fetches the clip by
    /// reflection. A name ending in "Music" also falls under the lower peak limit.
    /// </summary>
    public static TheoryData<string> Clips() => new() { "MenuMusic", "Music", "HuntMusic", "Win", "Fail", "Confetti", "Typing", "Click", "Hit", "Roar", "Smash", "Footsteps", "FootstepsSprint", "LockOn" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_renders_audible_and_unclipped(string name)
    {
        var clip = (AudioClip)typeof(Sounds).GetField(name)!.GetValue(null)!;
        // The declared length is read before the samples are asked for, then compared to two
        // decimals with the length they really have.
        float declared = clip.length;
        var s = clip.Samples;
        Assert.Equal(declared, s.Length / (float)clip.frequency, 2);
        float peak = 0f;
        for (int i = 0; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        // The lower bound catches a clip that is as good as silent, the upper one a clip that
        // reaches full scale.
        Assert.InRange(peak, 0.05f, 0.99f);
        // music sits under the effects
        if (name.EndsWith("Music")) Assert.True(peak < 0.8f, $"{name} peaks at {peak}");
    }

    [Fact]
    public void Every_sound_of_a_level_goes_through_a_settings_mixer_group()
    {
        using var f = new LevelFixture(4);
        f.Host.RunFrames(2);
        var sources = new List<AudioSource>();
        f.Host.Runtime.FindObjectsOfType(sources, includeInactive: true);
        Assert.NotEmpty(sources);
        // Sources on inactive objects are included, so a sound that has not been switched on yet
        // needs its mixer group too.
        Assert.All(sources, s => Assert.NotNull(s.outputAudioMixerGroup));
        Assert.Same(Mixers.Of(f.Host.Runtime).MusicGroup, f.Gpm.BG!.outputAudioMixerGroup);
        // a hunt plays the hunt's music
        Assert.Same(Sounds.HuntMusic, f.Gpm.BG!.clip);
    }

    [Fact]
    public void A_score_mixes_its_notes_at_their_times_and_wraps_a_tail_round_a_loop()
    {
        var click = new SoundRecipe { Wave = Waveform.Square, Attack = 0f, Decay = 0f, Sustain = 1f, Release = 0f, Volume = 0.5f };
        // At 8000 samples a second the first note fills samples 4000 to 4800. The second starts at
        // 7600 and would end at 8400, so its last 400 samples wrap to the start, where sample 200
        // is checked. A square wave without fades has no quiet stretch inside a note, so one
        // sample is enough.
        var samples = SoundScore.Render(1f, 8000, [new ScoreVoice(click, [new(0.5f, 100f, 0.1f), new(0.95f, 100f, 0.1f)])]);
        Assert.Equal(8000, samples.Length);
        Assert.Equal(0f, samples[3000]);
        Assert.NotEqual(0f, samples[4100]);
        // the second note runs past the end and comes back at the start
        Assert.NotEqual(0f, samples[200]);
    }
}

public sealed class FeedbackTests
{
    [Fact]
    public void A_blow_on_the_boss_throws_sparks_and_shows_its_damage_over_the_world()
    {
        using var f = new LevelFixture(2);
        f.Host.RunFrames(20);
        f.Gpm.PlayNow();
        var rt = f.Host.Runtime;
        var boss = rt.FindWithTag("Enemy")!;
        var health = boss.GetComponent<Platform.Character.Health>()!;
        // The damage goes straight to the health and no punch is thrown, so sparks and number must
        // both follow from the health change itself.
        health.ChangeHealth(-25);
        f.Host.RunFrames(1);
        var sparks = boss.transform.Find("HitSparks")!.GetComponent<ParticleBurst>()!;
        Assert.True(sparks.LiveCount > 0);
        var numbers = rt.FindObjectOfType<Silverback.Game.Session.DamageNumbers>()!;
        var shown = numbers.labels.Where(l => l.gameObject.activeSelf).ToList();
        // Labels are told apart by being active, and one blow may light only one of them.
        Assert.Single(shown);
        Assert.Equal("-25", shown[0].text);
        // gone after a moment
        f.Host.RunFrames(80);
        Assert.DoesNotContain(numbers.labels, l => l.gameObject.activeSelf);
    }
}

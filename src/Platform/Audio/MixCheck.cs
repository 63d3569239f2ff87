using System.Globalization;

namespace Silverback.Platform.Audio;

/// <summary>A group's volume setting as the player set it: a slider position, 0..1.</summary>
public readonly record struct GroupSetting(AudioMixerGroup Group, float Slider)
{
    /// <summary>The setting in dB; silence at 0.</summary>
    public float Db => Slider > 0f ? 20f * MathF.Log10(Slider) : float.NegativeInfinity;
}

/// <summary>
/// Judges a mixdown: nothing clips, the music sits under every other group, each group comes
/// out at its setting, every voice plays into the group it belongs to.
/// </summary>
public static class MixCheck
{
    /// <summary>How far under the other groups the music must sit, dB.</summary>
    public const float MusicMarginDb = 4f;
    /// <summary>How near a group's measured level must be to its setting, dB.</summary>
    public const float SettingToleranceDb = 0.5f;
    /// <summary>Groups heard for less than this are too short to compare.</summary>
    public const double MinSeconds = 0.5;

    /// <param name="expectedGroup">the group a clip belongs in, or null to skip that check</param>
    public static List<string> Faults(AudioMixdown mix, AudioMixerGroup music, IReadOnlyList<GroupSetting> settings, Func<AudioClip, AudioMixerGroup?>? expectedGroup = null)
    {
        var c = CultureInfo.InvariantCulture;
        var faults = new List<string>();
        if (mix.ClippedSamples > 0)
            faults.Add(string.Create(c, $"the mix clips: {mix.ClippedSamples} samples over full scale, peak {Db(mix.Peak):+0.0;-0.0} dBFS"));

        var m = mix.MeterOf(music);
        if (m is { SecondsSounding: >= MinSeconds })
        {
            for (int i = 0; i < mix.Groups.Count; i++)
            {
                var g = mix.Groups[i];
                if (g == m || g.SecondsSounding < MinSeconds) continue;
                if (g.DryDb - m.DryDb < MusicMarginDb)
                    faults.Add(string.Create(c, $"before the settings, the music ({m.DryDb:0.0} dBFS) is not {MusicMarginDb:0} dB under {g.Name} ({g.DryDb:0.0} dBFS)"));
            }
        }

        for (int i = 0; i < settings.Count; i++)
        {
            var s = settings[i];
            var g = mix.MeterOf(s.Group);
            if (g == null || g.DrySq <= 0) continue;
            float want = s.Db, got = g.GainDb;
            bool ok = float.IsNegativeInfinity(want) ? float.IsNegativeInfinity(got) : MathF.Abs(got - want) <= SettingToleranceDb;
            if (!ok) faults.Add(string.Create(c, $"{g.Name} comes out at {got:0.0} dB, its setting is {want:0.0} dB"));
        }

        var loose = mix.MeterOf(null);
        if (loose != null) faults.Add($"sounds that play into no group (the settings do not reach them): {Names(loose.Clips)}");

        if (expectedGroup != null)
        {
            for (int i = 0; i < mix.Groups.Count; i++)
            {
                var g = mix.Groups[i];
                if (g.Group == null) continue;
                for (int k = 0; k < g.Clips.Count; k++)
                {
                    var clip = g.Clips[k].Clip;
                    var want = expectedGroup(clip);
                    if (want != null && want != g.Group) faults.Add($"'{clip.name}' plays into {g.Name}, not {want.name}");
                }
            }
        }
        return faults;
    }

    private static string Names(IReadOnlyList<ClipMeter> clips)
    {
        var names = new string[clips.Count];
        for (int i = 0; i < clips.Count; i++) names[i] = clips[i].Clip.name;
        return string.Join(", ", names);
    }

    public static float Db(float linear) => linear <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(linear);
}

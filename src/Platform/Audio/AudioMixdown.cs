namespace Silverback.Platform.Audio;

/// <summary>Takes mixed samples as they are made (a WAV file, a test's buffer).</summary>
public interface ISampleSink
{
    void Write(ReadOnlySpan<float> samples);
}

/// <summary>How loud one clip played, over the samples it played for, before its group's setting.</summary>
public sealed class ClipMeter
{
    internal ClipMeter(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }
    internal double SumSq;
    internal long Samples;
    public float Peak { get; internal set; }
    public float LevelDb => Samples == 0 || SumSq <= 0 ? float.NegativeInfinity : (float)(10.0 * Math.Log10(SumSq / Samples));
}

/// <summary>
/// How loud one mixer group was over a run. Levels are RMS over the 50 ms blocks in which the
/// group sounded at all, so a short blow is not averaged away by the silence around it.
/// "Dry" is before the group's volume setting, "wet" after it.
/// </summary>
public sealed class GroupMeter
{
    internal readonly List<ClipMeter> HeardClips = new();
    internal float[] Dry = new float[1024];
    internal float[] Wet = new float[1024];
    internal double BlockDry, BlockWet;
    internal double DrySq, WetSq;
    internal long SoundingSamples;
    private readonly int _rate;

    internal GroupMeter(AudioMixerGroup? group, int rate)
    {
        Group = group;
        _rate = rate;
    }

    /// <summary>The group, or null for voices that play into none.</summary>
    public AudioMixerGroup? Group { get; }
    public string Name => Group?.name ?? "(no group)";
    /// <summary>Every clip that played into this group, in the order first heard.</summary>
    public IReadOnlyList<ClipMeter> Clips => HeardClips;

    internal ClipMeter ClipOf(AudioClip clip)
    {
        for (int i = 0; i < HeardClips.Count; i++)
            if (HeardClips[i].Clip == clip) return HeardClips[i];
        var c = new ClipMeter(clip);
        HeardClips.Add(c);
        return c;
    }
    public double SecondsSounding => SoundingSamples / (double)_rate;
    /// <summary>Loudest output sample of the group alone, 0..</summary>
    public float Peak { get; internal set; }
    /// <summary>Level while sounding before the group's setting, dBFS.</summary>
    public float DryDb => SoundingSamples == 0 ? float.NegativeInfinity : Db(DrySq / SoundingSamples);
    /// <summary>Level while sounding as heard, dBFS.</summary>
    public float WetDb => SoundingSamples == 0 ? float.NegativeInfinity : Db(WetSq / SoundingSamples);
    /// <summary>What the group's setting did to it, measured: wet over dry in dB.</summary>
    public float GainDb => DrySq <= 0 ? float.NaN : WetSq <= 0 ? float.NegativeInfinity : Db(WetSq / DrySq);

    private static float Db(double meanSquare) => meanSquare <= 0 ? float.NegativeInfinity : (float)(10.0 * Math.Log10(meanSquare));
}

/// <summary>
/// Mixes the voices of a run in software the way the sound device does (each voice from the
/// start of its clip at its effective volume and pitch, summed, clipped to full scale), one
/// frame at a time, and measures it: per mixer group and for the whole mix.
/// </summary>
public sealed class AudioMixdown
{
    public const int DefaultRate = 22050;
    private const float SoundingRms = 0.001f; // -60 dBFS

    private readonly Dictionary<long, Cursor> _cursors = new();
    private readonly List<long> _gone = new();
    private readonly List<GroupMeter> _meters = new();
    private readonly ISampleSink? _sink;
    private readonly int _block;
    private float[] _master = new float[1024];
    private double _carry;
    private int _frame;
    private int _inBlock;

    private struct Cursor
    {
        public double Position;
        public int SeenFrame;
    }

    public AudioMixdown(ISampleSink? sink = null, int sampleRate = DefaultRate)
    {
        _sink = sink;
        SampleRate = Math.Clamp(sampleRate, 8000, 96000);
        _block = SampleRate / 20;
    }

    public int SampleRate { get; }
    public long SamplesMixed { get; private set; }
    public double Seconds => SamplesMixed / (double)SampleRate;
    /// <summary>Loudest sample of the mix before it is clipped; above 1 it clipped.</summary>
    public float Peak { get; private set; }
    /// <summary>Samples of the mix that went over full scale.</summary>
    public long ClippedSamples { get; private set; }
    public IReadOnlyList<GroupMeter> Groups => _meters;

    /// <summary>The meter of a group (null: the voices of no group), or null when it never played.</summary>
    public GroupMeter? MeterOf(AudioMixerGroup? group)
    {
        for (int i = 0; i < _meters.Count; i++)
            if (_meters[i].Group == group) return _meters[i];
        return null;
    }

    /// <summary>Mixes <paramref name="seconds"/> of real time of the voices as they stand now.</summary>
    /// <param name="paused">the whole sound is held (the pause menu, the window in the background)</param>
    public void Mix(AudioSystem audio, bool paused, float seconds)
    {
        _frame++;
        _carry += Math.Max(0f, seconds) * SampleRate;
        int n = (int)_carry;
        _carry -= n;
        if (_master.Length < n) _master = new float[n * 2];
        Array.Clear(_master, 0, n);
        for (int g = 0; g < _meters.Count; g++) Clear(_meters[g], n);

        var voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!_cursors.TryGetValue(v.Id, out var c)) c.Position = 0;
            c.SeenFrame = _frame;
            if (!paused && !v.Paused && !audio.Paused && n > 0) c.Position = Add(v, c.Position, Meter(v), n);
            _cursors[v.Id] = c;
        }
        _gone.Clear();
        foreach (var (id, c) in _cursors)
            if (c.SeenFrame != _frame) _gone.Add(id);
        for (int i = 0; i < _gone.Count; i++) _cursors.Remove(_gone[i]);

        for (int s = 0; s < n; s++)
        {
            float x = 0f;
            for (int g = 0; g < _meters.Count; g++)
            {
                var m = _meters[g];
                float d = m.Dry[s], w = m.Wet[s];
                m.BlockDry += d * d;
                m.BlockWet += w * w;
                if (MathF.Abs(w) > m.Peak) m.Peak = MathF.Abs(w);
                x += w;
            }
            float a = MathF.Abs(x);
            if (a > Peak) Peak = a;
            if (a > 1f) ClippedSamples++;
            _master[s] = Math.Clamp(x, -1f, 1f);
            if (++_inBlock == _block) EndBlock();
        }
        SamplesMixed += n;
        _sink?.Write(_master.AsSpan(0, n));
    }

    private static void Clear(GroupMeter m, int n)
    {
        if (m.Dry.Length < n)
        {
            m.Dry = new float[n * 2];
            m.Wet = new float[n * 2];
        }
        Array.Clear(m.Dry, 0, n);
        Array.Clear(m.Wet, 0, n);
    }

    private GroupMeter Meter(AudioVoice v)
    {
        var group = v.Source.outputAudioMixerGroup;
        var m = MeterOf(group);
        if (m == null)
        {
            m = new GroupMeter(group, SampleRate);
            Clear(m, _master.Length);
            _meters.Add(m);
        }
        return m;
    }

    /// <summary>Adds n samples of a voice into its group from clip position pos; the position after them.</summary>
    private double Add(AudioVoice v, double pos, GroupMeter m, int n)
    {
        var data = v.Clip.Samples;
        int len = data.Length;
        if (len == 0) return pos;
        double step = v.Clip.frequency / (double)SampleRate * Math.Clamp(v.EffectivePitch, 0.05f, 8f);
        float dry = Math.Clamp(v.DryVolume, 0f, 1f), wet = Math.Clamp(v.EffectiveVolume, 0f, 1f);
        var meter = m.ClipOf(v.Clip);
        double sumSq = 0;
        float peak = meter.Peak;
        int played = 0;
        for (int s = 0; s < n; s++)
        {
            if (pos >= len)
            {
                if (!v.Loop) break;
                pos %= len;
            }
            int k = (int)pos;
            float f = (float)(pos - k);
            float b = k + 1 < len ? data[k + 1] : v.Loop ? data[0] : 0f;
            float x = (data[k] + (b - data[k]) * f) * dry;
            m.Dry[s] += x;
            m.Wet[s] += x * (dry > 0f ? wet / dry : 0f);
            sumSq += x * x;
            if (MathF.Abs(x) > peak) peak = MathF.Abs(x);
            played++;
            pos += step;
        }
        meter.SumSq += sumSq;
        meter.Samples += played;
        meter.Peak = peak;
        return pos;
    }

    private void EndBlock()
    {
        double floor = (double)SoundingRms * SoundingRms * _block;
        for (int g = 0; g < _meters.Count; g++)
        {
            var m = _meters[g];
            if (m.BlockDry > floor)
            {
                m.DrySq += m.BlockDry;
                m.WetSq += m.BlockWet;
                m.SoundingSamples += _block;
            }
            m.BlockDry = m.BlockWet = 0;
        }
        _inBlock = 0;
    }
}

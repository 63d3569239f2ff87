namespace Silverback.Platform.Audio;

/// <summary>Mono samples at a sample rate. The host loads each clip into the device once and reuses it.</summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly SoundRecipe? _recipe;
    private readonly Func<float[]>? _render;
    private readonly float _declaredLength;

    public string name { get; }
    public int frequency { get; }
    public int channels => 1;

    private AudioClip(string name, SoundRecipe? recipe, float[]? samples, int rate)
    {
        this.name = name;
        _recipe = recipe;
        _samples = samples;
        frequency = rate;
    }

    /// <summary>A clip made from a recipe; rendered the first time its samples are needed.</summary>
    public static AudioClip Synthesize(string name, SoundRecipe recipe) =>
        new(name, recipe, null, Math.Clamp(recipe.SampleRate, 8000, 96000));

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate) => new(name, null, samples, sampleRate);

    /// <summary>A clip of <paramref name="length"/> seconds made by <paramref name="render"/> the first time its samples are needed (music, jingles).</summary>
    public static AudioClip Deferred(string name, float length, int sampleRate, Func<float[]> render) =>
        new(name, null, null, Math.Clamp(sampleRate, 8000, 96000), render, length);

    private AudioClip(string name, SoundRecipe? recipe, float[]? samples, int rate, Func<float[]> render, float length)
        : this(name, recipe, samples, rate)
    {
        _render = render;
        _declaredLength = length;
    }

    public SoundRecipe? Recipe => _recipe;

    public ReadOnlySpan<float> Samples => _samples ??= _render != null ? _render() : SoundSynth.Render(_recipe!);

    public int samples => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float length => _samples == null && _recipe != null
        ? MathF.Round(Math.Clamp(_recipe.Duration, 0f, 30f) * frequency) / frequency
        : _samples == null && _render != null ? MathF.Round(_declaredLength * frequency) / frequency
        : Samples.Length / (float)frequency;

    public override string ToString() => name;
}
